using System.Runtime.InteropServices;
using SkiaSharp;

namespace Korvale.Art;

/// <summary>
/// A premultiplied drawing surface over a managed buffer, and the copy that hands its pixels
/// on as straight alpha. Opaque and empty pixels (most of any picture) pass unchanged.
/// </summary>
internal sealed class StraightAlpha : IDisposable
{
    private readonly byte[] _pixels;
    private GCHandle _pin;

    public StraightAlpha(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        _pin = GCHandle.Alloc(_pixels, GCHandleType.Pinned);
        Surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), _pin.AddrOfPinnedObject(), width * 4)
            ?? throw new InvalidOperationException("no raster surface");
    }

    public int Width { get; }
    public int Height { get; }
    public SKSurface Surface { get; }

    /// <summary>The pixels as premultiplied RGBA words; zero (transparent) when created.</summary>
    public Span<uint> Words => MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan());

    /// <summary>Copies the surface into rgba as straight alpha; opaque says no pixel is translucent.</summary>
    public void CopyTo(Span<byte> rgba, bool opaque = false)
    {
        Surface.Canvas.Flush();
        var src = _pixels.AsSpan();
        if (opaque)
        {
            src.CopyTo(rgba);
            return;
        }
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < src.Length; i += 4)
            {
                int a = src[i + 3];
                for (int k = 0; k < 3; k++)
                {
                    rgba[i + k] = a == 0 ? (byte)0 : (byte)Math.Min(255, (src[i + k] * 255 + a / 2) / a);
                }
                rgba[i + 3] = (byte)a;
            }
            return;
        }
        var words = MemoryMarshal.Cast<byte, uint>(src);
        var outWords = MemoryMarshal.Cast<byte, uint>(rgba);
        for (int i = 0; i < words.Length; i++)
        {
            uint v = words[i];
            uint a = v >> 24;
            if (a == 255 || a == 0)
            {
                outWords[i] = a == 0 ? 0u : v;
                continue;
            }
            uint half = a / 2;
            uint r = ((v & 0xFF) * 255 + half) / a;
            uint g = (((v >> 8) & 0xFF) * 255 + half) / a;
            uint b = (((v >> 16) & 0xFF) * 255 + half) / a;
            outWords[i] = Math.Min(r, 255u) | (Math.Min(g, 255u) << 8) | (Math.Min(b, 255u) << 16) | (a << 24);
        }
    }

    public void Dispose()
    {
        Surface.Dispose();
        if (_pin.IsAllocated)
        {
            _pin.Free();
        }
    }
}
