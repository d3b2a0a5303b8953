using System.Numerics;
using System.Text.Json;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// Plays a script's steps between frames through the same inputs a person uses. Waits count the engine's real
/// clock (virtual when headless). Axes and the pointer a script sets are held, re-applied every frame over the
/// device's own values, until the script changes them. When the last step has run the script asks to quit.
/// </summary>
sealed class ScriptRunner
{
    readonly List<ScriptStep> steps;
    readonly Dictionary<string, float> heldAxes = new(StringComparer.Ordinal);
    readonly ILog log;
    readonly Dictionary<string, int> pendingShots = new(StringComparer.Ordinal);
    int next;
    double waitUntil = -1;
    Vector2? pointer;

    public ScriptRunner(List<ScriptStep> steps, ILog log)
    {
        this.steps = steps;
        this.log = log;
    }

    /// <summary>The largest script read: far past any list of steps, short of filling memory.</summary>
    const int MaxScriptBytes = 64 * 1024 * 1024;

    /// <summary>Reads and parses a script file; null with a message when it cannot.</summary>
    public static ScriptRunner? Load(string path, ILog log, out string? error)
    {
        // Regular files only, read without blocking: a pipe would hang the start until something wrote to it.
        if (!AppFiles.TryReadText(path, MaxScriptBytes, out var text, out var why))
        {
            error = $"cannot read the script {path}: {why}";
            return null;
        }
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        var steps = ScriptStep.ParseAll(lines, out error);
        return steps == null ? null : new ScriptRunner(steps, log);
    }

    /// <summary>Set when a step failed; the run then ends with exit code 1.</summary>
    public string? Failure { get; private set; }
    /// <summary>True after "quit" or the last step.</summary>
    public bool Finished { get; private set; }

    /// <summary>Runs every step that is due; call once per frame after the device input, before the engine frame.</summary>
    public void Tick(Engine engine, IScriptTarget target)
    {
        foreach (var kv in heldAxes) engine.Input.SetAxis(kv.Key, kv.Value);
        if (pointer is Vector2 canvas)
        {
            engine.Input.PointerCanvasPosition = canvas;
            engine.Input.PointerPosition = target.CanvasToScreen(canvas);
        }
        if (Finished) return;
        // Nothing a person could click exists before the first frame has set the scene up.
        if (engine.Time.FrameCount < 1) return;
        if (waitUntil >= 0)
        {
            if (engine.Time.RealSeconds < waitUntil - 1e-9) return;
            waitUntil = -1;
        }
        while (next < steps.Count)
        {
            var s = steps[next++];
            switch (s.Kind)
            {
                case StepKind.Wait:
                    waitUntil = engine.Time.RealSeconds + s.A;
                    return;
                case StepKind.Press:
                    {
                        var why = target.Press(s.Text);
                        if (why != null) { Fail($"script line {s.Line}: press '{ScriptStep.Excerpt(s.Text)}' failed: {ScriptStep.Excerpt(why)}"); return; }
                        // One press per frame, so each click lands on the panel the previous one opened.
                        return;
                    }
                case StepKind.Button:
                    engine.Input.PressButton(s.Text);
                    break;
                case StepKind.Axis:
                    heldAxes[s.Text] = s.A;
                    engine.Input.SetAxis(s.Text, s.A);
                    break;
                case StepKind.Pointer:
                    pointer = new Vector2(s.A, s.B);
                    engine.Input.PointerCanvasPosition = pointer.Value;
                    engine.Input.PointerPosition = target.CanvasToScreen(pointer.Value);
                    break;
                case StepKind.Screenshot:
                    if (target.RequestScreenshot(s.Text)) pendingShots[s.Text] = s.Line;
                    else log.Warn($"script line {s.Line}: no window, so no screenshot {ScriptStep.Excerpt(s.Text)}");
                    return;
                case StepKind.Dump:
                    if (!WriteDump(engine, target, s.Text, out var err)) { Fail($"script line {s.Line}: dump {ScriptStep.Excerpt(s.Text)}: {err}"); return; }
                    break;
                case StepKind.Quit:
                    Finished = true;
                    return;
            }
        }
        Finished = true;
    }

    /// <summary>
    /// The drawer's word on a screenshot: one the script asked for that could not be saved fails the script, as a
    /// step that did not do its job (the run then ends with exit code 1).
    /// </summary>
    public void ScreenshotDone(string path, bool saved)
    {
        if (!pendingShots.Remove(path, out int line) || saved) return;
        if (Failure == null) Fail($"script line {line}: screenshot {ScriptStep.Excerpt(path)} could not be saved");
    }

    void Fail(string message)
    {
        Failure = message;
        Finished = true;
        log.Error(message);
    }

    /// <summary>The dump object: the game's members, then the engine's time values, the active panels and the label texts.</summary>
    public static string BuildDump(Engine engine, IScriptTarget target)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in GameEntry.Dump(engine))
            {
                w.WritePropertyName(kv.Key);
                DumpJson.Write(w, kv.Value);
            }
            w.WriteNumber("timeScale", engine.Time.TimeScale);
            w.WriteNumber("fixedDeltaTime", engine.Time.FixedDeltaTime);
            var panels = new List<string>();
            target.ActivePanels(panels);
            w.WriteStartArray("activePanels");
            foreach (var p in panels) w.WriteStringValue(p);
            w.WriteEndArray();
            var labels = new Dictionary<string, string>(StringComparer.Ordinal);
            target.LabelTexts(labels);
            w.WriteStartObject("labels");
            foreach (var kv in labels) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    static bool WriteDump(Engine engine, IScriptTarget target, string path, out string? error)
    {
        error = null;
        try
        {
            // The safe write: a temporary file of its own (never a fixed name a link could stand on), flushed, then
            // moved into place, so a reader never sees half a file.
            return AppFiles.TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(BuildDump(engine, target) + "\n"), out error);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }
}
