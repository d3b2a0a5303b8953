using System.Globalization;
using System.Numerics;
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
    /// <summary>When the hero died, in real seconds from the start; NaN until it has.</summary>
    public float DeathSeconds = float.NaN;
    /// <summary>Where the fatal hit came from (the shooter, the blast), and where the hero stood; only when <see cref="ShotKnown"/>.</summary>
    public Vector3 ShotFrom, HeroAt;
    public bool ShotKnown;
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
        DeathSeconds = float.NaN;
        ShotFrom = HeroAt = Vector3.Zero;
        ShotKnown = false;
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
        if (counters.Deaths > deaths && float.IsNaN(current.DeathSeconds)) NoteDeath(current, now);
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

    void NoteDeath(MatchRecord m, double now)
    {
        m.DeathSeconds = (float)(now - startReal);
        var hero = setup != null && setup.CharacterPlayer != null && !setup.CharacterPlayer.IsDestroyed ? setup.CharacterPlayer : null;
        var status = hero?.GetComponent<StatusChecker>();
        if (status == null || status.HurtCount == 0) return;
        // Every hit names where it came from, so the last one is the fatal one.
        m.ShotKnown = true;
        m.ShotFrom = status.LastHurtFrom;
        m.HeroAt = status.Transform.Position;
    }

    /// <summary>How long before the death the kill cam starts.</summary>
    public const float KillCamSeconds = 5f;

    /// <summary>The moment at <paramref name="fraction"/> (0..1) along the death card's strip: the same share of the match, to its end.</summary>
    public static ReplayMoment MomentAt(MatchRecord m, float fraction)
        => ReplayMoment.Starting((float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f) * m.Seconds);

    /// <summary>The kill cam: from <see cref="KillCamSeconds"/> before the death (or the match's start) to the death, the fatal shot with it.</summary>
    public static ReplayMoment KillCam(MatchRecord m)
    {
        float death = float.IsNaN(m.DeathSeconds) ? m.Seconds : m.DeathSeconds;
        return new ReplayMoment(MathF.Max(0f, death - KillCamSeconds), death, KillCam: true, m.ShotKnown, m.ShotFrom, m.HeroAt);
    }

    /// <summary>A click on the strip: the last match's replay from the moment under the pointer (its start, for a click with no place).</summary>
    public void StripClicked(UiButton strip, ReplayHooks hooks)
    {
        if (Last == null || hooks.WatchMoment == null) return;
        var box = strip.Rect?.LayoutRect ?? default;
        float fraction = strip.ClickPoint is Vector2 p && box.Width > 0 ? (p.X - box.X) / box.Width : 0f;
        hooks.WatchMoment(MomentAt(Last, fraction));
    }

    /// <summary>The death card's LAST 5 S.</summary>
    public void KillCamAsked(ReplayHooks hooks)
    {
        if (Last != null) hooks.WatchMoment?.Invoke(KillCam(Last));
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

    public static readonly Rgba Moving = Rgba.FromBytes(120, 170, 230), Standing = Rgba.FromBytes(255, 184, 28);
    public static readonly Rgba KillColour = Rgba.White, HitColour = Rgba.FromBytes(206, 62, 52), DeathColour = Rgba.FromBytes(255, 60, 40);
    // The marks' sizes, shared by the strip and its legend.
    static readonly Vector2 KillSize = new(3, 12), HitSize = new(3, 10);
    const float ShortColumn = 4;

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
        var p = strip.AddPanel(SpareName, Rgba.White, Vector2.Zero, Vector2.Zero, Vector2.One);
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
            float bh = ShortColumn + (barH - ShortColumn) * scale;
            var colour = new Rgba(Standing.R + (Moving.R - Standing.R) * scale, Standing.G + (Moving.G - Standing.G) * scale, Standing.B + (Moving.B - Standing.B) * scale);
            Show(strip, used++, "Slice", colour, new Vector2(c * cw, barTop + barH - bh), new Vector2(MathF.Max(1, cw - 1), bh));
        }
        float length = MathF.Max(0.001f, m.Seconds);
        foreach (var mark in m.Marks)
        {
            if (mark.Kind == StartMark) continue;
            float x = Math.Clamp(mark.Seconds / length, 0, 1) * w;
            var (name, colour, y, size) = mark.Kind switch
            {
                KillMark => ("KillMarker", KillColour, 0f, KillSize),
                HitMark => ("HitMarker", HitColour, h - HitSize.Y, HitSize),
                _ => ("DeathMarker", DeathColour, 0f, new Vector2(5, h)),
            };
            Show(strip, used++, name, colour, new Vector2(x - size.X / 2, y), size);
        }
        for (int i = used; i < strip.Transform.ChildCount; i++)
        {
            var spare = strip.Transform.GetChild(i).SceneObject;
            spare.Name = SpareName;
            spare.SetActive(false);
        }
    }

    public const string LegendName = "TimelineLegend";
    public const float LegendFontSize = 14;
    /// <summary>How wide a capital of the UI font runs at most, as a share of its size: the legend's boxes are made to hold their words at the largest UI scale.</summary>
    public const float GlyphRoom = 0.75f;
    const float SwatchWidth = 12, SwatchGap = 4, ItemGap = 14;
    /// <summary>The names of the legend's words, left to right.</summary>
    public static readonly string[] LegendLabels = ["LegendMoving", "LegendStanding", "LegendHits", "LegendKills"];
    // The legend's words, each with the mark it explains.
    static readonly (string Name, string Text, byte Mark)[] LegendItems =
        [(LegendLabels[0], "MOVING", 0), (LegendLabels[1], "STANDING", StartMark), (LegendLabels[2], "HITS", HitMark), (LegendLabels[3], "KILLS", KillMark)];

    /// <summary>
    /// Fills the line under the strip (<paramref name="legend"/>): each of its marks drawn as the strip draws it,
    /// tall blue while time ran, short gold while it crawled, a red hit tick and a white kill tick, and its word.
    /// </summary>
    public static void BuildLegend(SceneObject legend, Rgba textColour)
    {
        var size = legend.GetComponent<UiRect>()!.Size;
        float h = size.Y, total = -ItemGap;
        foreach (var item in LegendItems) total += SwatchWidth + SwatchGap + LabelRoom(item.Text) + ItemGap;
        float x = (size.X - total) / 2;
        foreach (var item in LegendItems)
        {
            var (colour, at, mark) = item.Mark switch
            {
                0 => (Moving, new Vector2(2, 0), new Vector2(8, h)),
                StartMark => (Standing, new Vector2(2, h - ShortColumn), new Vector2(8, ShortColumn)),
                HitMark => (HitColour, new Vector2((SwatchWidth - HitSize.X) / 2, h - HitSize.Y - 3), HitSize),
                _ => (KillColour, new Vector2((SwatchWidth - KillSize.X) / 2, 3), KillSize),
            };
            legend.AddPanel(item.Name + "Mark", colour, Vector2.Zero, new Vector2(x + at.X, at.Y), mark);
            var label = legend.AddLabel(item.Name, item.Text, LegendFontSize, Vector2.Zero, new Vector2(x + SwatchWidth + SwatchGap, 0), new Vector2(LabelRoom(item.Text), h), TextAlign.Left);
            label.Color = textColour;
            x += SwatchWidth + SwatchGap + LabelRoom(item.Text) + ItemGap;
        }
    }

    static float LabelRoom(string text) => MathF.Ceiling(text.Length * GlyphRoom * LegendFontSize * UiSystem.MaxTextScale);

    /// <summary>Places the strip's child number <paramref name="index"/> (made when a match had more marks than ever) as a shown panel.</summary>
    static void Show(SceneObject strip, int index, string name, Rgba colour, Vector2 offset, Vector2 size)
    {
        var panel = index < strip.Transform.ChildCount ? strip.Transform.GetChild(index).SceneObject.GetComponent<UiPanel>() : null;
        panel ??= AddSpare(strip);
        var o = panel.SceneObject;
        o.Name = name;
        panel.Color = colour;
        o.GetComponent<UiRect>()!.Place(Vector2.Zero, offset, size);
        o.SetActive(true);
    }
}
