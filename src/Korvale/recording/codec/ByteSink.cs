using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Korvale.Recording.Codec;

/// <summary>
/// A growing byte buffer the encoder writes into: little-endian fixed fields and unsigned LEB128
/// varints (seven bits a byte, low group first, high bit set on all but the last byte). The bytes
/// live in native memory, freed by <see cref="Dispose"/>: a long run's streams, body and file run
/// to megabytes, which as arrays would land on the large-object heap at every game over and
/// bring on full collections; native memory is no part of the collector's budgets.
/// </summary>
internal sealed unsafe class ByteSink : IDisposable
{
    private byte* _buffer;
    private int _capacity;
    private int _length;
    private Memory? _memory;

    public ByteSink(int capacity = 256)
    {
        _capacity = Math.Max(capacity, 16);
        _buffer = (byte*)NativeMemory.Alloc((nuint)_capacity);
    }

    ~ByteSink() => Free();

    public int Length => _length;

    public ReadOnlySpan<byte> Written => new(Live(), _length);

    /// <summary>The bytes written, valid until the next write or <see cref="Dispose"/>.</summary>
    public ReadOnlyMemory<byte> WrittenMemory => (_memory ??= new Memory(this)).Memory[.._length];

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

    /// <summary>Room for up to <paramref name="most"/> bytes after those written, to be filled
    /// and then taken with <see cref="Advance"/>.</summary>
    public Span<byte> Room(int most)
    {
        Reserve(most);
        return new Span<byte>(_buffer + _length, most);
    }

    /// <summary>Takes <paramref name="n"/> bytes written into the <see cref="Room"/>.</summary>
    public void Advance(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, _capacity - _length);
        _length += n;
    }

    public byte[] ToArray() => Written.ToArray();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private byte* Live() => _buffer != null ? _buffer : throw new ObjectDisposedException(nameof(ByteSink));

    private Span<byte> Take(int n)
    {
        Reserve(n);
        var s = new Span<byte>(_buffer + _length, n);
        _length += n;
        return s;
    }

    private void Reserve(int n)
    {
        Live();
        if (_length + n > _capacity)
        {
            int capacity = (int)Math.Min(Array.MaxLength, Math.Max(2L * _capacity, (long)_length + n));
            _buffer = (byte*)NativeMemory.Realloc(_buffer, (nuint)capacity);
            _capacity = capacity;
            _memory = null;
        }
    }

    private void Free()
    {
        if (_buffer != null)
        {
            NativeMemory.Free(_buffer);
            _buffer = null;
            _capacity = 0;
            _length = 0;
        }
    }

    /// <summary>The sink's native bytes as <see cref="Memory{T}"/>, for callers that cannot take a
    /// span (a lambda, a stream's asynchronous write).</summary>
    private sealed class Memory(ByteSink sink) : MemoryManager<byte>
    {
        public override Span<byte> GetSpan() => new(sink.Live(), sink._capacity);

        public override MemoryHandle Pin(int elementIndex = 0) => new(sink.Live() + elementIndex);

        public override void Unpin()
        {
        }

        protected override void Dispose(bool disposing)
        {
        }
    }
}
