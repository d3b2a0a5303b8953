/*
 * Holds movement input against the arena's edges on different maps, along one axis or into a
 * corner, and follows the hero's position. Both theories hand their axis values to Push, which
 * sets up the match, keeps the input pressed and checks the extremes it saw.
 */
namespace Stillshot.Game.Tests;

/// <summary>A hero who keeps walking into an edge wall stays on the arena's floor, inside it, and never climbs the wall.</summary>
public sealed class EdgeWallTests
{
    [Theory]
    [InlineData("001", ButtonNames.Horizontal, -1f)]
    [InlineData("001", ButtonNames.Horizontal, 1f)]
    [InlineData("001", ButtonNames.Vertical, -1f)]
    [InlineData("001", ButtonNames.Vertical, 1f)]
    [InlineData("002", ButtonNames.Horizontal, -1f)]
    [InlineData("003", ButtonNames.Vertical, 1f)]
    public void A_hero_pushing_into_an_edge_wall_stays_inside_the_arena(string mapId, string axis, float value)
        => Push(mapId, (axis, value));

    [Theory]
    [InlineData("001", 1f, 1f)]
    [InlineData("002", -1f, 1f)]
    [InlineData("003", -1f, -1f)]
    public void A_hero_pushing_into_a_corner_stays_inside_the_arena(string mapId, float horizontal, float vertical)
        => Push(mapId, (ButtonNames.Horizontal, horizontal), (ButtonNames.Vertical, vertical));

    static void Push(string mapId, params (string Axis, float Value)[] axes)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.IsFirst = false; d.CurrentSelectedMapId = mapId; d.UnlocksMap = new List<string> { mapId }; });
        run.Start();
        var details = run.Setup.SelectedMap!.GetComponent<MapDetails>()!;
        // The spawner is switched off before the match starts, so no spawned enemy can get in the
        // hero's way.
        details.RespawnMachine!.GetComponent<GameMainManager>()!.Enabled = false;
        run.StartMatch();
        float hx = details.HalfWidth, hz = details.HalfDepth;
        // The widest value is a share of the half-size, measured from the world origin: 18 units
        // out of a half-width of 20 gives 0.9, and 1 means the edge.
        float highest = 0, widest = 0;
        foreach (var (axis, value) in axes) run.Engine.Input.SetAxis(axis, value);
        // Pushes for 120 × 0.1 = 12 s and samples after each step, so a climb or an escape that
        // ends before the last frame can still be caught.
        for (int i = 0; i < 120; i++)
        {
            run.Host.RunFor(0.1);
            var p = run.HeroBody.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            // Takes the worse of the two axes, so one limit serves both the single-wall and the
            // corner cases.
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(p.X) / hx, MathF.Abs(p.Z) / hz));
        }
        foreach (var (axis, _) in axes) run.Engine.Input.SetAxis(axis, 0f);
        var end = run.HeroBody.Transform.Position;
        Assert.True(widest < 1f, $"the hero reached {widest:0.00} of the half-width (ended at {end})");
        Assert.True(highest < 0.5f, $"the hero rose to {highest:0.00} (ended at {end})");
    }
}
