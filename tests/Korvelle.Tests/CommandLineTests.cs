/*
 * Calls the program's Main in-process with different command lines and checks the exit code, the
 * two output streams and the files left behind. Run swaps the console writers for the length of a
 * call and returns what was written. The cases expect 0 for success, 2 for a command line that
 * cannot be read and 1 for a start that fails. Most runs are headless and use a temporary data
 * folder, from which the JSON report, log or preferences are then read.
 */
using Korvelle.Platform.Testing;
using System.Text.Json;
using Korvelle.Tests.Platform.Storage;

namespace Korvelle.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own data folder and Dispose
/// removes it afterwards.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    readonly TemporaryFolder _folder = new("cli");
    string _dir => _folder.path;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The console writers belong to the whole process, so they are put back even when Main throws.
    /// The returned tuple is built before the finally runs, and its parts are evaluated in order,
    /// so the texts are read after Main has finished.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (outW, errW) = (new StringWriter(), new StringWriter());
        Console.SetOut(outW);
        Console.SetError(errW);
        try { return (Program.Main(args), outW.ToString(), errW.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void A_headless_ten_second_run_reports_600_frames()
    {
        var report = Path.Combine(_dir, "report.json");
        var (code, _, stderr) = Run("--headless", "--seconds", "10", "--seed", "7", "--data-dir", _dir, "--report", report);
        Assert.True(code == 0, stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // Ten seconds at 60 frames a second.
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.False(root.GetProperty("interrupted").GetBoolean());
        // These values depend on the machine or the build, so only their presence is checked.
        foreach (var key in new[] { "wallSeconds", "allocatedBytesPerFrame", "sceneObjects" })
            Assert.True(root.TryGetProperty(key, out _), key);
        foreach (var key in new[] { "mean", "p50", "p99", "max" })
            Assert.True(root.GetProperty("frameMs").TryGetProperty(key, out _), key);
        Assert.True(File.Exists(Path.Combine(_dir, "logs", "korvelle.log")));
    }

    /// <summary>
    /// Covers unknown options, numbers that are malformed, negative, not finite or too large, and
    /// blank paths. A comma is refused both as a decimal mark and between thousands. Where an
    /// option's value is missing, the next option's name must not be taken for it, so no folder
    /// called --report is made.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "3,5")]
    [InlineData("--seconds", "1,000")]
    [InlineData("--seconds", "1e12")]
    [InlineData("--seconds", "86400.5")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "-Infinity")]
    [InlineData("--seconds", " 2")]
    [InlineData("--seconds", "")]
    [InlineData("--seed", "minus")]
    [InlineData("--headless", "stray-argument")]
    [InlineData("--headless", "--data-dir", "")]
    [InlineData("--headless", "--data-dir", "  ")]
    [InlineData("--headless", "--report", "")]
    [InlineData("--headless", "--seconds", "0", "--data-dir", "--report")]
    [InlineData("--headless", "--seconds", "0", "--report", "-h")]
    [InlineData("--seconds", "1", "--screenshot", "--headless")]
    [InlineData("--screenshot", "")]
    public void Unknown_or_malformed_options_exit_2_with_a_one_line_reason(params string[] args)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(2, code);
        // Trimming first removes the final line break, which would otherwise count as a second,
        // empty line.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("korvelle: ", stderr);
    }

    /// <summary>
    /// Zero is a valid length and not an error, and exponents work in either case: 5e-1 is 0.5.
    /// </summary>
    [Theory]
    [InlineData("0", 0.0)]
    [InlineData("2.5", 2.5)]
    [InlineData("5e-1", 0.5)]
    [InlineData("1.0E0", 1.0)]
    public void Seconds_are_read_the_same_way_everywhere(string seconds, double gameSeconds)
    {
        var report = Path.Combine(_dir, "report.json");
        var (code, _, stderr) = Run("--headless", "--seconds", seconds, "--data-dir", _dir, "--report", report);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(gameSeconds, doc.RootElement.GetProperty("gameSeconds").GetDouble(), 3);
    }

    [Fact]
    public void A_token_starting_with_at_is_not_read_as_a_file_of_options()
    {
        var options = Path.Combine(_dir, "options.txt");
        File.WriteAllText(options, "--help");

        // Had the file been read for options, its --help would have given exit code 0 and a list
        // containing --headless. The error must name the token itself instead.
        var (code, stdout, stderr) = Run("@" + options);

        Assert.Equal(2, code);
        Assert.Contains("@" + options, stderr);
        Assert.DoesNotContain("--headless", stdout);
    }

    [Fact]
    public void A_start_with_no_arguments_takes_every_default_the_parser_gives_an_empty_command_line()
    {
        // A player's start skips the parser, having nothing to parse: the two must agree on every setting.
        long before = Environment.TickCount64;
        var parsed = Program.ReadOptions([], out _);
        var unparsed = new RunSettings();
        long after = Environment.TickCount64;

        Assert.NotNull(parsed);
        // Goes through the fields by reflection, so a setting added later is compared too. The
        // seed is left out because it comes from the clock and the two may differ.
        foreach (var field in typeof(RunSettings).GetFields())
            if (field.Name != nameof(RunSettings.seed)) Assert.True(Equals(field.GetValue(unparsed), field.GetValue(parsed)), field.Name);
        // Without --seed both take the clock's.
        Assert.InRange((long)parsed.seed, before, after);
        Assert.InRange((long)unparsed.seed, before, after);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--seconds", "--seed", "--data-dir", "--report", "--version" })
            Assert.Contains(option, stdout);
        // Built from the constant, so the help text has to follow when the limit changes.
        Assert.Contains($"at most {Program.MaxSeconds:0}", stdout);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_exits_1_with_one_line_and_no_stack_trace()
    {
        // A plain file stands where the parent folder would have to be, so creating the data
        // folder below it must fail.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        var (code, _, stderr) = Run("--headless", "--seconds", "1", "--data-dir", Path.Combine(file, "data"));
        Assert.Equal(1, code);
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void A_second_start_on_a_folder_in_use_exits_1_with_one_line_and_leaves_the_first_ones_progress()
    {
        // Stays open until the test ends, so the folder is in use during the second start and
        // while the stored progress is read.
        using var first = new Korvelle.Platform.Testing.TemporaryHeadlessHost(_ => { }, dataDir: _dir);
        first.host.prefs.SetInt("CurrentLevel", 8);
        // Puts the level on disk before the second start, so there is a file for that start to
        // leave alone.
        first.host.prefs.Flush();

        var (code, _, stderr) = Run("--headless", "--seconds", "1", "--data-dir", _dir);

        Assert.Equal(1, code);
        Assert.Equal($"korvelle: Korvelle is already running with the data folder '{_dir}'", stderr.Trim());
        using var stored = JsonDocument.Parse(File.ReadAllText(first.host.folders.preferencesFile));
        Assert.Equal(8, stored.RootElement.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
    }

    [Theory]
    [MemberData(nameof(DataFolderStartupTests.PlantedLogs), MemberType = typeof(DataFolderStartupTests))]
    public void A_planted_log_is_set_aside_with_one_warning_and_the_game_runs(string setup, Action<string> make)
    {
        make(_dir);

        var (code, _, stderr) = Run("--headless", "--seconds", "1", "--data-dir", _dir);

        Assert.Equal(0, code);
        var log = Path.Combine(_dir, "logs", "korvelle.log");
        // Other lines may appear on the error stream, but exactly one must be the warning that the
        // old log was kept under another name.
        Assert.Single(stderr.Trim().Split('\n'), line => line.StartsWith("korvelle: warn: ", StringComparison.Ordinal) && line.Contains("kept as"));
        Assert.True(File.ReadAllText(log).Length > 0, setup);
    }

    [Korvelle.Tests.Platform.Hosting.WindowedFact]
    public void Asked_for_its_start_up_mark_the_window_prints_the_clock_at_its_first_present_and_ends()
    {
        var report = Path.Combine(_dir, "report.json");
        long before = System.Diagnostics.Stopwatch.GetTimestamp();
        Environment.SetEnvironmentVariable(FirstPresentMark.Variable, "1");
        (int code, string stdout, string stderr) result;
        // No length is given, so the run has to end by itself once the mark is printed. The
        // variable applies to the whole process and is cleared in the finally, or later starts in
        // the same test run would see it too.
        try { result = Run("--data-dir", _dir, "--report", report); }
        finally { Environment.SetEnvironmentVariable(FirstPresentMark.Variable, null); }
        long after = System.Diagnostics.Stopwatch.GetTimestamp();

        Assert.True(result.code == 0, result.stderr);
        var mark = Assert.Single(result.stdout.Split('\n'), l => l.StartsWith(FirstPresentMark.Prefix, StringComparison.Ordinal));
        // The mark is a Stopwatch timestamp from the same process, so it can be compared directly
        // with the readings taken around the call.
        Assert.InRange(long.Parse(mark[FirstPresentMark.Prefix.Length..]), before, after);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(1, doc.RootElement.GetProperty("frames").GetInt32());
    }
}
