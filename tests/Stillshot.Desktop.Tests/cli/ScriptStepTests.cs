/*
 * Checks ScriptStep.ParseAll, which turns script lines into typed steps and reports trouble
 * through its out error. A good script gives steps and a null error; a bad one gives null steps
 * and an error that quotes the line.
 */
namespace Stillshot.Desktop.Tests;

public class ScriptStepTests
{
    [Fact]
    public void Steps_are_read_and_blank_lines_and_comments_skipped()
    {
        var steps = ScriptStep.ParseAll([
            "# a comment", "", "   ", "press Play Button", "wait 1.5", "axis Horizontal -0.5", "button PrimaryWeapon",
            "pointer 640 360", "screenshot out/a.png", "dump state.json", "quit"], out var error);
        Assert.Null(error);
        Assert.NotNull(steps);
        Assert.Equal([StepKind.Press, StepKind.Wait, StepKind.Axis, StepKind.Button, StepKind.Pointer, StepKind.Screenshot, StepKind.Dump, StepKind.Quit],
            steps!.Select(s => s.Kind));
        Assert.Equal("Play Button", steps[0].Text);
        // Line counts from 1 and includes the skipped lines: a comment and two blanks come first,
        // so press is at 4.
        Assert.Equal(4, steps[0].Line);
        Assert.Equal(1.5f, steps[1].A);
        Assert.Equal(("Horizontal", -0.5f), (steps[2].Text, steps[2].A));
        Assert.Equal((640f, 360f), (steps[4].A, steps[4].B));
    }

    [Theory]
    [InlineData("jump 3")]
    [InlineData("press")]
    [InlineData("wait")]
    [InlineData("wait -1")]
    [InlineData("wait soon")]
    [InlineData("axis Horizontal")]
    [InlineData("axis Horizontal fast")]
    [InlineData("pointer 10")]
    [InlineData("quit now")]
    public void Malformed_steps_fail_naming_the_line(string line)
    {
        var steps = ScriptStep.ParseAll(["wait 1", line], out var error);
        Assert.Null(steps);
        Assert.Contains("line 2", error);
        Assert.Contains(line.Trim(), error);
    }
}
