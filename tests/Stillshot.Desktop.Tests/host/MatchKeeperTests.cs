using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>Which kept match replays stay: the newest ten and the best-scoring one, whatever its age.</summary>
public class MatchKeeperTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(14, 2, true)]   // the best is old: it stays besides the newest ten
    [InlineData(14, 12, false)] // the best is among the newest ten: ten stay
    [InlineData(6, 0, false)]   // fewer than ten: all stay
    public void Pruning_keeps_the_newest_ten_and_the_best(int count, int bestIndex, bool bestIsExtra)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string name = $"match-20260101-1200{i:00}-{(i == bestIndex ? 99 : i % 5):D4}.ssr";
            File.WriteAllText(Path.Combine(dir, name), "");
            names.Add(name);
        }
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "kept");
        MatchKeeper.Prune(dir, NullLog.Instance);

        var left = Directory.GetFiles(dir, "*.ssr").Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToList();
        var expected = names.Skip(Math.Max(0, count - MatchKeeper.KeepLast)).ToList();
        if (bestIsExtra) expected.Insert(0, names[bestIndex]);
        Assert.Equal(expected, left);
        Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
        Assert.Equal(Path.Combine(dir, names[bestIndex]), MatchKeeper.Best(dir));
    }
}
