using System.Numerics;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// What the painters share while one frame is drawn into the virtual screen: its size, the
/// camera mapping (world units to pixels, y down as raylib draws), the deferred clear and the
/// blending state. Pixels here have their origin at the top left of the virtual screen.
///
/// The clear waits for the first draw that is not an opaque band across the whole width: until
/// then such bands (the run's background strips) are drawn straight, without blending, and only
/// the rows they leave uncovered are then filled with the background colour, so no pixel is
/// cleared and drawn over again. Once the background is complete it is handed to the driver to
/// start on while the rest of the frame is worked out and sent.
/// </summary>
public sealed class DrawContext
{
    private readonly List<(float Top, float Bottom)> _bands = new();
    private bool _cleared;
    private bool _blendOff;
    private Color _background;

    public DrawContext(TextureCache textures, FontCache fonts)
    {
        Textures = textures;
        Fonts = fonts;
        textures.FlushBatch = Flush;
    }

    /// <summary>When set, the frame's draws are recorded as they are flushed (measurements, tests).</summary>
    public DrawListRecorder? Recorder { get; set; }

    /// <summary>Draws raylib's pending batch now; a recorder sees it first.</summary>
    public void Flush()
    {
        Recorder?.Capture(!_blendOff);
        Rlgl.DrawRenderBatchActive();
    }

    public TextureCache Textures { get; }
    public FontCache Fonts { get; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Pixels per world unit of the main camera.</summary>
    public float PixelsPerUnit { get; private set; } = 128f;

    public Vector2 CameraCentre { get; private set; }

    /// <summary>Draws every picture as its whole rectangle, never through its mesh or cropped to
    /// its visible part, and clears beneath the background: the reference that the trimmed
    /// drawing must match pixel for pixel.</summary>
    public bool WholePictures { get; set; }

    /// <summary>Pictures drawn this frame through their mesh or their visible bands.</summary>
    public int TrimmedDraws { get; set; }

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
        _bands.Clear();
        DrawCalls = 0;
        TrimmedDraws = 0;
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Finishes the frame: clears if nothing was drawn, restores blending.</summary>
    public void End()
    {
        PrepareDraw(false);
        SetOpaque(false);
        Recorder?.Stop(!_blendOff);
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
            ClearUncovered();
        }
        if (_bands.Count > 0)
        {
            // The background is complete: the renderer starts filling it while the rest of
            // the frame is worked out and sent (a software renderer fills on other threads).
            Flush();
            if (Recorder?.CaptureSubmit() ?? true)
            {
                RaylibGl.Submit();
            }
        }
    }

    /// <summary>
    /// Called before an opaque, unturned draw of a pixel rectangle. Before the clear, a band
    /// across the whole width needs none beneath it: it is noted, and the clear left for later.
    /// </summary>
    public void PrepareOpaqueDraw(Rectangle r)
    {
        if (!_cleared && !WholePictures && r.X <= 0.01f && r.X + r.Width >= Width - 0.01f)
        {
            float top = Math.Max(0f, r.Y), bottom = Math.Min(Height, r.Y + r.Height);
            if (bottom > top)
            {
                _bands.Add((top, bottom));
            }
            return;
        }
        PrepareDraw(Covers(r.X, r.Y, r.Width, r.Height));
    }

    /// <summary>Whether a pixel rectangle shows on the virtual screen at all.</summary>
    public bool Shows(Rectangle r) => r.X < Width && r.Y < Height && r.X + r.Width > 0 && r.Y + r.Height > 0;

    /// <summary>Clears the screen, or when opaque bands were drawn first, fills the rows between
    /// them with the background colour (the same pixels a clear would leave there).</summary>
    private void ClearUncovered()
    {
        if (_bands.Count == 0)
        {
            if (Recorder?.CaptureClear(!_blendOff, _background) ?? true)
            {
                Raylib.ClearBackground(_background);
            }
            return;
        }
        SortBands();
        SetOpaque(true);
        float reached = 0f;
        foreach (var (top, bottom) in _bands)
        {
            if (top > reached)
            {
                FillRows(reached, top);
            }
            reached = Math.Max(reached, bottom);
        }
        if (reached < Height)
        {
            FillRows(reached, Height);
        }
    }

    /// <summary>The background colour between two heights, across the screen. The edges are the
    /// bands' own, to the bit, so each row on a band's border is drawn by exactly one of them.</summary>
    private void FillRows(float top, float bottom)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(_background.R, _background.G, _background.B, _background.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, top);
        Rlgl.Vertex2f(0f, bottom);
        Rlgl.Vertex2f(Width, bottom);
        Rlgl.Vertex2f(Width, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    /// <summary>Insertion sort by top: a handful of bands, and no comparer to allocate.</summary>
    private void SortBands()
    {
        for (int i = 1; i < _bands.Count; i++)
        {
            var b = _bands[i];
            int j = i - 1;
            while (j >= 0 && _bands[j].Top > b.Top)
            {
                _bands[j + 1] = _bands[j];
                j--;
            }
            _bands[j + 1] = b;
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
        Flush();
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
