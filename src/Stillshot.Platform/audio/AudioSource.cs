namespace Stillshot.Platform;

/// <summary>
/// Plays clips on its object. The source keeps its own playback positions, advanced every frame by real time x
/// <see cref="Pitch"/>, so <see cref="IsPlaying"/> is exact with no sound card: a clip that does not loop stops
/// at its length. One-shots overlap the main clip and each other. Deactivating or destroying the source stops
/// everything; a source that is not active ignores play requests.
/// </summary>
public sealed class AudioSource : Component, IIndexedListMember
{
    /// <summary>One-shots that can sound at once; a new one beyond this replaces the oldest.</summary>
    public const int MaxOneShots = 8;
    /// <summary>Voice ids a source uses: its main clip is the first, one-shot slot k is first + 1 + k.</summary>
    public const int VoicesPerSource = 1 + MaxOneShots;

    internal struct Voice
    {
        public AudioClip? Clip;
        public double Time;
        public float VolumeScale;
        public bool Playing;
        public int StartedFrame;
        public long Serial;
        public VoiceSettings Sent;
    }

    internal Voice main;
    internal readonly Voice[] oneShots = new Voice[MaxOneShots];
    internal int voiceBase = -1;
    int IIndexedListMember.ListIndex { get; set; } = -1;
    long serial;
    bool paused;

    /// <summary>The clip <see cref="Play"/> starts. Changing it does not stop what is playing.</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>0..1.</summary>
    public float Volume { get; set => field = Math.Clamp(value, 0f, 1f); } = 1f;
    /// <summary>Playback speed factor; negative values count as 0, which freezes the playback position.</summary>
    public float Pitch { get; set => field = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; } = 1f;
    /// <summary>The main clip starts over at its end instead of stopping. One-shots never loop.</summary>
    public bool Loop { get; set; }
    /// <summary>0 flat (2D) to 1 fully positional (3D).</summary>
    public float SpatialBlend { get; set => field = Math.Clamp(value, 0f, 1f); }
    /// <summary>The mixer bus this source's voices are summed on (effects unless content says otherwise).</summary>
    public AudioBus Bus { get; set; }
    /// <summary>Start <see cref="Clip"/> whenever the source becomes active.</summary>
    public bool PlayOnActivate { get; set; }

    /// <summary>The main clip or any one-shot is sounding (not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused) return false;
            if (main.Playing) return true;
            for (int i = 0; i < oneShots.Length; i++) if (oneShots[i].Playing) return true;
            return false;
        }
    }

    /// <summary>The main clip is sounding (one-shots not counted).</summary>
    public bool IsPlayingClip => main.Playing && !paused;
    /// <summary>True between <see cref="Pause"/> and the next resume.</summary>
    public bool IsPaused => paused;

    /// <summary>Playback position of the main clip in seconds; setting it while playing seeks.</summary>
    public new float Time
    {
        get => (float)main.Time;
        set
        {
            float len = main.Clip?.Length ?? Clip?.Length ?? 0;
            main.Time = Math.Clamp(value, 0, len);
            if (main.Playing) Device.Start(voiceBase, main.Clip!, (float)main.Time, Settings(main.VolumeScale, true));
        }
    }

    IAudioDevice Device => Engine.Audio.Device;

    /// <summary>Starts <see cref="Clip"/> from the beginning (restarting it if it plays). Nothing happens without a clip or while inactive.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Resume();
        StartVoice(ref main, Clip, 1f, 0);
    }

    /// <summary>Plays <see cref="Clip"/> unless it is already playing; for callers that ask every step.</summary>
    public void EnsurePlaying()
    {
        if (paused) Resume();
        if (!main.Playing || main.Clip != Clip) Play();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <see cref="Volume"/> x <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Resume();
        int slot = 0;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (!oneShots[i].Playing) { slot = i; break; }
            if (oneShots[i].Serial < oneShots[slot].Serial) slot = i;
        }
        StartVoice(ref oneShots[slot], clip, Math.Clamp(volumeScale, 0f, 1f), slot + 1);
    }

    /// <summary>Stops the main clip and every one-shot; positions return to 0.</summary>
    public void Stop()
    {
        if (voiceBase < 0) return;
        var device = SceneObject.Engine?.Audio.Device;
        StopVoice(ref main, 0, device);
        for (int i = 0; i < oneShots.Length; i++) StopVoice(ref oneShots[i], i + 1, device);
        paused = false;
    }

    /// <summary>Holds every voice where it is; <see cref="IsPlaying"/> is false until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (paused || voiceBase < 0) return;
        paused = true;
        SetPaused(true);
    }

    /// <summary>Resumes a paused clip where it stopped; same as <see cref="Resume"/>.</summary>
    public void UnPause() => Resume();

    void Resume()
    {
        if (!paused) return;
        paused = false;
        SetPaused(false);
    }

    void SetPaused(bool value)
    {
        var device = Device;
        if (main.Playing) device.SetPaused(voiceBase, value);
        for (int i = 0; i < oneShots.Length; i++) if (oneShots[i].Playing) device.SetPaused(voiceBase + 1 + i, value);
    }

    void StartVoice(ref Voice v, AudioClip clip, float volumeScale, int slot)
    {
        var audio = Engine.Audio;
        if (voiceBase < 0) voiceBase = audio.AllocateVoices();
        v.Clip = clip;
        v.Time = 0;
        v.VolumeScale = volumeScale;
        v.Playing = true;
        v.StartedFrame = Engine.Time.FrameCount;
        v.Serial = ++serial;
        v.Sent = Settings(volumeScale, slot == 0);
        audio.Device.Start(voiceBase + slot, clip, 0f, v.Sent);
    }

    void StopVoice(ref Voice v, int slot, IAudioDevice? device)
    {
        v.Time = 0;
        if (!v.Playing) return;
        v.Playing = false;
        v.Clip = null;
        device?.Stop(voiceBase + slot);
    }

    internal VoiceSettings Settings(float volumeScale, bool isMain)
        => new(Volume * volumeScale, Pitch, isMain && Loop, SpatialBlend, Transform.Position, Bus);

    /// <summary>Moves every voice on by <paramref name="realDelta"/> x pitch and tells the device what changed.</summary>
    internal void Advance(float realDelta, int frame, IAudioDevice device)
    {
        if (paused || voiceBase < 0) return;
        double step = realDelta * Pitch;
        bool any = main.Playing;
        for (int i = 0; i < oneShots.Length && !any; i++) any = oneShots[i].Playing;
        if (!any) return;
        var position = Transform.Position;
        AdvanceVoice(ref main, 0, step, frame, device, position);
        for (int i = 0; i < oneShots.Length; i++) AdvanceVoice(ref oneShots[i], i + 1, step, frame, device, position);
    }

    void AdvanceVoice(ref Voice v, int slot, double step, int frame, IAudioDevice device, System.Numerics.Vector3 position)
    {
        if (!v.Playing) return;
        bool isMain = slot == 0;
        // A voice started during this frame began at about the time of this update; counting the whole frame would run it early.
        if (v.StartedFrame != frame)
        {
            v.Time += step;
            double len = v.Clip!.Length;
            if (v.Time >= len)
            {
                if (isMain && Loop && len > 0) v.Time %= len;
                else
                {
                    v.Playing = false;
                    v.Time = 0;
                    v.Clip = null;
                    device.Stop(voiceBase + slot);
                    return;
                }
            }
        }
        var s = new VoiceSettings(Volume * v.VolumeScale, Pitch, isMain && Loop, SpatialBlend, position, Bus);
        if (s != v.Sent)
        {
            v.Sent = s;
            device.Update(voiceBase + slot, s);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivate()
    {
        Engine.Audio.AddSource(this);
        if (PlayOnActivate) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivate()
    {
        Stop();
        SceneObject.Engine?.Audio.RemoveSource(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        Stop();
        if (voiceBase >= 0) SceneObject.Engine?.Audio.ReleaseVoices(voiceBase);
        voiceBase = -1;
    }
}
