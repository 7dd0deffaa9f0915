namespace Skyhop.Desktop;

/// <summary>
/// The name the usage text gives the program: the command the player ran. The release's executable
/// is started by its own name (skyhop, or whatever the player renamed or linked it to); the
/// development build runs as a managed assembly behind the ./skyhop launcher or dotnet run, and the
/// assembly's own name means nothing to a player, so it is called skyhop there.
/// </summary>
public static class ProgramName
{
    public const string Default = "skyhop";

    /// <summary>The name for a program started as <paramref name="commandPath"/> (the first word of its command line).</summary>
    public static string From(string? commandPath)
    {
        string name = Path.GetFileName(commandPath ?? "");
        if (name.Length == 0
            || name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Skyhop.Desktop", StringComparison.Ordinal)
            || name.Equals("dotnet", StringComparison.Ordinal))
            return Default;
        return name;
    }
}
