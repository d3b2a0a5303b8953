namespace Stillshot.Platform;

/// <summary>Where the mixer's output goes each frame: the sound card's stream, a WAV capture.</summary>
public interface IAudioSink
{
    /// <summary>
    /// One block of interleaved stereo frames at <see cref="Mixer.SampleRate"/>, in the order they were mixed. Called
    /// on the main thread; the span is only valid during the call.
    /// </summary>
    void Write(ReadOnlySpan<float> stereo);
}
