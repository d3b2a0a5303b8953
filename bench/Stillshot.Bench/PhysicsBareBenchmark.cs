/*
 * Compares the engine's physics cost with that of the same scene stepped directly in Jitter2. The
 * harness times Iterate on one BareWorld; Figures then builds a second BareWorld and a
 * PhysicsBenchmark without agents, steps them in alternating blocks and divides their median step
 * times. BareWorld creates its bodies in its constructor, and Step moves the bullets, steps the
 * world, then runs rays, overlaps and trigger tests against the updated tree. The ratio only means
 * something while sizes, counts, seed and motion match those in PhysicsBenchmark, so change both
 * together.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Stillshot.Bench;

/// <summary>
/// The world of the <c>physics</c> benchmark (walls, 100 props, 8 ragdolled humanoids, 60 kinematic trigger bullets,
/// 100 rays and 20 sphere overlaps per step) built with Jitter2 alone, as plain code would: bodies tagged with their
/// group, shapes wrapped only where they must turn, triggers found with a tree query and an overlap test. Each
/// iteration is one step. Its figures run the engine's version of the same load (without navigation, which Jitter2
/// does not have) in turns with this one and give the engine's cost over the bare world.
/// </summary>
public sealed class PhysicsBareBenchmark : IBenchmark
{
    /// <summary>
    /// Used for the world step, the bullet velocities and the damping, and equal to the step length
    /// in PhysicsBenchmark; a different value here would make the two loads incomparable.
    /// </summary>
    const float Dt = 0.02f;
    BareWorld bare = null!;

    public string Name => "physics-bare";
    public int DefaultIterations => 2000;
    public int WarmupIterations => 300;

    public void Setup() => bare = new BareWorld();

    public void Iterate() => bare.Step();

    public IReadOnlyDictionary<string, object> Figures()
    {
        // Fresh worlds for both, warmed alike, then stepped in alternating blocks so drift on a busy machine hits both.
        var engine = new PhysicsBenchmark(withAgents: false);
        engine.Setup();
        var b = new BareWorld();
        for (int i = 0; i < WarmupIterations; i++) { engine.Iterate(); b.Step(); }
        const int Blocks = 20, PerBlock = 100;
        // One slot per timed step, 20 * 100 = 2,000 for each side, allocated before timing starts.
        // Step 7 of block 3 goes to index 307.
        var engineMs = new double[Blocks * PerBlock];
        var bareMs = new double[Blocks * PerBlock];
        for (int block = 0; block < Blocks; block++)
        {
            for (int i = 0; i < PerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Iterate();
                engineMs[block * PerBlock + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            for (int i = 0; i < PerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                b.Step();
                bareMs[block * PerBlock + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        Array.Sort(engineMs);
        Array.Sort(bareMs);
        // With 2,000 sorted samples this takes index 1000, the upper of the two middle values. A
        // median keeps a few interrupted steps from shifting the ratio.
        double e50 = engineMs[engineMs.Length / 2], b50 = bareMs[bareMs.Length / 2];
        return new Dictionary<string, object>
        {
            ["bodies"] = b.BodyCount,
            ["engineStepMsP50"] = Math.Round(e50, 4),
            ["bareStepMsP50"] = Math.Round(b50, 4),
            ["engineOverBare"] = Math.Round(e50 / b50, 3),
            ["bareTriggerEnters"] = b.TriggerEnters,
            ["bareChecksum"] = b.Hits + b.Found,
        };
    }

    /// <summary>What a body stands for, in its tag: its group (bodies of one group never meet) and whether it is a trigger.</summary>
    sealed class BodyInfo(int group, bool trigger)
    {
        public readonly int Group = group;
        public readonly bool Trigger = trigger;
    }

    /// <summary>
    /// Decides which overlapping pairs go on to collision: true lets a pair through, false drops
    /// it. It reads the group from the body's tag, so a body must carry a BodyInfo before the world
    /// is stepped.
    /// </summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ia = (BodyInfo)a.RigidBody.Tag!;
            var ib = (BodyInfo)b.RigidBody.Tag!;
            // Triggers get no contacts from the solver, so bullets pass through things without
            // pushing them; Step finds their overlaps itself.
            if (ia.Trigger || ib.Trigger) return false;
            // Group 0 meets everything, itself included, while other groups skip only their own
            // members: 0 with 0 and 3 with 0 collide, 3 with 4 collide, 3 with 3 do not.
            return ia.Group == 0 || ia.Group != ib.Group;
        }
    }

    /// <summary>
    /// Collects query results into a list owned by the caller. The struct holds just the reference,
    /// so the results remain after it is gone and one list can serve query after query without new
    /// allocations.
    /// </summary>
    struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;
        public void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    sealed class BareWorld
    {
        /// <summary>
        /// Deactivation is off so resting props keep costing the same as moving ones. Body reads
        /// SubstepCount to work out damping, so it must be set before any body is made.
        /// </summary>
        readonly World world = new() { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new PairFilter(), AllowDeactivation = false, SubstepCount = 2 };
        readonly List<RigidBody> bullets = new();
        readonly List<IDynamicTreeProxy> candidates = new(512);
        /// <summary>
        /// Bullet and shape contacts of the current step and of the one before; Step swaps the two
        /// sets and compares them to tell a new contact from a lasting one.
        /// </summary>
        HashSet<long> pairs = new(), pairsPrev = new();
        readonly DynamicTree.RayCastFilterPre rayPre;
        readonly DynamicTree.RayCastFilterPost rayPost;
        float angle;
        public int Hits, Found, TriggerEnters, BodyCount;

        static readonly BodyInfo Solid = new(0, false), Sensor = new(0, true);

        public BareWorld()
        {
            rayPre = _ => true;
            // Drops hits with zero distance and a zero normal, which is what a ray starting inside
            // a shape reports, so such a shape does not hide what lies beyond it.
            rayPost = r => !(r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f);
            StaticBox(new JVector(0, -0.5f, 0), new JVector(40, 1, 40));
            StaticBox(new JVector(0, 1.5f, 15), new JVector(30, 3, 0.5f));
            StaticBox(new JVector(0, 1.5f, -15), new JVector(30, 3, 0.5f));
            StaticBox(new JVector(15, 1.5f, 0), new JVector(0.5f, 3, 30));
            StaticBox(new JVector(-15, 1.5f, 0), new JVector(0.5f, 3, 30));
            // Same seed and same order of draws (x, z, then yaw) as in PhysicsBenchmark, which
            // puts the props in the same places. An extra draw in between would shift all later
            // ones.
            var random = new Stillshot.Platform.SharedRandom(7);
            for (int i = 0; i < 100; i++)
            {
                var pos = new JVector(random.Range(-12f, 12f), 0.4f + i % 4 * 0.9f, random.Range(-12f, 12f));
                var rot = JQuaternion.CreateRotationY(random.Range(0f, 6f));
                RigidBodyShape shape = i % 3 == 0 ? new SphereShape(0.35f) : new BoxShape(0.7f, 0.7f, 0.7f);
                var b = Body(shape, pos, Solid, 5f, 0f, 0.05f);
                b.Orientation = rot;
            }
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                // Groups run from 1 to 8, because group 0 would let the bones of one body collide
                // with each other.
                Humanoid(new JVector(MathF.Cos(a) * 7, 0, MathF.Sin(a) * 7), i + 1);
            }
            for (int i = 0; i < 60; i++)
            {
                var b = world.CreateRigidBody();
                // Preserve skips the mass update when the shape is added; a kinematic body is
                // moved by its velocity and needs no mass from its shape.
                b.AddShape(new SphereShape(0.05f), MassInertiaUpdateMode.Preserve);
                b.Tag = Sensor;
                b.MotionType = MotionType.Kinematic;
                bullets.Add(b);
                BodyCount++;
            }
        }

        /// <summary>
        /// Leaves BodyCount alone, so that figure covers 100 props, 8 * 11 bones and 60 bullets:
        /// 248.
        /// </summary>
        void StaticBox(JVector position, JVector size)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.Position = position;
            b.Tag = Solid;
            b.MotionType = MotionType.Static;
        }

        RigidBody Body(RigidBodyShape shape, JVector centre, BodyInfo info, float mass, float drag, float angularDrag)
        {
            var b = world.CreateRigidBody();
            b.AddShape(shape);
            // Must follow AddShape, since the inertia is computed from the attached shapes and
            // scaled to this mass.
            b.SetMassInertia(mass);
            b.Position = centre;
            b.Tag = info;
            float h = Dt / world.SubstepCount;
            // Turns a drag rate into the share of velocity lost in one substep of 0.01 s, so the
            // loss over a whole step does not depend on the substep count. Angular drag 2 gives 1
            // - exp(-0.02), about 0.0198.
            b.Damping = (1f - MathF.Exp(-drag * h), 1f - MathF.Exp(-angularDrag * h));
            BodyCount++;
            return b;
        }

        /// <summary>The engine's standing humanoid of 1.8 units: the same bones, shapes, masses and joints.</summary>
        void Humanoid(JVector root, int group)
        {
            var info = new BodyInfo(group, false);
            // Sum is the total of the shares below: 0.50 for pelvis, spine and head plus 2 * 0.215
            // for the limbs. Dividing by it makes the bones weigh exactly Total together; the
            // pelvis gets 70 * 0.14 / 0.93, about 10.5. Changing a share means changing Sum.
            const float Total = 70f, Sum = 0.93f;
            RigidBody Bone(RigidBodyShape shape, float x, float y, float z, JVector centre, float share)
                => Body(shape, root + new JVector(x, y, z) + centre, info, Total * share / Sum, 0.05f, 2f);
            // Capsules are built along y; a quarter turn about z lays them along x for the arms.
            var alongX = JMatrix.CreateFromQuaternion(JQuaternion.CreateRotationZ(-MathF.PI / 2));
            var pelvis = Bone(new BoxShape(0.30f, 0.20f, 0.20f), 0, 0.95f, 0, JVector.Zero, 0.14f);
            var spine = Bone(new BoxShape(0.34f, 0.40f, 0.20f), 0, 1.05f, 0, new JVector(0, 0.2f, 0), 0.28f);
            var head = Bone(new SphereShape(0.11f), 0, 1.47f, 0, new JVector(0, 0.12f, 0), 0.08f);
            Ball(spine, pelvis, root + new JVector(0, 1.05f, 0), JVector.UnitY, 30, -25, 25);
            Ball(head, spine, root + new JVector(0, 1.47f, 0), JVector.UnitY, 40, -45, 45);
            foreach (int side in new[] { -1, 1 })
            {
                // Arm capsules lie along x, so they are wrapped to turn them; the legs stand along y as built.
                var upperArm = Bone(new TransformedShape(new CapsuleShape(0.05f, 0.20f), JVector.Zero, alongX), 0.21f * side, 1.40f, 0, new JVector(0.15f * side, 0, 0), 0.03f);
                var lowerArm = Bone(new TransformedShape(new CapsuleShape(0.045f, 0.19f), JVector.Zero, alongX), 0.50f * side, 1.40f, 0, new JVector(0.14f * side, 0, 0), 0.025f);
                var upperLeg = Bone(new CapsuleShape(0.07f, 0.30f), 0.10f * side, 0.90f, 0, new JVector(0, -0.22f, 0), 0.10f);
                var lowerLeg = Bone(new CapsuleShape(0.06f, 0.32f), 0.10f * side, 0.47f, 0, new JVector(0, -0.22f, 0), 0.06f);
                Ball(upperArm, spine, root + new JVector(0.21f * side, 1.40f, 0), new JVector(side, 0, 0), 85, -45, 45);
                // The elbow axis flips with side so that both arms bend the same way in mirror
                // image under the one-sided limit of 0 to 140 degrees. The knees turn about x,
                // which mirroring leaves unchanged, so they share one axis.
                _ = new HingeJoint(world, upperArm, lowerArm, root + new JVector(0.50f * side, 1.40f, 0), new JVector(0, -side, 0), AngularLimit.FromDegree(0, 140), JointDrive.None);
                Ball(upperLeg, pelvis, root + new JVector(0.10f * side, 0.90f, 0), -JVector.UnitY, 70, -20, 20);
                _ = new HingeJoint(world, upperLeg, lowerLeg, root + new JVector(0.10f * side, 0.47f, 0), JVector.UnitX, AngularLimit.FromDegree(0, 140), JointDrive.None);
            }
        }

        /// <summary>
        /// Joins two bones with a shared point, a limit on swing away from the axis and a limit on
        /// twist about it, angles in degrees. Anchor and axis are in world space and are tied to
        /// the bodies' current poses, so both bones must already be in position.
        /// </summary>
        void Ball(RigidBody child, RigidBody parent, JVector anchor, JVector axis, float cone, float min, float max)
        {
            world.CreateConstraint<BallSocket>(parent, child).Initialize(anchor);
            world.CreateConstraint<ConeLimit>(parent, child).Initialize(axis, AngularLimit.FromDegree(0, cone));
            world.CreateConstraint<TwistAngle>(parent, child).Initialize(axis, axis, AngularLimit.FromDegree(min, max));
        }

        public void Step()
        {
            angle += Dt;
            for (int i = 0; i < bullets.Count; i++)
            {
                float a = angle * 3f + i * 0.37f;
                float r = 4f + i % 6;
                var target = new JVector(MathF.Cos(a) * r, 0.3f + i % 3 * 0.4f, MathF.Sin(a) * r);
                var b = bullets[i];
                var d = target - b.Position;
                // Long jumps are placed, short ones driven, as the engine does with kinematic bodies.
                if (d.LengthSquared() > 25f) { b.Position = target; b.Velocity = JVector.Zero; }
                else b.Velocity = d * (1f / Dt);
            }
            // False keeps the step on the calling thread, as in the engine run it is compared
            // with.
            world.Step(Dt, false);
            var tree = world.DynamicTree;
            for (int i = 0; i < 100; i++)
            {
                float a = i * 0.0628f + angle;
                var origin = new JVector(0, 0.5f + i % 4 * 0.3f, 0);
                var dir = JVector.Normalize(new JVector(MathF.Cos(a), -0.05f, MathF.Sin(a)));
                // The direction has unit length, so lambda is a distance; only hits farther than 5
                // units count. The 100 rays are 0.0628 radians apart, one full turn in all.
                if (tree.RayCast(origin, dir, 50f, rayPre, rayPost, out _, out _, out float lambda)) Hits += lambda > 5f ? 1 : 0;
            }
            var identity = JQuaternion.Identity;
            for (int i = 0; i < 20; i++)
            {
                float a = i * 0.314f;
                var c = new JVector(MathF.Cos(a) * 6, 0.5f, MathF.Sin(a) * 6);
                var sphere = SupportPrimitives.CreateSphere(2f);
                candidates.Clear();
                var sink = new Sink { Items = candidates };
                // The tree compares bounding boxes only, so the candidates include shapes near the
                // corners of the box that the sphere misses; the overlap test below removes them.
                tree.Query(ref sink, new JBoundingBox(c - new JVector(2f), c + new JVector(2f)));
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape s) continue;
                    var sb = s.RigidBody;
                    var sp = sb.Position;
                    var so = sb.Orientation;
                    if (NarrowPhase.Overlap(in sphere, in s, in identity, in so, in c, in sp)) Found++;
                }
            }
            (pairs, pairsPrev) = (pairsPrev, pairs);
            // After the swap this set holds contacts from two steps ago; clearing it keeps its
            // storage for reuse.
            pairs.Clear();
            for (int i = 0; i < bullets.Count; i++)
            {
                var b = bullets[i];
                var ts = b.Shapes[0];
                candidates.Clear();
                var sink = new Sink { Items = candidates };
                tree.Query(ref sink, ts.WorldBoundingBox);
                var bp = b.Position;
                var bo = b.Orientation;
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape o || o.RigidBody == b || ((BodyInfo)o.RigidBody.Tag!).Trigger) continue;
                    var ob = o.RigidBody;
                    var op = ob.Position;
                    var oo = ob.Orientation;
                    if (!NarrowPhase.Overlap(in ts, in o, in bo, in oo, in bp, in op)) continue;
                    // Bullet index in the high 32 bits, shape id in the low 32; the uint cast
                    // keeps the id out of the index half. Bullet 2 with shape 5 gives 2 * 2^32 +
                    // 5.
                    long key = ((long)i << 32) | (uint)o.ShapeId;
                    // Counts a contact only in the step it begins: a bullet inside a prop for five
                    // steps adds one. Bones count separately, as the key names the shape and not
                    // the body.
                    if (pairs.Add(key) && !pairsPrev.Contains(key)) TriggerEnters++;
                }
            }
        }
    }
}
