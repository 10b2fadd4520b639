using System.Buffers.Binary;

namespace Korvale.Recording.Codec;

/// <summary>Reads one part of a recording (the header, or one stream of the body) with every
/// read bounds-checked: running past the end, or a varint that is too long or too large, throws
/// <see cref="RecordingFormatException"/> naming the part.</summary>
internal ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly string _part;
    private int _position;

    public ByteReader(ReadOnlySpan<byte> data, string part)
    {
        _data = data;
        _part = part;
    }

    public readonly int Position => _position;

    public readonly int Remaining => _data.Length - _position;

    public readonly string Part => _part;

    public byte ReadByte() => Take(1)[0];

    public ReadOnlySpan<byte> ReadBytes(int n) => Take(n);

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>A varint of at most <paramref name="max"/>, in its shortest form.</summary>
    public ulong ReadVarint(ulong max)
    {
        ulong v = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (_position >= _data.Length)
            {
                throw Fail("ends inside a number");
            }
            byte b = _data[_position++];
            ulong group = (ulong)(b & 0x7F);
            // At the tenth byte only the 64th bit is left.
            if (shift == 63 && group > 1)
            {
                throw Fail("holds a number too large");
            }
            v |= group << shift;
            if ((b & 0x80) == 0)
            {
                if (b == 0 && shift > 0)
                {
                    throw Fail("holds a number written longer than needed");
                }
                break;
            }
            if (shift == 63)
            {
                throw Fail("holds a number too large");
            }
        }
        if (v > max)
        {
            throw Fail($"holds {v} where at most {max} is allowed");
        }
        return v;
    }

    /// <summary>The error for this part: "the {part} {problem}".</summary>
    public readonly RecordingFormatException Fail(string problem) => new($"recording is damaged: the {_part} {problem}");

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n > Remaining)
        {
            throw Fail("ends early");
        }
        ReadOnlySpan<byte> s = _data.Slice(_position, n);
        _position += n;
        return s;
    }
}
