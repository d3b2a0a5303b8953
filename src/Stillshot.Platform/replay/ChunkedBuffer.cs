namespace Stillshot.Platform;

/// <summary>
/// An append-only stream kept in fixed chunks. A growing <see cref="MemoryStream"/> copies everything it holds each
/// time it doubles; this one only adds a chunk, and the first is sized for a typical match, so recording a match
/// allocates nothing per frame.
/// </summary>
internal sealed class ChunkedBuffer : Stream
{
    readonly List<byte[]> chunks = new(64);
    readonly int chunkSize;
    byte[] current;
    int used;
    long length;

    public ChunkedBuffer(int firstChunk, int chunkSize)
    {
        this.chunkSize = chunkSize;
        current = new byte[firstChunk];
        chunks.Add(current);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => length;

    public override long Position
    {
        get => length;
        set => throw new NotSupportedException();
    }

    public override void WriteByte(byte value)
    {
        if (used == current.Length) NextChunk();
        current[used++] = value;
        length++;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        while (buffer.Length > 0)
        {
            if (used == current.Length) NextChunk();
            int n = Math.Min(buffer.Length, current.Length - used);
            buffer[..n].CopyTo(current.AsSpan(used));
            used += n;
            length += n;
            buffer = buffer[n..];
        }
    }

    /// <summary>Everything written so far, in one new array.</summary>
    public byte[] ToArray() => Freeze().ToArray();

    /// <summary>
    /// What is written so far, as a view that another thread may copy out while this one goes on appending:
    /// bytes once written are never changed. Costs one small array of chunk references.
    /// </summary>
    public Written Freeze() => new(chunks.ToArray(), length);

    /// <summary>The bytes of a buffer written so far, frozen by <see cref="Freeze"/>.</summary>
    public readonly struct Written(byte[][] chunks, long length)
    {
        // The default view holds nothing.
        readonly byte[][] chunks = chunks ?? [];

        /// <summary>The frozen bytes as they lie, in order, without copying; safe on any thread.</summary>
        public ReadOnlyMemory<byte>[] Pieces()
        {
            var pieces = new List<ReadOnlyMemory<byte>>(chunks.Length);
            long at = 0;
            for (int i = 0; i < chunks.Length && at < length; i++)
            {
                int n = (int)Math.Min(chunks[i].Length, length - at);
                pieces.Add(chunks[i].AsMemory(0, n));
                at += n;
            }
            return pieces.ToArray();
        }

        /// <summary>The frozen bytes in one new array; safe on any thread.</summary>
        public byte[] ToArray()
        {
            var all = new byte[length];
            long at = 0;
            for (int i = 0; i < chunks.Length && at < length; i++)
            {
                int n = (int)Math.Min(chunks[i].Length, length - at);
                chunks[i].AsSpan(0, n).CopyTo(all.AsSpan((int)at));
                at += n;
            }
            return all;
        }
    }

    void NextChunk()
    {
        current = new byte[chunkSize];
        chunks.Add(current);
        used = 0;
    }

    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
