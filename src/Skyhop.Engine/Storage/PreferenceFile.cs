using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Skyhop.Engine.Diagnostics;

namespace Skyhop.Engine.Storage;

/// <summary>One stored value: an integer, or a string when <see cref="Text"/> is set.</summary>
public readonly record struct StoredValue(int Number, string? Text)
{
    public static StoredValue Of(int number) => new(number, null);

    public static StoredValue Of(string text) => new(0, text);

    public bool IsText => Text is not null;
}

/// <summary>What a store file held: every value that read, and what was wrong with the rest.</summary>
internal sealed class FileContents
{
    public Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys whose values were of the wrong type, each with why, in file order.</summary>
    public List<string> DroppedKeys { get; } = new();

    public List<string> Problems { get; } = new();

    /// <summary>True when anything in the file could not be read; the file is then kept aside.</summary>
    public bool IsDamaged => Problems.Count > 0;
}

/// <summary>The store's file on disk: its JSON format, its lock, and writing it so a crash never leaves half a file.</summary>
internal static class PreferenceFile
{
    public const string TempSuffix = ".saving";
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    public static string LockPath(string path) => path + ".lock";

    /// <summary>
    /// Reads every value that is well formed and names what is not. A byte-order mark is fine; a
    /// missing file is an empty store. Throws only when the file cannot be read at all (locked,
    /// permission, I/O), which says nothing about its content.
    /// </summary>
    public static FileContents Read(string path)
    {
        var contents = new FileContents();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { return contents; }
        catch (DirectoryNotFoundException) { return contents; }
        Parse(bytes, contents);
        return contents;
    }

    public static void Parse(byte[] bytes, FileContents contents)
    {
        // A byte-order mark is what some editors put in front of UTF-8; the JSON after it is fine.
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes.AsMemory(start));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                contents.Problems.Add("the top level is not an object");
                return;
            }
            ReadSection(root, "ints", contents, static (JsonElement v, out StoredValue value) =>
            {
                value = default;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) return false;
                value = StoredValue.Of(n);
                return true;
            }, "a 32-bit integer");
            ReadSection(root, "strings", contents, static (JsonElement v, out StoredValue value) =>
            {
                bool ok = v.ValueKind == JsonValueKind.String;
                value = ok ? StoredValue.Of(v.GetString()!) : default;
                return ok;
            }, "a string");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or DecoderFallbackException or ArgumentException)
        {
            contents.Values.Clear();
            contents.Problems.Add(TextLimit.Cut(e.Message, 200));
        }
    }

    private delegate bool ValueReader(JsonElement element, out StoredValue value);

    private static void ReadSection(JsonElement root, string section, FileContents contents, ValueReader read, string wanted)
    {
        if (!root.TryGetProperty(section, out JsonElement values)) return;
        if (values.ValueKind != JsonValueKind.Object)
        {
            contents.Problems.Add($"\"{section}\" is not an object");
            return;
        }
        foreach (JsonProperty p in values.EnumerateObject())
        {
            if (read(p.Value, out StoredValue value))
            {
                contents.Values[p.Name] = value;
                continue;
            }
            string problem = $"\"{TextLimit.Cut(p.Name)}\" is not {wanted}";
            contents.DroppedKeys.Add(p.Name);
            contents.Problems.Add(problem);
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, StoredValue> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject("ints");
            foreach (var pair in values.Where(p => !p.Value.IsText).OrderBy(p => p.Key, StringComparer.Ordinal))
                json.WriteNumber(pair.Key, pair.Value.Number);
            json.WriteEndObject();
            json.WriteStartObject("strings");
            foreach (var pair in values.Where(p => p.Value.IsText).OrderBy(p => p.Key, StringComparer.Ordinal))
                json.WriteString(pair.Key, pair.Value.Text);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the whole file under a temp name of this process's own, flushes it, renames it over the
    /// store and flushes the folder, so after a power cut the store is either the old or the new file.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        string temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Takes the store's advisory lock, waiting a few seconds for another game that holds it. The
    /// lock file itself stays: removing it would let two games lock two different files.
    /// </summary>
    public static FileStream? TryLock(string path, TimeSpan? wait = null)
    {
        string lockPath = LockPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
        DateTime giveUp = DateTime.UtcNow + (wait ?? LockWait);
        while (true)
        {
            try
            {
                // On Linux and macOS, FileShare.None takes an flock on the file: advisory, and freed by a crash.
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < giveUp)
            {
                Thread.Sleep(15);
            }
            catch (IOException) when (File.Exists(lockPath))
            {
                return null; // still held by someone else
            }
        }
    }

    /// <summary>Removes temp files that a killed save left behind. Call only while holding the lock.</summary>
    public static int RemoveStaleTemps(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return 0;
        int removed = TryDelete(path + TempSuffix) ? 1 : 0; // the single temp name of older versions
        foreach (string file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + TempSuffix))
            if (TryDelete(file)) removed++;
        return removed;
    }

    /// <summary>Moves a bad store file out of the way under a new name, never over another file.</summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, aside);
        FlushFolder(Path.GetDirectoryName(path)!);
        return aside;
    }

    /// <summary>The file's size and time of last change: a cheap way to notice another game's save.</summary>
    public static (long Length, long Ticks) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : (-1, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (-1, 0);
        }
    }

    private static bool TryDelete(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Makes a rename in the folder durable; without it a power cut can bring the old file back.</summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(folder, Posix.O_RDONLY | Posix.O_DIRECTORY);
        if (fd < 0) return;
        Posix.fsync(fd);
        Posix.close(fd);
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;
        public static readonly int O_DIRECTORY = OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
