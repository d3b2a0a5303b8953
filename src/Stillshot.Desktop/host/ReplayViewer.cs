using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stillshot.Game;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Watching a replay in the window: its own engine on the recording's clock (or the session's, under --replay),
/// played at one of two speeds, with a progress bar and kill marks. Space pauses, the right arrow steps one frame,
/// up and down switch the speed, Esc leaves. Silent: the sound stays with the live game.
/// </summary>
sealed class ReplayViewer : IDisposable
{
    const float BarHeight = 10f;
    readonly DesktopLog log;
    readonly Engine? live;
    readonly string? liveValues, folder;
    readonly ReplayPacer pacer = new() { RealTime = true };
    readonly Dictionary<string, byte[]> texts = new(), titles = new();
    int shownSecondsLeft = -1;
    string secondsLeftText = "";
    readonly int focusStart, focusEnd, seekTo;
    readonly ReplayMoment? moment;
    // The replayed match's own clock: the real time its timeline marked its start, inside the stretch watched.
    double matchStartReal = double.NaN;
    readonly PhotoMode killView = new();

    ReplayViewer(Replay replay, Engine engine, ReplayPlayer player, DesktopLog log, Engine? live, string? liveValues, string? folder, int? from = null, int? to = null, ReplayMoment? moment = null)
    {
        Replay = replay;
        Engine = engine;
        Player = player;
        this.log = log;
        this.live = live;
        this.liveValues = liveValues;
        this.folder = folder;
        focusStart = from ?? replay.FocusStart;
        focusEnd = Math.Min(to ?? replay.FocusEndOrLast, replay.FrameCount);
        seekTo = focusStart;
        this.moment = moment;
        if (moment != null)
        {
            engine.GetSystem<MatchTimeline>().Marked += OnMarked;
            pacer.Until = PastUntil;
            if (moment.Value.KillCam) pacer.RealTime = false;
        }
        // A measuring aid (screenshots, checks): start this many recorded seconds into the stretch.
        if (double.TryParse(Environment.GetEnvironmentVariable("STILLSHOT_REPLAY_FROM"), System.Globalization.CultureInfo.InvariantCulture, out double seconds))
            seekTo = Math.Clamp(focusStart + (int)(seconds / HeadlessHost.DefaultFrameDelta), focusStart, focusEnd);
    }

    public Replay Replay { get; }
    public Engine Engine { get; }
    public ReplayPlayer Player { get; }
    public ReplayPacer Pacer => pacer;
    /// <summary>Esc was pressed.</summary>
    public bool Left { get; private set; }
    /// <summary>Play has reached the end of the stretch being watched.</summary>
    public bool AtEnd => Player.Frame >= focusEnd || Player.Finished || Player.Fault != null || PastUntil();
    /// <summary>Still running up to the stretch being watched, without drawing.</summary>
    public bool Seeking => (Player.Frame < seekTo || (moment != null && !(MatchSeconds >= moment.Value.From))) && !AtEnd;
    /// <summary>Seconds of the replayed match's own clock (as the death card's strip counts them); NaN before it began.</summary>
    public double MatchSeconds => Engine.Time.RealSeconds - matchStartReal;
    /// <summary>The stretch asked for, in match seconds; null for the whole recording's focus.</summary>
    public ReplayMoment? Moment => moment;
    /// <summary>A kill cam: slowed, close on the hero, the fatal shot drawn.</summary>
    public bool KillCam => moment?.KillCam == true;
    /// <summary>How much slower than the pacer's speed the frames are played.</summary>
    public double Slowing => KillCam ? KillCamSlowing : 1;
    public const double KillCamSlowing = 0.5;

    bool PastUntil() => moment is { } m && float.IsFinite(m.Until) && MatchSeconds >= m.Until;

    void OnMarked(byte kind)
    {
        // A recording may hold earlier matches: the one watched is the one that starts inside the stretch.
        if (kind == MatchTimeline.StartMark && Player.Frame >= focusStart) matchStartReal = Engine.Time.RealSeconds;
    }
    public double SecondsWatched { get; private set; }
    /// <summary>A rewarded highlight: real-time speed only, and Esc skips it.</summary>
    public bool Highlight { get; init; }
    /// <summary>Wall seconds shown since the stretch began (seeking not counted).</summary>
    public double WallWatched { get; private set; }
    public int FocusStart => focusStart;
    public int FocusEnd => focusEnd;

    /// <summary>Plays the session's own --replay.</summary>
    public static ReplayViewer ForSession(GameSession s)
        => new(s.Replays.Playback!, s.Engine, s.Replays.Player!, s.Log, null, null, null);

    /// <summary>A fresh engine for a replay, beside the live game, whose class-wide values come back on <see cref="Dispose"/>.</summary>
    public static ReplayViewer Open(Replay replay, DesktopLog log, Engine live, int? from = null, int? to = null, bool highlight = false, ReplayMoment? moment = null)
    {
        var warning = ReplayValues.BuildWarning(replay);
        if (warning != null) log.Warn(warning);
        string liveValues = ReplayValues.Capture(live);
        string folder = PrivateFolder.NewPath("replay");
        try
        {
            var app = new AppServices(log) { DataFolder = folder };
            // A replay kept by this copy, too, is held to its map: never played on another one.
            if (ReplayMaps.Refusal(replay) is string refused) throw new InvalidDataException("the replay " + refused);
            var clock = ReplayPlayer.Prepare(replay, app, ReplayValues.DataFiles);
            ReplayMaps.Lay(replay, app);
            var engine = new Engine(clock, app, log);
            engine.Random.InitState(replay.Seed);
            ReplayPlayer.StartEngine(replay, engine);
            engine.ExceptionHandler = e => log.Error($"a game callback threw in a replay: {e}");
            engine.ScreenSize = live.ScreenSize;
            string first = FirstScene.Register(engine);
            ReplayValues.Apply(engine, replay.StartValues);
            ReplayMaps.PlayDirect(replay, engine);
            // Its own mixer from the start, so the sound card can follow it: the replay is heard at the replay's speed.
            engine.Audio.UseMixer();
            engine.Scenes.Load(first);
            ReplayValues.Apply(engine, replay.FirstFrameValues);
            var player = new ReplayPlayer(replay, engine, clock);
            string stretch = moment is { } m ? $", {(m.KillCam ? "kill cam " : "")}from {m.From:0.0} s of the match" + (float.IsFinite(m.Until) ? $" to {m.Until:0.0} s" : "") : "";
            log.Info($"watching a replay: frames {from ?? replay.FocusStart} to {to ?? replay.FocusEndOrLast} of {replay.FrameCount}{stretch}");
            return new ReplayViewer(replay, engine, player, log, live, liveValues, folder, from, to, moment) { Highlight = highlight };
        }
        catch
        {
            // The live game's values and the private folder go back as they were, whatever failed.
            ReplayValues.Apply(live, liveValues);
            PrivateFolder.Remove(folder, log);
            throw;
        }
    }

    /// <summary>One drawn frame's worth: keys, then the recorded frames the speed calls for (or the seek toward the stretch).</summary>
    public void Update(double wallSeconds, bool keys)
    {
        var drawer = Engine.Drawer;
        Engine.Drawer = null;
        try
        {
            if (Seeking)
            {
                long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 40;
                while (Seeking && Stopwatch.GetTimestamp() < until) Player.Step();
                pacer.Reset();
                return;
            }
            WallWatched += wallSeconds;
            if (keys && Highlight)
            {
                if (IsKeyPressed(KeyboardKey.Escape)) Left = true;
            }
            else if (keys)
            {
                if (IsKeyPressed(KeyboardKey.Escape)) Left = true;
                if (IsKeyPressed(KeyboardKey.Space)) { pacer.Paused = !pacer.Paused; pacer.Reset(); }
                if (IsKeyPressed(KeyboardKey.Up) || IsKeyPressed(KeyboardKey.Down)) { pacer.RealTime = !pacer.RealTime; pacer.Reset(); }
                if ((IsKeyPressed(KeyboardKey.Right) || IsKeyPressedRepeat(KeyboardKey.Right)) && !AtEnd) { pacer.Paused = true; Player.Step(); }
            }
            if (AtEnd) return;
            double before = Engine.Time.RealSeconds;
            pacer.Advance(Player, Engine, wallSeconds * Slowing);
            SecondsWatched += Engine.Time.RealSeconds - before;
            if (AtEnd) pacer.Paused = true;
        }
        finally
        {
            Engine.Drawer = drawer;
            // UI made in the last frame played (the death card's strip) is laid out by the next one, which may never come.
            Engine.Ui.Layout();
        }
    }

    /// <summary>Before a kill cam's frame is drawn: the view close behind the replayed hero, turned toward where the fatal shot came from.</summary>
    public void BeginDraw()
    {
        if (!KillCam || Seeking || Engine.FindWithTag(GameTags.Player) is not { } hero || !killView.Enter(Engine)) return;
        var at = hero.Transform.Position;
        var m = moment!.Value;
        var toShot = m.ShotKnown ? m.ShotFrom - at : Vector3.Zero;
        toShot.Y = 0;
        if (toShot.LengthSquared() < 1f && Camera.Main(Engine) is { } cam)
        {
            // A blast at the hero's feet points nowhere: keep the way the play camera looked.
            toShot = killView.Pivot - at;
            toShot.Y = 0;
        }
        if (toShot.LengthSquared() < 1e-6f) toShot = Vector3.UnitZ;
        toShot = Vector3.Normalize(toShot);
        float yaw = MathF.Atan2(toShot.X, toShot.Z) * 180f / MathF.PI;
        killView.Frame(at + new Vector3(0, 1.1f, 0) + toShot * 1.5f, yaw, 24f, 7.5f);
    }

    /// <summary>After the frame is drawn: the replayed game's camera exactly as it was.</summary>
    public void EndDraw() => killView.Leave();

    static readonly Color FatalColour = new(255, 60, 40, 235);

    /// <summary>A kill cam's mark over the 3D view: a line along the fatal shot, from where it came to where the hero fell.</summary>
    public void DrawKillCamMark(Fonts fonts)
    {
        if (!KillCam || Seeking || moment is not { ShotKnown: true } m || Camera.Main(Engine) is not { } cam) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        float scale = MathF.Min(w / 1280f, h / 720f);
        var size = Engine.ScreenSize;
        var fit = new Vector2(size.X > 0 ? w / size.X : 1, size.Y > 0 ? h / size.Y : 1);
        var from = cam.WorldToScreenPoint(Chest(m.ShotFrom));
        var to = cam.WorldToScreenPoint(Chest(m.HeroAt));
        var a = new Vector2(from.X, from.Y) * fit;
        var b = new Vector2(to.X, to.Y) * fit;
        bool seen = from.Z > 0.1f;
        if (seen && to.Z > 0.1f && Vector2.Distance(a, b) > 12 * scale) DrawLineEx(a, b, MathF.Max(2, 3 * scale), FatalColour);
        var mark = seen ? a : b;
        if (!seen && to.Z <= 0.1f) return;
        DrawRing(mark, 12 * scale, 16 * scale, 0, 360, 32, FatalColour);
        if (to.Z > 0.1f) DrawCircleV(b, 5 * scale, FatalColour);
        var text = Text("FATAL SHOT");
        float fontSize = fonts.SizeFor(18 * scale);
        var ts = fonts.Measure(text, fontSize);
        var at = new Vector2(Math.Clamp(mark.X - ts.X / 2, 4, w - ts.X - 4), Math.Max(4, mark.Y - 22 * scale - ts.Y));
        DrawRectangle((int)(at.X - 6 * scale), (int)(at.Y - 3 * scale), (int)(ts.X + 12 * scale), (int)(ts.Y + 6 * scale), new Color(8, 10, 16, 200));
        fonts.Draw(text, at, fontSize, FatalColour);
    }

    // Positions kept at the feet (a shooter's, the hero's) are lifted to about chest height, where the shot flew.
    static Vector3 Chest(Vector3 p) => p.Y < 0.6f ? p + new Vector3(0, 1.2f, 0) : p;

    /// <summary>The height in pixels of the strip the bar and its texts take at the window's bottom.</summary>
    public static float StripHeight(int w, int h) => (24 + BarHeight + 44) * MathF.Min(w / 1280f, h / 720f);

    /// <summary>The bar along the bottom: position, kill marks, the speed and the keys.</summary>
    public void DrawBar(Fonts fonts)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        float scale = MathF.Min(w / 1280f, h / 720f);
        float pad = 24 * scale, barH = BarHeight * scale, y = h - pad - barH;
        DrawRectangle(0, (int)(h - StripHeight(w, h)), w, (int)StripHeight(w, h), new Color(8, 10, 16, 250));
        float x0 = pad, x1 = w - pad;
        DrawRectangle((int)x0, (int)y, (int)(x1 - x0), (int)barH, new Color(60, 66, 80, 255));
        float span = Math.Max(1, focusEnd - focusStart);
        // A highlight's bar runs over its fifteen seconds, not over the match it is cut from.
        float done = Highlight ? (float)Math.Clamp(WallWatched / HighlightAds.Length, 0, 1) : Math.Clamp((Player.Frame - focusStart) / span, 0, 1);
        DrawRectangle((int)x0, (int)y, (int)((x1 - x0) * done), (int)barH, new Color(255, 184, 28, 255));
        foreach (var m in Replay.Markers)
        {
            if (Highlight) break;
            if (m.Frame < focusStart || m.Frame > focusEnd) continue;
            if (m.Kind != MatchTimeline.KillMark && m.Kind != MatchTimeline.DeathMark) continue;
            float mx = x0 + (x1 - x0) * (m.Frame - focusStart) / span;
            var c = m.Kind == MatchTimeline.KillMark ? Color.White : new Color(255, 60, 40, 255);
            DrawRectangle((int)(mx - 1.5f * scale), (int)(y - 6 * scale), (int)MathF.Max(2, 3 * scale), (int)(barH + 12 * scale), c);
        }
        string state = Seeking ? "LOADING REPLAY…" : AtEnd ? "END" : pacer.Paused ? "PAUSED" : KillCam ? (pacer.RealTime ? "REAL TIME, SLOWED" : "AS PLAYED, SLOWED") : pacer.RealTime ? "REAL TIME" : "AS PLAYED";
        if (Highlight) state = Seeking ? "LOADING…" : SecondsLeft();
        float size = fonts.SizeFor(22 * scale);
        fonts.Draw(Title(state), new Vector2(x0, y - 36 * scale), size, new Color(255, 184, 28, 255));
        var help = Text(Highlight ? "ESC skip (no reward)" : "SPACE pause   → step   ↑↓ speed   P photo   ESC leave");
        var hs = fonts.Measure(help, fonts.SizeFor(18 * scale));
        fonts.Draw(help, new Vector2(x1 - hs.X, y - 32 * scale), fonts.SizeFor(18 * scale), new Color(200, 206, 220, 255));
    }

    byte[] Text(string s)
    {
        if (!texts.TryGetValue(s, out var b)) texts[s] = b = Fonts.Utf8(s);
        return b;
    }

    // Keyed by the state alone, so a drawn frame builds no string unless the state is new.
    byte[] Title(string state)
    {
        if (!titles.TryGetValue(state, out var b)) titles[state] = b = Fonts.Utf8((Highlight ? "HIGHLIGHT  ·  " : KillCam ? "KILL CAM  ·  " : "REPLAY  ·  ") + state);
        return b;
    }

    string SecondsLeft()
    {
        int left = Math.Max(0, (int)Math.Ceiling(HighlightAds.Length - WallWatched));
        if (left != shownSecondsLeft) { shownSecondsLeft = left; secondsLeftText = $"{left} s LEFT"; }
        return secondsLeftText;
    }

    public void Dispose()
    {
        if (live != null && liveValues != null) ReplayValues.Apply(live, liveValues);
        if (folder != null) PrivateFolder.Remove(folder, log);
    }
}
