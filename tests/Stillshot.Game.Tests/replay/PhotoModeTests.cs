/*
 * Plays one recording twice, once straight through and once interrupted by photo mode, and demands
 * the same end state. Bodies gives the positions compared while the game is frozen, and EndState
 * the summary compared at the end.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>Photo mode over a replay: nothing moves while it is on, and the replay goes on in step afterwards.</summary>
public sealed class PhotoModeTests
{
    /// <summary>
    /// Inactive objects are included, so a body that is switched off is compared as well.
    /// </summary>
    static List<Vector3> Bodies(Engine engine)
    {
        var list = new List<Vector3>();
        foreach (var root in engine.Scenes.ActiveScene.RootObjects)
            foreach (var body in root.GetComponentsInChildren<Rigidbody>(includeInactive: true)) list.Add(body.Transform.Position);
        return list;
    }

    /// <summary>
    /// The unequal weights make a swap between axes show in the sum, and R prints it without
    /// rounding. The random draw reveals a generator out of step but also advances it, so call this
    /// only once a run is over.
    /// </summary>
    static string EndState(Engine engine)
    {
        var c = engine.GetSystem<GameCounters>();
        var bodies = Bodies(engine);
        double sum = 0;
        foreach (var p in bodies) sum += p.X * 3 + p.Y * 5 + p.Z * 7;
        return $"matches {c.Matches} kills {c.Kills} deaths {c.Deaths} shots {c.Shots} bodies {bodies.Count} at {sum:R} random {engine.Random.Range(0, int.MaxValue)}";
    }

    [Fact]
    public void Photo_mode_freezes_every_body_and_the_replay_resumes_in_step()
    {
        using var rig = new ReplayRig();
        var replay = rig.Record(4, 100);

        var (plain, plainPlayer) = rig.Playback(replay);
        while (plainPlayer.Step()) { }
        string expected = EndState(plain);

        var (engine, player) = rig.Playback(replay);
        // Into the first match, in the middle of a fight.
        while (player.Frame < 80 * 40) player.Step();
        Assert.True(engine.GetSystem<GameCounters>().Matches == 1, "the bot should be in its match by now");
        var photo = new PhotoMode();
        Assert.True(photo.Enter(engine));
        var cam = Camera.Main(engine)!;
        // Taken after entering, so the comparison covers just the camera moves.
        var before = Bodies(engine);
        // Drawn frames in photo mode run no engine frame; the camera roams.
        for (int i = 0; i < 200; i++)
        {
            photo.Orbit(7f, i % 2 == 0 ? 3f : -2f);
            photo.Zoom(i % 3 - 1);
            photo.Pan(new Vector2(0.4f, -0.3f));
        }
        Assert.Equal(before, Bodies(engine));
        Assert.NotEqual(photo.Pivot, Vector3.Zero);
        var grid = engine.Navigation.Grid!;
        Assert.True(photo.Pivot.X >= grid.Origin.X && photo.Pivot.X <= grid.Origin.X + grid.Width * grid.CellSize, "the orbit centre stays over the map");
        photo.Leave();
        // Continues with the same player from the frame where it paused; anything photo mode had
        // disturbed would carry through to the end state.
        while (player.Step()) { }
        Assert.Equal(expected, EndState(engine));
        Assert.NotNull(cam);
    }
}
