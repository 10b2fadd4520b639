using System.Runtime.InteropServices;
using Korvale.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Draws the frame of a playing clip over the whole virtual screen, behind the screens. The
/// clip's painter paints the frame at the player's time into one reused texture, which is freed
/// once no clip is shown.
/// </summary>
public sealed unsafe class VideoPainter : IDisposable
{
    private Scene? _scannedScene;
    private VideoPlayer? _player;
    private Texture2D _texture;
    private int _w, _h;
    private byte* _pixels;
    private float _paintedTime = -1f;

    /// <summary>Bytes of the clip's texture and its pixels while they are held (0 otherwise).</summary>
    /// <summary>Counts the clip's frames uploaded and its texture freed (see <see cref="TextureCache.Changes"/>).</summary>
    public long Changes { get; private set; }

    public long Bytes => _pixels == null ? 0 : 2L * _w * _h * 4;

    public void Paint(World world, DrawContext ctx)
    {
        if (world.ActiveScene != _scannedScene)
        {
            _scannedScene = world.ActiveScene;
            _player = null;
            foreach (var root in world.Roots)
            {
                _player ??= root.GetComponent<VideoPlayer>();
            }
        }
        var p = _player;
        if (p == null || p.IsDestroyed || p.clip is not { } clip || !p.sceneObject.activeInHierarchy)
        {
            Release();
            return;
        }
        Ensure(clip.width, clip.height);
        if (p.time != _paintedTime)
        {
            var span = new Span<byte>(_pixels, _w * _h * 4);
            clip.painter.Paint(span, _w, _h, p.time);
            Raylib.UpdateTexture(_texture, _pixels);
            Changes++;
            _paintedTime = p.time;
        }
        float scale = MathF.Min((float)ctx.Width / _w, (float)ctx.Height / _h);
        float dw = _w * scale, dh = _h * scale;
        float x = (ctx.Width - dw) / 2f, y = (ctx.Height - dh) / 2f;
        ctx.PrepareDraw(ctx.Covers(x, y, dw, dh));
        Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, _w, _h), new Rectangle(x, y, dw, dh), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    private void Ensure(int w, int h)
    {
        if (_pixels != null && w == _w && h == _h)
        {
            return;
        }
        Release();
        _w = w;
        _h = h;
        _pixels = (byte*)NativeMemory.AllocZeroed((nuint)(w * h * 4));
        var image = new Image { Data = _pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _paintedTime = -1f;
    }

    private void Release()
    {
        if (_pixels != null)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(_texture);
            Changes++;
            NativeMemory.Free(_pixels);
            _pixels = null;
        }
    }

    public void Dispose() => Release();
}
