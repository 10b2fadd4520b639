using System.Numerics;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Keeps the still part of the frame in a texture of the virtual screen's size. When two frames
/// in a row begin with the same draws (the same textures, vertices, colours and blending) and
/// those draws fill at least a screen's worth of pixels, the next frame is recorded without
/// being drawn; if it still begins with them, they are drawn once into the texture, and from then
/// on each frame that begins with them draws the texture (unblended, texel for pixel, so the
/// pixels are exactly those the draws give) and only its own further draws on top. A frame whose
/// draws part from the kept ones anywhere in them, or a texture freed or changed in between
/// (<see cref="TextureCache.Changes"/>), draws in full again: whatever changes on screen is
/// drawn as it is.
/// </summary>
public sealed class StillLayerCache : IDisposable
{
    private readonly FrameDrawList _kept = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private int _keptOps;
    private long _keptTextures;

    /// <summary>Off: every frame is drawn in full (the reference the cached drawing must match).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the next frame is to be recorded without drawing and then drawn by <see cref="Draw"/>.</summary>
    public bool Armed { get; private set; }

    /// <summary>Frames drawn over the kept texture so far.</summary>
    public long FramesFromCache { get; private set; }

    /// <summary>The last frame's clears and draws, and how many of them it began with in common
    /// with the frame before.</summary>
    public (int Ops, int Still) LastFrame { get; private set; }

    /// <summary>Times the kept texture was drawn anew.</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Draws a frame recorded undrawn into the current target (<paramref name="target"/>,
    /// or the window when null): over the kept texture when it still begins with the kept draws.</summary>
    public void Draw(FrameDrawList frame, FrameDrawList previous, long textures, RenderTexture2D? target, int width, int height)
    {
        if (_keptOps > 0 && _keptTextures == textures && frame.CommonPrefix(_kept) >= _keptOps)
        {
            FromTexture(frame, width, height);
            return;
        }
        _keptOps = 0;
        int still = frame.CommonPrefix(previous);
        if (Worth(frame, still, width, height))
        {
            Keep(frame, still, textures, target, width, height);
            FromTexture(frame, width, height);
            return;
        }
        frame.Replay();
    }

    /// <summary>After every frame: whether the next one is to be recorded undrawn.</summary>
    public void Learn(FrameDrawList frame, FrameDrawList previous, bool drewUndrawn, int width, int height)
    {
        int still = frame.CommonPrefix(previous);
        LastFrame = (frame.Ops, still);
        Armed = Enabled && (drewUndrawn && _keptOps > 0 || Worth(frame, still, width, height));
    }

    /// <summary>Forgets the kept draws (the next frames learn them again).</summary>
    public void Reset()
    {
        _keptOps = 0;
        Armed = false;
    }

    /// <summary>Kept only when the frame's record is whole with room to spare: a frame near
    /// raylib's limits (draws in a batch, vertices in the recorder's batch) might have had some
    /// of its draws drawn by raylib itself, unrecorded.</summary>
    private static bool Worth(FrameDrawList frame, int ops, int width, int height) =>
        ops > 0 && frame.MostDrawsInABatch <= DrawListRecorder.BatchDrawLimit / 2 && frame.Vertices <= DrawListRecorder.BatchVertices / 2
        && frame.FillArea(ops, width * height) >= (float)width * height;

    private void FromTexture(FrameDrawList frame, int width, int height)
    {
        var tex = _target.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        frame.Replay(_keptOps, frame.Ops);
        FramesFromCache++;
    }

    /// <summary>Draws the frame's first draws into the texture, then goes back to the target.</summary>
    private void Keep(FrameDrawList frame, int ops, long textures, RenderTexture2D? target, int width, int height)
    {
        if (_hasTarget && (_target.Texture.Width != width || _target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
        if (!_hasTarget)
        {
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
            _hasTarget = true;
        }
        Raylib.BeginTextureMode(_target);
        frame.Replay(0, ops);
        Raylib.EndTextureMode();
        if (target is { } t)
        {
            Raylib.BeginTextureMode(t);
        }
        _kept.CopyFrom(frame, ops);
        _keptOps = ops;
        _keptTextures = textures;
        Rebuilds++;
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
