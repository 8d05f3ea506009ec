/*
 * Wraps a HeadlessHost for tests: the constructor resolves the data folder, builds the options and
 * starts the host, after which Frames and Seconds advance it. Dispose deletes the data folder even
 * when the caller supplied it, so anything needed from it must be read before then.
 */
using Korvelle.Platform.Scene;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;

namespace Korvelle.Tests;

/// <summary>A headless host in its own temporary data folder, deleted on dispose. Log lines are kept in memory.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(Action<GameScene> build, ulong seed = 1, string? dataDir = null, string? contentRoot = null)
    {
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "korvelle-test-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions
        {
            folders = DataFolders.Resolve(this.dataDir),
            buildScene = build,
            seed = seed,
            logEcho = null,
            keepLogLines = true,
        };
        // Set only when given, so that the default of HostOptions stays in force otherwise.
        if (contentRoot != null) options.contentRoot = contentRoot;
        host = new HeadlessHost(options);
        host.Start();
    }

    public HeadlessHost host { get; }
    public string dataDir { get; }
    public GameScene scene => host.scene;

    public void Frames(int n) => host.RunFrames(n);
    public void Seconds(double s) => host.RunSeconds(s);

    public void Dispose()
    {
        host.Dispose();
        // Runs after the host is disposed. An IOException, which includes a folder already gone,
        // does not fail the test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
