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

    /// <summary>
    /// The value a key keeps when two values meet (two saves, or a key written twice in one file):
    /// a key that only grows keeps the higher integer; any other key takes the newer value.
    /// </summary>
    public static StoredValue Meet(StoredValue older, StoredValue newer, bool onlyGrows) =>
        onlyGrows && !older.IsText && !newer.IsText && older.Number > newer.Number ? older : newer;
}

/// <summary>What a store file held: every value that read, and what was wrong with the rest.</summary>
internal sealed class FileContents
{
    public Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys whose values were of the wrong type, each with why, in file order.</summary>
    public List<string> DroppedKeys { get; } = new();

    /// <summary>Keys the file holds more than once, in file order.</summary>
    public List<string> DuplicatedKeys { get; } = new();

    /// <summary>Sections ("ints", "strings") that were not objects, so none of their values read.</summary>
    public List<string> LostSections { get; } = new();

    public List<string> Problems { get; } = new();

    /// <summary>False when there was no file.</summary>
    public bool Exists { get; set; } = true;

    /// <summary>True when anything in the file could not be read; the file is then kept aside.</summary>
    public bool IsDamaged => Problems.Count > 0;
}

/// <summary>The store's file is something the game must not read: not a regular file, or far too big for a store.</summary>
internal sealed class RefusedStoreFileException(string message) : IOException(message);

/// <summary>The store's file on disk: its JSON format, its lock, and writing it so a crash never leaves half a file.</summary>
internal static class PreferenceFile
{
    /// <summary>A store of progress is a few kilobytes; a file far bigger than this is not one.</summary>
    public const int MaxBytes = 4 << 20;

    public const string TempSuffix = ".saving";
    private const string DamagedInfix = ".damaged-";
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    public static string LockPath(string path) => path + ".lock";

    /// <summary>
    /// Reads every value that is well formed and names what is not. A byte-order mark is fine; a
    /// missing file is an empty store. Throws <see cref="RefusedStoreFileException"/> for anything but
    /// a regular file (or a link to one) of at most <see cref="MaxBytes"/>, and IOException or
    /// UnauthorizedAccessException when the file cannot be read at all, which says nothing about its content.
    /// </summary>
    public static FileContents Read(string path, Func<string, bool>? onlyGrows = null)
    {
        var contents = new FileContents();
        if (Refusal(path) is { } refused) throw new RefusedStoreFileException(refused);
        byte[] bytes;
        try
        {
            bytes = ReadBounded(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            contents.Exists = false;
            return contents;
        }
        Parse(bytes, contents, onlyGrows);
        return contents;
    }

    /// <summary>
    /// Why the file at this path must not be read as a store, or null when it is a regular file (or a
    /// link to one) of a sensible size, or absent. A FIFO would stop the game at its first read, a
    /// device like /dev/zero never ends.
    /// </summary>
    public static string? Refusal(string path)
    {
        FileKind kind = FileKinds.Of(path, out long length);
        string name = TextLimit.Cut(path);
        return kind switch
        {
            FileKind.Missing or FileKind.Regular when length <= MaxBytes => null,
            FileKind.Regular => $"{name} is {length / (1 << 20)} MB, far more than saved progress can be, so the game does not read it; move it away.",
            FileKind.Directory => $"{name} is a folder, but the game keeps its progress in a file of that name; move the folder away.",
            _ => $"{name} is {FileKinds.Describe(kind)}, not a regular file, so the game does not read it; move it away.",
        };
    }

    /// <summary>At most <see cref="MaxBytes"/> of the file: a file that grows while it is read is refused rather than followed.</summary>
    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var buffer = new MemoryStream();
        byte[] chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBytes)
                throw new RefusedStoreFileException($"{TextLimit.Cut(path)} is more than {MaxBytes >> 20} MB, far more than saved progress can be, so the game does not read it; move it away.");
        }
        return buffer.ToArray();
    }

    public static void Parse(byte[] bytes, FileContents contents, Func<string, bool>? onlyGrows = null)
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
            var seen = new HashSet<string>(StringComparer.Ordinal);
            ReadSection(root, "ints", contents, seen, onlyGrows, static (JsonElement v, out StoredValue value) =>
            {
                value = default;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) return false;
                value = StoredValue.Of(n);
                return true;
            }, "a 32-bit integer");
            ReadSection(root, "strings", contents, seen, onlyGrows, static (JsonElement v, out StoredValue value) =>
            {
                bool ok = v.ValueKind == JsonValueKind.String;
                value = ok ? StoredValue.Of(v.GetString()!) : default;
                return ok;
            }, "a string");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or DecoderFallbackException or ArgumentException)
        {
            contents.Values.Clear();
            contents.DuplicatedKeys.Clear();
            contents.Problems.Add(TextLimit.Cut(e.Message, 200));
        }
    }

    private delegate bool ValueReader(JsonElement element, out StoredValue value);

    private static void ReadSection(JsonElement root, string section, FileContents contents, HashSet<string> seen,
        Func<string, bool>? onlyGrows, ValueReader read, string wanted)
    {
        if (!root.TryGetProperty(section, out JsonElement values)) return;
        if (values.ValueKind != JsonValueKind.Object)
        {
            contents.LostSections.Add(section);
            contents.Problems.Add($"\"{section}\" is not an object, so none of its values could be read");
            return;
        }
        foreach (JsonProperty p in values.EnumerateObject())
        {
            if (!read(p.Value, out StoredValue value))
            {
                contents.DroppedKeys.Add(p.Name);
                contents.Problems.Add($"\"{TextLimit.Cut(p.Name)}\" is not {wanted}");
                continue;
            }
            if (!seen.Add(p.Name))
            {
                // Only a hand edit or another program writes a key twice; which copy is right is
                // unknown, so progress keeps its higher value and anything else the later one.
                bool grows = onlyGrows?.Invoke(p.Name) ?? false;
                StoredValue kept = contents.Values.TryGetValue(p.Name, out StoredValue earlier) ? StoredValue.Meet(earlier, value, grows) : value;
                contents.Values[p.Name] = kept;
                if (!contents.DuplicatedKeys.Contains(p.Name))
                {
                    contents.DuplicatedKeys.Add(p.Name);
                    contents.Problems.Add($"\"{TextLimit.Cut(p.Name)}\" is in the file more than once; {(grows ? "the highest" : "the last")} value is kept");
                }
                continue;
            }
            contents.Values[p.Name] = value;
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
    public static void WriteAtomically(string path, byte[] bytes) => Replace(path, bytes, keepOldAs: null);

    /// <summary>
    /// Replaces a damaged store with its repair and keeps the damaged file under a new name. The
    /// repair is on disk before the damaged file leaves its name, so a kill at any moment leaves a
    /// store: the damaged one (read again at the next start) or the repaired one. Returns where the
    /// damaged file is kept.
    /// </summary>
    public static string Repair(string path, byte[] repaired)
    {
        string aside = NewDamagedName(path);
        Replace(path, repaired, aside);
        return aside;
    }

    private static void Replace(string path, byte[] bytes, string? keepOldAs)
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
            if (keepOldAs is not null) KeepCopy(path, keepOldAs);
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
    /// A second name for the file as it is: a hard link where the file system has them (nothing is
    /// copied and the rename that follows leaves the old content under this name), else a flushed copy.
    /// </summary>
    private static void KeepCopy(string path, string copy)
    {
        if (!OperatingSystem.IsWindows() && Posix.link(path, copy) == 0) return;
        File.Copy(path, copy, overwrite: false);
        using var stream = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Takes the store's advisory lock, waiting a few seconds for another program that holds it. Any
    /// other trouble (a read-only or full disk) throws at once: waiting would not mend it. Returns
    /// null when the lock stayed held. The lock file itself stays: removing it would let two games
    /// lock two different files.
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
            catch (IOException e) when (SaveTrouble.IsHeldLock(e))
            {
                if (DateTime.UtcNow >= giveUp) return null;
                Thread.Sleep(15);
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

    /// <summary>A new name for a damaged file beside the store, never that of another file.</summary>
    private static string NewDamagedName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}{DamagedInfix}{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}{DamagedInfix}{stamp}-{n}";
        return aside;
    }

    /// <summary>The damaged copy set aside last, or null when there is none.</summary>
    public static string? NewestDamagedCopy(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return null;
        string prefix = Path.GetFileName(path) + DamagedInfix;
        string? newest = null;
        (string Stamp, int N) newestKey = ("", 0);
        foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            // "<stamp>" or "<stamp>-<n>", the stamp being yyyyMMdd-HHmmss.
            string rest = Path.GetFileName(file)[prefix.Length..];
            if (rest.Length < 15) continue;
            string stamp = rest[..15];
            int n = rest.Length > 16 && int.TryParse(rest.AsSpan(16), NumberStyles.None, CultureInfo.InvariantCulture, out int k) ? k : 1;
            var key = (stamp, n);
            if (newest is null || string.CompareOrdinal(key.stamp, newestKey.Stamp) > 0 || (key.stamp == newestKey.Stamp && key.n > newestKey.N))
            {
                newest = file;
                newestKey = key;
            }
        }
        return newest;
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

        [DllImport("libc", SetLastError = true)]
        public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string added);
    }
}
