using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What a match goal measures at the hero's death.</summary>
public enum GoalKind { SurviveSeconds, Kills }

/// <summary>One match goal: reached when the match's measure is at least <see cref="Target"/>; pays <see cref="Bonus"/> once ever.</summary>
public sealed record MatchGoal(string Id, GoalKind Kind, int Target, int Bonus)
{
    public string Caption => Kind == GoalKind.SurviveSeconds ? $"SURVIVE {Target} S" : $"{Target} KILLS";

    public bool ReachedBy(int kills, double seconds) => Kind == GoalKind.SurviveSeconds ? seconds >= Target : kills >= Target;
}

/// <summary>
/// The goals of each shipped map, keyed by map id. Maps made in the editor have none, so an easy home-made arena
/// cannot be farmed for points.
/// </summary>
public static class MatchGoals
{
    static readonly MatchGoal[] Standard =
    {
        new("survive60", GoalKind.SurviveSeconds, 60, 10),
        new("kills10", GoalKind.Kills, 10, 15),
        new("survive120", GoalKind.SurviveSeconds, 120, 20),
    };

    /// <summary>The goals of the map with this id; none for a map this table does not name.</summary>
    public static IReadOnlyList<MatchGoal> For(string mapId) => mapId switch
    {
        "001" or "002" or "003" or "004" or "005" or "006" => Standard,
        _ => Array.Empty<MatchGoal>(),
    };

    /// <summary>The key a paid goal is kept under in the settings file.</summary>
    public static string PaidKey(string mapId, MatchGoal goal) => mapId + ":" + goal.Id;

    /// <summary>
    /// The goals first reached by this match: each is recorded in <paramref name="paid"/> and its bonus counted;
    /// one already there pays nothing. Returns the bonus and the death card's lines (empty when none).
    /// </summary>
    public static (int Bonus, string Lines) Settle(List<string> paid, string mapId, int kills, double seconds)
    {
        int bonus = 0, reached = 0;
        string captions = "";
        foreach (var goal in For(mapId))
        {
            if (!goal.ReachedBy(kills, seconds)) continue;
            string key = PaidKey(mapId, goal);
            if (paid.Contains(key)) continue;
            paid.Add(key);
            bonus = SaturatingMath.Add(bonus, goal.Bonus);
            captions += (reached++ > 0 ? ", " : "") + goal.Caption;
        }
        // One bonus figure at the end keeps all of a map's goals on the card's single line.
        if (reached == 0) return (0, "");
        return (bonus, $"{(reached == 1 ? "GOAL" : "GOALS")}: {captions} +{bonus}");
    }
}
