/*
 * Checks that pathfinding, walking and clip animation together allocate no managed memory once
 * warmed up. It bakes a walled floor, gives eight agents an animated body each, and moves their
 * destinations every frame so that planning never settles. The first 200 frames fill caches and
 * buffers, and only later frames are measured.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class NavAllocationTests
{
    [Fact]
    public void Six_hundred_frames_of_eight_walking_animated_agents_allocate_nothing_after_warm_up()
    {
        var host = NavFixture.Host();
        var e = host.Engine;
        NavFixture.Floor(e, 40);
        for (int i = 0; i < 6; i++)
            NavFixture.Box(e, "wall" + i, new Vector3(-12 + i * 5, 1, (i % 2 == 0 ? 4 : -4)), new Vector3(1, 2, 14), yawDegrees: i * 15);
        // Baked after the floor and walls are placed, so that paths have to go round them.
        e.Navigation.Bake();
        var run = new AnimationClip("Run", 0.6f, ClipWrapMode.Loop)
            .Add(new SwingTrack("LegL", Vector3.UnitX, 35, 0.6f))
            .Add(new SwingTrack("LegR", Vector3.UnitX, 35, 0.6f, phase: 0.5f))
            .Add(new KeyframeTrack("Torso").Key(0, Vector3.Zero).Key(0.3f, new Vector3(5, 0, 0)).Key(0.6f, Vector3.Zero));
        var agents = new NavAgent[8];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = NavFixture.Agent(e, new Vector3(-16 + i * 4, 0, -16), speed: 5);
            agents[i].RepathInterval = 3;
            var body = agents[i].SceneObject;
            body.CreateChild("LegL");
            body.CreateChild("LegR");
            body.CreateChild("Torso");
            var player = body.AddComponent<ClipPlayer>();
            player.AddClip(run, "Run");
            player.Play("Run");
        }

        void Step(int frame)
        {
            for (int i = 0; i < agents.Length; i++)
            {
                // Agents are 0.8 radians apart on the curve, so their goals differ and shift each
                // frame.
                float a = frame * 0.01f + i * 0.8f;
                agents[i].Destination = new Vector3(15 * MathF.Cos(a), 0, 15 * MathF.Sin(a * 1.3f));
            }
            host.Frame();
        }

        for (int f = 0; f < 200; f++) Step(f);
        long plansBefore = e.Navigation.PathsPlanned;
        // The counter lives outside the measured lambda, so running it again continues the motion
        // instead of jumping back to frame 200.
        int frame = 200;
        Assert.Equal(0, AllocationWindow.Least(() => { for (int end = frame + 600; frame < end; frame++) Step(frame); }));
        // Guards against an empty pass: idle agents would allocate nothing either.
        Assert.True(e.Navigation.PathsPlanned - plansBefore > 600, "the agents should have planned throughout");
        foreach (var a in agents) Assert.True(a.SceneObject.GetComponent<ClipPlayer>()!.IsPlaying("Run"));
    }
}
