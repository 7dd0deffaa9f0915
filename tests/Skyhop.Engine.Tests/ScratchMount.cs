using System.Diagnostics;

namespace Skyhop.Engine.Tests;

/// <summary>
/// A small file system of a test's own: a tmpfs that fills up, or a folder bound read-only over
/// itself. Mounting needs root (as the tests run in CI); where the kernel refuses, the tests that
/// need one are skipped with the kernel's reason.
/// </summary>
internal sealed class ScratchMount : IDisposable
{
    private static readonly Lazy<string?> Refused = new(Probe);

    private ScratchMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why mounting is refused here, or null when it works.</summary>
    public static string? Refusal => Refused.Value;

    /// <summary>A fresh tmpfs of <paramref name="kilobytes"/>.</summary>
    public static ScratchMount Tmpfs(int kilobytes)
    {
        string path = Directory.CreateTempSubdirectory("skyhop-tmpfs-").FullName;
        Mount("-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        return new ScratchMount(path);
    }

    /// <summary>The folder made read-only in place until the mount is disposed.</summary>
    public static ScratchMount ReadOnly(string folder)
    {
        Mount("--bind", folder, folder);
        try
        {
            Mount("-o", "remount,bind,ro", folder);
        }
        catch
        {
            Run("umount", folder);
            throw;
        }
        return new ScratchMount(folder);
    }

    public void Dispose()
    {
        if (Run("umount", Path).Code != 0) Run("umount", "-l", Path);
        if (System.IO.Path.GetFileName(Path).StartsWith("skyhop-tmpfs-", StringComparison.Ordinal))
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Fills the file system until it refuses another byte; returns the file that holds the space.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write);
        byte[] block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full; the last block may not fit either.
        }
        try { stream.Flush(); }
        catch (IOException) { }
        return filler;
    }

    private static void Mount(params string[] args)
    {
        var (code, error) = Run("mount", args);
        if (code != 0) throw new InvalidOperationException($"mount {string.Join(' ', args)} failed: {error}");
    }

    private static string? Probe()
    {
        try
        {
            using ScratchMount probe = Tmpfs(64);
            using ScratchMount readOnly = ReadOnly(Directory.CreateDirectory(System.IO.Path.Combine(probe.Path, "ro")).FullName);
            return null;
        }
        catch (Exception e)
        {
            return "the kernel refuses a test mount here (tmpfs or read-only bind needs root): " + e.Message;
        }
    }

    private static (int Code, string Error) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        try
        {
            using Process process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, error.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

/// <summary>A fact that needs <see cref="ScratchMount"/>: skipped, with the kernel's reason, where mounting is refused.</summary>
internal sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (ScratchMount.Refusal is { } reason) Skip = reason;
    }
}

/// <summary>A theory that needs <see cref="ScratchMount"/>: skipped, with the kernel's reason, where mounting is refused.</summary>
internal sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute()
    {
        if (ScratchMount.Refusal is { } reason) Skip = reason;
    }
}
