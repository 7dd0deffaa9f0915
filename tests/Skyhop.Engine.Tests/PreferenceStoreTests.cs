using System.Text;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;

namespace Skyhop.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhop-prefs-").FullName;

    private string StorePath => Path.Combine(_folder, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Missing_keys_read_as_zero_empty_or_the_given_default()
    {
        PreferenceStore store = PreferenceStore.InMemory(new Log());

        Assert.Equal((0, "", 7, "none", false), (store.GetInt("best"), store.GetString("name"), store.GetInt("best", 7), store.GetString("name", "none"), store.HasKey("best")));
    }

    [Fact]
    public void A_key_holds_one_type_at_a_time_and_keys_are_case_sensitive()
    {
        PreferenceStore store = PreferenceStore.InMemory(new Log());
        store.SetInt("level", 3);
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
        PreferenceStore store = PreferenceStore.Open(_folder, log);
        store.SetInt("best", int.MaxValue);
        store.SetInt("worst", int.MinValue);
        store.SetInt("zero", 0);
        store.SetString("name", "Zoë \"the\" ✈ \n jumper");
        store.SetString("empty", "");
        store.SetString("was int", "now text");
        store.SetInt("Best", 5);
        store.Save();

        PreferenceStore reopened = PreferenceStore.Open(_folder, log);

        Assert.Equal((int.MaxValue, int.MinValue, 5), (reopened.GetInt("best"), reopened.GetInt("worst"), reopened.GetInt("Best")));
        Assert.True(reopened.HasKey("zero"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("Zoë \"the\" ✈ \n jumper", reopened.GetString("name"));
        Assert.Equal("now text", reopened.GetString("was int"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_the_file_after_a_save()
    {
        var log = new Log();
        PreferenceStore store = PreferenceStore.Open(_folder, log);
        store.SetInt("best", 9);
        store.SetString("name", "a");
        store.Save();

        store.DeleteAll();
        Assert.False(store.HasKey("best") || store.HasKey("name"));
        store.Save();

        PreferenceStore reopened = PreferenceStore.Open(_folder, log);
        Assert.False(reopened.HasKey("best") || reopened.HasKey("name"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("this is not json {")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("{\"strings\": [\"a\"]}")]
    [InlineData("{\"ints\": {\"best\": 1.5}}")]
    [InlineData("{\"ints\": {\"best\": 4294967296}}")]
    [InlineData("{\"ints\": {\"best\": \"12\"}}")]
    [InlineData("{\"ints\": {\"best\": 12}, \"strings\": {\"name\": 3}}")]
    [InlineData("{\"ints\": {\"best\": 12}")]
    public void A_damaged_file_gives_an_empty_store_one_clear_error_and_a_copy_kept_aside(string content)
    {
        byte[] damaged = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(StorePath, damaged);
        var log = new Log();

        PreferenceStore store = PreferenceStore.Open(_folder, log);

        Assert.False(store.HasKey("best"));
        string error = Assert.Single(log.Errors);
        Assert.Contains(StorePath, error);
        string keptAside = Assert.Single(Directory.GetFiles(_folder));
        Assert.NotEqual(StorePath, keptAside);
        Assert.Contains(keptAside, error);
        Assert.Equal(damaged, File.ReadAllBytes(keptAside));

        store.SetInt("best", 30);
        store.Save();
        Assert.Equal(damaged, File.ReadAllBytes(keptAside));
        Assert.Equal(30, PreferenceStore.Open(_folder, log).GetInt("best"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Invalid_text_encoding_counts_as_damage_and_a_second_damaged_file_gets_its_own_copy()
    {
        var log = new Log();
        byte[] first = [.. Encoding.UTF8.GetBytes("{\"strings\": {\"name\": \""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\"}}")];
        byte[] second = Encoding.UTF8.GetBytes("{{{");
        File.WriteAllBytes(StorePath, first);
        PreferenceStore.Open(_folder, log);
        File.WriteAllBytes(StorePath, second);
        PreferenceStore.Open(_folder, log);

        Assert.Equal(2, log.ErrorCount);
        byte[][] kept = Directory.GetFiles(_folder).Select(File.ReadAllBytes).ToArray();
        Assert.Equal(2, kept.Length);
        Assert.Contains(kept, bytes => bytes.SequenceEqual(first));
        Assert.Contains(kept, bytes => bytes.SequenceEqual(second));
    }

    [Fact]
    public void A_save_cut_short_leaves_the_last_good_store_readable()
    {
        var log = new Log();
        PreferenceStore store = PreferenceStore.Open(_folder, log);
        store.SetInt("best", 120);
        store.Save();
        // What a crash halfway through the next save leaves next to the store.
        File.WriteAllText(StorePath + ".saving", "{\"version\": 1, \"ints\": {\"best\": 1");

        PreferenceStore reopened = PreferenceStore.Open(_folder, log);
        Assert.Equal(120, reopened.GetInt("best"));
        reopened.SetInt("best", 150);
        reopened.Save();

        Assert.Equal(150, PreferenceStore.Open(_folder, log).GetInt("best"));
        Assert.Equal([StorePath], Directory.GetFiles(_folder));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_store_that_cannot_be_written_logs_an_error_instead_of_throwing(bool folderIsAFile)
    {
        string folder = _folder;
        if (folderIsAFile)
        {
            folder = Path.Combine(_folder, "not a folder");
            File.WriteAllText(folder, "a file where the folder should be");
        }
        else
        {
            Directory.CreateDirectory(StorePath); // a folder where the store file should be
        }
        var log = new Log();

        PreferenceStore store = PreferenceStore.Open(folder, log);
        store.SetInt("best", 5);
        store.Save();

        string error = Assert.Single(log.Errors);
        Assert.Contains("Could not save preferences", error);
        Assert.Equal(5, store.GetInt("best"));
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".saving")));
    }
}
