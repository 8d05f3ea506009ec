/*
 * Starts the host over a real window, so each test is skipped where no display can be opened. Host
 * takes the scene builder as a delegate, and the tests pass builders that are slow or that throw,
 * to see how the worker's result reaches the thread that owns the window. Start waits for the
 * build and passes on its failure, while Dispose without Start still waits and logs the failure
 * instead.
 */
using Korvelle.Backend.Hosting;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Hosting;

/// <summary>The window host builds its scene on a worker while the window opens; Start hands over the finished scene.</summary>
public class WindowHostStartTests
{
    static WindowHost Host(string dataDir, Action<GameScene> build) => new(new HostOptions
    {
        folders = DataFolders.Resolve(dataDir),
        buildScene = build,
        logEcho = null,
        keepLogLines = true,
    }, new RaylibWindow(), Korvelle.Program.Window);

    /// <summary>
    /// Disposes the folder only after the body has returned, and so after a host held by a using
    /// inside it has closed.
    /// </summary>
    static void InDataFolder(Action<string> body)
    {
        using var dir = new TemporaryFolder("desktop");
        body(dir.path);
    }

    [WindowedFact]
    public void Start_hands_over_the_whole_scene_built_beside_the_window()
    {
        InDataFolder(dir =>
        {
            int builder = -1;
            using var host = Host(dir, scene =>
            {
                builder = Environment.CurrentManagedThreadId;
                // Slow enough that a Start that did not wait would find the scene empty.
                Thread.Sleep(150);
                for (int i = 0; i < 3; i++) scene.Add(new SceneObject($"Piece {i}"));
            });
            host.Start();
            Assert.NotEqual(Environment.CurrentManagedThreadId, builder);
            // The last piece added is there, so the whole build had ended when Start returned.
            Assert.NotNull(host.scene.Find("Piece 2"));
            host.RunOneFrame(HeadlessHost.FrameSeconds);
            Assert.Equal(3, host.scene.objectCount);
        });
    }

    [WindowedFact]
    public void A_scene_that_fails_to_build_fails_the_start_not_the_window()
    {
        InDataFolder(dir =>
        {
            using var host = Host(dir, _ => throw new InvalidOperationException("broken builder"));
            // Throws accepts only this exact type, so the builder's exception must arrive
            // unwrapped, not inside an AggregateException.
            var e = Assert.Throws<InvalidOperationException>(host.Start);
            Assert.Equal("broken builder", e.Message);
        });
    }

    [WindowedFact]
    public void A_host_closed_before_it_started_lets_the_build_finish_and_logs_its_fault()
    {
        InDataFolder(dir =>
        {
            bool finished = false;
            // No using here, as Dispose is itself the step under test.
            var host = Host(dir, _ =>
            {
                Thread.Sleep(150);
                finished = true;
                throw new InvalidOperationException("broken late");
            });
            host.Dispose();
            // Set only after the builder's 150 ms sleep, so it is true here because Dispose waited
            // for the worker.
            Assert.True(finished);
            Assert.Contains(host.log.lines, l => l.Contains("broken late"));
        });
    }
}
