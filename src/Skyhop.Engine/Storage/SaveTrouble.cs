namespace Skyhop.Engine.Storage;

/// <summary>Why a save did not reach the disk, in the words the player is told.</summary>
internal static class SaveTrouble
{
    public const string DiskFull = "the disk is full";
    public const string ReadOnly = "the folder is read-only";
    public const string HeldLock = "another program holds the lock";

    // The error numbers .NET carries in an IOException's HResult on Linux and macOS.
    private const int EWOULDBLOCK = 11, ENOSPC = 28, EROFS = 30, EDQUOT = 122, MacEDQUOT = 69;

    // Windows: sharing and lock violations, a full disk.
    private const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
    private const int WindowsDiskFull = unchecked((int)0x80070070);

    /// <summary>The lock is taken by someone else; the one trouble worth waiting out.</summary>
    public static bool IsHeldLock(IOException e) => e.HResult is EWOULDBLOCK or SharingViolation or LockViolation;

    public static string CauseOf(Exception e) => e switch
    {
        LockHeldException => HeldLock,
        IOException held when IsHeldLock(held) => HeldLock, // the store file itself, locked by another program
        IOException { HResult: ENOSPC or EDQUOT or WindowsDiskFull } => DiskFull,
        IOException { HResult: MacEDQUOT } when OperatingSystem.IsMacOS() => DiskFull,
        IOException { HResult: EROFS } => ReadOnly,
        UnauthorizedAccessException => ReadOnly + " (the game may not write there)",
        _ => e.Message,
    };
}

/// <summary>The store's lock stayed held by another program for longer than a save waits.</summary>
internal sealed class LockHeldException(string lockPath)
    : IOException($"{lockPath} stayed locked by another program for too long");
