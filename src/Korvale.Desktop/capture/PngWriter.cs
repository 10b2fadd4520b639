using System.Runtime.InteropServices;
using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Desktop.Capture;

/// <summary>Encodes captured pixels as PNG with SkiaSharp.</summary>
public static class PngWriter
{
    public static byte[] Encode(CapturedImage image)
    {
        var info = new SKImageInfo(image.width, image.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(image.rgba, 0, bitmap.GetPixels(), image.rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes the PNG; the folder is created when missing. Throws on I/O failure.</summary>
    public static void Write(CapturedImage image, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllBytes(path, Encode(image));
    }
}
