using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The game's class-wide values: one set per engine, which outlives its scenes, so they keep their values across
/// scene reloads and start fresh with every new engine, as they would with a new program run. Nothing in the game
/// keeps mutable state in statics; engines side by side (tests, a replay viewer) never share these.
/// </summary>
public sealed class GameValues
{
    /// <summary>The selected hero; "000" (nothing chosen) at start.</summary>
    public string SelectedHeroID = "000";
    /// <summary>The selected map; "000" (nothing chosen) at start.</summary>
    public string SelectedMapID = "000";
    /// <summary>Deaths since the rating prompt was last shown.</summary>
    public int RateMyAppCount;
    /// <summary>The death menu's PLAY AGAIN asks the next scene load to start a match at once.</summary>
    public bool PlayAgainPending;
    /// <summary>The time scale while the hero stands still.</summary>
    public float SlowTime = 0.08f;
    /// <summary>True during the hold after a shot, which keeps time at normal speed.</summary>
    public bool DoSlowMo;
    /// <summary>
    /// A measuring aid, not a rule: when set before the scene loads, every map keeps this many soldiers alive at once.
    /// </summary>
    public int? AliveForMeasuring;
    /// <summary>
    /// A testing aid, not a rule: when set, every match begins at the map's own start, as a map tested from the editor
    /// does, for a run whose checks are laid out around that spot.
    /// </summary>
    public bool AtMapsOwnStart;

    /// <summary>The engine's values, made at their start values on first use.</summary>
    public static GameValues Of(Engine engine) => engine.TryGetSystem<GameValues>(out var v) ? v : engine.AddSystem(new GameValues());
}
