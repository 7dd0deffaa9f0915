namespace Skyhop.Desktop.Window;

/// <summary>
/// The user's Pictures folder as the desktop names it: <c>XDG_PICTURES_DIR</c>, else the line of
/// <c>user-dirs.dirs</c> in the config folder, else <c>~/Pictures</c>; null without a home.
/// </summary>
public static class PicturesFolder
{
    public static string? Find(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (environment("XDG_PICTURES_DIR") is { Length: > 0 } named) return Expand(named, home);
        if (string.IsNullOrEmpty(home)) return null;
        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        if (FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } listed) return listed;
        return Path.Combine(home, "Pictures");
    }

    /// <summary>A new file name for a screenshot taken now: skyhop-20261224-184501.png, with a number added when that is taken.</summary>
    public static string NewScreenshotPath(string folder, DateTime now)
    {
        string stem = $"skyhop-{now:yyyyMMdd-HHmmss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    private static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            return value.Length == 0 ? null : Expand(value, home);
        }
        return null;
    }

    /// <summary>The "$HOME/..." form the desktop writes; other variables are not expanded, and a relative path counts from home.</summary>
    private static string? Expand(string value, string? home)
    {
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            if (string.IsNullOrEmpty(home)) return null;
            return home + value["$HOME".Length..];
        }
        if (Path.IsPathRooted(value)) return value;
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, value);
    }
}
