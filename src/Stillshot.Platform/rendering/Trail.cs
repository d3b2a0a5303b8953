using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A fading ribbon behind its object. Points are taken from the object's position once per frame and live for
/// <see cref="Time"/> game seconds, so in slow time a trail lingers as long as its bullet takes to cross it.
/// The points sit in a fixed ring, so recording never allocates.
/// </summary>
public sealed class Trail : Component, IIndexedListMember
{
    /// <summary>Most points a trail keeps; older ones are dropped first.</summary>
    public const int Capacity = 32;

    int IIndexedListMember.ListIndex { get; set; } = -1;
    readonly Vector3[] points = new Vector3[Capacity];
    readonly double[] stamps = new double[Capacity];
    int head, count;
    bool cleared = true;

    /// <summary>Lifetime of a point in game seconds (hides the component's clock accessor; use Engine.Time for that).</summary>
    public new float Time { get; set; } = 0.25f;
    /// <summary>Width at the object, in world units; the ribbon narrows to nothing at its tail.</summary>
    public float Width { get; set; } = 0.08f;
    /// <summary>The ribbon's colour at the object; it fades toward the tail.</summary>
    public Rgba Color { get; set; } = new(1f, 0.85f, 0.4f, 0.9f);

    /// <summary>Points alive now (0 after <see cref="Clear"/>).</summary>
    public int PointCount => count;

    /// <inheritdoc/>
    protected internal override void OnActivate()
    {
        Clear();
        Engine.Render.Trails.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Render.Trails.Remove(this);

    /// <summary>Forgets every point, so a pooled object moved elsewhere does not draw a streak across the map.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
        cleared = true;
    }

    /// <summary>Point <paramref name="i"/> from the newest (0) to the oldest (<see cref="PointCount"/> - 1), with its age in game seconds.</summary>
    public Vector3 GetPoint(int i, double now, out float age)
    {
        int idx = (head - i + Capacity * 2) % Capacity;
        age = (float)(now - stamps[idx]);
        return points[idx];
    }

    internal void Record(double now)
    {
        var p = Engine.Poses.PositionOf(Transform);
        if (cleared)
        {
            // Two points at the start position: the newest follows the object, the older one anchors the tail.
            cleared = false;
            head = 0;
            points[0] = p; stamps[0] = now;
            head = 1;
            points[1] = p; stamps[1] = now;
            count = 2;
            return;
        }
        // The newest point tracks the object; a new one is pinned when the previous pinned one is old enough.
        int prev = (head - 1 + Capacity) % Capacity;
        float spacing = Time / (Capacity - 2);
        if (now - stamps[prev] >= spacing)
        {
            head = (head + 1) % Capacity;
            if (count < Capacity) count++;
        }
        points[head] = p;
        stamps[head] = now;
        while (count > 2 && now - stamps[(head - count + 1 + Capacity * 2) % Capacity] > Time) count--;
    }
}
