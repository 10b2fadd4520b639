using System.Runtime.InteropServices;
using Korvale.Desktop.Rendering;
using SkiaSharp;

namespace Korvale.Desktop;

/// <summary>
/// <c>--export-icon SIZE PATH</c>: the same icon the window shows (<see cref="IconPainter"/>),
/// painted at the asked size and written as a PNG with its transparency, for the desktop entry's
/// icon theme folders. Needs no display and touches no data folder.
/// </summary>
public static class IconExportCommand
{
    public static int Run(IconExportRequest request, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            byte[] png = Encode(request.Size);
            var dir = Path.GetDirectoryName(Path.GetFullPath(request.Path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            File.WriteAllBytes(request.Path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            stderr.WriteLine($"korvale: could not write the icon to {request.Path}: {e.Message}");
            return ExitCodes.Failed;
        }
        stdout.WriteLine($"icon: {request.Size}x{request.Size} written to {request.Path}");
        return ExitCodes.Ok;
    }

    /// <summary>The icon at <paramref name="size"/> pixels square as a 32-bit RGBA PNG.</summary>
    public static byte[] Encode(int size)
    {
        byte[] rgba = IconPainter.Paint(size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"SkiaSharp could not encode a {size} x {size} icon as PNG");
        return data.ToArray();
    }
}
