using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// The replay file: "SSRP", a format version, the body's length and CRC-32, the packed length, then the body
/// deflated. A file of
/// another version, cut short or damaged is refused with one line saying which.
/// </summary>
public static class ReplayFile
{
    /// <summary>The file format this build writes and reads.</summary>
    public const ushort FormatVersion = 1;
    static readonly byte[] Magic = "SSRP"u8.ToArray();
    const int HeaderLength = 4 + 2 + 4 + 4 + 4;
    // A bound on what a length field may claim, so a damaged one cannot ask for gigabytes.
    internal const int MaxBodyLength = 256 * 1024 * 1024;

    /// <summary>The recording as the bytes of a replay file: header, length and checksum, then the compressed body.</summary>
    public static byte[] ToBytes(Replay r) => ToBytes(r, [r.Frames]);

    /// <summary>
    /// The file's bytes for <paramref name="r"/> with its frames given in <paramref name="frames"/> (the pieces in
    /// order; <see cref="Replay.Frames"/> is not read). The frames (most of a long session) are checked and packed
    /// where they lie, never copied into one body first.
    /// </summary>
    internal static byte[] ToBytes(Replay r, IReadOnlyList<ReadOnlyMemory<byte>> frames)
    {
        long frameBytes = 0;
        foreach (var f in frames) frameBytes += f.Length;
        var head = new MemoryStream();
        using (var w = new BinaryWriter(head, Encoding.UTF8, leaveOpen: true)) WriteBodyHead(w, r, checked((int)frameBytes));
        var headBytes = head.GetBuffer().AsSpan(0, (int)head.Length);
        var crc32 = new System.IO.Hashing.Crc32();
        crc32.Append(headBytes);
        foreach (var f in frames) crc32.Append(f.Span);
        uint crc = crc32.GetCurrentHashAsUInt32();
        var file = new MemoryStream((int)Math.Min(int.MaxValue, HeaderLength + 4096 + frameBytes / 2));
        file.Write(new byte[HeaderLength]);
        using (var z = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(headBytes);
            foreach (var f in frames) z.Write(f.Span);
        }
        var bytes = file.GetBuffer().AsSpan(0, (int)file.Length);
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[6..], checked((int)(head.Length + frameBytes)));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes[10..], crc);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[14..], (int)file.Length - HeaderLength);
        return bytes.ToArray();
    }

    /// <summary>As <see cref="Save(Replay, string, out string?)"/> for bytes made already.</summary>
    public static bool Save(byte[] bytes, string path, out string? error)
    {
        if (AppFiles.TryWriteAllBytes(path, bytes, out var why))
        {
            error = null;
            return true;
        }
        error = $"cannot write the replay {path}: {why}";
        return false;
    }

    /// <summary>
    /// Writes the file atomically through <see cref="AppFiles.TryWriteAllBytes"/> (a new temporary file of its own,
    /// flushed, then moved into place); false with <paramref name="error"/> on failure, the old file then whole.
    /// </summary>
    public static bool Save(Replay r, string path, out string? error) => Save(ToBytes(r), path, out error);

    /// <summary>Reads a replay file; null with a one-line <paramref name="error"/> when it cannot be used.</summary>
    public static Replay? Load(string path, out string? error)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (AppFiles.IsIo(e))
        {
            error = $"cannot read the replay {path}: {e.Message}";
            return null;
        }
        var r = FromBytes(bytes, out error);
        if (r == null) error = $"the replay {path} {error}";
        return r;
    }

    /// <summary>Parses a replay; null with <paramref name="error"/> (a phrase: "is damaged", ...) when refused.</summary>
    public static Replay? FromBytes(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            error = "is not a Stillshot replay";
            return null;
        }
        if (bytes.Length < HeaderLength)
        {
            error = "is truncated (its header is cut short)";
            return null;
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        if (version != FormatVersion)
        {
            error = $"has format version {version}; this build plays version {FormatVersion} only";
            return null;
        }
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(6));
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(10));
        int packedLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(14));
        if (length < 0 || length > MaxBodyLength || packedLength < 0)
        {
            error = "is damaged (its length field is impossible)";
            return null;
        }
        if (bytes.Length - HeaderLength < packedLength)
        {
            error = $"is truncated ({bytes.Length} of {HeaderLength + (long)packedLength} bytes)";
            return null;
        }
        if (bytes.Length - HeaderLength > packedLength)
        {
            error = $"is damaged ({bytes.Length - HeaderLength - packedLength} bytes too many)";
            return null;
        }
        var body = new byte[length];
        int got = 0;
        try
        {
            using var z = new DeflateStream(new MemoryStream(bytes, HeaderLength, packedLength), CompressionMode.Decompress);
            while (got < length)
            {
                int n = z.Read(body, got, length - got);
                if (n == 0) break;
                got += n;
            }
        }
        catch (InvalidDataException)
        {
            error = "is damaged (its data does not unpack)";
            return null;
        }
        if (got < length)
        {
            error = $"is damaged (only {got} of {length} bytes unpack)";
            return null;
        }
        if (System.IO.Hashing.Crc32.HashToUInt32(body) != crc)
        {
            error = "is damaged (its checksum does not match)";
            return null;
        }
        try
        {
            using var rd = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            var r = ReadBody(rd);
            if (rd.BaseStream.Position != length) throw new InvalidDataException();
            return r;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or ArgumentException or OverflowException)
        {
            error = "is damaged (its contents do not parse)";
            return null;
        }
    }

    /// <summary>The body up to the frames' length; the frames themselves follow it.</summary>
    static void WriteBodyHead(BinaryWriter w, Replay r, int frameBytes)
    {
        w.Write(r.Build);
        w.Write(r.Seed);
        w.Write(r.ClockStartTicks);
        w.Write(r.StartValues);
        w.Write(r.FirstFrameValues);
        WriteFiles(w, r.StartFiles);
        WriteFiles(w, r.FinalFiles);
        for (int i = 0; i < 4; i++) w.Write(r.RandomAtFirstFrame[i]);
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
        w.Write(frameBytes);
    }

    static Replay ReadBody(BinaryReader rd)
    {
        var r = new Replay
        {
            Build = rd.ReadString(),
            Seed = rd.ReadInt32(),
            ClockStartTicks = rd.ReadInt64(),
            StartValues = rd.ReadString(),
            FirstFrameValues = rd.ReadString(),
            StartFiles = ReadFiles(rd),
            FinalFiles = ReadFiles(rd),
        };
        for (int i = 0; i < 4; i++) r.RandomAtFirstFrame[i] = rd.ReadUInt32();
        r.FrameCount = NonNegative(rd.ReadInt32());
        r.RealSeconds = rd.ReadDouble();
        r.GameSeconds = rd.ReadDouble();
        r.FocusStart = NonNegative(rd.ReadInt32());
        r.FocusEnd = rd.ReadInt32();
        r.Score = rd.ReadInt32();
        int markers = NonNegative(rd.ReadInt32());
        for (int i = 0; i < markers; i++) r.Markers.Add(new ReplayMarker(rd.ReadInt32(), rd.ReadByte(), rd.ReadSingle()));
        r.TimeScaleTrack = ReadBytes(rd);
        r.Frames = ReadBytes(rd);
        return r;
    }

    static void WriteFiles(BinaryWriter w, Dictionary<string, string> files)
    {
        w.Write(files.Count);
        foreach (var (name, text) in files)
        {
            w.Write(name);
            w.Write(text);
        }
    }

    static Dictionary<string, string> ReadFiles(BinaryReader rd)
    {
        int n = NonNegative(rd.ReadInt32());
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++) files[rd.ReadString()] = rd.ReadString();
        return files;
    }

    static byte[] ReadBytes(BinaryReader rd)
    {
        int n = NonNegative(rd.ReadInt32());
        var b = rd.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        return b;
    }

    static int NonNegative(int n) => n >= 0 ? n : throw new InvalidDataException();
}
