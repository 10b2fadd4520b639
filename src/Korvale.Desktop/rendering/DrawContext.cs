using System.Numerics;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// What the painters share while one frame is drawn into the virtual screen: its size, the
/// camera mapping (world units to pixels, y down as raylib draws), the deferred clear and the
/// blending state. Pixels here have their origin at the top left of the virtual screen.
/// </summary>
public sealed class DrawContext
{
    private bool _cleared;
    private bool _blendOff;
    private Color _background;

    public DrawContext(TextureCache textures, FontCache fonts)
    {
        Textures = textures;
        Fonts = fonts;
    }

    public TextureCache Textures { get; }
    public FontCache Fonts { get; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Pixels per world unit of the main camera.</summary>
    public float PixelsPerUnit { get; private set; } = 128f;

    public Vector2 CameraCentre { get; private set; }

    /// <summary>Draw calls issued this frame (sprites, glyph runs, rectangles).</summary>
    public int DrawCalls { get; set; }

    public void Begin(World world)
    {
        Width = world.ScreenWidth;
        Height = world.ScreenHeight;
        var cam = world.MainCamera;
        if (cam != null && !cam.IsDestroyed && cam.viewHeight > 0)
        {
            PixelsPerUnit = Height / cam.viewHeight;
            var p = cam.transform.position;
            CameraCentre = new Vector2(p.X, p.Y);
            _background = Convert(cam.backgroundColor);
        }
        else
        {
            PixelsPerUnit = Height / 10f;
            CameraCentre = Vector2.Zero;
            _background = Color.Black;
        }
        _cleared = false;
        DrawCalls = 0;
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Finishes the frame: clears if nothing was drawn, restores blending.</summary>
    public void End()
    {
        PrepareDraw(false);
        SetOpaque(false);
    }

    /// <summary>World point to virtual-screen pixels, origin top left.</summary>
    public Vector2 WorldToPixel(Vector2 world) =>
        new(Width / 2f + (world.X - CameraCentre.X) * PixelsPerUnit, Height / 2f - (world.Y - CameraCentre.Y) * PixelsPerUnit);

    /// <summary>
    /// Called before every draw. The background is cleared lazily, and not at all when the first
    /// thing drawn is opaque and covers the whole screen.
    /// </summary>
    public void PrepareDraw(bool coversScreenOpaquely)
    {
        if (_cleared)
        {
            return;
        }
        _cleared = true;
        if (!coversScreenOpaquely)
        {
            Raylib.ClearBackground(_background);
        }
    }

    /// <summary>Whether a pixel rectangle covers the whole virtual screen.</summary>
    public bool Covers(float x, float y, float w, float h) =>
        x <= 0.01f && y <= 0.01f && x + w >= Width - 0.01f && y + h >= Height - 0.01f;

    /// <summary>Blending costs fill rate under software GL: opaque draws switch it off.</summary>
    public void SetOpaque(bool opaque)
    {
        if (opaque == _blendOff)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (opaque)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
        }
        _blendOff = opaque;
    }

    public static Color Convert(Color32 c) => new(c.r, c.g, c.b, c.a);
}
