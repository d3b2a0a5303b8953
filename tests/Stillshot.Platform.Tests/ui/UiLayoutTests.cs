/*
 * Checks how UI rectangles are placed on the 1280 x 720 canvas, how that canvas maps to windows of
 * other shapes, and which elements are listed as visible and in what order. Elements are built
 * through UiFixture. CanvasRect is read straight after building, while the visible list and
 * LayoutRect are read once Host.Frame has run. The window cases set ScreenSize before that frame,
 * then use CanvasMapping to turn canvas units into pixels.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Each axis follows parent start + anchor * parent size + offset - pivot * own size. In the
    /// third row x is 100 + 400 - 10 - 50 = 440 and y is 50 + 200 - 10 - 50 = 190.
    /// </summary>
    [Theory]
    // anchor, pivot, offset, size -> x, y inside a parent at (100, 50) of 400 x 200
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 110f, 70f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 125f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 50f, 50f, 440f, 190f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 8f, 200f, 20f, 200f, 58f)]
    public void Rectangle_hangs_its_pivot_on_the_parents_anchor_plus_offset(
        float ax, float ay, float px, float py, float ox, float oy, float w, float h, float x, float y)
    {
        var f = new UiFixture();
        var parent = f.Root().AddUiChild("Parent", Vector2.Zero, new Vector2(100, 50), new Vector2(400, 200));
        var child = parent.AddUiChild("Child", new Vector2(ax, ay), new Vector2(ox, oy), new Vector2(w, h), new Vector2(px, py));

        Assert.Equal(new CanvasRect(x, y, w, h), child.GetComponent<UiRect>()!.CanvasRect);
    }

    [Fact]
    public void Root_element_lays_out_on_the_canvas_and_a_plain_object_between_passes_the_parent_through()
    {
        var f = new UiFixture();
        var root = f.Engine.CreateObject("Hud");
        root.AddComponent<UiRect>().Place(new Vector2(1, 0), Vector2.Zero, new Vector2(200, 100));
        var group = root.CreateChild("Group"); // no rectangle of its own
        var leaf = group.AddUiChild("Leaf", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));

        // Placed without a pivot, the root hangs by its top right corner: 1280 - 200 = 1080. The
        // leaf starts at the same point because Group has no rectangle and Hud's is used instead.
        Assert.Equal(new CanvasRect(1080, 0, 200, 100), root.GetComponent<UiRect>()!.CanvasRect);
        Assert.Equal(new CanvasRect(1080, 0, 10, 10), leaf.GetComponent<UiRect>()!.CanvasRect);
    }

    [Fact]
    public void Visible_list_follows_hierarchy_order_active_state_and_root_sort_order()
    {
        var f = new UiFixture();
        // Created first but sorted at 5, so it must come after Back, which has the default order;
        // creation order alone would put it in front.
        var top = f.Root("Top", sortOrder: 5);
        var back = f.Root("Back");
        back.AddFullPanel("A", Rgba.Black);
        var hidden = back.AddFullPanel("B", Rgba.Black).SceneObject;
        back.AddFullPanel("C", Rgba.Black);
        top.AddFullPanel("T", Rgba.White);
        hidden.SetActive(false);

        f.Host.Frame();

        var names = new List<string>();
        for (int i = 0; i < f.Engine.Ui.VisibleCount; i++) names.Add(f.Engine.Ui.GetVisible(i).SceneObject.Name);
        Assert.Equal(new[] { "Back", "A", "C", "Top", "T" }, names);
    }

    [Fact]
    public void Image_preserving_aspect_fits_centred_inside_its_rectangle()
    {
        var f = new UiFixture();
        var img = f.Root().AddImage("Icon", Sprite.Solid("wide", Rgba.White, aspect: 2f), Vector2.Zero, Vector2.Zero, new Vector2(100, 100), preserveAspect: true);

        // A width of 100 at aspect 2 needs a height of 50, and the 50 left over is split into 25
        // above and 25 below.
        Assert.Equal(new CanvasRect(0, 25, 100, 50), img.FitInto(img.SceneObject.GetComponent<UiRect>()!.CanvasRect));
    }
}

/// <summary>
/// Checks the mapping between canvas units and window pixels in both directions. The scale is the
/// smaller of w / 1280 and h / 720, and the rest becomes equal bands: 1920 x 1200 gives 1.5, a
/// drawn height of 1080 and (1200 - 1080) / 2 = 60 above and below.
/// </summary>
public class CanvasMappingTests
{
    [Theory]
    [InlineData(1280f, 720f, 1f, 0f, 0f)]
    [InlineData(1920f, 1080f, 1.5f, 0f, 0f)]
    [InlineData(1920f, 1200f, 1.5f, 0f, 60f)]   // taller: bands top and bottom
    [InlineData(1000f, 360f, 0.5f, 180f, 0f)]   // wider: bands left and right
    public void Canvas_fits_the_window_uniformly_and_centred(float w, float h, float scale, float ox, float oy)
    {
        var m = CanvasMapping.For(new System.Numerics.Vector2(w, h));

        Assert.Equal(scale, m.Scale, 5);
        Assert.Equal(new System.Numerics.Vector2(ox, oy), m.Offset);
        var p = new System.Numerics.Vector2(320, 700);
        Assert.Equal(p.X, m.ToCanvas(m.ToScreen(p)).X, 3);
        Assert.Equal(p.Y, m.ToCanvas(m.ToScreen(p)).Y, 3);
    }
}

/// <summary>
/// Guards the visible list against elements being lost or listed twice when they change parent, and
/// against a disabled rectangle taking its children with it.
/// </summary>
public class UiReparentTests
{
    [Fact]
    public void Active_elements_moved_in_or_out_of_another_element_are_drawn_once_where_they_now_are()
    {
        var f = new UiFixture();
        var a = f.Root("A");
        var b = f.Root("B");
        var child = a.AddFullPanel("Child", Rgba.White).SceneObject;
        f.Host.Frame();

        b.Transform.SetParent(a.Transform, false);   // a root moves under another element
        f.Host.Frame();
        Assert.Equal(new[] { "A", "Child", "B" }, Names(f));

        child.Transform.SetParent(null, false);      // a nested element becomes a root
        f.Host.Frame();
        // A count of 3 rules out that Child is listed both under A and as a root. Its place in the
        // order is left open.
        Assert.Equal(3, f.Engine.Ui.VisibleCount);
        Assert.Contains("Child", Names(f));
    }

    [Fact]
    public void A_switched_off_rectangle_hides_nothing_below_it_but_its_own_object()
    {
        var f = new UiFixture();
        var outer = f.Root("Outer");
        var middle = outer.AddFullPanel("Middle", Rgba.White).SceneObject;
        middle.AddFullPanel("Inner", Rgba.Black);
        // Disables the component only. The object stays active, so Inner below it is still listed.
        middle.GetComponent<UiRect>()!.Enabled = false;

        f.Host.Frame();

        Assert.Equal(new[] { "Outer", "Inner" }, Names(f));
    }

    /// <summary>
    /// Copies the names in list order. Call it after a frame, as the tests here do, so that the
    /// list reflects the latest changes.
    /// </summary>
    static List<string> Names(UiFixture f)
    {
        var names = new List<string>();
        for (int i = 0; i < f.Engine.Ui.VisibleCount; i++) names.Add(f.Engine.Ui.GetVisible(i).SceneObject.Name);
        return names;
    }
}

/// <summary>
/// Checks placement and clicks at the window's edges, where the window can show more than the
/// canvas. At 800 x 600 the scale is 0.625, so the window is 600 / 0.625 = 960 canvas units high
/// and reaches 120 past the canvas at top and bottom.
/// </summary>
public class UiWindowEdgeTests
{
    [Theory]
    // window size -> the side bar's rectangle in canvas units: at the window's left edge, as tall as the window
    [InlineData(1280f, 720f, 0f, 0f, 720f)]
    [InlineData(800f, 600f, 0f, -120f, 960f)]
    [InlineData(1920f, 1080f, 0f, 0f, 720f)]
    [InlineData(2880f, 1080f, -320f, 0f, 720f)]
    public void A_side_bar_anchored_left_sits_on_the_windows_left_edge_at_any_aspect_and_a_centred_box_stays_centred(
        float w, float h, float x, float y, float height)
    {
        var f = new UiFixture();
        f.Engine.ScreenSize = new Vector2(w, h);
        var side = f.Engine.CreateUiRoot("Side", 0);
        var rect = side.GetComponent<UiRect>()!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(440, 720));
        // Makes the window's height win over the 720 given to Place, which is why the 800 x 600
        // row expects 960.
        rect.FullHeight = true;
        var centred = f.Engine.CreateUiRoot("Box", 0);
        var box = centred.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        f.Host.Frame();

        Assert.Equal(new CanvasRect(x, y, 440, height), rect.LayoutRect);
        Assert.Equal(new CanvasRect(590, 310, 100, 100), box.LayoutRect);
        var map = CanvasMapping.For(f.Engine.ScreenSize);
        // At 2880 x 1080 the bar's x of -320 maps to -320 * 1.5 + 480 = 0, the window's first
        // pixel column.
        Assert.Equal(0f, map.ToScreen(rect.LayoutRect.Min).X, 3);
    }

    [Theory]
    // A button on a window edge lies past the 1280x720 canvas in the bands of an odd aspect; a click there counts.
    [InlineData(800f, 600f, 0.5f, 1f)]
    [InlineData(800f, 600f, 0.5f, 0f)]
    [InlineData(2880f, 1080f, 1f, 0.5f)]
    [InlineData(1280f, 720f, 0.5f, 1f)]
    public void A_button_anchored_to_a_window_edge_takes_clicks_at_any_aspect(float w, float h, float ax, float ay)
    {
        var f = new UiFixture();
        f.Engine.ScreenSize = new Vector2(w, h);
        var root = f.Root();
        root.GetComponent<UiRect>()!.Fill(0);
        int clicks = 0;
        var button = root.AddButton("Edge", "NEXT", new Vector2(ax, ay), Vector2.Zero, new Vector2(220, 64));
        button.OnClick.Add(() => clicks++);
        f.Host.Frame();
        // At 800 x 600 a 64-high button flush with the bottom edge at y 840 has its centre at 808,
        // which maps to pixel 808 * 0.625 + 75 = 580.
        var at = button.SceneObject.GetComponent<UiRect>()!.LayoutRect.Center;
        var pixel = CanvasMapping.For(f.Engine.ScreenSize).ToScreen(at);
        Assert.InRange(pixel.X, 0, w);
        Assert.InRange(pixel.Y, 0, h);

        f.Click(at);
        Assert.Equal(1, clicks);
        // The pointer must keep a point beyond the canvas unchanged; clamped to 1280 x 720, it
        // could miss the button.
        Assert.Equal(at, f.Input.PointerCanvasPosition);
    }
}
