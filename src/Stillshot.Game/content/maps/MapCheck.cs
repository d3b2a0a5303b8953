/*
 * Tests a parsed map member by member and stops at the first broken bound; MapFiles.TryParse hands
 * a map on only when Fault returns null. The small helpers return null or a reason, and Fault puts
 * the member's name in front; helpers for nested objects return a tail that already starts with
 * ':' or '.', so "cover[3]" and ".size: ..." join up. Order matters: the arena's sides are proved
 * before half extents are taken from them, and the cover list before SolidAt walks it for the
 * hero, spawns and tanks. Nothing is stored or changed.
 */
using System.Numerics;

namespace Stillshot.Game;

/// <summary>
/// The bounds every map file must keep before anything of it is built: counts, ranges, finite numbers, known
/// kinds, and people placed on open floor inside the arena. Gives the first fault as "member: reason".
/// </summary>
public static class MapCheck
{
    /// <summary>
    /// MapFiles.IdFor cuts its ids at this length too. A name of the full 20 characters with the
    /// "my-" prefix makes 23, so it fits uncut.
    /// </summary>
    public const int MaxIdLength = 24;
    public const int MaxNameLength = 20;
    public const int MaxInstructionLength = 90;
    public const float MinArenaSide = 16f;
    public const float MaxArenaSide = 100f;
    public const int MaxCover = 160;
    /// <summary>Props counted one per stacked level: each is a physics body.</summary>
    public const int MaxProps = 120;
    public const int MaxStack = 4;
    public const int MaxSpawns = 16;
    public const int MaxTanks = 3;
    public const int MaxPrice = 100_000;
    public const float MinPieceSide = 0.05f;
    public const float MaxPieceSide = 40f;
    public const float MaxPieceHeight = 12f;
    /// <summary>Hero, soldiers and tanks stand at least this far from any solid cover and from the walls.</summary>
    public const float Clearance = 0.3f;
    /// <summary>Cover whose bottom is higher than this leaves room to stand beneath it.</summary>
    const float HeadRoom = 2f;

    /// <summary>Null when the map keeps every bound, else its first fault as "member: reason".</summary>
    public static string? Fault(MapFile m)
    {
        if (m.FormatVersion != MapFile.CurrentFormat) return $"formatVersion: is {m.FormatVersion}; this game reads {MapFile.CurrentFormat}";
        // "is string" does not match null, so the branch is taken only when the helper found a
        // fault. The same pattern serves all the helpers below.
        if (IdFault(m.Id) is string id) return "id: " + id;
        if (TextFault(m.Name, 1, MaxNameLength) is string name) return "name: " + name;
        if (m.Price < 0 || m.Price > MaxPrice) return $"price: {m.Price} is outside 0 to {MaxPrice}";
        if (TextFault(m.Instruction, 0, MaxInstructionLength) is string text) return "instruction: " + text;
        // Nullable annotations are not enforced at run time, so members are tested for null before
        // the lines that dereference them, whatever their declared type.
        if (m.Arena == null) return "arena: is missing";
        if (SideFault(m.Arena.Width) is string w) return "arena.width: " + w;
        if (SideFault(m.Arena.Depth) is string d) return "arena.depth: " + d;
        // The floor's centre is (0, 0), so positions run from minus half a side to plus half: a
        // width of 40 gives hx = 20.
        float hx = m.Arena.Width / 2, hz = m.Arena.Depth / 2;

        if (m.Cover == null) return "cover: is missing";
        // Capping the count before the loop also bounds the later work: one hero, 16 spawns and 3
        // tanks against 160 pieces is at most 3200 box tests.
        if (m.Cover.Count > MaxCover) return $"cover: {m.Cover.Count} pieces; at most {MaxCover}";
        for (int i = 0; i < m.Cover.Count; i++)
            if (PieceFault(m.Cover[i], hx, hz) is string f) return $"cover[{i}]{f}";

        if (m.Props == null) return "props: is missing";
        // Sums stack heights, not entries: 30 stacks of 4 make 120 and pass, and one more crate is
        // refused. Since a stack is proved to be at least 1 before it is added, the total only
        // grows, and the list needs no count limit of its own.
        int things = 0;
        for (int i = 0; i < m.Props.Count; i++)
        {
            var p = m.Props[i];
            if (p == null) return $"props[{i}]: is empty";
            // An enum variable can hold a number that has no name, such as 99 here, so the value
            // itself is tested.
            if (!Enum.IsDefined(p.Kind)) return $"props[{i}].kind: is not a prop kind";
            if (p.Stack < 1 || p.Stack > MaxStack) return $"props[{i}].stack: {p.Stack} is outside 1 to {MaxStack}";
            if (FloorFault(p.X, p.Z, hx, hz, 0.3f) is string at) return $"props[{i}]{at}";
            if (AngleFault(p.Turn) is string t) return $"props[{i}].turn: {t}";
            things += p.Stack;
            if (things > MaxProps) return $"props: more than {MaxProps} props";
        }

        // Must stay after the cover loop: StandFault reads the cover pieces without testing them
        // for null or for finite numbers.
        if (StandFault(m.HeroStart, m, hx, hz) is string hero) return "heroStart" + hero;
        if (m.Spawns == null || m.Spawns.Count == 0) return "spawns: the map has no spawn point";
        if (m.Spawns.Count > MaxSpawns) return $"spawns: {m.Spawns.Count} points; at most {MaxSpawns}";
        for (int i = 0; i < m.Spawns.Count; i++)
            if (StandFault(m.Spawns[i], m, hx, hz) is string s) return $"spawns[{i}]{s}";
        // An empty list is fine here, unlike for spawns: a map may have no tanks.
        if (m.Tanks == null) return "tanks: is missing";
        if (m.Tanks.Count > MaxTanks) return $"tanks: {m.Tanks.Count} tanks; at most {MaxTanks}";
        for (int i = 0; i < m.Tanks.Count; i++)
            if (StandFault(m.Tanks[i], m, hx, hz) is string s) return $"tanks[{i}]{s}";

        if (SoldiersFault(m.Soldiers) is string soldiers) return "soldiers" + soldiers;
        if (m.Palette == null) return "palette: is missing";
        if (LightFault(m.Light) is string light) return "light" + light;
        if (!Enum.IsDefined(m.Music)) return "music: is not a known piece";
        return null;
    }

    /// <summary>Ids are short plain names: letters, digits, '-' and '_'.</summary>
    public static string? IdFault(string? id)
    {
        // Only ASCII letters, digits, '-' and '_' get through below, so an id never holds a dot, a
        // slash or a space.
        if (string.IsNullOrEmpty(id)) return "is empty";
        if (id.Length > MaxIdLength) return $"is longer than {MaxIdLength} characters";
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return "holds a character other than letters, digits, '-' and '_'";
        return null;
    }

    static string? TextFault(string? text, int min, int max)
    {
        if (text == null) return "is missing";
        // With min 1, a text of three spaces has length 3 but trims to 0 and counts as empty. With
        // min 0 neither test can be true, so an empty text passes while null does not.
        if (text.Length < min || text.Trim().Length < min) return "is empty";
        if (text.Length > max) return $"is longer than {max} characters";
        // The UI font draws plain printable ASCII; anything else would show as boxes, or break a line.
        foreach (char c in text)
            if (c < ' ' || c > '~') return "holds a character the game cannot show";
        return null;
    }

    /// <summary>
    /// Finiteness comes first because every comparison with NaN is false, so NaN would slip past
    /// both range tests. The limits themselves are allowed.
    /// </summary>
    static string? SideFault(float v) => !float.IsFinite(v) ? "is not a number"
        : v < MinArenaSide || v > MaxArenaSide ? $"{Show(v)} is outside {MinArenaSide} to {MaxArenaSide}" : null;

    /// <summary>
    /// Allows ten full turns either way, limits included.
    /// </summary>
    static string? AngleFault(float v) => !float.IsFinite(v) ? "is not a number" : MathF.Abs(v) > 3600 ? $"{Show(v)} is beyond 3600 degrees" : null;

    /// <summary>
    /// Returns the tail of a message, to follow "cover[i]". The finite tests stand before the range
    /// tests because NaN would pass those.
    /// </summary>
    static string? PieceFault(CoverPiece? c, float hx, float hz)
    {
        if (c == null) return ": is empty";
        if (TextFault(c.Name, 0, MaxNameLength) is string name) return ".name: " + name;
        if (!Enum.IsDefined(c.Shape)) return ".shape: is not a cover shape";
        if (!Finite(c.At)) return ".at: is not a number";
        if (!Finite(c.Size)) return ".size: is not a number";
        // Only the centre has to be inside; a piece near the edge may reach past it.
        if (MathF.Abs(c.At.X) > hx || MathF.Abs(c.At.Z) > hz) return $".at: ({Show(c.At.X)}, {Show(c.At.Z)}) is outside the arena";
        // Bounds the centre's height, not the top: a piece 12 high centred at 12 reaches 18.
        if (c.At.Y < -1 || c.At.Y > MaxPieceHeight) return $".at: height {Show(c.At.Y)} is outside -1 to {MaxPieceHeight}";
        if (Side(c.Size.X) || Side(c.Size.Z)) return $".size: sides are {MinPieceSide} to {MaxPieceSide}";
        if (c.Size.Y < MinPieceSide || c.Size.Y > MaxPieceHeight) return $".size: heights are {MinPieceSide} to {MaxPieceHeight}";
        if (AngleFault(c.Turn) is string t) return ".turn: " + t;
        return null;
    }

    /// <summary>
    /// True means the side is out of range.
    /// </summary>
    static bool Side(float v) => v < MinPieceSide || v > MaxPieceSide;

    /// <summary>
    /// Keeps a point at least margin away from the walls: with hx = 20 and margin 0.3, x may be
    /// anything from -19.7 to 19.7.
    /// </summary>
    static string? FloorFault(float x, float z, float hx, float hz, float margin)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z)) return ": is not a number";
        if (MathF.Abs(x) > hx - margin || MathF.Abs(z) > hz - margin) return $": ({Show(x)}, {Show(z)}) is outside the arena";
        return null;
    }

    static string? StandFault(MapSpot? s, MapFile m, float hx, float hz)
    {
        if (s == null) return ": is missing";
        // The wall margin comes to 0.5, wider than the 0.3 asked of cover below, so in an arena 40
        // wide x ends at 19.5.
        if (FloorFault(s.X, s.Z, hx, hz, Clearance + 0.2f) is string f) return f;
        if (AngleFault(s.Turn) is string t) return ".turn: " + t;
        int inside = SolidAt(m, new Vector2(s.X, s.Z), Clearance);
        return inside >= 0 ? $": ({Show(s.X)}, {Show(s.Z)}) is inside cover[{inside}] '{m.Cover[inside].Name}'" : null;
    }

    /// <summary>The index of the first solid cover piece standing on the floor within <paramref name="margin"/> of the point, or -1.</summary>
    public static int SolidAt(MapFile m, Vector2 point, float margin)
    {
        for (int i = 0; i < m.Cover.Count; i++)
        {
            var c = m.Cover[i];
            // Skips pieces without collision and those hanging high enough. A piece 1 high centred
            // at 3 has its bottom at 2.5 and is skipped; centred at 2.5 its bottom is exactly 2
            // and it still counts.
            if (c.Decor || c.At.Y - c.Size.Y / 2 > HeadRoom) continue;
            // Into the piece's own frame: its yaw turned back.
            float a = -c.Turn * MathF.PI / 180f;
            // The point is a place on the floor, so its Y holds the map's Z.
            float dx = point.X - c.At.X, dz = point.Y - c.At.Z;
            // Example: a piece at the origin, 4 wide and 1 deep, turned 90 degrees. The point (0,
            // 1.5) becomes lx = -1.5, lz = 0, which is within 2.3 and 0.8, so it is inside;
            // unturned, lz = 1.5 would have been outside.
            float lx = dx * MathF.Cos(a) + dz * MathF.Sin(a);
            float lz = -dx * MathF.Sin(a) + dz * MathF.Cos(a);
            // The margin widens the box by that much on each side, and a point at exactly that
            // distance is free. The shape is not looked at, so balls and cylinders count as full
            // boxes.
            if (MathF.Abs(lx) < c.Size.X / 2 + margin && MathF.Abs(lz) < c.Size.Z / 2 + margin) return i;
        }
        return -1;
    }

    static string? SoldiersFault(MapSoldiers? s)
    {
        if (s == null) return ": is missing";
        if (s.Kinds == null || s.Kinds.Count == 0) return ".kinds: the map sends no soldiers";
        if (s.Kinds.Count > SoldierKinds.All.Length) return $".kinds: {s.Kinds.Count} entries; there are {SoldierKinds.All.Length} kinds";
        bool any = false;
        for (int i = 0; i < s.Kinds.Count; i++)
        {
            var k = s.Kinds[i];
            if (k == null) return $".kinds[{i}]: is empty";
            if (!Enum.IsDefined(k.Kind)) return $".kinds[{i}].kind: is not a soldier kind";
            // Comparing with earlier entries only is enough to find a repeat, and it reports the
            // later of the two.
            for (int j = 0; j < i; j++)
                if (s.Kinds[j].Kind == k.Kind) return $".kinds[{i}].kind: {k.Kind} is listed twice";
            if (k.Chance < 0 || k.Chance > 100) return $".kinds[{i}].chance: {k.Chance} is outside 0 to 100";
            // Chances need not add up to 100, since each is judged alone: 60 and 60 pass. It is
            // enough that one of them is above 0.
            any |= k.Chance > 0;
        }
        if (!any) return ".kinds: every chance is 0";
        // The spawner's pool holds a fixed number of each kind, made at load; it never grows in play.
        int most = GameMainManager.CopiesPerKind * s.Kinds.Count;
        if (s.MaxAlive < 1 || s.MaxAlive > most) return $".maxAlive: {s.MaxAlive} is outside 1 to {most}";
        return null;
    }

    static string? LightFault(MapLightSet? l)
    {
        if (l == null) return ": is missing";
        if (!Finite(l.Direction)) return ".direction: is not a number";
        // A level or rising sun is refused, since Y must be -0.05 or lower. Huge finite components
        // overflow to an infinite length, which the second test catches.
        if (l.Direction.Y > -0.05f || l.Direction.Length() > 100) return ".direction: the sun must shine down";
        if (!float.IsFinite(l.FogStart) || !float.IsFinite(l.FogEnd)) return ".fog: is not a number";
        if (l.FogStart < 0 || l.FogEnd > 5000) return ".fog: distances are 0 to 5000";
        return null;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign in any locale. Values are rounded to
    /// two places, 19.456 to "19.46", and from a million up are written like "2.5E+6" to keep the
    /// message short.
    /// </summary>
    static string Show(float v) => v.ToString(MathF.Abs(v) < 1e6f ? "0.##" : "0.##E+0", System.Globalization.CultureInfo.InvariantCulture);
}
