using System.Runtime.InteropServices;

namespace Skyhop.Engine.Storage;

internal enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// What sits at a path, links followed. .NET reports a FIFO or a device as an ordinary file, so on
/// Linux this asks the kernel (statx, whose record is the same on every processor).
/// </summary>
internal static class FileKinds
{
    public static FileKind Of(string path, out long length)
    {
        length = 0;
        if (OperatingSystem.IsLinux() && Statx(path, out FileKind kind, out length)) return kind;
        var info = new FileInfo(path);
        if (info.Exists)
        {
            length = info.Length;
            return FileKind.Regular;
        }
        return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Fifo => "a FIFO (a named pipe)",
        FileKind.CharacterDevice => "a device",
        FileKind.BlockDevice => "a disk device",
        FileKind.Socket => "a socket",
        FileKind.Directory => "a folder",
        _ => "a special file",
    };

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int RecordSize = 256;

    /// <summary>False when statx itself is missing or fails for a reason other than a missing file.</summary>
    private static bool Statx(string path, out FileKind kind, out long length)
    {
        kind = FileKind.Missing;
        length = 0;
        byte[] record = new byte[RecordSize];
        int result;
        try
        {
            result = statx(AtFdCwd, path, 0, StatxType | StatxSize, record);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            const int ENOENT = 2, ENOTDIR = 20;
            return errno is ENOENT or ENOTDIR; // a dangling link is missing too
        }
        int mode = BitConverter.ToUInt16(record, ModeOffset) & 0xF000;
        length = (long)BitConverter.ToUInt64(record, SizeOffset);
        kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
