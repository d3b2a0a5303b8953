using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// The newcomer knows only what a person at the screen could: a soldier off the picture or behind a block is not
/// there for it, one in the open on screen is, after a person's reaction time.
/// </summary>
public sealed class NewcomerSightTests
{
    public enum Spot { InTheOpen, BehindTheCamera, OffThePictureSide, BehindABlock }

    [Theory]
    [InlineData(Spot.InTheOpen, true)]
    [InlineData(Spot.BehindTheCamera, false)]
    [InlineData(Spot.OffThePictureSide, false)]
    [InlineData(Spot.BehindABlock, false)]
    public void It_reacts_only_to_a_soldier_in_view_and_in_the_open(Spot spot, bool seen)
    {
        var id = ContentData.Maps[0].Id;
        // The picture is laid out around the map's own start.
        using var run = new BotRun(7, settings: d => { d.IsFirst = false; d.CurrentSelectedMapId = id; }, skill: BotSkill.Newcomer, values: v => v.AtMapsOwnStart = true);
        run.RunUntil(() => run.Controller!.InPlay(), 20, "the match in play");
        var controller = run.Controller!;
        controller.LiveForEver = true;
        // Rooted to the spot, so the picture stays put while the bot tries to walk.
        controller.movespeed = 0;
        var spawner = ActiveSpawner(run.Engine);
        run.RunUntil(() => FirstAlive(spawner) != null, 20, "a soldier summoned");
        spawner.Enabled = false;
        var soldier = FirstAlive(spawner)!;
        foreach (var o in spawner.Pool)
            if (o != soldier.SceneObject) o.SetActive(false);
        // Stands where it is put and does nothing.
        soldier.Enabled = false;
        soldier.NavAI!.Enabled = false;

        var cam = controller.PlayCam!;
        var hero = controller.Character!.Transform.Position;
        var back = Vector3.Normalize(new Vector3(cam.Transform.Forward.X, 0, cam.Transform.Forward.Z));
        var side = Vector3.Cross(Vector3.UnitY, back);
        var at = spot switch
        {
            Spot.BehindTheCamera => new Vector3(cam.Transform.Position.X, 0, cam.Transform.Position.Z) - back * 4f,
            Spot.OffThePictureSide => JustOffThePicture(cam, hero, side),
            _ => hero + back * 7f,
        };
        // Out of the picture for a frame first: a soldier the bot saw where it was summoned is forgotten before the test.
        soldier.Transform.Position = new Vector3(cam.Transform.Position.X, 0, cam.Transform.Position.Z) - back * 4f;
        run.Host.Frame();
        Assert.Null(run.Bot!.Noticed);
        soldier.Transform.Position = at;
        if (spot == Spot.BehindABlock)
        {
            // A tall wall just in front of the soldier, square to the camera.
            var wall = run.Engine.CreateObject("TestWall");
            wall.Transform.Position = at - back * 1.2f + new Vector3(0, 4f, 0);
            wall.Transform.Rotation = MathUtil.LookRotation(back, Vector3.UnitY);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 8f, 0.5f);
        }
        var screen = cam.WorldToScreenPoint(at + new Vector3(0, 1, 0));
        bool onPicture = screen.Z > cam.Near && screen.X >= 0 && screen.X <= 1280 && screen.Y >= 0 && screen.Y <= 720;
        Assert.Equal(spot is Spot.InTheOpen or Spot.BehindABlock, onPicture);

        int pulls = run.Bot!.TriggerPulls;
        double? noticedAt = null, firedAt = null;
        run.Host.RunUntil(() =>
        {
            double now = run.Engine.Time.RealSeconds;
            if (noticedAt == null && run.Bot.Noticed == soldier.SceneObject) noticedAt = now;
            if (firedAt == null && run.Bot.TriggerPulls > pulls) firedAt = now;
            return false;
        }, 3);
        if (seen)
        {
            Assert.NotNull(noticedAt);
            Assert.NotNull(firedAt);
            // No click before a person's reaction time has passed.
            Assert.InRange(firedAt!.Value - noticedAt!.Value, 0.29, 0.6);
        }
        else
        {
            Assert.Null(noticedAt);
            Assert.Null(run.Bot.Noticed);
            Assert.Equal(pulls, run.Bot.TriggerPulls);
        }
        Assert.Empty(run.Exceptions);
    }

    /// <summary>A step or two past the picture's edge along <paramref name="side"/>, with nothing between.</summary>
    static Vector3 JustOffThePicture(Camera cam, Vector3 hero, Vector3 side)
    {
        for (float d = 2f; d < 40f; d += 0.5f)
        {
            var p = hero + side * d;
            var s = cam.WorldToScreenPoint(p + new Vector3(0, 2.2f, 0));
            if (s.X < -30 || s.X > 1310) return p + side;
        }
        throw new InvalidOperationException("the picture has no side edge within the arena");
    }

    static AIShooter? FirstAlive(GameMainManager spawner)
    {
        foreach (var o in spawner.Pool)
            if (o.ActiveInHierarchy && o.GetComponent<AIShooter>() is { Health: > 0 } ai) return ai;
        return null;
    }

    static GameMainManager ActiveSpawner(Engine engine)
    {
        foreach (var root in engine.Scenes.ActiveScene.RootObjects)
            if (root.ActiveSelf && root.GetComponent<GameMainManager>() is { } m) return m;
        throw new InvalidOperationException("the match has no spawner");
    }
}
