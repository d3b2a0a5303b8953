using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What a match goal measures at the hero's death.</summary>
public enum GoalKind { SurviveSeconds, Kills, KillsInOneStand }

/// <summary>What a match did, as its goals measure it at the hero's death.</summary>
/// <param name="Kills">The match's kills.</param>
/// <param name="Seconds">Game seconds from the start of play to the death.</param>
/// <param name="KillsInOneStand">The most kills made inside one stand (see <see cref="MainController.Standing"/>).</param>
public readonly record struct MatchMeasures(int Kills, double Seconds, int KillsInOneStand = 0);

/// <summary>One match goal: reached when the match's measure is at least <see cref="Target"/>; pays <see cref="Bonus"/> once ever.</summary>
public sealed record MatchGoal(string Id, GoalKind Kind, int Target, int Bonus)
{
    public string Caption => Kind switch
    {
        GoalKind.SurviveSeconds => $"SURVIVE {Target} S",
        GoalKind.Kills => $"{Target} KILLS",
        _ => $"{Target}-KILL STAND",
    };

    /// <summary>The caption after a goal of the same kind on one line: "SURVIVE 60 S, 120 S".</summary>
    public string FollowingCaption => Kind == GoalKind.SurviveSeconds ? $"{Target} S" : Caption;

    public bool ReachedBy(in MatchMeasures m) => Kind switch
    {
        GoalKind.SurviveSeconds => m.Seconds >= Target,
        GoalKind.Kills => m.Kills >= Target,
        _ => m.KillsInOneStand >= Target,
    };
}

/// <summary>
/// The goals of each shipped map, keyed by map id. Maps made in the editor have none, so an easy home-made arena
/// cannot be farmed for points.
/// </summary>
public static class MatchGoals
{
    // Goals of one kind sit together, so a line naming several says the kind once.
    static readonly MatchGoal[] Standard =
    {
        new("survive60", GoalKind.SurviveSeconds, 60, 10),
        new("survive120", GoalKind.SurviveSeconds, 120, 20),
        new("kills10", GoalKind.Kills, 10, 15),
        new("stand3", GoalKind.KillsInOneStand, 3, 15),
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
    public static (int Bonus, string Lines) Settle(List<string> paid, string mapId, in MatchMeasures match)
    {
        int bonus = 0, reached = 0;
        string captions = "";
        MatchGoal? last = null;
        foreach (var goal in For(mapId))
        {
            if (!goal.ReachedBy(match)) continue;
            string key = PaidKey(mapId, goal);
            if (paid.Contains(key)) continue;
            paid.Add(key);
            bonus = SaturatingMath.Add(bonus, goal.Bonus);
            captions += reached++ == 0 ? goal.Caption : ", " + (last?.Kind == goal.Kind ? goal.FollowingCaption : goal.Caption);
            last = goal;
        }
        // One bonus figure at the end keeps all of a map's goals on the card's single line.
        if (reached == 0) return (0, "");
        return (bonus, $"{(reached == 1 ? "GOAL" : "GOALS")}: {captions} +{bonus}");
    }
}
