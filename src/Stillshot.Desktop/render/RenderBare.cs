using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// The render-bare yardstick: the recorded frames drawn by <see cref="BareRenderer"/> and by the game's renderer in
/// the same window, in alternating rounds so a busy machine's drift hits both; each frame timed from BeginDrawing to
/// after the swap. gameOverBare is the median over rounds of the game's frame median over the bare one's.
/// </summary>
static class RenderBare
{
    public const int Rounds = 3;

    public static Dictionary<string, object> Measure(SceneRenderer game, FrameRecording recording)
    {
        var frames = recording.Frames;
        var result = new Dictionary<string, object> { ["frames"] = frames.Count };
        if (frames.Count == 0) return result;
        using var bare = new BareRenderer(game.Meshes);
        if (!bare.IsValid) return result;
        var bareMs = new List<double>();
        var gameMs = new List<double>();
        var ratios = new double[Rounds];
        // The calls' own time (vertex work runs inside them on software GL); the rest of a frame is the swap's wait.
        var bareSubmit = new List<double>();
        var gameSubmit = new List<double>();
        int calls = 0;
        // One untimed pass of each first: shader variants and buffers are made on first use.
        foreach (var (batches, frame) in frames)
        {
            Time(bare.Draw, batches, frame);
            Time(game.DrawRecorded, batches, frame);
        }
        for (int r = 0; r < Rounds; r++)
        {
            // Frame by frame, each drawn by both in turn (the first one changing each round): drift hits both alike.
            var b = new List<double>(frames.Count);
            var g = new List<double>(frames.Count);
            foreach (var (batches, frame) in frames)
            {
                if (r % 2 == 0)
                {
                    b.Add(Time(bare.Draw, batches, frame, bareSubmit));
                    g.Add(Time(game.DrawRecorded, batches, frame, gameSubmit));
                }
                else
                {
                    g.Add(Time(game.DrawRecorded, batches, frame, gameSubmit));
                    b.Add(Time(bare.Draw, batches, frame, bareSubmit));
                }
            }
            ratios[r] = Percentile(g, 0.5) / Percentile(b, 0.5);
            bareMs.AddRange(b);
            gameMs.AddRange(g);
            calls = game.LastDrawCalls;
        }
        Array.Sort(ratios);
        result["bareMsP50"] = Round(Percentile(bareMs, 0.5));
        result["bareMsP99"] = Round(Percentile(bareMs, 0.99));
        result["gameMsP50"] = Round(Percentile(gameMs, 0.5));
        result["gameMsP99"] = Round(Percentile(gameMs, 0.99));
        result["bareSubmitMsP50"] = Round(Percentile(bareSubmit, 0.5));
        result["gameSubmitMsP50"] = Round(Percentile(gameSubmit, 0.5));
        result["gameOverBare"] = Round(ratios[Rounds / 2]);
        result["gameDrawCalls"] = calls;
        double instances = 0;
        foreach (var (batches, _) in frames) instances += batches.Total;
        result["instancesMean"] = Round(instances / frames.Count);
        return result;
    }

    delegate void DrawFrame(InstanceBatches batches, in ViewFrame frame);

    static double Time(DrawFrame draw, InstanceBatches batches, in ViewFrame frame, List<double>? submit = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        BeginDrawing();
        draw(batches, frame);
        long t1 = Stopwatch.GetTimestamp();
        EndDrawing();
        submit?.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    static double Percentile(List<double> values, double q)
    {
        var copy = values.ToArray();
        Array.Sort(copy);
        return copy[(int)Math.Clamp(Math.Ceiling(q * copy.Length) - 1, 0, copy.Length - 1)];
    }

    static double Round(double v) => Math.Round(v, 3);
}
