/*
 * Checks the parts a player meets around the game itself: its name in the help, the fonts it
 * finds, the icons it writes and its entry in the desktop's menu. Some tests call App.Run inside
 * the test process with string writers, while the development build is started as a process of its
 * own. Font searches run over temporary folders, so the machine's fonts do not decide them; the
 * test of the letters does need the installed faces. The packaging test reads the files in the
 * repository and hands them to the desktop's checking tools where those are installed.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Game.Art;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>What the release is made of: the program's name, its fonts, its icon and its menu entry.</summary>
public sealed class ReleaseTests
{
    private static string RepositoryRoot()
    {
        // Goes up from the test assembly's folder, not from the current one, which a test runner
        // may set differently.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Skyhop.slnx"))) return folder.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    [Theory]
    [InlineData("/usr/bin/skyhop", "skyhop")]
    [InlineData("./skyhop", "skyhop")]
    [InlineData("/home/ada/games/hop", "hop")]
    [InlineData("/work/src/Skyhop.Desktop/bin/Release/net10.0/Skyhop.Desktop.dll", "skyhop")]
    [InlineData("/work/src/Skyhop.Desktop/bin/Release/net10.0/Skyhop.Desktop", "skyhop")]
    [InlineData("", "skyhop")]
    [InlineData(null, "skyhop")]
    public void The_usage_names_the_program_as_the_player_started_it(string? command, string name)
    {
        Assert.Equal(name, ProgramName.From(command));

        var stdout = new StringWriter();
        // The name from the command line is passed in, so the help must use it instead of a fixed
        // word.
        Assert.Equal(0, App.Run(["--help"], stdout, new StringWriter(), ProgramName.From(command)));
        Assert.Contains($"Usage:{Environment.NewLine}  {name} [command] [options]", stdout.ToString());
    }

    [Fact]
    public void The_development_build_calls_itself_skyhop_in_its_help_and_its_usage_errors()
    {
        ProgramRun help = DesktopProcess.Run(["--help"]);
        // "ten" is not a number, which makes the program print its usage as an error on stderr.
        ProgramRun wrong = DesktopProcess.Run(["--frames", "ten", "--headless"]);

        Assert.Equal(0, help.ExitCode);
        Assert.Contains("Usage:\n  skyhop [command] [options]", help.Stdout);
        Assert.Contains("  skyhop [command] [options]", wrong.Stderr);
        Assert.DoesNotContain("Skyhop.Desktop", help.Stdout + wrong.Stderr);
    }

    [Fact]
    public void Fonts_beside_the_program_come_before_the_systems_and_the_system_is_searched_in_its_data_folders_order()
    {
        string program = TempFolder.Create(), first = TempFolder.Create(), second = TempFolder.Create();
        // Put in the second folder, so the search has to pass over the relative entry and the
        // empty first folder.
        string systemFont = Path.Combine(second, "fonts", "truetype", "dejavu", FontFiles.Bold);
        Directory.CreateDirectory(Path.GetDirectoryName(systemFont)!);
        File.WriteAllBytes(systemFont, [1]);
        string dataDirs = $"relative/share:{first}:{second}";

        Assert.Equal(systemFont, FontFiles.Find(FontFiles.Bold, program, dataDirs));
        // With just the bold face in place, the regular one is missing; another face must not be
        // given instead.
        Assert.Null(FontFiles.Find(FontFiles.Regular, program, dataDirs));

        string bundled = Path.Combine(program, FontFiles.BundledFolder, FontFiles.Bold);
        Directory.CreateDirectory(Path.GetDirectoryName(bundled)!);
        File.WriteAllBytes(bundled, [2]);
        // The same call as before now finds the bundled copy first, although the system's is still
        // there.
        Assert.Equal(bundled, FontFiles.Find(FontFiles.Bold, program, dataDirs));
    }

    [Fact]
    public void A_relative_data_folder_never_makes_the_font_depend_on_the_current_folder()
    {
        string program = TempFolder.Create(), share = Path.Combine(TempFolder.Create(), "share");
        string font = Path.Combine(share, "fonts", "dejavu", FontFiles.Regular);
        Directory.CreateDirectory(Path.GetDirectoryName(font)!);
        File.WriteAllBytes(font, [1]);
        // The same folder, once named from the current folder and once in full.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, share);

        // The font does exist there when seen from the current folder, so null shows that the
        // entry was skipped, not that the file was missing.
        Assert.Null(FontFiles.Find(FontFiles.Regular, program, relative));
        Assert.Equal(font, FontFiles.Find(FontFiles.Regular, program, share));
    }

    /// <summary>The letters of German and Spanish beyond plain ASCII, capitals too, and Spanish's opening marks.</summary>
    private const string GermanAndSpanish = "äöüÄÖÜß" + "áéíóúüñÁÉÍÓÚÜÑ¿¡«»";

    [Fact]
    public void The_fonts_the_release_carries_draw_every_German_and_Spanish_letter()
    {
        // packaging/build bundles the faces that a Debian machine keeps in the first system folder.
        GlyphMeasure? faces = GlyphMeasure.Load();
        // No faces means a missing package on this machine, so the message says what to install.
        Assert.True(faces is not null, "both DejaVu faces are installed (apt-get install fonts-dejavu-core)");
        foreach (char letter in GermanAndSpanish) Assert.True(faces.Draws(letter), $"both faces draw '{letter}'");
        // The counter-check: if Draws said yes to everything, the loop above would prove nothing.
        Assert.False(faces.Draws('漢'), "a letter the atlas does not hold is told apart");
    }

    [Fact]
    public void The_icons_command_writes_the_character_on_its_tile_at_every_size_of_the_icon_theme()
    {
        string folder = TempFolder.Create();
        var stdout = new StringWriter();

        int exit = App.Run(["icons", folder], stdout, new StringWriter());

        Assert.Equal(0, exit);
        // The command prints one line for each size it writes.
        Assert.Equal(AppIconArt.Sizes.Count, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        foreach (int size in AppIconArt.Sizes)
        {
            PngPicture icon = PngPicture.Read(Path.Combine(folder, $"{size}x{size}", "apps", "skyhop.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Byte 3 is the alpha of the top left pixel.
            Assert.Equal(0, icon.Rgba[3]); // the tile's rounded corner lets the desktop show through
            // Four bytes per pixel: at size 16 the middle is pixel 8 * 16 + 8 = 136, whose bytes
            // start at 544.
            int middle = (size / 2 * size + size / 2) * 4;
            Assert.Equal(255, icon.Rgba[middle + 3]);
            // Tezar's orange fur is in the picture: a pixel far redder than blue.
            bool orange = Enumerable.Range(0, size * size).Any(i => icon.Rgba[i * 4] > 200 && icon.Rgba[i * 4 + 2] < 110 && icon.Rgba[i * 4 + 3] == 255);
            Assert.True(orange, $"the {size} px icon shows the orange character");
        }
    }

    [Fact]
    public void The_menu_entry_and_the_AppStream_data_agree_and_pass_the_desktops_own_checks()
    {
        string packaging = Path.Combine(RepositoryRoot(), "packaging");
        string desktop = Path.Combine(packaging, "games.skyhop.Skyhop.desktop");
        string[] entry = File.ReadAllLines(desktop);
        // On an array of lines this compares whole lines, so an Exec with further arguments would
        // not match.
        Assert.Contains("Exec=skyhop", entry);
        Assert.Contains("Icon=skyhop", entry); // the name the icons command writes
        XDocument metainfo = XDocument.Load(Path.Combine(packaging, "games.skyhop.Skyhop.metainfo.xml"));
        Assert.Equal("games.skyhop.Skyhop", metainfo.Root!.Element("id")!.Value);
        // The metainfo points to the menu entry by file name; renaming one without the other
        // breaks the link.
        Assert.Equal(Path.GetFileName(desktop), metainfo.Root.Element("launchable")!.Value);
        Assert.Equal("MIT", metainfo.Root.Element("project_license")!.Value);
        Assert.Equal("skyhop", metainfo.Root.Element("provides")!.Element("binary")!.Value);

        // Asks for silence as well as exit code 0, so a mere warning fails the test too. A machine
        // without the tool leaves this step out.
        if (OnPath("desktop-file-validate")) Assert.Equal("", Check("desktop-file-validate", desktop));
        if (OnPath("appstreamcli"))
        {
            // The build puts the version and the date in; the check sees what the build ships.
            string filled = Path.Combine(TempFolder.Create(), "games.skyhop.Skyhop.metainfo.xml");
            // The placeholders are filled in a temporary copy, which leaves the repository's file
            // as it is.
            File.WriteAllText(filled, metainfo.ToString().Replace("@VERSION@", GameVersion.Text).Replace("@DATE@", "2026-01-01"));
            Assert.Contains("Validation was successful", Check("appstreamcli", "validate", "--no-net", filled));
        }
    }

    /// <summary>
    /// Empty PATH entries are passed over, because combining one with the tool's name would look in
    /// the current folder.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, tool)));

    /// <summary>Runs a checking tool; its output when it passed, and a failed assertion with its output when it did not.</summary>
    private static string Check(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        // One stream is read in the background while the other is read here; reading them in turn
        // could hang once the tool fills the pipe that waits.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // Both streams count as output, so an empty result means the tool wrote nothing but blanks
        // to either.
        string output = stdout.Result + stderr;
        Assert.True(process.ExitCode == 0, $"{tool} found faults:\n{output}");
        return output.Trim();
    }
}
