namespace Stillshot.Desktop;

/// <summary>
/// What the game prints on stdout (help, stats, the button list). A closed or full stdout is one line on stderr and
/// exit code 1, never an unhandled exception.
/// </summary>
static class OutputLines
{
    public const int FailedExitCode = 1;

    /// <summary>Writes the lines and flushes; false after telling stderr (if it can) that stdout failed.</summary>
    public static bool TryWrite(TextWriter stdout, TextWriter stderr, IEnumerable<string> lines)
    {
        try
        {
            foreach (var line in lines) stdout.WriteLine(line);
            stdout.Flush();
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // Whatever stdout still buffers must not fail again when the process ends.
            Discard(stdout);
            try { stderr.WriteLine($"stillshot: cannot write to standard output: {e.Message}"); }
            catch (Exception again) when (IsWriteFailure(again)) { }
            return false;
        }
    }

    /// <summary>What a closed (bad descriptor), full or broken stream throws on write.</summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException;

    public static bool TryWrite(TextWriter stdout, TextWriter stderr, string line) => TryWrite(stdout, stderr, [line]);

    static void Discard(TextWriter stdout)
    {
        if (ReferenceEquals(stdout, Console.Out)) Console.SetOut(TextWriter.Null);
    }
}

/// <summary>Stderr as the game uses it: a line that cannot be written (stderr closed or full) is dropped, never thrown.</summary>
sealed class QuietWriter : TextWriter
{
    readonly TextWriter inner;
    bool broken;

    QuietWriter(TextWriter inner) => this.inner = inner;

    public override System.Text.Encoding Encoding => inner.Encoding;

    public static TextWriter Wrap(TextWriter w) => w as QuietWriter ?? new QuietWriter(w);

    /// <summary>The stream underneath, for a writer (the log) that reports its own failures.</summary>
    public static TextWriter Unwrap(TextWriter w) => w is QuietWriter q ? q.inner : w;

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void Flush() => Guard(inner.Flush);

    void Guard(Action write)
    {
        if (broken) return;
        try { write(); }
        catch (Exception e) when (OutputLines.IsWriteFailure(e))
        {
            broken = true;
            if (ReferenceEquals(inner, Console.Error)) Console.SetError(TextWriter.Null);
        }
    }
}
