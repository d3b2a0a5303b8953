/*
 * Plays the game in process up to the live HUD, then checks by arithmetic where each control would
 * be drawn with the replay bar showing. The same layout rectangles go through two mappings: the
 * plain one, which must overlap the bar, and the squeezed one, which must clear it. No viewer is
 * opened; only its strip height and the overlay's squeeze are used.
 */
using System.Numerics;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>The replay viewer's bar along the window's bottom covers none of the replayed HUD (RELOAD, the key legend, the sticks).</summary>
public class ReplayBarLayoutTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, true)]
    public void The_replayed_hud_draws_above_the_bar_and_inside_the_window(int w, int h, bool touch)
    {
        var screen = new Vector2(w, h);
        var host = new HeadlessHost(new Engine(new VirtualClock(new DateTime(2026, 1, 1)), new AppServices { DataFolder = dir }));
        var engine = host.Engine;
        // The size and the touch mode are set before the scene loads, so the HUD is laid out for
        // them from its first frame.
        engine.ScreenSize = screen;
        string first = GameEntry.Register(engine)!;
        GameEntry.SetTouchMode(engine, touch);
        engine.Scenes.Load(first);
        host.Frames(3);
        Assert.True(engine.Ui.PressButton(ButtonNames.StartButton));
        host.Frames(2);
        while (engine.Ui.PressButton(ButtonNames.TutorialNextButton, out _)) host.Frames(1);
        host.Frames(3);

        var controls = engine.Scenes.ActiveScene.Find("Controls")!;
        Assert.True(controls.ActiveInHierarchy);
        var reload = engine.Ui.FindButton(ButtonNames.ReloadButton)!;
        Assert.True(reload.IsActiveAndEnabled);
        float stripTop = h - ReplayViewer.StripHeight(w, h);
        // This is the control: if RELOAD did not reach below the strip's top here, the checks on
        // the squeezed mapping would prove nothing.
        var plain = CanvasMapping.For(screen);
        // Drawn as in live play, the bottom row would sit under the bar.
        Assert.True(plain.ToScreen(reload.Transform.SceneObject.GetComponent<UiRect>()!.LayoutRect).Bottom > stripTop);

        var squeezed = Overlay.Squeeze(plain, screen, ReplayViewer.StripHeight(w, h));
        foreach (var rect in controls.GetComponentsInChildren<UiRect>())
        {
            // The container is only the parent of the controls, so its own rectangle is not held
            // to the limits.
            if (rect.SceneObject == controls) continue;
            var r = squeezed.ToScreen(rect.LayoutRect);
            string name = rect.SceneObject.Name;
            // Half a pixel is allowed for rounding. The window's lower edge needs no check of its
            // own, as the strip's top lies above it.
            Assert.True(r.Bottom <= stripTop + 0.5f, $"{name} reaches {r.Bottom:0} px, under the bar from {stripTop:0}");
            Assert.True(r.X >= -0.5f && r.Right <= w + 0.5f && r.Y >= -0.5f, $"{name} leaves the {w}x{h} window: {r}");
        }
    }
}
