/*
 * Exercises PreferenceStore and the atomic file writing on a prefs.json in a temporary folder.
 * Most tests follow one path: put some content in the file, construct a store, which reads it at
 * once, and then check the values, the log lines and the copy set aside under a ".corrupt" name.
 * Constructing a second store on the same path is how the tests prove that something reached the
 * disk, since the first could answer from memory. The tests of failing writes check that old
 * contents or unsaved values survive.
 */
using System.Text.Json;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TemporaryFolder _folder = new("prefs");
    string _dir => _folder.path;
    string PrefsFile => _folder["prefs.json"];

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_round_trip_through_the_file_in_the_ints_and_strings_format()
    {
        var log = Log.Memory();
        var store = new PreferenceStore(PrefsFile, log);
        Assert.Equal(1, store.GetInt("CurrentLevel", 1));
        Assert.Equal("", store.GetString("MusicStatus", ""));
        // Asking for missing keys hands back the caller's default without storing it, so there is
        // still nothing to save.
        Assert.False(store.dirty);

        store.SetInt("LevelNo", 3);
        store.SetInt("Negative", int.MinValue);
        store.SetString("MusicStatus", "enabled");
        store.SetString("Quote", "say \"hi\" ünïcode");
        // Setting values changes memory only; the file first appears with Flush.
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
        // A key holds one kind of value at a time. Storing a string under "a" replaces the int 1,
        // so GetInt below falls back to its default 0.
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
    [InlineData("{\"ints\": {}, \"strings\": {\"cubePrefab\": \"cube\\ud800\"}}")]
    [InlineData("{\"ints\": {\"\\udc00\": 1}}")]
    [InlineData("{\"version\": 3}")]
    [InlineData("\"just a string\"")]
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
        // The copy must equal the damaged text exactly, so nothing is lost for whoever wants to
        // repair it by hand.
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));

        store.SetInt("LevelNo", 2);
        store.Flush();
        Assert.Equal(2, new PreferenceStore(PrefsFile, log).GetInt("LevelNo", 0));
    }

    /// <summary>
    /// Each content holds a readable LevelNo of 3 and MusicStatus of "disabled" beside one bad
    /// part, and the second argument is what the log line must say about that part. A key that is
    /// itself broken text is described only as "a key in ints". In the last case "strings" occurs
    /// twice: the 5 is reported and the object after it is still read.
    /// </summary>
    [Theory]
    [InlineData("""{"ints":{"LevelNo":3},"strings":{"cubePrefab":"cube\ud800","MusicStatus":"disabled"}}""", "strings.\"cubePrefab\"")]
    [InlineData("""{"ints":{"CurrentScore":1.5,"LevelNo":3},"strings":{"MusicStatus":"disabled"}}""", "ints.\"CurrentScore\"")]
    [InlineData("""{"ints":{"LevelNo":3,"CurrentScore":"12"},"strings":{"MusicStatus":"disabled"}}""", "ints.\"CurrentScore\"")]
    [InlineData("""{"ints":{"LevelNo":3},"strings":{"MusicStatus":"disabled","CurrentScore":null}}""", "strings.\"CurrentScore\"")]
    [InlineData("""{"ints":{"LevelNo":3},"strings":{"MusicStatus":"disabled"},"version":3}""", "\"version\"")]
    [InlineData("""{"ints":{"LevelNo":3,"\ud800x":1},"strings":{"MusicStatus":"disabled"}}""", "a key in ints")]
    [InlineData("""{"ints":{"LevelNo":3},"strings":{"MusicStatus":"disabled"},"extra":{"deep":[1,2]}}""", "\"extra\"")]
    [InlineData("""{"ints":{"LevelNo":3},"strings":5,"strings":{"MusicStatus":"disabled"}}""", "\"strings\" is not an object")]
    public void A_file_with_one_unreadable_entry_keeps_every_readable_one_and_sets_the_original_aside(string content, string named)
    {
        File.WriteAllText(PrefsFile, content);
        var log = Log.Memory();
        var store = new PreferenceStore(PrefsFile, log);

        Assert.Equal(3, store.GetInt("LevelNo", 0));
        Assert.Equal("disabled", store.GetString("MusicStatus", ""));
        // An unreadable entry is dropped entirely, so the key counts as absent and does not hold
        // some default.
        Assert.False(store.HasKey("CurrentScore"));
        Assert.False(store.HasKey("cubePrefab"));
        var line = Assert.Single(log.lines);
        Assert.Contains(named, line);
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));

        // The readable part is written back at once, so it survives even a run that changes nothing.
        var reread = Log.Memory();
        var again = new PreferenceStore(PrefsFile, reread);
        Assert.Equal(3, again.GetInt("LevelNo", 0));
        Assert.Equal("disabled", again.GetString("MusicStatus", ""));
        // An empty log shows that the file on disk no longer contains the bad part; otherwise this
        // second load would report it again.
        Assert.Empty(reread.lines);
    }

    [Fact]
    public void A_file_that_is_not_utf8_or_is_too_large_or_is_a_folder_is_set_aside()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, so these bytes do
        // not decode.
        var notUtf8 = "{\"strings\":{\"a\":\"x"u8.ToArray().Concat(new byte[] { 0xC3, 0x28 }).Concat("\"}}"u8.ToArray()).ToArray();
        var tooLarge = new byte[DataFiles.MaxReadBytes + 1];
        Array.Fill(tooLarge, (byte)' ');
        foreach (var bytes in new[] { notUtf8, tooLarge })
        {
            File.WriteAllBytes(PrefsFile, bytes);
            var log = Log.Memory();
            Assert.Equal("dflt", new PreferenceStore(PrefsFile, log).GetString("a", "dflt"));
            Assert.Equal(1, log.errorCount);
            Assert.False(File.Exists(PrefsFile));
        }
        // The numbers follow the order of the loop: the first damaged file takes ".corrupt", the
        // next ".corrupt.2", and the folder planted below ".corrupt.3".
        Assert.Equal(notUtf8, File.ReadAllBytes(PrefsFile + ".corrupt"));
        Assert.Equal(tooLarge.Length, new FileInfo(PrefsFile + ".corrupt.2").Length);

        // A folder under the file's name is moved aside whole, which frees the name for the save
        // further down.
        Directory.CreateDirectory(PrefsFile);
        var folderLog = Log.Memory();
        var store = new PreferenceStore(PrefsFile, folderLog);
        Assert.Equal(1, folderLog.errorCount);
        Assert.True(Directory.Exists(PrefsFile + ".corrupt.3"));
        store.SetInt("LevelNo", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(PrefsFile, folderLog).GetInt("LevelNo", 0));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_no_damage()
    {
        // EF BB BF is the UTF-8 byte order mark, which some editors put in front of the text.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. "{\"ints\":{\"LevelNo\":3},\"strings\":{}}"u8]);
        var log = Log.Memory();
        Assert.Equal(3, new PreferenceStore(PrefsFile, log).GetInt("LevelNo", 0));
        Assert.Empty(log.lines);
    }

    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first_not_over_it()
    {
        // The first and third are not JSON at all, while the second parses but has a bad entry.
        // Both kinds of damage share one numbering.
        string[] damaged = ["{first", """{"ints":{"LevelNo":1.5}}""", "{third"];
        foreach (var content in damaged)
        {
            File.WriteAllText(PrefsFile, content);
            _ = new PreferenceStore(PrefsFile, Log.Memory());
        }
        Assert.Equal(damaged[0], File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.Equal(damaged[1], File.ReadAllText(PrefsFile + ".corrupt.2"));
        Assert.Equal(damaged[2], File.ReadAllText(PrefsFile + ".corrupt.3"));
    }

    [Fact]
    public void Names_from_a_damaged_file_reach_the_log_on_one_line_and_shortened()
    {
        var longKey = new string('k', 500);
        // In this raw string \n stays a backslash and an n, which the JSON parser turns into a
        // real line break inside the key. Logged as it is, that key could start a line that looks
        // like a separate entry. The file has two bad entries, yet one log line must cover both.
        File.WriteAllText(PrefsFile, $$$"""{"ints":{"LevelNo":3,"a\nforged log line":"x","{{{longKey}}}":true}}""");
        var log = Log.Memory();
        _ = new PreferenceStore(PrefsFile, log);

        var line = Assert.Single(log.lines);
        Assert.DoesNotContain('\n', line);
        Assert.Contains("a\\nforged log line", line);
        Assert.DoesNotContain(longKey, line);
        // Shortening still has to leave the first 20 characters, enough to recognise the key.
        Assert.Contains(longKey[..20], line);
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_intact_and_no_temp_file()
    {
        AtomicFile.WriteAllText(PrefsFile, "old contents");
        // The callback writes seven bytes and then throws, so the failure comes after the new
        // contents were begun. The exception must reach the caller unchanged.
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(PrefsFile, stream =>
        {
            stream.Write("new con"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("disk full", e.Message);
        Assert.Equal("old contents", File.ReadAllText(PrefsFile));
        // The one file left is prefs.json itself, so the temp file is gone.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_temp_file_that_cannot_be_removed_after_a_failed_write_does_not_block_the_next_writes()
    {
        var writer = new AtomicFileWriter(PrefsFile);
        // A folder under the temp name: the write cannot create its temp file, nor delete what is there.
        string stuck = writer.tempPath;
        Directory.CreateDirectory(stuck);
        File.WriteAllText(Path.Combine(stuck, "inside"), "");
        Assert.ThrowsAny<IOException>(() => writer.Write("first"u8));

        // Nothing here clears the stuck folder away, so the same writer has to succeed in spite of
        // it, and again for the third text.
        writer.Write("second"u8);
        Assert.Equal("second", File.ReadAllText(PrefsFile));
        writer.Write("third"u8);
        Assert.Equal("third", File.ReadAllText(PrefsFile));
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
        // Neither call may throw although the folder cannot be written. The store stays dirty, so
        // the value remains marked as unsaved, and the two calls together log a single error.
        store.Flush();
        store.SaveIfDirty();
        Assert.Equal(120, store.GetInt("CurrentScore", 0));
        Assert.True(store.dirty);
        Assert.Equal(1, log.errorCount);
    }
}
