using System.Buffers.Binary;

namespace Korvale.Recording.Codec;

/// <summary>A growing byte buffer the encoder writes into: little-endian fixed fields and
/// unsigned LEB128 varints (seven bits a byte, low group first, high bit set on all but the
/// last byte).</summary>
internal sealed class ByteSink
{
    private byte[] _buffer;
    private int _length;

    public ByteSink(int capacity = 256) => _buffer = new byte[Math.Max(capacity, 16)];

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void WriteByte(byte b) => Take(1)[0] = b;

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void WriteUInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);

    public void WriteUInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);

    public void WriteInt32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);

    public void WriteInt64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);

    public void WriteVarint(ulong v)
    {
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    public byte[] ToArray() => Written.ToArray();

    private Span<byte> Take(int n)
    {
        if (_length + n > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
        }
        Span<byte> s = _buffer.AsSpan(_length, n);
        _length += n;
        return s;
    }
}
