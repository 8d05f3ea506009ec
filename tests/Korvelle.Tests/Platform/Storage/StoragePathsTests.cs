/*
 * Checks where DataFolders puts the data and cache folders, which folders it refuses, and the
 * limits of the Json helper. Resolve works out the paths from a given folder or from environment
 * variables, and can already fail if no usable home is found. Prepare then works on the disk and
 * may still move the cache elsewhere, so folders.cache is final only after it. The environment is
 * passed in as a lookup function, which leaves the variables of the test process alone.
 */
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Storage;

public class StoragePathsTests
{
    [Fact]
    public void A_data_dir_holds_everything_and_puts_the_cache_inside()
    {
        using var temp = new TemporaryFolder("folders");
        var dir = temp["data"];
        var folders = DataFolders.Resolve(dir);
        folders.Prepare();
        Assert.Equal(Path.Combine(dir, "cache"), folders.cache);
        Assert.Equal(Path.Combine(dir, "prefs.json"), folders.preferencesFile);
        Assert.True(Directory.Exists(folders.cache));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_a_clear_storage_error()
    {
        using var temp = new TemporaryFolder("folders");
        // The parent of the requested folder is a plain file, so creating the folder fails
        // whatever rights the user has.
        var file = temp["a-file"];
        File.WriteAllText(file, "");
        var e = Assert.Throws<StorageException>(() => DataFolders.Resolve(Path.Combine(file, "data")).Prepare());
        Assert.Contains("cannot use the data folder", e.Message);
    }

    /// <summary>
    /// Null and empty count alike as not set. In the last case the relative XDG_DATA_HOME does not
    /// help: it is passed over, and the error is about HOME.
    /// </summary>
    [Theory]
    [InlineData(null, null, "HOME is not set")]
    [InlineData("", "", "HOME is not set")]
    [InlineData("/nonexistent/korvelle-home", null, "'/nonexistent/korvelle-home' is not an existing folder")]
    [InlineData("relative/home", "relative/xdg", "'relative/home' is not an existing folder")]
    public void Without_a_usable_home_the_default_data_folder_is_refused_naming_data_dir(string? home, string? xdg, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };

        var e = Assert.Throws<StorageException>(() => DataFolders.Resolve(null, name => environment.GetValueOrDefault(name)));

        Assert.Contains(reason, e.Message);
        Assert.Contains("--data-dir", e.Message);
    }

    /// <summary>
    /// An absolute XDG variable wins, a relative one is ignored, and HOME comes next. Without HOME
    /// and XDG_CACHE_HOME the cache goes inside the data folder, as in the third case:
    /// /srv/xdg/korvelle/cache. The fourth shows that a missing home does no harm when both
    /// variables are set.
    /// </summary>
    [Theory]
    [InlineData("/tmp", null, null, "/tmp/.local/share/korvelle", "/tmp/.cache/korvelle")]
    [InlineData("/tmp", "relative/xdg", "relative/cache", "/tmp/.local/share/korvelle", "/tmp/.cache/korvelle")]
    [InlineData(null, "/srv/xdg", null, "/srv/xdg/korvelle", "/srv/xdg/korvelle/cache")]
    [InlineData("/nonexistent/korvelle-home", "/srv/xdg", "/srv/cache", "/srv/xdg/korvelle", "/srv/cache/korvelle")]
    public void The_default_folders_follow_the_xdg_variables_then_home(string? home, string? xdg, string? xdgCache, string data, string cache)
    {
        if (OperatingSystem.IsWindows()) return;
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["XDG_CACHE_HOME"] = xdgCache };

        var folders = DataFolders.Resolve(null, name => environment.GetValueOrDefault(name));

        Assert.Equal(data, folders.persistent);
        Assert.Equal(cache, folders.cache);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("mine, open to all")]
    [InlineData("a link")]
    [InlineData("someone else's")]
    public void The_cache_in_the_users_cache_folder_is_owner_only_and_never_a_link_or_anyone_elses(string found)
    {
        if (OperatingSystem.IsWindows()) return;
        if (found == "someone else's" && DataFiles.currentUser != 0) return; // only root can give a folder away
        var dir = Path.Combine(Path.GetTempPath(), "korvelle-cache-" + Guid.NewGuid().ToString("N"));
        var usual = Path.Combine(dir, "cache", "korvelle");
        var elsewhere = Path.Combine(dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateDirectory(Path.GetDirectoryName(usual)!);
        // The mode asks for read, write and execute for owner, group and others, less what the
        // process umask takes away. Prepare has to narrow it to the owner alone.
        if (found == "mine, open to all") Directory.CreateDirectory(usual, (UnixFileMode)0b111_111_111);
        if (found == "a link") Directory.CreateSymbolicLink(usual, elsewhere);
        if (found == "someone else's")
        {
            Directory.CreateDirectory(usual);
            // The guard above lets only root get here, so giving the folder to uid 65534 makes its
            // owner differ from the current user.
            using var chown = System.Diagnostics.Process.Start("chown", $"65534 {usual}");
            // The owner must have changed before Prepare looks at the folder, so the test waits
            // for the command to end.
            chown.WaitForExit();
        }
        var folders = new DataFolders(Path.Combine(dir, "data"), usual, cacheInside: false);

        folders.Prepare();

        bool refused = found is "a link" or "someone else's";
        // A link or another user's folder is neither used nor repaired. The cache moves into the
        // data folder instead, and one note records it. The other two cases keep the usual place
        // and leave no note.
        Assert.Equal(refused ? Path.Combine(dir, "data", "cache") : usual, folders.cache);
        Assert.Equal(refused ? 1 : 0, folders.notes.Count);
        // Wherever the cache ended up, it has to be a real folder owned by the current user.
        Assert.Equal(PathKind.Folder, DataFiles.Inspect(folders.cache, out _, out var owner));
        Assert.Equal(DataFiles.currentUser, owner);
        if (!refused) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(usual));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Refers to itself, so that JSON of any depth fits the type and only the depth limit can
    /// refuse it.
    /// </summary>
    sealed class Deep { public Deep? next = null; }

    [Fact]
    public void Json_uses_field_names_and_refuses_documents_deeper_than_the_limit()
    {
        var text = Korvelle.Platform.Storage.Json.Serialize(new Rounds { rounds = new[] { new RoundLike { name = "cube2", levels = 3 } } });
        Assert.Equal("{\"rounds\":[{\"name\":\"cube2\",\"levels\":3}]}", text);
        Assert.Contains("\n", Korvelle.Platform.Storage.Json.Serialize(new RoundLike(), indented: true));

        // Builds 100 nested objects around a null. The text is well formed, so the exception comes
        // from its depth, and the limit must lie below 100.
        var deep = string.Concat(Enumerable.Repeat("{\"next\":", 100)) + "null" + new string('}', 100);
        Assert.Throws<System.Text.Json.JsonException>(() => Korvelle.Platform.Storage.Json.Deserialize<Deep>(deep));
    }

    /// <summary>
    /// These types have public fields and no properties, so the expected text above also shows that
    /// fields are written, under their own names and in the order they are declared.
    /// </summary>
    sealed class Rounds { public RoundLike[] rounds = Array.Empty<RoundLike>(); }
    sealed class RoundLike { public string name = ""; public int levels; }
}
