using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;
using Skyhop.Game.State;

namespace Skyhop.Bench;

/// <summary>
/// Attacks the saved progress the way real machines do: real games killed at random moments
/// (starting, repairing a damaged store, in the middle of a run, saving at the end), several games
/// racing on one folder, damaged files dropped in between. After every try the store must parse,
/// and no key may be lost and no progress lowered against what was on disk before the try (and
/// against every best score a game that ended normally reported).
/// </summary>
public static class StoreSoak
{
    public sealed record Result(int Tries, int Kills, int Unparsed, int LostOrLowered, List<string> Faults)
    {
        public string Text =>
            $"store soak: {Tries} tries, {Kills} kills, stores that did not parse (or were gone): {Unparsed}, keys lost or lowered: {LostOrLowered}" +
            string.Concat(Faults.Take(10).Select(f => "\n  " + f));

        public bool Met => Unparsed == 0 && LostOrLowered == 0;
    }

    private enum Mode { Repair, KilledRun, Race, Exit }

    private static readonly ulong[] Seeds = [3, 5, 7, 11, 13, 19, 29, 31];

    // What a hand edit, another program or an old version leaves: each keeps some values that read.
    private static readonly string[] Damage =
    [
        "{\"ints\": {\"bestScore\": %BEST%, \"level02\": 1, \"broken\": true}, \"strings\": {\"Vote\": \"Zubo\"}}",
        "{\"ints\": {\"bestScore\": %BEST%, \"bestScore\": 3, \"olvanebuttonison\": 1}}",
        "{\"ints\": {\"bestScore\": %BEST%, \"level03\": 1}, \"strings\": [\"lost\"]}",
        "{\"ints\": {\"bestScore\": %BEST%, \"level0StarCount\": \"3\", \"level02\": 1}}",
    ];

    public static Result Run(int tries, int seed, string program, TextWriter progress)
    {
        var random = new Random(seed);
        var faults = new List<string>();
        int kills = 0, unparsed = 0, lowered = 0, damagedWhilePlaying = 0;
        var killsIn = Enum.GetValues<Mode>().ToDictionary(m => m, _ => 0);
        var lifetime = Enum.GetValues<Mode>().ToDictionary(m => m, _ => 500.0);
        string[] folders = Enumerable.Range(0, 4).Select(_ => Directory.CreateTempSubdirectory("skyhop-soak-").FullName).ToArray();
        // The damage last put in each folder: a folder whose games were all killed before they read it still holds it.
        var injectedInto = new Dictionary<string, byte[]>();
        try
        {
            for (int t = 0; t < tries; t++)
            {
                Mode mode = (Mode)(t % 4);
                string data = folders[random.Next(folders.Length)];
                string store = Path.Combine(data, PreferenceStore.FileName);
                if (mode == Mode.Repair || random.Next(8) == 0)
                {
                    int best = Floor(data).TryGetValue("bestScore", out int b) ? b : 0;
                    byte[] damage = Encoding.UTF8.GetBytes(Damage[random.Next(Damage.Length)].Replace("%BEST%", best.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    File.WriteAllBytes(store, damage);
                    injectedInto[data] = damage;
                }
                Dictionary<string, int> floor = Floor(data);
                var reported = new List<int>();
                var games = new List<Process>();
                int count = mode == Mode.Race ? 2 + random.Next(2) : 1;
                for (int g = 0; g < count; g++)
                {
                    string frames = mode switch { Mode.Repair => "1", Mode.Exit => "400", _ => "4000" };
                    string scene = mode == Mode.Repair ? "0" : "1";
                    games.Add(Start(program, "--headless", "--scene", scene, "--bot", "--seed", Seeds[random.Next(Seeds.Length)].ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", frames, "--data-dir", data));
                }
                // Kill most at a random moment of the life such a game has when left alone (learnt as the
                // soak goes), so the kills fall in the start, the repair, the run and the exit save alike.
                var killers = games.Select(_ => mode == Mode.Race && random.Next(3) == 0 ? null : (double?)(random.NextDouble() * lifetime[mode] * 1.1)).ToList();
                var watch = Stopwatch.StartNew();
                var ended = new double?[games.Count];
                var killed = new bool[games.Count];
                // Now and then another program damages the store while the games play (under the lock, as a
                // careful program would, and keeping every value readable): their next save must repair it.
                double? damageAt = mode is Mode.KilledRun or Mode.Race && random.Next(3) == 0 ? random.NextDouble() * lifetime[mode] : null;
                while (games.Any(g => !g.HasExited))
                {
                    if (damageAt is { } when && watch.Elapsed.TotalMilliseconds >= when)
                    {
                        if (DamageInPlace(store) is { } damage)
                        {
                            injectedInto[data] = damage;
                            damagedWhilePlaying++;
                        }
                        damageAt = null;
                    }
                    for (int g = 0; g < games.Count; g++)
                    {
                        if (killers[g] is { } at && watch.Elapsed.TotalMilliseconds >= at && !games[g].HasExited)
                        {
                            try
                            {
                                games[g].Kill();
                                killed[g] = true;
                                kills++;
                                killsIn[mode]++;
                            }
                            catch (InvalidOperationException) { } // it had just ended
                            killers[g] = null;
                        }
                        if (games[g].HasExited && ended[g] is null) ended[g] = watch.Elapsed.TotalMilliseconds;
                    }
                    Thread.Sleep(1);
                }
                for (int g = 0; g < games.Count; g++)
                    if (!killed[g] && ended[g] is { } life) lifetime[mode] = 0.8 * lifetime[mode] + 0.2 * life;
                foreach (Process game in games)
                {
                    game.WaitForExit();
                    string last = game.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
                    if (game.ExitCode == 0 && last.StartsWith('{')
                        && JsonDocument.Parse(last).RootElement.TryGetProperty("bestScore", out JsonElement best))
                        reported.Add(best.GetInt32());
                    game.Dispose();
                }

                // A store the game left must parse; one it never touched (killed before it read it) is the damage put there.
                if (File.Exists(store))
                {
                    byte[] now = File.ReadAllBytes(store);
                    bool untouched = injectedInto.TryGetValue(data, out byte[]? injected) && now.AsSpan().SequenceEqual(injected);
                    if (!untouched && ParseProblem(now) is { } problem)
                    {
                        unparsed++;
                        faults.Add($"try {t} ({mode}): the store does not parse: {problem}");
                    }
                }
                else if (floor.Count > 0)
                {
                    unparsed++;
                    faults.Add($"try {t} ({mode}): no store left in the folder");
                }
                // What the next start finds (it repairs what needs repair) against what was there before.
                Dictionary<string, int> after = Floor(data);
                foreach ((string key, int value) in floor)
                {
                    if (!after.TryGetValue(key, out int kept)) { lowered++; faults.Add($"try {t} ({mode}): \"{key}\" was lost"); }
                    else if (ProgressKeys.OnlyGrows(key) && kept < value) { lowered++; faults.Add($"try {t} ({mode}): \"{key}\" fell from {value} to {kept}"); }
                }
                int stored = after.TryGetValue("bestScore", out int s) ? s : 0;
                foreach (int best in reported.Where(best => best > stored))
                {
                    lowered++;
                    faults.Add($"try {t} ({mode}): a game ended with best score {best}, the store keeps {stored}");
                }
                if ((t + 1) % 25 == 0) progress.WriteLine($"  {t + 1} tries, {kills} kills, {unparsed} unparsed, {lowered} lost or lowered");
            }
        }
        finally
        {
            foreach (string folder in folders)
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            }
        }
        progress.WriteLine("  kills by mode: " + string.Join(", ", killsIn.Select(p => $"{p.Key} {p.Value}")) + $"; stores damaged while games played: {damagedWhilePlaying}");
        return new Result(tries, kills, unparsed, lowered, faults);
    }

    /// <summary>Adds a value of the wrong type to the store where it stands; returns the bytes written, or null.</summary>
    private static byte[]? DamageInPlace(string store)
    {
        DateTime giveUp = DateTime.UtcNow.AddSeconds(5);
        while (true)
        {
            try
            {
                using var held = new FileStream(store + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                if (!File.Exists(store)) return null;
                string text = File.ReadAllText(store);
                int at = text.IndexOf("\"ints\": {", StringComparison.Ordinal);
                if (at < 0) return null;
                byte[] damaged = Encoding.UTF8.GetBytes(text.Insert(at + "\"ints\": {".Length, "\"broken\": true, "));
                File.WriteAllBytes(store, damaged);
                return damaged;
            }
            catch (IOException) when (DateTime.UtcNow < giveUp)
            {
                Thread.Sleep(5);
            }
        }
    }

    private static Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Every integer the store holds as the next start reads it (repaired or recovered if need be),
    /// read from a copy of the folder so that the folder itself is left for the games as it is.
    /// </summary>
    private static Dictionary<string, int> Floor(string folder)
    {
        string scratch = Directory.CreateTempSubdirectory("skyhop-soak-look-").FullName;
        try
        {
            foreach (string file in Directory.GetFiles(folder, PreferenceStore.FileName + "*"))
                if (!file.EndsWith(".lock", StringComparison.Ordinal) && !file.EndsWith(".saving", StringComparison.Ordinal))
                    File.Copy(file, Path.Combine(scratch, Path.GetFileName(file)));
            using PreferenceStore store = PreferenceStore.Open(scratch, new Log(), ProgressKeys.OnlyGrows);
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            string path = Path.Combine(scratch, PreferenceStore.FileName);
            if (!File.Exists(path)) return values;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.TryGetProperty("ints", out JsonElement ints) && ints.ValueKind == JsonValueKind.Object)
                foreach (JsonProperty p in ints.EnumerateObject())
                    if (p.Value.TryGetInt32(out int n)) values[p.Name] = n;
            return values;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Why the bytes are not a store as the game writes it (whole JSON, both sections objects, no key twice), or null.</summary>
    private static string? ParseProblem(byte[] bytes)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            foreach (string section in new[] { "ints", "strings" })
            {
                if (!doc.RootElement.TryGetProperty(section, out JsonElement values)) return $"no \"{section}\"";
                if (values.ValueKind != JsonValueKind.Object) return $"\"{section}\" is not an object";
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonProperty p in values.EnumerateObject())
                    if (!seen.Add(p.Name)) return $"\"{p.Name}\" twice";
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }
}
