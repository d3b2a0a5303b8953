using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Stillshot.Game;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// The window's replay side: keeps each match's replay, opens the viewer (WATCH REPLAY, --replay) and runs photo
/// mode (P) over live play or a replay. While either is on it takes the frame from the live game, which then
/// runs no frame at all and so stands exactly still.
/// </summary>
sealed class WindowReplays : IDisposable
{
    const float PanSpeed = 12f, OrbitPerPixel = 0.3f;
    readonly GameSession s;
    readonly FrameDrawer drawer;
    readonly Overlay overlay;
    readonly MatchKeeper? keeper;
    readonly PhotoMode photo = new();
    readonly bool sessionReplay;
    readonly HighlightAds? ads;
    ReplayViewer? viewer;
    bool watchAsked, shotPending;
    ReplayMoment? askedMoment;
    int closedViewerBuilds;
    string? notice;
    double noticeUntil;
    byte[] noticeText = [];
    readonly byte[] photoHelp = Fonts.Utf8("PHOTO MODE   drag orbit   wheel zoom   WASD pan   ENTER save   P / ESC back");
    // Made once: a lambda or method group over an instance is a new delegate each time it is written.
    readonly Action<Engine> liveOver, replayOver, photoOver;

    public WindowReplays(GameSession s, FrameDrawer drawer, Overlay overlay)
    {
        this.s = s;
        this.drawer = drawer;
        this.overlay = overlay;
        liveOver = overlay.Draw;
        replayOver = DrawReplayOver;
        photoOver = _ => DrawPhotoHelp();
        if (s.Replays.Player != null)
        {
            viewer = ReplayViewer.ForSession(s);
            sessionReplay = true;
        }
        else if (s.Replays.Recorder != null)
        {
            keeper = new MatchKeeper(s.Engine, s.Replays.Recorder, s.Log);
            var hooks = s.Engine.GetSystem<ReplayHooks>();
            hooks.Watch = () => (watchAsked, askedMoment) = (true, null);
            hooks.WatchMoment = m => (watchAsked, askedMoment) = (true, m);
            var recorder = s.Replays.Recorder;
            ads = new HighlightAds();
            ads.Closing += recorder.AdClosed;
            s.Engine.App.Ads = ads;
        }
        drawer.ScreenshotTaken += OnShot;
        // A replay opened builds its own engine's scene: that frame is loading too, not play.
        var liveBuilds = s.Stats.SceneBuilds;
        s.Stats.SceneBuilds = () => (liveBuilds?.Invoke() ?? 0) + ViewerBuilds;
    }

    /// <summary>Scenes built by the replays opened so far (a session's own playback is the live engine, counted there).</summary>
    int ViewerBuilds => closedViewerBuilds + (viewer != null && !sessionReplay ? viewer.Engine.Scenes.BuildCount : 0);

    /// <summary>The engine on screen: the replay's while one is watched, else the live game's.</summary>
    public Engine Shown => viewer?.Engine ?? s.Engine;
    /// <summary>True while this takes the frames (a replay or photo mode), so the live devices should not be read.</summary>
    public bool Busy => viewer != null || photo.Active || watchAsked || ads?.Pending != null;

    /// <summary>Runs this frame when a replay or photo mode is on (or asked for); false leaves it to the live game. <paramref name="quit"/>: the run should end.</summary>
    public bool Frame(double wallSeconds, out bool quit)
    {
        bool took = Take(wallSeconds, out quit);
        // Keys typed while this had the frame belong to it: the live game must not get them afterwards (Esc, E, R).
        if (took) while (GetKeyPressed() != 0) { }
        return took;
    }

    // Every frame taken here ends in a drawn frame: raylib reads the keys anew only when a frame is drawn, so a
    // frame without one would see the same key "pressed" again in the next.
    bool Take(double wallSeconds, out bool quit)
    {
        quit = false;
        if (watchAsked)
        {
            watchAsked = false;
            if (keeper?.Last is { } last)
            {
                try { viewer = ReplayViewer.Open(last, s.Log, s.Engine, moment: askedMoment); }
                catch (InvalidDataException e) { s.Log.Warn(e.Message); }
            }
            askedMoment = null;
        }
        if (ads?.Pending != null && viewer == null) OpenHighlight();
        if (photo.Active)
        {
            if (PhotoFrame(wallSeconds, keys: true)) DrawShown();
            return true;
        }
        if (IsKeyPressed(KeyboardKey.P) && !Seeking && (viewer != null || PhotoModeGate.Allows(s.Engine)) && photo.Enter(Shown))
        {
            viewer?.Pacer.Reset();
            // The P that opened it is still "pressed" this frame; it must not close it again.
            PhotoFrame(0, keys: false);
            return true;
        }
        if (viewer == null) return false;
        viewer.Update(wallSeconds, keys: true);
        if (viewer.Highlight && (viewer.Left || viewer.AtEnd || viewer.WallWatched >= HighlightAds.Length))
        {
            // Left before its end, a highlight rewards nothing; a recording that runs out early counts as watched.
            var result = viewer.Left ? AdResult.Skipped : AdResult.Finished;
            CloseViewer();
            ads!.Close(result);
            s.Log.Info($"highlight closed: {result}");
            DrawShown();
            return true;
        }
        if (viewer.Left)
        {
            if (sessionReplay) { quit = true; return true; }
            CloseViewer();
        }
        DrawShown();
        return true;
    }

    /// <summary>Draws what is on screen as it is: the replay with its bar, or the live game.</summary>
    void DrawShown()
    {
        if (viewer == null) Draw(s.Engine, liveOver);
        else
        {
            viewer.BeginDraw();
            try { Draw(viewer.Engine, replayOver); }
            finally { viewer.EndDraw(); }
        }
    }

    void DrawReplayOver(Engine e)
    {
        var v = viewer!;
        // The replayed HUD draws above the bar, whose strip would cover its bottom row (RELOAD, the key legend).
        // Its text at the size the watching player chose: the replay does not carry the recorded player's choice.
        if (!v.Seeking) overlay.DrawAbove(e, ReplayViewer.StripHeight(GetScreenWidth(), GetScreenHeight()), WatcherTextScale);
        v.DrawKillCamMark(overlay.Fonts);
        v.DrawBar(overlay.Fonts);
        DrawNotice();
    }

    bool Seeking => viewer?.Seeking == true;

    // The watching player's text size: the live game's, or under --replay (whose engine has only the recorded
    // files) the one saved in the player's own data folder.
    float WatcherTextScale => sessionReplay
        ? sessionTextScale ??= ControlsSettingsFile.TextScaleSavedAt(Path.Combine(s.DataDir, ControlsSettingsFile.FileName))
        : s.Engine.Ui.TextScale;
    float? sessionTextScale;

    void OpenHighlight()
    {
        try
        {
            var source = BotHighlight.Source(Path.Combine(s.DataDir, MatchKeeper.Folder), s.Log, s.Engine);
            if (source == null) { ads!.Close(AdResult.Failed); return; }
            viewer = ReplayViewer.Open(source, s.Log, s.Engine, from: BotHighlight.Start(source), highlight: true);
        }
        catch (Exception e)
        {
            s.Log.Error($"the highlight could not be shown: {e}");
            ads!.Close(AdResult.Failed);
        }
    }

    void CloseViewer()
    {
        if (viewer != null && !sessionReplay) closedViewerBuilds += viewer.Engine.Scenes.BuildCount;
        viewer?.Dispose();
        viewer = null;
        s.Log.Info("left the replay");
    }

    /// <summary>One photo-mode frame, drawn; true (and nothing drawn) when it was left.</summary>
    bool PhotoFrame(double wallSeconds, bool keys)
    {
        if (!keys)
        {
            Draw(Shown, photoOver);
            return false;
        }
        if (IsKeyPressed(KeyboardKey.Escape) || IsKeyPressed(KeyboardKey.P))
        {
            photo.Leave();
            viewer?.Pacer.Reset();
            return true;
        }
        if (IsMouseButtonDown(MouseButton.Left))
        {
            var d = GetMouseDelta();
            photo.Orbit(d.X * OrbitPerPixel, d.Y * OrbitPerPixel);
        }
        float wheel = GetMouseWheelMove();
        if (wheel != 0) photo.Zoom(wheel);
        var pan = new Vector2(Key(KeyboardKey.D) - Key(KeyboardKey.A), Key(KeyboardKey.W) - Key(KeyboardKey.S));
        if (pan != Vector2.Zero) photo.Pan(pan * (float)(PanSpeed * wallSeconds) * MathF.Sqrt(photo.Distance / 12f));
        if (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter)) TakePhoto();
        // The frame that is saved carries no help text; the ones around it do.
        Draw(Shown, shotPending ? null : photoOver);
        shotPending = false;
        return false;
    }

    /// <summary>Saves the next drawn frame, at the window's full size, under photos/ in the data folder.</summary>
    public void TakePhoto()
    {
        string dir = Path.Combine(s.DataDir, "photos");
        string path = Path.Combine(dir, $"photo-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png");
        drawer.RequestScreenshot(path);
        shotPending = true;
    }

    void OnShot(string path, bool ok)
    {
        if (!path.Contains(Path.DirectorySeparatorChar + "photos" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return;
        Notice(ok ? "PHOTO SAVED: " + path : "THE PHOTO COULD NOT BE SAVED: " + path);
        if (ok) s.Log.Info($"photo saved: {path}");
    }

    void Notice(string text)
    {
        notice = text;
        noticeText = Fonts.Utf8(text);
        noticeUntil = GetTime() + 4;
    }

    void Draw(Engine engine, Action<Engine>? over)
    {
        var keep = drawer.Overlay;
        drawer.Overlay = over;
        try { drawer.Draw(engine); }
        finally { drawer.Overlay = keep; }
    }

    void DrawPhotoHelp()
    {
        int w = GetScreenWidth();
        float scale = MathF.Min(w / 1280f, GetScreenHeight() / 720f);
        float size = overlay.Fonts.SizeFor(20 * scale);
        var m = overlay.Fonts.Measure(photoHelp, size);
        DrawRectangle(0, 0, w, (int)(m.Y + 20 * scale), new Color(8, 10, 16, 150));
        overlay.Fonts.Draw(photoHelp, new Vector2((w - m.X) / 2, 10 * scale), size, new Color(255, 184, 28, 255));
        DrawNotice();
    }

    void DrawNotice()
    {
        if (notice == null || GetTime() > noticeUntil) return;
        float scale = MathF.Min(GetScreenWidth() / 1280f, GetScreenHeight() / 720f);
        float size = overlay.Fonts.SizeFor(18 * scale);
        overlay.Fonts.Draw(noticeText, new Vector2(24 * scale, 56 * scale), size, Color.White);
    }

    static float Key(KeyboardKey k) => IsKeyDown(k) ? 1f : 0f;

    public void Dispose()
    {
        photo.Leave();
        drawer.ScreenshotTaken -= OnShot;
        if (!sessionReplay) viewer?.Dispose();
        viewer = null;
        keeper?.Dispose();
    }
}
