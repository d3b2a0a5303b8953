/*
 * Checks the data that Engine.Render offers for drawing: its lists of meshes, lasers, halos and
 * effects, the screen tint, and the components behind them. Each test builds a fresh headless
 * engine and changes objects or time. Some read the result at once; those on ageing, trails and
 * destruction run frames first, because that is when effects age and trails gather points. Game
 * time and real time are kept apart by setting TimeScale.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class RenderModelTests
{
    [Fact]
    public void Drawables_are_listed_only_while_active_and_enabled()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var world = e.Render;
        var parent = e.CreateObject("parent");
        var a = parent.CreateChild("a");
        var shape = MeshRenderer.Add(a, Shape.Capsule, Rgba.White, Vector3.One);
        var laser = a.AddComponent<LaserLine>();
        var halo = e.CreateObject("b").AddComponent<Halo>();
        Assert.Equal(1, world.Meshes.Count);
        Assert.Equal(1, world.Lasers.Count);
        Assert.Equal(1, world.Halos.Count);
        // Switching off the parent takes the child's mesh and laser off the lists, although the
        // child itself was not touched. The halo sits on a separate object and needs its own
        // switch.
        parent.SetActive(false);
        Assert.Equal(0, world.Meshes.Count);
        Assert.Equal(0, world.Lasers.Count);
        halo.Enabled = false;
        Assert.Equal(0, world.Halos.Count);
        parent.SetActive(true);
        halo.Enabled = true;
        Assert.Same(shape, Assert.Single(world.Meshes.Items));
        Assert.Same(laser, Assert.Single(world.Lasers.Items));
        e.Destroy(parent);
        host.Frame();
        // The child goes with its destroyed parent. The halo's object is not below that parent, so
        // its entry must stay.
        Assert.Equal(0, world.Meshes.Count);
        Assert.Equal(1, world.Halos.Count);
    }

    [Fact]
    public void Removing_from_the_middle_keeps_every_other_member_listed_once()
    {
        var e = new HeadlessHost().Engine;
        var world = e.Render;
        var shapes = Enumerable.Range(0, 5).Select(i => MeshRenderer.Add(e.CreateObject("s" + i), Shape.Box, Rgba.White, Vector3.One)).ToList();
        // Entry 1 leaves by its component and entry 3 by its object, both from the middle of the
        // list, and then 1 comes back. The list must hold s0, s1, s2 and s4 once each.
        shapes[1].Enabled = false;
        shapes[3].SceneObject.SetActive(false);
        shapes[1].Enabled = true;
        // Both sides are sorted by name because the order within the list is not promised; only
        // membership is tested.
        Assert.Equal(shapes.Where(s => s != shapes[3]).OrderBy(s => s.SceneObject.Name), world.Meshes.Items.OrderBy(s => s.SceneObject.Name));
    }

    [Fact]
    public void Laser_points_in_local_space_follow_the_object()
    {
        var e = new HeadlessHost().Engine;
        var o = e.CreateObject("gun");
        o.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about y carries local +z to world +x, so the local point (0, 0, 5) ends
        // at (10 + 5, 0, 0).
        o.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var laser = o.AddComponent<LaserLine>();
        laser.UseWorldSpace = false;
        laser.SetPosition(0, Vector3.Zero);
        laser.SetPosition(1, new Vector3(0, 0, 5));
        laser.GetWorldPoints(out var a, out var b);
        Assert.True(Vector3.Distance(a, new Vector3(10, 0, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(b, new Vector3(15, 0, 0)) < 1e-4f);
        // The switch changes only how the stored points are read: the same (0, 0, 5) now comes
        // back without the object's position or turn.
        laser.UseWorldSpace = true;
        laser.GetWorldPoints(out _, out b);
        Assert.Equal(new Vector3(0, 0, 5), b);
    }

    [Fact]
    public void Effects_age_in_game_time_and_remove_their_object_at_the_end()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var e = host.Engine;
        var fx = Effect.Spawn(e, EffectKind.Explosion, new Vector3(1, 2, 3), Rgba.White, 2f, lifetime: 0.5f);
        e.Time.TimeScale = 0.1f;
        host.Frames(40);
        // 40 frames of 0.1 s at a tenth of the speed are 0.4 game seconds: still burning.
        Assert.False(fx.SceneObject.IsDestroyed);
        Assert.Equal(0.4f, fx.Age, 3);
        // Progress is the age as a share of the lifetime: 0.4 / 0.5 = 0.8.
        Assert.Equal(0.8f, fx.Progress, 3);
        e.Time.TimeScale = 1f;
        // One full-speed frame only brings the age to about 0.5, right on the limit; the second
        // leaves no doubt that the end has passed.
        host.Frames(2);
        Assert.True(fx.SceneObject.IsDestroyed);
        Assert.Equal(0, e.Render.Effects.Count);
    }

    /// <summary>
    /// The explosion has 24 particles at density 1. A density of 0.01 would give 0.24, yet one is
    /// still expected; only zero shows none.
    /// </summary>
    [Theory]
    [InlineData(1f, 24)]
    [InlineData(0.5f, 12)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    public void Effect_particles_follow_the_density(float density, int expected)
    {
        var e = new HeadlessHost().Engine;
        var fx = Effect.Spawn(e, EffectKind.Explosion, Vector3.Zero, Rgba.White);
        Assert.Equal(expected, fx.VisibleParticles(density));
    }

    [Fact]
    public void Particles_fly_outwards_and_debris_falls()
    {
        var host = new HeadlessHost(frameDelta: 0.05f);
        // The samples fall at 0.2 s and 1.2 s, so a lifetime of 2 s keeps the effect alive for
        // both.
        var fx = Effect.Spawn(host.Engine, EffectKind.Debris, Vector3.Zero, Rgba.White, 1f, lifetime: 2f);
        host.Frames(4);
        var early = fx.ParticleOffset(0, out float s0);
        host.Frames(20);
        var late = fx.ParticleOffset(0, out float s1);
        Assert.True(late.Length() > early.Length());
        Assert.True(late.Y < early.Y, "debris should be falling by now");
        Assert.True(s1 < s0);
    }

    [Fact]
    public void A_trail_keeps_recent_points_in_game_time_and_clear_forgets_them()
    {
        var host = new HeadlessHost(frameDelta: 0.01f);
        var e = host.Engine;
        var o = e.CreateObject("bullet");
        var trail = o.AddComponent<Trail>();
        trail.Time = 0.2f;
        for (int i = 0; i < 100; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            host.Frame();
        }
        Assert.InRange(trail.PointCount, 3, Trail.Capacity);
        double now = e.Time.GameSeconds;
        // Index 0 is the newest point and the last index the oldest. The head was recorded in the
        // latest frame, so its age is zero.
        var head = trail.GetPoint(0, now, out float headAge);
        Assert.Equal(new Vector3(99, 0, 0), head);
        Assert.Equal(0f, headAge, 4);
        trail.GetPoint(trail.PointCount - 1, now, out float tailAge);
        Assert.True(tailAge <= 0.2f + 0.02f, $"tail is {tailAge} s old");

        // In slow time the same real time covers a tenth of the game time: the trail keeps ten times as many frames.
        e.Time.TimeScale = 0.1f;
        for (int i = 0; i < 100; i++)
        {
            o.Transform.Position = new Vector3(1000 + i, 0, 0);
            host.Frame();
        }
        trail.GetPoint(trail.PointCount - 1, e.Time.GameSeconds, out tailAge);
        // A hundred frames of 0.001 game seconds make 0.1, less than the 0.2 the trail keeps. A
        // tail older than 0.08 was therefore recorded more than about 80 slow frames ago.
        Assert.True(tailAge > 0.08f, "slow time should keep points for longer real time");

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        o.Transform.Position = new Vector3(-50, 0, 0);
        host.Frame();
        // Reading the oldest point shows that nothing from before Clear is left to join up with
        // the new position.
        Assert.Equal(new Vector3(-50, 0, 0), trail.GetPoint(trail.PointCount - 1, e.Time.GameSeconds, out _));
    }

    [Fact]
    public void Slow_time_tints_the_view_by_how_slow_it_runs_unless_a_tint_is_set()
    {
        var e = new HeadlessHost().Engine;
        var world = e.Render;
        e.Time.TimeScale = 0.08f;
        // Slow time alone gives no tint until TimeScaleTint has been set.
        Assert.Equal(0f, world.CurrentTint().A);
        world.TimeScaleTint = new Rgba(0.3f, 0.5f, 1f, 0.2f);
        e.Time.TimeScale = 1f;
        Assert.Equal(0f, world.CurrentTint().A);
        e.Time.TimeScale = 0.08f;
        // The tint's alpha is scaled by 1 - TimeScale: 0.2 * (1 - 0.08) = 0.184.
        Assert.Equal(0.2f * 0.92f, world.CurrentTint().A, 4);
        world.ScreenTint = new Rgba(1, 0, 0, 0.5f);
        // A set ScreenTint replaces the slow-time tint whole; the two are not mixed, though time
        // is still slow here.
        Assert.Equal(world.ScreenTint, world.CurrentTint());
    }

    [Fact]
    public void A_skinned_mesh_finds_only_listed_parents()
    {
        var e = new HeadlessHost().Engine;
        var hips = e.CreateObject("hips");
        var spine = hips.CreateChild("spine");
        var prop = spine.CreateChild("prop");
        var hand = prop.CreateChild("hand");
        var skin = hips.AddComponent<SkinnedMesh>();
        skin.Bones.AddRange([hips.Transform, spine.Transform, hand.Transform]);
        skin.RootBone = hips.Transform;
        Assert.Same(hips.Transform, skin.ListedParent(spine.Transform));
        // The hand hangs below prop, which is not in Bones. The search stops at the direct parent
        // and gives null; it does not climb on to the listed spine.
        Assert.Null(skin.ListedParent(hand.Transform));
        Assert.Null(skin.ListedParent(hips.Transform));
    }
}
