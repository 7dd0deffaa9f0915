namespace Skyhop.Engine.Storage;

/// <summary>Files written whole or not at all, the way the preference store writes its own: for other saved data.</summary>
public static class AtomicFile
{
    /// <summary>Writes under a temp name, flushes, renames over <paramref name="path"/> and flushes the folder.</summary>
    public static void Write(string path, byte[] bytes) => PreferenceFile.WriteAtomically(path, bytes);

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
