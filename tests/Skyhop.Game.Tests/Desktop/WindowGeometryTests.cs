using Skyhop.Desktop.Window;

namespace Skyhop.Game.Tests.Desktop;

public sealed class WindowGeometryTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the window as it opens
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(901, 1600, 0, 0, 900, 1600)]    // one pixel too wide: a bar of one pixel, split down
    [InlineData(1, 1, 0, 0, 1, 1)]              // a window shrunk to nothing still gives a usable area
    [InlineData(0, 0, 0, 0, 1, 1)]              // minimised
    [InlineData(3000, 1, 1499, 0, 1, 1)]
    public void The_game_area_is_the_largest_centred_9_by_16_rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new GameArea(x, y, width, height), GameArea.Fit(windowWidth, windowHeight));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1366, 768)]
    [InlineData(333, 777)]
    [InlineData(2560, 1440)]
    public void The_game_area_keeps_9_by_16_and_stays_inside_the_window(int windowWidth, int windowHeight)
    {
        GameArea area = GameArea.Fit(windowWidth, windowHeight);

        Assert.InRange(area.Width * 16.0 / area.Height, 9 - 16.0 / area.Height, 9 + 16.0 / area.Height);
        Assert.True(area.X >= 0 && area.Y >= 0 && area.X + area.Width <= windowWidth && area.Y + area.Height <= windowHeight);
        Assert.True(area.Width == windowWidth || area.Height == windowHeight, "the area fills one side of the window");
        Assert.InRange(windowWidth - area.Width - 2 * area.X, 0, 1);
        Assert.InRange(windowHeight - area.Height - 2 * area.Y, 0, 1);
    }
}
