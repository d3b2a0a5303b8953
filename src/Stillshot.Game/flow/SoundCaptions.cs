using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Captions for the sounds that carry play information (accessibility): a tank firing, the hero's reload, a blast
/// the camera does not show. One line over the key legend for two seconds of real time; nothing while turned off.
/// </summary>
public sealed class SoundCaptions : IFrameSystem
{
    public const string TankFires = "[ TANK FIRES ]";
    public const string Reloading = "[ RELOADING ]";
    public const string BlastOffScreen = "[ BLAST OFF SCREEN ]";
    const double ShowSeconds = 2.0;

    /// <summary>The caption's label; the menu builder sets it with the play layer.</summary>
    public UiLabel? Label;
    /// <summary>The player's choice.</summary>
    public bool On;
    double until = -1;

    public void Post(Engine e, string text)
    {
        if (!On || Label == null || Label.SceneObject.IsDestroyed) return;
        Label.Text = text;
        if (!Label.SceneObject.ActiveSelf) Label.SceneObject.SetActive(true);
        until = e.Time.RealSeconds + ShowSeconds;
    }

    /// <summary>A blast at <paramref name="at"/>: captioned when the main camera does not show that point.</summary>
    public void Blast(Engine e, Vector3 at)
    {
        if (!On) return;
        var cam = Camera.Main(e);
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(at);
        var size = e.ScreenSize;
        if (p.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y) return;
        Post(e, BlastOffScreen);
    }

    public void OnFrame(Engine e)
    {
        if (until < 0 || e.Time.RealSeconds < until) return;
        until = -1;
        if (Label != null && !Label.SceneObject.IsDestroyed) Label.SceneObject.SetActive(false);
    }

    /// <summary>The system of the engine, or null where the game did not register it (a bare test engine).</summary>
    public static SoundCaptions? Of(Engine e) => e.TryGetSystem<SoundCaptions>(out var s) ? s : null;
}
