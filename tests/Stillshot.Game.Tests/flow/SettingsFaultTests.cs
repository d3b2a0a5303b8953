/*
 * Puts broken, hostile or extreme settings in front of the game and checks what it loads, what it
 * keeps and what it logs. Most tests write a file into the run's folder before a start or restart,
 * then compare the loaded points with the settings file, its backup and the copy set aside. Others
 * push points and kills to the integer limits. The last runs two engines on one data folder, where
 * only the first may save.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>Damaged settings files, a second copy of the game on the same folder, and counts out of range.</summary>
public sealed class SettingsFaultTests
{
    /// <summary>
    /// The three cases change a character inside a name, its last letter and only its case. The
    /// last shows that member names are matched with case, since it is treated as damage too.
    /// </summary>
    [Theory]
    [InlineData("\"Points\"", "\"Poi.ts\"")]
    [InlineData("\"UnlocksPlayer\"", "\"UnlocksPlayes\"")]
    [InlineData("\"TopPoint\"", "\"toppoint\"")]
    public void A_damaged_member_name_never_costs_progress_the_backup_holds_it(string name, string damaged)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.Points = 40; d.TopPoint = 12; d.UnlocksPlayer = ["002"]; d.IsFirst = false; d.CurrentSelectedID = "002"; });
        run.Start(); // the start-up saves make the file written above the backup
        Assert.True(File.Exists(run.BackupPath));
        string text = run.FileText;
        // The damage is done after the start-up saves, so the backup still holds the same
        // progress. The text remains valid JSON that merely lacks a known member.
        File.WriteAllText(run.SettingsPath, text.Replace(name, damaged));

        run.Restart();

        Assert.Equal(40, run.Setup.Point);
        Assert.Equal(12, run.Setup.TopScore);
        Assert.Equal(["002"], run.Setup.UnlocksPlayer);
        // The damaged text is kept aside unchanged, while the settings file itself is written anew
        // from the recovered values.
        Assert.Equal(text.Replace(name, damaged), File.ReadAllText(run.AsidePath));
        Assert.Equal(40, run.FileJson.GetProperty("Points").GetInt32());
        var warning = Assert.Single(run.Log.Lines);
        Assert.Contains("gamesettings.json.bak", warning);
    }

    /// <summary>
    /// One case loses a member by its name, the other by a value of the wrong type. Both still
    /// carry readable points, which must win over the backup's 20.
    /// </summary>
    [Theory]
    [InlineData("\"TopPoint\"", "\"toppoint\"")]
    [InlineData("\"IsFirst\": false", "\"IsFirst\": \"no\"")]
    public void A_newer_file_that_lost_a_member_keeps_its_newer_points_over_an_older_backup(string member, string damaged)
    {
        using var run = new GameRun(start: false);
        // The backup is an older save (20 points); the newer file has 60 and then loses one other member.
        File.WriteAllText(run.BackupPath, JsonRecords.Serialize(new GameData { Points = 20, TopPoint = 5, IsFirst = false }, SettingsFile.Record));
        // Here the two files disagree on purpose, so the points loaded show which of them was
        // used.
        run.WriteSettings(d => { d.Points = 60; d.TopPoint = 9; d.IsFirst = false; });
        string newer = run.FileText;
        Assert.Contains(member, newer);
        File.WriteAllText(run.SettingsPath, newer.Replace(member, damaged));

        run.Start();

        Assert.Equal(60, run.Setup.Point);
        Assert.Equal(newer.Replace(member, damaged), File.ReadAllText(run.AsidePath));
        // The older backup is not thrown away either; it ends up beside the others under its own
        // name with .bad added.
        Assert.Equal(20, GameRun.Parse(File.ReadAllText(run.BackupPath + ".bad")).GetProperty("Points").GetInt32());
    }

    [Theory]
    [InlineData("oversized")]
    [InlineData("pipe")]
    public void An_oversized_or_non_regular_settings_file_neither_hangs_nor_breaks_the_start(string what)
    {
        // The pipe is made with mkfifo, so elsewhere the case returns early and passes without
        // checking anything.
        if (what == "pipe" && !OperatingSystem.IsLinux()) return;
        using var run = new GameRun(start: false);
        // The padding alone has as many characters as the limit, so the text around it takes the
        // file over. It is valid JSON with 5 points, so the 0 expected below shows it was refused
        // for its size.
        if (what == "oversized") File.WriteAllText(run.SettingsPath, "{\"Points\": 5, \"x\": \"" + new string('a', AppFiles.MaxFileBytes) + "\"}");
        else System.Diagnostics.Process.Start("mkfifo", [run.SettingsPath])!.WaitForExit();

        // Opening a pipe for reading normally waits for a writer, and here there is none, so
        // reading it like a plain file would hang the start.
        run.Start();

        Assert.True(run.IsActive("MainMenu"));
        Assert.True(File.Exists(run.AsidePath));
        Assert.Equal(0, run.FileJson.GetProperty("Points").GetInt32());
        Assert.Contains(run.Log.Lines, l => l.Contains(what == "pipe" ? "not a regular file" : "larger than"));
    }

    [Fact]
    public void Negative_points_load_as_zero_with_a_warning()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.Points = -5; d.TopPoint = int.MinValue; d.IsFirst = false; });

        run.Start();

        Assert.Equal(0, run.Setup.Point);
        Assert.Equal(0, run.Setup.TopScore);
        Assert.Equal(0, run.FileJson.GetProperty("Points").GetInt32());
        // One warning for each of the two negative values, Points and TopPoint.
        Assert.Equal(2, run.Log.Lines.Count(l => l.StartsWith("warn:") && l.Contains("negative")));
    }

    [Fact]
    public void Points_stop_at_the_largest_value_instead_of_turning_negative()
    {
        using var run = new GameRun(start: false);
        // Only 3 below the maximum, so adding 50 would wrap to a negative number in plain integer
        // arithmetic.
        run.WriteSettings(d => { d.Points = int.MaxValue - 3; d.IsFirst = false; });
        run.Start();

        run.Setup.AddManualPoints(50);
        Assert.Equal(int.MaxValue, run.Setup.Point);
        Assert.Equal(int.MaxValue, run.FileJson.GetProperty("Points").GetInt32());
        run.StartMatch();
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        status.UpdateKill(int.MaxValue);
        // The kill count is already at the maximum, so this second call is the one that would
        // overflow.
        status.UpdateKill(5);
        Assert.Equal(int.MaxValue, status.Kills);
        run.KillHero();
        run.Host.RunFor(2);
        // The death adds a full count of kills to a full balance, and both the points and the best
        // score must stay at the limit.
        Assert.Equal(int.MaxValue, run.Setup.Point);
        Assert.Equal(int.MaxValue, run.Setup.TopScore);

        run.Restart();
        Assert.Equal(int.MaxValue, run.Setup.Point);
    }

    /// <summary>
    /// The first two cases would pass an end of the range by one and are held there; the third
    /// stays inside it and is an ordinary sum.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, -7, -2)]
    public void Saturating_addition_holds_both_ends(int a, int b, int sum) => Assert.Equal(sum, SaturatingMath.Add(a, b));

    [Fact]
    public void A_second_copy_on_the_same_folder_plays_but_never_writes_and_the_file_stays_whole()
    {
        // The first run stays alive for the whole test, because the second copy must find the
        // folder already in use.
        using var first = new GameRun();
        first.Press(ButtonNames.HeroesButton);
        string before = first.FileText;
        var secondLog = new MemoryLog();
        var app = new AppServices(secondLog) { DataFolder = first.DataFolder };
        // Built by hand instead of through GameRun, so that it shares the first run's data folder
        // but has its own engine, services and log.
        var second = new HeadlessHost(new Engine(new VirtualClock(new DateTime(2026, 1, 1)), app, secondLog));
        second.Engine.Scenes.Load(GameEntry.Register(second.Engine)!);
        second.Frames(3);

        // Opening the selector shows that the second copy is playable and not merely started.
        Assert.True(second.Engine.Ui.PressButton(ButtonNames.HeroesButton, out _));
        second.Frame();

        Assert.Equal(before, first.FileText);
        Assert.Single(secondLog.Lines, l => l.Contains("without saving"));
        Assert.True(second.Engine.Scenes.ActiveScene.Find("MainMenu") != null);
        // The first copy must still be able to save after the second has started on its folder.
        first.Setup.Point = 77;
        first.Setup.SaveSettings();
        Assert.Equal(77, first.FileJson.GetProperty("Points").GetInt32());
    }
}
