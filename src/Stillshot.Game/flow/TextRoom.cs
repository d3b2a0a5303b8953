using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Gives a one-line box a second line's height while the player's text scale is over 1, so the larger text wraps
/// inside it instead of being fitted back down to its own size. Follows the choice as it changes.
/// </summary>
public sealed class TextRoom : Behaviour
{
    public UiRect[] Boxes = [];
    public float Height, TallHeight;
    bool tall;
    bool shown;

    protected override void OnActivate() => Refresh();
    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        bool wanted = (SceneObject.Engine?.Ui.TextScale ?? 1f) > 1f;
        if (shown && wanted == tall) return;
        shown = true;
        tall = wanted;
        foreach (var box in Boxes) box.Size.Y = tall ? TallHeight : Height;
    }
}
