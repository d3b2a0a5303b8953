/*
 * Runs CommandLine.Parse on argument arrays and checks both of its results: the parsed options and
 * the out error. The two exclude each other: accepted input gives options and a null error,
 * refused input gives null options and a one-line message. The tests share no state, so they run
 * in any order. The last part also checks the usage text against itself, so that the synopsis
 * keeps up with the detailed help.
 */
namespace Stillshot.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_options_give_the_plain_windowed_defaults()
    {
        var o = CommandLine.Parse([], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((1280, 720), (o!.WindowWidth, o.WindowHeight));
        Assert.Equal(90, o.Frames);
        // The flags are joined with or, so a single one that defaults to true fails the test.
        Assert.False(o.Headless || o.Touch || o.Fullscreen || o.Stats || o.Bot || o.ListButtons);
        Assert.Null(o.Seconds);
        Assert.Null(o.Seed);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The -7 shows that a seed may start with a dash. --headless is left out because it is
        // refused together with --screenshot, which --frames in turn needs. --bot is followed
        // directly by another option, so it has to work without a skill.
        var o = CommandLine.Parse(["--data-dir", "d", "--touch", "--window", "800x600", "--fullscreen", "--screenshot", "s.png",
            "--frames", "12", "--bot", "--script", "x.txt", "--seconds", "2.5", "--seed", "-7", "--stats", "--list-buttons"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("d", o!.DataDir);
        Assert.True(o.Touch && o.Fullscreen && o.Bot && o.Stats && o.ListButtons);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(12, o.Frames);
        Assert.Equal("x.txt", o.Script);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-7, o.Seed);
    }

    [Theory]
    [InlineData("--headless --seconds 3", true, 3.0)]
    [InlineData("--seconds 0.5 --headless", true, 0.5)]
    [InlineData("--seconds 1e1", false, 10.0)]
    public void Seconds_and_headless_combine_in_any_order(string args, bool headless, double seconds)
    {
        // Splitting on single spaces means a row cannot hold an argument that itself contains a
        // space.
        var o = CommandLine.Parse(args.Split(' '), out _);
        Assert.NotNull(o);
        Assert.Equal(headless, o!.Headless);
        Assert.Equal(seconds, o.Seconds);
    }

    /// <summary>
    /// Where a row ends at an option or puts another option after it, as in "--data-dir
    /// --headless", the value is missing: the second option must not be taken as the file name. The
    /// seed 99999999999 is refused as too large for 32 bits.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("stray", "unknown option 'stray'")]
    [InlineData("--window", "--window")]
    [InlineData("--window 800", "--window")]
    [InlineData("--window 800x", "--window")]
    [InlineData("--window x600", "--window")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--window -800x600", "--window")]
    [InlineData("--frames 0 --screenshot a.png", "--frames")]
    [InlineData("--frames abc --screenshot a.png", "--frames")]
    [InlineData("--frames 5", "--frames only goes with --screenshot")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seconds Infinity", "--seconds")]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir --headless", "--data-dir")]
    [InlineData("--record", "--record needs a file name")]
    [InlineData("--replay --headless", "--replay needs a file name")]
    [InlineData("--replay r.bin --bot", "cannot be combined with --bot")]
    [InlineData("--replay r.bin --script s.txt", "cannot be combined with --bot or --script")]
    [InlineData("--map", "--map needs a file name")]
    [InlineData("--edit --headless", "--edit needs a file name")]
    [InlineData("--edit a.json --map b.json", "--edit opens the editor")]
    [InlineData("--replay r.bin --map b.json", "--replay plays the map it recorded")]
    [InlineData("--replay r.bin --record out.bin", "cannot be combined with --record")]
    [InlineData("--record out.bin --headless --replay r.bin", "cannot be combined with --record")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--script", "--script")]
    [InlineData("--audio-out", "--audio-out")]
    [InlineData("--audio-out --headless", "--audio-out")]
    [InlineData("--screenshot a.png --headless", "cannot be combined")]
    public void Malformed_options_are_rejected_with_a_message_naming_them(string args, string expected)
    {
        var o = CommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        // A substring match: rows that expect just the option's name leave the rest of the wording
        // free to change.
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData(new[] { "--bot" }, "Expert")]
    [InlineData(new[] { "--bot", "novice" }, "Novice")]
    [InlineData(new[] { "--bot", "expert", "--stats" }, "Expert")]
    [InlineData(new[] { "--headless", "--bot", "novice", "--seed", "3" }, "Novice")]
    [InlineData(new[] { "--bot", "newcomer", "--headless" }, "Newcomer")]
    public void The_bot_takes_an_optional_skill(string[] args, string skill)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.True(o!.Bot);
        Assert.Equal(skill, o.BotSkill.ToString());
    }

    [Fact]
    public void The_synopsis_names_every_option_the_help_describes()
    {
        var parts = CommandLine.Usage.Split("\n\n");
        string synopsis = parts[0], details = parts[1];
        // Keeps the first word of each line that starts with two dashes, so "  --seed N" gives
        // "--seed" and continuation lines drop out.
        var described = details.Split('\n').Select(l => l.Trim().Split(' ')[0]).Where(w => w.StartsWith("--", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so this proves that the help was really split into
        // options.
        Assert.Contains("--replay", described);
        // The bracket is part of the match: each option must open its own bracketed group in the
        // synopsis.
        Assert.All(described, option => Assert.Contains("[" + option, synopsis));
    }

    [Fact]
    public void An_unknown_bot_skill_is_refused_with_one_line()
    {
        Assert.Null(CommandLine.Parse(["--bot", "wizard"], out var error));
        // Compared whole, so adding or renaming a skill in the message means changing this text
        // too.
        Assert.Equal("--bot takes novice, newcomer or expert, got 'wizard'", error);
    }
}
