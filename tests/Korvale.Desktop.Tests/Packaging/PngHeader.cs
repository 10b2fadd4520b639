using System.Buffers.Binary;

namespace Korvale.Desktop.Tests.Packaging;

/// <summary>A PNG file's size and colour type, read from its signature and IHDR chunk.</summary>
public sealed record PngHeader(int Width, int Height, int ColourType)
{
    /// <summary>Colour type 6: red, green, blue and alpha.</summary>
    public const int Rgba = 6;

    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static PngHeader Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.True(b.Length > 33 && b.AsSpan(0, 8).SequenceEqual(Signature), $"{path} is not a PNG file");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(b, 12, 4));
        return new PngHeader(BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)), b[25]);
    }
}
