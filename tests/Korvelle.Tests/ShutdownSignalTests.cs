/*
 * Starts the built game executable as a child process, ends it with a Unix signal, and inspects
 * what it leaves on disk. StartEndlessRun returns only once the run has stored its accepted terms,
 * Send delivers the signal and waits for the exit, and the tests then read the exit code, report,
 * log and lock. The test instance has its own temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;

namespace Korvelle.Tests;

/// <summary>The game as its own process, ended from outside the way a logout, a closed terminal or kill -9 ends it.</summary>
public sealed class ShutdownSignalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "korvelle-signal-" + Guid.NewGuid().ToString("N"));
    string Report => Path.Combine(_dir, "report.json");
    string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// An endless headless autoplay, once it has played some frames: the built-in player's acceptance of the terms is
    /// stored by then, and its signal handlers, made before the first frame, are in place.
    /// </summary>
    Process StartEndlessRun()
    {
        var game = Process.Start(new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "korvelle"))
        {
            ArgumentList = { "--headless", "--autoplay", "--seed", "5", "--data-dir", DataDir, "--report", Report },
            RedirectStandardError = true,
        })!;
        // Standard error is redirected, so it has to be drained: a full pipe would block the game.
        // The lines themselves are discarded.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        var prefs = Path.Combine(DataDir, "prefs.json");
        var deadline = Stopwatch.StartNew();
        // Polls the preferences file for the policy key, as the file may not exist yet or may lack
        // the key when first seen.
        while (!(File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"policy\"")))
        {
            // The message is built even when the assertion passes, and ExitCode throws on a
            // running process, hence the check inside it.
            Assert.False(game.HasExited, $"the game ended early with {(game.HasExited ? game.ExitCode : 0)}");
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the game never stored the accepted terms");
            Thread.Sleep(20);
        }
        return game;
    }

    static void Send(Process game, string signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", game.Id.ToString()])!;
        kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), $"the game did not end within 30 s of SIG{signal}");
    }

    /// <summary>
    /// Exit codes follow the shell convention of 128 plus the signal number: TERM is 15, giving
    /// 143, and HUP is 1, giving 129.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    public void A_terminating_signal_ends_the_run_as_a_close_does_with_the_report_marked_interrupted(string signal, int exitCode)
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = StartEndlessRun();

        Send(game, signal);

        Assert.Equal(exitCode, game.ExitCode);
        using var report = JsonDocument.Parse(File.ReadAllText(Report));
        Assert.True(report.RootElement.GetProperty("interrupted").GetBoolean());
        Assert.True(report.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.Contains($"SIG{signal} received", File.ReadAllText(Path.Combine(DataDir, "logs", "korvelle.log")));
    }

    [Fact]
    public void A_killed_run_leaves_no_lock_behind()
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = StartEndlessRun();
        // Proves the live run holds the lock; without this, the check after the kill could pass
        // with no lock ever taken.
        Assert.Throws<StorageException>(() => DataFolderLock.Take(DataDir));

        Send(game, "KILL");

        // KILL cannot be caught, so the game gets no chance to write its report.
        Assert.False(File.Exists(Report));
        // Building a second host on the same folder is the real check that the lock ended with the
        // process. The lock file is expected to exist, so its presence is no sign of a leftover
        // lock.
        using var next = new HeadlessHost(new HostOptions { folders = DataFolders.Resolve(DataDir), buildScene = _ => { }, logEcho = null });
        Assert.True(File.Exists(Path.Combine(DataDir, DataFolderLock.FileName)));
    }
}
