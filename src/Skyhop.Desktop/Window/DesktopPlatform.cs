using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Platform;

namespace Skyhop.Desktop.Window;

/// <summary>The desktop's services: the system browser for links, Raylib's clipboard, and ending the loop.</summary>
internal sealed class DesktopPlatform : IPlatformServices
{
    private readonly Log _log;

    public DesktopPlatform(Log log) => _log = log;

    public bool QuitRequested { get; private set; }

    public Task<bool> OpenUrl(string url)
    {
        if (!WebAddress.TryParse(url, out string? address))
        {
            _log.Error($"Not opening \"{url}\": only http and https addresses are opened.");
            return Task.FromResult(false);
        }
        // The address goes to xdg-open as one argument and never through a shell, so it cannot become a command.
        // Its chatter is read and dropped: standard output belongs to the summary line and the log.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add(address);
        try
        {
            Process? process = Process.Start(start);
            if (process is null) return Task.FromResult(false);
            _ = process.StandardOutput.ReadToEndAsync();
            // xdg-open ends with a code other than 0 when no browser took the address.
            return process.WaitForExitAsync().ContinueWith(_ =>
            {
                bool opened = process.ExitCode == 0;
                process.Dispose();
                return opened;
            }, TaskScheduler.Default);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Error($"Could not open {address} in the browser: {e.Message}");
            return Task.FromResult(false);
        }
    }

    public bool SetClipboard(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text ?? "");
        return true;
    }

    public void Quit() => QuitRequested = true;

    public void UnlockCursor()
    {
        if (Raylib.IsWindowReady() && Raylib.IsCursorHidden()) Raylib.EnableCursor();
    }

    public void ShowCursor()
    {
        if (Raylib.IsWindowReady()) Raylib.ShowCursor();
    }
}
