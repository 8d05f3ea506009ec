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
        var file = temp["a-file"];
        File.WriteAllText(file, "");
        var e = Assert.Throws<StorageException>(() => DataFolders.Resolve(Path.Combine(file, "data")).Prepare());
        Assert.Contains("cannot use the data folder", e.Message);
    }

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

    [Theory]
    [InlineData("/tmp", null, "/tmp/.local/share/korvelle")]
    [InlineData("/tmp", "relative/xdg", "/tmp/.local/share/korvelle")]
    [InlineData(null, "/srv/xdg", "/srv/xdg/korvelle")]
    [InlineData("/nonexistent/korvelle-home", "/srv/xdg", "/srv/xdg/korvelle")]
    public void The_default_data_folder_follows_xdg_data_home_then_home(string? home, string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };

        var folders = DataFolders.Resolve(null, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, folders.persistent);
        Assert.Equal(Path.Combine(Path.GetTempPath(), "korvelle"), folders.cache);
    }

    sealed class Deep { public Deep? next = null; }

    [Fact]
    public void Json_uses_field_names_and_refuses_documents_deeper_than_the_limit()
    {
        var text = Korvelle.Platform.Storage.Json.Serialize(new Rounds { rounds = new[] { new RoundLike { name = "cube2", levels = 3 } } });
        Assert.Equal("{\"rounds\":[{\"name\":\"cube2\",\"levels\":3}]}", text);
        Assert.Contains("\n", Korvelle.Platform.Storage.Json.Serialize(new RoundLike(), indented: true));

        var deep = string.Concat(Enumerable.Repeat("{\"next\":", 100)) + "null" + new string('}', 100);
        Assert.Throws<System.Text.Json.JsonException>(() => Korvelle.Platform.Storage.Json.Deserialize<Deep>(deep));
    }

    sealed class Rounds { public RoundLike[] rounds = Array.Empty<RoundLike>(); }
    sealed class RoundLike { public string name = ""; public int levels; }
}
