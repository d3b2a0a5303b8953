using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// Turns the render world's components into instance matrices for one frame: shapes, skinned bodies, halos and
/// effect particles. Runs on the game thread; allocates nothing once the batch arrays have grown.
/// </summary>
sealed partial class SceneGather
{
    public readonly InstanceBatches Batches;
    ViewCull cull;
    /// <summary>Multiplies the sphere size limits of the level of detail (1: as at High).</summary>
    public float SphereCoarseness = 1f;
    // Null while gathering a portrait, which draws its object where it stands.
    PoseHistory? poses;

    public SceneGather(int capacity = InstanceBatches.MatchCapacity) => Batches = new InstanceBatches(capacity);

    public void Gather(RenderWorld world, Vector3 eye, float drawDistance, in ViewCull view)
    {
        Batches.Clear();
        cull = view;
        poses = world.Poses;
        var shapes = world.Meshes.Items;
        float far2 = drawDistance * drawDistance;
        for (int i = 0; i < shapes.Count; i++)
        {
            var m = shapes[i];
            if (!m.Visible) continue;
            // Floors and walls are large: only small shapes are dropped beyond the draw distance.
            var pos = PositionOf(m.Transform);
            if (Vector3.DistanceSquared(pos, eye) > far2 && m.Size.LengthSquared() < 100f) continue;
            AddShape(m);
        }
        var skinned = world.Skinned.Items;
        for (int i = 0; i < skinned.Count; i++)
            if (skinned[i].Visible) AddSkeleton(skinned[i]);
        var halos = world.Halos.Items;
        for (int i = 0; i < halos.Count; i++)
        {
            var h = halos[i];
            float d = h.Size * 2f;
            AddPlaced(MeshSlot.Sphere, DrawPass.Glow, PositionOf(h.Transform), Quaternion.Identity, new Vector3(d), h.Color, true);
        }
        var effects = world.Effects.Items;
        for (int i = 0; i < effects.Count; i++) AddEffect(effects[i], world.EffectsDensity);
        Batches.Seal(Gl.P(eye));
    }

    /// <summary>
    /// Gathers only the given shapes and skeletons (a portrait of one object), drawn whatever their active state;
    /// where they stand, or where the frame draws them when given the poses.
    /// </summary>
    public void GatherOnly(List<MeshRenderer> shapes, List<SkinnedMesh> skeletons, PoseHistory? drawnPoses = null)
    {
        Batches.Clear();
        cull = default;
        poses = drawnPoses;
        for (int i = 0; i < shapes.Count; i++) if (shapes[i].Visible) AddShape(shapes[i]);
        for (int i = 0; i < skeletons.Count; i++) if (skeletons[i].Visible) AddSkeleton(skeletons[i]);
        Batches.Seal();
    }

    void AddShape(MeshRenderer m)
    {
        var t = m.Transform;
        PoseOf(t, out var position, out var rot);
        var lossy = t.LossyScale;
        var size = m.Size * lossy;
        var centre = position + Vector3.Transform(m.Offset * lossy, rot);
        var shapeRot = rot * m.LocalRotation;
        // A floor plane facing up can only shadow what lies under it: keep it out of the sun's pass.
        bool casts = m.CastShadows && !(m.Shape == Shape.Plane && Vector3.Transform(Vector3.UnitY, shapeRot).Y > 0.9f);
        var pass = PassFor(m.Color, m.Emissive, casts);
        switch (m.Shape)
        {
            case Shape.Capsule:
                AddCapsule(centre, shapeRot, size, m.Color, m.Emissive, pass);
                break;
            default:
                AddPlaced(SlotOf(m.Shape), pass, centre, shapeRot, size, m.Color, m.Emissive);
                break;
        }
    }

    void PoseOf(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (poses != null) poses.Pose(t, out position, out rotation);
        else
        {
            position = t.Position;
            rotation = t.Rotation;
        }
    }

    Vector3 PositionOf(Transform t) => poses != null ? poses.PositionOf(t) : t.Position;

    static DrawPass PassFor(Rgba c, bool emissive, bool casts)
    {
        if (c.A < 0.999f) return DrawPass.Transparent;
        if (emissive || !casts) return DrawPass.Opaque;
        return DrawPass.Caster;
    }

    static MeshSlot SlotOf(Shape s) => s switch
    {
        Shape.Box => MeshSlot.Box,
        Shape.Sphere => MeshSlot.Sphere,
        Shape.LowSphere => MeshSlot.LowSphere,
        Shape.Cylinder => MeshSlot.Cylinder,
        Shape.Cone => MeshSlot.Cone,
        Shape.Plane => MeshSlot.Plane,
        Shape.Pyramid => MeshSlot.Pyramid,
        _ => MeshSlot.Box,
    };

    void AddCapsule(Vector3 centre, Quaternion rot, Vector3 size, Rgba color, bool emissive, DrawPass pass)
        // One mesh: the shader keeps the caps round at the capsule's diameter (x) and length (y).
        => AddPlaced(MeshSlot.Capsule, pass, centre, rot, size, color, emissive);

    void AddSkeleton(SkinnedMesh s)
    {
        var bones = s.Bones;
        float r = s.Radius;
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (!b.SceneObject.ActiveSelf) continue;
            var parent = s.ListedParent(b);
            PoseOf(b, out var bonePos, out var boneRot);
            if (parent != null) AddSegment(PositionOf(parent), bonePos, r, s.Color);
            else if (!ReferenceEquals(b, s.RootBone))
                AddPlaced(MeshSlot.LowSphere, DrawPass.Caster, bonePos, boneRot, new Vector3(r * 2.6f), s.Color, false);
        }
    }

    /// <summary>A capsule of radius <paramref name="r"/> from a to b.</summary>
    void AddSegment(Vector3 a, Vector3 b, float r, Rgba color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var rot = FromUp(d / len);
        AddCapsule((a + b) * 0.5f, rot, new Vector3(r * 2f, len + r * 2f, r * 2f), color, false, DrawPass.Caster);
    }

    static Quaternion FromUp(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    void AddEffect(Effect e, float density)
    {
        if (e.Kind == EffectKind.Explosion)
        {
            AddExplosion(e, density);
            return;
        }
        float p = e.Progress;
        float fade = 1f - p;
        var origin = PositionOf(e.Transform);
        var c = e.Color;
        switch (e.Kind)
        {
            case EffectKind.Flash:
                AddPlaced(MeshSlot.Sphere, DrawPass.Glow, origin, Quaternion.Identity, new Vector3(e.Size * (1.2f - 0.6f * p)), c.WithAlpha(fade * 1.5f), true);
                AddPlaced(MeshSlot.LowSphere, DrawPass.Opaque, origin, Quaternion.Identity, new Vector3(e.Size * 0.35f * fade), c, true);
                break;
            case EffectKind.Custom:
                AddPlaced(MeshSlot.Sphere, DrawPass.Glow, origin, Quaternion.Identity, new Vector3(e.Size * (0.5f + p)), c.WithAlpha(fade), true);
                break;
        }
        int n = e.VisibleParticles(density);
        for (int i = 0; i < n; i++)
        {
            var off = e.ParticleOffset(i, out float scale);
            var pos = origin + off;
            switch (e.Kind)
            {
                case EffectKind.Droplets:
                    AddPlaced(MeshSlot.LowSphere, DrawPass.Opaque, pos, Quaternion.Identity, new Vector3(e.Size * 0.14f * (0.4f + 0.6f * scale)), c, false);
                    break;
                case EffectKind.Debris:
                    {
                        var spin = Quaternion.CreateFromYawPitchRoll(e.Age * (3 + i), e.Age * (2 + i % 3), 0);
                        AddPlaced(MeshSlot.Box, DrawPass.Caster, pos, spin, new Vector3(e.Size * 0.14f), c, false);
                        break;
                    }
                default:
                    AddPlaced(MeshSlot.Box, DrawPass.Opaque, pos, Quaternion.Identity, new Vector3(e.Size * 0.09f * scale), new Rgba(1f, 0.75f, 0.25f), true);
                    break;
            }
        }
    }

    // Below these sizes on screen (pixels across) a sphere's facets cannot be told apart from the full mesh's.
    const float LowSpherePixels = 12f, MidSpherePixels = 40f;

    /// <summary>
    /// The mesh of a round shape for its size on screen: the full one only where its outline shows. A sphere's
    /// outline is its largest axis; a capsule's or a cylinder's is its width.
    /// </summary>
    MeshSlot RoundFor(Vector3 position, float radius, MeshSlot full, MeshSlot mid, MeshSlot low)
    {
        float px = cull.PixelDiameter(position, radius) / SphereCoarseness;
        return px < LowSpherePixels ? low : px < MidSpherePixels ? mid : full;
    }

    void AddPlaced(MeshSlot slot, DrawPass pass, Vector3 position, Quaternion rotation, Vector3 scale, Rgba color, bool emissive)
    {
        if (cull.Enabled)
        {
            // Every shape fits its scaled unit box, so half the box's diagonal bounds it.
            float radius = scale.Length() * 0.5f;
            bool seen = cull.Visible(position, radius);
            if (pass == DrawPass.Caster)
            {
                // Lit the same either way; only what lands in the sun's map and shadows the view goes to its pass.
                bool casts = cull.CastsIntoView(position, radius, seen);
                if (!seen && !casts) return;
                if (!seen) pass = DrawPass.ShadowOnly;
                else if (!casts) pass = DrawPass.Opaque;
            }
            else if (!seen) return;
        }
        if (slot == MeshSlot.Sphere) slot = RoundFor(position, 0.5f * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MeshSlot.Sphere, MeshSlot.MidSphere, MeshSlot.LowSphere);
        else if (slot == MeshSlot.Capsule) slot = RoundFor(position, 0.5f * MathF.Max(scale.X, scale.Z), MeshSlot.Capsule, MeshSlot.MidCapsule, MeshSlot.LowCapsule);
        else if (slot == MeshSlot.Cylinder) slot = RoundFor(position, 0.5f * MathF.Max(scale.X, scale.Z), MeshSlot.Cylinder, MeshSlot.MidCylinder, MeshSlot.LowCylinder);
        else if (slot == MeshSlot.Box) slot = MeshCache.BoxFor(scale);
        else if (slot == MeshSlot.Plane) slot = MeshCache.PlaneFor(scale);
        var world = Gl.World(position, rotation, scale);
        Batches.Add(slot, pass, Gl.Instance(world, color, emissive));
    }
}
