using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Advances every active audio source by the frame's real delta and hands what they play to
/// <see cref="Device"/>. Registered as an engine system; sources add and remove themselves on activation.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    readonly Engine engine;
    readonly IndexedList<AudioSource> sources = new();
    readonly List<AudioListener> listeners = new();
    readonly Stack<int> freeVoiceBlocks = new();
    int nextVoice;

    internal AudioSystem(Engine engine) => this.engine = engine;

    /// <summary>Where sound goes; the silent device unless the host sets one. Set it before anything plays.</summary>
    public IAudioDevice Device { get; set; } = SilentAudioDevice.Instance;

    /// <summary>The mix's gains (bus levels, the player's volumes, mute); the mixer reads them every block.</summary>
    public AudioLevels Levels { get; } = new();

    /// <summary>The software mixer once <see cref="UseMixer"/> has made it; null while sound goes nowhere.</summary>
    public Mixer? Mixer { get; private set; }

    /// <summary>
    /// Makes the mixer the device (once; later calls return the same mixer). From then on every frame mixes the
    /// frame's real delta of sound and hands it to the mixer's sinks.
    /// </summary>
    public Mixer UseMixer()
    {
        if (Mixer == null)
        {
            Mixer = new Mixer(Levels);
            Device = Mixer;
        }
        return Mixer;
    }

    /// <summary>Sources active in the scene now.</summary>
    public int SourceCount => sources.Count;

    /// <summary>Voices sounding now (main clips and one-shots), paused ones included.</summary>
    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (s.main.Playing) n++;
                for (int k = 0; k < s.oneShots.Length; k++) if (s.oneShots[k].Playing) n++;
            }
            return n;
        }
    }

    /// <summary>The listener positional sound is heard from, or null (the device then hears from the origin).</summary>
    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Called by the engine once per frame: advances every voice by the frame's real delta.</summary>
    public void OnFrame(Engine e)
    {
        var device = Device;
        var l = ActiveListener;
        if (l != null) device.SetListener(l.Transform.Position, l.Transform.Rotation);
        else device.SetListener(Vector3.Zero, Quaternion.Identity);
        float dt = engine.Time.UnscaledDeltaTime;
        int frame = engine.Time.FrameCount;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt, frame, device);
        if (Mixer != null && ReferenceEquals(device, Mixer)) Mixer.Render(dt);
    }

    /// <summary>One past the highest voice id handed out so far; devices can size a voice table by it.</summary>
    public int VoiceIdLimit => nextVoice;

    /// <summary>A block of <see cref="AudioSource.VoicesPerSource"/> ids; blocks of destroyed sources are reused, so ids stay small.</summary>
    internal int AllocateVoices()
    {
        if (freeVoiceBlocks.Count > 0) return freeVoiceBlocks.Pop();
        int first = nextVoice;
        nextVoice += AudioSource.VoicesPerSource;
        return first;
    }

    internal void ReleaseVoices(int first) => freeVoiceBlocks.Push(first);

    internal void AddSource(AudioSource s) => sources.Add(s);

    internal void RemoveSource(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);
}
