using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// A thin line under the pointer while it rests on the death card's strip: the moment a click there would open the
/// replay at, so the strip reads as something to click.
/// </summary>
public sealed class StripCursor : Behaviour
{
    public UiButton Strip = null!;
    public UiRect Cursor = null!;

    protected override void OnFrame()
    {
        bool show = Strip.IsHovered && Strip.Rect is not null;
        var line = Cursor.SceneObject;
        if (show)
        {
            var box = Strip.Rect!.LayoutRect;
            float x = Math.Clamp(Engine.Input.PointerCanvasPosition.X - box.X, 0, box.Width);
            Cursor.Offset = new Vector2(x - Cursor.Size.X / 2, 0);
        }
        if (line.ActiveSelf != show) line.SetActive(show);
    }
}
