using System.Numerics;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Stillshot.Platform;

/// <summary>
/// The one software mixer: every voice the engine plays is read at its pitch, given its volume, distance and pan
/// from the listener and a low-pass when slowed, summed on its bus (music, effects, voices), the buses are summed at
/// their gains, the master bus goes through a limiter, and the result - 48 kHz stereo float - goes to the sinks.
/// It is the engine's audio device, so it runs the same with or without a sound card. Main thread only; after the
/// voice table is full once, a frame allocates nothing.
/// </summary>
public sealed class Mixer : IAudioDevice
{
    /// <summary>Frames per second of the mix.</summary>
    public const int SampleRate = 48000;
    /// <summary>Channels of the mix (stereo, interleaved left then right).</summary>
    public const int Channels = 2;
    /// <summary>Voices the mix keeps at once unless told otherwise.</summary>
    public const int DefaultVoiceLimit = 32;
    /// <summary>Voices that stop, restart or start mid-clip fade over this many frames (5 ms) instead of clicking.</summary>
    public const int DeclickFrames = SampleRate / 200;
    /// <summary>The longest block mixed at once; longer frames are mixed in several blocks.</summary>
    public const int MaxBlockFrames = SampleRate / 10;

    sealed class Slot
    {
        public readonly ClipVoice Reader;
        public readonly VolumeSampleProvider Gain;
        public readonly PanningSampleProvider Pan;
        public int EngineId = -1;
        public AudioBus Bus;
        public bool Mixed;
        public VoiceSettings Settings;
        public float Loudness;

        public Slot()
        {
            Reader = new ClipVoice(SampleRate);
            Gain = new VolumeSampleProvider(Reader);
            Pan = new PanningSampleProvider(Gain);
        }
    }

    readonly Slot[] slots;
    readonly MixingSampleProvider[] buses = new MixingSampleProvider[3];
    readonly VolumeSampleProvider[] busGains = new VolumeSampleProvider[3];
    readonly VolumeSampleProvider master;
    readonly MasterLimiter limiter = new(SampleRate);
    readonly float[] block = new float[MaxBlockFrames * Channels];
    readonly List<IAudioSink> sinks = new();
    int[] slotOfVoice = new int[64];
    double owed;
    Vector3 listenerPosition;
    Quaternion listenerRotation = Quaternion.Identity;

    /// <summary>A mixer using <paramref name="levels"/> (its own when null) that keeps at most <paramref name="voiceLimit"/> voices at once (at least 1).</summary>
    public Mixer(AudioLevels? levels = null, int voiceLimit = DefaultVoiceLimit)
    {
        if (voiceLimit < 1) throw new ArgumentOutOfRangeException(nameof(voiceLimit), voiceLimit, "At least one voice.");
        Levels = levels ?? new AudioLevels();
        Array.Fill(slotOfVoice, -1);
        slots = new Slot[voiceLimit];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot();
        var format = WaveFormat.CreateIeeeFloatWaveFormat(SampleRate, Channels);
        var sum = new MixingSampleProvider(format) { ReadFully = true };
        for (int b = 0; b < buses.Length; b++)
        {
            buses[b] = new MixingSampleProvider(format) { ReadFully = true };
            busGains[b] = new VolumeSampleProvider(buses[b]);
            sum.AddMixerInput(busGains[b]);
        }
        master = new VolumeSampleProvider(sum);
        // Fill every list and buffer to its working size now, so the first loud moment in play does not allocate.
        foreach (var s in slots) buses[0].AddMixerInput(s.Pan);
        Mix(MaxBlockFrames);
        foreach (var s in slots) buses[0].RemoveMixerInput(s.Pan);
        Array.Clear(block);
        FramesMixed = 0;
        SlowFramesMixed = 0;
    }

    /// <summary>The gains the mix uses; shared with the engine's audio system.</summary>
    public AudioLevels Levels { get; }
    /// <summary>Most voices sounding at once; starts beyond it count in <see cref="DroppedVoices"/>.</summary>
    public int VoiceLimit => slots.Length;
    /// <summary>Frames mixed since the mixer was made.</summary>
    public long FramesMixed { get; private set; }
    /// <summary>Of <see cref="FramesMixed"/>, those in which a voice played slowed down (slow time, as the player hears it).</summary>
    public long SlowFramesMixed { get; private set; }
    /// <summary>Voices refused or cut because the voice limit was reached.</summary>
    public int DroppedVoices { get; private set; }
    /// <summary>The master limiter's gain on the last frame (1 when the mix was not too loud).</summary>
    public float LimiterGain => limiter.Gain;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var s in slots) if (s.EngineId >= 0) n++;
            return n;
        }
    }

    /// <summary>The engine voice has a place in the mix now (false once it ended, was stopped or lost to the voice limit).</summary>
    public bool IsMixing(int voice) => SlotOf(voice) >= 0;

    /// <summary>Adds a receiver of every mixed block; adding one twice does nothing.</summary>
    public void AddSink(IAudioSink sink) { if (!sinks.Contains(sink)) sinks.Add(sink); }
    /// <summary>Removes a receiver of the mixed blocks.</summary>
    public void RemoveSink(IAudioSink sink) => sinks.Remove(sink);

    /// <summary>
    /// Mixes <paramref name="realSeconds"/> of sound (whole frames; the remainder is carried to the next call) and
    /// hands it to the sinks. Called once per engine frame.
    /// </summary>
    public void Render(float realSeconds)
    {
        if (!(realSeconds > 0) || !float.IsFinite(realSeconds)) return;
        owed += realSeconds * (double)SampleRate;
        int frames = (int)owed;
        owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, MaxBlockFrames);
            var span = Mix(n);
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(span);
            frames -= n;
        }
    }

    Span<float> Mix(int frames)
    {
        ReleaseFinished();
        for (int b = 0; b < buses.Length; b++) busGains[b].Volume = Levels.BusGain((AudioBus)b);
        master.Volume = Levels.MasterGain;
        bool slowed = false;
        foreach (var s in slots)
        {
            if (s.EngineId < 0) continue;
            if (s.Settings.SpatialBlend > 0) Place(s);
            slowed |= s.Reader.Pitch < 0.999f && !s.Reader.Held;
        }
        var span = block.AsSpan(0, frames * Channels);
        master.Read(span);
        limiter.Process(span);
        FramesMixed += frames;
        if (slowed) SlowFramesMixed += frames;
        return span;
    }

    /// <inheritdoc/>
    public void Start(int voice, AudioClip clip, float startSeconds, in VoiceSettings settings)
    {
        if (voice < 0) return;
        int at = SlotOf(voice);
        // A restart lets the old sound fade out on its own slot and starts the new one beside it.
        if (at >= 0 && !slots[at].Reader.Finished)
        {
            Detach(slots[at]);
            at = -1;
        }
        if (at < 0) at = IdleSlot();
        if (at < 0)
        {
            at = QuietestSlot(out float quietest);
            if (LoudnessOf(settings) <= quietest)
            {
                DroppedVoices++;
                return;
            }
            if (slots[at].EngineId >= 0) DroppedVoices++;
            Free(slots[at]);
        }
        var s = slots[at];
        s.EngineId = voice;
        MapVoice(voice, at);
        s.Reader.Start(clip, startSeconds, settings.Loop, settings.Pitch, DeclickFrames);
        Apply(s, settings);
        MixOn(s, settings.Bus);
    }

    /// <inheritdoc/>
    public void Update(int voice, in VoiceSettings settings)
    {
        int at = SlotOf(voice);
        if (at < 0) return;
        var s = slots[at];
        MixOn(s, settings.Bus);
        Apply(s, settings);
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        int at = SlotOf(voice);
        if (at >= 0) Detach(slots[at]);
    }

    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused)
    {
        int at = SlotOf(voice);
        if (at >= 0) slots[at].Reader.Held = paused;
    }

    /// <inheritdoc/>
    public void SetListener(Vector3 position, Quaternion rotation)
    {
        listenerPosition = position;
        listenerRotation = rotation;
    }

    void Apply(Slot s, in VoiceSettings settings)
    {
        s.Settings = settings;
        s.Reader.Loop = settings.Loop;
        s.Reader.Pitch = settings.Pitch;
        Place(s);
    }

    /// <summary>Distance and side from the listener: a positional voice fades with distance and pans toward its side.</summary>
    void Place(Slot s)
    {
        Spatial(s.Settings, out float volume, out float pan);
        s.Gain.Volume = volume;
        s.Pan.Pan = pan;
        s.Loudness = volume * Levels.BusGain(s.Settings.Bus);
    }

    void Spatial(in VoiceSettings s, out float volume, out float pan)
    {
        volume = Math.Clamp(s.Volume, 0f, 1f);
        pan = 0f;
        if (s.SpatialBlend <= 0) return;
        var d = s.Position - listenerPosition;
        float dist = d.Length();
        if (!float.IsFinite(dist)) return;
        float fall = 1f / (1f + MathF.Max(0, dist - Levels.NearDistance) / Levels.FalloffDistance);
        volume *= 1f + (fall - 1f) * s.SpatialBlend;
        if (dist > 0.01f)
        {
            var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
            pan = Math.Clamp(Vector3.Dot(right, d / dist) * s.SpatialBlend, -1f, 1f);
        }
    }

    float LoudnessOf(in VoiceSettings settings)
    {
        Spatial(settings, out float volume, out _);
        return volume * Levels.BusGain(settings.Bus);
    }

    void ReleaseFinished()
    {
        foreach (var s in slots) if (s.Mixed && s.Reader.Finished) Free(s);
    }

    /// <summary>The engine is done with the voice: it fades out on its slot, which is free again once the fade ends.</summary>
    void Detach(Slot s)
    {
        if (s.EngineId >= 0 && s.EngineId < slotOfVoice.Length) slotOfVoice[s.EngineId] = -1;
        s.EngineId = -1;
        s.Loudness = -1f; // the first to give way at the voice limit
        s.Reader.FadeOut(DeclickFrames);
        if (s.Reader.Finished) Free(s);
    }

    void Free(Slot s)
    {
        Unmix(s);
        s.Reader.Clear();
        if (s.EngineId >= 0 && s.EngineId < slotOfVoice.Length) slotOfVoice[s.EngineId] = -1;
        s.EngineId = -1;
    }

    /// <summary>Puts the slot's voice on <paramref name="bus"/>, taking it off the one it was on.</summary>
    void MixOn(Slot s, AudioBus bus)
    {
        if (s.Mixed && s.Bus == bus) return;
        Unmix(s);
        s.Bus = bus;
        buses[(int)bus].AddMixerInput(s.Pan);
        s.Mixed = true;
    }

    void Unmix(Slot s)
    {
        if (!s.Mixed) return;
        buses[(int)s.Bus].RemoveMixerInput(s.Pan);
        s.Mixed = false;
    }

    int SlotOf(int voice) => voice >= 0 && voice < slotOfVoice.Length ? slotOfVoice[voice] : -1;

    void MapVoice(int voice, int at)
    {
        if (voice >= slotOfVoice.Length)
        {
            // Grows only when a new source appears: voice ids of destroyed sources are reused.
            int old = slotOfVoice.Length;
            Array.Resize(ref slotOfVoice, Math.Max(voice + 1, old * 2));
            Array.Fill(slotOfVoice, -1, old, slotOfVoice.Length - old);
        }
        slotOfVoice[voice] = at;
    }

    int IdleSlot()
    {
        for (int i = 0; i < slots.Length; i++) if (slots[i].EngineId < 0 && !slots[i].Mixed) return i;
        return -1;
    }

    int QuietestSlot(out float loudness)
    {
        int at = 0;
        loudness = float.MaxValue;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Loudness < loudness)
            {
                loudness = slots[i].Loudness;
                at = i;
            }
        }
        return at;
    }
}
