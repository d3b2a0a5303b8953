/*
 * Follows one slider through press, drag, release and assignment from code, checking its value and
 * the running count of change reports at each stage.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class UiSliderTests
{
    [Fact]
    public void A_press_jumps_the_knob_a_drag_moves_it_clamped_and_every_change_is_reported()
    {
        var f = new UiFixture();
        var slider = f.Root().AddSlider("Volume", 1f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var changes = new List<float>();
        slider.OnValueChanged.Add(changes.Add);
        f.Host.Frame();
        var box = slider.Rect!.CanvasRect;

        f.PointerDown(new Vector2(box.X + box.Width * 0.25f, box.Center.Y));
        Assert.Equal(0.25f, slider.Value, 3);
        f.PointerMove(new Vector2(box.X + box.Width * 0.75f, box.Center.Y + 200)); // off the track, still its drag
        Assert.Equal(0.75f, slider.Value, 3);
        // 300 left of the track would work out below 0, so the value is clamped to 0; this is the
        // third report after 0.25 and 0.75.
        f.PointerMove(new Vector2(box.X - 300, box.Center.Y));
        Assert.Equal(0f, slider.Value);
        f.PointerUp();
        f.PointerMove(new Vector2(box.X + box.Width, box.Center.Y)); // released: no longer follows
        Assert.Equal(0f, slider.Value);
        Assert.Equal(3, changes.Count);

        // Moving silently to 0.5 also means that the NaN assignment, which ends at 0, is a real
        // change and brings the fourth report.
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(3, changes.Count);
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
        Assert.Equal(4, changes.Count);
    }
}
