/*
 * Checks the two ways WindowPlacement fits a window into a monitor's work area: Place chooses a
 * size and position for a virtual screen, and Keep adjusts a stored rectangle. The rectangles
 * leave out the title bar, so the asserts also require TitleBar pixels of room above Y.
 */
namespace Korvale.Desktop.Tests.Hosting;

/// <summary>The first window's size and place on the monitor's work area.</summary>
public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(720, 1280, 0, 0, 1920, 1440, 600, 100, 720, 1280)]
    [InlineData(720, 1280, 0, 0, 1920, 1080, 687, 74, 546, 972)]
    [InlineData(720, 1280, 0, 60, 1920, 1020, 702, 131, 516, 918)]
    [InlineData(720, 1280, 1920, 0, 1280, 1024, 2301, 71, 518, 921)]
    [InlineData(1280, 720, 0, 0, 1024, 768, 51, 145, 921, 518)]
    public void The_window_fits_the_work_area_with_room_for_its_title_bar(
        int virtualW, int virtualH, int areaX, int areaY, int areaW, int areaH, int x, int y, int w, int h)
    {
        var area = new ScreenArea(areaX, areaY, areaW, areaH);
        // A window over nine tenths of the area shrinks, then is centred below the 40 pixel title
        // bar: on 1920 x 1080 the height is 972, the width 546, x (1920 - 546) / 2 = 687 and y 40
        // + (1080 - 40 - 972) / 2 = 74.
        var place = WindowPlacement.Place(virtualW, virtualH, area);
        Assert.Equal(new ScreenArea(x, y, w, h), place);
        Assert.True(place.X >= area.X && place.Right <= area.Right, $"{place} across {area}");
        Assert.True(place.Y - WindowPlacement.TitleBar >= area.Y && place.Bottom <= area.Bottom, $"{place} across {area}");
        // Whole pixels bend the ratio slightly, as 546 / 972 = 0.5617 against 0.5625, hence the
        // tolerance.
        Assert.InRange(w / (float)h, virtualW / (float)virtualH - 0.005f, virtualW / (float)virtualH + 0.005f);
    }

    [Theory]
    [InlineData(300, 100, 600, 900, 0, 0, 1920, 1080, 300, 100, 600, 900)]
    [InlineData(1700, 900, 600, 900, 0, 0, 1920, 1080, 1320, 180, 600, 900)]
    [InlineData(-400, -300, 600, 900, 0, 0, 1920, 1080, 0, 40, 600, 900)]
    [InlineData(2500, 100, 600, 900, 0, 0, 1920, 1080, 1320, 100, 600, 900)]
    [InlineData(100, 100, 2400, 1600, 0, 0, 1920, 1080, 0, 40, 1920, 1040)]
    [InlineData(0, 0, 600, 900, 100, 60, 1820, 1020, 100, 100, 600, 900)]
    [InlineData(5000, 5000, 600, 900, 1920, 0, 1280, 1024, 2600, 124, 600, 900)]
    public void A_stored_window_is_kept_whole_on_the_work_area_title_bar_included(
        int sx, int sy, int sw, int sh, int areaX, int areaY, int areaW, int areaH, int x, int y, int w, int h)
    {
        var area = new ScreenArea(areaX, areaY, areaW, areaH);
        // An oversized window is cut to the area less the title bar, 2400 x 1600 to 1920 x 1040;
        // one that fits keeps its size and is only pushed back, x 1700 to 1920 - 600 = 1320.
        var kept = WindowPlacement.Keep(new ScreenArea(sx, sy, sw, sh), area);
        Assert.Equal(new ScreenArea(x, y, w, h), kept);
        Assert.True(kept.X >= area.X && kept.Right <= area.Right && kept.Y - WindowPlacement.TitleBar >= area.Y && kept.Bottom <= area.Bottom, $"{kept} across {area}");
    }
}
