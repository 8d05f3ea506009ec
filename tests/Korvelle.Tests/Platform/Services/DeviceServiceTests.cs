/*
 * Checks the services a game gets from its device: a persistent device id, opening of links, and a
 * local clock that tests can set. Id tests start hosts on prepared data folders and inspect what
 * is left on disk. Link tests hand LinkOpener a delegate in place of the real process start, so
 * they can examine the start information without launching anything. Clock tests compare computed
 * local times with fixed dates.
 */
using System.Diagnostics;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Services;

public class DeviceServiceTests
{
    [Fact]
    public void The_device_id_is_made_once_per_data_folder()
    {
        using var a = new TemporaryHeadlessHost(_ => { });
        var first = a.host.services.deviceId;
        // One live game per folder: the next start reads a copy of the folder as the first one left it.
        var copy = Path.Combine(Path.GetTempPath(), "korvelle-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        // Only the id file is copied, so an equal id in the second host can come from nothing else
        // in the folder.
        File.Copy(Path.Combine(a.dataDir, DeviceIdentity.FileName), Path.Combine(copy, DeviceIdentity.FileName));
        using var b = new TemporaryHeadlessHost(_ => { }, dataDir: copy);
        using var elsewhere = new TemporaryHeadlessHost(_ => { });

        Assert.True(DeviceIdentity.IsWellFormed(first), first);
        Assert.Equal(first, b.host.services.deviceId);
        Assert.NotEqual(first, elsewhere.host.services.deviceId);
        // Runs only where the system has such a file; the id must be the game's own and not the
        // machine's.
        if (File.Exists("/etc/machine-id")) Assert.NotEqual(File.ReadAllText("/etc/machine-id").Trim(), first);
    }

    [Fact]
    public void A_device_id_file_that_is_a_link_is_not_read_through()
    {
        var folder = TemporaryFolder.Make("test");
        var machineLike = Path.Combine(folder, "machine-id");
        File.WriteAllText(machineLike, "0123456789abcdef0123456789abcdef\n");
        var file = Path.Combine(folder, DeviceIdentity.FileName);
        File.CreateSymbolicLink(file, machineLike);
        using var t = new TemporaryHeadlessHost(_ => { }, dataDir: folder);

        var id = t.host.services.deviceId;

        Assert.True(DeviceIdentity.IsWellFormed(id));
        // The text behind the link must not become the id.
        Assert.NotEqual("0123456789abcdef0123456789abcdef", id);
        // A null LinkTarget shows that the link itself was replaced by a regular file, which then
        // holds the new id, while the file it pointed to keeps its content.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal(id, File.ReadAllText(file));
        Assert.Equal("0123456789abcdef0123456789abcdef\n", File.ReadAllText(machineLike));
    }

    /// <summary>
    /// The second value has 32 characters that are not all hex digits, and the third is pure hex
    /// but only 16 long, so both alphabet and length are covered.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-hex-not-hex-not-hex-not-hex!")]
    [InlineData("0123456789abcdef")]
    public void A_damaged_device_id_file_is_set_aside_and_replaced(string damaged)
    {
        var folder = TemporaryFolder.Make("test");
        var file = Path.Combine(folder, DeviceIdentity.FileName);
        File.WriteAllText(file, damaged);
        using var t = new TemporaryHeadlessHost(_ => { }, dataDir: folder);

        var id = t.host.services.deviceId;

        Assert.True(DeviceIdentity.IsWellFormed(id));
        Assert.Equal(id, File.ReadAllText(file));
        // The damaged text is kept beside the new file under the .corrupt suffix, so nothing is
        // lost by the replacement, and the event is logged as one warning.
        Assert.Equal(damaged, File.ReadAllText(file + ".corrupt"));
        Assert.Equal(1, t.host.log.warningCount);
    }

    /// <summary>
    /// A null second value means the link is refused. Accepted links come out normalised: scheme
    /// and host in lower case, "/a/../b" reduced to "/b", and spaces written as %20. Mail links may
    /// carry a subject but not an attachment field, in any letter case or with percent-encoded
    /// letters, since %61 is "a".
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/terms?lang=en&x=1", "http://example.com/terms?lang=en&x=1")]
    [InlineData("mailto:hello@example.com", "mailto:hello@example.com")]
    [InlineData("mailto:hello@example.com?subject=attach%20this", "mailto:hello@example.com?subject=attach%20this")]
    [InlineData("https://example.com/a;rm -rf ~", "https://example.com/a;rm%20-rf%20~")]
    [InlineData("HTTPS://Example.COM/a/../b", "https://example.com/b")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://example.com/game", null)]
    [InlineData("market://details?id=x", null)]
    [InlineData("example.com/privacy", null)]
    [InlineData("https://", null)]
    [InlineData("", null)]
    [InlineData(" https://example.com", null)]
    [InlineData("https://example.com/\t", null)]
    [InlineData("https://example.com/\u00a0", null)]
    [InlineData("https://example.com\\@evil.example", null)]
    [InlineData("https:\\\\evil.example/", null)]
    [InlineData("https://example.com/a\nb", null)]
    [InlineData("mailto:a@example.com?attach=/etc/passwd", null)]
    [InlineData("mailto:a@example.com?subject=hi&Attachment=~/.ssh/id_rsa", null)]
    [InlineData("mailto:a@example.com?%61ttach=/etc/passwd", null)]
    public void Only_plain_web_and_mail_links_reach_the_system_opener_normalised_as_one_argument(string link, string? opened)
    {
        var started = new List<ProcessStartInfo>();
        var log = Log.Memory();
        var opener = new LinkOpener(log, headless: false, started.Add);

        Assert.Equal(opened != null, opener.Open(link));

        if (opened == null)
        {
            Assert.Empty(started);
            Assert.Equal(1, log.warningCount);
            // A refused link may contain a line break, and its log entry must still be a single
            // line.
            Assert.Single(log.lines[0].Split('\n'));
            return;
        }
        var start = Assert.Single(started);
        Assert.Equal(LinkOpener.SystemOpener(), start.FileName);
        // The whole link is one entry in ArgumentList, so characters such as ";" reach the opener
        // as part of the link rather than as separate arguments. Arguments must stay unset,
        // because Process.Start does not accept both.
        Assert.Equal([opened], start.ArgumentList);
        Assert.False(start.UseShellExecute);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void A_link_with_a_lone_surrogate_is_refused_and_a_whole_pair_is_not()
    {
        // Built here: test data passed through the runner would turn a lone surrogate into replacement characters.
        Assert.Null(LinkOpener.Normalise("https://example.com/" + (char)0xD800));
        Assert.Null(LinkOpener.Normalise("https://example.com/" + (char)0xDC00 + "x"));
        Assert.Equal("https://example.com/%F0%9F%98%80", LinkOpener.Normalise("https://example.com/\U0001F600"));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    public void Headless_links_are_only_logged(string link, bool allowed)
    {
        var started = new List<ProcessStartInfo>();
        var log = Log.Memory();

        // The result still tells whether the link was acceptable, although headless mode starts
        // nothing in either case.
        Assert.Equal(allowed, new LinkOpener(log, headless: true, started.Add).Open(link));

        Assert.Empty(started);
        Assert.Contains(log.lines, line => line.Contains(link));
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var log = Log.Memory();
        // Throws what Process.Start throws when the program cannot be found, so the test does not
        // depend on what is installed.
        var opener = new LinkOpener(log, headless: false, _ => throw new System.ComponentModel.Win32Exception(2, "No such file"));

        Assert.False(opener.Open("https://example.com"));
        Assert.Equal(1, log.errorCount);
    }

    [Fact]
    public void A_set_clock_keeps_local_time_at_its_offset_from_utc()
    {
        var utc = new DateTime(2024, 1, 1, 23, 30, 0, DateTimeKind.Utc);
        var clock = new SettableLocalClock(utc, TimeSpan.FromHours(2));
        using var t = new TemporaryHeadlessHost(_ => { });
        t.host.services.localClock = clock;
        ILocalClock seen = t.host.services.localClock;

        // 23:30 UTC plus 2 hours falls on the next day, at 01:30.
        Assert.Equal(new DateTime(2024, 1, 2, 1, 30, 0), seen.localNow);
        // DateTime equality ignores Kind, so the comparison above would not notice a wrong one.
        Assert.Equal(DateTimeKind.Local, seen.localNow.Kind);
        clock.Advance(TimeSpan.FromHours(6));
        clock.utcOffset = TimeSpan.FromHours(-5);
        Assert.Equal(utc.AddHours(6), seen.utcNow);
        // After 6 more hours it is 05:30 UTC on 2 January, and an offset of minus 5 hours gives
        // 00:30.
        Assert.Equal(new DateTime(2024, 1, 2, 0, 30, 0), seen.localNow);

        var system = new SystemLocalClock();
        // The clock is read more than once, so a little time passes between the reads; the
        // one-minute tolerance absorbs that while a wrong offset would still show.
        var drift = system.localNow - (system.utcNow + system.utcOffset);
        Assert.True(Math.Abs(drift.TotalMinutes) < 1, $"system clock local time off by {drift}");
    }

    [Fact]
    public void A_set_clock_changes_its_offset_at_the_given_moment_and_reports_each_moments_own_offset()
    {
        var utc = new DateTime(2024, 3, 31, 0, 30, 0, DateTimeKind.Utc);
        var clock = new SettableLocalClock(utc, TimeSpan.FromHours(1));
        // The change is set for 01:00 UTC and must leave the current offset alone until the clock
        // gets there.
        clock.ChangeOffsetAt(utc.AddMinutes(30), TimeSpan.FromHours(2));

        Assert.Equal(TimeSpan.FromHours(1), clock.utcOffset);
        Assert.Equal(TimeSpan.FromHours(1), clock.OffsetAt(utc.AddMinutes(29)));
        // The given moment itself already has the new offset, and asking about it does not require
        // the clock to have reached it.
        Assert.Equal(TimeSpan.FromHours(2), clock.OffsetAt(utc.AddMinutes(30)));
        clock.Advance(TimeSpan.FromMinutes(40));
        Assert.Equal(TimeSpan.FromHours(2), clock.utcOffset);
        // 00:30 plus 40 minutes is 01:10 UTC, past the change, so the 2-hour offset gives 03:10.
        Assert.Equal(new DateTime(2024, 3, 31, 3, 10, 0), clock.localNow);

        var system = new SystemLocalClock();
        Assert.Equal(system.utcOffset, system.OffsetAt(system.utcNow));
    }
}
