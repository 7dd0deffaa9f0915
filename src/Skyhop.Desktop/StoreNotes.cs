using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;
using Skyhop.Game.Language;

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
        if (AtStart(_world.Prefs, onScreen: true, Words.Of(_world)) is not { } trouble) return;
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
        _world.Notes.Show(Words.Of(_world).Format("Your progress could not be saved: {0}. The game plays on and tries again at the next save.", cause), _seconds);
        _errors?.WriteLine($"Could not save your progress to {StorePath}: {cause}. The game plays on and tries again at the next save point.");
    }

    private void TellSavedAgain()
    {
        if (!Ending) _world.Notes.Show(Words.Of(_world)["Your progress is saved again."], _seconds);
        _errors?.WriteLine($"Your progress is saved again in {StorePath}.");
    }

    /// <summary>
    /// What the player must be told about the store they start with, or null when it read cleanly. The
    /// screen names the kept file within the data folder, in the player's words; standard error gives
    /// its whole path, in English.
    /// </summary>
    public static string? AtStart(PreferenceStore prefs, bool onScreen, Words? words = null)
    {
        Words say = onScreen ? words ?? Words.English : Words.English;
        string Name(string path) => onScreen ? say.Format("{0} in the data folder", Path.GetFileName(path)) : path;
        string Values(int n) => n == 1 ? say["1 value"] : say.Format("{0} values", n);
        string Keys(IReadOnlyList<string> keys) => TextLimit.Cut(string.Join(", ", keys), onScreen ? 40 : 120);
        if (prefs.RecoveredFrom is { } copy)
            return say.Format("Your saved progress was missing, so what still reads of it ({0}) was taken back from the damaged copy {1}.", Values(prefs.KeptValues), Name(copy));
        if (prefs.KeptAsideAs is { } aside)
        {
            var lost = new List<string>();
            if (prefs.LostSections.Count > 0)
            {
                bool numbers = prefs.LostSections.Contains("ints"), texts = prefs.LostSections.Any(s => s != "ints");
                lost.Add(say[numbers && texts ? "the saved numbers and texts could not be read" : numbers ? "the saved numbers could not be read" : "the saved texts could not be read"]);
            }
            if (prefs.DroppedKeys.Count > 0) lost.Add(say.Format("some saved values could not be read and were dropped ({0})", Keys(prefs.DroppedKeys)));
            if (prefs.DuplicatedKeys.Count > 0) lost.Add(say.Format("some values were saved twice ({0}): the higher progress was kept", Keys(prefs.DuplicatedKeys)));
            if (lost.Count == 0 && prefs.KeptValues == 0)
                return say.Format("Your saved progress was damaged, so the game starts afresh. The damaged file is kept as {0}.", Name(aside));
            string what = string.Join("; ", lost);
            what = char.ToUpperInvariant(what[0]) + what[1..];
            string kept = prefs.LostSections.Count == 0 && prefs.DroppedKeys.Count == 0
                ? say["nothing else was lost"]
                : prefs.KeptValues > 0
                ? say.Format("the rest of your progress was kept ({0})", Values(prefs.KeptValues))
                : say["nothing else could be read, so the game starts afresh"];
            return say.Format("{0}; {1}. The damaged file is kept as {2}.", what, kept, Name(aside));
        }
        if (prefs.WasLeftUnread && prefs.IsBlocked)
            return say.Format("Your saved progress cannot be used: {0} This game keeps its progress in memory only.",
                onScreen ? TextLimit.Cut(prefs.UnreadBecause ?? "", 120) : prefs.UnreadBecause);
        if (prefs.WasLeftUnread)
            return say.Format("Your saved progress ({0}) could not be read just now; it is left as it is, and this game starts without it.", Name(prefs.FilePath!));
        if (prefs.IsBlocked)
            return say.Format("Your saved progress ({0}) is damaged and could not be repaired ({1}): what still reads of it is used, the file is left as it is, and this game's progress is not saved.",
                Name(prefs.FilePath!), prefs.UnreadBecause);
        return null;
    }
}
