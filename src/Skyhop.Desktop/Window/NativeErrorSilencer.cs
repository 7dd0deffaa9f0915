using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Keeps what native libraries print on the process's standard error off the terminal for the length
/// of one call: the sound system, asked for a device on a machine without a sound card, prints dozens
/// of its own error lines there, while the game says it once in its log.
/// </summary>
internal static partial class NativeErrorSilencer
{
    private const int StandardErrorFd = 2;

    public static T Run<T>(Func<T> call)
    {
        if (OperatingSystem.IsWindows()) return call();
        SafeFileHandle sink;
        try
        {
            sink = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Write);
        }
        catch (IOException)
        {
            return call();
        }
        using (sink)
        {
            int saved = Dup(StandardErrorFd);
            if (saved < 0) return call();
            Console.Error.Flush();
            Dup2((int)sink.DangerousGetHandle(), StandardErrorFd);
            try
            {
                return call();
            }
            finally
            {
                Dup2(saved, StandardErrorFd);
                Close(saved);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
