/*
 * Runs a 64 KB disk out of space to see what Log and AnalyticsService do while writes fail and
 * after space returns. The constructor mounts the disk on a new temporary folder and keeps the
 * outcome in _mounted, which the tests check before anything else. Both tests then take the same
 * path: write, Fill, write more, Free, write once more and read the file back. The last write has
 * to come after Free, as it is what shows the writer working again.
 */
using System.Diagnostics;
using System.Text.Json;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;

namespace Korvelle.Tests.Platform.Storage;

/// <summary>
/// The log and the analytics writer on a disk that runs full and then has space again, on a small tmpfs of its own.
/// Mounting one needs root; elsewhere these tests return at once (CI runs them as root).
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly string _mount = Directory.CreateTempSubdirectory("korvelle-full-").FullName;
    readonly bool _mounted;
    string Filler => Path.Combine(_mount, "filler");

    public FullDiskTests() => _mounted = !OperatingSystem.IsWindows() && Run("mount", $"-t tmpfs -o size=64k tmpfs {_mount}");

    public void Dispose()
    {
        // The unmount has to come first, because a folder cannot be deleted while a disk is
        // mounted on it.
        if (_mounted) Run("umount", _mount);
        Directory.Delete(_mount, recursive: true);
    }

    static bool Run(string command, string arguments)
    {
        try
        {
            // Process.Start throws Win32Exception when the command does not exist. That counts as
            // false, just like a non-zero exit code, so a failed mount skips the tests and does
            // not break them.
            using var p = Process.Start(new ProcessStartInfo(command, arguments) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Takes every free byte of the disk.</summary>
    void Fill()
    {
        using var s = new FileStream(Filler, FileMode.Create);
        var block = new byte[4096];
        // The loop ends only through the IOException of a write that finds no room.
        try { while (true) s.Write(block); }
        catch (IOException) { }
    }

    /// <summary>Gives the space back and waits out the writers' pause between tries.</summary>
    void Free()
    {
        File.Delete(Filler);
        Thread.Sleep(1100);
    }

    [Fact]
    public void The_log_writes_again_once_space_is_back_and_says_how_many_lines_it_lost()
    {
        if (!_mounted) return;
        var file = Path.Combine(_mount, "logs", "korvelle.log");
        using var log = new Log(file, null);
        log.Info("before");
        Fill();
        // The 40 lines carry 8,000 characters. That is more than the unused rest of a 4096-byte
        // page the log file may already own, so some of them must fail even though a few may still
        // fit.
        for (int i = 0; i < 40; i++) log.Info(new string('x', 200));

        Free();
        log.Info("after");

        var lines = File.ReadAllLines(file);
        Assert.Contains(lines, l => l.Contains("lines could not be written (No space left on device") && l.EndsWith("writing again"));
        Assert.EndsWith("info after", lines[^1]);
    }

    [Fact]
    public void The_analytics_writer_keeps_the_events_of_a_full_disk_and_writes_them_once_space_is_back()
    {
        if (!_mounted) return;
        var log = Log.Memory();
        var clock = new GameClock();
        var analytics = new AnalyticsService(_mount, new ServiceTimeline(clock), clock, log);
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("first");
        analytics.Flush();
        Fill();
        for (int i = 0; i < 200; i++) analytics.LogEvent("while_full_" + i);
        analytics.Flush();
        // Two hundred events and a flush on the full disk may produce just one complaint.
        Assert.Equal(1, log.lines.Count(l => l.Contains("analytics: cannot write")));

        Free();
        analytics.LogEvent("after");
        analytics.Dispose();

        var names = File.ReadAllLines(analytics.eventsFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();
        // Comparing the whole sequence of 202 names catches lost, repeated and reordered events
        // alike.
        Assert.Equal(["first", .. Enumerable.Range(0, 200).Select(i => "while_full_" + i), "after"], names);
        Assert.Contains(log.lines, l => l.Contains("analytics: writing") && l.Contains("again"));
    }
}
