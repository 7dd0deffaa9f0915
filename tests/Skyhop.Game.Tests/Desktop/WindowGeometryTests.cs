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

    [Theory]
    [InlineData(1366, 768, 0, 1f, 388, 689)]    // a laptop screen without a panel: 90% of its height, at 9:16
    [InlineData(1366, 768, 30, 1f, 388, 689)]   // a 30-pixel panel still leaves room for the frame
    [InlineData(1920, 1080, 0, 1f, 540, 960)]   // a full-HD monitor: the game's own size
    [InlineData(3840, 2160, 0, 2f, 1080, 1920)] // a 4K monitor at scale 2: as large to the eye
    [InlineData(3840, 2160, 0, 1f, 540, 960)]
    [InlineData(800, 480, 0, 1f, 243, 432)]     // tiny: smaller than the legible size, but on the screen
    public void The_first_window_is_9_by_16_at_most_90_percent_of_the_monitor_and_lies_inside_the_work_area(
        int monitorWidth, int monitorHeight, int panel, float scale, int width, int height)
    {
        var monitor = new ScreenRect(0, 0, monitorWidth, monitorHeight);
        var work = new ScreenRect(0, panel, monitorWidth, monitorHeight - panel);
        FrameExtents frame = FrameExtents.Expected;

        ScreenRect window = WindowPlacement.First(monitor, work, frame, scale);

        Assert.Equal((width, height), (window.Width, window.Height));
        Assert.True(window.X - frame.Left >= work.X && window.Y - frame.Top >= work.Y, $"frame above or left of the work area: {window}");
        Assert.True(window.Right + frame.Right <= work.Right && window.Bottom + frame.Bottom <= work.Bottom, $"frame past the work area: {window}");
    }

    [Theory]
    [InlineData(200, 40, 450, 700, 200, 40, 450, 700)]      // fits: back exactly where it was
    [InlineData(1500, 900, 900, 1600, 116, 40, 900, 720)]   // from a larger screen: shrunk and moved inside
    [InlineData(-300, -50, 450, 700, 8, 40, 450, 700)]      // above and left of the screen: moved in
    [InlineData(100, 100, 50, 60, 100, 100, 360, 640)]      // smaller than legible: grown to the minimum
    public void A_kept_window_comes_back_clipped_to_the_work_area_of_the_monitor_it_opens_on(
        int x, int y, int width, int height, int placedX, int placedY, int placedWidth, int placedHeight)
    {
        var work = new ScreenRect(0, 0, 1024, 768);

        ScreenRect window = WindowPlacement.Restore(new ScreenRect(x, y, width, height), work, FrameExtents.Expected, 1f);

        Assert.Equal(new ScreenRect(placedX, placedY, placedWidth, placedHeight), window);
    }

    [Theory]
    [InlineData(1f, 360, 640)]
    [InlineData(2f, 720, 1280)]
    [InlineData(float.NaN, 360, 640)]
    public void The_minimum_size_grows_with_the_monitor_scale(float scale, int width, int height)
    {
        Assert.Equal((width, height), WindowPlacement.Minimum(new ScreenRect(0, 0, 3840, 2160), FrameExtents.None, scale));
    }

    [Fact]
    public void A_kept_window_opens_on_the_monitor_that_holds_its_middle()
    {
        ScreenRect[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1366, 768)];

        Assert.Equal(1, WindowPlacement.MonitorOf(new ScreenRect(2000, 50, 400, 700), monitors));
        Assert.Equal(0, WindowPlacement.MonitorOf(new ScreenRect(5000, 50, 400, 700), monitors));
    }
}
