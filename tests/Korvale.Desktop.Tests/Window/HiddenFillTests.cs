using Korvale.Demo;
using Korvale.Desktop.Rendering;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Window;

/// <summary>
/// The run's background strips drawn with holes where the corridors' opaque middles draw over
/// them must give the picture drawn without the holes: a hole cut past the edge of what covers
/// it leaves a line of pixels unfilled (the previous frame, or black, shows there), far off
/// the background; the corner texture coordinates worked out per band may round a channel by a
/// level in a few pixels.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class HiddenFillTests
{
    private const double RoundingShare = 0.001;

    private const int Rounding = 1;

    [WindowTheory]
    [InlineData(720, 1280, 2.5f)]
    [InlineData(1080, 1920, 2.5f)]
    [InlineData(720, 1280, 25f)]
    public void Holes_under_the_corridors_leave_the_picture_as_it_was(int width, int height, float speed)
    {
        using var game = new FaultGame(online: false, width: width, height: height);
        using var host = TestWindow.Open(game.World);
        host.FixedFrameTime = FaultGame.Dt;
        var world = game.World;
        var drawer = world.Drawer;
        world.Drawer = null;
        game.Frames(420);
        game.Fly(PilotSkill.Perfect);
        Assert.True(game.Until(() => FaultGame.RunIsLive && game.Play.pathSpeed >= speed, 900), "the run did not get going");
        world.Drawer = drawer;
        host.Run(2);

        var renderer = host.Renderer;
        renderer.CutHidden = false;
        var plain = host.Reader.Read(0, 0, width, height);
        // What the target held before shows through any pixel a hole leaves unfilled: magenta.
        var magenta = new FrameDrawList();
        magenta.AddClear(new Raylib_cs.Color(255, 0, 255, 255));
        host.Presenter.ReplayToTexture(world, magenta);
        renderer.CutHidden = true;
        var holed = host.Reader.Read(0, 0, width, height);

        Assert.True(renderer.HolesCut > 0, "no hole was cut");
        int differing = 0, worst = 0, at = -1;
        for (int i = 0; i < plain.rgba.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(plain.rgba[i + c] - holed.rgba[i + c]));
            }
            if (d > 0)
            {
                differing++;
                if (d > worst)
                {
                    (worst, at) = (d, i / 4);
                }
            }
        }
        string where = $"{differing} pixels differ, the worst by {worst} at x {at % width}, y {at / width}";
        Assert.True(worst <= Rounding, where);
        Assert.True(differing <= RoundingShare * width * height, where);
    }
}
