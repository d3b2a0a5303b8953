/*
 * Checks loose props that stay frozen until somebody touches them, the sounds of props and blasts,
 * and how the arenas are stocked with throwables. Most tests build a world without a player, put a
 * carton in it with Carton and bring up a capsule from Body whose tag decides who is touching.
 * They then run frames and read IsWoken together with the body's IsKinematic, which are opposites:
 * a woken prop is moved by physics, a frozen one is not. The arena test instead builds a whole
 * game run and inspects its maps.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Weapons;

public class PropTests
{
    /// <summary>A kinematic capsule whose root carries <paramref name="tag"/>, standing at <paramref name="at"/>.</summary>
    static SceneObject Body(Engine engine, string tag, Vector3 at)
    {
        var o = engine.CreateObject("Toucher");
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        // The centre lies at half the height, 0.9, so the capsule stands with its foot at the
        // given position.
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        return o;
    }

    static (RigidBehavior Prop, Rigidbody Body) Carton(Engine engine, Vector3 at)
    {
        var o = engine.Instantiate(PropTemplates.Carton, at, Quaternion.Identity);
        return (o.GetComponent<RigidBehavior>()!, o.GetComponent<Rigidbody>()!);
    }

    [Fact]
    public void A_prop_stays_frozen_in_the_air_until_the_player_touches_it_then_falls_and_freezes_again_at_rest()
    {
        var f = new EnemyFixture(withPlayer: false);
        var (prop, body) = Carton(f.Engine, new Vector3(0, 1.5f, 0));
        var start = prop.Transform.Position;
        // Left hanging at 1.5 for 100 frames, so a prop that was subject to gravity would have
        // dropped visibly.
        f.Frames(100);
        Assert.True(body.IsKinematic);
        Assert.Equal(start, prop.Transform.Position);

        // Close enough to reach the prop's trigger, not its box.
        Body(f.Engine, GameTags.Player, new Vector3(0.7f, 0, 0));
        Assert.True(f.Host.RunUntil(() => prop.IsWoken, 1));
        double touched = f.Engine.Time.GameSeconds;
        Assert.False(body.IsKinematic);
        // In 60 frames the carton falls from 1.5 to below 0.4 and must still be awake, which shows
        // that it does not freeze in mid-air.
        f.Frames(60);
        Assert.True(prop.Transform.Position.Y < 0.4f, $"prop at {prop.Transform.Position}");
        Assert.True(prop.IsWoken);

        Assert.True(f.Host.RunUntil(() => !prop.IsWoken, 10));
        // A woken prop stays awake for at least 3 s of game time even if it lands sooner; the 1e-3
        // absorbs rounding.
        Assert.True(f.Engine.Time.GameSeconds - touched >= 3 - 1e-3);
        Assert.True(body.IsKinematic);
        // 0.275 is the height at which the carton rests on the floor, compared to one decimal.
        Assert.Equal(0.275f, prop.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(GameTags.Player, true)]
    [InlineData(GameTags.Character, true)]
    [InlineData(GameTags.Enemy, true)]
    [InlineData(GameTags.Tank, true)]
    [InlineData(GameTags.Ammo, false)]
    [InlineData(GameTags.Throwable, false)]
    [InlineData("Untagged", false)]
    public void Only_the_player_soldiers_and_tanks_wake_a_prop(string tag, bool wakes)
    {
        var f = new EnemyFixture(withPlayer: false);
        var (prop, body) = Carton(f.Engine, new Vector3(0, 0.275f, 0));
        f.Frames(5);
        // Starts 3 away and is moved in two frames later, so the touch begins while the prop is
        // already running. At 0.7 the capsule's near side is at 0.7 - 0.35 = 0.35, just outside
        // the carton's box.
        var toucher = Body(f.Engine, tag, new Vector3(3, 0, 0));
        f.Frames(2);
        toucher.Transform.Position = new Vector3(0.7f, 0, 0);
        f.Frames(5);
        Assert.Equal(wakes, prop.IsWoken);
        Assert.Equal(!wakes, body.IsKinematic);
    }

    [Fact]
    public void An_explosion_never_moves_a_frozen_prop_but_throws_a_woken_one()
    {
        var f = new EnemyFixture(withPlayer: false);
        // The cartons stand 1.5 to either side of the barrel, so the blast meets both at the same
        // distance and being awake is what sets them apart.
        var (frozen, _) = Carton(f.Engine, new Vector3(-1.5f, 0.275f, 0));
        var (woken, _) = Carton(f.Engine, new Vector3(1.5f, 0.275f, 0));
        var barrel = f.Engine.Instantiate(PropTemplates.Barrel, new Vector3(0, 0.55f, 0), Quaternion.Identity).GetComponent<Throwable>()!;
        Body(f.Engine, GameTags.Player, new Vector3(2.2f, 0, 2));
        f.Frames(5);
        var toucher = Body(f.Engine, GameTags.Player, new Vector3(2.2f, 0, 0));
        Assert.True(f.Host.RunUntil(() => woken.IsWoken, 1));
        // Moved well away so that it does not stand in the woken carton's path when the barrel
        // goes off.
        toucher.Transform.Position = new Vector3(20, 0, 20);
        f.Frames(2);
        // Read right before the blast, because the woken carton may have shifted since it was
        // touched. The blast also comes well within the 3 s for which it stays awake.
        var frozenAt = frozen.Transform.Position;
        var wokenAt = woken.Transform.Position;
        barrel.ExplodeTrigger();
        f.Frames(20);
        Assert.Equal(frozenAt, frozen.Transform.Position);
        Assert.True(Vector3.Distance(wokenAt, woken.Transform.Position) > 1f, $"woken prop at {woken.Transform.Position}");
    }

    [Fact]
    public void Prop_and_throwable_sounds_follow_the_time_scale()
    {
        var f = new EnemyFixture(withPlayer: false);
        var cone = f.Engine.Instantiate(PropTemplates.Cone, new Vector3(0, 0.35f, 0), Quaternion.Identity);
        var crate = f.Engine.Instantiate(PropTemplates.Crate, new Vector3(3, 0.35f, 0), Quaternion.Identity);
        var hum = cone.GetComponent<AudioSource>()!;
        // A looping clip keeps the source playing through the scale changes; the crate's source is
        // not started here, yet its pitch must follow too.
        hum.Clip = AudioClip.Silence("hum", 1f);
        hum.Loop = true;
        hum.Play();
        var knock = crate.GetComponent<AudioSource>()!;
        f.Frames(2);
        foreach (float scale in new[] { 0.08f, 1f, 0.5f })
        {
            f.Engine.Time.TimeScale = scale;
            // The physics step shrinks with the time scale, for example 0.02 * 0.08 = 0.0016.
            f.Engine.Time.FixedDeltaTime = 0.02f * scale;
            Assert.True(f.Host.RunUntil(() => hum.Pitch == scale && knock.Pitch == scale, 2));
            Assert.True(hum.IsPlaying);
        }
        Assert.Equal(1f, knock.SpatialBlend);

        // The boom of a blast set off in slow time plays slowed from its start and follows time back up.
        f.Engine.Time.TimeScale = 0.08f;
        var blast = f.Engine.Instantiate(PropEffects.BarrelBlast, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        // Checked with no frame run since the blast was made, so the pitch must be set while it is
        // being created.
        Assert.Equal(0.08f, blast.Pitch);
        Assert.True(blast.IsPlaying);
        f.Engine.Time.TimeScale = 1f;
        f.Engine.Time.FixedDeltaTime = 0.02f;
        Assert.True(f.Host.RunUntil(() => blast.Pitch == 1f, 1));
    }

    [Fact]
    public void Every_arena_offers_each_kind_of_prop_and_keeps_barrels_out_of_blast_range_of_the_hero_start()
    {
        using var run = new GameRun();
        var maps = run.Setup.Maps;
        Assert.Equal(ContentData.Maps.Length, maps.Length);
        foreach (var map in maps)
        {
            var start = map.GetComponent<MapDetails>()!.RespawnLocation!.Transform.Position;
            var kinds = new HashSet<ThrowableType>();
            int barrels = 0;
            // Inactive objects are included, so props of a map that is switched off are counted as
            // well.
            foreach (var th in map.GetComponentsInChildren<Throwable>(includeInactive: true))
            {
                kinds.Add(th.Type);
                Assert.Equal(GameTags.Throwable, th.SceneObject.Tag);
                if (th.Type != ThrowableType.explosive) continue;
                barrels++;
                // Distance is measured from the barrel's own Range plus a margin of 1.5, so
                // raising a barrel's Range can make this fail without the arena having changed.
                Assert.True(Vector3.Distance(th.Transform.Position, start) > th.Range + 1.5f, $"{th.SceneObject.Name} near the start");
            }
            Assert.Contains(ThrowableType.blockable, kinds);
            Assert.Contains(ThrowableType.sharpobject, kinds);
            Assert.Contains(ThrowableType.Wall, kinds);
            Assert.True(barrels >= 5);
            Assert.True(map.GetComponentsInChildren<RigidBehavior>(includeInactive: true).Count >= 3);
        }
    }

    [Fact]
    public void A_prop_still_sliding_after_3_s_stays_awake_and_freezes_once_it_comes_to_rest()
    {
        var f = new EnemyFixture(withPlayer: false);
        var (prop, body) = Carton(f.Engine, new Vector3(0, 0.28f, 0));
        f.Frames(2);
        var toucher = Body(f.Engine, GameTags.Player, new Vector3(0.7f, 0, 0));
        Assert.True(f.Host.RunUntil(() => prop.IsWoken, 1));
        // Removed so that a lasting touch cannot be what keeps the prop awake; its motion has to
        // do that.
        toucher.Destroy();
        double end = f.Engine.Time.GameSeconds + 3.5;
        while (f.Engine.Time.GameSeconds < end)
        {
            // Set again for each frame, since friction would otherwise bring the carton to rest
            // before the 3.5 s are over.
            body.Velocity = new Vector3(2, 0, 0);
            f.Frames(1);
            Assert.True(prop.IsWoken);
            Assert.False(body.IsKinematic);
        }
        // Both kinds of motion are cleared, so the prop is at rest with its 3 s already used up
        // and may freeze.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Assert.True(f.Host.RunUntil(() => !prop.IsWoken, 3));
        Assert.True(body.IsKinematic);
    }
}
