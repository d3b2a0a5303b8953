using System.Globalization;

namespace Stillshot.Desktop;

enum StepKind { Press, Wait, Axis, Button, Pointer, Screenshot, Dump, Quit }

/// <summary>One line of a script: what to do and its arguments, with the line number for messages.</summary>
sealed record ScriptStep(StepKind Kind, int Line, string Text = "", float A = 0, float B = 0)
{
    /// <summary>Parses a script; null with a message naming the line when a step is malformed.</summary>
    public static List<ScriptStep>? ParseAll(IEnumerable<string> lines, out string? error)
    {
        var steps = new List<ScriptStep>();
        error = null;
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int sp = line.IndexOfAny([' ', '\t']);
            string verb = sp < 0 ? line : line[..sp];
            string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            var parts = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            ScriptStep? step = verb switch
            {
                "press" when rest.Length > 0 => new(StepKind.Press, n, rest),
                "button" when rest.Length > 0 => new(StepKind.Button, n, rest),
                "wait" when parts.Length == 1 && TryFloat(parts[0], out var s) && s >= 0 => new(StepKind.Wait, n, A: s),
                "axis" when parts.Length == 2 && TryFloat(parts[1], out var v) => new(StepKind.Axis, n, parts[0], v),
                "pointer" when parts.Length == 2 && TryFloat(parts[0], out var x) && TryFloat(parts[1], out var y) => new(StepKind.Pointer, n, A: x, B: y),
                "screenshot" when rest.Length > 0 => new(StepKind.Screenshot, n, rest),
                "dump" when rest.Length > 0 => new(StepKind.Dump, n, rest),
                "quit" when rest.Length == 0 => new(StepKind.Quit, n),
                _ => null,
            };
            if (step == null)
            {
                error = $"script line {n}: cannot read '{Excerpt(line)}' (steps: press NAME, wait S, axis NAME VALUE, button NAME, pointer X Y, screenshot FILE, dump FILE, quit)";
                return null;
            }
            steps.Add(step);
        }
        return steps;
    }

    /// <summary>The longest piece of a script line a message repeats.</summary>
    public const int ExcerptLength = 80;

    /// <summary>The text as a message shows it: whole when short, else its start and how long it was, so a huge line never floods the log.</summary>
    public static string Excerpt(string text)
        => text.Length <= ExcerptLength ? text : $"{text[..ExcerptLength]}... ({text.Length} characters)";

    static bool TryFloat(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
