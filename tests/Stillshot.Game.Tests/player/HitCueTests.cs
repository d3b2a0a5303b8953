/*
 * Checks the screen cues of a match: damage flashes, the hit marker, the camera kick, arrows to
 * unseen soldiers and the pick-up button. `Playing` starts a match, then each test causes an
 * event, steps a frame or more and reads the result from `Render.Cues` or the scene. Directions
 * are in screen space with Y growing downward, so a positive Y points to the bottom edge.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class HitCueTests
{
    /// <summary>
    /// The run is created unstarted because the settings must be written before `Start`. The caller
    /// owns the result and has to dispose it.
    /// </summary>
    static GameRun Playing()
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        run.Host.Frames(2);
        run.StartMatch();
        run.Host.Frames(5);
        return run;
    }

    /// <summary>
    /// Drops the depth, so it gives a usable direction only for points in front of the camera.
    /// </summary>
    static Vector2 OnScreen(Camera cam, Vector3 p)
    {
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_hit_on_the_hero_flashes_the_edge_toward_the_shooter_stronger_for_more_damage()
    {
        using var run = Playing();
        // The hits add up to 3 x 40 + 10 = 130 damage, and a death on the way would end the test
        // early.
        run.Controller.LiveForEver = true;
        var cues = run.Engine.Render.Cues;
        var cam = run.Controller.PlayCam!;
        var hero = run.HeroBody.Transform.Position;
        var status = run.HeroBody.GetComponent<StatusChecker>()!;

        foreach (var offset in new[] { new Vector3(12, 0, 0), new Vector3(-12, 0, 0), new Vector3(0, 0, 12) })
        {
            var shooter = hero + offset;
            status.HealthPlayer(40, shooter);
            run.Host.Frame();
            // The expected direction is computed from the projected points of hero and shooter, so
            // it holds for any camera angle. The limit of 0.95 allows about 18 degrees.
            var want = Vector2.Normalize(OnScreen(cam, shooter) - OnScreen(cam, hero));
            var newest = Newest(cues);
            Assert.True(Vector2.Dot(want, newest.Direction) > 0.95f, $"flash points {newest.Direction}, shooter lies {want}");
            Assert.Equal(1f, newest.Strength, 3);
        }

        // Behind the camera: toward the bottom of the screen, not mirrored to the top.
        var behind = cam.Transform.Position - new Vector3(cam.Transform.Forward.X, 0, cam.Transform.Forward.Z) * 20f;
        // Puts the shooter level with the hero, so only its place behind the camera matters.
        behind.Y = hero.Y;
        status.HealthPlayer(10, behind);
        run.Host.Frame();
        var last = Newest(cues);
        Assert.True(last.Direction.Y > 0.8f, $"flash toward a shooter behind the camera points {last.Direction}");
        Assert.True(last.Strength < 0.5f);
    }

    /// <summary>
    /// Older flashes may still be fading, so the youngest live one is taken; on equal age the later
    /// entry wins. There must be at least one entry.
    /// </summary>
    static ScreenCues.Flash Newest(ScreenCues cues)
    {
        var best = cues.Flashes[0];
        foreach (var f in cues.Flashes) if (f.Strength > 0 && f.Age <= best.Age) best = f;
        return best;
    }

    [Fact]
    public void The_heros_shot_landing_on_a_soldier_shows_the_marker_and_each_shot_kicks_the_camera()
    {
        using var run = Playing();
        var cues = run.Engine.Render.Cues;
        Assert.Equal(0f, cues.HitMarker(out _));
        run.HeroBody.GetComponent<StatusChecker>()!.LandedHit(25);
        run.Host.Frame();
        Assert.True(cues.HitMarker(out _) > 0.5f);

        // The landed hit above must not have moved the camera; only the shot that follows may.
        Assert.Equal(0f, cues.KickOffset);
        run.Controller.FireWeapon(false);
        run.Host.Frames(2);
        Assert.True(cues.KickOffset > 0f);
    }

    [Fact]
    public void A_living_soldier_behind_the_camera_gets_an_arrow_at_the_bottom_edge_and_none_once_in_view_or_dead()
    {
        using var run = Playing();
        var cues = run.Engine.Render.Cues;
        // The match start lifts the map's parts to the top of the scene; the awake machine is the one in play.
        var spawner = run.Engine.Scenes.ActiveScene.RootObjects
            .Single(o => o.Name == "RespawnMachine" && o.ActiveInHierarchy).GetComponent<GameMainManager>()!;
        // The spawner is stopped and its pool emptied so that no other soldier can add an arrow to
        // the counts.
        spawner.Enabled = false;
        foreach (var o in spawner.Pool) o.SetActive(false);
        run.Host.Frame();
        Assert.Equal(0, cues.Arrows.Length);

        var cam = run.Controller.PlayCam!;
        var soldier = spawner.Pool[0];
        // The camera looks down at a slant, so its forward is flattened and normalised to make 15
        // units a true distance along the ground.
        var flatBack = -Vector3.Normalize(new Vector3(cam.Transform.Forward.X, 0, cam.Transform.Forward.Z));
        var behind = new Vector3(cam.Transform.Position.X, 0, cam.Transform.Position.Z) + flatBack * 15f;
        soldier.SetActive(true);
        var agent = soldier.GetComponent<NavAgent>()!;
        agent.Warp(behind);
        run.Host.Frame();
        Assert.Equal(1, cues.Arrows.Length);
        Assert.True(cues.Arrows[0].Direction.Y > 0.8f, $"arrow points {cues.Arrows[0].Direction}");

        agent.Warp(run.HeroBody.Transform.Position + new Vector3(1, 0, 0));
        run.Host.Frame();
        Assert.Equal(0, cues.Arrows.Length);

        // The soldier goes back to where it had an arrow before it is killed, so only its death
        // can explain the missing arrow.
        agent.Warp(behind);
        soldier.GetComponent<AIShooter>()!.HealthAI(10000, false);
        run.Host.Frame();
        Assert.Equal(0, cues.Arrows.Length);
    }

    [Fact]
    public void Pick_up_shows_only_while_a_loose_gun_lies_in_reach()
    {
        using var run = Playing();
        var button = run.Engine.Scenes.ActiveScene.Find(ButtonNames.PickUpButton)!;
        var hero = run.HeroBody.Transform;
        Assert.False(button.ActiveInHierarchy);

        var gun = run.Engine.Instantiate(GunTemplates.Rifle, hero.Position + new Vector3(1, 0.2f, 0), Quaternion.Identity).GetComponent<GunScript>()!;
        run.Host.Frame();
        gun.DropWeapon();
        run.Host.Frames(2);
        Assert.True(button.ActiveInHierarchy);

        gun.Transform.Position = hero.Position + new Vector3(12, 0.2f, 0);
        run.Host.Frames(2);
        Assert.False(button.ActiveInHierarchy);

        // The gun returns to reach and the button shows again before the kill; otherwise distance
        // could be what hides it.
        gun.Transform.Position = hero.Position + new Vector3(0.8f, 0.2f, 0);
        run.Host.Frames(2);
        Assert.True(button.ActiveInHierarchy);
        run.KillHero();
        run.Host.Frames(2);
        Assert.False(button.ActiveInHierarchy);
    }
}
