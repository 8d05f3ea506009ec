/*
 * Checks that the temporary headless host removes its data folder on dispose, whether or not the
 * folder was handed in, and that frames and seconds both advance one fixed clock.
 */
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Hosting;

public class TemporaryHeadlessHostTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Its_data_folder_is_removed_on_dispose_also_when_prepared_beforehand(bool prepared)
    {
        string? given = prepared ? TemporaryFolder.Make("prepared") : null;
        string folder;
        using (var t = new TemporaryHeadlessHost(_ => { }, dataDir: given))
        {
            // Noted while the host is alive, since the folder is looked for after dispose.
            folder = t.dataDir;
            t.host.prefs.SetInt("k", 1);
            t.Frames(1);
            Assert.True(File.Exists(t.host.folders.preferencesFile));
            Assert.StartsWith(Path.GetTempPath(), folder);
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Frames_and_seconds_step_the_fixed_clock()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        t.Frames(3);
        t.Seconds(0.5);
        // Half a second is 30 frames at 60 a second, so 3 + 30 = 33.
        Assert.Equal(33, t.host.stats.frames);
        Assert.Equal(33 / 60.0, t.host.clock.timeAsDouble, 6);
    }
}
