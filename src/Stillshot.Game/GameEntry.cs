using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What a host needs from the game: its scenes, the first one to load, and a state dump for automation.</summary>
public static class GameEntry
{
    /// <summary>Registers the game's scenes with the engine and returns the name of the scene to load first, or null while there is none.</summary>
    public static string? Register(Engine engine)
    {
        _ = engine;
        return null;
    }

    /// <summary>The game's state for a script's "dump" step: member names as the automation docs list them.</summary>
    public static IReadOnlyDictionary<string, object?> Dump(Engine engine)
    {
        _ = engine;
        return new Dictionary<string, object?>();
    }
}
