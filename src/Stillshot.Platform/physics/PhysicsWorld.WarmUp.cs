using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

/// <summary>
/// Jitter2 keeps per-body and per-world sets (a body's contacts and island links, its island's members, the pool of
/// spare islands, the arbiter pool, continuous detection's hit lists) that grow to what play needs and never shrink.
/// Left alone they grow through minutes of play, a few hundred bytes at a time; here they take their size while
/// bodies are made (a scene's build, a pool's fill), through Jitter2's own calls, so play allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Contacts a moving body holds at once before its contact set grows again, and the most a static one is sized for.
    const int WarmContactsPerBody = 16;
    const int MaxWarmContactsPerStatic = 160;
    // Members an island holds before its set grows again: 18 members grow it to 37, a size step of the set.
    const int WarmIslandHelpers = 17;
    // Spare islands left large on top of Jitter2's pool after each warm-up, for islands that split in play.
    const int WarmSpareIslands = 64;
    const int WarmSweepers = 16;
    const int WarmSweepHits = 8;
    const int WarmSleepers = 512;

    /// <summary>Bodies made since the last warm-up; the next step warms them.</summary>
    readonly List<RigidBody> unwarmed = new();
    readonly List<RigidBody> warmHelpers = new();
    readonly List<RigidBody> warmSpares = new();
    readonly List<Constraint> warmLinks = new();
    readonly List<RigidBody> warmParked = new();
    RigidBody? contactStandIn;
    int warmStepsLeft;
    bool splitSearchWarmed;
    /// <summary>Bodies on each side of the largest island split the search buffers are sized for.</summary>
    const int WarmSplitSide = 128;

    /// <summary>
    /// Bytes Jitter2's steps allocated while taking in the contacts of a warm-up made at load (a new scene's first
    /// frame): the sets grow there, in the first step, which comes in play. Statistics count them as load.
    /// </summary>
    public long LoadWarmUpBytes { get; private set; }

    bool warmingForLoad;

    /// <summary>Warms the bodies made so far now, at load, instead of in the next step.</summary>
    internal void WarmUpAtLoad()
    {
        // A warm-up still taking in its contacts is play's; the new bodies wait for the step after it.
        if (warmStepsLeft > 0) return;
        WarmUpNewBodies();
        warmingForLoad = warmStepsLeft > 0;
    }

    /// <summary>
    /// Runs before the world step that follows the making of bodies. Islands and links: every new moving body is
    /// joined to a few dozen shapeless helpers and parted from them again at once (Jitter2
    /// merges and splits islands as it does for touching bodies), and so are spare bodies whose large islands go
    /// back to the pool last. Contacts: each new body gets contacts with one static stand-in (a moving body a few, a
    /// static one as many as its top holds); they have no points, so they push nothing, and Jitter2 adds them in this
    /// step and drops them as separated in the next, when the stand-in goes.
    /// </summary>
    internal void WarmUpNewBodies()
    {
        if (unwarmed.Count == 0 || warmStepsLeft > 0) return;
        // A query near where pooled copies are parked meets most shapes of the world at once (thousands of bullets):
        // its candidate list is sized for all of them while they are made.
        if (candidates.Capacity < shapesById.Count) candidates.Capacity = shapesById.Count + shapesById.Count / 4;
        // A pooled bullet or rocket made its body in play: it touches nothing, so there is nothing to grow.
        if (!AnyMayTouch()) { unwarmed.Clear(); return; }
        for (int i = 0; i < WarmIslandHelpers; i++) warmHelpers.Add(StandIn(MotionType.Dynamic));
        contactStandIn = StandIn(MotionType.Static);
        var (firstId, _) = Jitter2.World.RequestId(MaxWarmContactsPerStatic);
        for (int i = 0; i < unwarmed.Count; i++)
        {
            var b = unwarmed[i];
            // A body of triggers alone (a bullet) never touches anything, nor does a trigger zone's.
            if (!b.IsValid || !MayTouch(b)) continue;
            if (b.MotionType != MotionType.Static) GrowIsland(b);
            int contacts = ContactsToWarm(b);
            for (int k = 0; k < contacts; k++)
                world.GetOrCreateArbiter(firstId + (ulong)k, b.RigidBodyId, contactStandIn, b, out _);
            if (IsParked(b)) warmParked.Add(b);
        }
        // New bodies took islands from the pool, and a reload gave back small ones: large ones go on top again.
        int spares = splitSearchWarmed ? WarmSpareIslands / 2 : WarmSpareIslands;
        unwarmed.Clear();
        if (!splitSearchWarmed) WarmUpSplitSearch();
        splitSearchWarmed = true;
        for (int i = 0; i < spares; i++)
        {
            var spare = StandIn(MotionType.Dynamic);
            GrowIsland(spare);
            warmSpares.Add(spare);
        }
        // Helpers first, spares last: Jitter2 takes spare islands from the top of its pool.
        for (int i = 0; i < warmHelpers.Count; i++) world.Remove(warmHelpers[i]);
        for (int i = 0; i < warmSpares.Count; i++) world.Remove(warmSpares[i]);
        warmHelpers.Clear();
        warmSpares.Clear();
        warmStepsLeft = 2;
    }

    /// <summary>
    /// A moving body touches a few things at once; a static one (a floor) holds everything lying on it: as many
    /// contacts as objects of a square unit fit on its top, within limits.
    /// </summary>
    static int ContactsToWarm(RigidBody b)
    {
        if (b.MotionType != MotionType.Static || b.Shapes.Count == 0) return WarmContactsPerBody;
        var box = b.Shapes[0].WorldBoundingBox;
        float top = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        return (int)Math.Clamp(top, WarmContactsPerBody, MaxWarmContactsPerStatic);
    }

    bool AnyMayTouch()
    {
        for (int i = 0; i < unwarmed.Count; i++) if (unwarmed[i].IsValid && MayTouch(unwarmed[i])) return true;
        return false;
    }

    static bool IsParked(RigidBody b) => b.Tag is Rigidbody { Body: null };

    static bool MayTouch(RigidBody b) => b.Tag switch
    {
        Rigidbody rb => !rb.TriggersOnly,
        Collider c => !c.IsTrigger,
        _ => true,
    };

    RigidBody StandIn(MotionType type)
    {
        var b = world.CreateRigidBody();
        b.AffectedByGravity = false;
        b.MotionType = type;
        return b;
    }

    /// <summary>Joins the helpers to the body's island and parts them again; the island and the body's links keep the size.</summary>
    void GrowIsland(RigidBody b)
    {
        // The helper comes first: when two lone bodies join, Jitter2 keeps the second one's island.
        for (int i = 0; i < warmHelpers.Count; i++) warmLinks.Add(world.CreateConstraint<BallSocket>(warmHelpers[i], b));
        for (int i = 0; i < warmLinks.Count; i++) world.Remove(warmLinks[i]);
        warmLinks.Clear();
    }

    /// <summary>
    /// Jitter2 searches both halves of an island that may have split with buffers of the calling thread, grown to
    /// the largest search so far: two stars of helpers joined at their hubs and parted there size them once.
    /// </summary>
    void WarmUpSplitSearch()
    {
        var made = new List<RigidBody>();
        var left = StandIn(MotionType.Dynamic);
        var right = StandIn(MotionType.Dynamic);
        made.Add(left);
        made.Add(right);
        for (int i = 0; i < WarmSplitSide; i++)
        {
            foreach (var hub in (ReadOnlySpan<RigidBody>)[left, right])
            {
                var leaf = StandIn(MotionType.Dynamic);
                made.Add(leaf);
                world.CreateConstraint<BallSocket>(leaf, hub);
            }
        }
        world.Remove(world.CreateConstraint<BallSocket>(left, right));
        foreach (var b in made) world.Remove(b);
    }

    /// <summary>After each world step: the contact stand-in goes once Jitter2 has added and dropped its contacts.</summary>
    void FinishWarmUp()
    {
        if (warmStepsLeft == 0 || --warmStepsLeft > 0) return;
        warmingForLoad = false;
        if (contactStandIn != null) world.Remove(contactStandIn);
        contactStandIn = null;
        // Joining and parting woke them; parked bodies go back to sleep.
        for (int i = 0; i < warmParked.Count; i++)
            if (warmParked[i].IsValid && IsParked(warmParked[i])) warmParked[i].SetActivationState(false);
        warmParked.Clear();
    }

    /// <summary>
    /// Two steps of the new, empty world. Continuous detection keeps a hit list per fast shape of a step: fast small
    /// spheres far below any map, each with a ring of targets just ahead, fill them in the first. Jitter2 lists the
    /// islands falling asleep in a step: lone bodies told to sleep all go at once in the second (a pooled gun's
    /// bullets park together, each an island of its own). Then they all go.
    /// </summary>
    void WarmUpEmptyWorld()
    {
        var made = new List<RigidBody>();
        for (int i = 0; i < WarmSleepers; i++)
        {
            var sleeper = world.CreateRigidBody();
            sleeper.AffectedByGravity = false;
            sleeper.SetActivationState(false);
            made.Add(sleeper);
        }
        for (int i = 0; i < WarmSweepers; i++)
        {
            var at = new JVector(0f, -10000f, i * 10f);
            var sweeper = world.CreateRigidBody();
            sweeper.AffectedByGravity = false;
            sweeper.Position = at;
            sweeper.Velocity = new JVector(200f, 0f, 0f);
            sweeper.EnableCcd = true;
            sweeper.AddShape(new SphereShape(0.1f));
            made.Add(sweeper);
            for (int k = 0; k < WarmSweepHits; k++)
            {
                float a = k * MathF.Tau / WarmSweepHits;
                var target = world.CreateRigidBody();
                target.AddShape(new SphereShape(0.1f));
                target.MotionType = MotionType.Static;
                target.Position = at + new JVector(0.3f, 0.05f * MathF.Cos(a), 0.05f * MathF.Sin(a));
                made.Add(target);
            }
        }
        world.Step(0.01f, false);
        world.Step(0.01f, false);
        foreach (var b in made) world.Remove(b);
    }
}
