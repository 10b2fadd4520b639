using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// One frame's drawing as it reached the GPU, in order: clears of the screen, draws (blending
/// on or off, mode, texture, and every vertex's position, texture coordinate and colour), and
/// the points where what was sent is handed to the driver to start on (<see cref="RaylibGl.Submit"/>).
/// <see cref="Replay()"/> draws it again into the current target through raylib's immediate-mode
/// calls alone, with no game code around them: what a minimal raylib program drawing the same
/// frame would do. Two lists compare draw by draw (<see cref="CommonPrefix"/>), which is how
/// the still part of a frame is found (<see cref="StillLayerCache"/>).
/// </summary>
public sealed class FrameDrawList
{
    private readonly List<Op> _ops = new();
    private readonly List<Vertex> _vertices = new();

    /// <summary>Batches drawn (each ended by a flush: a blending change, a texture's mipmaps, the frame's end).</summary>
    public int Segments { get; private set; }

    /// <summary>Draws with vertices (a run of one mode and one texture within a batch).</summary>
    public int Draws { get; private set; }

    public int Vertices => _vertices.Count;

    /// <summary>Clears, draws and submissions, in order.</summary>
    public int Ops => _ops.Count;

    /// <summary>Times the frame handed what it had sent to the driver before its end.</summary>
    public int Submits { get; private set; }

    /// <summary>The most draws one batch held; at <see cref="DrawListRecorder.BatchDrawLimit"/>
    /// raylib may have drawn part of a batch by itself, unrecorded.</summary>
    public int MostDrawsInABatch { get; private set; }

    public void Clear()
    {
        MostDrawsInABatch = 0;
        Segments = 0;
        Draws = 0;
        Submits = 0;
        _ops.Clear();
        _vertices.Clear();
    }

    /// <summary>This list's first <paramref name="ops"/> clears, draws and submissions copied from another.</summary>
    public void CopyFrom(FrameDrawList other, int ops)
    {
        Clear();
        int vertices = ops == 0 ? 0 : other._ops[ops - 1].End;
        _ops.AddRange(CollectionsMarshal.AsSpan(other._ops)[..ops]);
        _vertices.AddRange(CollectionsMarshal.AsSpan(other._vertices)[..vertices]);
        for (int i = 0; i < ops; i++)
        {
            Draws += _ops[i].Kind == OpKind.Draw ? 1 : 0;
            Submits += _ops[i].Kind == OpKind.Submit ? 1 : 0;
        }
        if (ops == other.Ops)
        {
            Segments = other.Segments;
            MostDrawsInABatch = other.MostDrawsInABatch;
        }
    }

    /// <summary>Notes a clear of the screen before the next draws.</summary>
    public void AddClear(Color colour) => _ops.Add(new Op(OpKind.Clear, Pack(colour), false, default, 0, _vertices.Count, 0));

    /// <summary>Notes that what was drawn so far was handed to the driver to start on.</summary>
    public void AddSubmit()
    {
        _ops.Add(new Op(OpKind.Submit, 0, false, default, 0, _vertices.Count, 0));
        Submits++;
    }

    /// <summary>Copies the batch's pending draws, as raylib is about to draw them.</summary>
    public unsafe void AddBatch(RenderBatch* batch, bool blend)
    {
        var buffer = batch->VertexBuffer[batch->CurrentBuffer];
        MostDrawsInABatch = Math.Max(MostDrawsInABatch, batch->DrawCounter);
        int before = Draws, offset = 0;
        for (int d = 0; d < batch->DrawCounter; d++)
        {
            var draw = batch->Draws[d];
            if (draw.VertexCount > 0)
            {
                _ops.Add(new Op(OpKind.Draw, 0, blend, draw.Mode, draw.TextureId, _vertices.Count, draw.VertexCount));
                for (int v = offset; v < offset + draw.VertexCount; v++)
                {
                    _vertices.Add(new Vertex(
                        buffer.Vertices[3 * v], buffer.Vertices[3 * v + 1],
                        buffer.TexCoords[2 * v], buffer.TexCoords[2 * v + 1],
                        buffer.Colors[4 * v], buffer.Colors[4 * v + 1], buffer.Colors[4 * v + 2], buffer.Colors[4 * v + 3]));
                }
                Draws++;
            }
            offset += draw.VertexCount + draw.VertexAlignment;
        }
        if (Draws > before)
        {
            Segments++;
        }
    }

    /// <summary>How many clears and draws from the start the two lists have the same, vertices and all.</summary>
    public int CommonPrefix(FrameDrawList other)
    {
        var a = CollectionsMarshal.AsSpan(_ops);
        var b = CollectionsMarshal.AsSpan(other._ops);
        var va = CollectionsMarshal.AsSpan(_vertices);
        var vb = CollectionsMarshal.AsSpan(other._vertices);
        int n = Math.Min(a.Length, b.Length), i = 0;
        while (i < n && a[i] == b[i]
            && MemoryMarshal.AsBytes(va.Slice(a[i].First, a[i].Count)).SequenceEqual(MemoryMarshal.AsBytes(vb.Slice(b[i].First, b[i].Count))))
        {
            i++;
        }
        return i;
    }

    /// <summary>Pixels the first <paramref name="ops"/> fill, a clear counted as the whole screen
    /// (quads and triangles by their area, overlaps counted each time).</summary>
    public float FillArea(int ops, int screenPixels)
    {
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        float area = 0f;
        for (int i = 0; i < ops; i++)
        {
            var op = _ops[i];
            if (op.Kind == OpKind.Clear)
            {
                area += screenPixels;
                continue;
            }
            int corners = op.Mode == DrawMode.Quads ? 4 : op.Mode == DrawMode.Triangles ? 3 : 0;
            for (int k = op.First; corners > 0 && k + corners <= op.End; k += corners)
            {
                float twice = 0f;
                for (int c = 0; c < corners; c++)
                {
                    ref readonly var p = ref vertices[k + c];
                    ref readonly var q = ref vertices[k + (c + 1) % corners];
                    twice += p.X * q.Y - q.X * p.Y;
                }
                area += MathF.Abs(twice) / 2f;
            }
        }
        return area;
    }

    /// <summary>Draws the frame again into the current target (between BeginDrawing or
    /// BeginTextureMode and their end).</summary>
    public void Replay() => Replay(0, _ops.Count);

    /// <summary>Draws clears, draws and submissions [from, to) again into the current target.</summary>
    public void Replay(int from, int to)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var ops = CollectionsMarshal.AsSpan(_ops);
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        bool blend = true;
        Rlgl.EnableColorBlend();
        for (int i = from; i < to; i++)
        {
            ref readonly var op = ref ops[i];
            if (op.Kind == OpKind.Clear)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.ClearBackground(Unpack(op.ClearColour));
                continue;
            }
            if (op.Kind == OpKind.Submit)
            {
                Rlgl.DrawRenderBatchActive();
                RaylibGl.Submit();
                continue;
            }
            if (op.Blend != blend)
            {
                Rlgl.DrawRenderBatchActive();
                if (op.Blend)
                {
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                }
                blend = op.Blend;
            }
            Rlgl.CheckRenderBatchLimit(op.Count);
            Rlgl.Begin(op.Mode);
            Rlgl.SetTexture(op.TextureId);
            for (int v = op.First; v < op.End; v++)
            {
                ref readonly var x = ref vertices[v];
                Rlgl.Color4ub(x.R, x.G, x.B, x.A);
                Rlgl.TexCoord2f(x.U, x.V);
                Rlgl.Vertex2f(x.X, x.Y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
    }

    private static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    private enum OpKind : byte
    {
        Draw,
        Clear,
        Submit,
    }

    /// <summary>A clear of the screen (its colour packed, red lowest), a draw of vertices
    /// [First, First + Count), or a submission. Fields of plain types only, so comparing two boxes nothing.</summary>
    private readonly record struct Op(OpKind Kind, uint ClearColour, bool Blend, DrawMode Mode, uint TextureId, int First, int Count)
    {
        public int End => First + Count;
    }

    private readonly record struct Vertex(float X, float Y, float U, float V, byte R, byte G, byte B, byte A);
}
