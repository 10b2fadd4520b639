using System.Buffers;
using System.IO.Compression;

namespace Korvale.Recording.Codec;

/// <summary>
/// The body is stored Brotli-compressed (quality 10, a 1 MiB window): on a three-minute run it
/// comes out about an eighth smaller than Deflate's best, and the decoder's span API reports bad
/// data, early ends and a full buffer as results rather than exceptions, which makes a bounded
/// read simple. See docs/recording-format.md for the figures.
/// </summary>
internal static class BodyCompression
{
    private const int Quality = 10;
    private const int WindowBits = 20;

    /// <summary>The first output buffer; it doubles as output arrives, up to the header's
    /// length, so memory follows what the data holds rather than what the header claims.</summary>
    private const int FirstBuffer = 64 * 1024;

    /// <summary>Appends the body, compressed, to <paramref name="stored"/>.</summary>
    public static void Compress(ReadOnlySpan<byte> body, ByteSink stored)
    {
        // The one-shot call, not the streaming encoder: at this quality the two write different
        // bytes, and recordings must stay as they have been written.
        Span<byte> room = stored.Room(BrotliEncoder.GetMaxCompressedLength(body.Length));
        if (!BrotliEncoder.TryCompress(body, room, out int written, Quality, WindowBits))
        {
            throw new InvalidOperationException("Brotli could not compress the recording's body");
        }
        stored.Advance(written);
    }

    /// <summary>The body, which must decompress to exactly <paramref name="length"/> bytes. A
    /// stream that would give more is refused at its first byte past the length.</summary>
    public static byte[] Decompress(ReadOnlySpan<byte> stored, int length)
    {
        var body = new byte[Math.Min(length, FirstBuffer)];
        Span<byte> spare = stackalloc byte[1];
        int consumed = 0, written = 0;
        using var decoder = new BrotliDecoder();
        while (true)
        {
            // Once the body is full, the decoder writes into a spare byte: a byte there is one
            // too many, and no byte with the stream's end is the body exactly.
            bool full = written == length;
            Span<byte> into = full ? spare : body.AsSpan(written);
            OperationStatus status = decoder.Decompress(stored[consumed..], into, out int c, out int w);
            consumed += c;
            written += w;
            if (written > length || (full && status == OperationStatus.DestinationTooSmall))
            {
                throw Damaged($"decompresses to more than the {length} bytes its header gives");
            }
            switch (status)
            {
                case OperationStatus.Done:
                    if (written != length)
                    {
                        throw Damaged($"decompresses to {written} bytes where its header gives {length}");
                    }
                    if (consumed != stored.Length)
                    {
                        throw Damaged($"has {stored.Length - consumed} bytes after its compressed data");
                    }
                    return body;
                case OperationStatus.DestinationTooSmall:
                    if (written == body.Length)
                    {
                        Array.Resize(ref body, (int)Math.Min(2L * body.Length, length));
                    }
                    else if (c == 0 && w == 0)
                    {
                        // No progress with room to spare: every turn of the loop moves on.
                        throw Damaged("is not valid compressed data");
                    }
                    break;
                case OperationStatus.NeedMoreData:
                    throw Damaged("ends inside its compressed data");
                default:
                    throw Damaged("is not valid compressed data");
            }
        }
    }

    private static RecordingFormatException Damaged(string problem) => new($"recording is damaged: the body {problem}");
}
