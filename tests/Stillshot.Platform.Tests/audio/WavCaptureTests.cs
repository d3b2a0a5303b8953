/*
 * Writes past a capture's size limit and reads the file back with NAudio, to show that a full
 * capture still leaves a valid, shortened WAV file. Each test instance works in its own folder,
 * deleted afterwards.
 */
using NAudio.Wave;

namespace Stillshot.Platform.Tests;

public sealed class WavCaptureTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stillshot-wav-" + Guid.NewGuid().ToString("N"));

    public WavCaptureTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void At_the_files_limit_the_capture_keeps_what_fits_says_so_once_and_stops()
    {
        // The real limit is 4 GiB; the same cut at ten frames.
        var log = new MemoryLog();
        string path = Path.Combine(dir, "a.wav");
        var capture = WavCapture.Create(path, log, out var error)!;
        Assert.Null(error);
        capture.MaxDataBytes = 10 * Mixer.Channels * sizeof(float);
        var block = new float[8 * Mixer.Channels];
        for (int i = 0; i < block.Length; i++) block[i] = 0.25f;
        // Offers 400 frames: the first block of 8 fits, the second is cut to 2, and the rest are
        // dropped without another warning.
        for (int i = 0; i < 50; i++) capture.Write(block);
        // The capture must be closed before the reader opens the file.
        capture.Dispose();
        Assert.True(capture.Full);
        Assert.Equal(10, capture.Frames);
        var said = Assert.Single(log.Lines);
        Assert.StartsWith("warn: the audio file", said);
        Assert.Contains("is full", said);
        using var reader = new WaveFileReader(path);
        Assert.Equal(10, reader.SampleCount);
    }
}
