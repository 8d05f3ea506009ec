/*
 * Each test works in its own folder, plants something at one path and then lets DataFiles read it,
 * turn it into a folder or append to it. The shared list of intruders runs the same obstacles
 * through all three operations. Checks look at the planted path, at the ".corrupt" name beside it
 * and at the link's target, which must stay untouched.
 */
using System.Diagnostics;
using Korvelle.Platform.Storage;

namespace Korvelle.Tests.Platform.Storage;

/// <summary>The data folder's file rules: links never followed, FIFOs never opened, one size limit checked before reading.</summary>
public sealed class DataFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each one gets a fresh folder that Dispose
    /// deletes.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "korvelle-files-" + Guid.NewGuid().ToString("N"));
    string Target => Path.Combine(_dir, "outside");
    string Planted => Path.Combine(_dir, "planted");

    public DataFilesTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Things that can stand where the game expects a file or a folder of its own.</summary>
    public static TheoryData<string> Intruders => new() { "link to a file", "link to a folder", "dangling link", "fifo", "file", "folder" };

    /// <summary>
    /// Puts the named obstacle at Planted. Links point to Target, which is created first except for
    /// the dangling link, where it must not exist.
    /// </summary>
    void Plant(string intruder)
    {
        switch (intruder)
        {
            case "link to a file": File.WriteAllText(Target, "{\"ints\":{\"CurrentScore\":999999}}"); File.CreateSymbolicLink(Planted, Target); break;
            case "link to a folder": Directory.CreateDirectory(Target); Directory.CreateSymbolicLink(Planted, Target); break;
            case "dangling link": File.CreateSymbolicLink(Planted, Target); break;
            case "fifo": MakeFifo(Planted); break;
            case "file": File.WriteAllText(Planted, "x"); break;
            case "folder": Directory.CreateDirectory(Planted); break;
        }
    }

    /// <summary>
    /// Uses the mkfifo command, as .NET has no call for it. A non-zero exit code fails the test
    /// here, before a missing FIFO could be mistaken for a result.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [MemberData(nameof(Intruders))]
    public void Only_a_regular_file_is_read_and_nothing_is_read_through_a_link(string intruder)
    {
        // The obstacles need mkfifo, so on Windows the case ends here without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Plant(intruder);

        if (intruder == "file") Assert.Equal("x", DataFiles.ReadText(Planted));
        else Assert.Throws<UnusableFileException>(() => DataFiles.Read(Planted));
    }

    [Fact]
    public void A_file_is_read_up_to_the_size_limit_and_refused_past_it()
    {
        // A missing file gives null rather than an exception, unlike something unusable at the
        // path.
        Assert.Null(DataFiles.Read(Planted));
        // Valid JSON behind 5 MB of white space is well under the limit.
        var padded = new string(' ', 5_000_000) + "{}";
        File.WriteAllText(Planted, padded);
        Assert.Equal(padded, DataFiles.ReadText(Planted));

        // SetLength gives the file its size without writing the content. Exactly the limit is
        // still read, and one byte more is refused.
        using (var s = File.Create(Planted)) s.SetLength(DataFiles.MaxReadBytes);
        Assert.Equal(DataFiles.MaxReadBytes, DataFiles.Read(Planted)!.Length);
        using (var s = File.OpenWrite(Planted)) s.SetLength(DataFiles.MaxReadBytes + 1L);
        var e = Assert.Throws<UnusableFileException>(() => DataFiles.Read(Planted));
        Assert.Contains("16 MiB", e.Message);
    }

    [Theory]
    [MemberData(nameof(Intruders))]
    public void Whatever_stands_in_place_of_a_folder_is_set_aside_and_a_real_folder_made(string intruder)
    {
        if (OperatingSystem.IsWindows()) return;
        Plant(intruder);
        var warnings = new List<string>();

        // Named the way the shop names its folder, with a trailing separator.
        DataFiles.MakeFolder(Planted + "/", warnings.Add);
        // Written through the path after the folder is made: if a link had survived, this file
        // would turn up in Target.
        File.WriteAllText(Path.Combine(Planted, "userData.json"), "mine");

        Assert.Equal(PathKind.Folder, DataFiles.Inspect(Planted, out _, out _));
        Assert.False(File.Exists(Path.Combine(Target, "userData.json")));
        // A real folder is kept as it is with no warning; anything else moves to the .corrupt name
        // and is reported once.
        Assert.Equal(intruder == "folder" ? 0 : 1, warnings.Count);
        Assert.Equal(intruder != "folder", DataFiles.Inspect(Planted + ".corrupt", out _, out _) != PathKind.Missing);
    }

    [Theory]
    [MemberData(nameof(Intruders))]
    public void An_appended_file_never_writes_through_a_link_nor_waits_on_a_fifo(string intruder)
    {
        if (OperatingSystem.IsWindows()) return;
        Plant(intruder);
        var warnings = new List<string>();

        // Must return promptly even for the FIFO, which has no reader here and would hold up an
        // ordinary open for writing.
        using (var s = DataFiles.OpenAppend(Planted, warnings.Add, FileShare.Read)) s.Write("line\n"u8);

        // A file of the game's own is appended to; whatever else stood there is set aside whole.
        Assert.Equal(intruder == "file" ? "xline\n" : "line\n", File.ReadAllText(Planted));
        Assert.Equal(PathKind.File, DataFiles.Inspect(Planted, out _, out _));
        Assert.Equal(intruder == "file" ? 0 : 1, warnings.Count);
        if (intruder == "link to a file") Assert.Equal("{\"ints\":{\"CurrentScore\":999999}}", File.ReadAllText(Target));
        // Writing through a dangling link would have created its target, so its absence shows that
        // the link was not followed.
        if (intruder == "dangling link") Assert.False(File.Exists(Target));
    }
}
