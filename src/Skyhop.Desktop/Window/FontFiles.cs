namespace Skyhop.Desktop.Window;

/// <summary>
/// Where the game's typefaces are read from: the fonts/ folder beside the program first (the release
/// carries its own copy, so the game looks the same on every distribution), then the folders where
/// distributions install DejaVu under each of the system's data folders ($XDG_DATA_DIRS, else
/// /usr/local/share and /usr/share).
/// </summary>
internal static class FontFiles
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";

    /// <summary>The folder beside the program that the release puts its fonts in.</summary>
    public const string BundledFolder = "fonts";

    // Debian and Ubuntu; Fedora; Arch; openSUSE and others that keep one folder per family.
    private static readonly string[] SystemFolders = ["fonts/truetype/dejavu", "fonts/dejavu-sans-fonts", "fonts/TTF", "fonts/dejavu"];

    /// <summary>The path of a font file for the running program, or null when it is nowhere to be found.</summary>
    public static string? Find(string fileName) =>
        Find(fileName, AppContext.BaseDirectory, Environment.GetEnvironmentVariable("XDG_DATA_DIRS"));

    public static string? Find(string fileName, string programFolder, string? dataDirs)
    {
        foreach (string folder in Candidates(programFolder, dataDirs))
        {
            string path = Path.Combine(folder, fileName);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string programFolder, string? dataDirs)
    {
        yield return Path.Combine(programFolder, BundledFolder);
        string[] roots = string.IsNullOrWhiteSpace(dataDirs)
            ? ["/usr/local/share", "/usr/share"]
            : dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (string root in roots)
        {
            // Only absolute folders: a relative entry would make the font depend on the current folder.
            if (!Path.IsPathRooted(root)) continue;
            foreach (string folder in SystemFolders) yield return Path.Combine(root, folder);
        }
    }
}
