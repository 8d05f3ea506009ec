/*
 * Checks the data folder lock on real folders, once through whole headless hosts and otherwise by
 * calling DataFolderLock.Take. xUnit builds a new instance for each test, so every test gets a
 * fresh folder, made by the constructor and deleted by Dispose. The host test depends on its
 * order: a live host, a refused second one, then a third after the first is disposed. The other
 * tests put something else under the lock's file name first and see whether Take replaces it or
 * gives up.
 */
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;

namespace Korvelle.Tests.Platform.Storage;

/// <summary>One live game per data folder: a second host is turned away and the first one's progress is left alone.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "korvelle-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(_dir);
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static HeadlessHost Host(string dir) => new(new HostOptions { folders = DataFolders.Resolve(dir), buildScene = _ => { }, logEcho = null });

    [Fact]
    public void A_second_host_on_a_live_folder_is_refused_before_it_touches_anything_and_the_folder_is_free_again_after_dispose()
    {
        var first = Host(_dir);
        first.prefs.SetInt("CurrentScore", 1178);
        first.prefs.Flush();
        // A write of the first host cut short mid-way: a second copy's start-up tidying must not take it away.
        var inFlight = Path.Combine(_dir, ".prefs.json.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(inFlight, "half a write");

        var refused = Assert.Throws<StorageException>(() => Host(_dir));
        Assert.Equal($"Korvelle is already running with the data folder '{_dir}'", refused.Message);
        Assert.True(File.Exists(inFlight));
        // There is no Flush after this change, so reading 1200 in the next host shows that Dispose
        // itself saves pending preferences.
        first.prefs.SetInt("CurrentScore", 1200);
        first.Dispose();

        using var next = Host(_dir);
        Assert.Equal(1200, next.prefs.GetInt("CurrentScore", 0));
    }

    [Fact]
    public void A_link_or_an_empty_folder_under_the_lock_name_is_removed_and_a_real_lock_file_made()
    {
        var lockPath = Path.Combine(_dir, DataFolderLock.FileName);
        var outside = Path.Combine(_dir, "outside");
        File.WriteAllText(outside, "not the game's");
        foreach (Action plant in new Action[] { () => File.CreateSymbolicLink(lockPath, outside), () => Directory.CreateDirectory(lockPath) })
        {
            plant();
            using (var held = DataFolderLock.Take(_dir))
            {
                Assert.Contains("removed", held.warning);
                Assert.True(File.Exists(lockPath));
                Assert.Null(new FileInfo(lockPath).LinkTarget);
                // A second Take has to fail while the first is held, which shows that the
                // replacement works as a lock and is not merely a file.
                Assert.Throws<StorageException>(() => DataFolderLock.Take(_dir));
            }
            // Clears the name for the next round, since neither a link nor a folder can be created
            // over an existing file.
            File.Delete(lockPath);
        }
        // The target keeps its text, so the link was removed without touching what it pointed at.
        Assert.Equal("not the game's", File.ReadAllText(outside));
    }

    [Fact]
    public void A_folder_with_files_under_the_lock_name_stays_and_the_start_fails_with_the_reason()
    {
        var lockPath = Path.Combine(_dir, DataFolderLock.FileName);
        Directory.CreateDirectory(lockPath);
        File.WriteAllText(Path.Combine(lockPath, "note"), "someone's");

        var e = Assert.Throws<StorageException>(() => DataFolderLock.Take(_dir));

        Assert.StartsWith($"cannot lock the data folder '{_dir}'", e.Message);
        Assert.True(File.Exists(Path.Combine(lockPath, "note")));
    }
}
