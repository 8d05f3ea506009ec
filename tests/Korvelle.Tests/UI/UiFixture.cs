using System.Numerics;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Platform.Testing;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.UI;

/// <summary>Overlay helpers over the real scene: press controls by name, with the mouse or a key, as a player would.</summary>
static class UiFixture
{
    /// <summary>The game on a stopped local clock at <paramref name="utcNow"/>, started up.</summary>
    public static GameFixture Started(DateTime? utcNow = null, TimeSpan? offset = null, string? dataDir = null, Action<GameScene>? extra = null)
    {
        var f = new GameFixture(extra: scene =>
        {
            GameFixture.TermsAccepted(scene);
            extra?.Invoke(scene);
        }, dataDir: dataDir);
        f.test.host.services.localClock = new SettableLocalClock(utcNow ?? new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), offset ?? TimeSpan.Zero);
        f.StartUp();
        return f;
    }

    /// <summary>A copy of the data folder as it is on disk now, as a game killed at this moment leaves it.</summary>
    public static string CopyOfDataOnDisk(this GameFixture f)
    {
        var copy = TemporaryFolder.Make("test");
        var prefs = Path.Combine(f.test.dataDir, "prefs.json");
        if (File.Exists(prefs)) File.Copy(prefs, Path.Combine(copy, "prefs.json"));
        return copy;
    }

    public static SettableLocalClock Clock(this GameFixture f) => (SettableLocalClock)f.test.host.services.localClock;

    public static SceneObject Named(this GameFixture f, string name)
        => f.test.scene.Find(name) ?? throw new InvalidOperationException($"no object named {name}");

    /// <summary>Presses and releases the mouse over the centre of the object's rectangle, one frame each.</summary>
    public static void ClickOn(this GameFixture f, SceneObject control)
    {
        Assert.True(OverlayCanvas.TryResolve(control, out var rect));
        var host = f.test.host;
        host.scriptedInput = new InputFrame { mousePosition = rect.center, mouseLeftDown = true };
        f.test.Frames(1);
        host.scriptedInput = new InputFrame { mousePosition = rect.center };
        f.test.Frames(1);
    }

    public static void Press(this GameFixture f, InputKeys key)
    {
        f.test.host.scriptedInput = new InputFrame { keysPressed = key, mousePosition = new Vector2(-100f) };
        f.test.Frames(1);
    }
}
