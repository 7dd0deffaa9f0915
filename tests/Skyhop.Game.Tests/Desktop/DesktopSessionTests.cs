/*
 * Plays the built game in a window on a virtual X display and checks window handling, input,
 * saving and shutdown from outside the process. A test starts a VirtualDesktop, launches the game
 * with Play, waits for log lines, acts through tools such as xdotool, then reads window boxes, the
 * exit summary, the stored preferences or saved pictures. The game runs in parallel with the test,
 * so nearly every action is followed by a wait for a log line, a window box or a ScreenshotBarrier
 * before the next step relies on it.
 */
using System.Globalization;
using System.Text.Json;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Storage;
using Skyhop.Game.Menus;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>
/// The game in its window on a desktop with a real window manager (openbox on Xvfb), driven and read
/// back through the window system's own tools, as a player's desktop would.
/// </summary>
public sealed class DesktopSessionTests
{
    /// <summary>
    /// Start of the log line that the tests wait for before they look for the window or send it
    /// input.
    /// </summary>
    private const string FirstFrame = "The first frame was on screen";

    /// <summary>
    /// The frame count is far beyond what a test needs, so the game ends by the test's signal or
    /// close and not by itself. --log is needed because the tests wait on log lines.
    /// </summary>
    private static string[] Play(string data, params string[] more) => ["--log", "--frames", "1000000", "--data-dir", data, .. more];

    [Fact]
    public void A_run_pauses_while_its_window_is_minimised_and_is_still_paused_when_restored()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true);
        string data = TempFolder.Create();
        GameProcess game = desktop.StartGame(Play(data, "--scene", "Classic"));
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);
        // xdotool key without a window goes to whatever has the focus, so the game must be active
        // first; --sync waits until it is.
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        desktop.Tool("xdotool", "key", "Return"); // the run starts
        // Makes sure a frame has taken the Return before the window goes away; otherwise the
        // minimising could come before the run has started.
        ScreenshotBarrier(desktop, game, window);

        desktop.Tool("xdotool", "windowminimize", "--sync", window);
        game.WaitForLine(DesktopWindow.MinimisedLine);
        desktop.Tool("xdotool", "windowactivate", window);
        game.WaitForLine(DesktopWindow.RestoredLine);
        game.Signal(GameProcess.Terminate);

        // The signal must lead to an orderly end: exit code 0 and a summary that can still be
        // parsed. The summary is what shows the state after the restore.
        Assert.Equal(0, game.WaitForExit());
        JsonElement summary = JsonDocument.Parse(game.Summary).RootElement;
        Assert.Equal("Classic", summary.GetProperty("sceneName").GetString());
        Assert.False(summary.GetProperty("gameOver").GetBoolean());
        Assert.Equal(0, summary.GetProperty("timeScale").GetDouble()); // paused, waiting on its pause panel
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("close")]
    public void A_minimised_game_ends_on_a_kill_or_a_close_with_its_exit_save(string how)
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true);
        string data = TempFolder.Create();
        GameProcess game = desktop.StartGame(Play(data));
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);
        desktop.Tool("xdotool", "windowminimize", "--sync", window);
        // The end is asked for only once the game itself has noticed that it is minimised, as that
        // is the state under test.
        game.WaitForLine(DesktopWindow.MinimisedLine);

        switch (how)
        {
            case "TERM": game.Signal(GameProcess.Terminate); break;
            case "INT": game.Signal(GameProcess.Interrupt); break;
            case "HUP": game.Signal(GameProcess.HangUp); break;
            default: desktop.Tool("wmctrl", "-i", "-c", window); break; // the window manager's close, as from a taskbar
        }

        Assert.True(game.WaitForExit() == 0, game.Stderr);
        Assert.Equal("Title", JsonDocument.Parse(game.Summary).RootElement.GetProperty("sceneName").GetString());
        // Stored throws if no store file was written at all; the assertion covers a store that
        // lacks the window's size.
        Assert.True(Stored(data).TryGetProperty(DesktopWindow.KeyWidth, out _), "the exit save did not happen");
    }

    [Theory]
    [InlineData(FrameCapChoice.Vsync)]
    [InlineData(FrameCapChoice.Uncapped)] // most frames come quicker than a step and owe none
    public void Quick_clicks_and_key_taps_through_the_window_all_reach_the_game(string frameCap)
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true);
        string data = TempFolder.Create();
        // The store is written before the start, since the game must begin with this frame cap and
        // with the pause bound to J. With three dollar signs only triple braces are filled in, so
        // the JSON's own braces stay as they are.
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName),
            $$$"""{"version":1,"ints":{},"strings":{"{{{FrameCapChoice.PreferenceKey}}}":"{{{frameCap}}}","keyPause":"j"}}""");
        GameProcess game = desktop.StartGame(Play(data), new Dictionary<string, string?> { ["HOME"] = data, ["XDG_PICTURES_DIR"] = null });
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        ScreenshotBarrier(desktop, game, window);

        // "Play Classic" on the title, clicked as xdotool clicks: press and release at once, between two frames.
        (int x, int y) = ToWindow(desktop.Box(window), 270, 540);
        desktop.Tool("xdotool", "mousemove", "--window", window, $"{x}", $"{y}");
        // Lets a frame see the mouse over the button first, so that the click alone is the quick
        // event being tested.
        ScreenshotBarrier(desktop, game, window);
        desktop.Tool("xdotool", "click", "1");
        // Waits for the log line that follows the click, so that Return is not sent while the
        // title is still up.
        game.WaitForLine("Total enemies");
        // The run starts with Return, and pauses with the key the player bound to the pause; both are
        // pressed and let go at once, between two frames.
        Tap(desktop, "Return");
        // The barrier stands between the two taps, not inside one: Return has to start the run
        // before J can pause it, while each press and release still comes in one burst.
        ScreenshotBarrier(desktop, game, window);
        Tap(desktop, "j");
        ScreenshotBarrier(desktop, game, window);
        game.Signal(GameProcess.Terminate);

        Assert.Equal(0, game.WaitForExit());
        JsonElement summary = JsonDocument.Parse(game.Summary).RootElement;
        Assert.Equal("Classic", summary.GetProperty("sceneName").GetString());
        // Time stands still only on the pause panel, and J opens it only in a run that Return started.
        Assert.Equal(0, summary.GetProperty("timeScale").GetDouble());
    }

    [Fact]
    public void The_frame_rate_choice_paces_the_window_from_the_start_at_once_when_the_options_change_it_and_60_while_minimised()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true);
        string data = TempFolder.Create();
        // The first start has no stored choice, so it shows the default, which is vsync.
        GameProcess first = desktop.StartGame(Play(data));
        first.WaitForLine("Frames wait for the display (vsync), at most ");
        first.Signal(GameProcess.Terminate);
        Assert.Equal(0, first.WaitForExit());

        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName),
            $$$"""{"version":1,"ints":{},"strings":{"{{{FrameCapChoice.PreferenceKey}}}":"120"}}""");
        GameProcess game = desktop.StartGame(Play(data));
        // The second start must announce the stored cap of 120 by itself, before anything is
        // clicked.
        game.WaitForLine(DesktopWindow.FrameCapLine("120", 120));
        string window = desktop.WindowOf(game);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        ScreenshotBarrier(desktop, game, window);
        (float x, float y) options = ButtonPlace.Centre("Title", "optionsButton");
        (float x, float y) frameRate = ButtonPlace.Centre("Title", "frameCapButton", "optionsButton");
        // The frame rate button lies on the options panel, so the panel has to be opened first.
        // Click returns only after a later frame has run, so the panel has had its click by then.
        Click(desktop, game, window, options.x, options.y);
        // Taken before the click, so that the wait below accepts only a line printed after it.
        int before = game.LineCount;
        Click(desktop, game, window, frameRate.x, frameRate.y); // 120, then no cap
        game.WaitForLine(DesktopWindow.FrameCapLine(FrameCapChoice.Uncapped, 0), before);
        // Minimised, nothing is drawn: the game keeps to 60 frames a second until it is back.
        before = game.LineCount;
        desktop.Tool("xdotool", "windowminimize", "--sync", window);
        game.WaitForLine(DesktopWindow.FrameCapLine("60", 60), before);
        // Counted afresh, because the uncapped line was already printed once after the click; a
        // wait from the older count or from the start could be met by that one.
        before = game.LineCount;
        desktop.Tool("xdotool", "windowactivate", window);
        game.WaitForLine(DesktopWindow.FrameCapLine(FrameCapChoice.Uncapped, 0), before);
        game.Signal(GameProcess.Terminate);

        Assert.Equal(0, game.WaitForExit());
        // The 60 used while minimised is temporary: the store must hold the player's choice.
        Assert.Equal(FrameCapChoice.Uncapped, StoredText(data, FrameCapChoice.PreferenceKey));
    }

    [Fact]
    public void The_first_window_on_a_768_pixel_screen_is_9_by_16_and_lies_inside_the_work_area_frame_and_all()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true);
        GameProcess game = desktop.StartGame(Play(TempFolder.Create()));
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);

        // The window manager draws its frame a moment after the window shows; the game then settles inside it.
        WindowBox box = desktop.WaitForBox(window, b => b.FrameTop > 0 && b.OuterTop >= 0);

        Assert.True(box.FrameTop > 0, "openbox drew no title bar");
        Assert.True(box.OuterLeft >= 0 && box.OuterTop >= 0 && box.OuterRight <= 1366 && box.OuterBottom <= 768, $"outside the screen: {box}");
        // The upper bound is nine tenths of the screen: 768 * 0.9 = 691.2, cut to 691.
        Assert.InRange(box.Height, 600, (int)(768 * 0.9));
        // Compares 9 by 16 without division. One pixel of width changes the result by 16, so this
        // allows for rounding to whole pixels: 388 x 691 gives 6208 - 6219 = -11.
        Assert.InRange(box.Width * 16 - box.Height * 9, -16, 16);
    }

    [Fact]
    public void The_window_manager_keeps_the_window_at_a_legible_size_however_small_it_is_dragged()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true);
        GameProcess game = desktop.StartGame(Play(TempFolder.Create()));
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);
        WindowBox before = desktop.Box(window);

        // Asks for a size below the minimum; the wait then takes the first box whose width has
        // changed.
        desktop.Tool("xdotool", "windowsize", window, "129", "230");
        WindowBox after = desktop.WaitForBox(window, b => b.Width != before.Width);

        // Without this check, a resize that was ignored would pass the minimum check below with
        // the old size.
        Assert.True(after.Width < before.Width, "the window was not resized at all");
        Assert.True(after.Width >= WindowPlacement.MinimumWidth && after.Height >= WindowPlacement.MinimumHeight, $"too small: {after}");
        // WM_NORMAL_HINTS is the property by which a window tells the window manager its limits,
        // so this shows that the manager knows the minimum and can hold a drag to it.
        Assert.Contains($"minimum size: {WindowPlacement.MinimumWidth} by {WindowPlacement.MinimumHeight}", desktop.Tool("xprop", "-id", window, "WM_NORMAL_HINTS"));
    }

    [Fact]
    public void F11_and_alt_enter_toggle_fullscreen_and_size_place_and_fullscreen_come_back_at_the_next_start()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true);
        string data = TempFolder.Create();
        GameProcess first = desktop.StartGame(Play(data));
        first.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(first);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        desktop.Tool("xdotool", "windowsize", window, "450", "700");
        desktop.Tool("xdotool", "windowmove", window, "200", "40");
        // The box as measured, not the 200, 40 that was asked for, is what the later steps compare
        // with. Waiting for the frame keeps a box from before the title bar was drawn out of it.
        WindowBox moved = desktop.WaitForBox(window, b => b.Width == 450 && b.Height == 700 && b.FrameTop > 0);
        Assert.Equal((450, 700), (moved.Width, moved.Height));

        desktop.Tool("xdotool", "key", "F11");
        WindowBox full = desktop.WaitForBox(window, b => b.Width == 1366);
        Assert.Equal((0, 0, 1366, 768), (full.X, full.Y, full.Width, full.Height));
        // Alt+Enter leaves the fullscreen that F11 entered, so the two keys must share one state,
        // and the window must return to its exact box.
        desktop.Tool("xdotool", "key", "alt+Return");
        WindowBox back = desktop.WaitForBox(window, b => (b.X, b.Y, b.Width, b.Height) == (moved.X, moved.Y, moved.Width, moved.Height));
        Assert.Equal((moved.X, moved.Y, moved.Width, moved.Height), (back.X, back.Y, back.Width, back.Height));
        // The game is ended while fullscreen, so its save has to hold two things at once: that it
        // was fullscreen, and the windowed box underneath.
        desktop.Tool("xdotool", "key", "F11");
        desktop.WaitForBox(window, b => b.Width == 1366);
        ScreenshotBarrier(desktop, first, window);
        first.Signal(GameProcess.Terminate);
        Assert.Equal(0, first.WaitForExit());
        // Alt+Enter never reached the title as Return, which would have started a run.
        Assert.Equal("Title", JsonDocument.Parse(first.Summary).RootElement.GetProperty("sceneName").GetString());

        // The same data folder links the two starts: the second game knows the first one's window
        // only through the store.
        GameProcess second = desktop.StartGame(Play(data));
        second.WaitForLine(FirstFrame);
        string again = desktop.WindowOf(second);
        WindowBox reopened = desktop.WaitForBox(again, b => b.Width == 1366);
        Assert.Equal((0, 0, 1366, 768), (reopened.X, reopened.Y, reopened.Width, reopened.Height));
        desktop.Tool("xdotool", "windowactivate", "--sync", again);
        desktop.Tool("xdotool", "key", "F11");
        // Leaving fullscreen must bring back the box of the first process, which this one has
        // never shown.
        WindowBox windowed = desktop.WaitForBox(again, b => (b.X, b.Y, b.Width, b.Height) == (moved.X, moved.Y, moved.Width, moved.Height));
        Assert.Equal((moved.X, moved.Y, moved.Width, moved.Height), (windowed.X, windowed.Y, windowed.Width, windowed.Height));
    }

    [Fact]
    public void Without_a_window_manager_F11_covers_the_monitor_itself_and_gives_the_window_its_place_back()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: false);
        GameProcess game = desktop.StartGame(Play(TempFolder.Create()));
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);
        // With no window manager there is nobody to answer an activation request, so the focus is
        // set directly.
        desktop.Tool("xdotool", "windowfocus", "--sync", window);
        WindowBox before = desktop.Box(window);

        desktop.Tool("xdotool", "key", "F11");
        // Here the game has to place and size the window over the whole monitor without a
        // manager's help, so both dimensions are waited for.
        WindowBox full = desktop.WaitForBox(window, b => b.Width == 1366 && b.Height == 768);
        Assert.Equal((0, 0, 1366, 768), (full.X, full.Y, full.Width, full.Height));
        desktop.Tool("xdotool", "key", "F11");
        WindowBox back = desktop.WaitForBox(window, b => (b.X, b.Y, b.Width, b.Height) == (before.X, before.Y, before.Width, before.Height));
        Assert.Equal((before.X, before.Y, before.Width, before.Height), (back.X, back.Y, back.Width, back.Height));
    }

    [Fact]
    public void Under_a_tiling_window_manager_F11_fills_the_screen_gives_the_tile_back_and_the_managers_own_fullscreen_is_kept()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true, tiling: true);
        string data = TempFolder.Create();
        GameProcess game = desktop.StartGame(Play(data));
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        // The only window fills the screen's one tile, less i3's title bar and borders.
        WindowBox tile = desktop.WaitForBox(window, b => b.Width > 1300 && b.Y > 0);
        Assert.True(tile.Width > 1300 && tile.Y > 0, $"not tiled: {tile}");

        desktop.Tool("xdotool", "key", "F11");
        WindowBox full = desktop.WaitForBox(window, b => b.Width == 1366 && b.Height == 768);
        Assert.Equal((0, 0, 1366, 768), (full.X, full.Y, full.Width, full.Height));
        desktop.Tool("xdotool", "key", "F11");
        // The tile's measured box is the reference: after F11 the window must fit its tile again
        // and not some size of its own choosing.
        WindowBox back = desktop.WaitForBox(window, b => (b.X, b.Y, b.Width, b.Height) == (tile.X, tile.Y, tile.Width, tile.Height));
        Assert.Equal((tile.X, tile.Y, tile.Width, tile.Height), (back.X, back.Y, back.Width, back.Height));

        // i3's own fullscreen key does what F11 does; the game keeps it, and the tile's size as its own.
        desktop.Tool("i3-msg", "fullscreen", "toggle");
        desktop.WaitForBox(window, b => b.Width == 1366 && b.Height == 768);
        // Lets the game run a frame after the change made from outside, so that it has had the
        // chance to notice it before it saves and ends.
        ScreenshotBarrier(desktop, game, window);
        game.Signal(GameProcess.Terminate);
        Assert.Equal(0, game.WaitForExit());
        JsonElement stored = Stored(data);
        Assert.Equal(1, stored.GetProperty(DesktopWindow.KeyFullscreen).GetInt32());
        // The size kept beside the fullscreen flag must be the tile's, not 1366 x 768; otherwise
        // the size to return to would be lost.
        Assert.Equal((tile.Width, tile.Height), (stored.GetProperty(DesktopWindow.KeyWidth).GetInt32(), stored.GetProperty(DesktopWindow.KeyHeight).GetInt32()));
    }

    [Theory]
    [InlineData(null, 540, 960)]
    [InlineData("192", 1080, 1920)] // a high-DPI monitor at twice the usual scale
    public void The_first_window_grows_with_the_monitor_scale_the_desktop_sets(string? dpi, int width, int height)
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(3840, 2160, windowManager: false);
        // Xft.dpi in the root window's RESOURCE_MANAGER is where X desktops publish their scale.
        // It is set before the game starts, so the first window can use it: 192 is twice the usual
        // 96, so 540 x 960 becomes 1080 x 1920.
        if (dpi is not null) desktop.Tool("xprop", "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", $"Xft.dpi:\t{dpi}\n");
        GameProcess game = desktop.StartGame(Play(TempFolder.Create()));
        game.WaitForLine(FirstFrame);

        WindowBox box = desktop.Box(desktop.WindowOf(game));

        Assert.Equal((width, height), (box.Width, box.Height));
    }

    [Fact]
    public void A_window_kept_from_a_larger_screen_is_clipped_to_the_monitor_it_opens_on()
    {
        string data = TempFolder.Create();
        // On a 1024 x 768 screen this window is both too large and, at 1500, 900, wholly outside,
        // so size and place both have to be corrected.
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName),
            """{"version":1,"ints":{"windowX":1500,"windowY":900,"windowWidth":900,"windowHeight":1600,"windowFullscreen":0},"strings":{}}""");
        using VirtualDesktop desktop = VirtualDesktop.Start(1024, 768, windowManager: true);
        GameProcess game = desktop.StartGame(Play(data));
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);

        // The frame adds to the window's own height, so the wait goes on until the outer bottom
        // edge fits as well.
        WindowBox box = desktop.WaitForBox(window, b => b.FrameTop > 0 && b.OuterTop >= 0 && b.OuterBottom <= 768);

        Assert.True(box.OuterLeft >= 0 && box.OuterTop >= 0 && box.OuterRight <= 1024 && box.OuterBottom <= 768, $"outside the screen: {box}");
    }

    [Fact]
    public void F12_saves_a_screenshot_into_the_pictures_folder_says_so_and_leaves_the_current_folder_alone()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1366, 768, windowManager: true);
        string home = TempFolder.Create();
        // The folder is only named here, not created. The game has to make it, or the search for
        // pictures below throws.
        string pictures = Path.Combine(home, "Shots");
        string here = TempFolder.Create();
        // Kept in a folder of its own, so that the picture taken at the end is counted neither
        // among the F12 pictures nor in the working folder.
        string left = Path.Combine(TempFolder.Create(), "left.png");
        GameProcess game = desktop.StartGame(Play(TempFolder.Create(), "--screenshot", left),
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_PICTURES_DIR"] = pictures }, workingDirectory: here);
        game.WaitForLine(FirstFrame);
        string window = desktop.WindowOf(game);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        // Sent directly and not through ScreenshotBarrier, since each barrier saves a picture and
        // this test expects exactly one.
        desktop.Tool("xdotool", "key", "F12");
        string said = game.WaitForLine(DesktopWindow.ScreenshotLineStart);
        // With Ctrl held, the key must add neither a second picture to the pictures folder nor a
        // file to the working folder.
        desktop.Tool("xdotool", "key", "ctrl+F12");
        game.Signal(GameProcess.Terminate);
        Assert.Equal(0, game.WaitForExit());

        string shot = Assert.Single(Directory.GetFiles(pictures, "skyhop-*.png"));
        // The log line must end in the full path of the file that was really written.
        Assert.Equal(DesktopWindow.ScreenshotLineStart + shot, said);
        PngPicture picture = PngPicture.Read(shot);
        Assert.True(picture.Width > 300 && picture.Height > 500, $"{picture.Width} x {picture.Height}");
        Assert.Empty(Directory.GetFileSystemEntries(here)); // no screenshot or recording of the window library's own
        // The game as it was left, a moment later, says so on screen: the note's dark box near the
        // bottom, where the picture taken by F12 itself (before the note) shows the sky's light hills.
        PngPicture after = PngPicture.Read(left);
        // The strip has to be dark in the later picture and light in the earlier one, so a scene
        // that is dark there anyway cannot pass for the note.
        Assert.True(DarkShare(after) > 0.5 && DarkShare(picture) < 0.2, $"no note on screen: {DarkShare(after):0.00} dark against {DarkShare(picture):0.00}");
    }

    [Theory]
    [InlineData("server")] // the X server ends under the game
    [InlineData("window")] // the window is destroyed from outside, as a compositor closing down does first
    public void A_display_that_dies_under_the_game_leaves_the_store_saved_a_message_and_exit_code_1(string lost)
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1024, 768, windowManager: false);
        string data = TempFolder.Create();
        GameProcess game = desktop.StartGame(Play(data, "--scene", "Classic", "--bot", "--seed", "5"));
        game.WaitForLine(FirstFrame);

        if (lost == "server") desktop.KillDisplay();
        else desktop.Tool("xdotool", "windowclose", desktop.WindowOf(game));

        // Unlike a signal or a close, a lost display is reported as a failure, yet the summary and
        // the store checked below must still be written.
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(Skyhop.Desktop.Window.WindowHost.LostDisplayMessage, game.Stderr);
        Assert.Equal("Classic", JsonDocument.Parse(game.Summary).RootElement.GetProperty("sceneName").GetString());
        JsonElement stored = Stored(data);
        Assert.True(stored.GetProperty(DesktopWindow.KeyHeight).GetInt32() > 0);
        // A temporary file left behind would show a save that was cut short before it replaced the
        // store.
        Assert.Empty(Directory.GetFiles(data, "preferences.json.*.tmp")); // every save finished
    }

    /// <summary>
    /// F12 and the log line that answers it: by then the game has run a frame with everything sent
    /// before it, so the next step never races the one before.
    /// </summary>
    private static void ScreenshotBarrier(VirtualDesktop desktop, GameProcess game, string window)
    {
        // Counted before the key is sent, so that the line of an earlier F12 cannot satisfy the
        // wait. The window must already have the focus, because the key goes to whichever window
        // has it.
        int seen = game.LineCount;
        desktop.Tool("xdotool", "key", "F12");
        game.WaitForLine(DesktopWindow.ScreenshotLineStart, seen);
    }

    /// <summary>A point of the game's 540 x 960 layout in the window's pixels.</summary>
    private static (int X, int Y) ToWindow(WindowBox box, float x, float y)
    {
        // The layout is scaled by the height of the game's area and shifted by its corner, not the
        // window's. With an area 720 high at 0, 0 the scale is 0.75, and the point 270, 540
        // becomes 202, 405, the fractions being cut off.
        GameArea area = GameArea.Fit(box.Width, box.Height);
        float scale = area.Height / 960f;
        return ((int)(area.X + x * scale), (int)(area.Y + y * scale));
    }

    /// <summary>The share of dark pixels in a strip across the middle of the picture, just above its bottom edge.</summary>
    private static double DarkShare(PngPicture picture)
    {
        int dark = 0, all = 0;
        // In a 540 x 960 picture this covers rows 864 to 911 and columns 135 to 404, the upper
        // limits being left out.
        for (int y = picture.Height * 90 / 100; y < picture.Height * 95 / 100; y++)
        {
            for (int x = picture.Width / 4; x < picture.Width * 3 / 4; x++)
            {
                (byte r, byte g, byte b) = picture.At(x, y);
                // Dark means that the three channels average below 60: 50, 60, 60 adds up to 170
                // and counts, while 60, 60, 60 reaches 180 and does not.
                if (r + g + b < 3 * 60) dark++;
                all++;
            }
        }
        // The cast keeps the division from being cut to 0 or 1. A picture too small to have any
        // pixel in the strip gives 0 / 0, which is NaN and fails either comparison in the caller.
        return dark / (double)all;
    }

    /// <summary>A key pressed and let go with nothing between the two, as a quick tap can come.</summary>
    private static void Tap(VirtualDesktop desktop, string key) =>
        desktop.Tool("xdotool", "keydown", "--delay", "0", key, "keyup", "--delay", "0", key);

    /// <summary>Moves the mouse over a point of the game's layout, lets a frame see it there, then clicks as xdotool does.</summary>
    private static void Click(VirtualDesktop desktop, GameProcess game, string window, float x, float y)
    {
        (int atX, int atY) = ToWindow(desktop.Box(window), x, y);
        // With --window the coordinates count from the window's own corner, which is why ToWindow
        // leaves out the window's place on the screen.
        desktop.Tool("xdotool", "mousemove", "--window", window, $"{atX}", $"{atY}");
        ScreenshotBarrier(desktop, game, window);
        desktop.Tool("xdotool", "click", "1");
        // The second barrier lets a frame take the click before the caller goes on.
        ScreenshotBarrier(desktop, game, window);
    }

    private static string? StoredText(string data, string key)
    {
        using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)));
        // Gives null when the key was never stored, but throws when the store has no "strings"
        // section. The text is read out before the document is disposed.
        return stored.RootElement.GetProperty("strings").TryGetProperty(key, out JsonElement value) ? value.GetString() : null;
    }

    private static JsonElement Stored(string data)
    {
        using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)));
        // The clone outlives the document, which is disposed on return; reading an uncloned
        // element after that would throw.
        return stored.RootElement.GetProperty("ints").Clone();
    }
}
