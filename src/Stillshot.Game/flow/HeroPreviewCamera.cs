using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// While the hero selector is open, a camera close in front of the browsed hero's body, so the player sees who it
/// is; it sets the hero right of centre, clear of the selector's card on the left. Off everywhere else.
/// </summary>
public class HeroPreviewCamera : Behaviour
{
    public GameSetUp? Setup;
    public Camera? View;
    /// <summary>From the hero's feet: ahead of it, up, and to its side (its right, the screen's left).</summary>
    public float Ahead = 5.2f, Height = 1.7f, LookAside = 1.5f, LookHeight = 0.95f;

    protected override void OnFrame()
    {
        if (View == null || Setup == null) return;
        var hero = Setup.CharacterPlayer;
        bool show = Setup.HeroSelector != null && Setup.HeroSelector.ActiveInHierarchy && hero != null && !hero.IsDestroyed;
        if (View.Enabled != show) View.Enabled = show;
        if (!show) return;
        var t = hero!.Transform;
        var forward = Flat(t.Forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        var feet = t.Position;
        Transform.Position = feet + forward * Ahead + new Vector3(0, Height, 0);
        Transform.LookAt(feet + right * LookAside + new Vector3(0, LookHeight, 0));
        var sky = Setup.SelectedMap?.GetComponent<MapDetails>()?.Camera;
        if (sky != null) View.ClearColor = sky.ClearColor;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
