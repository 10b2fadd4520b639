using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// One frame's drawing as it reached the GPU: for each batch raylib drew, whether blending was
/// on and whether the screen was cleared before it, then its draws (mode, texture, and every
/// vertex's position, texture coordinate and colour). <see cref="Replay"/> draws it again into
/// the current target through raylib's immediate-mode calls alone, with no game code around
/// them: what a minimal raylib program drawing the same frame would do.
/// </summary>
public sealed class FrameDrawList
{
    private readonly List<Segment> _segments = new();
    private readonly List<Draw> _draws = new();
    private readonly List<Vertex> _vertices = new();

    /// <summary>Batches drawn (each ended by a flush: a blending change, a texture's mipmaps, the frame's end).</summary>
    public int Segments => _segments.Count;

    /// <summary>Draws with vertices (a run of one mode and one texture within a batch).</summary>
    public int Draws => _draws.Count;

    public int Vertices => _vertices.Count;

    /// <summary>The most draws one batch held; at <see cref="DrawListRecorder.BatchDrawLimit"/>
    /// raylib may have drawn part of a batch by itself, unrecorded.</summary>
    public int MostDrawsInABatch { get; private set; }

    public void Clear()
    {
        MostDrawsInABatch = 0;
        _segments.Clear();
        _draws.Clear();
        _vertices.Clear();
    }

    /// <summary>Notes a clear of the screen before the next batch.</summary>
    public void AddClear(Color colour) => _segments.Add(new Segment(true, colour, false, _draws.Count, 0));

    /// <summary>Copies the batch's pending draws, as raylib is about to draw them.</summary>
    public unsafe void AddBatch(RenderBatch* batch, bool blend)
    {
        var buffer = batch->VertexBuffer[batch->CurrentBuffer];
        MostDrawsInABatch = Math.Max(MostDrawsInABatch, batch->DrawCounter);
        int first = _draws.Count, offset = 0;
        for (int d = 0; d < batch->DrawCounter; d++)
        {
            var draw = batch->Draws[d];
            if (draw.VertexCount > 0)
            {
                _draws.Add(new Draw(draw.Mode, draw.TextureId, _vertices.Count, draw.VertexCount));
                for (int v = offset; v < offset + draw.VertexCount; v++)
                {
                    _vertices.Add(new Vertex(
                        buffer.Vertices[3 * v], buffer.Vertices[3 * v + 1],
                        buffer.TexCoords[2 * v], buffer.TexCoords[2 * v + 1],
                        buffer.Colors[4 * v], buffer.Colors[4 * v + 1], buffer.Colors[4 * v + 2], buffer.Colors[4 * v + 3]));
                }
            }
            offset += draw.VertexCount + draw.VertexAlignment;
        }
        if (_draws.Count > first)
        {
            _segments.Add(new Segment(false, default, blend, first, _draws.Count - first));
        }
    }

    /// <summary>Draws the frame again into the current target (between BeginDrawing or
    /// BeginTextureMode and their end).</summary>
    public void Replay()
    {
        Rlgl.DisableBackfaceCulling();
        var draws = CollectionsMarshal.AsSpan(_draws);
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        for (int s = 0; s < _segments.Count; s++)
        {
            var seg = _segments[s];
            if (seg.IsClear)
            {
                Raylib.ClearBackground(seg.ClearColour);
                continue;
            }
            if (seg.Blend)
            {
                Rlgl.EnableColorBlend();
            }
            else
            {
                Rlgl.DisableColorBlend();
            }
            for (int d = seg.FirstDraw; d < seg.FirstDraw + seg.DrawCount; d++)
            {
                ref readonly var draw = ref draws[d];
                Rlgl.CheckRenderBatchLimit(draw.VertexCount);
                Rlgl.Begin(draw.Mode);
                Rlgl.SetTexture(draw.TextureId);
                for (int v = draw.FirstVertex; v < draw.FirstVertex + draw.VertexCount; v++)
                {
                    ref readonly var x = ref vertices[v];
                    Rlgl.Color4ub(x.R, x.G, x.B, x.A);
                    Rlgl.TexCoord2f(x.U, x.V);
                    Rlgl.Vertex2f(x.X, x.Y);
                }
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
    }

    /// <summary>A clear of the screen, or a batch drawn with blending on or off.</summary>
    private readonly record struct Segment(bool IsClear, Color ClearColour, bool Blend, int FirstDraw, int DrawCount);

    private readonly record struct Draw(DrawMode Mode, uint TextureId, int FirstVertex, int VertexCount);

    private readonly record struct Vertex(float X, float Y, float U, float V, byte R, byte G, byte B, byte A);
}
