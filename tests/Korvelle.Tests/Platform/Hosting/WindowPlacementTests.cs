/*
 * Checks how a window's place and fullscreen flag are stored in the preferences, read back, and
 * fitted to the monitors present. Save and Load go through a PreferenceStore, and Load returns
 * null when nothing usable is stored. OnScreen then works on the rectangle alone: it keeps one
 * that still shows enough on some monitor and centres any other on the first monitor in the list.
 */
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    readonly TemporaryFolder _folder = new("window");
    string PrefsFile => _folder["prefs.json"];

    public void Dispose() => _folder.Dispose();

    static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    /// <summary>
    /// Stands to the right of the first monitor and starts above it, covering x 1920 to 4480 and y
    /// -200 to 1240, so negative coordinates can be valid places.
    /// </summary>
    static readonly ScreenRect Right = new(1920, -200, 2560, 1440);

    [Theory]
    [InlineData(100, 50, 540, 960, false)]
    [InlineData(-300, -20, 800, 1200, true)]
    public void A_placement_comes_back_from_the_file_as_it_was_left(int x, int y, int w, int h, bool fullscreen)
    {
        var log = Log.Memory();
        var store = new PreferenceStore(PrefsFile, log);
        // An empty store gives null, not a default placement.
        Assert.Null(WindowPlacement.Load(store, log));
        new WindowPlacement(new ScreenRect(x, y, w, h), fullscreen).Save(store);
        store.Flush();

        // A second store on the same file, so the values come from disk and not from the first
        // store's memory.
        var again = WindowPlacement.Load(new PreferenceStore(PrefsFile, log), log);
        Assert.Equal(new WindowPlacement(new ScreenRect(x, y, w, h), fullscreen), again);
    }

    /// <summary>
    /// Each entry damages one valid stored placement in its own way, and a single damaged part is
    /// enough to reject the whole of it.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>> Broken => new()
    {
        { "no height", p => p.DeleteKey(WindowPlacement.HeightKey) },
        { "no place", p => { p.DeleteKey(WindowPlacement.XKey); p.DeleteKey(WindowPlacement.YKey); } },
        { "no size at all", p => p.SetInt(WindowPlacement.WidthKey, 0) },
        { "a negative width", p => p.SetInt(WindowPlacement.WidthKey, -540) },
        { "a width stored as text", p => { p.DeleteKey(WindowPlacement.WidthKey); p.SetString(WindowPlacement.WidthKey, "wide"); } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_stored_placement_that_makes_no_sense_opens_the_default_window_with_a_log_line(string _, Action<PreferenceStore> spoil)
    {
        var log = Log.Memory();
        // With no file path the store is used in memory only.
        var store = new PreferenceStore(null, log);
        new WindowPlacement(new ScreenRect(10, 10, 540, 960), false).Save(store);
        spoil(store);
        Assert.Null(WindowPlacement.Load(store, log));
        Assert.Contains(log.lines, l => l.Contains("window"));
    }

    /// <summary>
    /// Centring on the left monitor gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. At x =
    /// -476 a strip of 540 - 476 = 64 pixels still shows and the window stays, while at -530 only
    /// 10 show and it is moved. A height of 1920 is cut to the monitor's 1080, which puts the top
    /// at 0.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect> Places => new()
    {
        { "inside the left monitor", new(100, 50, 540, 960), new(100, 50, 540, 960) },
        { "on the right monitor", new(2500, 0, 540, 960), new(2500, 0, 540, 960) },
        { "mostly off the left edge, a corner still showing", new(-476, 100, 540, 960), new(-476, 100, 540, 960) },
        { "where a third monitor used to be", new(5000, 100, 540, 960), new(690, 60, 540, 960) },
        { "above every monitor", new(100, -2000, 540, 960), new(690, 60, 540, 960) },
        { "only a sliver showing", new(-530, 100, 540, 960), new(690, 60, 540, 960) },
        { "off screen and taller than the first monitor", new(9000, 9000, 540, 1920), new(690, 0, 540, 1080) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_window_off_every_monitor_comes_back_centred_on_the_first(string _, ScreenRect stored, ScreenRect expected)
    {
        var placement = new WindowPlacement(stored, fullscreen: true).OnScreen([Left, Right]);
        Assert.Equal(expected, placement.rect);
        Assert.True(placement.fullscreen);
    }

    [Fact]
    public void With_no_monitor_known_the_placement_stays_as_it_was()
    {
        var stored = new WindowPlacement(new ScreenRect(5000, 5000, 540, 960), false);
        // An empty list gives nothing to centre on, so even a far-off rectangle is returned
        // unchanged.
        Assert.Equal(stored, stored.OnScreen([]));
    }
}
