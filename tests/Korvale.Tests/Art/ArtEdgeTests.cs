using Korvale.Art;
using Korvale.Engine;

namespace Korvale.Tests.Art;

/// <summary>Shapes that stand free must lie wholly inside their sprites (a shape that reaches the
/// edge is drawn cut flat there), and icons must be big enough to read at button size.</summary>
public class ArtEdgeTests
{
    public static TheoryData<string> FreeStanding => new() { "tap hint", "swipe hint", "next arrow", "previous arrow", "leaderboard button" };

    private static Sprite Named(string name) => name switch
    {
        "tap hint" => UiArt.TapHint,
        "swipe hint" => UiArt.SwipeHint,
        "next arrow" => UiArt.NextArrow,
        "previous arrow" => UiArt.PrevArrow,
        _ => UiArt.LeaderboardButton,
    };

    [Theory]
    [MemberData(nameof(FreeStanding))]
    public void A_free_standing_shape_keeps_clear_of_its_sprites_edges(string name)
    {
        var s = Named(name);
        var rgba = ArtTests.Paint(s);
        int worst = 0, at = -1;
        for (int y = 0; y < s.height; y++)
        {
            for (int x = 0; x < s.width; x++)
            {
                if (x > 0 && y > 0 && x < s.width - 1 && y < s.height - 1)
                {
                    continue;
                }
                int a = rgba[(y * s.width + x) * 4 + 3];
                if (a > worst)
                {
                    (worst, at) = (a, y * s.width + x);
                }
            }
        }
        Assert.True(worst <= 16, $"{name}: alpha {worst} at the edge, pixel ({at % s.width}, {at / s.width})");
    }

    [Fact]
    public void The_clip_icon_on_the_accept_pill_is_at_least_half_the_pills_height()
    {
        foreach (var theme in ThemeLibrary.Themes)
        {
            var s = theme.Adyes;
            var rgba = ArtTests.Paint(s);
            // The icon is the only pure white in the pill's left end.
            int top = int.MaxValue, bottom = -1;
            for (int y = 0; y < s.height; y++)
            {
                for (int x = 0; x < (int)s.border.X; x++)
                {
                    int i = (y * s.width + x) * 4;
                    if (rgba[i] == 255 && rgba[i + 1] == 255 && rgba[i + 2] == 255 && rgba[i + 3] == 255)
                    {
                        top = Math.Min(top, y);
                        bottom = Math.Max(bottom, y);
                    }
                }
            }
            // The pill is 90 of the sprite's 110 pixels high.
            int tall = bottom - top + 1;
            Assert.True(tall >= 45, $"{theme.name}: the clip icon is {tall} pixels high");
        }
    }
}
