using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// A session's recording and playback. Recording runs under --record and in every windowed match; playback
/// (--replay) runs the engine on the recording's clock, data files and input, in a private data folder removed at exit.
/// </summary>
sealed class ReplayRun
{
    readonly DesktopLog log;
    string? playbackFolder;
    bool finished;
    // The data files when the recording filled up: its playback ends there, so it must end with these.
    IReadOnlyDictionary<string, string>? filesAtCut;

    ReplayRun(DesktopLog log) => this.log = log;

    public Replay? Playback { get; private set; }
    public ReplayPlayer? Player { get; private set; }
    public ReplayRecorder? Recorder { get; private set; }
    /// <summary>The --record file could not be written (said in the log).</summary>
    public bool RecordingLost { get; private set; }
    /// <summary>After a playback that ran to its end: whether the data files ended as the recorded run's did.</summary>
    public bool? EndedAsRecorded { get; private set; }

    /// <summary>The session's replay state; null (after one line to stderr) when the file to play cannot be used.</summary>
    public static ReplayRun? Open(Options options, DesktopLog log, TextWriter stderr)
    {
        var run = new ReplayRun(log);
        if (options.Replay == null) return run;
        run.Playback = ReplayValues.Load(options.Replay, out var error);
        if (run.Playback != null)
        {
            var warning = ReplayValues.BuildWarning(run.Playback);
            if (warning != null) log.Warn(warning);
            return run;
        }
        // One line on stderr; the log keeps it too, without echoing it a second time.
        stderr.WriteLine($"stillshot: {error}");
        log.Info("refused: " + error);
        return null;
    }

    /// <summary>For playback: a private data folder holding the recorded start files, and the recording's clock.</summary>
    public FrameClock PreparePlayback(AppServices app)
    {
        playbackFolder = PrivateFolder.NewPath("replay");
        app.DataFolder = playbackFolder;
        try
        {
            var clock = ReplayPlayer.Prepare(Playback!, app, ReplayValues.DataFiles);
            ReplayMaps.Lay(Playback!, app);
            return clock;
        }
        catch
        {
            RemovePlaybackFolder();
            throw;
        }
    }

    /// <summary>
    /// Called after the scenes are registered, before the first one is built. A recording streams to
    /// <paramref name="recordPath"/> (a temporary file beside it, moved into place at the end) when given.
    /// </summary>
    public void BeforeFirstScene(Engine engine, int seed, bool record, string? recordPath)
    {
        if (Playback != null)
        {
            ReplayPlayer.StartEngine(Playback, engine);
            ReplayValues.Apply(engine, Playback.StartValues);
            ReplayMaps.PlayDirect(Playback, engine);
            return;
        }
        if (!record) return;
        var recorder = StartRecording(engine, seed);
        if (recordPath != null) StreamTo(recorder, recordPath);
        recorder.Filled += () =>
        {
            filesAtCut = ReplayValues.ReadFiles(engine);
            log.Warn($"the recording is full at {recorder.FrameCount} frames ({engine.Time.RealSeconds:0} s), the most a replay file holds; the rest of the run is not recorded");
        };
        Recorder = recorder;
    }

    void StreamTo(ReplayRecorder recorder, string path)
    {
        recordPath = path;
        try
        {
            recordStream = AppFiles.CreateTemporaryFor(path, out var temp);
            recordTemp = temp;
            recorder.StreamTo(recordStream, why => LoseRecording(why));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            LoseRecording(LogText.Clean(e.Message, 300));
        }
    }

    string? recordPath, recordTemp;
    FileStream? recordStream;

    // Said once; the run goes on (its match replays too) and ends with the failure's exit code.
    void LoseRecording(string why)
    {
        if (RecordingLost) return;
        RecordingLost = true;
        log.Error($"cannot write the replay {recordPath}: {why}");
        if (recordStream != null && recordTemp != null) AppFiles.DropTemporary(recordStream, recordTemp);
        recordStream = null;
    }

    /// <summary>
    /// Records the engine from its next frame on, with the match's marks; call before the first scene is built.
    /// Each scene load starts the recording over, so a match's replay holds only the stretch from the load before it.
    /// </summary>
    public static ReplayRecorder StartRecording(Engine engine, int seed, ReplayRecorder.SessionKeeping keeping = ReplayRecorder.SessionKeeping.None)
    {
        var recorder = new ReplayRecorder(engine, seed, ReplayValues.Capture(engine), ReplayValues.ReadFiles(engine),
            () => ReplayValues.Capture(engine), () => ReplayValues.ReadFiles(engine), keeping)
        {
            Build = ReplayValues.Build,
        };
        engine.Tap = recorder;
        engine.GetSystem<MatchTimeline>().Marked += recorder.Mark;
        return recorder;
    }

    /// <summary>Called once the host's own set-up is done, just before the first frame.</summary>
    public void BeforeFirstFrame(Engine engine)
    {
        if (Playback == null) return;
        ReplayValues.Apply(engine, Playback.FirstFrameValues);
        Player = new ReplayPlayer(Playback, engine, (FrameClock)engine.Clock);
        log.Info($"playing a replay of {Playback.FrameCount} frames ({Playback.RealSeconds:0.0} s)");
    }

    /// <summary>At the end of the run: ends the --record file, or checks a finished playback's end state; removes the private folder.</summary>
    public void Finish(Engine engine)
    {
        if (finished) return;
        finished = true;
        if (Recorder != null && recordStream != null && recordTemp != null && recordPath != null)
        {
            var stream = recordStream;
            if (Recorder.EndStream(engine, filesAtCut ?? ReplayValues.ReadFiles(engine)) && !RecordingLost)
            {
                if (AppFiles.TryCommitTemporary(stream, recordTemp, recordPath, out var error))
                    log.Info($"recording saved: {recordPath} ({Recorder.FrameCount} frames, {new FileInfo(recordPath).Length} bytes)");
                else
                {
                    recordStream = null;
                    LoseRecording(LogText.Clean(error ?? "", 300));
                }
            }
            recordStream = null;
        }
        if (Player != null && Player.Finished)
        {
            var now = ReplayValues.ReadFiles(engine);
            bool same = now.Count == Playback!.FinalFiles.Count;
            foreach (var (name, text) in Playback.FinalFiles) same &= now.TryGetValue(name, out var t) && t == text;
            EndedAsRecorded = same;
            if (same) log.Info("the replay ended with the recorded run's settings");
            else log.Warn("the replay's settings at the end differ from the recorded run's");
        }
        RemovePlaybackFolder();
    }

    /// <summary>Removes the playback's private folder (once); every way out of a run comes here.</summary>
    public void RemovePlaybackFolder()
    {
        if (playbackFolder == null) return;
        PrivateFolder.Remove(playbackFolder, log);
        playbackFolder = null;
    }
}
