using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// Which kept match replays stay: the newest ten and the best-scoring one, whatever its age; the best by the score
/// inside a sound file, never by a name, and nothing but regular files in a folder that is not a link.
/// </summary>
public class MatchKeeperTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    static void WriteReplay(string path, int score)
    {
        var r = new Replay { ClockStartTicks = new DateTime(2026, 1, 1).Ticks, Score = score, FocusEnd = 0 };
        Assert.True(ReplayFile.Save(r, path, out var error), error);
    }

    [Theory]
    [InlineData(14, 2, true)]   // the best is old: it stays besides the newest ten
    [InlineData(14, 12, false)] // the best is among the newest ten: ten stay
    [InlineData(6, 0, false)]   // fewer than ten: all stay
    public void Pruning_keeps_the_newest_ten_and_the_best(int count, int bestIndex, bool bestIsExtra)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            int score = i == bestIndex ? 99 : i % 5;
            string name = $"match-20260101-1200{i:00}-{score:D4}.ssr";
            WriteReplay(Path.Combine(dir, name), score);
            names.Add(name);
        }
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "kept");
        MatchKeeper.Prune(dir, NullLog.Instance);

        var left = Directory.GetFiles(dir, "*.ssr").Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToList();
        var expected = names.Skip(Math.Max(0, count - MatchKeeper.KeepLast)).ToList();
        if (bestIsExtra) expected.Insert(0, names[bestIndex]);
        Assert.Equal(expected, left);
        Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
        Assert.Equal(Path.Combine(dir, names[bestIndex]), MatchKeeper.Best(dir, NullLog.Instance));
    }

    [Fact]
    public void A_name_claiming_a_high_score_is_not_the_best_and_only_regular_files_count()
    {
        string real = Path.Combine(dir, "match-20260101-120000-0005.ssr");
        WriteReplay(real, 5);
        // Planted: junk named with a high score, a sound replay named high but holding 1, a link and a folder named high.
        File.WriteAllText(Path.Combine(dir, "match-20260101-120001-9999.ssr"), "not a replay");
        WriteReplay(Path.Combine(dir, "match-20260101-120002-9998.ssr"), 1);
        string outside = Path.Combine(dir, "outside.ssr");
        WriteReplay(outside, 500);
        File.CreateSymbolicLink(Path.Combine(dir, "match-20260101-120003-9997.ssr"), outside);
        Directory.CreateDirectory(Path.Combine(dir, "match-20260101-120004-9996.ssr"));

        Assert.Equal(real, MatchKeeper.Best(dir, NullLog.Instance));
    }

    [Fact]
    public void A_replays_folder_that_is_a_link_is_not_used()
    {
        string target = Path.Combine(dir, "elsewhere"), link = Path.Combine(dir, "replays");
        Directory.CreateDirectory(target);
        for (int i = 0; i < 14; i++) WriteReplay(Path.Combine(target, $"match-20260101-1200{i:00}-0001.ssr"), 1);
        Directory.CreateSymbolicLink(link, target);

        MatchKeeper.Prune(link, NullLog.Instance);

        Assert.Null(MatchKeeper.Best(link, NullLog.Instance));
        Assert.Equal(14, Directory.GetFiles(target).Length);
        Assert.Contains("link", ReplayFolder.Refusal(link));
    }
}
