using System.Diagnostics;
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Scene;
using Korvelle.UI;

namespace Korvelle.Replays;

/// <summary>
/// Watching the run just ended again, from the level-complete and game-over screens: R (Shift+R at 2×) or their watch
/// controls start the game once more on its replay, in a window of its own on a temporary data folder, so this game's
/// coins, progress, unlocks, analytics and ads are untouched; Escape or closing that window ends the watching.
/// </summary>
public class RunWatching : Behaviour
{
    public static RunWatching instance = null!;

    Process? _watching;

    public override void Awake()
    {
        if (!Game.SingleInstance.Claim(ref instance, this)) Destroy(this);
    }

    public override void Update()
    {
        if ((host.keysPressed & InputKeys.R) == 0 || !Showing()) return;
        Watch((host.keysDown & InputKeys.Shift) != 0 ? 2 : 1);
    }

    static bool Showing() => UIManager.instance is { destroyed: false } ui && (ui.levelCompletePanel.activeSelf || ui.gameOverPanel.activeSelf);

    /// <summary>Plays the newest recorded run at <paramref name="speed"/> times its speed; one watching at a time.</summary>
    public void Watch(int speed)
    {
        if (_watching is { HasExited: false })
        {
            log.Info("a replay is already being watched");
            return;
        }
        var folder = Path.Combine(host.folders.persistent, FileNames.Replays);
        var latest = ReplayStore.Latest(folder);
        if (latest == null)
        {
            log.Warn($"there is no recorded run in '{folder}' to watch");
            return;
        }
        if (host.headless)
        {
            log.Info($"watching '{latest}' needs the window; a headless run has none");
            return;
        }
        try
        {
            _watching = Process.Start(WatchCommand(latest, speed));
            log.Info($"watching '{latest}' at {speed}x");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"cannot start watching '{latest}': {e.Message}");
        }
    }

    /// <summary>This game's own program again, on the replay: its apphost, or the runtime with the game's assembly.</summary>
    static ProcessStartInfo WatchCommand(string replay, int speed)
    {
        var program = Environment.ProcessPath ?? "korvelle";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in (string[])["--replay", replay, "--replay-speed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(a);
        return start;
    }
}
