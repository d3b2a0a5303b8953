using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>One point of note in a match, in real seconds from its start.</summary>
public readonly record struct MatchMark(float Seconds, byte Kind);

/// <summary>What the timeline kept of one match: its length, its marks and the time scale every tenth of a second.</summary>
public sealed class MatchRecord
{
    public float Seconds;
    public int Points;
    public int Kills;
    // Made with room for half an hour, so a match in play never grows them.
    public readonly List<MatchMark> Marks = new(512);
    /// <summary>The time scale every <see cref="Replay.TrackInterval"/> real seconds, 0..1 as 0..255.</summary>
    public readonly List<byte> Scales = new(18000);

    public int Count(byte kind)
    {
        int n = 0;
        foreach (var m in Marks) if (m.Kind == kind) n++;
        return n;
    }
}

/// <summary>
/// Follows each match from the respawn machine waking to the death menu: kills, hits taken and the death as marks,
/// the time scale as a track. Hosts forward the marks into a recording; when the death menu shows, the death card's
/// strip is drawn from the same record. Registered by <see cref="GameEntry.Register"/> after the run counters, whose
/// totals it reads; find it with <c>engine.GetSystem&lt;MatchTimeline&gt;()</c>.
/// </summary>
public sealed class MatchTimeline : IFrameSystem
{
    public const byte StartMark = 1, KillMark = 2, HitMark = 3, DeathMark = 4;
    public const string StripName = "TimelineStrip";
    const int Columns = 110;

    MatchRecord? current;
    int matches, kills, deaths;
    float health = float.NaN;
    double startReal, nextSample;
    int boundLoad = -1;
    GameSetUp? setup;

    internal MatchTimeline() { }

    /// <summary>A mark was made this frame (kind, as the constants above).</summary>
    public event Action<byte>? Marked;
    /// <summary>The death menu of a match has just shown.</summary>
    public event Action<MatchRecord>? Ended;
    /// <summary>The last finished match; null before the first.</summary>
    public MatchRecord? Last { get; private set; }
    public MatchRecord? Current => current;

    public void OnFrame(Engine engine)
    {
        var counters = engine.GetSystem<GameCounters>();
        double now = engine.Time.RealSeconds;
        if (counters.Matches > matches)
        {
            matches = counters.Matches;
            kills = counters.Kills;
            deaths = counters.Deaths;
            current = new MatchRecord();
            startReal = now;
            nextSample = now;
            health = float.NaN;
            Mark(StartMark, now);
        }
        if (current == null) return;
        if (boundLoad != engine.Scenes.LoadCount || setup == null || setup.IsDestroyed)
        {
            boundLoad = engine.Scenes.LoadCount;
            setup = engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();
        }
        kills = MarkNew(KillMark, counters.Kills, kills, now);
        var controller = setup?.MainCont;
        if (controller != null && !controller.IsDestroyed)
        {
            if (controller.Health < health && controller.Health > 0) Mark(HitMark, now);
            health = controller.Health;
        }
        deaths = MarkNew(DeathMark, counters.Deaths, deaths, now);
        while (now >= nextSample)
        {
            current.Scales.Add((byte)Math.Clamp((int)MathF.Round(engine.Time.TimeScale * 255f), 0, 255));
            nextSample += Replay.TrackInterval;
        }
        if (setup != null && setup.MenuDeath != null && setup.MenuDeath.ActiveInHierarchy)
        {
            var done = current;
            current = null;
            done.Seconds = (float)(now - startReal);
            done.Kills = done.Count(KillMark);
            done.Points = int.TryParse(setup.Score?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : done.Kills;
            Last = done;
            DrawStrip(engine, setup.MenuDeath, done);
            Ended?.Invoke(done);
        }
    }

    // A count can leap (a kill worth a huge number, by fault or by design); one frame marks a handful at most.
    const int MostMarksPerFrame = 16;

    int MarkNew(byte kind, int count, int marked, double now)
    {
        long fresh = Math.Min((long)count - marked, MostMarksPerFrame);
        for (long i = 0; i < fresh; i++) Mark(kind, now);
        return Math.Max(count, marked);
    }

    void Mark(byte kind, double now)
    {
        current!.Marks.Add(new MatchMark((float)(now - startReal), kind));
        Marked?.Invoke(kind);
    }

    static readonly Rgba Moving = Rgba.FromBytes(120, 170, 230), Standing = Rgba.FromBytes(255, 184, 28);
    static readonly Rgba KillColour = Rgba.White, HitColour = Rgba.FromBytes(206, 62, 52), DeathColour = Rgba.FromBytes(255, 60, 40);

    /// <summary>Fills the death card's strip: a column per slice of the match, tall and blue while time ran, short and gold while it crawled.</summary>
    static void DrawStrip(Engine engine, SceneObject deathMenu, MatchRecord m)
    {
        var strip = deathMenu.Transform.FindDeep(StripName)?.SceneObject;
        var rect = strip?.GetComponent<UiRect>();
        if (strip == null || rect == null) return;
        for (int i = strip.Transform.ChildCount - 1; i >= 0; i--) engine.Destroy(strip.Transform.GetChild(i).SceneObject);
        float w = rect.Size.X, h = rect.Size.Y, barTop = 10, barH = h - 20;
        int samples = m.Scales.Count;
        int columns = Math.Max(1, Math.Min(Columns, samples));
        float cw = w / columns;
        for (int c = 0; c < columns; c++)
        {
            int from = c * samples / columns, to = Math.Max(from + 1, (c + 1) * samples / columns);
            float sum = 0;
            for (int i = from; i < to && i < samples; i++) sum += m.Scales[i] / 255f;
            float scale = samples == 0 ? 1 : sum / (to - from);
            float bh = 4 + (barH - 4) * scale;
            var colour = new Rgba(Standing.R + (Moving.R - Standing.R) * scale, Standing.G + (Moving.G - Standing.G) * scale, Standing.B + (Moving.B - Standing.B) * scale);
            strip.AddPanel("Slice", colour, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(c * cw, barTop + barH - bh), new System.Numerics.Vector2(MathF.Max(1, cw - 1), bh));
        }
        float length = MathF.Max(0.001f, m.Seconds);
        foreach (var mark in m.Marks)
        {
            if (mark.Kind == StartMark) continue;
            float x = Math.Clamp(mark.Seconds / length, 0, 1) * w;
            var (name, colour, y, size) = mark.Kind switch
            {
                KillMark => ("KillMarker", KillColour, 0f, new System.Numerics.Vector2(3, 12)),
                HitMark => ("HitMarker", HitColour, h - 10, new System.Numerics.Vector2(3, 10)),
                _ => ("DeathMarker", DeathColour, 0f, new System.Numerics.Vector2(5, h)),
            };
            strip.AddPanel(name, colour, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(x - size.X / 2, y), size);
        }
    }
}
