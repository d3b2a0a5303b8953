/*
 * Encodes the icon at each size as a PNG, writes each one to a folder, then packs some of them
 * into a single .ico. WriteAll drives this and keeps the encoded bytes by size, so stillshot.png
 * and the .ico reuse them rather than encoding again. Png and Ico build their results in memory
 * and leave the disk to WriteAll, while Chunk frames each section of a PNG.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stillshot.Desktop;

/// <summary>
/// Writes the icon as files for packages: stillshot-N.png for every size, stillshot.png (256) and stillshot.ico
/// (PNG entries, which Windows reads since Vista) for the Windows executable.
/// </summary>
static class IconFiles
{
    /// <summary>
    /// Each size here must also be in AppIcon.Sizes, because WriteAll looks its PNG up by size and
    /// a missing key throws.
    /// </summary>
    static readonly int[] IcoSizes = [16, 32, 48, 256];

    /// <summary>
    /// Returns 0, or 1 after one line on stderr; files written before a failure stay in the folder.
    /// </summary>
    public static int WriteAll(string folder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var pngs = new Dictionary<int, byte[]>();
            foreach (int size in AppIcon.Sizes)
            {
                pngs[size] = Png(AppIcon.Pixels(size), size, size);
                File.WriteAllBytes(Path.Combine(folder, $"stillshot-{size}.png"), pngs[size]);
            }
            File.WriteAllBytes(Path.Combine(folder, "stillshot.png"), pngs[256]);
            var entries = new List<(int, byte[])>();
            foreach (int size in IcoSizes) entries.Add((size, pngs[size]));
            File.WriteAllBytes(Path.Combine(folder, "stillshot.ico"), Ico(entries));
            stdout.WriteLine($"icon written to {Path.GetFullPath(folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"stillshot: cannot write the icon into {folder}: {e.Message}");
            return 1;
        }
    }

    /// <summary>An 8-bit RGBA PNG of straight-alpha pixels, rows from the top.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must end before raw
        // is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                // Rows are packed without padding: at width 16, row 2 starts at byte 128 and is 64
                // bytes long.
                z.Write(rgba, y * width * 4, width * 4);
            }
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An .ico holding each image as an embedded PNG.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        // BinaryWriter writes little-endian, as .ico needs, whereas PNG's numbers are big-endian.
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and a 16-byte entry per image, so four images
        // put the first at 70.
        int offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        // The order must match the entries above, whose offsets were summed in it.
        foreach (var (_, data) in images) w.Write(data);
        w.Flush();
        return ico.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts the data alone, so the empty IEND chunk stores 0 yet takes 12 bytes.
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // PNG's chunk check covers the type and the data.
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc.GetCurrentHashAsUInt32());
        s.Write(four);
    }
}
