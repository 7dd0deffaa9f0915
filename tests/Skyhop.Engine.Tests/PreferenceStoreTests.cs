/*
 * Checks PreferenceStore, which keeps ints and strings under keys in a JSON file, through plain
 * use, damage, crashes, failing disks and several stores on one folder. Setters change values in
 * memory, Save asks for a write and returns, and Flush waits until that work has ended, so tests
 * flush before they look at the disk. A fresh open of the folder then shows what was written.
 * Troubles are reported through the Log and the store's own properties rather than thrown, which
 * is why many tests count log errors.
 */
using System.Runtime.InteropServices;
using System.Text;
using Skyhop.Engine.Core;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;

namespace Skyhop.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one begins with an
    /// empty folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhop-prefs-").FullName;
    private readonly List<PreferenceStore> _opened = new();

    private string StorePath => Path.Combine(_folder, PreferenceStore.FileName);

    /// <summary>
    /// The stores go first, so that none is still working in the folder when it is deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (PreferenceStore store in _opened) store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Opens a store in the test's folder unless another is given, and notes it for Dispose. No
    /// rule for growing keys is passed, so the later value wins in a merge.
    /// </summary>
    private PreferenceStore Open(Log log, string? folder = null)
    {
        PreferenceStore store = PreferenceStore.Open(folder ?? _folder, log);
        _opened.Add(store);
        return store;
    }

    /// <summary>Every file of the store's folder but its lock file, which always stays.</summary>
    private string[] StoreFiles() =>
        Directory.GetFiles(_folder).Where(f => f != PreferenceFileLock).Order().ToArray();

    /// <summary>
    /// Must match the name the store itself locks, because a test takes this file to pose as
    /// another game.
    /// </summary>
    private string PreferenceFileLock => StorePath + ".lock";

    [Fact]
    public void Missing_keys_read_as_zero_empty_or_the_given_default()
    {
        PreferenceStore store = PreferenceStore.InMemory(new Log());

        // HasKey is read last, so it also shows that reading a missing key with a default does not
        // create it.
        Assert.Equal((0, "", 7, "none", false), (store.GetInt("best"), store.GetString("name"), store.GetInt("best", 7), store.GetString("name", "none"), store.HasKey("best")));
    }

    [Fact]
    public void A_key_holds_one_type_at_a_time_and_keys_are_case_sensitive()
    {
        PreferenceStore store = PreferenceStore.InMemory(new Log());
        store.SetInt("level", 3);
        // Replaces the int: from here the key counts as missing for GetInt, which falls back to 0
        // or the given -1.
        store.SetString("level", "three");

        Assert.Equal((0, -1, "three"), (store.GetInt("level"), store.GetInt("level", -1), store.GetString("level")));
        store.SetInt("level", 4);
        Assert.Equal((4, "", "x"), (store.GetInt("level"), store.GetString("level"), store.GetString("level", "x")));
        Assert.True(store.HasKey("level"));
        Assert.False(store.HasKey("Level"));
    }

    [Fact]
    public void Values_survive_a_save_and_a_fresh_open_of_the_same_folder()
    {
        var log = new Log();
        PreferenceStore store = Open(log);
        store.SetInt("best", int.MaxValue);
        store.SetInt("worst", int.MinValue);
        store.SetInt("zero", 0);
        // Quotes, a line break and characters outside ASCII all need to come back unchanged
        // through the JSON.
        store.SetString("name", "Zoë \"the\" ✈ \n jumper");
        store.SetString("empty", "");
        store.SetString("was int", "now text");
        store.SetInt("Best", 5);
        store.Save();
        Assert.True(store.Flush());

        PreferenceStore reopened = Open(log);

        Assert.Equal((int.MaxValue, int.MinValue, 5), (reopened.GetInt("best"), reopened.GetInt("worst"), reopened.GetInt("Best")));
        // Zero and the empty string read the same as a missing key, so HasKey is what proves they
        // were written.
        Assert.True(reopened.HasKey("zero"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("Zoë \"the\" ✈ \n jumper", reopened.GetString("name"));
        Assert.Equal("now text", reopened.GetString("was int"));
        Assert.Equal(1, store.SaveCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_the_file_after_a_save()
    {
        var log = new Log();
        PreferenceStore store = Open(log);
        store.SetInt("best", 9);
        store.SetString("name", "a");
        store.Save();

        // The keys are already handed over for saving, and a save merges with what the file holds,
        // so the deletion has to be carried to the file as well or the old keys would come back.
        store.DeleteAll();
        Assert.False(store.HasKey("best") || store.HasKey("name"));
        store.SetInt("after", 1);
        store.Save();
        store.Flush();

        PreferenceStore reopened = Open(log);
        Assert.False(reopened.HasKey("best") || reopened.HasKey("name"));
        Assert.Equal(1, reopened.GetInt("after"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_save_waits_off_the_main_thread_for_another_game_saving_and_the_newest_value_wins()
    {
        var log = new Log();
        PreferenceStore store = Open(log);
        // Another copy of the game is in the middle of a save.
        var otherGame = new FileStream(PreferenceFileLock, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // The lock is held during the whole loop, so none of these 200 saves can reach the disk
        // yet.
        for (int n = 1; n <= 200; n++)
        {
            store.SetInt("n", n);
            store.Save(); // returns at once: nothing waits for the disk in a frame
        }
        Assert.False(File.Exists(StorePath));

        otherGame.Dispose();
        Assert.True(store.Flush());

        // The values in between need not be written; what counts is that the last one, 200, is
        // there.
        Assert.Equal(200, Open(log).GetInt("n"));
        Assert.InRange(store.SaveCount, 1, 2); // the saves that waited went to the disk together
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Two_games_on_one_folder_keep_each_others_keys_and_see_each_others_saves()
    {
        var log = new Log();
        PreferenceStore first = Open(log);
        PreferenceStore second = Open(log);
        // Both stores were opened on an empty folder, so neither has the other's keys in memory
        // when it saves.
        first.SetInt("bestScore", 1130);
        first.SetInt("level02", 1);
        second.SetInt("my_score", 100);
        second.SetString("Vote", "Zubo");

        first.Save();
        first.Flush();
        // Has to read the file again and add its own keys to it; writing out just its memory would
        // lose bestScore and level02.
        second.Save();
        second.Flush();

        PreferenceStore later = Open(log);
        Assert.Equal((1130, 1, 100, "Zubo"), (later.GetInt("bestScore"), later.GetInt("level02"), later.GetInt("my_score"), later.GetString("Vote")));
        // The second game saved last, on top of the first's save, and now reads the first game's keys too.
        Assert.Equal(1130, second.GetInt("bestScore"));

        // Without saving, the first game notices the second's save: its watcher hands over what it read.
        var reports = new MainThreadQueue(log);
        // What the watcher reads is posted to this queue and taken over when the test calls
        // RunPending, so values do not change in the middle of other main-thread work.
        first.HandOffTo(reports);
        // Loops because a report may arrive that does not yet carry the second game's save; the
        // test fails if ten seconds pass without any report.
        while (first.GetString("Vote") != "Zubo")
        {
            Assert.True(reports.WaitUntil(() => reports.Pending > 0, TimeSpan.FromSeconds(10)), "the first game never noticed the second's save");
            reports.RunPending();
        }
        Assert.Equal(("Zubo", 100), (first.GetString("Vote"), first.GetInt("my_score")));

        // A key both games write is what the later save left.
        first.SetInt("bestScore", 2000);
        second.SetInt("bestScore", 1500);
        first.Save();
        first.Flush();
        second.Save();
        second.Flush();
        // Without a rule for growing keys the later save wins even with the lower number, 1500
        // over 2000.
        Assert.Equal(1500, Open(log).GetInt("bestScore"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_game_starting_while_another_saves_finds_the_store_whole_and_never_sets_it_aside()
    {
        var log = new Log();
        PreferenceStore writer = Open(log);
        writer.SetInt("bestScore", 1130);
        writer.Save();
        writer.Flush();
        using var stop = new CancellationTokenSource();
        // Saves about once a millisecond, so that the 60 opens below fall at many different
        // moments of a save.
        var saving = new Thread(() =>
        {
            for (int n = 0; !stop.IsCancellationRequested; n++)
            {
                writer.SetInt("my_score", n);
                writer.Save();
                Thread.Sleep(1);
            }
        });
        saving.Start();
        // A log of its own, so that a reader's error cannot be confused with one of the writer's.
        var readerLog = new Log();
        try
        {
            for (int i = 0; i < 60; i++)
            {
                using PreferenceStore reader = PreferenceStore.Open(_folder, readerLog);
                // This value was on disk before the thread began, so a reader that misses it has
                // seen a half-written or absent store.
                Assert.Equal(1130, reader.GetInt("bestScore"));
                Assert.Null(reader.KeptAsideAs);
            }
        }
        finally
        {
            // In a finally block, since after a failed assertion the thread would otherwise go on
            // saving and keep the test process alive.
            stop.Cancel();
            saving.Join();
        }
        writer.Flush();
        Assert.Empty(readerLog.Errors);
        Assert.Empty(log.Errors);
        // No temporary file and no damaged copy is left behind.
        Assert.Equal([StorePath], StoreFiles());
    }

    [Fact]
    public void A_file_that_cannot_be_read_for_now_is_left_alone_and_a_save_changes_only_its_own_keys()
    {
        var log = new Log();
        File.WriteAllText(StorePath, "{\"ints\": {\"bestScore\": 1130, \"level02\": 1}}");
        PreferenceStore store;
        // Something holds the file open for itself (another program, an older copy of the game).
        using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            store = Open(log);

        string error = Assert.Single(log.Errors);
        Assert.Contains("could not be read", error);
        Assert.Contains("left as it is", error);
        Assert.Null(store.KeptAsideAs);
        Assert.Equal([StorePath], StoreFiles());

        // The store could not read bestScore and level02 at the start, so its memory lacks them;
        // the save must merge with the file, readable again by now, and not replace it.
        store.SetInt("my_score", 40);
        store.Save();
        store.Flush();
        PreferenceStore reopened = Open(log);
        Assert.Equal((1130, 1, 40), (reopened.GetInt("bestScore"), reopened.GetInt("level02"), reopened.GetInt("my_score")));
        Assert.Single(log.Errors);
    }

    // Each row: the file's content, the values that still read ("key=value;..." with strings quoted),
    // and the keys that were dropped. A row with no kept values gives an empty store.
    [Theory]
    [InlineData("this is not json {", "", "")]
    [InlineData("", "", "")]
    [InlineData("[1, 2, 3]", "", "")]
    [InlineData("\"just a string\"", "", "")]
    [InlineData("{\"ints\": {\"best\": 12}", "", "")]
    [InlineData("{\"ints\": 5, \"strings\": {\"Vote\": \"Zubo\"}}", "Vote='Zubo'", "")]
    [InlineData("{\"strings\": [\"a\"], \"ints\": {\"best\": 3}}", "best=3", "")]
    [InlineData("{\"ints\": {\"bestScore\": 500, \"x\": true}}", "bestScore=500", "x")]
    [InlineData("{\"ints\": {\"best\": 1.5, \"level02\": 1}}", "level02=1", "best")]
    [InlineData("{\"ints\": {\"best\": 4294967296}}", "", "best")]
    [InlineData("{\"ints\": {\"best\": \"12\"}}", "", "best")]
    [InlineData("{\"ints\": {\"best\": 12}, \"strings\": {\"name\": 3, \"Vote\": \"NA\"}}", "best=12;Vote='NA'", "name")]
    [InlineData("{\"ints\": {\"a\": null, \"b\": {}, \"c\": 7}}", "c=7", "a;b")]
    public void A_damaged_file_keeps_every_value_that_reads_names_the_dropped_keys_and_is_kept_aside(string content, string kept, string dropped)
    {
        // Kept as bytes so that the copy set aside can be compared exactly, even where the content
        // is not JSON.
        byte[] damaged = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(StorePath, damaged);
        var log = new Log();

        PreferenceStore store = Open(log);

        // Turns "best=12;Vote='NA'" into the pairs best, 12 and Vote, 'NA'; the quotes mark a
        // string, and an empty text gives no pairs.
        var expected = kept.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).ToArray();
        foreach (string[] pair in expected)
        {
            if (pair[1].StartsWith('\'')) Assert.Equal(pair[1].Trim('\''), store.GetString(pair[0]));
            else Assert.Equal(int.Parse(pair[1]), store.GetInt(pair[0]));
        }
        // Listed in the order of the file. A value that does not fit is dropped, not bent into
        // shape: 4294967296 is not wrapped into an int, 1.5 is not rounded and the text "12" is
        // not parsed.
        Assert.Equal(dropped.Split(';', StringSplitOptions.RemoveEmptyEntries), store.DroppedKeys);
        string error = Assert.Single(log.Errors);
        Assert.Contains(StorePath, error);
        foreach (string key in store.DroppedKeys) Assert.Contains($"\"{key}\"", error);
        Assert.NotNull(store.KeptAsideAs);
        Assert.Contains(store.KeptAsideAs, error);
        Assert.Equal(damaged, File.ReadAllBytes(store.KeptAsideAs));

        // What still read is on disk already, before any save.
        PreferenceStore reopened = Open(log);
        foreach (string[] pair in expected) Assert.True(reopened.HasKey(pair[0]), pair[0]);
        // Exactly two files, the repaired store and the copy, also in the rows where no value
        // could be kept.
        Assert.Equal(new[] { StorePath, store.KeptAsideAs }.Order(), StoreFiles());

        store.SetInt("best", 30);
        store.Save();
        store.Flush();
        // A later save writes the store and leaves the copy as it was.
        Assert.Equal(damaged, File.ReadAllBytes(store.KeptAsideAs));
        Assert.Equal(30, Open(log).GetInt("best"));
        // The repaired file reads cleanly, so the later opens add no error to the first.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_byte_order_mark_before_valid_json_is_read_as_it_is()
    {
        // The three leading bytes are the UTF-8 mark. They are not part of the JSON, yet must not
        // make the file count as damaged.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\": {\"bestScore\": 770}, \"strings\": {\"Vote\": \"Welmar\"}}")]);
        var log = new Log();

        PreferenceStore store = Open(log);

        Assert.Equal((770, "Welmar"), (store.GetInt("bestScore"), store.GetString("Vote")));
        Assert.Null(store.KeptAsideAs);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Invalid_text_encoding_counts_as_damage_and_a_second_damaged_file_gets_its_own_copy()
    {
        var log = new Log();
        // The bytes FF and FE cannot occur in UTF-8. The JSON around them is complete, so the
        // encoding alone makes this file damaged.
        byte[] first = [.. Encoding.UTF8.GetBytes("{\"strings\": {\"name\": \""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\"}}")];
        byte[] second = Encoding.UTF8.GetBytes("{{{");
        File.WriteAllBytes(StorePath, first);
        Open(log);
        // Overwrites the store that the first open has repaired with new damage.
        File.WriteAllBytes(StorePath, second);
        Open(log);

        Assert.Equal(2, log.ErrorCount);
        byte[][] kept = StoreFiles().Where(f => f != StorePath).Select(File.ReadAllBytes).ToArray();
        // The two copies are made moments apart, so they need different names; otherwise the
        // second would replace the first.
        Assert.Equal(2, kept.Length);
        Assert.Contains(kept, bytes => bytes.SequenceEqual(first));
        Assert.Contains(kept, bytes => bytes.SequenceEqual(second));
    }

    [Fact]
    public void A_huge_key_with_a_bad_value_gives_a_bounded_error_line()
    {
        string key = new('k', 1 << 20);
        // The text "x" is no int, so the key of 1,048,576 characters is dropped and has to be
        // named in the error, but shortened.
        File.WriteAllText(StorePath, $"{{\"ints\": {{\"{key}\": \"x\", \"bestScore\": 5}}}}");
        var log = new Log();

        PreferenceStore store = Open(log);

        Assert.Equal(5, store.GetInt("bestScore"));
        Assert.InRange(Assert.Single(log.Errors).Length, 1, 1000);
    }

    [Fact]
    public void Temp_files_of_killed_saves_are_removed_and_the_last_good_store_is_read()
    {
        var log = new Log();
        PreferenceStore store = Open(log);
        store.SetInt("best", 120);
        store.Save();
        store.Flush();
        // What crashes halfway through saves leave next to the store, from this version and the one before.
        File.WriteAllText(StorePath + ".saving", "{\"version\": 1, \"ints\": {\"best\": 1");
        File.WriteAllText(StorePath + ".4242-0123456789abcdef.saving", "{\"version\": 1, \"ints\": {");

        PreferenceStore reopened = Open(log);
        Assert.Equal(120, reopened.GetInt("best"));
        // Opening alone has cleared both leftovers, whichever of the two name patterns they
        // follow.
        Assert.Equal([StorePath], StoreFiles());
        reopened.SetInt("best", 150);
        reopened.Save();
        reopened.Flush();

        Assert.Equal(150, Open(log).GetInt("best"));
        Assert.Equal([StorePath], StoreFiles());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_store_that_cannot_be_written_logs_an_error_and_keeps_the_values_for_the_next_save()
    {
        string blocker = Path.Combine(_folder, "not a folder");
        // With a file in its path the folder cannot be created, so opening finds nothing and the
        // save fails.
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new Log();

        PreferenceStore store = Open(log, Path.Combine(blocker, "skyhop"));
        store.SetInt("best", 5);
        store.Save();
        store.Flush();

        // The single error comes from the save; opening a store in a folder that does not exist
        // yet is no error.
        string error = Assert.Single(log.Errors);
        Assert.Contains("Could not save preferences", error);
        // A failed save leaves the values in memory and does not count in SaveCount.
        Assert.Equal(5, store.GetInt("best"));
        Assert.Equal(0, store.SaveCount);
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("file/skyhop", "is a file, so the folder")]
    [InlineData("store is a folder", "is a folder, but the game keeps its progress in a file")]
    [InlineData("fine", null)]
    [InlineData("not made yet/skyhop", null)]
    public void A_folder_that_cannot_hold_the_store_is_named_before_the_game_starts(string folder, string? problem)
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "");
        // A folder under the store's own file name, so the place where the file belongs is taken.
        Directory.CreateDirectory(Path.Combine(_folder, "store is a folder", PreferenceStore.FileName));
        Directory.CreateDirectory(Path.Combine(_folder, "fine"));

        // Null means the folder can be used. That includes one that does not exist yet, as long as
        // no file stands in its path.
        string? found = PreferenceStore.CheckFolder(Path.Combine(_folder, folder));

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    /// <summary>
    /// The rule handed to the store: for these keys the higher number wins when two saves meet or a
    /// key is in the file twice. For other keys the later value wins.
    /// </summary>
    private static bool OnlyGrows(string key) => key is "bestScore" or "level02" or "level0StarCount";

    /// <summary>
    /// Opens with the OnlyGrows rule. The list is passed in because the method is static; the store
    /// still ends up among those that Dispose closes.
    /// </summary>
    private static PreferenceStore OpenTracked(List<PreferenceStore> opened, string folder, Log log)
    {
        PreferenceStore store = PreferenceStore.Open(folder, log, OnlyGrows);
        opened.Add(store);
        return store;
    }

    [Fact]
    public void Two_games_whose_saves_cross_keep_the_higher_progress_and_the_later_value_of_anything_else()
    {
        var log = new Log();
        File.WriteAllText(StorePath, "{\"ints\": {\"bestScore\": 100, \"level0StarCount\": 1}}");
        // Both games start from the same store and end their runs before either has seen the other's save.
        PreferenceStore high = OpenTracked(_opened, _folder, log);
        PreferenceStore low = OpenTracked(_opened, _folder, log);
        high.SetInt("bestScore", 5000);
        high.SetInt("level0StarCount", 3);
        high.SetInt("my_score", 5000);
        high.SetString("Vote", "Zubo");
        low.SetInt("bestScore", 3000);
        low.SetInt("level02", 1);
        low.SetInt("level0StarCount", 2);
        low.SetInt("my_score", 3000);
        low.SetString("Vote", "Welmar");

        high.Save();
        high.Flush();
        low.Save(); // lands last, with lower progress
        low.Flush();

        PreferenceStore later = Open(log);
        // The higher value is chosen key by key: 5000 over 3000 and 3 stars over 2 from the first
        // save, level02 from the second.
        Assert.Equal((5000, 1, 3), (later.GetInt("bestScore"), later.GetInt("level02"), later.GetInt("level0StarCount")));
        // Not covered by the rule, so the later save decides, although its score is lower.
        Assert.Equal((3000, "Welmar"), (later.GetInt("my_score"), later.GetString("Vote")));
        Assert.Equal(5000, low.GetInt("bestScore")); // the game that saved last now shows the higher best
        Assert.Empty(log.Errors);
    }

    // Each row: the file, the key, the value kept and whether the key only grows.
    [Theory]
    [InlineData("{\"ints\": {\"bestScore\": 5000, \"bestScore\": 7}}", "bestScore", "5000")]
    [InlineData("{\"ints\": {\"bestScore\": 7, \"level02\": 1, \"bestScore\": 5000, \"bestScore\": 12}}", "bestScore", "5000")]
    [InlineData("{\"ints\": {\"my_score\": 5000, \"my_score\": 7}}", "my_score", "7")]
    [InlineData("{\"strings\": {\"Vote\": \"Zubo\", \"Vote\": \"NA\"}}", "Vote", "'NA'")]
    [InlineData("{\"ints\": {\"Vote\": 3}, \"strings\": {\"Vote\": \"Zubo\"}}", "Vote", "'Zubo'")]
    public void A_key_written_twice_is_damage_that_keeps_the_higher_progress_or_the_last_value_and_names_the_key(string content, string key, string kept)
    {
        byte[] damaged = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(StorePath, damaged);
        var log = new Log();

        // Needs the rule: of 7, 5000 and 12 for bestScore it keeps 5000, while for my_score, 5000
        // then 7, the last one stays.
        PreferenceStore store = OpenTracked(_opened, _folder, log);

        if (kept.StartsWith('\'')) Assert.Equal(kept.Trim('\''), store.GetString(key));
        else Assert.Equal(int.Parse(kept), store.GetInt(key));
        // A key found under both ints and strings counts as duplicated too, since a key holds one
        // type; in that row the string is kept.
        Assert.Equal([key], store.DuplicatedKeys);
        string error = Assert.Single(log.Errors);
        Assert.Contains($"\"{key}\" is in the file more than once", error);
        Assert.Equal(damaged, File.ReadAllBytes(store.KeptAsideAs!));
        // The repaired store holds the key once, with the kept value, before any save.
        string repaired = File.ReadAllText(StorePath);
        // Searches the whole text, so a second entry in the other section would be found as well.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(repaired, $"\"{key}\""));
        // Opened without the rule, which makes no difference now that the key is there once.
        PreferenceStore reopened = Open(log);
        Assert.Equal(store.HasKey(key), reopened.HasKey(key));
        Assert.Equal((store.GetInt(key), store.GetString(key)), (reopened.GetInt(key), reopened.GetString(key)));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_start_that_finds_only_a_damaged_copy_takes_its_values_back_and_says_so()
    {
        // What a crash in the middle of an older repair left: the damaged file set aside, no store.
        string older = StorePath + ".damaged-20240101-101010";
        // Same time in the name as the older copy, so the number at the end is what marks it as
        // the newer one.
        string newest = StorePath + ".damaged-20240101-101010-2";
        File.WriteAllText(older, "{\"ints\": {\"bestScore\": 10}}");
        // The copy is damaged itself: x has no usable value and must not keep the other three from
        // being taken back.
        File.WriteAllText(newest, "{\"ints\": {\"bestScore\": 4200, \"level02\": 1, \"x\": true}, \"strings\": {\"Vote\": \"Zubo\"}}");
        byte[] copy = File.ReadAllBytes(newest);
        var log = new Log();

        PreferenceStore store = Open(log);

        Assert.Equal((4200, 1, "Zubo"), (store.GetInt("bestScore"), store.GetInt("level02"), store.GetString("Vote")));
        Assert.Equal(newest, store.RecoveredFrom);
        // bestScore, level02 and Vote; x is left out of the count.
        Assert.Equal(3, store.KeptValues);
        string error = Assert.Single(log.Errors);
        Assert.Contains(newest, error);
        Assert.Contains("taken back", error);
        // The copy is read and stays in place unchanged.
        Assert.Equal(copy, File.ReadAllBytes(newest));
        // The store is on disk again, so the next start reads it without a word.
        var quiet = new Log();
        PreferenceStore next = Open(quiet);
        Assert.Equal(4200, next.GetInt("bestScore"));
        // Set just for the start that took values from a copy; this one found a normal store.
        Assert.Null(next.RecoveredFrom);
        Assert.Empty(quiet.Errors);
    }

    // Each row: what stands at the store's name, and what the refusal says of it.
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "a device")]
    [InlineData("link to a fifo", "a FIFO")]
    [InlineData("5 MB file", "far more than saved progress can be")]
    public async Task Only_a_regular_file_of_a_few_megabytes_is_read_and_anything_else_is_refused_at_once(string what, string said)
    {
        string fifo = Path.Combine(_folder, "pipe");
        // The mode is octal 600, read and write for the owner; mkfifo returns 0 on success. The
        // pipe is made in every row, though the rows for the device and the big file do not use
        // it.
        Assert.Equal(0, MakeFifo(fifo, 0b110_000_000));
        switch (what)
        {
            case "fifo":
                File.Move(fifo, StorePath);
                break;
            case "link to /dev/zero":
                // The name is a link here, so the check has to judge what the link leads to and
                // not the link itself.
                File.CreateSymbolicLink(StorePath, "/dev/zero");
                break;
            case "link to a fifo":
                File.CreateSymbolicLink(StorePath, fifo);
                break;
            default:
                // Valid JSON with a pad of 5,242,880 characters, so its size is the one reason to
                // refuse it.
                File.WriteAllText(StorePath, "{\"ints\": {\"bestScore\": 5}, \"strings\": {\"pad\": \"" + new string('x', 5 << 20) + "\"}}");
                break;
        }
        var log = new Log();

        Assert.Contains(said, PreferenceStore.CheckFolder(_folder));
        // Before, a FIFO held the start for ever and /dev/zero was read until memory ran out.
        PreferenceStore store = await Task.Run(() => Open(log)).WaitAsync(TimeSpan.FromSeconds(60));

        // Reached if the open came back within the 60 seconds; it ran on another thread so that
        // the wait could be given up even if the open hung.
        Assert.True(store.WasLeftUnread && store.IsBlocked);
        Assert.Contains(said, Assert.Single(log.Errors));
        store.SetInt("bestScore", 9);
        store.Save();
        store.Flush();
        // Left as it was: a save never replaces what the game refused to read.
        Assert.Contains(said, PreferenceStore.CheckFolder(_folder));
        Assert.Equal(0, store.SaveCount);
    }

    /// <summary>
    /// Calls the C library directly to make a named pipe, so this works on Unix-like systems. The
    /// process's umask is taken off the mode, and the result is 0 or, on failure, -1.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    [MountFact]
    public void A_full_disk_is_told_once_at_once_and_the_next_save_point_tries_again()
    {
        using ScratchMount disk = ScratchMount.Tmpfs(256);
        var log = new Log();
        PreferenceStore store = OpenTracked(_opened, disk.Path, log);
        store.SetInt("bestScore", 100);
        store.Save();
        store.Flush();
        var told = new List<string>();
        int savedAgain = 0;
        store.SaveFailed += told.Add;
        store.SavedAgain += () => savedAgain++;
        // Returns the path of the file that uses up the space, which is deleted later to make room
        // again.
        string filler = disk.Fill();

        store.SetInt("bestScore", 5000);
        store.SetString("pad", new string('p', 8192)); // more than the last free block
        store.Save();
        store.Flush();
        // A second failing save while the trouble lasts: it raises the failure count to 2 but must
        // not raise SaveFailed again.
        store.SetInt("my_score", 5);
        store.Save();
        store.Flush();

        Assert.Equal(["the disk is full"], told);
        Assert.Equal((2, "the disk is full"), (store.SaveFailures, store.SaveTroubleCause));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(5000, store.GetInt("bestScore")); // the game plays on with what it has
        Assert.Equal(100, PreferenceStore.Open(disk.Path, new Log()).GetInt("bestScore")); // the old store is whole
        // A failed save has to remove its partial file, which would otherwise hold on to space on
        // the full disk.
        Assert.Empty(Directory.GetFiles(disk.Path, "*.saving"));

        File.Delete(filler);
        store.SetInt("my_score", 10);
        // Carries the values of the failed saves too, so bestScore 5000 and the pad reach the disk
        // along with my_score 10.
        store.Save();
        store.Flush();

        Assert.Equal(1, savedAgain);
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.SaveTroubleCause);
        PreferenceStore reopened = PreferenceStore.Open(disk.Path, new Log());
        Assert.Equal((5000, 10, 8192), (reopened.GetInt("bestScore"), reopened.GetInt("my_score"), reopened.GetString("pad").Length));
        // Both are closed here because the mount ends with this method, before the class's Dispose
        // runs. That one disposes of store a second time, so a repeated call has to be harmless.
        reopened.Dispose();
        store.Dispose();
    }

    [MountFact]
    public void A_read_only_folder_is_named_as_such_without_waiting_and_the_values_stay_for_the_next_save()
    {
        var log = new Log();
        File.WriteAllText(StorePath, "{\"ints\": {\"bestScore\": 100}}");
        PreferenceStore store = OpenTracked(_opened, _folder, log);
        var told = new List<string>();
        store.SaveFailed += told.Add;

        // The file was written and the store opened before this, so the folder turns read-only
        // under a running game and becomes writable again after the block.
        using (ScratchMount.ReadOnly(_folder))
        {
            store.SetInt("bestScore", 700);
            store.Save();
            store.Flush();
            store.SetInt("bestScore", 800);
            store.Save();
            store.Flush();

            Assert.Equal(["the folder is read-only"], told);
            Assert.Equal(2, store.SaveFailures);
            Assert.All(log.Errors, e => Assert.Contains("the folder is read-only", e));
            // The lock file cannot be opened for writing here either, and that must not be
            // mistaken for a lock held by somebody else.
            Assert.DoesNotContain(log.Errors, e => e.Contains("another program", StringComparison.Ordinal));
        }

        store.Save(); // nothing changed since, but the failed values are still to be written
        store.Flush();
        Assert.Equal(800, Open(new Log()).GetInt("bestScore"));
        // Counts the one save that succeeded; the two failures are not in it.
        Assert.Equal(1, store.SaveCount);
    }

    // The store's own lock file, or the store file itself, held by another program.
    [Theory]
    [InlineData(".lock")]
    [InlineData("")]
    public void A_lock_held_by_another_program_is_told_as_such_and_the_save_goes_through_once_it_is_free(string heldFile)
    {
        var log = new Log();
        File.WriteAllText(StorePath, "{\"ints\": {\"bestScore\": 100}}");
        PreferenceStore store = OpenTracked(_opened, _folder, log);
        var told = new List<string>();
        store.SaveFailed += told.Add;

        // The empty row holds the store file itself, the other one the lock file beside it; both
        // have to lead to the same message.
        using (new FileStream(StorePath + heldFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            store.SetInt("bestScore", 900);
            store.Save();
            // True although the save failed: Flush tells that the work has ended, not that the
            // values are on disk.
            Assert.True(store.Flush());
        }

        Assert.Equal(["another program holds the lock"], told);
        Assert.Equal(1, store.SaveFailures);
        Assert.Equal(100, Open(new Log()).GetInt("bestScore"));
        // Changes another key, so that 900 can reach the disk only if the store still remembers
        // the value whose save failed.
        store.SetInt("my_score", 3);
        store.Save();
        store.Flush();
        PreferenceStore reopened = Open(log);
        Assert.Equal((900, 3), (reopened.GetInt("bestScore"), reopened.GetInt("my_score")));
    }
}
