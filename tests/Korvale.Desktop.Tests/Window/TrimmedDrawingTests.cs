using Korvale.Demo;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Window;

/// <summary>
/// The path pieces drawn through their meshes, large pictures through their visible bands and the
/// run's background without a clear beneath must give the picture that drawing every picture
/// whole gives: the same state is drawn both ways and compared pixel by pixel. A strip that drops
/// a row, a margin too narrow for the glow or a gap left uncleared shows as a line of pixels that
/// differ widely; texture coordinates worked out per corner instead of per rectangle may round a
/// channel by a level or two in a few pixels.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class TrimmedDrawingTests
{
    /// <summary>Pixels that may differ at all, by at most <see cref="Rounding"/> levels.</summary>
    private const double RoundingShare = 0.001;

    private const int Rounding = 2;

    [WindowTheory]
    [InlineData(720, 1280, "menu")]
    [InlineData(720, 1280, "run")]
    [InlineData(540, 960, "menu")]
    [InlineData(540, 960, "run")]
    [InlineData(1080, 1920, "menu")]
    [InlineData(1080, 1920, "run")]
    public void Trimmed_drawing_shows_what_whole_pictures_show(int width, int height, string phase)
    {
        using var game = new FaultGame(online: false, width: width, height: height);
        using var host = TestWindow.Open(game.World);
        host.FixedFrameTime = FaultGame.Dt;
        var world = game.World;
        var drawer = world.Drawer;
        world.Drawer = null;
        game.Frames(420);
        if (phase == "run")
        {
            game.Fly(PilotSkill.Perfect);
            // Some seconds into the run: the pieces fill the view, the background strips scroll.
            Assert.True(game.Until(() => FaultGame.RunIsLive && game.Play.pathSpeed >= 2.5f), "the run did not get going");
        }
        world.Drawer = drawer;
        host.Run(2);

        var ctx = host.Renderer.Context;
        var trimmed = host.Reader.Read(0, 0, width, height);
        int trimmedDraws = ctx.TrimmedDraws;
        ctx.WholePictures = true;
        var whole = host.Reader.Read(0, 0, width, height);
        ctx.WholePictures = false;

        Assert.True(trimmedDraws > 0, "nothing was drawn trimmed");
        int differing = 0, worst = 0, at = -1;
        for (int i = 0; i < whole.rgba.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(whole.rgba[i + c] - trimmed.rgba[i + c]));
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
        string where = $"the worst by {worst} at x {at % width}, y {at / width}";
        Assert.True(worst <= Rounding, $"{differing} pixels differ, {where}");
        Assert.True(differing <= RoundingShare * width * height, $"{differing} pixels differ, {where}");
    }
}
