namespace Stillshot.Game.Tests.Player;

/// <summary>
/// A new hero's first moments of a match, after its load: the hits it takes (the health display) and its first
/// shot (the slow-time hold's delayed call) allocate nothing. Each scene's hero is a new one, so these ran once a match.
/// </summary>
public sealed class HeroAllocationTests
{
    [Fact]
    public void A_new_hero_s_whole_numbered_hits_and_first_shot_allocate_nothing()
    {
        // The first hero runs every path once, so what is measured on the second is not the code's first run.
        Measure();
        var (bytes, report) = Measure();
        Assert.True(bytes == 0, report);
    }

    static (long Bytes, string Report) Measure()
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol);
        c.IsIngame = true;
        EffectPools.Prewarm(f.Engine);
        f.Settle();
        var parts = new List<string>();
        long total = 0;
        void Step(string what, Action act)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            act();
            f.Host.Frames(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            parts.Add($"{what} {bytes} B");
        }
        Step("hit to 90", () => f.Status.HealthPlayer(10));
        Step("hit to 75", () => f.Status.HealthPlayer(15));
        Step("first shot", () => c.FireWeapon(false));
        Assert.Equal("75", c.HealthText!.Text);
        Assert.True(GameValues.Of(f.Engine).DoSlowMo);
        return (total, string.Join(", ", parts));
    }
}
