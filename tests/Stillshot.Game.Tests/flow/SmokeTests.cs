/*
 * Starts the game without a window, runs 100 frames and expects the main menu to be active with
 * nothing logged.
 */
namespace Stillshot.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class SmokeTests
{
    [Fact]
    public void Starts()
    {
        using var run = new GameRun();
        run.Host.Frames(100);
        Assert.True(run.IsActive("MainMenu"));
        Assert.Equal("", string.Join("\n", run.Log.Lines));
        Console.WriteLine(run.FileText); Console.WriteLine(string.Join(",", run.Engine.Ui.GetButtonNames()));
    }
}
