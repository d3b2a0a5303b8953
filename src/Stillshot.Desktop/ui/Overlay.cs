using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// The 2D layer over the 3D view, and the UI side of scripts. The 1280x720 reference canvas is scaled uniformly
/// into the window and centred (letterboxed), so the UI is never stretched.
/// </summary>
sealed class Overlay : IScriptTarget, IDisposable
{
    readonly GameSession session;
    readonly FrameDrawer drawer;
    readonly Fonts fonts;
    readonly PortraitCache portraits;
    readonly UiPainter painter;
    readonly List<string> names = new();
    float scale = 1f;
    Vector2 offset;

    public Fonts Fonts => fonts;

    public Overlay(GameSession session, FrameDrawer drawer)
    {
        this.session = session;
        this.drawer = drawer;
        fonts = new Fonts(session.Log);
        portraits = new PortraitCache(drawer.Scene);
        painter = new UiPainter(fonts, portraits);
        UpdateLayout(session.Engine.ScreenSize);
    }

    public void Draw(Engine engine)
    {
        UpdateLayout(engine.ScreenSize);
        painter.Draw(engine, scale, offset);
    }

    /// <summary>Recomputes the canvas scale and letterbox offset for a window size in pixels.</summary>
    public void UpdateLayout(Vector2 screen)
    {
        scale = MathF.Min(screen.X / UiSystem.CanvasWidth, screen.Y / UiSystem.CanvasHeight);
        if (!(scale > 0)) scale = 1;
        offset = new Vector2((screen.X - UiSystem.CanvasWidth * scale) * 0.5f, (screen.Y - UiSystem.CanvasHeight * scale) * 0.5f);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - offset) / scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * scale + offset;

    /// <summary>
    /// True when a press at the canvas point lands on the UI (a control, a menu's card or backdrop, an open
    /// dropdown) rather than firing. Elements that let the pointer through (banners, layers) do not stop a shot.
    /// </summary>
    public bool IsOverInteractive(Vector2 canvas) => session.Engine.Ui.TakesPointer(canvas);

    public string? Press(string name) => session.Engine.Ui.PressButton(name, out var error) ? null : error;

    public void ActivePanels(List<string> result) => UiQueries.ActivePanels(session.Engine, result);
    public void LabelTexts(Dictionary<string, string> texts) => UiQueries.LabelTexts(session.Engine, texts);

    public bool RequestScreenshot(string path)
    {
        drawer.RequestScreenshot(path);
        return true;
    }

    public IEnumerable<string> ButtonNames(Engine engine)
    {
        names.Clear();
        engine.Ui.GetButtonNames(names);
        return names;
    }

    public void Dispose()
    {
        painter.Dispose();
        portraits.Dispose();
        fonts.Dispose();
    }
}
