/*
 * The first test writes the input flags directly, so that press and release arrive in the same
 * frame. The second asks TakesPointer and ControlAt about chosen canvas points, without clicking,
 * to tell a control, a bare panel and a pass-through layer apart.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

/// <summary>A click shorter than a frame, and which parts of a screen keep the pointer from the game.</summary>
public class UiQuickClickTests
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_the_button_once()
    {
        var f = new UiFixture();
        var button = f.Root().AddButton("Start", "START", Center, Vector2.Zero, new Vector2(200, 60));
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        f.Host.Frame();

        // Each pass sets the flags once but runs two frames, so exactly 10 clicks over 20 frames
        // shows that the second frame adds none.
        for (int i = 0; i < 10; i++)
        {
            f.Input.PointerCanvasPosition = button.Rect!.CanvasRect.Center;
            f.Input.PointerPressed = true;
            f.Input.PointerReleased = true;
            f.Input.PointerHeld = false;
            f.Host.Frame();
            f.Host.Frame();
        }

        Assert.Equal(10, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Any_visible_panel_takes_the_pointer_and_a_pass_through_layer_does_not()
    {
        var f = new UiFixture();
        var root = f.Root();
        var layer = root.CreateChild("Layer");
        layer.AddComponent<UiRect>().Fill().RaycastTarget = false;
        layer.AddComponent<UiPanel>().Color = Rgba.Clear;
        // Centred on (640, 360), the card spans x 440 to 840 and y 210 to 510. The button, offset
        // 100 in y, spans x 540 to 740 and y 430 to 490, so (520, 260) is on the card but off the
        // button.
        var card = layer.AddPanel("Card", new Rgba(0.1f, 0.1f, 0.1f, 0.9f), Center, Vector2.Zero, new Vector2(400, 300));
        card.SceneObject.AddButton("Ok", "OK", Center, new Vector2(0, 100), new Vector2(200, 60));
        f.Host.Frame();

        Assert.True(f.Engine.Ui.TakesPointer(new Vector2(640, 460)));   // the button
        Assert.True(f.Engine.Ui.TakesPointer(new Vector2(520, 260)));   // the card's bare background
        Assert.Null(f.Engine.Ui.ControlAt(new Vector2(520, 260)));
        Assert.False(f.Engine.Ui.TakesPointer(new Vector2(100, 100)));  // only the layer there: the game's

        card.SceneObject.SetActive(false);
        f.Host.Frame();
        Assert.False(f.Engine.Ui.TakesPointer(new Vector2(520, 260)));
    }
}
