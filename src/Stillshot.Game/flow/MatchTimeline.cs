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

    /// <summary>Empties the record for the next match; its lists keep their room.</summary>
    internal void Clear()
    {
        Seconds = 0;
        Points = 0;
        Kills = 0;
        Marks.Clear();
        Scales.Clear();
    }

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
    // Two records take turns, made with the timeline, so a match start allocates nothing and the last finished one stays readable.
    readonly MatchRecord[] records = [new(), new()];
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
    /// <summary>The last finished match; null before the first. Valid until the match after the next starts: records are reused.</summary>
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
            current = ReferenceEquals(Last, records[0]) ? records[1] : records[0];
            current.Clear();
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
            // The fatal hit too: a blast that kills at full health is a hit the strip must show.
            if (controller.Health < health) Mark(HitMark, now);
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
            DrawStrip(setup.MenuDeath, done);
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

    // Slices and marks are the strip's children, made once at the scene's build; a death only places them.
    const string SpareName = "Spare";
    const int SpareMarks = 48;

    /// <summary>Makes the panels of the death card's strip (<paramref name="strip"/>), hidden; called once as the menu is built.</summary>
    public static void BuildStrip(SceneObject strip)
    {
        for (int i = 0; i < Columns + SpareMarks; i++) AddSpare(strip);
    }

    static UiPanel AddSpare(SceneObject strip)
    {
        var p = strip.AddPanel(SpareName, Rgba.White, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        p.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Fills the death card's strip: a column per slice of the match, tall and blue while time ran, short and gold
    /// while it crawled, and a marker per kill, hit taken and the death. Places the panels made with the menu.
    /// </summary>
    public static void DrawStrip(SceneObject deathMenu, MatchRecord m)
    {
        var strip = deathMenu.Transform.FindDeep(StripName)?.SceneObject;
        var rect = strip?.GetComponent<UiRect>();
        if (strip == null || rect == null) return;
        float w = rect.Size.X, h = rect.Size.Y, barTop = 10, barH = h - 20;
        int samples = m.Scales.Count;
        int columns = Math.Max(1, Math.Min(Columns, samples));
        float cw = w / columns;
        int used = 0;
        for (int c = 0; c < columns; c++)
        {
            int from = c * samples / columns, to = Math.Max(from + 1, (c + 1) * samples / columns);
            float sum = 0;
            for (int i = from; i < to && i < samples; i++) sum += m.Scales[i] / 255f;
            float scale = samples == 0 ? 1 : sum / (to - from);
            float bh = 4 + (barH - 4) * scale;
            var colour = new Rgba(Standing.R + (Moving.R - Standing.R) * scale, Standing.G + (Moving.G - Standing.G) * scale, Standing.B + (Moving.B - Standing.B) * scale);
            Show(strip, used++, "Slice", colour, new System.Numerics.Vector2(c * cw, barTop + barH - bh), new System.Numerics.Vector2(MathF.Max(1, cw - 1), bh));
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
            Show(strip, used++, name, colour, new System.Numerics.Vector2(x - size.X / 2, y), size);
        }
        for (int i = used; i < strip.Transform.ChildCount; i++)
        {
            var spare = strip.Transform.GetChild(i).SceneObject;
            spare.Name = SpareName;
            spare.SetActive(false);
        }
    }

    /// <summary>Places the strip's child number <paramref name="index"/> (made when a match had more marks than ever) as a shown panel.</summary>
    static void Show(SceneObject strip, int index, string name, Rgba colour, System.Numerics.Vector2 offset, System.Numerics.Vector2 size)
    {
        var panel = index < strip.Transform.ChildCount ? strip.Transform.GetChild(index).SceneObject.GetComponent<UiPanel>() : null;
        panel ??= AddSpare(strip);
        var o = panel.SceneObject;
        o.Name = name;
        panel.Color = colour;
        o.GetComponent<UiRect>()!.Place(System.Numerics.Vector2.Zero, offset, size);
        o.SetActive(true);
    }
}
