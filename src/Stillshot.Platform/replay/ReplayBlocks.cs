/*
 * Turns the bytes of a replay file into a Replay, or into null and a phrase saying why not. Read
 * first lets FrameClaims walk the block headers for a growth ceiling, then takes the blocks in
 * file order. The head block creates the Replay, frame blocks are unpacked by UnpackInto end to
 * end into one array, and the end block fills in the totals, markers and final files. Head and end
 * blocks instead go through Unpack and then Parse, which runs ReadHead or ReadEnd over them.
 * Whether the parsed values are plausible is largely left to ReplayCheck.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// Reads a version 2 replay file (see <see cref="ReplayFileWriter"/>): one head block, frame blocks, one end block,
/// nothing after. Every block's lengths are checked against what the file and the body's bound leave before it is
/// unpacked, a frame block is at most <see cref="ReplayFileWriter.MaxFrameBlockBytes"/>, and what a block unpacks
/// to grows only as its bytes really arrive, so a few bytes claiming much allocate next to nothing.
/// </summary>
static class ReplayBlocks
{
    /// <summary>
    /// Offset of the first block header; both Read and FrameClaims start here, so the bytes before
    /// it are not looked at in this class.
    /// </summary>
    const int Start = 6;

    /// <summary>
    /// Returns a replay with a null error, or null with the error set. The first fault ends the
    /// read, and nothing partly read is handed out.
    /// </summary>
    public static Replay? Read(byte[] bytes, out string? error)
    {
        error = null;
        Replay? r = null;
        bool ended = false;
        // Unpacked bytes of all blocks so far, head and end included, whereas used below counts
        // frame bytes only.
        long body = 0;
        // Frame blocks unpack straight into one array, grown as they arrive up to what the blocks claim in all.
        long claimed = FrameClaims(bytes);
        var frames = Array.Empty<byte>();
        int used = 0;
        int at = Start;
        while (at < bytes.Length)
        {
            if (ended) return Refused(out error, "is damaged (it holds data after its end)");
            if (bytes.Length - at < ReplayFileWriter.BlockHeaderLength) return Refused(out error, "is truncated (a block's header is cut short)");
            // Header layout, little-endian: kind at 0, unpacked length at 1, checksum of the
            // unpacked bytes at 5, packed length at 9.
            byte kind = bytes[at];
            int raw = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 1));
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 5));
            int packed = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 9));
            at += ReplayFileWriter.BlockHeaderLength;
            if (kind is not (ReplayFileWriter.HeadBlock or ReplayFileWriter.FramesBlock or ReplayFileWriter.EndBlock))
                return Refused(out error, $"is damaged (it holds a block of unknown kind {kind})");
            // Compares against what is left of the cap instead of adding to body, so a huge
            // claimed length cannot overflow the sum.
            if (raw < 0 || packed < 0 || raw > ReplayFile.MaxBodyLength - body
                || (kind == ReplayFileWriter.FramesBlock && raw > ReplayFileWriter.MaxFrameBlockBytes))
                return Refused(out error, "is damaged (its length field is impossible)");
            if (packed > bytes.Length - at) return Refused(out error, $"is truncated ({bytes.Length} of {(long)at + packed} bytes)");
            // True for a head when one was already read, and for any other kind before the head;
            // so the head comes first and only once, and r is set in every later branch.
            if ((kind == ReplayFileWriter.HeadBlock) != (r == null)) return Refused(out error, "is damaged (its blocks are out of order)");
            byte[]? block = null;
            if (kind == ReplayFileWriter.FramesBlock)
            {
                // Doubles the array, but to no less than this block needs and no more than the
                // claims. With three blocks of 100 the length goes 0, 100, 200, then 300 rather
                // than 400. The long arithmetic keeps the doubling from overflowing.
                if (frames.Length - used < raw)
                    Array.Resize(ref frames, (int)Math.Clamp(2L * frames.Length, used + (long)raw, Math.Max(claimed, used + (long)raw)));
                if (!UnpackInto(bytes, at, packed, frames.AsMemory(used, raw), out error)) return null;
                // The checksum covers the unpacked bytes, so it can only be checked after
                // unpacking.
                if (System.IO.Hashing.Crc32.HashToUInt32(frames.AsSpan(used, raw)) != crc) return Refused(out error, "is damaged (its checksum does not match)");
                used += raw;
            }
            else
            {
                block = Unpack(bytes, at, packed, raw, out error);
                if (block == null) return null;
                if (System.IO.Hashing.Crc32.HashToUInt32(block) != crc) return Refused(out error, "is damaged (its checksum does not match)");
            }
            at += packed;
            body += raw;
            switch (kind)
            {
                case ReplayFileWriter.HeadBlock:
                    r = Parse(block!, ReadHead);
                    if (r == null) return Refused(out error, "is damaged (its contents do not parse)");
                    break;
                case ReplayFileWriter.FramesBlock:
                    break;
                default:
                    // ReadEnd fills the existing replay; the lambda hands it back only so that
                    // Parse can report failure as null.
                    if (Parse(block!, rd => { ReadEnd(rd, r!); return r!; }) == null) return Refused(out error, "is damaged (its contents do not parse)");
                    // The loop goes on, so a single further byte is refused at its top.
                    ended = true;
                    break;
            }
        }
        if (!ended) return Refused(out error, r == null ? "is truncated (its head is missing)" : "is truncated (its end is missing)");
        // The array must end with the last frame byte, because ReplayCheck walks it to its full
        // length and would read slack as ops.
        if (used != frames.Length) Array.Resize(ref frames, used);
        r!.Frames = frames;
        return r;
    }

    // What the frame blocks' headers claim in all, bounded by the body's cap: only a ceiling for growing.
    static long FrameClaims(byte[] bytes)
    {
        long total = 0;
        // The position is a long because a packed length near int.MaxValue may carry it past the
        // int range; the loop condition then ends the walk before any cast.
        for (long at = Start; at + ReplayFileWriter.BlockHeaderLength <= bytes.Length;)
        {
            int raw = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan((int)at + 1));
            int packed = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan((int)at + 9));
            // Stops counting without reporting; Read refuses the same block when it gets there.
            if (raw < 0 || packed < 0) break;
            if (bytes[(int)at] == ReplayFileWriter.FramesBlock) total = Math.Min(ReplayFile.MaxBodyLength, total + raw);
            at += ReplayFileWriter.BlockHeaderLength + (long)packed;
        }
        return total;
    }

    /// <summary>One frame block unpacked into <paramref name="into"/>, which it must fill exactly; false with the reason.</summary>
    static bool UnpackInto(byte[] bytes, int at, int packed, Memory<byte> into, out string? error)
    {
        error = null;
        try
        {
            using var z = new DeflateStream(new MemoryStream(bytes, at, packed, writable: false), CompressionMode.Decompress);
            var span = into.Span;
            int got = 0;
            // A decompressing stream may return fewer bytes than asked for, so only a read of zero
            // means the data has ended.
            while (got < span.Length)
            {
                int n = z.Read(span[got..]);
                if (n <= 0) break;
                got += n;
            }
            if (got < span.Length) error = $"is damaged (only {got} of {span.Length} bytes of a block unpack)";
            else if (z.ReadByte() >= 0) error = "is damaged (a block unpacks to more than its length field says)";
            return error == null;
        }
        catch (InvalidDataException)
        {
            error = "is damaged (its data does not unpack)";
            return false;
        }
    }

    /// <summary>
    /// Sets the reason and returns null in one expression, so each check can refuse in a single
    /// return.
    /// </summary>
    static Replay? Refused(out string? error, string why)
    {
        error = why;
        return null;
    }

    /// <summary>One block unpacked to exactly <paramref name="raw"/> bytes; null with the reason when it does not.</summary>
    static byte[]? Unpack(byte[] bytes, int at, int packed, int raw, out string? error)
    {
        error = null;
        try
        {
            using var z = new DeflateStream(new MemoryStream(bytes, at, packed, writable: false), CompressionMode.Decompress);
            // Starts at 64 KiB at most and grows fourfold only once full: for a raw of 1,000,000
            // the sizes are 65,536, 262,144 and 1,000,000. The size never exceeds raw, so a full
            // read leaves an array of exactly raw bytes.
            var b = new byte[Math.Min(raw, 1 << 16)];
            int got = 0;
            while (got < raw)
            {
                if (got == b.Length) Array.Resize(ref b, (int)Math.Min(raw, 4L * b.Length));
                int n = z.Read(b, got, b.Length - got);
                if (n <= 0) break;
                got += n;
            }
            if (got < raw) error = $"is damaged (only {got} of {raw} bytes of a block unpack)";
            else if (z.Read(new byte[1], 0, 1) != 0) error = "is damaged (a block unpacks to more than its length field says)";
            return error == null ? b : null;
        }
        catch (InvalidDataException)
        {
            error = "is damaged (its data does not unpack)";
            return null;
        }
    }

    static Replay? Parse(byte[] block, Func<BinaryReader, Replay> read)
    {
        try
        {
            using var rd = new BinaryReader(new MemoryStream(block, writable: false), Encoding.UTF8);
            var r = read(rd);
            // Bytes left over count as a failed parse, so a block must hold exactly the fields its
            // reader takes.
            return rd.BaseStream.Position == block.Length ? r : null;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>
    /// The order of the reads is the file layout: initializers and arguments run as written, so
    /// reordering them changes what each field gets.
    /// </summary>
    static Replay ReadHead(BinaryReader rd)
    {
        var r = new Replay
        {
            Build = ReplayFile.ReadText(rd, ReplayCheck.MaxBuildBytes),
            Seed = rd.ReadInt32(),
            ClockStartTicks = rd.ReadInt64(),
            StartValues = ReplayFile.ReadText(rd, ReplayCheck.MaxValuesBytes),
            FirstFrameValues = ReplayFile.ReadText(rd, ReplayCheck.MaxValuesBytes),
            StartFiles = ReplayFile.ReadFiles(rd),
        };
        for (int i = 0; i < 4; i++) r.RandomAtStart[i] = rd.ReadUInt32();
        for (int i = 0; i < 4; i++) r.RandomAtFirstFrame[i] = rd.ReadUInt32();
        r.ClocksAtStart = new ClockState(rd.ReadInt32(), rd.ReadInt64(), rd.ReadDouble(), rd.ReadDouble(), rd.ReadDouble(), rd.ReadDouble(),
            rd.ReadSingle(), rd.ReadSingle(), rd.ReadSingle(), rd.ReadSingle());
        return r;
    }

    static void ReadEnd(BinaryReader rd, Replay r)
    {
        r.FrameCount = ReplayFile.NonNegative(rd.ReadInt32());
        r.RealSeconds = rd.ReadDouble();
        r.GameSeconds = rd.ReadDouble();
        r.FocusStart = ReplayFile.NonNegative(rd.ReadInt32());
        // Not held to NonNegative like its neighbours, since -1 means the end of the recording;
        // ReplayCheck refuses anything lower.
        r.FocusEnd = rd.ReadInt32();
        r.Score = rd.ReadInt32();
        r.Markers = ReplayFile.ReadMarkers(rd);
        r.TimeScaleTrack = ReplayFile.ReadBytes(rd);
        r.FinalFiles = ReplayFile.ReadFiles(rd);
    }
}
