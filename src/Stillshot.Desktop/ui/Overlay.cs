using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>The 2D layer over the 3D view and the UI side of scripts; the reference canvas is scaled uniformly into the window.</summary>
sealed class Overlay : IScriptTarget, IDisposable
{
    public const float CanvasWidth = 1280f, CanvasHeight = 720f;
    readonly GameSession session;
    readonly FrameDrawer drawer;
    float scale = 1f;
    Vector2 offset;

    public Overlay(GameSession session, FrameDrawer drawer)
    {
        this.session = session;
        this.drawer = drawer;
    }

    /// <summary>The graphics level: STILLSHOT_QUALITY when set (for measuring), else the default.</summary>
    public int QualityIndex() => qualityOverride ?? QualityLevel.Default;

    readonly int? qualityOverride = int.TryParse(Environment.GetEnvironmentVariable("STILLSHOT_QUALITY"), out var q) ? q : null;

    public void Draw(Engine engine)
    {
        UpdateLayout(engine.ScreenSize);
    }

    void UpdateLayout(Vector2 screen)
    {
        scale = MathF.Min(screen.X / CanvasWidth, screen.Y / CanvasHeight);
        if (!(scale > 0)) scale = 1;
        offset = new Vector2((screen.X - CanvasWidth * scale) * 0.5f, (screen.Y - CanvasHeight * scale) * 0.5f);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - offset) / scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * scale + offset;
    public bool IsOverInteractive(Vector2 canvas) => false;

    public string? Press(string name) => "there is no button of that name";
    public void ActivePanels(List<string> names) { }
    public void LabelTexts(Dictionary<string, string> texts) { }
    public bool RequestScreenshot(string path)
    {
        drawer.RequestScreenshot(path);
        return true;
    }
    public IEnumerable<string> ButtonNames(Engine engine) => [];
    public void Dispose() { _ = session; }
}
