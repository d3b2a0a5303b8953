using System.Diagnostics;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// The windowed run: a resizable "Stillshot" window, the renderer as the engine's drawer, device input, sound, and a
/// frame limiter of its own (outside the timed frame work) aiming at the game's target frame rate.
/// </summary>
static class WindowHost
{
    const int FallbackFrameRate = 80;
    const int RecordedFrames = 300;

    public static int Run(GameSession s)
    {
        var o = s.Options;
        var engine = s.Engine;
        bool capture = o.Screenshot != null;
        // raylib prints to stdout, which --stats owns; the host checks what it needs itself and logs that.
        SetTraceLogLevel(Environment.GetEnvironmentVariable("STILLSHOT_RAYLIB_LOG") == "1" ? TraceLogLevel.Warning : TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // MSAA shows on screen but never in captures, and costs a lot on software GL: only for real play.
        if (!capture && Environment.GetEnvironmentVariable("STILLSHOT_MSAA") == "1") flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(o.WindowWidth, o.WindowHeight, "Stillshot");
        if (!IsWindowReady())
        {
            s.Log.Error("the window could not be opened");
            return 1;
        }
        SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        if (o.Fullscreen) ToggleBorderlessWindowed();
        s.Log.Info($"window {GetScreenWidth()}x{GetScreenHeight()}, GL renderer ready");

        var drawer = new FrameDrawer(s.Log);
        // A screenshot run must not depend on how busy the machine is: full size unless asked otherwise.
        if (capture) drawer.DynamicOverride = false;
        DynamicSwitch(drawer, Environment.GetEnvironmentVariable("STILLSHOT_DYNAMIC_RES"));
        var overlay = new Overlay(s, drawer);
        drawer.Overlay = overlay.Draw;
        engine.Drawer = drawer;
        engine.ScreenSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());
        s.Target = overlay;
        s.Stats.Breakdown = drawer.Breakdown;
        var input = new DeviceInput(o.Touch, s.Log);
        var replays = new WindowReplays(s, drawer, overlay);
        var audio = DesktopAudio.Open(engine, s.Log);

        int exit = 0;
        string? shotPath = o.Screenshot;
        drawer.ScreenshotTaken += (path, ok) =>
        {
            s.Script?.ScreenshotDone(path, ok);
            // A failure is said by the drawer, with its reason.
            if (ok) s.Log.Info($"screenshot saved: {path}");
            else if (path == shotPath) exit = 1;
        };
        // The render-bare yardstick records the second half of the run's frames and draws them again at the end.
        var recording = Environment.GetEnvironmentVariable("STILLSHOT_RENDER_BARE") == "1" ? new FrameRecording(RecordedFrames) : null;
        drawer.Scene.Recording = recording;
        double recordFrom = (o.Seconds ?? 20.0) / 2;
        s.WaitForCompileAhead();
        var wall = Stopwatch.StartNew();
        s.Stats.StartClock();
        long last = Stopwatch.GetTimestamp();
        int frames = 0;
        try
        {
            while (!WindowShouldClose())
            {
                long start = Stopwatch.GetTimestamp();
                if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
                // The bot holds the inputs itself; the devices would overwrite them every frame.
                if (!o.Bot && !replays.Busy) input.Update(engine, overlay);
                if (!s.BeforeFrame()) break;
                float dt = capture ? 1f / FallbackFrameRate : (float)((start - last) / (double)Stopwatch.Frequency);
                last = start;
                frames++;
                if (capture && frames == o.Frames) drawer.RequestScreenshot(shotPath!);
                // A replay or photo mode takes the frame; the live game then runs none and stands still.
                bool replayed = replays.Frame(dt, out bool quit);
                audio.Follow(replays.Shown);
                if (replayed) { if (quit) break; }
                else
                {
                    if (engine.Clock is FrameClock liveClock) liveClock.Now = DateTime.Now;
                    engine.RunFrame(dt);
                }
                long work = Stopwatch.GetTimestamp() - start;
                if (recording != null) recording.Armed = wall.Elapsed.TotalSeconds >= recordFrom;
                drawer.Breakdown.SetViewScale(drawer.LastViewScale);
                drawer.Breakdown.EndFrame(work, drawer.LastDrawCalls, drawer.Scene.LastInstances);
                drawer.FrameDone();
                s.Stats.RecordFrame(work, engine.Time.RealSeconds);
                if (capture && frames >= o.Frames) break;
                if (o.Seconds is double limit && wall.Elapsed.TotalSeconds >= limit) break;
                if (!capture) Limit(start, engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : FallbackFrameRate);
            }
            if (recording != null) s.Stats.RenderBare = RenderBare.Measure(drawer.Scene, recording);
        }
        finally
        {
            replays.Dispose();
            engine.Drawer = null;
            overlay.Dispose();
            drawer.Dispose();
            audio.Dispose();
            input.Dispose();
            CloseWindow();
            s.Dispose();
        }
        return exit;
    }

    /// <summary>
    /// For measuring: "1" or "0" turns the view's dynamic size on or off whatever the renderer or the player chose;
    /// a number below 1 (0.5 at least) holds the view at that share of the window.
    /// </summary>
    static void DynamicSwitch(FrameDrawer drawer, string? value)
    {
        if (value == "1") drawer.DynamicOverride = true;
        else if (value == "0") drawer.DynamicOverride = false;
        else if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float held) && held > 0 && held < 1)
            drawer.HoldViewScale(held);
    }

    /// <summary>Waits out the rest of the frame: short sleeps while far from the deadline, then a spin for the last stretch.</summary>
    static void Limit(long frameStart, int fps)
    {
        long deadline = frameStart + Stopwatch.Frequency / Math.Max(1, fps);
        long spinFrom = Stopwatch.Frequency / 500; // the last 2 ms
        while (true)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > spinFrom) Thread.Sleep(1);
            else Thread.SpinWait(100);
        }
    }
}
