/*
 * Covers the rule that game time runs at full speed while the hero walks and crawls while it
 * stands, together with what follows from it: the physics step, sounds, view tint and bullet
 * trails. Most tests start from Ready, which returns a settled scene already in slow time, then
 * feed an axis or a virtual stick and run frames. Others check the movement itself: facing, run
 * clip, floor contact and the camera.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Player;

public class TimeControlTests
{
    /// <summary>
    /// Settles the scene before returning, so callers begin after the start-up frames that the
    /// first test looks at.
    /// </summary>
    static PlayFixture Ready(Template? gun = null, bool mobile = false)
    {
        var f = new PlayFixture();
        f.Player(gun ?? GunTemplates.Rifle, new Vector3(0, 0, 0), mobile: mobile);
        f.Settle();
        return f;
    }

    [Fact]
    public void Standing_still_slows_time_to_008_with_a_fixed_step_of_00016_and_the_rig_pitch_follows()
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol);
        f.Host.Frame();
        Assert.Equal(0.1f, f.Engine.Time.FixedDeltaTime);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        // Slow time sets in only after the first physics step, so the test waits for one and gives
        // the controller a further frame to react.
        f.Host.RunUntil(() => f.Engine.Time.PhysicsStepCount >= 1);
        f.Host.Frame();
        Assert.Equal(0.08f, f.Engine.Time.TimeScale);
        // The step shrinks with the time scale: 0.02 x 0.08 = 0.0016.
        Assert.Equal(0.0016f, f.Engine.Time.FixedDeltaTime, 6);
        Assert.Equal(0.08f, c.RigAudio!.Pitch);
        Assert.True(c.HeroAudio!.IsPlaying);
        double t0 = f.Engine.Time.RealSeconds;
        // One real second holds 0.08 game seconds, and 0.08 / 0.0016 = 50 steps; the range allows
        // two either way for where the window begins.
        long s0 = f.Engine.Time.PhysicsStepCount;
        f.Host.RunFor(1);
        // Slow steps keep physics at 50 a second of real time.
        Assert.InRange(f.Engine.Time.PhysicsStepCount - s0, 48, 52);
        _ = t0;
    }

    [Fact]
    public void Moving_brings_normal_speed_and_stops_the_slow_time_sound()
    {
        var f = Ready();
        var c = f.Controller!;
        f.Engine.Input.SetAxis(ButtonNames.Vertical, 1);
        f.Host.Frames(4);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(0.02f, f.Engine.Time.FixedDeltaTime);
        Assert.Equal(1f, c.RigAudio!.Pitch);
        Assert.False(c.HeroAudio!.IsPlaying);
    }

    [Fact]
    public void A_stick_value_below_the_dead_zone_still_moves_the_hero_while_time_stays_slow()
    {
        var f = Ready(mobile: true);
        var c = f.Controller!;
        var start = f.Hero!.Transform.Position;
        var facing = f.Hero.Transform.Rotation;
        var stick = new VirtualJoystick(ButtonNames.Horizontal, ButtonNames.Vertical, 60);
        f.Engine.Input.AddStick(stick);
        stick.TouchDown(Vector2.Zero);
        // A drag of 3 on a stick of 60 gives 3 / 60 = 0.05.
        stick.Drag(new Vector2(3, 0));
        Assert.Equal(0.05f, stick.Axis.X, 4);
        f.Host.RunFor(1);
        Assert.Equal(0.08f, f.Engine.Time.TimeScale);
        // About 50 slow steps of 0.0016 s at 4 units/s x 0.05, toward -x.
        float moved = start.X - f.Hero.Transform.Position.X;
        // The expected way is 50 x 0.0016 x 4 x 0.05 = 0.016 units, and the check accepts half to
        // twice that, 0.008 to 0.032.
        Assert.InRange(moved, 0.5f * 50 * 0.0016f * 4 * 0.05f, 2f * 50 * 0.0016f * 4 * 0.05f);
        // Below the dead zone the hero only slides: it neither turns nor leaves the idle clip.
        Assert.Equal(facing, f.Hero.Transform.Rotation);
        Assert.True(c.Animation!.IsPlaying(WeaponPoses.RifleIdle.Name));
    }

    [Fact]
    public void Walking_turns_the_hero_along_its_way_and_plays_the_run_clip()
    {
        var f = Ready(mobile: true);
        var c = f.Controller!;
        var stick = new VirtualJoystick(ButtonNames.Horizontal, ButtonNames.Vertical, 60);
        f.Engine.Input.AddStick(stick);
        stick.TouchDown(Vector2.Zero);
        // A full push up the stick leads toward -z, which is why both facing and position are
        // expected to be negative.
        stick.Drag(new Vector2(0, 60));
        f.Host.Frames(10);
        Assert.True(f.Hero!.Transform.Forward.Z < -0.99f);
        Assert.True(f.Hero.Transform.Position.Z < -0.05f);
        Assert.True(c.Animation!.IsPlaying(WeaponPoses.RifleRun.Name));
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_hero_stays_on_the_floor_while_it_walks_and_stands()
    {
        var f = Ready();
        f.Engine.Input.SetAxis(ButtonNames.Vertical, -1);
        f.Host.RunFor(1.5);
        f.Engine.Input.SetAxis(ButtonNames.Vertical, 0);
        f.Host.RunFor(1.5);
        Assert.InRange(f.Hero!.Transform.Position.Y, -0.25f, 0.25f);
        // Shows that the hero really walked; a hero that never moved would pass the height check
        // too.
        Assert.True(f.Hero.Transform.Position.Z > 3f);
    }

    [Fact]
    public void The_camera_pivot_follows_the_hero_and_the_camera_looks_at_it()
    {
        var f = Ready();
        var c = f.Controller!;
        f.Engine.Input.SetAxis(ButtonNames.Horizontal, -1);
        f.Host.RunFor(0.5);
        var hero = f.Hero!.Transform.Position;
        // Allows 0.2 of lag around a point one unit above the hero's position.
        Assert.True(Vector3.Distance(c.Centerpoint!.Position, hero + new Vector3(0, 1, 0)) < 0.2f);
        var toPivot = Vector3.Normalize(c.Centerpoint.Position - c.PLayerCam!.Position);
        // A dot product above 0.99 means the camera looks within about 8 degrees of the pivot.
        Assert.True(Vector3.Dot(toPivot, c.PLayerCam.Forward) > 0.99f);
    }

    [Fact]
    public void Slow_time_tints_the_view_and_stretches_bullet_trails()
    {
        var f = Ready(GunTemplates.Pistol);
        var tint = f.Engine.Render.CurrentTint();
        Assert.True(tint.A > 0.1f);
        // The shot brings time back to normal speed for a moment, so the trail can be read at its
        // normal length before time slows again.
        f.Controller!.FireWeapon(false);
        f.Host.Frames(2);
        var trail = PlayFixture.FirstInFlight(f.Controller.GunScript!)!.GetComponent<Trail>()!;
        float normal = trail.Time;
        f.Host.RunUntil(() => f.Engine.Time.TimeScale < 0.1f, 5);
        // One more frame lets the trail take up the slow scale; the same trail is read both times,
        // so no absolute length is needed.
        f.Host.Frame();
        Assert.True(trail.Time > 2 * normal);
    }
}
