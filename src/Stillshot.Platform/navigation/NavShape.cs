using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A static collider in world space, as the baker sees it: an oriented box, or a capsule (a sphere is a capsule
/// with a zero-length segment). Built from the collider's data and its transform (lossy scale, rotation).
/// </summary>
internal struct NavShape
{
    public bool IsBox;
    // Box: centre, unit axes and half extents along them. Capsule: segment A-B and radius.
    public Vector3 Center, AxisX, AxisY, AxisZ, Half;
    public Vector3 A, B;
    public float Radius;
    public Vector3 Min, Max;
    // Box footprint: the convex hull of the projected corners, in the baker's shared hull buffer.
    public int HullStart, HullCount;

    /// <summary>The world shape of a box, sphere or capsule collider; false for other kinds.</summary>
    public static bool TryFrom(Collider c, ILog log, out NavShape shape)
    {
        shape = default;
        var t = c.Transform;
        var rot = t.Rotation;
        var s = t.LossyScale;
        var abs = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        switch (c)
        {
            case BoxCollider box:
                shape.IsBox = true;
                shape.Center = t.TransformPoint(box.Center);
                shape.AxisX = Vector3.Transform(Vector3.UnitX, rot);
                shape.AxisY = Vector3.Transform(Vector3.UnitY, rot);
                shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
                shape.Half = Vector3.Abs(box.Size) * abs * 0.5f;
                var ext = Vector3.Abs(shape.AxisX) * shape.Half.X + Vector3.Abs(shape.AxisY) * shape.Half.Y + Vector3.Abs(shape.AxisZ) * shape.Half.Z;
                shape.Min = shape.Center - ext;
                shape.Max = shape.Center + ext;
                return true;
            case SphereCollider sphere:
                shape.A = shape.B = t.TransformPoint(sphere.Center);
                shape.Radius = MathF.Abs(sphere.Radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                break;
            case CapsuleCollider cap:
                int dir = cap.Direction;
                if (dir is < 0 or > 2) { log.Warn($"navigation: capsule on '{c.SceneObject.Name}' has direction {dir}; using 1 (y)"); dir = 1; }
                float axisScale = dir == 0 ? abs.X : dir == 1 ? abs.Y : abs.Z;
                float radiusScale = dir == 0 ? MathF.Max(abs.Y, abs.Z) : dir == 1 ? MathF.Max(abs.X, abs.Z) : MathF.Max(abs.X, abs.Y);
                shape.Radius = MathF.Abs(cap.Radius) * radiusScale;
                float half = MathF.Max(0, MathF.Abs(cap.Height) * axisScale * 0.5f - shape.Radius);
                var axis = Vector3.Transform(dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ, rot);
                var center = t.TransformPoint(cap.Center);
                shape.A = center - axis * half;
                shape.B = center + axis * half;
                break;
            default:
                return false;
        }
        var r = new Vector3(shape.Radius);
        shape.Min = Vector3.Min(shape.A, shape.B) - r;
        shape.Max = Vector3.Max(shape.A, shape.B) + r;
        return true;
    }

    /// <summary>
    /// Where the vertical line through (x, z) runs inside the shape: [bottom, top], and the up component of the
    /// surface normal at the top (1 for flat ground). False when the line misses.
    /// </summary>
    public readonly bool Column(float x, float z, out float bottom, out float top, out float topUp)
    {
        bottom = top = topUp = 0;
        if (x < Min.X || x > Max.X || z < Min.Z || z > Max.Z) return false;
        var p = new Vector3(x, 0, z);
        return IsBox ? BoxColumn(p, out bottom, out top, out topUp) : CapsuleColumn(p, out bottom, out top, out topUp);
    }

    readonly bool BoxColumn(Vector3 p, out float bottom, out float top, out float topUp)
    {
        bottom = top = topUp = 0;
        var rel = p - Center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity, upAtMax = 1;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
            float h = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
            float o = Vector3.Dot(rel, axis);
            float d = axis.Y;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) { tMax = t2; upAtMax = MathF.Abs(d); }
        }
        if (tMin > tMax) return false;
        bottom = tMin;
        top = tMax;
        topUp = upAtMax;
        return true;
    }

    readonly bool CapsuleColumn(Vector3 p, out float bottom, out float top, out float topUp)
    {
        bottom = float.PositiveInfinity;
        top = float.NegativeInfinity;
        topUp = 1;
        float r2 = Radius * Radius;
        Sphere(p, A, r2, ref bottom, ref top);
        Sphere(p, B, r2, ref bottom, ref top);
        var seg = B - A;
        float len = seg.Length();
        if (len > 1e-6f)
        {
            var u = seg / len;
            var up = Vector3.UnitY;
            var w0 = p - A;
            var m = up - Vector3.Dot(up, u) * u;
            var n = w0 - Vector3.Dot(w0, u) * u;
            float mm = Vector3.Dot(m, m);
            float lo, hi;
            if (mm < 1e-9f)
            {
                // Vertical axis: the distance to it is the same all along the line.
                if (Vector3.Dot(n, n) > r2) goto done;
                lo = float.NegativeInfinity; hi = float.PositiveInfinity;
            }
            else
            {
                float mn = Vector3.Dot(m, n), disc = mn * mn - mm * (Vector3.Dot(n, n) - r2);
                if (disc < 0) goto done;
                float sq = MathF.Sqrt(disc);
                lo = (-mn - sq) / mm; hi = (-mn + sq) / mm;
            }
            // Keep the part whose projection falls on the segment.
            float a0 = Vector3.Dot(w0, u), a1 = u.Y;
            if (MathF.Abs(a1) < 1e-9f)
            {
                if (a0 < 0 || a0 > len) goto done;
            }
            else
            {
                float s0 = -a0 / a1, s1 = (len - a0) / a1;
                if (s0 > s1) (s0, s1) = (s1, s0);
                lo = MathF.Max(lo, s0); hi = MathF.Min(hi, s1);
            }
            if (lo <= hi) { bottom = MathF.Min(bottom, lo); top = MathF.Max(top, hi); }
        }
    done:
        if (bottom > top) return false;
        var tp = new Vector3(p.X, top, p.Z);
        var c = ClosestOnSegment(tp, A, B);
        var nrm = tp - c;
        float nl = nrm.Length();
        topUp = nl > 1e-6f ? nrm.Y / nl : 1;
        return true;
    }

    static void Sphere(Vector3 p, Vector3 c, float r2, ref float bottom, ref float top)
    {
        float dx = p.X - c.X, dz = p.Z - c.Z, rest = r2 - dx * dx - dz * dz;
        if (rest < 0) return;
        float s = MathF.Sqrt(rest);
        bottom = MathF.Min(bottom, c.Y - s);
        top = MathF.Max(top, c.Y + s);
    }

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0, 1);
        return a + ab * t;
    }

    /// <summary>
    /// Horizontal distance from (x, z) to the shape's footprint (0 inside), and the footprint point nearest to it,
    /// nudged a little into the shape so a column through it meets the shape.
    /// </summary>
    public readonly float Footprint(Vector2 q, Vector2[] hull, out Vector2 nearest)
    {
        if (!IsBox)
        {
            var a = new Vector2(A.X, A.Z);
            var ab = new Vector2(B.X, B.Z) - a;
            float l2 = ab.LengthSquared();
            float t = l2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / l2, 0, 1);
            var c = a + ab * t;
            float d = Vector2.Distance(q, c);
            if (d <= Radius) { nearest = q; return 0; }
            nearest = c + (q - c) * ((Radius * 0.98f) / d);
            return d - Radius;
        }
        bool inside = true;
        float best = float.PositiveInfinity;
        nearest = q;
        for (int i = 0; i < HullCount; i++)
        {
            var p0 = hull[HullStart + i];
            var p1 = hull[HullStart + (i + 1) % HullCount];
            var e = p1 - p0;
            if (e.X * (q.Y - p0.Y) - e.Y * (q.X - p0.X) < 0) inside = false;
            float l2 = e.LengthSquared();
            float t = l2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(q - p0, e) / l2, 0, 1);
            var c = p0 + e * t;
            float d = Vector2.DistanceSquared(q, c);
            if (d < best) { best = d; nearest = c; }
        }
        if (inside || HullCount < 3) { if (inside) nearest = q; return inside ? 0 : MathF.Sqrt(best); }
        var centre = new Vector2(Center.X, Center.Z);
        nearest += (centre - nearest) * 0.02f;
        return MathF.Sqrt(best);
    }

    /// <summary>Fills the box's footprint hull (counter-clockwise) into <paramref name="hull"/> from <see cref="HullStart"/>.</summary>
    public void BuildHull(List<Vector2> hull)
    {
        if (!IsBox) return;
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = Center
                + AxisX * ((i & 1) == 0 ? -Half.X : Half.X)
                + AxisY * ((i & 2) == 0 ? -Half.Y : Half.Y)
                + AxisZ * ((i & 4) == 0 ? -Half.Z : Half.Z);
            pts[n++] = new Vector2(corner.X, corner.Z);
        }
        HullStart = hull.Count;
        // Gift wrapping over eight points: small, and bake time only.
        int start = 0;
        for (int i = 1; i < 8; i++)
            if (pts[i].X < pts[start].X || (pts[i].X == pts[start].X && pts[i].Y < pts[start].Y)) start = i;
        int current = start;
        for (int guard = 0; guard < 9; guard++)
        {
            hull.Add(pts[current]);
            int next = (current + 1) % 8;
            for (int i = 0; i < 8; i++)
            {
                if (i == current) continue;
                var a = pts[next] - pts[current];
                var b = pts[i] - pts[current];
                float cross = a.X * b.Y - a.Y * b.X;
                if (cross < -1e-7f || (MathF.Abs(cross) <= 1e-7f && b.LengthSquared() > a.LengthSquared())) next = i;
            }
            current = next;
            if (pts[current] == pts[start]) break;
        }
        HullCount = hull.Count - HullStart;
    }
}
