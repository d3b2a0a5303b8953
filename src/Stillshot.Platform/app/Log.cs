namespace Stillshot.Platform;

/// <summary>Where the engine and hosts write what happened; the desktop host writes a file and echoes warnings to stderr.</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}

public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();
    public void Info(string message) { }
    public void Warn(string message) { }
    public void Error(string message) { }
}

/// <summary>Keeps every line in memory; for tests that check what was logged.</summary>
public sealed class MemoryLog : ILog
{
    public readonly List<string> Lines = new();
    public void Info(string message) { lock (Lines) Lines.Add("info: " + message); }
    public void Warn(string message) { lock (Lines) Lines.Add("warn: " + message); }
    public void Error(string message) { lock (Lines) Lines.Add("error: " + message); }
}
