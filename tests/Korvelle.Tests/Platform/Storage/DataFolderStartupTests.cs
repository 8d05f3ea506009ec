/*
 * Plants files, folders and links in a temporary data folder, then runs a piece of the start-up
 * code on it and checks what is left. Depending on the test that piece is a whole headless host,
 * DataFolders.Prepare, a Log or AtomicFile.SyncFolder. The planting has to come first, because the
 * code under test acts on what it finds when it starts. What must survive is asserted along with
 * what must go, so a clean-up that removes too much fails as well.
 */
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Storage;

/// <summary>What a start finds in the data folder: leftovers of a killed run, planted links, an unusable log.</summary>
public sealed class DataFolderStartupTests : IDisposable
{
    readonly TemporaryFolder _folder = new("startup");
    string _dir => _folder.path;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_start_removes_the_temp_files_of_writes_cut_short_and_nothing_else()
    {
        // The names to remove have the form dot, target file name, dot, 32 lower-case hex digits,
        // ".tmp". Guid's N format yields just such digits.
        string[] ours = [".prefs.json.0123456789abcdef0123456789abcdef.tmp", $".{DeviceIdentity.FileName}.{Guid.NewGuid():N}.tmp"];
        // Near misses that must stay: no id at all, neither leading dot nor id, an id in upper
        // case, and an id of three digits instead of 32.
        string[] notOurs = [".notes.tmp", "prefs.json.tmp", ".prefs.json.0123456789ABCDEF0123456789ABCDEF.tmp", ".prefs.json.123.tmp"];
        foreach (var name in ours.Concat(notOurs)) File.WriteAllText(Path.Combine(_dir, name), "half a write");
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"ints":{"LevelNo":2},"strings":{}}""");

        using var t = new TemporaryHeadlessHost(_ => { }, dataDir: _dir);

        foreach (var name in ours) Assert.False(File.Exists(Path.Combine(_dir, name)), name);
        foreach (var name in notOurs) Assert.True(File.Exists(Path.Combine(_dir, name)), name);
        Assert.Equal(2, t.host.prefs.GetInt("LevelNo", 0));
        // One log line is expected for each removed file, here two.
        Assert.Equal(ours.Length, t.host.log.lines.Count(line => line.Contains("left by a write that was cut short")));
    }

    [Fact]
    public void The_device_id_is_made_at_start_up()
    {
        using var t = new TemporaryHeadlessHost(_ => { }, dataDir: _dir);
        var file = Path.Combine(_dir, DeviceIdentity.FileName);
        Assert.True(File.Exists(file));
        Assert.True(DeviceIdentity.IsWellFormed(File.ReadAllText(file)));
    }

    [Fact]
    public void The_write_probe_does_not_follow_a_link_planted_in_the_data_folder()
    {
        // The probe used to be named after the process id, so a link of that name was written through.
        var target = Path.Combine(_dir, "outside");
        var planted = Path.Combine(_dir, $".write-test-{Environment.ProcessId}");
        // The target does not exist, so a write through this link would create it and the first
        // assertion below would catch that.
        File.CreateSymbolicLink(planted, target);

        DataFolders.Resolve(_dir).Prepare();

        Assert.False(File.Exists(target));
        Assert.NotNull(new FileInfo(planted).LinkTarget);
        // The planted link is the sole match, so Prepare left no probe file of its own behind.
        Assert.Equal([planted], Directory.GetFiles(_dir, ".write-test-*"));
    }

    /// <summary>
    /// The string labels the case in failure messages; the action builds the obstacle inside the
    /// folder it is given.
    /// </summary>
    public static TheoryData<string, Action<string>> PlantedLogs => new()
    {
        { "logs is a file", dir => File.WriteAllText(Path.Combine(dir, "logs"), "") },
        { "the log file is a folder", dir => Directory.CreateDirectory(Path.Combine(dir, "logs", "korvelle.log")) },
        { "the log file is a link", dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "logs"));
                File.CreateSymbolicLink(Path.Combine(dir, "logs", "korvelle.log"), Path.Combine(dir, "elsewhere.log"));
            } },
        { "logs is a link", dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "elsewhere"));
                Directory.CreateSymbolicLink(Path.Combine(dir, "logs"), Path.Combine(dir, "elsewhere"));
            } },
    };

    [Theory]
    [MemberData(nameof(PlantedLogs))]
    public void Whatever_stands_in_place_of_the_log_is_set_aside_and_the_log_written_in_a_real_file(string setup, Action<string> make)
    {
        make(_dir);
        var folders = DataFolders.Resolve(_dir);

        using (var log = new Log(folders.logFile, null)) log.Info("after");

        Assert.Equal(PathKind.File, DataFiles.Inspect(folders.logFile, out _, out _));
        var lines = File.ReadAllLines(folders.logFile);
        // The warning about the replaced item goes into the new log itself, ahead of the "after"
        // line, which has to be last.
        Assert.Contains(lines, line => line.Contains(" warn ") && line.Contains("the original is kept as"));
        Assert.EndsWith("info after", lines[^1]);
        // These two checks matter for the link cases, where writing through the link would create
        // a file at its target. In the other cases nothing is planted there.
        Assert.False(File.Exists(Path.Combine(_dir, "elsewhere.log")), setup);
        Assert.False(File.Exists(Path.Combine(_dir, "elsewhere", "korvelle.log")), setup);
    }

    [Fact]
    public void A_log_that_cannot_be_made_is_a_storage_error_that_names_it()
    {
        // A plain file used as a parent folder makes creating the log fail for root too, which
        // removing permissions would not.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        var logFile = Path.Combine(file, "logs", "korvelle.log");

        var e = Assert.Throws<StorageException>(() => new Log(logFile, null));

        Assert.Contains(logFile, e.Message);
    }

    [Fact]
    public void The_folder_of_a_rewritten_file_is_synced_to_disk()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.True(AtomicFile.SyncFolder(_dir));
        // A missing folder is reported as false, not as an exception.
        Assert.False(AtomicFile.SyncFolder(Path.Combine(_dir, "missing")));
    }
}
