using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// Writes a replay file as it is recorded: "SSRP" and the format version, then blocks, each its kind, its length and
/// CRC-32 before and its length after compression, then the block deflated. A head block (how the run starts), frame
/// blocks of at most <see cref="FrameBlockBytes"/> as they fill, and an end block (counts, marks, the track, the
/// final files). Memory stays at one block however long the run.
/// </summary>
internal sealed class ReplayFileWriter
{
    public const byte HeadBlock = 1, FramesBlock = 2, EndBlock = 3;
    /// <summary>Frame bytes per block before compression; the reader refuses a frame block over <see cref="MaxFrameBlockBytes"/>.</summary>
    public const int FrameBlockBytes = 256 * 1024;
    public const int MaxFrameBlockBytes = 1024 * 1024;
    public const int BlockHeaderLength = 1 + 4 + 4 + 4;

    readonly Stream output;
    readonly byte[] frames = new byte[FrameBlockBytes];
    readonly MemoryStream packed = new();
    readonly byte[] blockHeader = new byte[BlockHeaderLength];
    int used;
    bool headWritten;

    public ReplayFileWriter(Stream output)
    {
        this.output = output;
        Span<byte> start = stackalloc byte[6];
        "SSRP"u8.CopyTo(start);
        BinaryPrimitives.WriteUInt16LittleEndian(start[4..], ReplayFile.FormatVersion);
        output.Write(start);
    }

    /// <summary>Bytes written into the body so far (before compression), the frames not yet in a block included.</summary>
    public long BodyBytes { get; private set; }

    /// <summary>The head: build, seed, clock, values, start files, the generator and clocks at the start and first frame.</summary>
    public void Head(Replay r)
    {
        if (headWritten) throw new InvalidOperationException("a replay has one head");
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.Build);
            w.Write(r.Seed);
            w.Write(r.ClockStartTicks);
            w.Write(r.StartValues);
            w.Write(r.FirstFrameValues);
            WriteFiles(w, r.StartFiles);
            for (int i = 0; i < 4; i++) w.Write(r.RandomAtStart[i]);
            for (int i = 0; i < 4; i++) w.Write(r.RandomAtFirstFrame[i]);
            var c = r.ClocksAtStart;
            w.Write(c.FrameCount);
            w.Write(c.PhysicsSteps);
            w.Write(c.RealSeconds);
            w.Write(c.GameSeconds);
            w.Write(c.FixedTime);
            w.Write(c.Accumulator);
            w.Write(c.TimeScale);
            w.Write(c.FixedDeltaTime);
            w.Write(c.FrameDeltaTime);
            w.Write(c.UnscaledDeltaTime);
        }
        Block(HeadBlock, ms.GetBuffer().AsSpan(0, (int)ms.Length));
        headWritten = true;
        if (used == frames.Length) FlushFrames();
    }

    /// <summary>Frame bytes, kept until a block is full and then written.</summary>
    public void Frames(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            // Presses written before the first frame wait here for the head.
            if (used == frames.Length)
            {
                if (!headWritten) throw new InvalidOperationException("a replay's frames follow its head");
                FlushFrames();
            }
            int n = Math.Min(bytes.Length, frames.Length - used);
            bytes[..n].CopyTo(frames.AsSpan(used));
            used += n;
            BodyBytes += n;
            bytes = bytes[n..];
        }
    }

    /// <summary>The last frames and the end: counts, seconds, the stretch and score, marks, the track and the final files; flushed.</summary>
    public void End(Replay r)
    {
        if (!headWritten) Head(r);
        FlushFrames();
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.FrameCount);
            w.Write(r.RealSeconds);
            w.Write(r.GameSeconds);
            w.Write(r.FocusStart);
            w.Write(r.FocusEnd);
            w.Write(r.Score);
            w.Write(r.Markers.Count);
            foreach (var m in r.Markers)
            {
                w.Write(m.Frame);
                w.Write(m.Kind);
                w.Write(m.RealSeconds);
            }
            w.Write(r.TimeScaleTrack.Length);
            w.Write(r.TimeScaleTrack);
            WriteFiles(w, r.FinalFiles);
        }
        Block(EndBlock, ms.GetBuffer().AsSpan(0, (int)ms.Length));
        output.Flush();
    }

    void FlushFrames()
    {
        if (used == 0) return;
        Block(FramesBlock, frames.AsSpan(0, used));
        used = 0;
    }

    void Block(byte kind, ReadOnlySpan<byte> raw)
    {
        packed.SetLength(0);
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        blockHeader[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(blockHeader.AsSpan(1), raw.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(blockHeader.AsSpan(5), System.IO.Hashing.Crc32.HashToUInt32(raw));
        BinaryPrimitives.WriteInt32LittleEndian(blockHeader.AsSpan(9), (int)packed.Length);
        output.Write(blockHeader);
        output.Write(packed.GetBuffer(), 0, (int)packed.Length);
        if (kind != FramesBlock) BodyBytes += raw.Length;
    }

    internal static void WriteFiles(BinaryWriter w, Dictionary<string, string> files)
    {
        w.Write(files.Count);
        foreach (var (name, text) in files)
        {
            w.Write(name);
            w.Write(text);
        }
    }
}
