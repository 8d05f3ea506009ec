using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Replays;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Replays;

public class RunWatchingTests
{
    /// <summary>R on the screen that ends a run asks for the run just saved; a headless game has no window to show it in.</summary>
    [Fact]
    public void R_after_a_run_asks_to_watch_the_run_just_saved()
    {
        using var f = new GameFixture(seed: 3);
        var host = f.test.host;
        var store = new ReplayStore(Path.Combine(host.folders.persistent, FileNames.Replays), host.log);
        using var recorder = new RunRecorder(host);
        recorder.finished += store.Save;
        var tally = new RunTally(host);
        host.inputScript = new AutoPlayer(host);
        Assert.True(host.RunUntil(() => tally.runsEnded >= 1, 60 * 60), "the run never ended");
        host.inputScript = null;

        host.scriptedInput.keysPressed = InputKeys.R;
        f.test.Frames(1);
        Assert.Contains(host.log.lines, l => l.Contains($"watching '{store.lastSaved}' needs the window"));
    }
}
