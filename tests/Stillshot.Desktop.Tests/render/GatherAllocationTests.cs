using System.Numerics;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// The frame's instance lists on the busiest set-up (the bot on the hardest map with a crowd kept alive), gathered
/// every frame headlessly as the desktop drawer gathers them (no GL needed): sized at load, they never grow in play,
/// and gathering allocates nothing.
/// </summary>
public sealed class GatherAllocationTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_crowded_match_gathered_every_frame_grows_no_list_and_allocates_nothing()
    {
        var hardest = ContentData.HardestMap.Id;
        File.WriteAllText(Path.Combine(dir, "gamesettings.json"),
            $$"""{"Points":0,"TopPoint":0,"CurrentSelectedID":"001","CurrentSelectedMapId":"{{hardest}}","UnlocksPlayer":[],"UnlocksMap":["{{hardest}}"],"IsFirst":false,"IsRated":false,"Graphicslevel":2}""");
        try
        {
            var host = new HeadlessHost(new Engine(new VirtualClock(new DateTime(2026, 1, 1)), new AppServices { DataFolder = dir }));
            var engine = host.Engine;
            GameValues.Of(engine).AliveForMeasuring = 32;
            engine.ScreenSize = new Vector2(1280, 720);
            engine.Scenes.Load(GameEntry.Register(engine)!);
            GameEntry.StartBot(engine);
            var counters = engine.GetSystem<GameCounters>();
            Assert.True(host.RunUntil(() => counters.Matches == 1, 30), "no match started");
            var gather = new SceneGather();
            int capacity = gather.Batches.Capacity;

            int most = 0;
            long bytes = 0;
            for (int frame = 0; frame < 1200; frame++)
            {
                host.Frame();
                var cam = Camera.Main(engine);
                if (cam == null) continue;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sun = new SunFrame(engine.Render.Light.Direction, cam.Transform.Position, cam.Transform.Forward, 48f);
                gather.Gather(engine.Render, cam.Transform.Position, 130f, ViewCull.From(cam, engine.ScreenSize, sun));
                // The first frames fill the JIT and the match's pools; count from the fifth second on.
                if (frame >= 400) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                most = Math.Max(most, gather.Batches.Total);
            }
            Assert.True(most > 300, $"only {most} instances at most: not the crowd this test is about");
            Assert.Equal(capacity, gather.Batches.Capacity);
            Assert.Equal(0, bytes);
        }
        finally { }
    }
}
