/*
 * Checks that Resources answers an unusable path with null and one logged error, for text,
 * pictures and clips alike. Each case runs against its own temporary folder holding one valid
 * file, which is removed by Dispose.
 */
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Scene;

public sealed class ResourcePathTests : IDisposable
{
    readonly TemporaryFolder _folder = new("content");
    string _root => _folder.path;

    public ResourcePathTests() => File.WriteAllText(_folder["gameConfig.json"], "{}");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("gameConfig\0")]
    [InlineData("game\0Config")]
    [InlineData("\0")]
    [InlineData("../gameConfig")]
    [InlineData("/etc/passwd")]
    public void A_path_with_a_nul_or_leaving_the_content_folder_is_a_missing_resource_not_an_exception(string path)
    {
        var log = Log.Memory();
        var resources = new Resources(_root, log);

        Assert.Null(resources.LoadText(path));
        Assert.Null(resources.LoadPicture(path));
        Assert.Null(resources.LoadClip(path));
        Assert.Equal(3, log.errorCount);
        // The plain name still loads after the refusals, and the loader itself supplies the .json
        // extension.
        Assert.Equal("{}", resources.LoadText("gameConfig"));
    }
}
