namespace Skyhop.Engine.Platform;

/// <summary>What the operating system does for the game: links, the clipboard, quitting.</summary>
public interface IPlatformServices
{
    /// <summary>
    /// Opens a web address in the system's browser. The task ends true once a browser took it and
    /// false when none could (no browser, a refused address); it may end on another thread.
    /// </summary>
    Task<bool> OpenUrl(string url);

    /// <summary>Puts text on the clipboard; false when there is no clipboard.</summary>
    bool SetClipboard(string text);

    /// <summary>Asks the program to end after this frame.</summary>
    void Quit();

    /// <summary>Frees the mouse cursor from any lock to the window.</summary>
    void UnlockCursor();

    /// <summary>Shows the mouse cursor.</summary>
    void ShowCursor();
}

/// <summary>Remembers requests instead of acting on them: for the headless host and tests.</summary>
public sealed class RecordingPlatform : IPlatformServices
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> OpenedUrls => _opened;

    public string? Clipboard { get; private set; }

    /// <summary>How many times text was put on the clipboard.</summary>
    public int ClipboardWrites { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Whether a browser "takes" the addresses; false plays a machine without one.</summary>
    public bool HasBrowser { get; set; } = true;

    public Task<bool> OpenUrl(string url)
    {
        _opened.Add(url);
        return Task.FromResult(HasBrowser);
    }

    public bool SetClipboard(string text)
    {
        Clipboard = text;
        ClipboardWrites++;
        return true;
    }

    public void Quit() => QuitRequested = true;

    public int CursorUnlocks { get; private set; }

    public int CursorShows { get; private set; }

    public void UnlockCursor() => CursorUnlocks++;

    public void ShowCursor() => CursorShows++;
}
