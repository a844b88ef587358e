/*
 * Passes reads on to the inner stream while two running sums build the checksum, so Value covers
 * what has been read so far. Reading is forward-only, because a seek would break the sums.
 */
namespace Pastelo.Runtime.Graphics;

/// <summary>Reads through another stream and keeps the Adler-32 checksum of every byte read, as zlib stores it.</summary>
internal sealed class Adler32Stream(Stream inner) : Stream
{
    private uint _a = 1, _b;

    /// <summary>
    /// The second sum fills the high 16 bits: after the single byte 0x61 both sums are 98, giving
    /// 0x00620062.
    /// </summary>
    public uint Value => (_b << 16) | _a;

    /// <summary>
    /// Goes through the span overload so that bytes are summed once.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = inner.Read(buffer);
        // Sums stay below 2^32 for 5552 bytes between reductions.
        for (int start = 0; start < n; start += 5552)
        {
            foreach (var x in buffer.Slice(start, Math.Min(5552, n - start)))
            {
                _a += x;
                _b += _a;
            }
            _a %= 65521;
            _b %= 65521;
        }
        // At the end of the stream n is 0, the loop is skipped and the sums stay as they were.
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
