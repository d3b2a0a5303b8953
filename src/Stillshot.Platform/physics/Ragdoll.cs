using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Stillshot.Platform;

/// <summary>
/// Bones (child bodies) joined by joints. While animated the bones are kinematic and follow their transforms;
/// <see cref="SetRagdoll"/> hands them to the simulation. Bones share a collision group, so they never collide with
/// each other. Joints are made in the world on the first step after every bone is active, using the rest pose the
/// bones had when the joints were declared, whatever pose the animation shows at that moment.
/// </summary>
public sealed class Ragdoll : Component
{
    // A prototype never simulates, so every prototype's bones may share one group.
    const int PrototypeGroup = 1 << 20;

    int group;
    readonly List<Rigidbody> bones = new();
    readonly List<JointSpec> joints = new();
    readonly List<Constraint> live = new();
    readonly List<long> builtSerials = new();

    sealed class JointSpec
    {
        public Rigidbody Child = null!, Parent = null!;
        public bool Hinge;
        public Vector3 Anchor, Axis;          // in the parent object's frame (world units)
        public Vector3 RestPosition;          // child object origin in the parent object's frame
        public Quaternion RestRotation;       // child rotation relative to the parent
        public float Cone, Min, Max;
        /// <summary>The constraints made for this joint (ball, cone, twist; or the hinge's ball and angle), kept while the ragdoll is off.</summary>
        public Constraint[]? Made;
    }

    /// <summary>The group number the bones share (see <see cref="Rigidbody.CollisionGroup"/>); give it to the owner's own body to keep it out too.</summary>
    public int CollisionGroup
    {
        get
        {
            if (group == 0) group = SceneObject.Engine?.Physics.NewCollisionGroup() ?? PrototypeGroup;
            return group;
        }
    }

    /// <summary>The bones in the order they were added.</summary>
    public IReadOnlyList<Rigidbody> Bones => bones;
    /// <summary>True after <see cref="SetRagdoll"/>(true): the bones are simulated.</summary>
    public bool IsRagdoll { get; private set; }
    /// <summary>Number of joint constraints currently live in the world (0 until every bone is active).</summary>
    public int LiveConstraintCount => live.Count;

    /// <summary>The bone on the object of that name, or null.</summary>
    public Rigidbody? Bone(string name)
    {
        foreach (var b in bones) if (b.SceneObject.Name == name) return b;
        return null;
    }

    /// <summary>Adds a bone: kinematic (animated) until the ragdoll is switched on, in the ragdoll's collision group.</summary>
    public void AddBone(Rigidbody bone)
    {
        if (bones.Contains(bone)) return;
        bones.Add(bone);
        bone.CollisionGroup = CollisionGroup;
        bone.IsKinematic = !IsRagdoll;
    }

    /// <summary>A ball joint at world point <paramref name="anchor"/> with a cone of <paramref name="coneDegrees"/> around <paramref name="axis"/> and a twist range about it.</summary>
    public void AddBallJoint(Rigidbody child, Rigidbody parent, Vector3 anchor, Vector3 axis, float coneDegrees, float twistMinDegrees, float twistMaxDegrees)
        => AddJoint(child, parent, anchor, axis, false, Math.Clamp(coneDegrees, 1f, 179f), twistMinDegrees, twistMaxDegrees);

    /// <summary>A hinge at world point <paramref name="anchor"/> about <paramref name="axis"/>, limited to [min, max] degrees from the declared pose.</summary>
    public void AddHingeJoint(Rigidbody child, Rigidbody parent, Vector3 anchor, Vector3 axis, float minDegrees, float maxDegrees)
        => AddJoint(child, parent, anchor, axis, true, 0, minDegrees, maxDegrees);

    void AddJoint(Rigidbody child, Rigidbody parent, Vector3 anchor, Vector3 axis, bool hinge, float cone, float min, float max)
    {
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.UnitY;
        if (min > max) (min, max) = (max, min);
        var pt = parent.Transform;
        var inv = Quaternion.Inverse(pt.Rotation);
        joints.Add(new JointSpec
        {
            Child = child, Parent = parent, Hinge = hinge, Cone = cone, Min = min, Max = max,
            Anchor = Vector3.Transform(anchor - pt.Position, inv),
            Axis = Vector3.Normalize(Vector3.Transform(axis, inv)),
            RestPosition = Vector3.Transform(child.Transform.Position - pt.Position, inv),
            RestRotation = Quaternion.Normalize(inv * child.Transform.Rotation),
        });
        DropJoints();
    }

    /// <summary>True: every bone simulated (keeping the velocity it was animated with); false: every bone kinematic again.</summary>
    public void SetRagdoll(bool on)
    {
        IsRagdoll = on;
        foreach (var b in bones) b.IsKinematic = !on;
    }

    /// <summary>
    /// Whether a body on the ragdoll's own object joins the bones' group (on by default), so that a character
    /// capsule left enabled at death does not shove its own bones apart.
    /// </summary>
    public bool IgnoreOwnerBody { get; set; } = true;

    /// <summary>
    /// Makes the joints now rather than before the next step, while every bone is active; they are switched off again
    /// with the ragdoll. Call at load on a pooled copy, so that its first life in play makes none.
    /// </summary>
    public void MakeJoints()
    {
        if (SceneObject.Engine != null && Activated) EnsureJoints(SceneObject.Engine.Physics);
    }

    /// <inheritdoc/>
    protected internal override void OnActivate()
    {
        var own = SceneObject.GetComponent<Rigidbody>();
        if (own != null && IgnoreOwnerBody && !bones.Contains(own)) own.CollisionGroup = CollisionGroup;
        Engine.Physics.AddRagdoll(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivate()
    {
        Engine.Physics.RemoveRagdoll(this);
        DropJoints();
    }

    /// <summary>
    /// Switches the joints off. Their constraints stay in the world, disabled (the world keeps disabled ragdoll
    /// joints when it parks a bone), so the next life sets them up again instead of making new ones.
    /// </summary>
    void DropJoints()
    {
        builtSerials.Clear();
        if (live.Count == 0) return;
        foreach (var c in live) if (c.IsValid) c.IsEnabled = false;
        live.Clear();
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        var world = Engine.Physics.JitterWorld;
        foreach (var j in joints) Forget(j, world);
        live.Clear();
    }

    /// <summary>The joint's kept constraints, when they are still in the world between these two bodies.</summary>
    static bool Reusable(JointSpec j, Jitter2.Dynamics.RigidBody pb, Jitter2.Dynamics.RigidBody cb)
    {
        if (j.Made == null) return false;
        foreach (var c in j.Made)
            if (!c.IsValid || c.Body1 != pb || c.Body2 != cb) return false;
        return true;
    }

    void Forget(JointSpec j, Jitter2.World world)
    {
        if (j.Made == null) return;
        foreach (var c in j.Made) if (c.IsValid) world.Remove(c);
        j.Made = null;
    }

    /// <summary>Which body a bone has and where its centre of mass is: joints are anchored to both.</summary>
    static long Key(Rigidbody b) => ((long)b.Serial << 32) | (uint)b.LayoutVersion;

    /// <summary>Called before each step: (re)makes the joints once every bone has a live body, and after a bone's colliders changed.</summary>
    internal void EnsureJoints(PhysicsWorld physics)
    {
        bool allLive = true;
        foreach (var b in bones) if (b.Body == null) { allLive = false; break; }
        if (builtSerials.Count == bones.Count && allLive)
        {
            bool same = true;
            for (int i = 0; i < bones.Count; i++) if (Key(bones[i]) != builtSerials[i]) { same = false; break; }
            if (same) return;
        }
        DropJoints();
        if (!allLive || joints.Count == 0) return;
        var world = physics.JitterWorld;
        foreach (var j in joints)
        {
            var pb = j.Parent.Body!;
            var cb = j.Child.Body!;
            var savedPos = cb.Position;
            var savedRot = cb.Orientation;
            // Put the child in its rest pose relative to the parent for the moment the limits are measured.
            var pRot = Conv.N(pb.Orientation);
            var pObj = Conv.N(pb.Position) - Vector3.Transform(j.Parent.CenterOfMass, pRot);
            var cRot = Quaternion.Normalize(pRot * j.RestRotation);
            var cObj = pObj + Vector3.Transform(j.RestPosition, pRot);
            cb.Position = Conv.J(cObj + Vector3.Transform(j.Child.CenterOfMass, cRot));
            cb.Orientation = Conv.J(cRot);
            var anchor = Conv.J(pObj + Vector3.Transform(j.Anchor, pRot));
            var axis = Conv.J(Vector3.Transform(j.Axis, pRot));
            if (Reusable(j, pb, cb))
            {
                // The same bodies as last life: set the kept constraints up again from the rest pose.
                var made = j.Made!;
                if (j.Hinge)
                {
                    ((BallSocket)made[0]).Initialize(anchor);
                    ((HingeAngle)made[1]).Initialize(axis, AngularLimit.FromDegree(j.Min, j.Max));
                }
                else
                {
                    ((BallSocket)made[0]).Initialize(anchor);
                    ((ConeLimit)made[1]).Initialize(axis, AngularLimit.FromDegree(0, j.Cone));
                    ((TwistAngle)made[2]).Initialize(axis, axis, AngularLimit.FromDegree(j.Min, j.Max));
                }
                foreach (var c in made)
                {
                    c.ResetWarmStart();
                    c.IsEnabled = true;
                }
            }
            else
            {
                Forget(j, world);
                if (j.Hinge)
                {
                    var hinge = new HingeJoint(world, pb, cb, anchor, axis, AngularLimit.FromDegree(j.Min, j.Max), JointDrive.None);
                    j.Made = [hinge.BallSocket, hinge.HingeAngle];
                }
                else
                {
                    var ball = world.CreateConstraint<BallSocket>(pb, cb);
                    ball.Initialize(anchor);
                    var cone = world.CreateConstraint<ConeLimit>(pb, cb);
                    cone.Initialize(axis, AngularLimit.FromDegree(0, j.Cone));
                    var twist = world.CreateConstraint<TwistAngle>(pb, cb);
                    twist.Initialize(axis, axis, AngularLimit.FromDegree(j.Min, j.Max));
                    j.Made = [ball, cone, twist];
                }
                foreach (var c in j.Made) c.Tag = this;
            }
            live.AddRange(j.Made!);
            cb.Position = savedPos;
            cb.Orientation = savedRot;
        }
        foreach (var b in bones) builtSerials.Add(Key(b));
    }
}
