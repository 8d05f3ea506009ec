using Korvelle.Platform.Storage;

namespace Korvelle.Tests.Storage;

public class StoragePathsTests
{
    [Fact]
    public void A_data_dir_holds_everything_and_puts_the_cache_inside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvelle-folders-" + Guid.NewGuid().ToString("N"));
        var folders = DataFolders.Resolve(dir);
        folders.Prepare();
        Assert.Equal(Path.Combine(dir, "cache"), folders.cache);
        Assert.Equal(Path.Combine(dir, "prefs.json"), folders.preferencesFile);
        Assert.True(Directory.Exists(folders.cache));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_a_clear_storage_error()
    {
        var file = Path.GetTempFileName();
        var e = Assert.Throws<StorageException>(() => DataFolders.Resolve(Path.Combine(file, "data")).Prepare());
        Assert.Contains("cannot use the data folder", e.Message);
        File.Delete(file);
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
