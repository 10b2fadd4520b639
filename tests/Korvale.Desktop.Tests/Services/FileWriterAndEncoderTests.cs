/*
 * Checks the two services that turn a captured image into a file: the writer that puts bytes on
 * disk and the encoder that makes a PNG of raw RGBA pixels. The writer tests look at the folder as
 * well as the returned result, so a stray file fails them. The encoder test reads header bytes
 * directly, then decodes the picture and compares pixels.
 */
using Korvale.Desktop.Services.Share;
using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Desktop.Tests.Services;

public sealed class FileWriterAndEncoderTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheWriterReplacesAFileWholeAndLeavesNoTemporaryFile()
    {
        string path = _w.In("cache", "shared img.png");
        var writer = new DesktopFileWriter();
        Assert.True(writer.TryWriteAllBytes(path, [1, 2, 3, 4, 5], out string? error));
        Assert.Null(error);
        // Two bytes over five: a write in place that did not truncate would leave 3, 4, 5 at the
        // end.
        Assert.True(writer.TryWriteAllBytes(path, [9, 8], out error));
        Assert.Equal([9, 8], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_w.In("cache")));
    }

    [Fact]
    public void AWriteThatCannotBeDoneIsReportedAndKeepsTheOldFile()
    {
        var writer = new DesktopFileWriter();
        // A plain file used as a parent folder, so nothing can be created beneath it.
        string blocker = _w.In("plain-file");
        File.WriteAllText(blocker, "x");
        Assert.False(writer.TryWriteAllBytes(Path.Combine(blocker, "inside.png"), [1], out string? error));
        Assert.Contains("inside.png", error, StringComparison.Ordinal);

        string folderInTheWay = _w.In("target");
        Directory.CreateDirectory(folderInTheWay);
        Assert.False(writer.TryWriteAllBytes(folderInTheWay, [1], out error));
        Assert.NotNull(error);
        Assert.True(Directory.Exists(folderInTheWay));
        // Lists all that is left, so a temporary file from either failed write would show; sorted
        // because the listing order is not guaranteed.
        Assert.Equal(["plain-file", "target"], Directory.GetFileSystemEntries(_w.Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void TheEncoderWritesTwentyFourBitRgbPng()
    {
        var rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < 6; i++)
        {
            rgba[i * 4] = (byte)(i * 40);
            rgba[i * 4 + 1] = (byte)(250 - i * 30);
            rgba[i * 4 + 2] = 7;
            rgba[i * 4 + 3] = (byte)(i * 50); // dropped
        }
        // Pixel 0 has alpha 0 and green 250, so an encoder that applied alpha would lose its
        // colour.
        byte[] png = new SkiaImageEncoder().EncodePngRgb(new CapturedImage(3, 2, rgba));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal(8, png[24]); // bit depth
        Assert.Equal(2, png[25]); // colour type: RGB, no alpha

        using var decoded = SKBitmap.Decode(png);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        for (int i = 0; i < 6; i++)
        {
            var c = decoded.GetPixel(i % 3, i / 3);
            Assert.Equal((rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], (byte)255), (c.Red, c.Green, c.Blue, c.Alpha));
        }
    }
}
