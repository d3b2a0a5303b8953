namespace Stillshot.Game.Tests;

public sealed class MenuFrameAllocationTests
{
    public enum Screen { MainMenu, Match, DeathCard }

    [Theory]
    [InlineData(Screen.MainMenu)]
    [InlineData(Screen.Match)]
    [InlineData(Screen.DeathCard)]
    public void Steady_frames_allocate_nothing(Screen screen)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        if (screen != Screen.MainMenu)
        {
            run.StartMatch();
            run.Engine.Time.TimeScale = 0.08f;
        }
        // Long enough for the one-off work of a settling world (the hero body coming to rest) to be over, also in slow time.
        run.Host.RunFor(20);
        if (screen == Screen.DeathCard)
        {
            run.KillHero();
            run.Host.RunFor(5);
            Assert.True(run.IsActive("MenuDeath"));
            // The pointer resting on the strip: its line under the pointer follows every frame.
            var strip = run.Engine.Scenes.ActiveScene.Find(MatchTimeline.StripName)!.GetComponent<Stillshot.Platform.UiRect>()!.LayoutRect;
            run.Engine.Input.PointerCanvasPosition = new System.Numerics.Vector2(strip.X + strip.Width / 3, strip.Y + strip.Height / 2);
            run.Host.Frames(3);
            Assert.True(run.Engine.Scenes.ActiveScene.Find("TimelineCursor")!.ActiveInHierarchy);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
