using System.Runtime.InteropServices;
using Korvale.Engine;
using Korvale.Platform;
using SkiaSharp;

namespace Korvale.Desktop.Services.Share;

/// <summary>
/// PNG encoding of captured pixels with SkiaSharp, for the share image and for
/// <c>--screenshot</c>: the pixels are handed over as opaque RGBA, which Skia's PNG encoder
/// writes as 24-bit RGB (colour type 2), dropping the alpha (captures are opaque anyway).
/// </summary>
public sealed class SkiaImageEncoder : IImageEncoder
{
    public byte[] EncodePngRgb(CapturedImage image)
    {
        var info = new SKImageInfo(image.width, image.height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(image.rgba, 0, bitmap.GetPixels(), image.rgba.Length);
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
            ?? throw new InvalidOperationException($"SkiaSharp could not encode a {image.width} x {image.height} picture as PNG");
        return data.ToArray();
    }
}
