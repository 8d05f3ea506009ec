using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Testing;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TemporaryFolder : IDisposable
{
    /// <param name="purpose">Part of the folder's name (see <see cref="ScratchFolder.Make"/>).</param>
    public TemporaryFolder(string purpose = "test") => path = Make(purpose);

    /// <summary>A fresh folder for whoever removes it: a temporary host given it as its data folder, for one.</summary>
    public static string Make(string purpose) => ScratchFolder.Make(purpose);

    public string path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string name] => Path.Combine(path, name);

    public void Dispose() => Remove(path);

    /// <summary>Removes <paramref name="folder"/> and everything in it (see <see cref="ScratchFolder.Remove"/>).</summary>
    public static void Remove(string folder) => ScratchFolder.Remove(folder);
}
