/*
 * Maps the engine's voice numbers to raylib sounds and music streams. Start releases whatever the
 * voice held, gets the clip's data from Upload and opens either an alias or a stream; Update and
 * SetPaused change the stored state and go through Apply, which pushes volume, pitch, pan and
 * pause to raylib. SetListener must keep being called, since it also feeds the open streams.
 * Uploaded clips are kept until Dispose, so stopping a voice frees only its alias or stream.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Plays the engine's voices through raylib. Each clip is uploaded once as a sound; a one-shot voice plays an alias
/// of it (aliases share the samples, so voices overlap); a looping voice plays the clip as a music stream, which
/// loops without a gap and can start mid-clip. Only made when the sound device is ready: several raylib audio
/// calls crash without one. Main thread only.
/// </summary>
sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Wav is unmanaged memory owned by this entry; open music streams read from it, so it is freed
    /// only in Dispose.
    /// </summary>
    sealed class ClipData
    {
        public Sound Sound;
        public byte* Wav;
        public int WavLength;
    }

    /// <summary>
    /// A slot reused for the same voice number. A null Clip means idle, and at most one of HasAlias
    /// and HasMusic is set, because Start releases the old one first.
    /// </summary>
    sealed class Voice
    {
        public AudioClip? Clip;
        public bool IsMusic;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        public bool HasMusic;
        public bool Paused;
        public VoiceSettings Settings;
    }

    /// <summary>
    /// raylib takes the file type as a C string, hence the closing zero byte.
    /// </summary>
    static readonly byte[] WavType = ".wav\0"u8.ToArray();
    readonly Dictionary<AudioClip, ClipData> clips = new();
    readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// The voices with an open stream: Start adds them and Release removes them, so SetListener
    /// never feeds an unloaded stream.
    /// </summary>
    readonly List<Voice> music = new();
    readonly ILog log;
    Vector3 listenerPos;
    Quaternion listenerRot = Quaternion.Identity;

    public RaylibAudioDevice(ILog log) => this.log = log;

    public void Start(int voice, AudioClip clip, float startSeconds, in VoiceSettings settings)
    {
        var v = GetVoice(voice);
        Release(v);
        var data = Upload(clip);
        // The voice was already released, so a clip that cannot be uploaded leaves it idle and
        // later updates skip it.
        if (data == null) return;
        v.Clip = clip;
        v.Settings = settings;
        v.Paused = false;
        // Aliases play from the beginning, so a one-shot starting at 0.5 s also becomes a music
        // stream, with Looping off.
        if (settings.Loop || startSeconds > 0.01f)
        {
            fixed (byte* type = WavType) v.Music = LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavLength);
            v.HasMusic = true;
            v.IsMusic = true;
            v.Music.Looping = settings.Loop;
            // Volume, pitch and pan are set before playback starts, so the first samples are not
            // heard at the default levels.
            Apply(v);
            PlayMusicStream(v.Music);
            if (startSeconds > 0.01f && startSeconds < clip.Length) SeekMusicStream(v.Music, startSeconds);
            music.Add(v);
        }
        else
        {
            v.Alias = LoadSoundAlias(data.Sound);
            v.HasAlias = true;
            v.IsMusic = false;
            Apply(v);
            PlaySound(v.Alias);
        }
    }

    public void Update(int voice, in VoiceSettings settings)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Clip == null) return;
        v.Settings = settings;
        Apply(v);
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) Release(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Clip == null) return;
        // Kept apart from Settings, so a later Update does not resume a paused voice.
        v.Paused = paused;
        Apply(v);
    }

    /// <summary>Once per frame: the ear moves, and music streams are topped up.</summary>
    public void SetListener(Vector3 position, Quaternion rotation)
    {
        // Only stored here: a voice's volume and pan follow the new position when Apply next runs
        // for it.
        listenerPos = position;
        listenerRot = rotation;
        for (int i = 0; i < music.Count; i++) UpdateMusicStream(music[i].Music);
    }

    Voice GetVoice(int id)
    {
        if (!voices.TryGetValue(id, out var v)) voices[id] = v = new Voice();
        return v;
    }

    void Apply(Voice v)
    {
        var s = v.Settings;
        // A pitch of 0 freezes the engine's playback position: hold the voice still too.
        bool hold = v.Paused || s.Pitch <= 0.001f;
        // Very low pitches still play, at no less than 0.05: 0.02 becomes 0.05, while 0 is held by
        // the test above.
        float pitch = Math.Clamp(s.Pitch, 0.05f, 4f);
        Spatial(s, out float volume, out float pan);
        if (v.HasMusic)
        {
            SetMusicVolume(v.Music, volume);
            SetMusicPitch(v.Music, pitch);
            SetMusicPan(v.Music, pan);
            if (hold) PauseMusicStream(v.Music); else ResumeMusicStream(v.Music);
        }
        else if (v.HasAlias)
        {
            SetSoundVolume(v.Alias, volume);
            SetSoundPitch(v.Alias, pitch);
            SetSoundPan(v.Alias, pan);
            if (hold) PauseSound(v.Alias); else ResumeSound(v.Alias);
        }
    }

    /// <summary>Positional voices fade with distance and pan toward their side of the ear.</summary>
    void Spatial(in VoiceSettings s, out float volume, out float pan)
    {
        volume = Math.Clamp(s.Volume, 0f, 1f);
        pan = 0.5f;
        if (s.SpatialBlend <= 0) return;
        var d = s.Position - listenerPos;
        float dist = d.Length();
        // Full level up to 2 units away, then falling: at 14 units it is 1 / (1 + 12 / 12) = 0.5.
        // A SpatialBlend of 0.5 takes back half of that loss, giving 0.75.
        float fall = 1f / (1f + MathF.Max(0, dist - 2f) / 12f);
        volume *= 1f + (fall - 1f) * s.SpatialBlend;
        // A source at the ear has no direction; dividing by a zero distance would make the pan
        // NaN, so it stays centred.
        if (dist > 0.01f)
        {
            var right = Vector3.Transform(Vector3.UnitX, listenerRot);
            // raylib's pan: 1 is the left speaker, 0 the right.
            pan = 0.5f - 0.5f * Vector3.Dot(right, d / dist) * s.SpatialBlend;
        }
    }

    /// <summary>
    /// The flags make a second call do nothing. The Voice stays in the dictionary, which lets
    /// Dispose call this while looping over it.
    /// </summary>
    void Release(Voice v)
    {
        if (v.HasAlias)
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        if (v.HasMusic)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
            v.HasMusic = false;
            music.Remove(v);
        }
        v.Clip = null;
    }

    ClipData? Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var d)) return d;
        // Failures return null and are not stored, so the next Start of that clip tries again.
        if (clip.SampleCount == 0 || clip.SampleRate <= 0) return null;
        int n = clip.SampleCount;
        // Mono 16-bit, two bytes a sample. The buffer comes from raylib's allocator because
        // UnloadWave frees it.
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = MemAlloc((uint)(n * 2)) };
        var pcm = new Span<short>(wave.Data, n);
        var src = clip.Samples;
        // Clamped first, since a sample beyond 1 would not fit a short; 0.5 becomes 16383.
        for (int i = 0; i < n; i++) pcm[i] = (short)(Math.Clamp(src[i], -1f, 1f) * 32767f);
        var sound = LoadSoundFromWave(wave);
        // The sound holds its own converted copy; the music stream decodes this WAV image, which must outlive it.
        int wavLength = 44 + n * 2;
        // Unmanaged, so the address stays fixed for as long as streams decode from it.
        var wav = (byte*)NativeMemory.Alloc((nuint)wavLength);
        WriteWavHeader(new Span<byte>(wav, 44), n, clip.SampleRate);
        new Span<byte>(wave.Data, n * 2).CopyTo(new Span<byte>(wav + 44, n * 2));
        // Only after the samples have been copied into the WAV image, as this frees them.
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            NativeMemory.Free(wav);
            log.Warn($"sound {clip.Name} could not be loaded");
            return null;
        }
        d = new ClipData { Sound = sound, Wav = wav, WavLength = wavLength };
        clips[clip] = d;
        return d;
    }

    static void WriteWavHeader(Span<byte> h, int frames, int rate)
    {
        int data = frames * 2;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 100 frames give 200 data bytes, 236 here
        // and an image of 244.
        BitConverter.TryWriteBytes(h[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(h[8..]);
        // The format chunk: 16 bytes long, PCM, one channel, then the rate, bytes per second,
        // bytes per frame and bits per sample. It must match the samples Upload writes.
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1);
        BitConverter.TryWriteBytes(h[22..], (short)1);
        BitConverter.TryWriteBytes(h[24..], rate);
        BitConverter.TryWriteBytes(h[28..], rate * 2);
        BitConverter.TryWriteBytes(h[32..], (short)2);
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], data);
    }

    public void Dispose()
    {
        // Voices go first: aliases share the sounds' samples and streams read the WAV images freed
        // below.
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var d in clips.Values)
        {
            UnloadSound(d.Sound);
            NativeMemory.Free(d.Wav);
        }
        clips.Clear();
    }
}
