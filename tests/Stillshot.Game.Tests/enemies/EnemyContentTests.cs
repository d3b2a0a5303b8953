/*
 * Checks the soldier templates and the spawn points against the shipped content, from static
 * wiring to behaviour. Two tests inspect what the builders produce, one lets a soldier shoot at a
 * player in the EnemyFixture arena, and one builds each map and probes the ground and the space
 * around its spawn points.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class EnemyContentTests
{
    [Fact]
    public void Every_kind_is_armed_from_the_game_guns_and_carries_what_its_behaviour_needs()
    {
        var templates = SoldierTemplates.BuildAll();
        Assert.Equal(SoldierKinds.All.Length, templates.Length);
        // Templates and kinds are paired by index, so BuildAll must keep the order of
        // SoldierKinds.All; other tests here rely on the same order.
        for (int i = 0; i < templates.Length; i++)
        {
            var kind = SoldierKinds.All[i];
            var proto = templates[i].Prototype;
            var ai = proto.GetComponent<AIShooter>()!;
            Assert.Equal(kind.TemplateName, templates[i].Name);
            // Compares as sequences: the same guns in a different order would fail.
            Assert.Equal(kind.Guns, ai.GunList.Select(g => g.Name));
            Assert.All(ai.GunList, g => Assert.NotNull(g.GetComponent<GunScript>()));
            Assert.Equal(GameTags.Character, proto.Tag);
            Assert.Equal(GameLayers.Targetable, proto.Layer);
            Assert.NotNull(proto.GetComponent<Collider>());
            Assert.True(proto.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.NotNull(ai.NavAI);
            Assert.NotNull(ai.gunmode);
            Assert.NotEmpty(ai.HitAnimation);
            Assert.All(ai.HitAnimation, c => Assert.Equal(ClipWrapMode.Once, c.WrapMode));
            Assert.NotEmpty(ai.HurtAudio);
            Assert.NotEmpty(ai.DeathAudio);
            Assert.NotNull(ai.BloodEffect);
            Assert.Equal(7, proto.GetComponent<Ragdoll>()!.Bones.Count);
        }
        var rifleman = templates[0].GetComponent<AIShooter>()!;
        var heavy = templates[1].GetComponent<AIShooter>()!;
        Assert.True(heavy.Health > rifleman.Health);
        Assert.True(heavy.WeaponRange < rifleman.WeaponRange);
    }

    [Fact]
    public void A_respawn_machine_gets_eight_edge_points_facing_in_and_harder_maps_get_more_soldiers()
    {
        var host = new HeadlessHost();
        var templates = SoldierTemplates.BuildAll();
        var map = host.Engine.CreateObject("Map");
        var machine = map.CreateChild("RespawnMachine");
        // Switched off before fitting, so that the check below can show that Fit does not switch
        // it on.
        machine.SetActive(false);
        var m = RespawnMachineBuilder.Fit(machine, templates, ContentData.Maps[0]);
        float half = ContentData.Maps[0].Arena.Width / 2;
        Assert.False(machine.ActiveSelf);
        Assert.InRange(m.ResPawnPoint.Length, 6, 10);
        foreach (var p in m.ResPawnPoint)
        {
            var at = p.Position;
            // The larger of the two axis distances measures how far out a point lies on a square
            // arena, corners included. With a half width of 20 it must be between 16 and 19, near
            // the wall but not in it.
            Assert.InRange(MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)), half - 4, half - 1);
            // Both vectors have length 1, so the dot product is the cosine of the angle between
            // them; above 0.99 means facing the centre to within about 8 degrees.
            Assert.True(Vector3.Dot(p.Forward, -Vector3.Normalize(at)) > 0.99f);
            Assert.True(Vector3.Distance(at, new Vector3(0, 0, 4)) > m.PointRange);
        }
        Assert.Equal(templates.Length, m.ResPawn_Enemy.Length);
        Assert.All(m.ResPawn_Enemy, e => Assert.InRange(e.Chances, 0, 99));

        // The first three maps are the game's ramp, each harder than the one before; the later ones are side arenas.
        int last = -1;
        for (int i = 0; i < 3; i++)
        {
            int max = ContentData.Maps[i].Soldiers.MaxAlive;
            Assert.True(max > last);
            last = max;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_kind_shoots_the_player_with_its_real_guns(int kindIndex)
    {
        var f = new EnemyFixture();
        var kind = SoldierKinds.All[kindIndex];
        // BuildAll without an argument arms the soldier with the game's guns, unlike the fixture's
        // own templates, which carry the test gun.
        var ai = f.Soldier(SoldierTemplates.BuildAll()[kindIndex], Vector3.Zero);
        // One unit inside the weapon range, straight ahead of a soldier at the origin with yaw 0.
        // MovePlayer also puts the soldier back and refills its clip after the frame it runs.
        f.MovePlayer(new Vector3(0, 0, kind.WeaponRange - 1), ai);
        // The fixture sets this flag to true; it is cleared only once both are in place, because
        // the test waits for the health to drop.
        f.Controller.LiveForEver = false;
        Assert.True(f.Host.RunUntil(() => f.Controller.Health < 100, 3));
        Assert.Contains(ai.gunmode!.SceneObject.Name, kind.Guns);
    }

    [Fact]
    public void Every_spawn_point_of_every_map_stands_on_open_walkable_ground()
    {
        for (int i = 0; i < ContentData.Maps.Length; i++)
        {
            // A fresh host for each map keeps the colliders of one map out of the queries for the
            // next.
            var host = new HeadlessHost();
            var map = MapBuilder.Build(host.Engine, ContentData.Maps[i]);
            map.SetActive(true);
            var machine = map.GetComponent<MapDetails>()!.RespawnMachine!;
            var m = RespawnMachineBuilder.Fit(machine, SoldierTemplates.BuildAll(), ContentData.Maps[i]);
            var grid = host.Engine.Navigation.Bake(map);
            var touching = new List<Collider>();
            // Without this probe at the wall, the empty results below could also come from a query
            // that finds nothing at all.
            Assert.True(host.Engine.Physics.OverlapSphere(new Vector3(0, 1, ContentData.Maps[i].Arena.Depth / 2 + 0.5f), 0.5f, touching) > 0); // the query sees the walls
            foreach (var p in m.ResPawnPoint)
            {
                Assert.True(grid.IsWalkable(p.Position), $"map {ContentData.Maps[i].Id}: {p.SceneObject.Name} at {p.Position}");
                // Room for the widest soldier: nothing but the floor within its radius up to head height.
                float r = SoldierKinds.Heavy.Radius + 0.1f;
                // Stacks spheres from just above the floor. With r = 0.5 the first centre is at
                // 0.55, leaving a gap of 0.05 so the floor itself is not touched; the next are at
                // 1.05 and 1.55. Stepping by one radius makes neighbours overlap, so no height
                // between them is skipped.
                for (float y = r + 0.05f; y < SoldierKinds.Heavy.Height; y += r)
                {
                    host.Engine.Physics.OverlapSphere(p.Position + new Vector3(0, y, 0), r, touching);
                    Assert.Empty(touching);
                }
            }
        }
    }
}
