using Korvelle.Audio;
using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Services;
using Korvelle.Services;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Services;

/// <summary>The built-in player through the outside services' stand-ins, as an unattended run meets them.</summary>
public class AutoplayServicesTests
{
    [Fact]
    public void It_accepts_the_terms_closes_the_interstitials_and_every_level_won_logs_next_then_its_number()
    {
        using var f = new GameFixture(seed: 1, extra: scene => scene.host.services.ads.settings.fillRate = 1f);
        var tally = new RunTally(f.test.host);
        f.test.host.inputScript = new AutoPlayer(f.test.host);

        Assert.True(f.test.host.RunUntil(() => tally.runsEnded >= 3, 60 * 300), "the runs never ended");
        f.test.Seconds(0.2);   // the third level is won; its next-level press is still to come

        Assert.Equal(3, tally.levelsWon);
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.Policy, 0));
        Assert.Null(f.test.host.services.ads.onScreen);
        var names = AnalyticsEvents.Names(f.test.host);
        Assert.Equal(AnalyticsService.EventLogin, names[0]);
        Assert.Equal("Tap_To_Play_Pressed", names[1]);
        var progress = names.Where(n => n == "Next_Level_Pressed" || n.StartsWith("Level_")).ToList();
        Assert.Equal(["Next_Level_Pressed", "Level_2", "Next_Level_Pressed", "Level_3"], progress);
        Assert.Equal(3, names.Count(n => n == "Tap_To_Play_Pressed"));
        Assert.Contains("InterstitialAd_Closed", names);
        // Every ad that opened also closed: the music paused for it plays again.
        Assert.False(AdManager.instance.musicPausedByAd);
        Assert.True(AudioManager.instance.sounds.Single(s => s.name == SoundNames.BackgroundMusic).source!.isPlaying);
    }
}
