using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

/// <summary>
/// Fast bodies sliding and striking: a contact whose points drift more than Jitter2 tolerates within one step is gone
/// again by the end of that step, yet the shapes touched and must be heard.
/// </summary>
public class FastContactTests
{
    // A layer of the game's own, as soldiers have; the engine names none above 2.
    const int CharacterLayer = 8;

    /// <summary>
    /// A thrown gun's body (3 kg box, 0.1 x 0.16 x 0.32) just above the floor, flying at 15 units/s at a standing
    /// character: a kinematic capsule on a layer of its own tagged "Character", in its ragdoll's collision group.
    /// </summary>
    static (PhysicsScene s, Rigidbody gun, ContactLog gunLog, ContactLog floorLog, ContactLog characterLog, Collider floor, Collider capsule)
        Throw(CollisionDetectionMode mode, int gunGroup)
    {
        var s = new PhysicsScene(0.02f);
        var floor = s.Floor(size: 60);
        var character = s.Engine.CreateObject("character");
        character.Tag = "Character";
        character.Layer = CharacterLayer;
        character.Transform.Position = new Vector3(0.05f, 0, 3);
        var body = character.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 100;
        body.CollisionGroup = 41;
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        // The character stands still long enough to fall asleep, as soldiers waiting in place do.
        s.StepFor(1.5f);

        var gun = s.DynamicBox("gun", new Vector3(0, 0.1f, 0), new Vector3(0.1f, 0.16f, 0.32f), mass: 3);
        gun.SceneObject.Tag = "Weapon";
        gun.CollisionDetectionMode = mode;
        gun.CollisionGroup = gunGroup;
        gun.Velocity = new Vector3(0, 0, 15);
        return (s, gun, s.Listen<ContactLog>(gun.SceneObject), s.Listen<ContactLog>(floor), s.Listen<ContactLog>(character),
            floor.GetComponent<BoxCollider>()!, capsule);
    }

    /// <summary>The game's step lengths: normal time, slow time (scale 0.08), and either switched to the other mid-flight.</summary>
    public static TheoryData<float, float, CollisionDetectionMode, int> Flights => new()
    {
        { 0.02f, 0.02f, CollisionDetectionMode.Discrete, 0 },
        { 0.0016f, 0.0016f, CollisionDetectionMode.Discrete, 0 },
        { 0.02f, 0.0016f, CollisionDetectionMode.Discrete, 0 },
        { 0.0016f, 0.02f, CollisionDetectionMode.Discrete, 0 },
        { 0.0016f, 0.0016f, CollisionDetectionMode.Continuous, 0 },
        { 0.02f, 0.0016f, CollisionDetectionMode.Continuous, 0 },
        // Dropped by another soldier: it carries that soldier's group, which is not this character's.
        { 0.0016f, 0.02f, CollisionDetectionMode.Discrete, 17 },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_box_thrown_fast_along_the_floor_hears_the_floor_and_the_kinematic_capsule_it_hits(
        float firstStep, float laterStep, CollisionDetectionMode mode, int gunGroup)
    {
        var (s, gun, gunLog, floorLog, characterLog, floor, capsule) = Throw(mode, gunGroup);
        var time = s.Engine.Time;
        void Use(float step)
        {
            time.TimeScale = step < 0.01f ? 0.08f : 1f;
            time.FixedDeltaTime = step;
        }
        Use(firstStep);
        float flown = 0;
        while (flown < 0.1f) { s.Step(); flown += time.FixedDeltaTime; }
        Assert.True(gun.Speed > 12, $"still flying fast when the step length changes: {gun.Velocity}");
        // Landed by now, sliding, well short of the capsule.
        Assert.Equal(new Collider[] { floor }, gunLog.Collisions);
        Assert.Single(floorLog.Collisions);
        Use(laterStep);
        while (flown < 0.4f) { s.Step(); flown += time.FixedDeltaTime; }

        Assert.True(gun.Transform.Position.Z < 2.8f, $"the capsule stopped the gun: {gun.Transform.Position}");
        Assert.Single(gunLog.Collisions, c => c == capsule);
        Assert.Single(characterLog.Collisions);
        Assert.Same(gun.GetComponent<BoxCollider>(), characterLog.Collisions[0]);
        Assert.Empty(gunLog.Triggers);
    }

    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.0016f, false)]
    [InlineData(0.0016f, true)]
    public void A_box_sliding_fast_over_the_floor_reports_it_once_and_again_only_after_leaving_it(float dt, bool workerThreads)
    {
        var s = new PhysicsScene(dt);
        s.Physics.MultiThreaded = workerThreads;
        var floor = s.Floor(size: 200);
        var box = s.DynamicBox("box", new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.2f, 0.4f), mass: 3);
        box.Velocity = new Vector3(0, 0, 20);
        var log = s.Listen<ContactLog>(box.SceneObject);
        s.StepFor(0.6f);
        Assert.True(box.Velocity.Z > 10, $"sliding fast: {box.Velocity}");
        Assert.Single(log.Collisions);
        Assert.Same(floor.GetComponent<BoxCollider>(), log.Collisions[0]);

        // Lifted clear and dropped back while still sliding: a second touch.
        box.Transform.Position += new Vector3(0, 0.5f, 0);
        s.StepFor(0.6f);
        Assert.Equal(2, log.Collisions.Count);
    }
}
