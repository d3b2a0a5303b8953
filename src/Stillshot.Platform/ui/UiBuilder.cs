using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Shorthands for building UI in scene and template code. Each makes a child object with a <see cref="UiRect"/>
/// placed by anchor, offset and size (pivot = anchor unless given) and the named component.
/// </summary>
public static class UiBuilder
{
    /// <summary>The object's rectangle, added if it has none.</summary>
    public static UiRect GetOrAddRect(this SceneObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();

    /// <summary>A full-canvas root object for a menu or HUD layer; higher <paramref name="sortOrder"/> draws on top.</summary>
    public static SceneObject CreateUiRoot(this Engine engine, string name, int sortOrder = 0)
    {
        var o = engine.CreateObject(name);
        var r = o.AddComponent<UiRect>().Fill();
        r.SortOrder = sortOrder;
        return o;
    }

    /// <summary>A child object with a rectangle and no picture (a group or layout container).</summary>
    public static SceneObject AddUiChild(this SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>().Place(anchor, offset, size, pivot);
        return o;
    }

    /// <summary>A child panel filling the parent (inset by <paramref name="margin"/>).</summary>
    public static UiPanel AddFullPanel(this SceneObject parent, string name, Rgba color, float margin = 0)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>().Fill(margin);
        var p = o.AddComponent<UiPanel>();
        p.Color = color;
        return p;
    }

    /// <summary>Adds a child UI object holding a panel of <paramref name="color"/>, placed at <paramref name="anchor"/> plus <paramref name="offset"/> with <paramref name="size"/> (canvas units).</summary>
    public static UiPanel AddPanel(this SceneObject parent, string name, Rgba color, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var p = parent.AddUiChild(name, anchor, offset, size).AddComponent<UiPanel>();
        p.Color = color;
        return p;
    }

    /// <summary>Adds a child UI object holding a label of <paramref name="text"/> at <paramref name="fontSize"/> canvas units.</summary>
    public static UiLabel AddLabel(this SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size, TextAlign align = TextAlign.Center)
    {
        var l = parent.AddUiChild(name, anchor, offset, size).AddComponent<UiLabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Align = align;
        return l;
    }

    /// <summary>Adds a child UI object holding an image of <paramref name="sprite"/>.</summary>
    public static UiImage AddImage(this SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size, bool preserveAspect = false)
    {
        var i = parent.AddUiChild(name, anchor, offset, size).AddComponent<UiImage>();
        i.Sprite = sprite;
        i.PreserveAspect = preserveAspect;
        return i;
    }

    /// <summary>A button object named <paramref name="name"/> with a panel backdrop and a caption label child named "Text".</summary>
    public static UiButton AddButton(this SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 24)
    {
        var o = parent.AddUiChild(name, anchor, offset, size);
        o.AddComponent<UiPanel>().Color = new Rgba(0.22f, 0.24f, 0.3f, 0.95f);
        var b = o.AddComponent<UiButton>();
        var l = o.CreateChild("Text");
        l.AddComponent<UiRect>().Fill(4);
        var label = l.AddComponent<UiLabel>();
        label.Text = caption;
        label.FontSize = fontSize;
        return b;
    }

    /// <summary>Adds a child UI object holding a dropdown of <paramref name="options"/> showing option <paramref name="value"/>.</summary>
    public static UiDropdown AddDropdown(this SceneObject parent, string name, IEnumerable<string> options, int value, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var d = parent.AddUiChild(name, anchor, offset, size).AddComponent<UiDropdown>();
        d.Options.AddRange(options);
        d.SetValueWithoutNotify(value);
        return d;
    }

    /// <summary>A horizontal 0..1 slider at <paramref name="value"/> (no handlers run for it).</summary>
    public static UiSlider AddSlider(this SceneObject parent, string name, float value, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var s = parent.AddUiChild(name, anchor, offset, size).AddComponent<UiSlider>();
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>An on-screen stick feeding two named axes; the rectangle is where a touch may start.</summary>
    public static UiJoystick AddJoystick(this SceneObject parent, string name, string horizontalAxis, string verticalAxis, Vector2 anchor, Vector2 offset, Vector2 size, float movementRadius = 60)
    {
        var j = parent.AddUiChild(name, anchor, offset, size).AddComponent<UiJoystick>();
        j.HorizontalAxis = horizontalAxis;
        j.VerticalAxis = verticalAxis;
        j.MovementRadius = movementRadius;
        return j;
    }

    /// <summary>An on-screen button that holds the input button <paramref name="inputButton"/> while touched.</summary>
    public static UiHoldButton AddHoldButton(this SceneObject parent, string name, string inputButton, string caption, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = parent.AddUiChild(name, anchor, offset, size);
        o.AddComponent<UiPanel>().Color = new Rgba(1, 1, 1, 0.25f);
        var h = o.AddComponent<UiHoldButton>();
        h.InputButton = inputButton;
        var l = o.CreateChild("Text");
        l.AddComponent<UiRect>().Fill(2);
        l.AddComponent<UiLabel>().Text = caption;
        return h;
    }
}
