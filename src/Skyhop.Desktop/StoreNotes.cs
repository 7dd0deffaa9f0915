using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;

namespace Skyhop.Desktop;

/// <summary>
/// What the player is told about their saved progress, on screen and on standard error: a store
/// that was damaged or missing at start, saves that begin to fail (once, with the real cause),
/// saves that work again, and an end with progress that could not be kept.
/// </summary>
public sealed class StoreNotes
{
    private readonly World _world;
    private readonly TextWriter? _errors;
    private readonly float _seconds;

    public StoreNotes(World world, TextWriter? errors, float seconds)
    {
        _world = world;
        _errors = errors;
        _seconds = seconds;
        world.Prefs.SaveFailed += TellSaveFailed;
        world.Prefs.SavedAgain += TellSavedAgain;
    }

    /// <summary>Set once the game is ending: nobody reads the screen any more, and the exit says what was lost.</summary>
    public bool Ending { get; set; }

    private string? StorePath => _world.Prefs.FilePath;

    public void TellAtStart()
    {
        if (AtStart(_world.Prefs, onScreen: true) is not { } trouble) return;
        _world.Notes.Show(trouble, _seconds);
        _errors?.WriteLine(AtStart(_world.Prefs, onScreen: false));
    }

    /// <summary>After the exit save: true, with a line on standard error, when progress is not on disk.</summary>
    public bool TellAtEnd()
    {
        PreferenceStore prefs = _world.Prefs;
        if (!prefs.HasUnsavedChanges) return false;
        _errors?.WriteLine($"The game ended without saving its latest progress to {StorePath}: {prefs.SaveTroubleCause}.");
        return true;
    }

    private void TellSaveFailed(string cause)
    {
        if (Ending)
        {
            _errors?.WriteLine($"Could not save your progress to {StorePath}: {cause}.");
            return;
        }
        _world.Notes.Show($"Your progress could not be saved: {cause}. The game plays on and tries again at the next save.", _seconds);
        _errors?.WriteLine($"Could not save your progress to {StorePath}: {cause}. The game plays on and tries again at the next save point.");
    }

    private void TellSavedAgain()
    {
        if (!Ending) _world.Notes.Show("Your progress is saved again.", _seconds);
        _errors?.WriteLine($"Your progress is saved again in {StorePath}.");
    }

    /// <summary>
    /// What the player must be told about the store they start with, or null when it read cleanly. The
    /// screen names the kept file within the data folder; standard error gives its whole path.
    /// </summary>
    public static string? AtStart(PreferenceStore prefs, bool onScreen)
    {
        string Name(string path) => onScreen ? Path.GetFileName(path) + " in the data folder" : path;
        static string Values(int n) => n == 1 ? "1 value" : $"{n} values";
        string Keys(IReadOnlyList<string> keys) => TextLimit.Cut(string.Join(", ", keys), onScreen ? 40 : 120);
        if (prefs.RecoveredFrom is { } copy)
            return $"Your saved progress was missing, so what still reads of it ({Values(prefs.KeptValues)}) was taken back from the damaged copy {Name(copy)}.";
        if (prefs.KeptAsideAs is { } aside)
        {
            var lost = new List<string>();
            if (prefs.LostSections.Count > 0)
                lost.Add($"the saved {string.Join(" and ", prefs.LostSections.Select(s => s == "ints" ? "numbers" : "texts"))} could not be read");
            if (prefs.DroppedKeys.Count > 0) lost.Add($"some saved values could not be read and were dropped ({Keys(prefs.DroppedKeys)})");
            if (prefs.DuplicatedKeys.Count > 0) lost.Add($"some values were saved twice ({Keys(prefs.DuplicatedKeys)}): the higher progress was kept");
            if (lost.Count == 0 && prefs.KeptValues == 0)
                return $"Your saved progress was damaged, so the game starts afresh. The damaged file is kept as {Name(aside)}.";
            string what = string.Join("; ", lost);
            what = char.ToUpperInvariant(what[0]) + what[1..];
            string kept = prefs.LostSections.Count == 0 && prefs.DroppedKeys.Count == 0
                ? "nothing else was lost"
                : prefs.KeptValues > 0
                ? $"the rest of your progress was kept ({Values(prefs.KeptValues)})"
                : "nothing else could be read, so the game starts afresh";
            return $"{what}; {kept}. The damaged file is kept as {Name(aside)}.";
        }
        if (prefs.WasLeftUnread && prefs.IsBlocked)
            return $"Your saved progress cannot be used: {(onScreen ? TextLimit.Cut(prefs.UnreadBecause ?? "", 120) : prefs.UnreadBecause)} This game keeps its progress in memory only.";
        if (prefs.WasLeftUnread)
            return $"Your saved progress ({Name(prefs.FilePath!)}) could not be read just now; it is left as it is, and this game starts without it.";
        if (prefs.IsBlocked)
            return $"Your saved progress ({Name(prefs.FilePath!)}) is damaged and could not be repaired ({prefs.UnreadBecause}): what still reads of it is used, the file is left as it is, and this game's progress is not saved.";
        return null;
    }
}
