using Skyhop.Engine.Storage;

namespace Skyhop.Desktop;

/// <summary>
/// Where a launch keeps the player's progress, chosen before anything opens: the folder of
/// --data-dir, else the user's data folder. Headless and bot runs without --data-dir keep their
/// store in memory, so a script or the automatic player never changes the player's real progress.
/// </summary>
public sealed record StorePlace(string? Folder, string? Note, string? Refusal, int ExitCode)
{
    public const string NoHomeNote =
        "No home folder was found (HOME is not set or names no folder, and XDG_DATA_HOME is not set), so this game keeps " +
        "its progress in memory only and it is lost when the game ends. Set HOME or start with --data-dir <folder> to keep it.";

    /// <summary>A store in memory, with nothing to say: a replay's, which never touches the player's data.</summary>
    public static StorePlace InMemory { get; } = new(null, null, null, 0);

    public static StorePlace Choose(LaunchOptions options)
    {
        if (options.DataDir is { } asked)
        {
            if (PreferenceStore.CheckFolder(asked) is { } problem)
                return new StorePlace(null, null, $"--data-dir: {problem}", App.UsageError);
            return new StorePlace(asked, null, null, 0);
        }
        if (options.Headless || options.Bot) return new StorePlace(null, null, null, 0);
        if (PreferenceStore.DefaultFolder() is not { } folder) return new StorePlace(null, NoHomeNote, null, 0);
        if (PreferenceStore.CheckFolder(folder) is { } trouble)
            return new StorePlace(null, null, $"The game cannot keep its progress: {trouble}", 1);
        return new StorePlace(folder, null, null, 0);
    }
}
