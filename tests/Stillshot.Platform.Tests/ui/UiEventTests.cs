/*
 * Covers the handler list of UiEvent, click handlers that throw, and the rule that opening one
 * dropdown closes another. The first case uses a bare UiEvent, while the others build controls
 * through UiFixture and go through the engine's Ui.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class UiEventTests
{
    [Fact]
    public void Handlers_run_in_order_and_a_removal_during_a_run_takes_effect_from_the_next()
    {
        var e = new UiEvent();
        var log = new List<string>();
        Action second = () => log.Add("second");
        e.Add(() => { log.Add("first"); e.Remove(second); });
        e.Add(second);

        e.Invoke();
        e.Invoke();

        // The first run still calls second although it has just been removed, and the second run
        // logs only "first", which makes three entries.
        Assert.Equal(new[] { "first", "second", "first" }, log);
        Assert.False(e.Remove(second));
    }

    [Fact]
    public void A_throwing_click_handler_goes_to_the_engines_handler_and_the_others_still_run()
    {
        var f = new UiFixture();
        var caught = new List<Exception>();
        f.Engine.ExceptionHandler = caught.Add;
        var button = f.Root().AddButton("Buy", "BUY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        int ran = 0;
        button.OnClick.Add(() => throw new InvalidOperationException("boom"));
        button.OnClick.Add(() => ran++);

        // One pointer click and one press by name each run both handlers, hence two counts and two
        // caught exceptions.
        f.Click(button.Rect!);
        f.Engine.Ui.PressButton("Buy");

        Assert.Equal(2, ran);
        Assert.Equal(2, caught.Count);
    }

    [Fact]
    public void Opening_a_second_dropdown_closes_the_first()
    {
        var f = new UiFixture();
        var root = f.Root();
        var a = root.AddDropdown("A", new[] { "x", "y" }, 0, Vector2.Zero, new Vector2(10, 10), new Vector2(200, 40));
        var b = root.AddDropdown("B", new[] { "x", "y" }, 0, Vector2.Zero, new Vector2(400, 10), new Vector2(200, 40));
        f.Host.Frame();

        a.Open();
        b.Open();

        Assert.False(a.IsOpen);
        Assert.True(b.IsOpen);
        Assert.Same(b, f.Engine.Ui.OpenDropdown);
        // No frame follows, so deactivation itself must clear OpenDropdown.
        b.SceneObject.SetActive(false);
        Assert.Null(f.Engine.Ui.OpenDropdown);
    }
}
