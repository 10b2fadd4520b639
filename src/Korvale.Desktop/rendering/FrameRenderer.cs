using Korvale.Demo;
using Korvale.Engine;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world into the current target at the virtual screen's size: a playing
/// clip first, then camera-space screens (they lie behind the world), then the world, then overlay
/// screens, each group in the screens' drawing order. Disabled screens are skipped.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly List<Screen> _screens = new();
    private readonly WorldPainter _world = new();
    private readonly ScreenPainter _screenPainter = new();
    private readonly VideoPainter _video = new();
    private readonly DrawListRecorder _recorder = new();
    private FrameDrawList _frame = new();
    private FrameDrawList _previous = new();

    public FrameRenderer(Action<string> log)
    {
        Textures = new TextureCache(log);
        Fonts = new FontCache(log);
        Context = new DrawContext(Textures, Fonts);
    }

    public TextureCache Textures { get; }
    public FontCache Fonts { get; }
    public DrawContext Context { get; }

    /// <summary>Where a label's text was last drawn, in virtual-screen pixels from the top left,
    /// and its size in pixels; false when it has not been drawn.</summary>
    public bool TryGetDrawnText(TextLabel label, out Raylib_cs.Rectangle bounds, out float size) =>
        _screenPainter.TryGetDrawnText(label, out bounds, out size);

    /// <summary>The textures and font atlases held now (a clip's frame counted as a texture).</summary>
    public DemoReport.RendererMemory Memory() =>
        new(Textures.Count + (_video.Bytes > 0 ? 1 : 0), Textures.Bytes + _video.Bytes, Fonts.Count, Fonts.Bytes);

    /// <summary>When set, the next frame's draws are copied into this list (then it is cleared).</summary>
    public FrameDrawList? RecordNext { get; set; }

    /// <summary>The still part of the frame, kept in a texture.</summary>
    public StillLayerCache Still { get; } = new();

    /// <summary>The button under the pointer, shaded.</summary>
    public ButtonShade Shade { get; } = new();

    /// <summary>Draws the frame into the current target: <paramref name="target"/>, or the window when null.</summary>
    public void Render(World world, Raylib_cs.RenderTexture2D? target = null)
    {
        Context.Begin(world);
        // Every frame is recorded, to be compared with the last; when the still part of the last
        // frames is kept in a texture, it is recorded undrawn and drawn from the record.
        bool still = Still.Enabled && !Context.WholePictures;
        bool undrawn = still && Still.Armed;
        _recorder.Start(_frame, discard: undrawn);
        Context.Recorder = _recorder;
        _screenPainter.Lit = Shade.Find(world);
        _video.Paint(world, Context);
        world.Ui.GetDrawOrder(_screens);
        for (int i = 0; i < _screens.Count; i++)
        {
            var s = _screens[i];
            if (s.renderSpace == ScreenSpace.Camera && IsShown(s))
            {
                _screenPainter.Paint(s, Context);
            }
        }
        _world.Paint(world, Context);
        for (int i = 0; i < _screens.Count; i++)
        {
            var s = _screens[i];
            if (s.renderSpace == ScreenSpace.Overlay && IsShown(s))
            {
                _screenPainter.Paint(s, Context);
            }
        }
        Context.End();
        Context.Recorder = null;
        if (undrawn)
        {
            Still.Draw(_frame, _previous, TextureChanges, target, Context.Width, Context.Height);
        }
        if (still)
        {
            Still.Learn(_frame, _previous, undrawn, Context.Width, Context.Height);
        }
        else
        {
            Still.Reset();
        }
        if (RecordNext != null)
        {
            RecordNext.CopyFrom(_frame, _frame.Ops);
            RecordNext = null;
        }
        (_frame, _previous) = (_previous, _frame);
        _screens.Clear();
        Textures.EndFrame();
        Fonts.EndFrame();
    }

    private long TextureChanges => Textures.Changes + Fonts.Changes + _video.Changes;

    private static bool IsShown(Screen s) => s.enabled && !s.IsDestroyed && s.sceneObject.activeInHierarchy;

    public void Dispose()
    {
        Textures.Dispose();
        Fonts.Dispose();
        _video.Dispose();
        _recorder.Dispose();
        Still.Dispose();
    }
}
