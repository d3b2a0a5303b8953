using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>The scene the executable starts with: the game's own, or the demo scene while the game has none.</summary>
static class FirstScene
{
    /// <summary>Registers the scenes and returns the name to load first. STILLSHOT_DEMO=1 starts the demo scene (renderer checks).</summary>
    public static string Register(Engine engine)
    {
        var first = GameEntry.Register(engine);
        if (Environment.GetEnvironmentVariable("STILLSHOT_DEMO") == "1") return DemoScene.Register(engine);
        if (first != null) return first;
        engine.Log.Info("the game has no scene yet; showing the demo scene");
        return DemoScene.Register(engine);
    }
}
