using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>The demo scene's label and button; filled in once the UI models exist.</summary>
static class DemoUi
{
    public static void Build(Engine engine) { _ = engine; }
}
