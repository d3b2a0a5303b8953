using System.Numerics;

namespace Stillshot.Desktop;

/// <summary>
/// How an instance is drawn: only into the shadow map (out of view), lit and casting shadows, lit only, see-through,
/// or as a soft glow. The order matters: the passes drawn together lie side by side (see <see cref="InstanceBatches"/>).
/// </summary>
enum DrawPass { ShadowOnly, Caster, Opaque, Transparent, Glow }

/// <summary>
/// One frame's instance matrices, sorted by mesh and then pass into one array, so each mesh's casters and other
/// lit shapes (the view), or its shadow-only shapes and casters (the sun's pass), go out in one instanced call.
/// Sized up front for a full match; it grows only if a frame ever holds more (doubling, then kept).
/// </summary>
sealed class InstanceBatches
{
    public const int PassCount = 5;
    /// <summary>Room for the busiest match (64 soldiers, a tank, explosions) without growing.</summary>
    public const int MatchCapacity = 8192;
    const int Groups = MeshCache.SlotCount * PassCount;
    Matrix4x4[] added, sorted;
    byte[] groupOf;
    float[] keys;
    readonly int[] counts = new int[Groups];
    readonly int[] starts = new int[Groups + 1];
    readonly int[] next = new int[Groups];
    int total;

    public InstanceBatches(int capacity)
    {
        added = new Matrix4x4[capacity];
        sorted = new Matrix4x4[capacity];
        groupOf = new byte[capacity];
        keys = new float[capacity];
    }

    public int Total => total;
    /// <summary>How many times the batches were sealed: a GPU copy is current while this has not moved.</summary>
    public int Seals { get; private set; }
    /// <summary>The sealed instances in draw order; <see cref="Range"/> gives each mesh's part.</summary>
    public Matrix4x4[] Sorted => sorted;
    public int Capacity => added.Length;

    public void Clear()
    {
        Array.Clear(counts);
        Array.Clear(starts);
        total = 0;
    }

    public void Add(MeshSlot slot, DrawPass pass, in Matrix4x4 instance)
    {
        if (total == added.Length) Grow();
        int g = (int)slot * PassCount + (int)pass;
        added[total] = instance;
        groupOf[total] = (byte)g;
        counts[g]++;
        total++;
    }

    /// <summary>Sorts what was added by mesh and pass; call once after the last <see cref="Add"/> of a frame.</summary>
    public void Seal()
    {
        int at = 0;
        for (int g = 0; g < Groups; g++)
        {
            starts[g] = at;
            next[g] = at;
            at += counts[g];
        }
        starts[Groups] = at;
        for (int i = 0; i < total; i++) sorted[next[groupOf[i]]++] = added[i];
        Seals++;
    }

    /// <summary>
    /// Seals, then orders each mesh's lit shapes nearest first (what they hide is then never shaded) and its
    /// see-through shapes and glows farthest first (so they blend over what lies behind them).
    /// </summary>
    /// <param name="glEye">The eye in GL space, as the instance matrices are.</param>
    public void Seal(Vector3 glEye)
    {
        Seal();
        for (int g = 0; g < Groups; g++)
        {
            var pass = (DrawPass)(g % PassCount);
            int a = starts[g], n = starts[g + 1] - a;
            if (n < 2 || pass == DrawPass.ShadowOnly) continue;
            float sign = pass is DrawPass.Transparent or DrawPass.Glow ? -1f : 1f;
            for (int i = a; i < a + n; i++)
            {
                ref var m = ref sorted[i];
                keys[i] = sign * Vector3.DistanceSquared(new Vector3(m.M41, m.M42, m.M43), glEye);
            }
            Array.Sort(keys, sorted, a, n);
        }
    }

    /// <summary>The sealed instances of one mesh in the passes <paramref name="first"/> to <paramref name="last"/>, in pass order.</summary>
    public ReadOnlySpan<Matrix4x4> Range(int slot, DrawPass first, DrawPass last)
    {
        var (a, n) = Bounds(slot, first, last);
        return new ReadOnlySpan<Matrix4x4>(sorted, a, n);
    }

    /// <summary>Where <see cref="Range"/>'s instances start in <see cref="Sorted"/>, and how many there are.</summary>
    public (int First, int Count) Bounds(int slot, DrawPass first, DrawPass last)
    {
        int a = starts[slot * PassCount + (int)first], b = starts[slot * PassCount + (int)last + 1];
        return (a, b - a);
    }

    /// <summary>A sealed copy of <paramref name="other"/>'s instances, sized to them (for a recorded frame).</summary>
    public static InstanceBatches CopyOf(InstanceBatches other)
    {
        var copy = new InstanceBatches(Math.Max(1, other.total));
        Array.Copy(other.sorted, copy.sorted, other.total);
        Array.Copy(other.starts, copy.starts, Groups + 1);
        copy.total = other.total;
        copy.Seals = 1;
        return copy;
    }

    void Grow()
    {
        int n = added.Length * 2;
        Array.Resize(ref added, n);
        Array.Resize(ref groupOf, n);
        keys = new float[n];
        sorted = new Matrix4x4[n];
    }
}
