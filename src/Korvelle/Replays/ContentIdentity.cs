using Korvelle.Platform.Timing;

namespace Korvelle.Replays;

/// <summary>
/// A fingerprint of the content a run is played on: the level catalogue, the path pieces and the cube skins. A run
/// recorded on other content plays on other tracks, so its replay is refused.
/// </summary>
public static class ContentIdentity
{
    public static readonly string[] Files = ["gameConfig.json", "pieces.json", "skins.json"];

    /// <summary>The fingerprint of the files in <paramref name="contentRoot"/>; a missing file counts as empty.</summary>
    public static ulong Of(string contentRoot)
    {
        var hash = new StableHash();
        foreach (var name in Files)
        {
            var path = Path.Combine(contentRoot, name);
            hash.Add(name.Length);
            byte[] bytes = [];
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            hash.Add(bytes.Length);
            hash.Add(bytes);
        }
        return hash.value;
    }
}
