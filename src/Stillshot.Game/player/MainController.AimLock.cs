using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// The aim lock along the hero's facing and the pick-up search around it.
public partial class MainController
{
    /// <summary>The soldier whose collider on the "Targetable" layer lies on the ray from <paramref name="Point"/> along its facing, or null.</summary>
    public Transform? GetTargetOnPoint(Transform Point, float Range)
    {
        if (!Engine.Physics.Raycast(Point.Position, Point.Forward, out var hit, Range, 1 << Layers.Targetable)) return null;
        var reported = hit.SceneObject;
        return reported.GetComponent<AIShooter>() != null ? reported.Transform : null;
    }

    /// <summary>Turns the hero to face <paramref name="Target"/> horizontally.</summary>
    void FocusOnThis(Transform Target)
    {
        var hero = Character!.Transform;
        var d = Target.Position - hero.Position;
        var flat = new Vector3(d.X, 0, d.Z);
        if (flat.LengthSquared() > 1e-8f) hero.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
    }

    /// <summary>The root of the nearest loose gun or unthrown throwable (not a wall) nearer than twice <see cref="Range"/>, or null.</summary>
    public Transform? GetNearestFromCollider(IReadOnlyList<Collider> hitColliders, Vector3 Center)
    {
        SceneObject? best = null;
        float limit = 2 * Range;
        for (int i = 0; i < hitColliders.Count; i++)
        {
            var c = hitColliders[i];
            if (c == null) continue;
            var r = c.SceneObject.Root;
            float d = Vector3.Distance(r.Transform.Position, Center);
            if (d >= limit || r == Character) continue;
            var gun = c.SceneObject.GetComponent<GunScript>();
            var th = c.SceneObject.GetComponent<Throwable>();
            bool qualifies = (gun != null && gun.Drop) || (th != null && !th.IsThrown && th.Type != ThrowableType.Wall);
            if (!qualifies) continue;
            best = r;
            limit = d;
        }
        return best?.Transform;
    }
}
