namespace Korvelle.Platform.Testing;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TemporaryFolder : IDisposable
{
    /// <param name="purpose">Part of the folder's name, so a folder left by a killed run says whose it was.</param>
    public TemporaryFolder(string purpose = "test") => path = Make(purpose);

    /// <summary>A fresh folder for whoever removes it: a temporary host given it as its data folder, for one.</summary>
    public static string Make(string purpose) => Directory.CreateTempSubdirectory($"korvelle-{purpose}-").FullName;

    public string path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string name] => Path.Combine(path, name);

    public void Dispose() => Remove(path);

    /// <summary>Removes <paramref name="folder"/> and everything in it; one already gone or still held open is left be.</summary>
    public static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
