using System.Diagnostics;

namespace Skyhop.Game.Tests.Support;

/// <summary>A small tmpfs filled to the last byte (the tests run as root, as CI does), taken away when the test ends.</summary>
internal sealed class FullDisk : IDisposable
{
    private FullDisk(string folder) => Folder = folder;

    public string Folder { get; }

    public static FullDisk Make()
    {
        string folder = TempFolder.Create();
        Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", folder);
        using (var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create))
        {
            byte[] block = new byte[4096];
            try
            {
                while (true) filler.Write(block);
            }
            catch (IOException) { } // the disk is full
        }
        return new FullDisk(folder);
    }

    public void Dispose() => Run("umount", "-l", Folder);

    private static void Run(string program, params string[] args)
    {
        using Process process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed (the tests need root for a full disk): {error}");
    }
}
