using Skyhop.Engine.Core;
using Skyhop.Engine.Timing;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Services;

/// <summary>
/// The buttons that reach outside the game. Sharing puts the text on the clipboard and says so on
/// screen (the desktop's way of handing text to another program); rating, the maker's other games
/// and the privacy policy open their pages in the browser, or say so and copy the address when none can.
/// </summary>
public sealed class share : Behaviour
{
    private const int LongestShownWord = 24;

    private string subject = "Skyhop";

    /// <summary>The shared text when nothing makes one (<see cref="makeBody"/>).</summary>
    public string body = ServiceSettings.StorePageWithoutId;

    /// <summary>Makes the shared text as the player shares: a sentence with a score, which is only written if it is shared.</summary>
    public Func<string>? makeBody;

    /// <summary>Where the share's note ends at the bottom (reference units): above the button, clear of the screen's other buttons.</summary>
    public float noteBottom = ScreenNotes.DefaultBottom;

    /// <summary>The title a share sheet gives the text; the clipboard takes the text alone.</summary>
    public string Subject => subject;

    public void OnAndroidTextSharingClick() => StartRoutine(ShareAndroidText());

    public void RateUs() => Open(ServiceSettings.StorePage);

    public void Rate() => Open(ServiceSettings.StorePage);

    public void MoreApps() => Open(ServiceSettings.DeveloperPage);

    public void privacypolicy() => Open(ServiceSettings.PrivacyPolicyPage);

    private void Open(string address) => StartRoutine(OpenOrSay(address));

    /// <summary>A page that no browser opened is said on screen, with its address on the clipboard to paste.</summary>
    private IEnumerator<RoutineWait?> OpenOrSay(string address)
    {
        Task<bool> opening = World.Platform.OpenUrl(address);
        while (!opening.IsCompleted) yield return null;
        if (opening.IsCompletedSuccessfully && opening.Result) yield break;
        if (World.Platform.SetClipboard(address)) World.Notes.Show(Words.Of(World).Format("No browser opened {0} - the address is on the clipboard.", address), 6f);
        else World.Notes.Show(Words.Of(World).Format("No browser opened {0}", address), 6f);
    }

    private IEnumerator<RoutineWait?> ShareAndroidText()
    {
        yield return World.Routines.EndOfFrame;
        string text = makeBody?.Invoke() ?? body;
        if (World.Platform.SetClipboard(text)) World.Notes.Show(Words.Of(World).Format("Copied: {0}", Readable(text)), bottom: noteBottom);
        else World.Notes.Show(Words.Of(World).Format("There is no clipboard to copy to: {0}", Readable(text)), bottom: noteBottom);
    }

    /// <summary>The text as the note shows it: a word too long for a line (an address) becomes "…".</summary>
    private static string Readable(string text)
    {
        string[] words = text.Split(' ');
        for (int i = 0; i < words.Length; i++)
            if (words[i].Length > LongestShownWord) words[i] = "…";
        return string.Join(' ', words);
    }
}
