/*
 * Checks where screenshots are saved and how they are named. PicturesFolder.Find gets its
 * variables through a function, so each case supplies a small environment and a temporary home
 * instead of changing the process's own. The cases show the order: the variable first, then
 * user-dirs.dirs under .config, then Pictures in the home.
 */
using Skyhop.Desktop.Window;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

public sealed class PicturesFolderTests
{
    [Theory]
    [InlineData("/srv/shots", null, "/srv/shots")]                                          // named in the environment
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "{home}/Bilder")]                // the desktop's own list
    [InlineData(null, "# written by xdg-user-dirs-update\nXDG_MUSIC_DIR=\"$HOME/Music\"", "{home}/Pictures")]
    [InlineData(null, null, "{home}/Pictures")]
    [InlineData("$HOME/Fotos", null, "{home}/Fotos")]
    public void Screenshots_go_to_the_pictures_folder_the_desktop_names(string? variable, string? userDirs, string expected)
    {
        string home = TempFolder.Create();
        if (userDirs is not null)
        {
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
        }
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_PICTURES_DIR"] = variable };

        // {home} stands for a folder known at run time; a name missing from the dictionary reads
        // as null, like an unset variable.
        Assert.Equal(expected.Replace("{home}", home), PicturesFolder.Find(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Without_a_home_there_is_no_pictures_folder_and_a_taken_name_gets_a_number()
    {
        Assert.Null(PicturesFolder.Find(_ => null));

        string folder = TempFolder.Create();
        var now = new DateTime(2026, 12, 24, 18, 45, 1);
        string first = PicturesFolder.NewScreenshotPath(folder, now);
        // The path is just a proposal until a file exists there; writing it makes the second call
        // move on to -2.
        File.WriteAllText(first, "");
        Assert.Equal(Path.Combine(folder, "skyhop-20261224-184501.png"), first);
        Assert.Equal(Path.Combine(folder, "skyhop-20261224-184501-2.png"), PicturesFolder.NewScreenshotPath(folder, now));
    }
}
