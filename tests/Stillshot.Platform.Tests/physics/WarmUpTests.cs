using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

/// <summary>
/// Bodies made at load get Jitter2's contact and island bookkeeping sized in the steps right after: their first
/// meetings in play allocate nothing, and the warm-up itself leaves nothing behind and touches nothing.
/// </summary>
public sealed class WarmUpTests
{
    /// <summary>A column that topples onto the floor and a row dropped beside it: new contacts, merged and split islands.</summary>
    static PhysicsScene Pile()
    {
        var s = new PhysicsScene();
        s.Floor();
        for (int i = 0; i < 12; i++) s.DynamicBox("column" + i, new Vector3(0.2f * (i % 2), 1f + 1.2f * i, 0));
        for (int i = 0; i < 8; i++) s.DynamicBox("row" + i, new Vector3(3f + 1.5f * i, 2f + 0.5f * i, 1f));
        return s;
    }

    [Fact]
    public void Bodies_made_at_load_meet_in_play_without_allocating()
    {
        // The same scene once before, so first calls of the code paths are not counted.
        Pile().StepFor(4f);
        var s = Pile();
        s.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.StepFor(4f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Warm_up_leaves_no_stand_in_pushes_nothing_and_parked_bodies_sleep_again()
    {
        var s = new PhysicsScene();
        var hovering = s.DynamicBox("hovering", new Vector3(0, 5, 0));
        hovering.UseGravity = false;
        var log = s.Listen<ContactLog>(hovering.SceneObject);
        var parked = s.DynamicBox("parked", new Vector3(10, 5, 0));
        parked.SceneObject.SetActive(false);
        var jitter = s.Physics.JitterWorld;
        int bodies = jitter.RigidBodies.Count;

        // Two steps carry the warm-up; a sleeping island is put to sleep two steps after its last wake-up.
        s.Step(5);

        Assert.Equal(bodies, jitter.RigidBodies.Count);
        Assert.Equal(new Vector3(0, 5, 0), hovering.Transform.Position);
        Assert.Empty(log.Collisions);
        Assert.Empty(log.Triggers);
        Assert.False(parked.ParkedBody!.IsActive);
    }

    [Fact]
    public void A_body_of_triggers_made_in_play_costs_no_warm_up()
    {
        var s = Pile();
        s.StepFor(1f);
        // A second one first, so first calls of the code paths are not counted.
        s.KinematicSphere("first shot", new Vector3(0, 8, 5), 0.1f, trigger: true).TriggersOnly = true;
        s.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.KinematicSphere("shot", new Vector3(0, 8, 6), 0.1f, trigger: true).TriggersOnly = true;
        s.Step(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Making the object and its body costs a few KB; a warm-up's helpers and spare islands cost about 95 KB.
        Assert.True(bytes < 16_000, $"{bytes} B");
    }

    [Fact]
    public void A_query_that_meets_a_thousand_shapes_made_at_load_allocates_nothing()
    {
        static PhysicsScene Heap(int count)
        {
            var s = new PhysicsScene();
            // Many small shapes in one place, as a crowd's guns and bullets can be.
            for (int i = 0; i < count; i++) s.StaticBox("piece" + i, new Vector3(0.01f * (i % 7), 5, 0.01f * (i % 5)), new Vector3(0.1f, 0.1f, 0.1f));
            s.Step(3);
            return s;
        }
        var results = new List<Collider>(2048);
        // A small scene first, so first calls of the code path are not counted.
        Heap(4).Physics.OverlapSphere(new Vector3(0, 5, 0), 2f, results);
        var s = Heap(1200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Physics.OverlapSphere(new Vector3(0, 5, 0), 2f, results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
