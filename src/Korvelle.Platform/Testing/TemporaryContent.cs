namespace Korvelle.Platform.Testing;

/// <summary>
/// A copy of a content folder under the system temp folder, removed on dispose, for a scripted run on content of its own:
/// the shipped pictures and data, with some text resources replaced.
/// </summary>
public sealed class TemporaryContent : IDisposable
{
    public TemporaryContent(string from)
    {
        root = TemporaryFolder.Make("content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(root, Path.GetRelativePath(from, file)));
    }

    public string root { get; }

    /// <summary>Replaces the text resource <paramref name="name"/> (a JSON file of that name).</summary>
    public void WriteText(string name, string json) => File.WriteAllText(Path.Combine(root, name + ".json"), json);

    public void Dispose() => TemporaryFolder.Remove(root);
}
