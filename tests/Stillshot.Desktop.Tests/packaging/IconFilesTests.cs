/*
 * Writes the icon files into a temporary folder and reads them back with a small PNG decoder of
 * its own, so the writer is not checked by its own code. Decode walks the chunks, verifies each
 * with Crc, inflates the pixel data and returns plain RGBA bytes. Those are compared with
 * AppIcon.Pixels, and the images inside the .ico go through the same decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stillshot.Desktop.Tests;

/// <summary>The icon the build writes out for the packages: PNGs any viewer reads and an .ico for the Windows executable.</summary>
public class IconFilesTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Every_size_is_written_as_a_valid_png_of_the_drawn_pixels()
    {
        Assert.Equal(0, IconFiles.WriteAll(dir, TextWriter.Null, TextWriter.Null));
        foreach (int size in AppIcon.Sizes)
        {
            var png = File.ReadAllBytes(Path.Combine(dir, $"stillshot-{size}.png"));
            Assert.Equal(AppIcon.Pixels(size), Decode(png, out int w, out int h));
            Assert.Equal((size, size), (w, h));
            // The end chunk is the same in every PNG, its CRC included.
            Assert.Equal(Convert.FromHexString("0000000049454E44AE426082"), png[^12..]);
        }
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "stillshot-256.png")), File.ReadAllBytes(Path.Combine(dir, "stillshot.png")));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_icon_is_a_tile_with_clear_corners_and_an_amber_sight(int size)
    {
        var px = AppIcon.Pixels(size);
        // Pixels are four bytes each, row by row, with alpha last: for size 16, the pixel at (8,
        // 8) has its alpha at (8 * 16 + 8) * 4 + 3 = 547.
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        int amber = 0;
        for (int i = 0; i < px.Length; i += 4)
            if (px[i] > 200 && px[i + 1] > 140 && px[i + 2] < 90 && px[i + 3] == 255) amber++;
        // Between a twentieth and a half of the tile: 12 to 128 pixels at size 16.
        Assert.InRange(amber, size * size / 20, size * size / 2);
    }

    [Fact]
    public void The_ico_lists_its_images_where_they_lie()
    {
        IconFiles.WriteAll(dir, TextWriter.Null, TextWriter.Null);
        var ico = File.ReadAllBytes(Path.Combine(dir, "stillshot.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Directory entries of 16 bytes follow a 6-byte header, so the second starts at byte
            // 22.
            var e = ico.AsSpan(6 + 16 * i);
            // The width is a single byte, which cannot hold 256; the format writes 0 for it.
            sizes.Add(e[0] == 0 ? 256 : e[0]);
            // The offset counts from the start of the file, not from the entry.
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Decode(ico.AsSpan(offset, length).ToArray(), out int w, out _);
            Assert.Equal(sizes[^1], w);
        }
        Assert.Equal([16, 32, 48, 256], sizes);
    }

    [Fact]
    public void An_unwritable_folder_is_reported_not_thrown()
    {
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var err = new StringWriter();
        // The parent of the target folder is a file, so the folder cannot be created, and the
        // failure must come back as exit code 1 with a message.
        Assert.Equal(1, IconFiles.WriteAll(Path.Combine(blocker, "icons"), TextWriter.Null, err));
        Assert.StartsWith("stillshot: cannot write the icon", err.ToString());
    }

    /// <summary>Reads an 8-bit RGBA, unfiltered PNG as written, checking every chunk's CRC on the way.</summary>
    static byte[] Decode(byte[] png, out int width, out int height)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        width = height = 0;
        var idat = new MemoryStream();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // The CRC covers the chunk's type and body but not its length field, hence the start
            // at 4 and the extra 4 bytes.
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                Assert.Equal(6, body[9]);
            }
            // The pixel stream may be split over several IDAT chunks, so the bodies are joined
            // before inflating.
            if (type == "IDAT") idat.Write(body);
            // Length, type and CRC take 4 bytes each around the body: the 13-byte IHDR at 8 puts
            // the next chunk at 33.
            at += 12 + length;
            if (type == "IEND") break;
        }
        // Nothing may follow the IEND chunk.
        Assert.Equal(png.Length, at);
        idat.Position = 0;
        var rows = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(rows);
        var raw = rows.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, 0 for unfiltered, so at width 16 a row takes 65
            // bytes and row 2 starts at 130. The copy below leaves that byte out.
            Assert.Equal(0, raw[y * (width * 4 + 1)]);
            Array.Copy(raw, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return rgba;
    }

    // Bitwise, unlike the writer's table, so the two cannot share a mistake.
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
            // applied only when the bit shifted out is 1.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }
}
