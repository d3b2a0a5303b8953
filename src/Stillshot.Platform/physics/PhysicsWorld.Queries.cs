using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

/// <summary>
/// Ray casts and overlaps. Filters are cached delegates reading per-query fields, so a query allocates nothing.
/// Rays ignore a collider they start inside (as Unity does) and, like overlaps, report triggers while
/// <see cref="QueriesHitTriggers"/> is on.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int queryMask;
    bool queryTriggers;
    List<RaycastHit>? rayAll;
    Vector3 rayOrigin, rayDirection;
    float rayMax;

    /// <summary>
    /// Casts a ray; true when it hits a collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/>
    /// units, with the nearest hit in <paramref name="hit"/>. A zero or non-finite direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, layerMask)) return false;
        rayAll = null;
        if (!CastPrepared(out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ITaggedShape { Info: var s }) return false;
        hit.Collider = s.Owner;
        hit.Rigidbody = s.Body;
        hit.Distance = lambda;
        hit.Point = rayOrigin + rayDirection * lambda;
        hit.Normal = Conv.N(normal);
        return true;
    }

    /// <summary>Casts along <paramref name="ray"/>; see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/> without the hit record.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every hit along the ray into <paramref name="results"/> (cleared first), nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, layerMask)) return 0;
        rayAll = results;
        try { CastPrepared(out _, out _, out _); }
        finally { rayAll = null; }
        for (int a = 1; a < results.Count; a++)
        {
            var e = results[a];
            int b = a - 1;
            while (b >= 0 && Later(results[b], e)) { results[b + 1] = results[b]; b--; }
            results[b + 1] = e;
        }
        return results.Count;
    }

    // Equal distances go by activation, not by the tree's order, which differs from process to process.
    static bool Later(in RaycastHit a, in RaycastHit b)
        => a.Distance > b.Distance || (a.Distance == b.Distance && a.Collider.Serial > b.Collider.Serial);

    bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        if (!Conv.Finite(origin) || !Conv.Finite(direction) || float.IsNaN(maxDistance) || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        rayOrigin = origin;
        rayDirection = direction / len;
        rayMax = maxDistance;
        queryMask = layerMask;
        queryTriggers = QueriesHitTriggers;
        return true;
    }

    bool CastPrepared(out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var tree = world.DynamicTree;
        var o = Conv.J(rayOrigin);
        var d = Conv.J(rayDirection);
        return float.IsPositiveInfinity(rayMax)
            ? tree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(o, d, rayMax, rayPre, rayPost, out proxy, out normal, out lambda);
    }

    bool RayPre(IDynamicTreeProxy proxy) => proxy is ITaggedShape { Info: var s } && Passes(s, queryMask, queryTriggers);

    bool RayPost(DynamicTree.RayCastResult r)
    {
        // A ray that starts inside a shape gets lambda 0 and no normal; Unity skips such colliders, so do we.
        if (r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f) return false;
        if (rayAll == null) return true;
        if (r.Entity is not ITaggedShape { Info: var s }) return false;
        rayAll.Add(new RaycastHit
        {
            Collider = s.Owner, Rigidbody = s.Body, Distance = r.Lambda,
            Point = rayOrigin + rayDirection * r.Lambda, Normal = Conv.N(r.Normal),
        });
        return false;
    }

    static bool Passes(ColliderShape s, int mask, bool triggers)
    {
        int layer = s.Layer;
        if ((uint)layer >= 32 || (mask & (1 << layer)) == 0) return false;
        return triggers || !s.IsTrigger;
    }

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that touches the sphere, into <paramref name="results"/> (cleared
    /// first), in the order the colliders were activated; returns the count. A negative or non-finite radius finds nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All)
    {
        results.Clear();
        if (!Conv.Finite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        var c = Conv.J(center);
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        QueryTree(in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        float r2 = radius * radius;
        bool trig = QueriesHitTriggers;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ITaggedShape { Info: var s } || !Passes(s, layerMask, trig)) continue;
            float d = DistanceToBox(c, s.WorldBoundingBox);
            if (d * d > r2) continue;
            var b = s.RigidBody;
            var bp = b.Position;
            var bo = b.Orientation;
            var shape = s.Shape;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in bo, in c, in bp)) continue;
            results.Add(s.Owner);
        }
        candidates.Clear();
        return results.Count;
    }

    /// <summary>The explosion push of <see cref="Rigidbody.AddExplosionForce"/>.</summary>
    internal void ApplyExplosion(Rigidbody rb, float force, Vector3 centre, float radius, float upwardsModifier, ForceMode mode)
    {
        var b = rb.Body!;
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in rb.Shapes)
        {
            if (s.IsTrigger) continue;
            var bb = s.WorldBoundingBox;
            min = Vector3.Min(min, Conv.N(bb.Min));
            max = Vector3.Max(max, Conv.N(bb.Max));
            any = true;
        }
        var com = Conv.N(b.Position);
        var point = any ? Vector3.Clamp(centre, min, max) : com;
        float dist = Vector3.Distance(point, centre);
        if (radius > 0f && dist > radius) return;
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        var from = centre - Vector3.UnitY * upwardsModifier;
        var dir = point - from;
        if (dir.LengthSquared() < 1e-10f) dir = com - from;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitY;
        rb.AddForceAtPosition(Vector3.Normalize(dir) * (force * falloff), point, mode);
    }
}
