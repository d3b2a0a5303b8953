using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// The replay file: "SSRP", a format version, then the body. Version 2 (written now) holds the body in blocks, each
/// checked and deflated on its own, so a recording streams to its file (see <see cref="ReplayFileWriter"/>);
/// version 1 held the body's length and CRC-32, the packed length, then the whole body deflated, and still reads. A
/// file of another version, cut short or damaged is refused with one line saying which.
/// </summary>
public static class ReplayFile
{
    /// <summary>The file format this build writes.</summary>
    public const ushort FormatVersion = 2;
    /// <summary>The oldest format this build still reads.</summary>
    public const ushort OldestVersion = 1;
    static readonly byte[] Magic = "SSRP"u8.ToArray();
    const int HeaderLength = 4 + 2 + 4 + 4 + 4;
    /// <summary>
    /// The largest body (before compression) a file may hold, so a damaged length field cannot ask for gigabytes;
    /// a recording must stop short of it to stay readable.
    /// </summary>
    public const int MaxBodyLength = 256 * 1024 * 1024;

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
        var file = new MemoryStream((int)Math.Min(int.MaxValue, 4096 + frameBytes / 2));
        var w = new ReplayFileWriter(file);
        w.Head(r);
        foreach (var f in frames) w.Frames(f.Span);
        w.End(r);
        return file.ToArray();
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

    /// <summary>
    /// Reads a replay file through the capped reader: a regular file only (a pipe or a device such as /dev/zero is
    /// refused at once, never read), at most <see cref="MaxFileLength"/> bytes, every count, length and value of it
    /// checked before it is used (see <see cref="FromBytes"/>). Null with a one-line <paramref name="error"/> when
    /// it cannot be used; the path in it is cleaned for the log.
    /// </summary>
    public static Replay? Load(string path, out string? error)
    {
        string shown = LogText.Clean(path, 200);
        if (!TryReadCapped(path, out var bytes, out var why))
        {
            error = $"cannot read the replay {shown}: {why}";
            return null;
        }
        var r = FromBytes(bytes, out error);
        if (r == null) error = $"the replay {shown} {error}";
        return r;
    }

    /// <summary>The largest replay file read: a body at its bound, stored, with room for the deflate framing.</summary>
    public const int MaxFileLength = MaxBodyLength + MaxBodyLength / 64 + HeaderLength;

    static bool TryReadCapped(string path, out byte[] bytes, out string why)
    {
        try
        {
            bytes = AppFiles.ReadCapped(path, MaxFileLength);
            why = "";
            return true;
        }
        catch (Exception e) when (AppFiles.IsIo(e))
        {
            bytes = [];
            why = LogText.Clean(e.Message, 300);
            return false;
        }
    }

    /// <summary>
    /// Parses a replay; null with <paramref name="error"/> (a phrase: "is damaged", ...) when refused. Nothing is
    /// allocated beyond what the file's bytes can really hold, and the frame stream is walked whole before the
    /// replay is handed out, so a playback never meets a value it cannot step.
    /// </summary>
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
        if (version < OldestVersion || version > FormatVersion)
        {
            error = $"has format version {version}; this build plays versions {OldestVersion} to {FormatVersion}";
            return null;
        }
        var r = version == 1 ? ReadVersion1(bytes, out error) : ReplayBlocks.Read(bytes, out error);
        if (r == null) return null;
        error = ReplayCheck.Refusal(r);
        return error == null ? r : null;
    }

    static Replay? ReadVersion1(byte[] bytes, out string? error)
    {
        error = null;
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
        // Parsed as it unpacks: only the frame data is held whole, and it grows as bytes really arrive.
        using var z = new DeflateStream(new MemoryStream(bytes, HeaderLength, packedLength), CompressionMode.Decompress);
        var body = new BodyStream(z, length);
        Replay? r = null;
        bool parsed = false;
        try
        {
            try
            {
                using var rd = new BinaryReader(body, Encoding.UTF8, leaveOpen: true);
                r = ReadBody(rd);
                parsed = body.Position == length;
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or ArgumentException or OverflowException or DecoderFallbackException)
            {
                if (e is InvalidDataException && body.UnpackFailed) throw;
            }
            // The rest is read through for the checksum, in small steps, whatever the parse made of it.
            body.Drain();
            if (body.Position < length)
            {
                error = $"is damaged (only {body.Position} of {length} bytes unpack)";
                return null;
            }
            // Data past the claimed length is damage too, not something to ignore.
            if (z.Read(new byte[1], 0, 1) != 0)
            {
                error = "is damaged (it unpacks to more than its length field says)";
                return null;
            }
        }
        catch (InvalidDataException)
        {
            error = "is damaged (its data does not unpack)";
            return null;
        }
        if (body.Crc != crc)
        {
            error = "is damaged (its checksum does not match)";
            return null;
        }
        if (!parsed || r == null)
        {
            error = "is damaged (its contents do not parse)";
            return null;
        }
        // A version 1 file began at launch: a fresh engine's clocks and generator.
        var seeded = new SharedRandom(r.Seed);
        seeded.GetState(out uint a, out uint b, out uint c, out uint d);
        r.RandomAtStart = [a, b, c, d];
        return r;
    }

    /// <summary>
    /// The unpacking body, read once from start to end: never past the length the header claims, its checksum
    /// kept as it goes, its length that claim (so counts can be checked against what is left before anything is made).
    /// </summary>
    sealed class BodyStream(Stream inner, long length) : Stream
    {
        readonly System.IO.Hashing.Crc32 hash = new();
        long position;

        public uint Crc => hash.GetCurrentHashAsUInt32();
        public bool UnpackFailed { get; private set; }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length > length - position) buffer = buffer[..(int)(length - position)];
            if (buffer.IsEmpty) return 0;
            int n;
            try { n = inner.Read(buffer); }
            catch (InvalidDataException)
            {
                UnpackFailed = true;
                throw;
            }
            hash.Append(buffer[..n]);
            position += n;
            return n;
        }

        public void Drain()
        {
            var scratch = new byte[64 * 1024];
            while (Read(scratch, 0, scratch.Length) > 0) { }
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    static Replay ReadBody(BinaryReader rd)
    {
        var r = new Replay
        {
            Build = ReadText(rd, ReplayCheck.MaxBuildBytes),
            Seed = rd.ReadInt32(),
            ClockStartTicks = rd.ReadInt64(),
            StartValues = ReadText(rd, ReplayCheck.MaxValuesBytes),
            FirstFrameValues = ReadText(rd, ReplayCheck.MaxValuesBytes),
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
        r.Markers = ReadMarkers(rd);
        r.TimeScaleTrack = ReadBytes(rd);
        r.Frames = ReadBytes(rd);
        return r;
    }

    /// <summary>The marks, their count checked against what is left before the list is made.</summary>
    internal static List<ReplayMarker> ReadMarkers(BinaryReader rd)
    {
        const int MarkerBytes = 4 + 1 + 4;
        int n = Fits(rd, NonNegative(rd.ReadInt32()), MarkerBytes);
        var markers = new List<ReplayMarker>(n);
        for (int i = 0; i < n; i++) markers.Add(new ReplayMarker(rd.ReadInt32(), rd.ReadByte(), rd.ReadSingle()));
        return markers;
    }

    internal static Dictionary<string, string> ReadFiles(BinaryReader rd)
    {
        int n = NonNegative(rd.ReadInt32());
        if (n > ReplayCheck.MaxDataFiles) throw new InvalidDataException();
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            // Read well past the longest name taken, so a refusal can name the entry.
            string name = ReadText(rd, 16 * ReplayCheck.MaxFileNameBytes);
            // The same name twice is not something the recorder writes.
            if (!files.TryAdd(name, ReadText(rd, AppFiles.MaxFileBytes))) throw new InvalidDataException();
        }
        return files;
    }

    /// <summary>A string as BinaryWriter writes it, refused before it is read when it claims more than <paramref name="maxBytes"/>.</summary>
    internal static string ReadText(BinaryReader rd, int maxBytes)
    {
        int n = rd.Read7BitEncodedInt();
        if (n < 0 || n > maxBytes) throw new InvalidDataException();
        Fits(rd, n, 1);
        var b = rd.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        return StrictUtf8.GetString(b);
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Grown as the bytes really arrive, never past the count: a few bytes claiming the largest body allocate next
    // to nothing before they run out, and a whole one ends in an array of exactly its size.
    internal static byte[] ReadBytes(BinaryReader rd)
    {
        int n = Fits(rd, NonNegative(rd.ReadInt32()), 1);
        var b = new byte[Math.Min(n, 1 << 20)];
        int got = 0;
        while (got < n)
        {
            if (got == b.Length) Array.Resize(ref b, (int)Math.Min(n, 4L * b.Length));
            int read = rd.BaseStream.Read(b, got, b.Length - got);
            if (read <= 0) throw new EndOfStreamException();
            got += read;
        }
        return b;
    }

    // A count of items of this size must fit in what is left of the body, checked before anything is made for them.
    internal static int Fits(BinaryReader rd, int count, int itemBytes)
    {
        var s = rd.BaseStream;
        if ((long)count * itemBytes > s.Length - s.Position) throw new EndOfStreamException();
        return count;
    }

    internal static int NonNegative(int n) => n >= 0 ? n : throw new InvalidDataException();
}
