/*
 * Runs the ad manager inside a whole simulated game and checks what it requests, shows, pauses and
 * reports, judged by the ad service's counts, the scene's objects, the stored preferences and the
 * analytics events. Game builds the fixture and plays one frame, so its callers start with the
 * first request of each kind already made. The tests then advance the clock by frames or seconds
 * and look again, often just before and just after a moment that matters. Ad callbacks arrive on
 * the service's own thread, so their effects on the game can take a further frame to show.
 */
using Korvelle.Audio;
using Korvelle.Names;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Services;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Services;

/// <summary>The ad manager in the game's real scene, against the ad service's stand-in and its own thread.</summary>
public class AdManagerTests
{
    /// <summary>
    /// Looked up on each use and not stored, so it follows the instance belonging to the fixture
    /// that is running; a fixture must exist before it is used.
    /// </summary>
    static AdManager ads => AdManager.instance;

    /// <summary>
    /// The game with the terms accepted, the ad service answering after <paramref name="loadSeconds"/> and filling at
    /// <paramref name="fillRate"/>, and analytics ready at once.
    /// </summary>
    internal static GameFixture Game(float loadSeconds, float fillRate, string music = Switches.Enabled, string sound = Switches.Enabled)
    {
        // These values have to be in place before the first frame, because the start-up requests
        // are made in it and would otherwise meet the default delay, fill rate and switches.
        var f = new GameFixture(extra: scene =>
        {
            GameFixture.QuickServices(scene);
            GameFixture.TermsAccepted(scene);
            scene.host.services.ads.settings.loadSeconds = loadSeconds;
            scene.host.services.ads.settings.fillRate = fillRate;
            scene.host.prefs.SetString(PrefKeys.MusicStatus, music);
            scene.host.prefs.SetString(PrefKeys.SoundStatus, sound);
        });
        f.test.Frames(1);   // start-up: the first request of each kind
        return f;
    }

    internal static AdNetwork network(GameFixture f) => f.test.host.services.ads;

    internal static void Press(GameFixture f, string name)
    {
        // A missing object and an object without a Button both end as null here. Click must also
        // return true, so a press that does not land fails at this point and not in a later
        // assertion.
        var control = f.test.scene.Find(name)?.GetComponent<Button>();
        Assert.NotNull(control);
        Assert.True(control.Click());
    }

    /// <summary>
    /// First throws for a name that is not in the list, so a renamed sound fails here.
    /// </summary>
    internal static AudioSource Source(string name) => AudioManager.instance.sounds.First(s => s.name == name).source!;

    public static TheoryData<string> Kinds => ["banner", "rewarded", "interstitial"];

    /// <summary>
    /// The ad comes back as a function because a request can replace the object, and a reference
    /// taken earlier would then be stale. The wait is the number of seconds from a failed load to
    /// its retry. Any name but the first two falls through to the interstitial, so a misspelt kind
    /// would silently test that one.
    /// </summary>
    internal static (Action request, Func<Ad?> current, string unit, int wait) Kind(string kind) => kind switch
    {
        "banner" => (() => ads.RequestBanner(), () => ads.bannerView, AdIds.BannerUnit, 10),
        "rewarded" => (() => ads.RequestRewardedVideo(), () => ads.rewardedAd, AdIds.RewardedUnit, 5),
        _ => (() => ads.RequestInterstitial(), () => ads.interstitialAd, AdIds.InterstitialUnit, 10),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Requests_of_one_kind_before_its_answer_make_one_object_and_one_load(string kind)
    {
        using var f = Game(loadSeconds: 1f, fillRate: 1f);
        var (request, current, unit, _) = Kind(kind);
        // Start-up already made this object and its load, so the two requests that follow must add
        // nothing: three requests in all, one load.
        var first = current();
        request();
        request();

        Assert.Same(first, current());
        Assert.Equal(1, f.AdsLoaded(unit));
        // Just past the one-second load time, so the ad is now answered and a further request is
        // no longer absorbed.
        f.test.Seconds(1.1);
        Assert.True(first!.IsLoaded());
        request();   // answered now: a new request replaces the ad
        Assert.NotSame(first, current());
        Assert.Equal(2, f.AdsLoaded(unit));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_failed_load_is_reported_on_the_ad_thread_and_requested_again_after_its_wait(string kind)
    {
        // A fill rate of 0 makes each load fail, and a load time of 0 brings the failure one frame
        // after the request.
        using var f = Game(loadSeconds: 0f, fillRate: 0f);
        var (_, current, unit, wait) = Kind(kind);
        int mainThread = Environment.CurrentManagedThreadId;
        int? failedOn = null;
        // Attached after the start-up request but still in time, since the answer is only
        // delivered in the next frame.
        current()!.OnAdFailedToLoad += _ => failedOn = Environment.CurrentManagedThreadId;

        f.test.Frames(1);   // the answer, and the retry routine started from the queue
        Assert.NotNull(failedOn);
        Assert.NotEqual(mainThread, failedOn);
        Assert.Equal(network(f).thread.managedThreadId, failedOn);
        // Brackets the retry from both sides. For the rewarded kind, with its wait of 5 s, there
        // is still one load after 4.95 s and a second by 5.05 s; five seconds more, at 10.05 s, is
        // just past the third.
        f.test.Seconds(wait - 0.05);
        Assert.Equal(1, f.AdsLoaded(unit));
        f.test.Seconds(0.1);
        Assert.Equal(2, f.AdsLoaded(unit));
        f.test.Seconds(wait);   // failing again and again, it keeps coming back at its interval
        Assert.Equal(3, f.AdsLoaded(unit));
        Assert.Equal(3, f.ads.Count(AdStep.FailedToLoad, unit));
    }

    [Fact]
    public void A_shown_interstitial_is_used_up_the_next_show_only_loads_and_a_later_one_shows_the_new_ad()
    {
        // The half-second load keeps the replacement ad pending long enough for the test to call
        // show while it is still loading.
        using var f = Game(loadSeconds: 0.5f, fillRate: 1f);
        f.test.Seconds(1);
        var first = ads.interstitialAd!;
        Assert.True(first.IsLoaded());

        ads.ShowInterstitialAd();
        f.test.Frames(1);
        Assert.Same(first, network(f).onScreen);
        Assert.NotNull(f.test.scene.Find(AdNetwork.InterstitialName));
        Press(f, AdNetwork.InterstitialCloseName);
        f.test.Frames(2);
        Assert.Null(network(f).onScreen);
        Assert.Null(f.test.scene.Find(AdNetwork.InterstitialName));
        Assert.Contains("InterstitialAd_Closed", AnalyticsEvents.Names(f.test.host));

        // The closed ad cannot be shown again, so this call swaps in a new object and starts its
        // load. Nothing appears yet, because that load needs half a second.
        ads.ShowInterstitialAd();
        Assert.Null(network(f).onScreen);
        Assert.NotSame(first, ads.interstitialAd);
        Assert.Equal(2, f.AdsLoaded(AdIds.InterstitialUnit));
        ads.ShowInterstitialAd();   // still loading: nothing more
        Assert.Equal(2, f.AdsLoaded(AdIds.InterstitialUnit));
        f.test.Seconds(0.6);
        ads.ShowInterstitialAd();
        Assert.Same(ads.interstitialAd, network(f).onScreen);
        // Four calls to show, two ads seen: the second call only started a load and the third
        // found it pending.
        Assert.Equal(2, f.AdsShown(AdIds.InterstitialUnit));
    }

    [Fact]
    public void The_interstitials_call_to_action_opens_the_more_games_link_reports_leaving_and_leaves_the_ad_to_its_close()
    {
        using var f = Game(loadSeconds: 0f, fillRate: 1f);
        f.test.Seconds(0.5);
        ads.ShowInterstitialAd();
        f.test.Frames(1);

        Press(f, AdNetwork.CallToActionName);
        f.test.Frames(1);
        Assert.True(f.Opened(f.game.links.moreGames));
        Assert.Contains("InterstitialAd_Pressed", AnalyticsEvents.Names(f.test.host));
        // Following the link must not count as closing. The ad is still up and no closed event
        // exists, although the pressed event has already been recorded.
        Assert.NotNull(network(f).onScreen);
        Assert.DoesNotContain("InterstitialAd_Closed", AnalyticsEvents.Names(f.test.host));
        f.test.host.scriptedInput.keysPressed = InputKeys.Escape;   // Escape closes it as its X does
        f.test.Frames(2);
        Assert.Null(network(f).onScreen);
        Assert.Contains("InterstitialAd_Closed", AnalyticsEvents.Names(f.test.host));
    }

    [Fact]
    public void A_multiplier_video_with_nothing_loaded_tells_the_player_for_a_second_starts_a_load_and_keeps_the_mark()
    {
        using var f = Game(loadSeconds: 0f, fillRate: 0f);
        f.test.Seconds(1);   // the start-up load failed; its retry is 5 s away
        ads.ShowRewardedVideo(1);

        // The count goes from 1 to 2 inside the call itself, so the new load does not wait for the
        // retry that is still seconds away.
        Assert.Equal(2, f.AdsLoaded(AdIds.RewardedUnit));
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.Multiplier, -1));
        f.test.Frames(1);
        Assert.Equal("Ad not available", f.test.host.services.toast.text);
        Assert.Equal("Ad not available", f.test.scene.Find(Toast.ObjectName)?.GetComponentInChildren<Text>()?.text);
        // With the frame above, the message has been up for about 0.97 s here and must still be
        // visible; the next 0.1 s takes it past its one second.
        f.test.Seconds(0.95);
        Assert.NotNull(f.test.scene.Find(Toast.ObjectName));
        f.test.Seconds(0.1);
        Assert.Null(f.test.host.services.toast.text);
        Assert.Null(f.test.scene.Find(Toast.ObjectName));
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.Multiplier, -1));
    }

    [Fact]
    public void A_paid_multiplier_video_triples_the_gems_moves_on_and_queues_an_interstitial()
    {
        using var f = Game(loadSeconds: 0f, fillRate: 1f);
        f.test.Seconds(1);
        f.ui.score = 40;
        f.game.totalGems = 7;
        int mainThread = Environment.CurrentManagedThreadId;
        int? earnedOn = null;
        // The handler only notes its thread. It also shows the moment of payment, since the value
        // stays null until the reward is earned.
        ads.rewardedAd!.OnUserEarnedReward += _ => earnedOn = Environment.CurrentManagedThreadId;
        ads.ShowRewardedVideo(1);
        f.test.Frames(1);
        Assert.NotNull(f.test.scene.Find(AdNetwork.RewardedName));

        float seconds = network(f).settings.rewardedSeconds;
        // Stops just short of the video's end, where neither score nor callback may have moved;
        // the following 0.2 s crosses it.
        f.test.Seconds(seconds - 0.1);
        Assert.Equal(40, f.ui.score);
        Assert.Null(earnedOn);
        f.test.Seconds(0.2);
        Assert.NotEqual(mainThread, earnedOn);
        // The gems count three times on top of the score: 40 + 3 * 7 = 61.
        Assert.Equal(40 + 3 * 7, f.ui.score);
        // The default of -1 tells a mark that was reset to 0 from one that is not stored at all.
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Multiplier, -1));
        Assert.Equal(1, f.game.is_nextLevel);
        Assert.Null(f.test.scene.Find(AdNetwork.RewardedName));
        Assert.Equal(1, f.AdsShown(AdIds.InterstitialUnit));
        // Level 2 follows the next-level press by half a second, so 0.6 s is enough for it to
        // arrive.
        f.test.Seconds(0.6);
        Assert.Equal(2, f.game.currentLevel);
        var names = AnalyticsEvents.Names(f.test.host);
        // The order matters: the reward moves the game on before the video reports its close, and
        // the level event comes last because of its delay. The filter drops unrelated events, such
        // as those of the queued interstitial.
        Assert.Equal(["RewardedAd_Earned", "Next_Level_Pressed", "RewardedAd_Closed", "Level_2"],
            names.Where(n => n is "RewardedAd_Earned" or "RewardedAd_Closed" or "Next_Level_Pressed" || n.StartsWith("Level_")));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_loaded_video_of_any_category_plays_at_once_and_only_category_1_marks_the_multiplier(int category, bool multiplier)
    {
        using var f = Game(loadSeconds: 0f, fillRate: 1f);
        f.test.Seconds(1);
        Assert.True(ads.rewardedAd!.IsLoaded());
        // Stored as 0 first, so a 1 read afterwards can only come from the call below.
        f.prefs.SetInt(PrefKeys.Multiplier, 0);

        ads.ShowRewardedVideo(category);
        f.test.Frames(1);
        Assert.Equal(multiplier ? 1 : 0, f.prefs.GetInt(PrefKeys.Multiplier, -1));
        Assert.Equal(1, f.AdsShown(AdIds.RewardedUnit));
        Assert.IsType<RewardedAd>(network(f).onScreen);
        // A playing video is no missing one: no message, and no new load while it plays.
        Assert.Null(f.test.host.services.toast.text);
        // The one load is that of start-up; a second would mean the call had treated the playing
        // video as missing.
        Assert.Equal(1, f.AdsLoaded(AdIds.RewardedUnit));
        Assert.Equal(0, f.ads.Count(AdStep.ShowRefused, AdIds.RewardedUnit));
    }

    [Theory]
    [InlineData(Switches.Disabled, false)]
    [InlineData(Switches.Enabled, true)]
    public void An_ad_pauses_the_sounds_and_the_music_that_are_on_and_its_close_brings_back_only_the_music(string music, bool musicOn)
    {
        using var f = Game(loadSeconds: 0.5f, fillRate: 1f, music: music);
        f.test.Seconds(1);
        // With the music switched off the source is silent from the start. The ad must then not
        // claim to have paused it, or its close would start music the player has turned off.
        Assert.Equal(musicOn, Source(SoundNames.BackgroundMusic).isPlaying);
        // Started by hand so that there is an effect for the ad to pause.
        var effect = Source(SoundNames.LevelComplete);
        effect.Play();

        ads.ShowInterstitialAd();
        f.test.Frames(2);   // the opening on the ad thread, then the queued pauses
        Assert.True(ads.soundPausedByAd);
        Assert.Equal(musicOn, ads.musicPausedByAd);
        Assert.True(effect.isPaused);
        Assert.False(Source(SoundNames.BackgroundMusic).isPlaying);

        Press(f, AdNetwork.InterstitialCloseName);
        f.test.Frames(2);
        Assert.False(ads.soundPausedByAd);
        Assert.False(ads.musicPausedByAd);
        // The flag is cleared, yet the effect stays paused: closing resumes the music alone.
        Assert.True(effect.isPaused);
        Assert.Equal(musicOn, Source(SoundNames.BackgroundMusic).isPlaying);
    }

    [Fact]
    public void A_loaded_banner_shows_at_once_and_a_click_reports_pressed_and_closed_and_restores_the_music()
    {
        using var f = Game(loadSeconds: 0.5f, fillRate: 1f);
        f.test.Seconds(1);
        // No show call was made; the banner went up by itself once its load was answered.
        Assert.Same(ads.bannerView, network(f).banner);
        Assert.Equal(AdPosition.Bottom, ads.bannerView!.position);
        Assert.True(OverlayCanvas.TryResolve(f.test.scene.Find(AdNetwork.BannerName)!, out var strip));
        // Y is counted from the top of the canvas, so a bottom corner at the full height lies on
        // the lower edge. The last argument rounds the comparison to one decimal.
        Assert.Equal(OverlayCanvas.Height, strip.bottomLeft.Y, 1);   // along the screen's bottom edge

        Press(f, AdNetwork.BannerActionName);
        f.test.Frames(2);
        Assert.Equal(["BannerAd_Pressed", "BannerAd_Closed"], AnalyticsEvents.Names(f.test.host).Where(n => n.StartsWith("BannerAd")));
        Assert.False(ads.musicPausedByAd);
        Assert.True(Source(SoundNames.BackgroundMusic).isPlaying);
        Assert.True(f.Opened(f.game.links.moreGames));

        f.game.ResetGame();
        f.test.Frames(2);   // the reload at the end of the first, the new scene's canvas in the second
        Assert.NotNull(f.test.scene.Find(AdNetwork.BannerName));   // a reload keeps the banner on screen
    }

    /// <summary>
    /// Walks depth first, giving each child before its own descendants and leaving out the root.
    /// Texts and Cubes inherit this order, and the sequence comparisons depend on it.
    /// </summary>
    static IEnumerable<SceneObject> Under(SceneObject o)
        => Enumerable.Range(0, o.transform.childCount).Select(i => o.transform.GetChild(i).gameObject).SelectMany(c => Under(c).Prepend(c));

    /// <summary>
    /// OfType drops the nulls that come from objects without a Text. The named ad must be in the
    /// scene when this is called.
    /// </summary>
    static List<string> Texts(GameFixture f, string ad)
        => Under(f.test.scene.Find(ad)!).Select(o => o.GetComponent<Text>()?.text).OfType<string>().ToList();

    static List<Color> Cubes(GameFixture f, string ad)
        => Under(f.test.scene.Find(ad)!).Where(o => o.name.StartsWith("Cube")).Select(o => o.GetComponent<Image>()!.color).ToList();

    [Fact]
    public void The_house_ads_say_and_show_what_the_game_handed_the_service()
    {
        Assert.NotEqual("", HouseAdContent.Build().cardTitle);
        // Each text begins with the kind of ad it belongs to, so the assertions can pick it out
        // from other labels. The card has three cubes and the video two, so swapped art would be
        // noticed.
        var mine = new HouseAds
        {
            bannerTitle = "banner line", bannerAction = "banner go",
            cardTitle = "card title", cardText = "card text", cardAction = "card go",
            cardArt = new HouseAdArt(Color.black, [Color.white, Color.black, Color.white]),
            videoTitle = "video title", videoArt = new HouseAdArt(Color.white, [Color.black, Color.black]),
        };
        using var f = new GameFixture(extra: scene =>
        {
            GameFixture.QuickServices(scene);
            GameFixture.TermsAccepted(scene);
            scene.host.services.ads.settings.houseAds = mine;
        });
        // Relies on the loads finishing within half a second under the settings QuickServices
        // leaves.
        f.test.Seconds(0.5);
        Assert.Equal(["banner line", "banner go"], Texts(f, AdNetwork.BannerName).Where(t => t.StartsWith("banner")));

        ads.ShowInterstitialAd();
        f.test.Frames(1);
        Assert.Equal(["card title", "card text", "card go"], Texts(f, AdNetwork.InterstitialName).Where(t => t.StartsWith("card")));
        Assert.Equal(mine.cardArt.cubes, Cubes(f, AdNetwork.InterstitialName));
        Press(f, AdNetwork.InterstitialCloseName);
        f.test.Frames(2);

        ads.ShowRewardedVideo(0);
        f.test.Frames(1);
        Assert.Contains("video title", Texts(f, AdNetwork.RewardedName));
        Assert.Equal(mine.videoArt.cubes, Cubes(f, AdNetwork.RewardedName));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Test_mode_uses_the_test_units_that_always_fill_and_names_the_simulator_and_the_installs_own_id(int testMode)
    {
        using var f = new GameFixture(extra: scene =>
        {
            // Must be set before the first frame, because the start-up requests choose their units
            // by it.
            scene.Find("AdManager")!.GetComponent<AdManager>()!.testMode = testMode;
            // Nothing fills on the ordinary units at this rate, so an ad that does fill owes it to
            // its test unit.
            scene.host.services.ads.settings.fillRate = 0f;
        });
        f.test.Frames(1);
        string[] expectedDevices = testMode == 1 ? [AdIds.SimulatorDevice, f.test.host.services.deviceId] : [];

        Assert.Equal(testMode == 1 ? AdNetwork.TestBannerUnit : AdIds.BannerUnit, ads.bannerView!.unitId);
        Assert.Equal(testMode == 1 ? AdNetwork.TestRewardedUnit : AdIds.RewardedUnit, ads.rewardedAd!.unitId);
        Assert.Equal(testMode == 1 ? AdNetwork.TestInterstitialUnit : AdIds.InterstitialUnit, ads.interstitialAd!.unitId);
        foreach (Ad ad in new Ad[] { ads.bannerView, ads.rewardedAd, ads.interstitialAd })
            Assert.Equal(expectedDevices, ad.request!.testDevices);
        f.test.Seconds(network(f).settings.loadSeconds + 0.1);
        // Each pair counts fills and failures: (1, 0) in test mode and (0, 1) otherwise. Exactly
        // one answer per unit is expected, so the wait above must end before a retry is answered.
        foreach (Ad ad in new Ad[] { ads.bannerView, ads.rewardedAd, ads.interstitialAd })
            Assert.Equal(testMode == 1 ? (1, 0) : (0, 1), (f.ads.Count(AdStep.Filled, ad.unitId), f.ads.Count(AdStep.FailedToLoad, ad.unitId)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_same_seed_fills_the_same_loads_and_retries_at_the_same_frames(ulong seed)
    {
        // Builds a fresh game on each call, so two runs have only the seed and settings in common.
        List<(long frame, int banner, int rewarded, int interstitial)> Loads()
        {
            using var f = new GameFixture(seed: seed, extra: scene => scene.host.services.ads.settings.fillRate = 0.25f);
            var seen = new List<(long, int, int, int)>();
            // 3600 frames, a minute of play at 60 frames a second, which leaves room for several
            // retries at waits of 5 and 10 s.
            for (int i = 0; i < 60 * 60; i++)
            {
                f.test.Frames(1);
                var counts = (f.test.host.clock.frameCount, f.AdsLoaded(AdIds.BannerUnit), f.AdsLoaded(AdIds.RewardedUnit), f.AdsLoaded(AdIds.InterstitialUnit));
                // Adds an entry only when one of the three counts has changed. The frame number is
                // left out of the comparison, as it differs every time, but is kept in the entry
                // so that the timing of each load is compared too.
                if (seen.Count == 0 || (seen[^1].Item2, seen[^1].Item3, seen[^1].Item4) != (counts.Item2, counts.Item3, counts.Item4)) seen.Add(counts);
            }
            return seen;
        }

        var first = Loads();
        // A single entry would hold only the start-up loads, and two such lists could match
        // without any random fill having mattered.
        Assert.True(first.Count > 1, "no load was ever retried, so no fill was ever drawn against");
        Assert.Equal(first, Loads());
    }
}
