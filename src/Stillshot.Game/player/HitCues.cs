using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Turns what happens to the hero into screen cues: a red flash at the edge toward whoever hurt it (stronger for
/// more damage), a marker at the pointer when its shot hurts a soldier, and a kick of the camera on each shot.
/// Sits on the camera rig and reads the hero's counters once a frame.
/// </summary>
public sealed class HitCues : Behaviour
{
    public MainController? Controller;
    /// <summary>Damage that gives a full-strength flash; smaller hits give fainter ones.</summary>
    public float FullFlashDamage = 40f;
    /// <summary>Damage that gives the largest hit marker.</summary>
    public float FullMarkerDamage = 50f;
    public float ShotKick = 0.6f;

    SceneObject? character;
    StatusChecker? status;
    int seenHurt, seenLanded;
    GunScript? gun;
    int seenAmmo;

    protected override void OnFrame()
    {
        var c = Controller;
        if (c == null) return;
        if (!ReferenceEquals(c.Character, character))
        {
            character = c.Character;
            status = character?.GetComponent<StatusChecker>();
            seenHurt = status?.HurtCount ?? 0;
            seenLanded = status?.LandedCount ?? 0;
        }
        var cues = Engine.Render.Cues;
        if (status != null && character != null)
        {
            if (status.HurtCount != seenHurt)
            {
                seenHurt = status.HurtCount;
                var camera = c.PlayCam;
                if (camera != null)
                {
                    float strength = Math.Clamp(status.LastHurtDamage / FullFlashDamage, 0.25f, 1f);
                    cues.AddFlash(ScreenDirection(camera, character.Transform.Position, status.LastHurtFrom), strength);
                }
            }
            if (status.LandedCount != seenLanded)
            {
                seenLanded = status.LandedCount;
                cues.AddHitMarker(status.LastLandedDamage / FullMarkerDamage);
            }
        }
        if (!ReferenceEquals(c.GunScript, gun))
        {
            gun = c.GunScript;
            seenAmmo = gun?.ammocount ?? 0;
        }
        else if (gun != null)
        {
            if (gun.ammocount < seenAmmo && c.Health > 0) cues.Kick(ShotKick);
            seenAmmo = gun.ammocount;
        }
    }

    /// <summary>
    /// The way from <paramref name="from"/> to <paramref name="to"/> as the screen shows it (x right, y down). Taken
    /// across the camera's view rather than projected, so a source behind the camera is not mirrored.
    /// </summary>
    public static Vector2 ScreenDirection(Camera camera, Vector3 from, Vector3 to)
    {
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(to);
        Vector2 d;
        if (a.Z > camera.Near && b.Z > camera.Near) d = new Vector2(b.X - a.X, b.Y - a.Y);
        else
        {
            var local = Vector3.Transform(to - from, Quaternion.Inverse(camera.Transform.Rotation));
            d = new Vector2(local.X, -local.Y);
        }
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : new Vector2(0, 1);
    }
}
