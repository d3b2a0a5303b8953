using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// The world pose of drawn objects at the end of the last two physics steps, so drawing can blend between them by
/// <see cref="Alpha"/> and slow time still moves a little every frame. A transform is kept from the first time its
/// pose is asked for until it goes a frame without being asked. Game thread only; allocates only when more
/// transforms are asked for than ever before.
/// </summary>
public sealed class PoseHistory
{
    struct Entry
    {
        public Transform Transform;
        public Vector3 PreviousPosition, CurrentPosition;
        public Quaternion PreviousRotation, CurrentRotation;
        public int Version;
        public int LastAsked;
        public bool Moved;
    }

    readonly GameTime time;
    Entry[] entries = new Entry[256];
    int count;

    internal PoseHistory(GameTime time) => this.time = time;

    /// <summary>How far drawing is between the previous (0) and the current (1) step's pose; set after the frame's steps.</summary>
    public float Alpha { get; private set; } = 1f;
    /// <summary>Transforms whose poses are kept now.</summary>
    public int Count => count;

    /// <summary>
    /// The pose to draw <paramref name="t"/> at this frame, in world space. A transform that moved in the last step
    /// blends its own two poses; one that did not, or moved since (bones posed per frame), follows the blend of its
    /// root, so a body's parts stay on the body; anything else is drawn where it is.
    /// </summary>
    public void Pose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        int own = Ask(t);
        bool ownValid = entries[own].Version == t.Version;
        if (ownValid && entries[own].Moved)
        {
            Blend(own, out position, out rotation);
            return;
        }
        var root = t.Root;
        if (!ReferenceEquals(root, t))
        {
            int r = Ask(root);
            ref var e = ref entries[r];
            if (e.Moved && e.Version == root.Version)
            {
                Blend(r, out var rootPos, out var rootRot);
                var turn = rootRot * Quaternion.Inverse(e.CurrentRotation);
                position = rootPos + Vector3.Transform(t.Position - e.CurrentPosition, turn);
                rotation = Quaternion.Normalize(turn * t.Rotation);
                return;
            }
        }
        if (ownValid)
        {
            Blend(own, out position, out rotation);
            return;
        }
        position = t.Position;
        rotation = t.Rotation;
    }

    /// <summary>The position part of <see cref="Pose"/>.</summary>
    public Vector3 PositionOf(Transform t)
    {
        Pose(t, out var p, out _);
        return p;
    }

    void Blend(int i, out Vector3 position, out Quaternion rotation)
    {
        ref var e = ref entries[i];
        if (!e.Moved)
        {
            position = e.CurrentPosition;
            rotation = e.CurrentRotation;
            return;
        }
        float a = Alpha;
        position = Vector3.Lerp(e.PreviousPosition, e.CurrentPosition, a);
        rotation = Quaternion.Slerp(e.PreviousRotation, e.CurrentRotation, a);
    }

    int Ask(Transform t)
    {
        int i = t.PoseSlot;
        if (i < 0)
        {
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            i = count++;
            t.PoseSlot = i;
            var p = t.Position;
            var q = t.Rotation;
            entries[i] = new Entry
            {
                Transform = t,
                PreviousPosition = p, CurrentPosition = p,
                PreviousRotation = q, CurrentRotation = q,
                Version = t.Version,
            };
        }
        entries[i].LastAsked = time.FrameCount;
        return i;
    }

    /// <summary>
    /// Before the frame's steps: forgets transforms not asked for last frame, and takes anything moved since the
    /// last step (a teleport, a frame-time move) as standing where it is now, so nothing is drawn sliding there.
    /// </summary>
    internal void BeginFrame()
    {
        int stale = time.FrameCount - 2;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.LastAsked < stale || e.Transform.SceneObject.IsDestroyed)
            {
                RemoveAt(i);
                i--;
                continue;
            }
            if (e.Version != e.Transform.Version) Restart(ref e);
        }
    }

    /// <summary>At the end of each physics step: what moved in the step keeps its pose before and after.</summary>
    internal void EndStep()
    {
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            var t = e.Transform;
            e.PreviousPosition = e.CurrentPosition;
            e.PreviousRotation = e.CurrentRotation;
            if (e.Version == t.Version)
            {
                e.Moved = false;
                continue;
            }
            e.CurrentPosition = t.Position;
            e.CurrentRotation = t.Rotation;
            e.Version = t.Version;
            e.Moved = e.PreviousPosition != e.CurrentPosition || e.PreviousRotation != e.CurrentRotation;
        }
    }

    /// <summary>After the frame's steps: the share of a step the accumulator holds.</summary>
    internal void EndSteps(double accumulator, float fixedStep) =>
        Alpha = fixedStep > 0 ? (float)Math.Clamp(accumulator / fixedStep, 0.0, 1.0) : 1f;

    static void Restart(ref Entry e)
    {
        var t = e.Transform;
        e.CurrentPosition = e.PreviousPosition = t.Position;
        e.CurrentRotation = e.PreviousRotation = t.Rotation;
        e.Version = t.Version;
        e.Moved = false;
    }

    void RemoveAt(int i)
    {
        entries[i].Transform.PoseSlot = -1;
        int last = --count;
        if (i != last)
        {
            entries[i] = entries[last];
            entries[i].Transform.PoseSlot = i;
        }
        entries[last] = default;
    }
}
