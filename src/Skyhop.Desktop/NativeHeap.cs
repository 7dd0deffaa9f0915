using System.Runtime.InteropServices;

namespace Skyhop.Desktop;

/// <summary>
/// How the C library's allocator hands out large blocks. The graphics driver keeps every texture in
/// the process's memory; glibc serves a block above its threshold with a mapping of its own, given
/// back to the system when freed, but raises that threshold to the size of each such block freed, so
/// after the first texture or atlas buffer is let go, later ones land in the heap and stay there as
/// free room nobody uses. A fixed threshold keeps blocks of a megabyte and more in mappings of their own.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD of malloc.h
    private const int LargeBlock = 1024 * 1024;

    /// <summary>Called first thing at start, before the threads that allocate much are running. Does nothing off glibc.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetOption(MmapThreshold, LargeBlock);
        }
        catch (EntryPointNotFoundException)
        {
            // Another C library (musl): it maps large blocks on its own.
        }
        catch (DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
