/*
 * Turns one engine's visible UI elements into raylib calls each time Overlay asks for a draw. Draw
 * first stores the scale, text scale and offset that the other methods read, then lays out labels
 * ahead of time if the engine, its scene build or the text scale changed. DrawElement then handles
 * each visible element and passes its parts to the panel, image, control and label methods, and an
 * open dropdown's options follow last. Label layouts and UTF-8 strings are kept between draws,
 * while portraits come from the shared cache.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Draws the UI system's visible elements in their order: panels, images, labels, buttons with their hover and
/// press tints, dropdowns (the open list last, over everything) and on-screen sticks. Canvas units become pixels
/// through one uniform scale and a letterbox offset, so nothing is stretched.
/// </summary>
sealed class UiPainter : IDisposable
{
    readonly Fonts fonts;
    readonly PortraitCache portraits;
    /// <summary>
    /// Keyed weakly by label, so a layout goes when its label is collected and no scene change has
    /// to clean up here.
    /// </summary>
    readonly ConditionalWeakTable<UiLabel, TextLayout> layouts = new();
    /// <summary>
    /// UTF-8 forms of dropdown texts, filled by Str; labels keep their own bytes in their
    /// TextLayout.
    /// </summary>
    readonly Dictionary<string, byte[]> strings = new(StringComparer.Ordinal);
    readonly List<UiLabel> labelScratch = new();
    /// <summary>
    /// The engine, build count and text scale of the last PrepareLabels run; a difference in any
    /// one makes Draw run it again.
    /// </summary>
    Engine? preparedEngine;
    int preparedBuilds = -1;
    float preparedScale;
    float scale = 1f;
    // The canvas's scale times the player's text scale: what font sizes are drawn at.
    float textScale = 1f;
    Vector2 offset;

    public UiPainter(Fonts fonts, PortraitCache portraits)
    {
        this.fonts = fonts;
        this.portraits = portraits;
    }

    /// <param name="engine"></param>

    /// <param name="uiScale"></param>
    /// <param name="uiOffset"></param>    /// <param name="playerTextScale">The text scale to draw with; the engine's own when null (a replay is drawn with the watching player's).</param>
    public void Draw(Engine engine, float uiScale, Vector2 uiOffset, float? playerTextScale = null)
    {
        // These three must be set before PrepareLabels, which measures boxes and fonts with them.
        // A canvas scale of 1.5 with a player text scale of 1.2 gives a textScale of 1.8.
        scale = uiScale;
        textScale = uiScale * (playerTextScale ?? engine.Ui.TextScale);
        offset = uiOffset;
        if (engine != preparedEngine || engine.Scenes.BuildCount != preparedBuilds || textScale != preparedScale) PrepareLabels(engine);
        var ui = engine.Ui;
        int n = ui.VisibleCount;
        for (int i = 0; i < n; i++) DrawElement(engine, ui.GetVisible(i));
        if (ui.OpenDropdown is { } open && open.IsActiveAndEnabled) DrawOptions(open);
    }

    /// <summary>
    /// Draws back to front: panel, image, control, label, then focus ring, so a caption stays
    /// readable over its background. The tint chosen first reaches only the panel and image;
    /// sliders and dropdowns dim themselves, and labels take theirs from the parent's control.
    /// </summary>
    void DrawElement(Engine engine, UiRect r)
    {
        var rect = ToScreen(r.LayoutRect);
        var control = r.Control;
        Rgba tint = Rgba.White;
        if (control is UiButton b) tint = b.StateTint;
        else if (control is UiHoldButton h) tint = !h.Interactable ? new Rgba(0.5f, 0.5f, 0.5f, 0.6f) : h.IsPressed ? h.PressedTint : Rgba.White;
        else if (control != null && !control.Interactable) tint = new Rgba(0.5f, 0.5f, 0.5f, 0.6f);

        if (r.Panel is { } panel) DrawPanel(rect, panel, tint);
        if (r.Image is { } image) DrawImage(engine, r, image, tint);
        if (control is UiDropdown d) DrawDropdown(rect, d);
        else if (control is UiJoystick j) DrawStick(j);
        else if (control is UiSlider slider) DrawSlider(rect, slider);
        if (r.Label is { } label)
        {
            // A caption inside a dimmed button dims with it.
            var parentControl = r.ParentRect?.Control;
            var labelTint = parentControl != null && !parentControl.Interactable ? new Rgba(1, 1, 1, 0.55f) : Rgba.White;
            DrawLabel(rect, label, labelTint);
        }
        // The ring follows the panel's corner rounding; an element without a panel gets square
        // corners.
        if (control is { IsFocused: true }) DrawFocusRing(rect, r.Panel?.Roundness ?? 0f);
    }

    static readonly Color RingLight = new(255, 255, 255, 255);
    static readonly Color RingDark = new(12, 14, 20, 230);

    /// <summary>A white ring with a dark edge just outside the focused control, clear on light and dark screens alike.</summary>
    void DrawFocusRing(Rectangle rect, float roundness)
    {
        // Sizes scale with the canvas but keep a minimum in pixels so the ring survives in small
        // windows: at scale 0.5 the white band is 2 pixels, not 1.5.
        float gap = 4 * scale, w = MathF.Max(2f, 3 * scale), edge = MathF.Max(1f, 2 * scale);
        var inner = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var outer = new Rectangle(inner.X - edge, inner.Y - edge, inner.Width + 2 * edge, inner.Height + 2 * edge);
        float round = Math.Clamp(roundness, 0f, 1f);
        if (round > 0.001f)
        {
            DrawRectangleRoundedLinesEx(outer, round, 8, w + edge, RingDark);
            DrawRectangleRoundedLinesEx(inner, round, 8, w, RingLight);
        }
        else
        {
            // The dark band goes first and the white one covers its inner part. At scale 1 the
            // dark is 5 pixels thick and the white 3, which leaves a 2 pixel dark edge outside.
            DrawRectangleLinesEx(outer, w + edge, RingDark);
            DrawRectangleLinesEx(inner, w, RingLight);
        }
    }

    /// <summary>
    /// Canvas units to window pixels: with scale 1 and a horizontal offset of 160, a rectangle at X
    /// 100 starts at pixel 260.
    /// </summary>
    Rectangle ToScreen(CanvasRect c) => new(c.X * scale + offset.X, c.Y * scale + offset.Y, c.Width * scale, c.Height * scale);

    void DrawPanel(Rectangle rect, UiPanel panel, Rgba tint)
    {
        var color = Gl.C(panel.Color * tint);
        float round = Math.Clamp(panel.Roundness, 0f, 1f);
        // A fully transparent fill is skipped, but the border below is still drawn, so a panel can
        // be an outline only.
        if (color.A > 0)
        {
            if (round > 0.001f) DrawRectangleRounded(rect, round, 8, color);
            else DrawRectangleRec(rect, color);
        }
        if (panel.BorderWidth > 0)
        {
            var bc = Gl.C(panel.BorderColor * tint);
            // A border that is asked for never gets thinner than one pixel, however small the
            // window.
            float w = MathF.Max(1f, panel.BorderWidth * scale);
            if (round > 0.001f) DrawRectangleRoundedLinesEx(rect, round, 8, w, bc);
            else DrawRectangleLinesEx(rect, w, bc);
        }
    }

    void DrawImage(Engine engine, UiRect r, UiImage image, Rgba tint)
    {
        var sprite = image.Sprite;
        // The fit is worked out in canvas units and scaled afterwards, so the picture's
        // proportions do not depend on the window.
        var fit = ToScreen(image.FitInto(r.LayoutRect));
        var color = image.Color * tint;
        if (sprite == null)
        {
            DrawRectangleRec(fit, Gl.C(color));
            return;
        }
        switch (sprite.Kind)
        {
            case SpriteKind.Solid:
                DrawRectangleRec(fit, Gl.C(sprite.Color * color));
                break;
            case SpriteKind.Icon:
                Icons.Draw(sprite.Name, fit, Gl.C(sprite.Color * color));
                break;
            case SpriteKind.Portrait:
                {
                    // The first request renders the picture on the spot; later ones reuse it. Its
                    // background already holds the sprite's colour, so only the image colour and
                    // tint are applied, and the source height is negative because render textures
                    // are stored bottom-up. With no picture, a plain rectangle stands in.
                    var tex = portraits.Get(engine, sprite);
                    if (tex is RenderTexture2D rt)
                        DrawTexturePro(rt.Texture, new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), fit, Vector2.Zero, 0, Gl.C(color));
                    else DrawRectangleRec(fit, Gl.C(sprite.Color * color));
                    break;
                }
        }
    }

    void DrawLabel(Rectangle rect, UiLabel label, Rgba tint)
    {
        if (!label.HasText) return;
        var layout = Layout(label, rect.Width, rect.Height, out float size);
        var color = Gl.C(label.Color * tint);
        for (int i = 0; i < layout.Lines.Count; i++)
            fonts.Draw(layout.Lines[i], layout.LinePosition(i, label.Align, rect.X, rect.Y, rect.Width, rect.Height), size, color);
    }

    TextLayout Layout(UiLabel label, float width, float height, out float size)
    {
        var layout = layouts.GetValue(label, static _ => new TextLayout());
        // The first size is the floor, the second the one wanted. For font size 20, scale 1.5 and
        // player scale 1.2, a TTF tries 36, then 32, then 30, and stops at the first that fits or
        // at 30. A player scale below 1 leaves labels at the floor.
        layout.UpdateFitting(fonts, label, fonts.SizeFor(label.FontSize * scale), fonts.SizeFor(label.FontSize * textScale), width, height);
        size = layout.Size;
        return layout;
    }

    /// <summary>
    /// Lays out every label of a newly built scene, hidden ones too, so a panel's first showing in play (the HUD as
    /// a match starts, the death card) finds its text ready instead of making its layout then.
    /// </summary>
    void PrepareLabels(Engine engine)
    {
        preparedEngine = engine;
        preparedBuilds = engine.Scenes.BuildCount;
        preparedScale = textScale;
        var loaded = engine.Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(labelScratch, includeInactive: true);
        }
        foreach (var label in labelScratch)
        {
            var rect = label.GetComponent<UiRect>();
            // Empty ones too: their text comes in play (health, the tank's), and the layout's room is made now.
            if (rect != null)
            {
                var box = ToScreen(rect.CanvasRect);
                // Only the stored layout matters here; DrawLabel reuses it as long as the text,
                // sizes and box still match.
                Layout(label, box.Width, box.Height, out _);
            }
        }
        // Emptied so the list does not keep labels of a scene that has been left alive.
        labelScratch.Clear();
    }

    /// <summary>A rounded track filled up to the value, with a round knob there.</summary>
    void DrawSlider(Rectangle rect, UiSlider s)
    {
        float h = MathF.Min(rect.Height, 12 * scale);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        var dim = s.Interactable ? Rgba.White : new Rgba(0.6f, 0.6f, 0.6f, 0.7f);
        DrawRectangleRounded(track, 1f, 6, Gl.C(s.TrackColor * dim));
        // The value serves as a fraction of the track: 0.25 on a 200 pixel track fills 50 pixels
        // and centres the knob there.
        var fill = track with { Width = track.Width * s.Value };
        // A fill of half a pixel or less is left out; the knob alone then marks the left end.
        if (fill.Width > 0.5f) DrawRectangleRounded(fill, 1f, 6, Gl.C(s.FillColor * dim));
        float radius = MathF.Min(rect.Height * 0.5f, 14 * scale);
        var knob = s.IsPressed || s.IsHovered ? s.KnobColor : s.KnobColor * new Rgba(0.9f, 0.9f, 0.9f);
        DrawCircleV(new Vector2(track.X + fill.Width, track.Y + h * 0.5f), radius, Gl.C(knob * dim));
    }

    void DrawDropdown(Rectangle rect, UiDropdown d)
    {
        var box = d.Interactable ? d.BoxColor : d.BoxColor * new Rgba(0.6f, 0.6f, 0.6f, 0.7f);
        if (d.IsHovered || d.IsOpen) box = box * new Rgba(1.15f, 1.15f, 1.15f);
        DrawRectangleRounded(rect, 0.2f, 6, Gl.C(box));
        // Unlike labels, dropdown text takes the player's scale directly, with no shrinking to fit
        // its box.
        float size = fonts.SizeFor(d.FontSize * textScale);
        var text = Str(d.SelectedText);
        var m = fonts.Measure(text, size);
        float pad = 10 * scale;
        fonts.Draw(text, new Vector2(rect.X + pad, rect.Y + (rect.Height - m.Y) * 0.5f), size, Gl.C(d.TextColor));
        // The arrow says which way the list opens.
        float ax = rect.X + rect.Width - pad - 8 * scale, ay = rect.Y + rect.Height * 0.5f, s = 6 * scale;
        // The corners run counter-clockwise on screen, as raylib needs; in the reverse order the
        // triangle would be culled.
        DrawTriangle(new Vector2(ax - s, ay - s * 0.5f), new Vector2(ax, ay + s * 0.6f), new Vector2(ax + s, ay - s * 0.5f), Gl.C(d.TextColor));
    }

    void DrawOptions(UiDropdown d)
    {
        float size = fonts.SizeFor(d.FontSize * textScale);
        for (int i = 0; i < d.Options.Count; i++)
        {
            var rect = ToScreen(d.GetOptionRect(i));
            // Hover wins over selection, so the chosen option shows its brighter shade only while
            // the pointer is elsewhere.
            var bg = i == d.HoveredOption ? d.HighlightColor : i == d.Value ? d.OptionColor * new Rgba(1.3f, 1.3f, 1.3f) : d.OptionColor;
            DrawRectangleRec(rect, Gl.C(bg));
            var text = Str(d.Options[i]);
            var m = fonts.Measure(text, size);
            fonts.Draw(text, new Vector2(rect.X + 10 * scale, rect.Y + (rect.Height - m.Y) * 0.5f), size, Gl.C(d.TextColor));
        }
    }

    void DrawStick(UiJoystick j)
    {
        var basePos = j.BaseCanvasPosition * scale + offset;
        var knob = j.KnobCanvasPosition * scale + offset;
        // The base includes the knob's radius, so a knob at full travel stays inside it: 60 of
        // movement and a knob of 25 give 85 canvas units.
        float radius = (j.MovementRadius + j.KnobRadius) * scale;
        DrawCircleV(basePos, radius, Gl.C(j.BaseColor));
        DrawRing(basePos, radius - 2 * scale, radius, 0, 360, 48, Gl.C(j.KnobColor.WithAlpha(j.KnobColor.A * 0.6f)));
        DrawCircleV(knob, j.KnobRadius * scale, Gl.C(j.Stick.IsPushedToEdge ? j.KnobColor * new Rgba(1f, 0.6f, 0.5f) : j.KnobColor));
    }

    byte[] Str(string s)
    {
        if (strings.TryGetValue(s, out var b)) return b;
        // Dropping everything past 512 entries bounds memory when texts keep changing; strings
        // still in use are simply encoded again.
        if (strings.Count > 512) strings.Clear();
        return strings[s] = Fonts.Utf8(s);
    }

    /// <summary>
    /// Nothing to free: the fonts and portraits belong to Overlay, which disposes them after this,
    /// and the rest is managed memory.
    /// </summary>
    public void Dispose() { }
}
