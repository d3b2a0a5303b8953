namespace Stillshot.Platform;

/// <summary>Where the engine and hosts write what happened; the desktop host writes a file and echoes warnings to stderr.</summary>
public interface ILog
{
    /// <summary>A line of information; must not throw.</summary>
    void Info(string message);
    /// <summary>Something went wrong and was handled; must not throw.</summary>
    void Warn(string message);
    /// <summary>Something failed; must not throw.</summary>
    void Error(string message);
}

/// <summary>A log that drops every line.</summary>
public sealed class NullLog : ILog
{
    /// <summary>The one instance.</summary>
    public static readonly NullLog Instance = new();
    /// <summary>Drops the line.</summary>
    public void Info(string message) { }
    /// <summary>Drops the line.</summary>
    public void Warn(string message) { }
    /// <summary>Drops the line.</summary>
    public void Error(string message) { }
}

/// <summary>Keeps every line in memory; for tests that check what was logged.</summary>
public sealed class MemoryLog : ILog
{
    /// <summary>Every line so far, "info: ", "warn: " or "error: " then the message; lock it to read while others log.</summary>
    public readonly List<string> Lines = new();
    /// <summary>Keeps the line as "info: MESSAGE".</summary>
    public void Info(string message) { lock (Lines) Lines.Add("info: " + message); }
    /// <summary>Keeps the line as "warn: MESSAGE".</summary>
    public void Warn(string message) { lock (Lines) Lines.Add("warn: " + message); }
    /// <summary>Keeps the line as "error: MESSAGE".</summary>
    public void Error(string message) { lock (Lines) Lines.Add("error: " + message); }
}
