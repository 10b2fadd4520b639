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
        var place = WindowPlacement.Place(virtualW, virtualH, area);
        Assert.Equal(new ScreenArea(x, y, w, h), place);
        Assert.True(place.X >= area.X && place.Right <= area.Right, $"{place} across {area}");
        Assert.True(place.Y - WindowPlacement.TitleBar >= area.Y && place.Bottom <= area.Bottom, $"{place} across {area}");
        Assert.InRange(w / (float)h, virtualW / (float)virtualH - 0.005f, virtualW / (float)virtualH + 0.005f);
    }
}
