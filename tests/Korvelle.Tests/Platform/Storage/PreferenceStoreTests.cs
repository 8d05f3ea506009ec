using System.Text.Json;
using Korvelle.Platform.Storage;

namespace Korvelle.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "korvelle-prefs-" + Guid.NewGuid().ToString("N"));
    string PrefsFile => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_round_trip_through_the_file_in_the_ints_and_strings_format()
    {
        var log = Log.Memory();
        var store = new PreferenceStore(PrefsFile, log);
        Assert.Equal(1, store.GetInt("CurrentLevel", 1));
        Assert.Equal("", store.GetString("MusicStatus", ""));
        Assert.False(store.dirty);

        store.SetInt("LevelNo", 3);
        store.SetInt("Negative", int.MinValue);
        store.SetString("MusicStatus", "enabled");
        store.SetString("Quote", "say \"hi\" ünïcode");
        Assert.False(File.Exists(PrefsFile));
        store.Flush();

        using (var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile)))
        {
            Assert.Equal(3, doc.RootElement.GetProperty("ints").GetProperty("LevelNo").GetInt32());
            Assert.Equal("enabled", doc.RootElement.GetProperty("strings").GetProperty("MusicStatus").GetString());
        }

        var again = new PreferenceStore(PrefsFile, log);
        Assert.Equal(3, again.GetInt("LevelNo", 0));
        Assert.Equal(int.MinValue, again.GetInt("Negative", 0));
        Assert.Equal("say \"hi\" ünïcode", again.GetString("Quote", ""));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal(0, log.errorCount);
    }

    [Fact]
    public void Writing_an_unchanged_value_does_not_mark_the_store_dirty()
    {
        var store = new PreferenceStore(PrefsFile, Log.Memory());
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 1);
        Assert.False(store.dirty);
        store.SetString("a", "now a string");
        Assert.True(store.dirty);
        Assert.Equal(0, store.GetInt("a", 0));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"LevelNo\": \"three\"}, \"strings\": {}}")]
    [InlineData("{\"ints\": {\"LevelNo\": 3.5}}")]
    [InlineData("{\"ints\": {\"LevelNo\": 99999999999}}")]
    [InlineData("{\"strings\": {\"MusicStatus\": 1}}")]
    [InlineData("{\"ints\": []}")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_logged_once_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(PrefsFile, content);
        var log = Log.Memory();
        var store = new PreferenceStore(PrefsFile, log);

        Assert.Equal(5, store.GetInt("LevelNo", 5));
        Assert.Equal("dflt", store.GetString("MusicStatus", "dflt"));
        Assert.Equal(1, log.errorCount);
        Assert.False(File.Exists(PrefsFile));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));

        store.SetInt("LevelNo", 2);
        store.Flush();
        Assert.Equal(2, new PreferenceStore(PrefsFile, log).GetInt("LevelNo", 0));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_intact_and_no_temp_file()
    {
        AtomicFile.WriteAllText(PrefsFile, "old contents");
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(PrefsFile, stream =>
        {
            stream.Write("new con"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("disk full", e.Message);
        Assert.Equal("old contents", File.ReadAllText(PrefsFile));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_store_whose_folder_cannot_be_written_keeps_its_values_and_logs_once()
    {
        // A file where the folder should be makes every write fail, even for root.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "");
        var log = Log.Memory();
        var store = new PreferenceStore(Path.Combine(blocked, "prefs.json"), log);
        store.SetInt("CurrentScore", 120);
        store.Flush();
        store.SaveIfDirty();
        Assert.Equal(120, store.GetInt("CurrentScore", 0));
        Assert.True(store.dirty);
        Assert.Equal(1, log.errorCount);
    }
}
