using System.Numerics;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// The world's drawer in the window. When the window is exactly the virtual screen's size the
/// frame is drawn straight into it; otherwise into a render texture of the virtual size that is
/// scaled into the window with letterbox bars. The same texture serves screen captures.
/// </summary>
public sealed class WindowPresenter : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget;

    public WindowPresenter(FrameRenderer renderer) => Renderer = renderer;

    public FrameRenderer Renderer { get; }

    /// <summary>Draw through the render texture even when the window matches (measurements).</summary>
    public bool AlwaysUseTexture { get; set; }

    /// <summary>Whether the last frame went through the render texture.</summary>
    public bool LastFrameUsedTexture { get; private set; }

    public static Letterbox CurrentLetterbox(World world) =>
        Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), world.ScreenWidth, world.ScreenHeight);

    /// <summary>Draws and presents one frame (set as <see cref="World.Drawer"/>).</summary>
    public void Draw(World world) => Present(world, null);

    /// <summary>Presents a recorded frame drawn again, the way <see cref="Draw"/> presents the game's.</summary>
    public void DrawReplay(World world, FrameDrawList frame) => Present(world, frame);

    private void Present(World world, FrameDrawList? replay)
    {
        var box = CurrentLetterbox(world);
        Raylib.BeginDrawing();
        if (box.IsIdentity && !AlwaysUseTexture)
        {
            LastFrameUsedTexture = false;
            Paint(world, replay, null);
        }
        else
        {
            LastFrameUsedTexture = true;
            EnsureTarget(world.ScreenWidth, world.ScreenHeight);
            Raylib.BeginTextureMode(_target);
            Paint(world, replay, _target);
            Raylib.EndTextureMode();
            Raylib.ClearBackground(Color.Black);
            var (x, y, w, h) = box.Target;
            var tex = _target.Texture;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndDrawing();
    }

    /// <summary>Renders the world's current state into the virtual screen's texture.</summary>
    public RenderTexture2D RenderToTexture(World world)
    {
        EnsureTarget(world.ScreenWidth, world.ScreenHeight);
        Raylib.BeginTextureMode(_target);
        Renderer.Render(world, _target);
        Raylib.EndTextureMode();
        return _target;
    }

    private void Paint(World world, FrameDrawList? replay, RenderTexture2D? target)
    {
        if (replay == null)
        {
            Renderer.Render(world, target);
        }
        else
        {
            replay.Replay();
        }
    }

    /// <summary>Draws a recorded frame again into the virtual screen's texture, with no game code.</summary>
    public RenderTexture2D ReplayToTexture(World world, FrameDrawList frame)
    {
        EnsureTarget(world.ScreenWidth, world.ScreenHeight);
        Raylib.BeginTextureMode(_target);
        frame.Replay();
        Raylib.EndTextureMode();
        return _target;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h)
        {
            return;
        }
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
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
