using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Keeps a tank's health bar (a frame with a fill and the hull's health label) on screen over the tank: it follows
/// the anchor's screen point through the main camera, hides while the anchor is behind the camera, and sizes the
/// fill to the hull's share of its starting health.
/// </summary>
public sealed class TankHealthBar : Behaviour
{
    public TankButtom? Hull;
    public Transform? Anchor;
    /// <summary>The bar's frame; shown and hidden as a whole.</summary>
    public UiRect? Frame;
    public UiRect? Fill;
    /// <summary>Canvas width of a full fill.</summary>
    public float FullWidth = 96f;
    /// <summary>
    /// Canvas rows at the top kept clear for the HUD (status plate, pause button) and the map's instruction banner
    /// under it: the bar's top edge stays below them.
    /// </summary>
    public float TopMargin = 224f;
    float startHealth;

    protected override void OnFirstFrame() => startHealth = Hull != null ? Hull.Health : 0f;

    protected override void OnFrame()
    {
        if (Frame == null || Anchor == null) return;
        var camera = Camera.Main(Engine);
        bool show = camera != null;
        Vector3 screen = default;
        if (show)
        {
            screen = camera!.WorldToScreenPoint(Anchor.Position);
            show = screen.Z > camera.Near;
        }
        if (Frame.SceneObject.ActiveSelf != show) Frame.SceneObject.SetActive(show);
        if (!show) return;
        var mapping = CanvasMapping.For(Engine.ScreenSize);
        // The bar hangs from the window's top-left corner, which lies left of or above the canvas in odd aspects.
        var canvas = mapping.ToCanvas(new Vector2(screen.X, screen.Y)) - mapping.Window(Engine.ScreenSize).Min;
        Frame.Offset = new Vector2(canvas.X, MathF.Max(canvas.Y, TopMargin + Frame.Pivot.Y * Frame.Size.Y));
        if (Fill != null && Hull != null && startHealth > 0)
        {
            float share = Math.Clamp(Hull.Health / startHealth, 0f, 1f);
            Fill.Size = new Vector2(FullWidth * share, Fill.Size.Y);
        }
    }
}
