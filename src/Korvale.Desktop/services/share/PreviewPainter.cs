using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Desktop.Services.Share;

/// <summary>The pixels of an image file, decoded once with SkiaSharp, as a sprite painter.</summary>
public sealed class PreviewPainter : ISpritePainter
{
    /// <summary>Larger pictures get no preview.</summary>
    public const int MaxSide = 4096;

    private readonly byte[] _rgba;

    private PreviewPainter(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Decodes an image file (PNG, or any format SkiaSharp reads); null with a reason when
    /// it cannot be read or decoded.</summary>
    public static PreviewPainter? Load(string path, out string? problem)
    {
        try
        {
            using var codec = SKCodec.Create(path, out var result);
            if (codec == null)
            {
                problem = $"not a picture SkiaSharp can read ({result})";
                return null;
            }
            var size = codec.Info;
            if (size.Width < 1 || size.Height < 1 || size.Width > MaxSide || size.Height > MaxSide)
            {
                problem = $"a picture of {size.Width} x {size.Height} pixels is not previewed";
                return null;
            }
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = SKBitmap.Decode(codec, info);
            if (bitmap == null)
            {
                problem = "the picture could not be decoded";
                return null;
            }
            problem = null;
            return new PreviewPainter(info.Width, info.Height, bitmap.GetPixelSpan()[..(info.Width * info.Height * 4)].ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Paint(Span<byte> rgba, int width, int height)
    {
        if (width == Width && height == Height)
        {
            _rgba.CopyTo(rgba);
        }
    }
}
