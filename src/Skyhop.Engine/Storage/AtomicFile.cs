namespace Skyhop.Engine.Storage;

/// <summary>
/// Other saved data, handled the way the preference store handles its own file: written whole or
/// not at all, and read only when it is a regular file of a sensible size.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes under a temp name, flushes, renames over <paramref name="path"/> and flushes the folder.</summary>
    public static void Write(string path, byte[] bytes) => PreferenceFile.WriteAtomically(path, bytes);

    /// <summary>
    /// Reads a small file whole. Anything but a regular file (or a link to one), or a file of more than
    /// <paramref name="maxBytes"/>, throws an <see cref="IOException"/> saying so before a byte is read:
    /// a FIFO would wait for ever, a device such as /dev/zero never ends.
    /// </summary>
    public static byte[] ReadSmall(string path, long maxBytes)
    {
        FileKind kind = FileKinds.Of(path, out long length);
        if (kind == FileKind.Missing) throw new FileNotFoundException("There is no such file.", path);
        if (kind != FileKind.Regular) throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
        if (length > maxBytes) throw new IOException($"it is {length >> 20} MB, far larger than it can be");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new MemoryStream((int)Math.Min(length, maxBytes));
        byte[] chunk = new byte[64 * 1024];
        for (int read; (read = stream.Read(chunk)) > 0;)
        {
            bytes.Write(chunk, 0, read);
            // One that grows while it is read is refused rather than followed.
            if (bytes.Length > maxBytes) throw new IOException("it grew far larger than it can be while it was read");
        }
        return bytes.ToArray();
    }

    /// <summary>Removes temp files a killed write left beside <paramref name="path"/> that are older than <paramref name="age"/>.</summary>
    public static int RemoveStaleTemps(string path, TimeSpan age)
    {
        string? folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (string file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + PreferenceFile.TempSuffix))
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < age) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }
}
