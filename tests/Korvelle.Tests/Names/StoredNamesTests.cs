using Korvelle.Names;

namespace Korvelle.Tests.Names;

/// <summary>
/// Preference files and content already on disk hold these spellings; renaming a constant would silently drop a
/// player's setting or a resource, so each one is pinned here. The preference keys themselves are guarded by a start
/// on a stored file (<see cref="StoredPreferencesTests"/>).
/// </summary>
public class StoredNamesTests
{
    public static TheoryData<string, string> Spellings => new()
    {
        { Switches.Enabled, "enabled" },
        { Switches.Disabled, "disabled" },
        { ResourcePaths.FirstSkin, "cube1" },
    };

    [Theory]
    [MemberData(nameof(Spellings))]
    public void Stored_names_keep_their_spelling(string constant, string stored) => Assert.Equal(stored, constant);

    [Fact]
    public void The_level_catalogue_and_the_first_skin_are_shipped_under_their_names()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        Assert.True(File.Exists(Path.Combine(content, ResourcePaths.LevelCatalogue + ".json")));
        Assert.True(File.Exists(Path.Combine(content, "Cubes", ResourcePaths.FirstSkin + ".png")));
    }
}
