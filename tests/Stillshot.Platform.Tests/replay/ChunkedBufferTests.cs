/*
 * Writes the same mixed pieces to a ChunkedBuffer and to a MemoryStream, then compares length,
 * copied bytes and frozen pieces, so a byte lost or swapped at a chunk edge shows up.
 */
namespace Stillshot.Platform.Tests;

public sealed class ChunkedBufferTests
{
    [Theory]
    [InlineData(4, 4, 1)]
    [InlineData(4, 3, 5)]
    [InlineData(16, 8, 7)]
    [InlineData(1024, 1024, 13)]
    public void Bytes_written_across_chunk_edges_come_back_in_order(int first, int chunk, int step)
    {
        var buffer = new ChunkedBuffer(first, chunk);
        var expected = new MemoryStream();
        using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            for (int i = 0; i < 100; i++)
            {
                // Lengths cycle from 1 to step, so writes meet the edges at shifting offsets. With
                // step 13 the loop writes 682 piece bytes plus 500 others, 1182 in all, enough to
                // pass the 1024-byte edge.
                var piece = new byte[i % step + 1];
                for (int j = 0; j < piece.Length; j++) piece[j] = (byte)(i * 7 + j);
                w.Write(piece);
                w.Write((byte)i);
                w.Write(i * 0.5f);
                expected.Write(piece);
                expected.WriteByte((byte)i);
                expected.Write(BitConverter.GetBytes(i * 0.5f));
            }
        }
        Assert.Equal(expected.Length, buffer.Length);
        Assert.Equal(expected.ToArray(), buffer.ToArray());
        Assert.Equal(expected.ToArray(), buffer.Freeze().Pieces().SelectMany(p => p.ToArray()).ToArray());
    }

    [Fact]
    public void An_empty_buffer_reads_back_empty() => Assert.Empty(new ChunkedBuffer(8, 8).ToArray());
}
