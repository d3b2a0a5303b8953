using System.Text.Json;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// Seeded runs started together repeat exactly. They must be separate processes: each seeds its hashing anew, and
/// orders that come from hashing (Jitter2's contact pairs) differ between processes, never within one. A crowd kept
/// alive touches and is hit often, so a run that depends on such an order parts within a minute and a half; what
/// the bot did, frame by frame, is compared through the recordings.
/// </summary>
public sealed class SeededRunTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    static readonly string[] Figures = ["frames", "physicsSteps", "simSeconds", "matches", "kills", "deaths", "shots", "soldiersSpawned", "exceptions"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Four_seeded_runs_at_once_record_the_same_run(int seed)
    {
        var runs = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() => Play(seed, i))));
        var (figures, recording) = runs[0];
        Assert.Contains("\"kills\":", figures);
        for (int i = 1; i < runs.Length; i++)
        {
            Assert.Equal(figures, runs[i].Figures);
            Assert.True(recording.AsSpan().SequenceEqual(runs[i].Recording), $"run {i} recorded another run than run 0");
        }
    }

    (string Figures, byte[] Recording) Play(int seed, int index)
    {
        string data = Path.Combine(dir, $"data-{seed}-{index}");
        string record = Path.Combine(dir, $"run-{seed}-{index}.rec");
        var r = Executable.Run(["--headless", "--bot", "--seed", seed.ToString(), "--seconds", "90", "--stats", "--record", record, "--data-dir", data],
            new Dictionary<string, string?> { ["STILLSHOT_SOLDIERS"] = "24" }, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var stats = JsonDocument.Parse(r.Stdout.Trim().Split('\n')[^1]);
        var figures = string.Join(", ", Figures.Select(f => $"\"{f}\":{stats.RootElement.GetProperty(f).GetRawText()}"));
        return (figures, File.ReadAllBytes(record));
    }
}
