/*
 * Most tests here start the desktop program as a separate process through DesktopProcess and judge
 * it by its exit code, its output streams and the PNG it saves. A run gets its own temporary data
 * folder, so no stored window size or progress passes from one run to the next. The title test
 * also plays the title scene headless in this process and takes its expected colours and positions
 * from that session. The pixel helpers at the end sample points of the picture and compare them
 * with those colours within Tolerance. One theory needs no process: it hands reports straight to
 * WindowStart.Refusal.
 */
using System.Text.Json;
using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>
/// The real window, opened under a virtual display (the tests run under xvfb-run): what it shows is
/// compared with what the title scene puts on the screen.
/// </summary>
public sealed class WindowTests
{
    /// <summary>
    /// The largest difference allowed in one colour channel (0 to 255): 14 passes, 15 fails. The
    /// resize test allows three times this, 42, as the sum over the three channels.
    /// </summary>
    private const int Tolerance = 14;

    [Fact]
    public void The_window_shows_the_title_as_a_player_sees_it()
    {
        // Checked first, so that a run without a display fails with the command to use instead of
        // a failed process further down.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window tests need a display: run them as xvfb-run -a dotnet test Skyhop.slnx");
        string data = TempFolder.Create();
        // Nothing in the test makes the "shots" folder, so reading the picture back also shows
        // that a missing folder is no obstacle.
        string shot = Path.Combine(data, "shots", "title.png");

        ProgramRun run = DesktopProcess.Run(["--frames", "90", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // Standard output must hold exactly one line, the JSON summary; a stray line printed by
        // the program fails the test here.
        JsonElement summary = JsonDocument.Parse(Assert.Single(run.StdoutLines)).RootElement;
        Assert.Equal(90, summary.GetProperty("frames").GetInt32());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());

        PngPicture picture = PngPicture.Read(shot);
        // The picture has the reference size, so the interface rectangles used below, which are in
        // reference units, serve as pixel positions without scaling.
        Assert.Equal((Screen.ReferenceWidth, Screen.ReferenceHeight), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture) > 400, "the frame is empty or nearly one colour");

        // What the title scene shows, from the same scene run headless at the window's size.
        GameSession title = GameSession.Create(new SessionOptions { Scene = "0", Assets = TestAssets.Shared });
        title.RunFrames(2);
        Color sky = SkyAtTheTop(title);
        Assert.True(Near(picture.At(picture.Width / 2, 3), sky), $"top of the window {picture.At(picture.Width / 2, 3)}, sky {sky}");

        Button play = VisibleButtons(title).First(b => b.IsDefault);
        // FaceSamples gives five points, so three must match (3 / 5 = 0.6). The hover colour
        // counts too, since the pointer may rest on the button.
        Assert.True(ShareNear(picture, FaceSamples(play.Rect), play.NormalColor, play.HoverColor) >= 0.6,
            "the default button's colour is not where the button is");
        // Letters cover only a small part of the button's rectangle, so a few percent of its grid
        // in the text colour is enough.
        Assert.True(ShareNear(picture, Grid(play.Rect), play.TextColor) > 0.03, $"the button's words \"{play.Text}\" are not on it");

        // The title is taken to be the visible label with the largest font. MaxBy gives null when
        // there are no labels, and the next line would then throw.
        Label heading = VisibleLabels(title).MaxBy(l => l.FontSize)!;
        Assert.True(ShareNear(picture, Grid(heading.Rect), heading.Color) > 0.04,
            $"the title text \"{heading.Text}\" is not drawn in its colour");
    }

    /// <summary>
    /// One tall and one wide size, neither of them 9:16, so a window forced into the game area's
    /// shape would fail.
    /// </summary>
    [Theory]
    [InlineData(200, 300)]
    [InlineData(1920, 1080)]
    public void The_window_opens_at_the_size_asked_for(int width, int height)
    {
        string data = TempFolder.Create();
        string shot = Path.Combine(data, "size.png");
        ProgramRun run = DesktopProcess.Run(["--frames", "5", "--window", $"{width}x{height}", "--screenshot", shot, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        PngPicture picture = PngPicture.Read(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
    }

    /// <summary>
    /// Runs the program twice from the same stored window size, once for one frame and once for
    /// thirty, and compares the two pictures at three points of one column.
    /// </summary>
    [Fact]
    public void The_first_frame_fills_a_window_that_was_resized_at_start()
    {
        // A window kept smaller than the one the game opens with: the first frame is drawn at the kept size,
        // the sky to its top and bottom edges, as the frames after it are.
        string Store() => """{"version":1,"ints":{"windowX":0,"windowY":0,"windowWidth":450,"windowHeight":800,"windowFullscreen":0},"strings":{}}""";
        PngPicture Shot(int frames)
        {
            string data = TempFolder.Create();
            // The store must be on disk before the program starts, because the window takes its
            // size from it at the start.
            File.WriteAllText(Path.Combine(data, Skyhop.Engine.Storage.PreferenceStore.FileName), Store());
            string shot = Path.Combine(data, "shot.png");
            ProgramRun run = DesktopProcess.Run(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            return PngPicture.Read(shot);
        }

        PngPicture first = Shot(1), later = Shot(30);
        Assert.Equal((450, 800), (first.Width, first.Height));
        // Two rows below the top edge, the middle, and two rows above the bottom one (799). The
        // column is 450 / 2 - 120 = 105, left of the centre.
        foreach (int y in new[] { 2, 400, 797 })
        {
            (byte R, byte G, byte B) a = first.At(first.Width / 2 - 120, y), b = later.At(later.Width / 2 - 120, y);
            Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= Tolerance * 3, $"row {y}: first frame {a}, later {b}");
        }
    }

    [Fact]
    public void A_windowed_start_keeps_the_sound_library_quiet_and_says_once_when_the_game_is_silent()
    {
        ProgramRun run = DesktopProcess.Run(["--frames", "20", "--log", "--data-dir", TempFolder.Create()]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // A native sound library writes its complaints straight to standard error, so an empty
        // stream is what shows it was kept quiet.
        Assert.Equal("", run.Stderr);
        int silent = run.StdoutLines.Count(l => l == "No sound device is ready, so the game runs silent.");
        // This machine may or may not have a sound card; without one the log says so exactly once.
        bool soundCard = Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any();
        // A card that is listed may still fail to open, so with one present both no message and
        // one message pass.
        if (soundCard) Assert.InRange(silent, 0, 1);
        else Assert.Equal(1, silent);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_with_1()
    {
        // Both variables are nulled because a window could open through X11 or through Wayland;
        // with one left, the machine's own desktop might still serve.
        ProgramRun run = DesktopProcess.Run(["--frames", "5", "--data-dir", TempFolder.Create()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(WindowHost.NoDisplayMessage, run.Stderr);
        // Lines of a .NET stack trace begin with "   at ", so this demands a plain message in
        // place of an unhandled exception.
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.Equal("", run.Stdout);
    }

    /// <summary>
    /// Provokes a real refusal by changing one variable of the graphics library while the display
    /// stays available, so the failure comes from creating the context and not from a missing
    /// window system.
    /// </summary>
    [Theory]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "2.1")] // a driver too old for the game's OpenGL 3.3
    [InlineData("LIBGL_ALWAYS_INDIRECT", "1")] // a display that draws for its clients, which gives no 3.3 context
    public void A_driver_that_refuses_the_graphics_context_gets_a_message_and_exit_1_not_a_crash(string variable, string value)
    {
        ProgramRun run = DesktopProcess.Run(["--frames", "5", "--data-dir", TempFolder.Create()],
            new Dictionary<string, string?> { [variable] = value });

        Assert.True(run.ExitCode == WindowStart.NoWindowExitCode, $"exit {run.ExitCode}: {run.Stderr}");
        // Only the beginning is compared: after "GLX: " come the library's own words, which differ
        // between the two cases.
        Assert.StartsWith(WindowStart.MessageStart + "the graphics driver gave no OpenGL 3.3 context (GLX: ", run.Stderr);
        Assert.Equal("", run.Stdout);
    }

    /// <summary>
    /// Refusal returns null when the program may carry on, otherwise the whole message. The "GLFW:
    /// Error: 65543 Description: " part is dropped and the rest goes in brackets; a last error,
    /// where given, follows after a colon. The number alone does not decide: 65544 stops the
    /// program for a context that cannot be made current, but not for a missing input method.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", null,
        "the graphics driver gave no OpenGL 3.3 context (GLX: Failed to create context: GLXBadFBConfig).")]
    [InlineData("GLFW: Error: 65544 Description: GLX: Failed to make context current", null,
        "the graphics driver gave no OpenGL 3.3 context (GLX: Failed to make context current).")]
    [InlineData("GLAD: Cannot load OpenGL extensions", null, "the graphics driver gave no OpenGL 3.3 context (GLAD: Cannot load OpenGL extensions).")]
    [InlineData("GLFW: Failed to initialize GLFW", "X11: Failed to open display :99",
        "the window system refused it (GLFW: Failed to initialize GLFW: X11: Failed to open display :99).")]
    [InlineData("GLFW: Failed to initialize Window", null, "the window system refused it (GLFW: Failed to initialize Window).")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display :99", null, null)] // what the next report is about
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open input method", null, null)] // typing still works without it
    [InlineData("TEXTURE: Failed to load texture", null, null)]
    public void Only_reports_that_drawing_cannot_start_stop_the_program(string report, string? lastError, string? said) =>
        Assert.Equal(said is null ? null : WindowStart.MessageStart + said, WindowStart.Refusal(report, lastError));

    /// <summary>
    /// Looks at every second pixel in both directions, a quarter of the picture, which is plenty to
    /// tell a drawn scene from a flat fill.
    /// </summary>
    private static int DistinctColours(PngPicture picture)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
            {
                (byte r, byte g, byte b) = picture.At(x, y);
                // Packs the three channels into one number, so equal colours meet in the set: (1,
                // 2, 3) becomes 65536 + 512 + 3 = 66051.
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }

    /// <summary>The colour at the top of the lowest world picture (the backdrop), or the camera's own background.</summary>
    private static Color SkyAtTheTop(GameSession session)
    {
        // Only renderers that can be seen count. OrderBy is stable, so among equal sort orders the
        // first in the world's list is taken.
        SpriteRenderer? backdrop = session.World.Renderers
            .Where(r => r.Visible && r.Sprite is not null && r.Entity.ActiveInHierarchy)
            .OrderBy(r => r.SortOrder)
            .FirstOrDefault();
        if (backdrop?.Sprite is not { } sprite) return session.World.MainCamera!.BackgroundColor;
        Image image = sprite.Image;
        // Reads the middle of the picture's second row and tints it by the renderer's colour. Its
        // alpha then sets the mix below: 255 gives the picture's colour alone, 0 the camera's
        // alone.
        Color drawn = image.GetPixel(image.Width / 2, 1).Multiply(backdrop.Color);
        // A see-through backdrop lets the camera's colour show behind it.
        return Color.Lerp(session.World.MainCamera!.BackgroundColor, drawn with { A = 255 }, drawn.A / 255f);
    }

    private static IEnumerable<Button> VisibleButtons(GameSession session) =>
        session.World.Ui.Elements.OfType<Button>().Where(b => b.Visible);

    /// <summary>
    /// Labels without text are left out, so that an empty one with a large font cannot be taken for
    /// the title.
    /// </summary>
    private static IEnumerable<Label> VisibleLabels(GameSession session) =>
        session.World.Ui.Elements.OfType<Label>().Where(l => l.Visible && l.Text.Length > 0);

    /// <summary>Points on the right end of a button's face, clear of its icon and text.</summary>
    private static IEnumerable<(int X, int Y)> FaceSamples(RectF rect)
    {
        // The points run in a slant from 12 to 24 units inside the right edge and from 35% to 55%
        // of the height.
        for (int i = 0; i < 5; i++)
            yield return ((int)(rect.Right - 12 - i * 3), (int)(rect.Y + rect.Height * (0.35f + i * 0.05f)));
    }

    /// <summary>
    /// Every second unit across and down, without the right and bottom edges: a 10 x 6 rectangle
    /// gives 5 x 3 = 15 points.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Grid(RectF rect)
    {
        for (float y = rect.Y; y < rect.Bottom; y += 2)
            for (float x = rect.X; x < rect.Right; x += 2)
                yield return ((int)x, (int)y);
    }

    private static double ShareNear(PngPicture picture, IEnumerable<(int X, int Y)> points, params Color[] colours)
    {
        int near = 0, all = 0;
        foreach ((int x, int y) in points)
        {
            // As an unsigned number a negative coordinate becomes huge, so one comparison per axis
            // drops points on either side of the picture.
            if ((uint)x >= picture.Width || (uint)y >= picture.Height) continue;
            all++;
            if (colours.Any(c => Near(picture.At(x, y), c))) near++;
        }
        // With no point inside the picture the share is 0, so the callers' minimums fail instead
        // of comparing against 0 / 0.
        return all == 0 ? 0 : near / (double)all;
    }

    /// <summary>
    /// Channels are judged one by one and alpha is ignored: (114, 86, 100) is near (100, 100, 100),
    /// (115, 100, 100) is not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) pixel, Color colour) =>
        Math.Abs(pixel.R - colour.R) <= Tolerance && Math.Abs(pixel.G - colour.G) <= Tolerance && Math.Abs(pixel.B - colour.B) <= Tolerance;
}
