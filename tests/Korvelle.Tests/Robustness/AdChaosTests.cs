using Korvelle.Names;
using Korvelle.Platform.Services;
using Korvelle.Services;
using Korvelle.Tests.Game;
using Korvelle.Tests.Services;
using static Korvelle.Tests.Services.AdManagerTests;

namespace Korvelle.Tests.Robustness;

/// <summary>
/// The ad manager against an ad service that fails, answers late and is poked in odd orders, for many minutes of game
/// time: nothing throws, every failed load is tried again at its wait, and the music comes back after every close. The
/// suite runs a short form; tests/soak/ad_chaos.sh sets KORVELLE_AD_CHAOS_MINUTES for an hour.
/// </summary>
public class AdChaosTests
{
    const double ShortFormMinutes = 4;
    const int PhaseFrames = 60 * 90;
    const int SlackFrames = 3;

    static double Minutes => double.TryParse(Environment.GetEnvironmentVariable("KORVELLE_AD_CHAOS_MINUTES"), out var m) && m > 0 ? m : ShortFormMinutes;

    /// <summary>One load as the manager asked for it: when, and what its answer was.</summary>
    sealed class Load(Ad ad, int requestedAt)
    {
        public readonly Ad ad = ad;
        public readonly int requestedAt = requestedAt;
        public volatile bool failed;
        public int failedSeenAt = -1;
        public int answeredAt = -1;
    }

    [Fact]
    public void Failing_late_and_out_of_order_ads_throw_nothing_retry_at_their_waits_and_give_the_music_back()
    {
        using var f = AdManagerTests.Game(loadSeconds: 1f, fillRate: 0f);
        var net = network(f);
        var rng = new Random(3);
        string[] kinds = ["banner", "rewarded", "interstitial"];
        var loads = kinds.ToDictionary(k => k, _ => new List<Load>());
        int frames = (int)(Minutes * 60 * 60), lastReload = -1, closes = 0, retriesChecked = 0;
        int? closedAt = null;
        string closedAd = "";
        var faults = new List<string>();
        Ad? lastOnScreen = null;
        var pokes = new Queue<string>();

        for (int frame = 0; frame < frames; frame++)
        {
            // Failing phases and phases that fill, each load answering after its own random latency.
            net.settings.fillRate = frame / PhaseFrames % 2 == 0 ? 0f : 0.7f;
            net.settings.loadSeconds = (float)(rng.NextDouble() * 6);
            if (rng.Next(90) == 0)
            {
                pokes.Enqueue($"{frame}: {Poke(f, rng, ref lastReload, frame)}");
                if (pokes.Count > 6) pokes.Dequeue();
            }
            f.test.Frames(1);

            foreach (var kind in kinds)
            {
                var list = loads[kind];
                if (Kind(kind).current() is { } ad && (list.Count == 0 || list[^1].ad != ad))
                {
                    var load = new Load(ad, frame);
                    ad.OnAdFailedToLoad += _ => load.failed = true;
                    list.Add(load);
                }
                foreach (var load in list)
                {
                    if (load.failed && load.failedSeenAt < 0) load.failedSeenAt = frame;
                    if (load.answeredAt < 0 && (load.failed || load.ad.IsLoaded())) load.answeredAt = frame;
                }
                retriesChecked += CheckRetries(kind, list, frame, lastReload, faults);
            }

            if (lastOnScreen != null && net.onScreen == null) { closedAt = frame; closes++; closedAd = lastOnScreen.unitId; }
            lastOnScreen = net.onScreen;
            // Another ad shown meanwhile holds the music again, rightly.
            if (closedAt is { } c && frame == c + SlackFrames)
            {
                closedAt = null;
                if (net.onScreen == null && (AdManager.instance.musicPausedByAd || !Source(SoundNames.BackgroundMusic).isPlaying))
                    faults.Add($"frame {frame}: the music is not back after {closedAd} closed; last pokes {string.Join(", ", pokes)}");
            }
        }

        Assert.DoesNotContain(f.test.host.log.lines, l => l.Contains(" threw in ", StringComparison.Ordinal) || l.Contains(" failed: ", StringComparison.Ordinal));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
        Assert.True(closes > 0, "no ad was ever closed");
        Assert.True(retriesChecked > 10, $"only {retriesChecked} retries were checked");
    }

    /// <summary>
    /// A failed load's retry comes at its wait after the failure: by then the manager has made a new load of that
    /// kind, or one of its own was still under way (a retry then has nothing to do). A reload ends the waiting routines.
    /// Gives the number of retries checked this frame.
    /// </summary>
    static int CheckRetries(string kind, List<Load> list, int frame, int lastReload, List<string> faults)
    {
        int wait = Kind(kind).wait * 60, checkedNow = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var failed = list[i];
            if (failed.failedSeenAt < 0 || frame != failed.failedSeenAt + wait + SlackFrames || lastReload >= failed.failedSeenAt - SlackFrames) continue;
            checkedNow++;
            int from = failed.failedSeenAt + wait - SlackFrames;
            bool retried = list.Skip(i + 1).Any(l => l.requestedAt >= from && l.requestedAt <= frame);
            bool busy = list.Skip(i + 1).Any(l => l.requestedAt < from && (l.answeredAt < 0 || l.answeredAt >= from - SlackFrames));
            if (!retried && !busy) faults.Add($"{kind}: a load failed at frame {failed.failedSeenAt} and was not tried again by frame {frame}");
        }
        return checkedNow;
    }

    /// <summary>One of the things a player and the game do to the ads at odd moments.</summary>
    static string Poke(GameFixture f, Random rng, ref int lastReload, int frame)
    {
        var ads = AdManager.instance;
        switch (rng.Next(7))
        {
            case 0: ads.ShowInterstitialAd(); return "show interstitial";
            case 1:
                int category = rng.Next(2);
                ads.ShowRewardedVideo(category);
                return $"show rewarded video {category}";
            case 2: ads.RequestBanner(); return "request banner";
            case 3: ads.RequestInterstitial(); return "request interstitial";
            case 4: ads.RequestRewardedVideo(); return "request rewarded video";
            case 5:
                if (f.test.scene.Find(AdNetwork.InterstitialCloseName) == null) return "close, nothing open";
                Press(f, AdNetwork.InterstitialCloseName);
                return "close interstitial";
            default:
                if (rng.Next(4) != 0) return "nothing";
                f.test.host.ReloadScene();
                lastReload = frame;
                return "reload";
        }
    }
}
