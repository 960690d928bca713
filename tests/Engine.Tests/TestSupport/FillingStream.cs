namespace Cubestead.Engine.Tests.TestSupport;

/// <summary>A file on a disk with room for a few bytes: the first reach the real file, then writes fail as a full disk's do, naming the file.</summary>
public sealed class FillingStream(FileStream inner, int room) : Stream
{
    private int left = room;

    /// <summary>Once set, every write fails; until then there is room.</summary>
    public bool Full { get; set; } = true;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var taken = Full ? Math.Min(left, buffer.Length) : buffer.Length;
        inner.Write(buffer[..taken]);
        inner.Flush();
        left -= Full ? taken : 0;
        if (taken < buffer.Length)
        {
            throw new IOException("No space left on device : '" + inner.Name + "'");
        }
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
