using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Keeps the ALSA sound library's own error lines off the terminal: asked for a device on a machine
/// without a sound card it prints dozens of them on standard error, while the game says it once in
/// its log. ALSA lets a program choose where those lines go, so nothing else written to standard
/// error meanwhile (the window opening on another thread, say) is lost with them.
/// </summary>
internal static unsafe partial class AlsaErrorLines
{
    /// <summary>Sends ALSA's error lines nowhere from now on; does nothing where ALSA is not installed.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: the sound library uses another system, or none, and ALSA prints nothing.
        }
    }

    // ALSA's handler takes a format and its values after these; a handler that reads none of them is safe to call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
