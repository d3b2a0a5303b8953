/*
 * Checks how pointer input reaches buttons: press and release, stacking order, hidden or disabled
 * targets, and hover. Each test builds its own UiFixture, so no handlers or counters are shared.
 * The usual path is to add elements under a root, attach an OnClick handler, run a frame, drive
 * the pointer through the fixture and assert on what the handler did. The point (640, 360) recurs
 * because a button anchored at Center with zero offset covers it.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class UiPointerTests
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    [Fact]
    public void Clicking_a_button_with_the_pointer_runs_its_handler_once()
    {
        var f = new UiFixture();
        var button = f.Root().AddButton("Start", "START", Center, Vector2.Zero, new Vector2(200, 60));
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        f.Host.Frame();

        f.Click(button.Rect!);
        // Three more frames run so that a handler firing again on a later frame would push the
        // count past 1.
        f.Host.Frames(3);

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Press_then_release_away_from_the_button_does_not_click()
    {
        var f = new UiFixture();
        var button = f.Root().AddButton("Start", "START", Center, Vector2.Zero, new Vector2(200, 60));
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        f.Host.Frame();

        f.PointerDown(new Vector2(640, 360));
        // Proves the press landed; a press that missed would also give zero clicks and let the
        // test pass for the wrong reason.
        Assert.True(button.IsPressed);
        f.PointerMove(new Vector2(10, 10));
        f.PointerUp();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Topmost_element_takes_the_click_and_a_covering_panel_blocks_it()
    {
        var f = new UiFixture();
        var root = f.Root();
        var below = root.AddButton("Below", "", Center, Vector2.Zero, new Vector2(200, 60));
        var above = root.AddButton("Above", "", Center, Vector2.Zero, new Vector2(200, 60));
        var log = new List<string>();
        below.OnClick.Add(() => log.Add("below"));
        above.OnClick.Add(() => log.Add("above"));
        f.Host.Frame();

        f.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "above" }, log);

        // A higher-sorted root with a panel over the same spot swallows the click.
        f.Root("Overlay", sortOrder: 1).AddFullPanel("Shade", new Rgba(0, 0, 0, 0.5f));
        f.Host.Frame();
        f.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "above" }, log);

        // A label over a button lets the pointer through to it.
        var overlay = f.Engine.Ui.FindButton("Above")!.SceneObject.Root;
        f.Engine.Scenes.ActiveScene.Find("Overlay")!.SetActive(false);
        overlay.AddLabel("Caption", "over", 20, Center, Vector2.Zero, new Vector2(300, 100));
        f.Host.Frame();
        f.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "above", "above" }, log);
    }

    [Fact]
    public void Hidden_or_non_interactable_buttons_ignore_the_pointer()
    {
        var f = new UiFixture();
        var root = f.Root();
        var panel = root.AddUiChild("Menu", Vector2.Zero, Vector2.Zero, new Vector2(1280, 720), Vector2.Zero);
        var button = panel.AddButton("Go", "", Center, Vector2.Zero, new Vector2(200, 60));
        int clicks = 0;
        button.OnClick.Add(() => clicks++);

        panel.SetActive(false);
        f.Host.Frame();
        f.Click(new Vector2(640, 360));
        panel.SetActive(true);
        // The panel is active again, so only Interactable now keeps the click from the handler;
        // the one count at the end covers both cases.
        button.Interactable = false;
        f.Host.Frame();
        f.Click(new Vector2(640, 360));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_handler_that_deactivates_its_own_menu_runs_once_and_the_frame_goes_on()
    {
        var f = new UiFixture();
        var menu = f.Root("Menu");
        var button = menu.AddButton("Close", "", Center, Vector2.Zero, new Vector2(200, 60));
        int clicks = 0;
        button.OnClick.Add(() => { clicks++; menu.SetActive(false); });
        f.Host.Frame();

        f.Click(button.Rect!);
        // Runs with the clicked button's menu already switched off by the handler, so a second
        // call would show in the count.
        f.Host.Frame();

        Assert.Equal(1, clicks);
        Assert.Equal(0, f.Engine.Ui.VisibleCount);
    }

    [Fact]
    public void Hover_follows_the_pointer()
    {
        var f = new UiFixture();
        var button = f.Root().AddButton("B", "", Center, Vector2.Zero, new Vector2(200, 60));
        f.PointerMove(new Vector2(640, 360));
        Assert.True(button.IsHovered);
        Assert.Same(button, f.Engine.Ui.Hovered);
        f.PointerMove(new Vector2(5, 5));
        Assert.False(button.IsHovered);
    }
}
