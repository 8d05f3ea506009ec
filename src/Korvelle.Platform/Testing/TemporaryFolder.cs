namespace Korvelle.Platform.Testing;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TemporaryFolder : IDisposable
{
    /// <param name="purpose">Part of the folder's name, so a folder left by a killed run says whose it was.</param>
    public TemporaryFolder(string purpose = "test") => path = Directory.CreateTempSubdirectory($"korvelle-{purpose}-").FullName;

    public string path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string name] => Path.Combine(path, name);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
