using System.Reflection;
using System.Text.Json.Nodes;
using Korvelle.Audio;
using Korvelle.Names;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Testing;
using Korvelle.Tests.Game;
using Korvelle.UI;

namespace Korvelle.Tests.Names;

/// <summary>
/// A preference file of the form the game writes today, with every key it stores set away from its default: a start on
/// it must show each value read, so a renamed key, which would silently drop a player's progress, fails here.
/// </summary>
public class StoredPreferencesTests
{
    static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Names", "stored-prefs.json");

    static GameFixture StartOnTheStoredFile()
    {
        var dir = TemporaryFolder.Make("stored-prefs");
        File.Copy(Fixture, Path.Combine(dir, "prefs.json"));
        return new GameFixture(dataDir: dir);
    }

    [Fact]
    public void A_start_on_a_stored_file_reads_every_value_it_holds()
    {
        using var f = StartOnTheStoredFile();
        f.test.Frames(1);
        var gm = f.game;

        Assert.Equal((1, 2, 9, 5, 1), (gm.roundNo, gm.levelNo, gm.currentLevel, gm.levelIndex, gm.shopLevelComplete));
        Assert.Equal(40f, f.ui.slider.value);
        Assert.Equal(("cube2", 1), (gm.cubePrefab, f.shop.activeCubeIndex));
        Assert.Equal(1, gm.ratingGiven);
        Assert.Equal(("disabled", "disabled"), (gm.currentMusicStatus, gm.currentSoundStatus));
        Assert.Equal((35, 70), (AudioManager.instance.musicVolume, AudioManager.instance.effectsVolume));
        Assert.True(Korvelle.Replays.GhostTower.instance.switchedOn, "the ghost switched on was read as off");
        // The stored coins and the daily reward whose popup never paid it.
        Assert.Equal(1234 + 25, f.ui.score);
        Assert.False(DailyRewardController.Instance.CanRewardNow(), "the stored next reward moment, in 2099, was not read");
        Assert.False(f.test.host.services.consent.isShowing, "the accepted terms were asked for again");
        Assert.Equal(new WindowPlacement(new ScreenRect(120, 80, 600, 1000), fullscreen: true), WindowPlacement.Load(f.prefs, f.test.host.log));
        // The settings that shape input.
        Assert.Equal(1.5f, f.test.host.input.sensitivity);
        Assert.Equal(InputKeys.Enter | InputKeys.K, f.test.host.bindings[InputAction.Press]);

        f.test.Seconds(0.5);
        // The shop selection is read, then the unlock cut off at the last exit completes and selects its cube.
        Assert.False(f.shop.cubesJson.cubes[3].locked, "the pending unlock of cube 3 was not completed");
        Assert.True(f.Logged("shop: the save file"), "a copied catalogue was not noticed as missing");
        // Values the start replaces: the level-end multiplier is never carried over into a new session.
        Assert.Equal(0, f.prefs.GetInt("Multiplier", -1));
    }

    [Fact]
    public void The_stored_file_holds_every_key_the_game_stores()
    {
        var stored = JsonNode.Parse(File.ReadAllText(Fixture))!.AsObject();
        var keys = stored["ints"]!.AsObject().Select(p => p.Key).Concat(stored["strings"]!.AsObject().Select(p => p.Key)).ToHashSet();
        var constants = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Concat(typeof(WindowPlacement).GetFields(BindingFlags.Public | BindingFlags.Static).Where(k => k.Name.EndsWith("Key", StringComparison.Ordinal)))
            .Select(k => (string)k.GetRawConstantValue()!)
            .Append(TouchInput.SensitivityPref);
        Assert.All(constants, key => Assert.Contains(key, keys));
    }
}
