using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// The aim lock along the hero's facing and the pick-up search around it.
public partial class MainController
{
    /// <summary>
    /// How far above the hero's origin the step's lock ray runs. Bodies stand on their origins, and the hero's settles
    /// a centimetre into the floor: a ray along the feet passes under a soldier's rounded capsule, and one standing a
    /// little higher is out of reach altogether. At mid-body it meets every soldier square on.
    /// </summary>
    public const float LockRayHeight = 0.9f;

    /// <summary>The soldier whose collider on the "Targetable" layer lies on the ray from <paramref name="Point"/> along its facing, or null.</summary>
    public Transform? GetTargetOnPoint(Transform Point, float Range) => GetTargetOnRay(Point.Position, Point.Forward, Range);

    /// <summary>The step's lock: along the hero's facing, <see cref="LockRayHeight"/> above its origin.</summary>
    Transform? GetTargetAhead(Transform hero, float Range) => GetTargetOnRay(hero.Position + hero.Up * LockRayHeight, hero.Forward, Range);

    /// <summary>The soldier first hit on the "Targetable" layer within <paramref name="Range"/>; anything else on that layer in front blocks the lock.</summary>
    Transform? GetTargetOnRay(Vector3 origin, Vector3 direction, float Range)
    {
        if (!Engine.Physics.Raycast(origin, direction, out var hit, Range, 1 << GameLayers.Targetable)) return null;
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
