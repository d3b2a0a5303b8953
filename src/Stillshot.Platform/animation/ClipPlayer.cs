using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Plays one clip at a time on the bones under its object (found by name), advancing in game time on every
/// frame. Clips are added under names; a play replaces the pose that plays. Disabling the player freezes the
/// pose where it is; stopping leaves it where it is. Bone lookups are cached per clip, so a frame allocates nothing.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    sealed class Entry
    {
        public string Name = "";
        public AnimationClip Clip = null!;
        public int[] Bones = Array.Empty<int>();
        public int BoundVersion = -1;
        public bool Missing;
    }

    sealed class Bone
    {
        public Transform Transform = null!;
        public Quaternion RestRotation;
        public Vector3 RestPosition;
        public Quaternion Rotation;
        public Vector3 Position;
        public int Stamp, Written;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<Bone> bones = new();
    readonly Dictionary<Transform, int> boneIndex = new();
    Entry? playing;
    float time;
    float speed = 1f;
    int stamp;
    bool activatedOnce;

    /// <summary>The default clip, played by <see cref="Play()"/> and on the first activation when <see cref="PlayAutomatically"/>. Null clears it; the clips added stay.</summary>
    public AnimationClip? Clip { get; set; }
    /// <summary>Plays <see cref="Clip"/> when the player is first activated.</summary>
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Multiplier on game time for the playing clip (0 or more).</summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? MathF.Max(0, value) : 1f; }
    /// <summary>Number of clips added (under distinct names).</summary>
    public int ClipCount => entries.Count;
    /// <summary>The name the playing clip was added under, or null.</summary>
    public string? PlayingName => playing?.Name;
    /// <summary>Seconds into the playing clip (within its length for a loop).</summary>
    public float PlayingTime => playing != null ? time : 0;

    /// <summary>
    /// Adds <paramref name="clip"/> under <paramref name="name"/>; a clip already under that name is replaced (and if
    /// it was playing, the new one plays on from the same time). Bad arguments are logged and ignored.
    /// </summary>
    public void AddClip(AnimationClip clip, string name)
    {
        if (clip == null || string.IsNullOrEmpty(name))
        {
            SceneObject.Engine?.Log.Warn($"animation: {(clip == null ? "a null clip" : "a clip with no name")} was added to '{SceneObject.Name}'; ignored");
            return;
        }
        if (entries.TryGetValue(name, out var e))
        {
            if (e.Clip != clip) { e.Clip = clip; e.BoundVersion = -1; }
            return;
        }
        // The bone map is made with the entry, so the clip's first play allocates nothing.
        entries[name] = new Entry { Name = name, Clip = clip, Bones = new int[clip.Tracks.Count] };
    }

    /// <summary>
    /// Finds the bones of every clip added so far now, taking their present pose as rest, as each clip's first play
    /// would: call at load on a pooled copy standing in its rest pose, so that its first plays allocate nothing.
    /// </summary>
    public void BindAll()
    {
        foreach (var e in entries.Values) Bind(e);
    }

    /// <summary>The clip added under <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => name != null && entries.TryGetValue(name, out var e) ? e.Clip : null;

    /// <summary>Removes the clip added under <paramref name="name"/>; it stops if it was playing (its pose stays).</summary>
    public bool RemoveClip(string name)
    {
        if (name == null || !entries.TryGetValue(name, out var e)) return false;
        if (playing == e) playing = null;
        entries.Remove(name);
        return true;
    }

    /// <summary>
    /// Plays the clip added under <paramref name="name"/> from its start, replacing the one that plays: bones only the
    /// old clip posed return to rest. A clip that is already playing goes on undisturbed. False, changing nothing,
    /// for a name that was never added.
    /// </summary>
    public bool Play(string name)
    {
        if (name == null || !entries.TryGetValue(name, out var e)) return false;
        if (playing == e) return true;
        Bind(e);
        if (playing != null) RestBones(playing);
        playing = e;
        time = 0;
        if (IsActiveAndEnabled) Apply(e, 0);
        return true;
    }

    /// <summary>Plays the default <see cref="Clip"/> under its own name (adding it when it is not yet added); false without one.</summary>
    public bool Play()
    {
        var c = Clip;
        if (c == null || c.Name.Length == 0) return false;
        if (GetClip(c.Name) != c) AddClip(c, c.Name);
        return Play(c.Name);
    }

    /// <summary>True while the clip added under exactly this name (ordinal, case-sensitive) plays.</summary>
    public bool IsPlaying(string name) => playing != null && string.Equals(playing.Name, name, StringComparison.Ordinal);

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying() => playing != null;

    /// <summary>Stops every clip; the pose stays as it is.</summary>
    public void Stop() => playing = null;

    /// <summary>Stops the clip added under <paramref name="name"/> if it is the one playing.</summary>
    public void Stop(string name)
    {
        if (IsPlaying(name)) playing = null;
    }

    /// <summary>
    /// Puts every bone any clip of this player has posed back to its rest pose (after a ragdoll, say); the
    /// playing clip, if any, poses its bones again on the next frame.
    /// </summary>
    public void ResetPose()
    {
        foreach (var bone in bones)
        {
            bone.Transform.LocalRotation = bone.RestRotation;
            bone.Transform.LocalPosition = bone.RestPosition;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivate()
    {
        if (activatedOnce) return;
        activatedOnce = true;
        if (PlayAutomatically && playing == null) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        var e = playing;
        if (e == null) return;
        if (e.BoundVersion != e.Clip.Version) Bind(e);
        float length = e.Clip.Length;
        time += Time.DeltaTime * speed;
        if (e.Clip.WrapMode == ClipWrapMode.Once)
        {
            if (time >= length)
            {
                // Hold the last pose and stop.
                time = length;
                Apply(e, length);
                playing = null;
                return;
            }
        }
        else if (length > 0)
        {
            if (time >= length) time %= length;
        }
        else time = 0;
        Apply(e, time);
    }

    void Bind(Entry e)
    {
        var tracks = e.Clip.Tracks;
        if (e.Bones.Length != tracks.Count) e.Bones = new int[tracks.Count];
        e.Missing = false;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = Transform.FindDeep(tracks[i].Bone);
            if (t == null) { e.Bones[i] = -1; e.Missing = true; continue; }
            if (!boneIndex.TryGetValue(t, out int index))
            {
                index = bones.Count;
                bones.Add(new Bone { Transform = t, RestRotation = t.LocalRotation, RestPosition = t.LocalPosition });
                boneIndex[t] = index;
            }
            e.Bones[i] = index;
        }
        e.BoundVersion = e.Clip.Version;
    }

    void RestBones(Entry e)
    {
        foreach (int b in e.Bones)
        {
            if (b < 0) continue;
            var bone = bones[b];
            bone.Transform.LocalRotation = bone.RestRotation;
            bone.Transform.LocalPosition = bone.RestPosition;
        }
    }

    void Apply(Entry e, float t)
    {
        var tracks = e.Clip.Tracks;
        var map = e.Bones;
        int s = ++stamp;
        for (int i = 0; i < map.Length && i < tracks.Count; i++)
        {
            if (map[i] < 0) continue;
            var bone = bones[map[i]];
            if (bone.Stamp != s) { bone.Stamp = s; bone.Rotation = bone.RestRotation; bone.Position = bone.RestPosition; }
            tracks[i].Sample(t, out var r, out var off);
            bone.Rotation *= r;
            bone.Position += off;
        }
        for (int i = 0; i < map.Length; i++)
        {
            if (map[i] < 0) continue;
            var bone = bones[map[i]];
            if (bone.Written == s) continue;
            bone.Written = s;
            bone.Transform.LocalRotation = bone.Rotation;
            bone.Transform.LocalPosition = bone.Position;
        }
    }
}
