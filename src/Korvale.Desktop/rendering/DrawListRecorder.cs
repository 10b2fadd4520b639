using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Records what one frame draws into a <see cref="FrameDrawList"/>. While recording, raylib
/// draws into a batch of this recorder's, large enough that it never fills within a frame, and
/// every flush the painters make (<see cref="DrawContext.Flush"/>) first copies the batch's
/// pending draws; the frame's pixels are the same as when not recording. Started to discard,
/// it only records: each batch is emptied of its draws before raylib draws it, and clears are
/// noted, not made, so the frame can be drawn afterwards from the list.
/// </summary>
public sealed unsafe class DrawListRecorder : IDisposable
{
    /// <summary>Quads the batch holds: more than a frame draws between two flushes.</summary>
    private const int BatchQuads = 1 << 15;

    /// <summary>Vertices the batch holds.</summary>
    public const int BatchVertices = 4 * BatchQuads;

    /// <summary>Most draws raylib keeps in a batch before it draws it by itself.</summary>
    public const int BatchDrawLimit = 256;

    // In native memory: raylib keeps the pointer while the batch is active.
    private RenderBatch* _batch;
    private FrameDrawList? _list;

    public bool IsRecording => _list != null;

    /// <summary>Whether this recording draws nothing itself.</summary>
    public bool Discarding { get; private set; }

    /// <summary>Starts recording into the list (cleared first); raylib's pending draws are drawn first.</summary>
    public void Start(FrameDrawList list, bool discard = false)
    {
        Discarding = discard;
        Rlgl.DrawRenderBatchActive();
        if (_batch == null)
        {
            _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *_batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        }
        list.Clear();
        _list = list;
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Called before the batch is flushed, with the blending state it is drawn in.</summary>
    public void Capture(bool blend)
    {
        if (_list == null)
        {
            return;
        }
        _list.AddBatch(_batch, blend);
        if (Discarding)
        {
            for (int d = 0; d < _batch->DrawCounter; d++)
            {
                _batch->Draws[d].VertexCount = 0;
            }
        }
    }

    /// <summary>Called before the screen is cleared: what is pending is drawn first. False when
    /// the clear is only to be noted, not made.</summary>
    public bool CaptureClear(bool blend, Color colour)
    {
        if (_list == null)
        {
            return true;
        }
        Capture(blend);
        Rlgl.DrawRenderBatchActive();
        _list.AddClear(colour);
        return !Discarding;
    }

    /// <summary>Called when the frame hands what it has drawn to the driver (the batch already
    /// drawn). False when the submission is only to be noted, not made.</summary>
    public bool CaptureSubmit()
    {
        if (_list == null)
        {
            return true;
        }
        _list.AddSubmit();
        return !Discarding;
    }

    /// <summary>Flushes and keeps the last batch, then hands raylib back its own.</summary>
    public void Stop(bool blend)
    {
        if (_list == null)
        {
            return;
        }
        Capture(blend);
        Rlgl.DrawRenderBatchActive();
        _list = null;
        Discarding = false;
        Rlgl.SetRenderBatchActive(null);
    }

    public void Dispose()
    {
        if (_batch != null)
        {
            if (_list != null)
            {
                Rlgl.SetRenderBatchActive(null);
                _list = null;
            }
            Rlgl.UnloadRenderBatch(*_batch);
            NativeMemory.Free(_batch);
            _batch = null;
        }
    }
}
