namespace Stillshot.Game.Tests;

/// <summary>
/// A crowd's run with physics stepped on worker threads, against the same seed on one thread.
/// </summary>
public sealed class PhysicsWorkerRunTests
{
    [Fact]
    public async Task A_seeded_crowd_plays_the_same_run_on_physics_workers_as_on_one_thread()
    {
        // Workers find contacts in another order every step: the game must not hear or query them in that order.
        static string Play(bool workers)
        {
            using var run = new BotRun(2, values: v => v.AliveForMeasuring = 24);
            run.Engine.Physics.MultiThreaded = workers;
            run.Host.RunFor(60);
            var hero = run.Controller?.Character?.Transform.Position ?? default;
            return $"{run.Describe()}, steps {run.Engine.Time.PhysicsStepCount}, pulls {run.Bot!.TriggerPulls}, hero {hero.X:R} {hero.Z:R}";
        }
        // Each run is an engine of its own, so the two play side by side.
        var runs = await Task.WhenAll(Task.Run(() => Play(workers: false)), Task.Run(() => Play(workers: true)));
        Assert.Equal(runs[0], runs[1]);
    }
}
