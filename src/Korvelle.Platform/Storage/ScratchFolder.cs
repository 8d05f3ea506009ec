namespace Korvelle.Platform.Storage;

/// <summary>
/// Fresh folders under the system temp folder, for what must not touch the player's own data folder: a replay played
/// back on the preferences it started from, a test's or a benchmark's host.
/// </summary>
public static class ScratchFolder
{
    /// <param name="purpose">Part of the folder's name, so a folder left by a killed run says whose it was.</param>
    public static string Make(string purpose) => Directory.CreateTempSubdirectory($"korvelle-{purpose}-").FullName;

    /// <summary>Removes <paramref name="folder"/> and everything in it; one already gone or still held open is left be.</summary>
    public static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
