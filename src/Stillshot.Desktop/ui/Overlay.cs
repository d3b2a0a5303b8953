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

    /// <summary>Shown along the top of the window while another copy of the game owns the data folder.</summary>
    public const string NotSavingText = "ANOTHER COPY OF THE GAME IS RUNNING: THIS ONE DOES NOT SAVE";

    public Overlay(GameSession session, FrameDrawer drawer)
    {
        this.session = session;
        this.drawer = drawer;
        fonts = new Fonts(session.Log);
        portraits = new PortraitCache(drawer.Scene);
        painter = new UiPainter(fonts, portraits);
        if (!session.Engine.App.OwnsDataFolder) notSaving = Fonts.Utf8(NotSavingText);
        UpdateLayout(session.Engine.ScreenSize);
    }

    public void Draw(Engine engine)
    {
        UpdateLayout(engine.ScreenSize);
        painter.Draw(engine, scale, offset);
        if (notSaving != null && engine == session.Engine) DrawNotSaving(engine.ScreenSize);
    }

    // A copy that does not own the data folder plays on but saves nothing: the player must see it, not only stderr.
    readonly byte[]? notSaving;

    void DrawNotSaving(Vector2 screen)
    {
        float size = fonts.SizeFor(20 * scale);
        var m = fonts.Measure(notSaving!, size);
        float pad = 8 * scale;
        var at = new Vector2((screen.X - m.X) * 0.5f, pad);
        Raylib_cs.Raylib.DrawRectangle((int)(at.X - pad), 0, (int)(m.X + 2 * pad), (int)(m.Y + 2 * pad), new Raylib_cs.Color(120, 20, 16, 230));
        fonts.Draw(notSaving!, at, size, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Draws the UI shrunk into the window above a strip of <paramref name="reservedBottom"/> pixels, so a bar there
    /// covers none of it, its text at <paramref name="textScale"/> (the watching player's, not the recorded run's).
    /// </summary>
    public void DrawAbove(Engine engine, float reservedBottom, float textScale)
    {
        UpdateLayout(engine.ScreenSize);
        var m = Squeeze(new CanvasMapping(scale, offset), engine.ScreenSize, reservedBottom);
        painter.Draw(engine, m.Scale, m.Offset, textScale);
    }

    /// <summary>The mapping shrunk about the window's top centre so the window's bottom edge lands <paramref name="reservedBottom"/> pixels higher.</summary>
    internal static CanvasMapping Squeeze(CanvasMapping m, Vector2 screen, float reservedBottom)
    {
        if (!(screen.Y > 0) || !(reservedBottom > 0)) return m;
        float k = Math.Clamp((screen.Y - reservedBottom) / screen.Y, 0.1f, 1f);
        var top = new Vector2(screen.X * 0.5f, 0);
        return new CanvasMapping(m.Scale * k, (m.Offset - top) * k + top);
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
