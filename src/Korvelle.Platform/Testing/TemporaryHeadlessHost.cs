using Korvelle.Platform.Hosting;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Testing;

/// <summary>
/// A started headless host on a data folder of its own under the system temp folder, removed on dispose, for tests,
/// benchmarks and scripted runs. Log lines go nowhere but, by default, are kept in memory for reading.
/// </summary>
public sealed class TemporaryHeadlessHost : IDisposable
{
    /// <param name="contentRoot">Where content is read from; the shipped content when null.</param>
    /// <param name="dataDir">A data folder prepared beforehand (one live host at a time: it is locked); removed on dispose all the same.</param>
    /// <param name="imageEncoder">What writes the pictures the game hands on; none when null.</param>
    public TemporaryHeadlessHost(Action<GameScene> build, ulong seed = 1, string? contentRoot = null,
        string? dataDir = null, bool keepLogLines = true, IImageEncoder? imageEncoder = null)
    {
        this.dataDir = dataDir ?? TemporaryFolder.Make("host");
        var options = new HostOptions
        {
            folders = DataFolders.Resolve(this.dataDir),
            buildScene = build,
            seed = seed,
            logEcho = null,
            keepLogLines = keepLogLines,
            imageEncoder = imageEncoder,
        };
        if (contentRoot != null) options.contentRoot = contentRoot;
        host = new HeadlessHost(options);
        host.Start();
    }

    public HeadlessHost host { get; }
    public string dataDir { get; }
    public GameScene scene => host.scene;

    public void Frames(int count) => host.RunFrames(count);
    public void Seconds(double seconds) => host.RunSeconds(seconds);

    public void Dispose()
    {
        host.Dispose();
        TemporaryFolder.Remove(dataDir);
    }
}
