/*
 * Starts a headless host on a uniquely named data folder, with the scene built by the caller's
 * callback; Dispose shuts the host down before it removes the folder.
 */
using Korvelle.Platform.Scene;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;

namespace Korvelle.Bench;

/// <summary>A headless host in a fresh temporary data folder, deleted when disposed.</summary>
public sealed class BenchHost : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "korvelle-bench-" + Guid.NewGuid().ToString("N"));

    public BenchHost(Action<GameScene> build, ulong seed = 1, string? contentRoot = null)
    {
        var options = new HostOptions
        {
            folders = DataFolders.Resolve(_folder),
            buildScene = build,
            seed = seed,
            logEcho = null,
        };
        if (contentRoot != null) options.contentRoot = contentRoot;
        host = new HeadlessHost(options);
        host.Start();
    }

    public HeadlessHost host { get; }

    public void Dispose()
    {
        host.Dispose();
        // An IOException, which includes a missing folder, leaves things as they are instead of
        // failing the benchmark.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
