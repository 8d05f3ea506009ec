/*
 * Fires ad events from eight threads at once while the test's own thread steps the frames, then
 * compares the analytics counts, the score and the music with what that many callbacks must give.
 * Raise finds the event's delegate by reflection, because C# lets only the declaring class invoke
 * an event. A shared gate makes the bursts overlap, and exceptions are gathered on the worker
 * threads and asserted at the end.
 */
using System.Reflection;
using Korvelle.Names;
using Korvelle.Platform.Services;
using Korvelle.Services;
using Korvelle.Tests.Services;
using Korvelle.UI;
using static Korvelle.Tests.Services.AdManagerTests;

namespace Korvelle.Tests.Robustness;

/// <summary>A phone's ad SDK may call back on any thread: many at once must lose nothing and break nothing.</summary>
public class ServiceThreadTests
{
    const int Threads = 8, Rounds = 200;

    /// <summary>Raises one of the ad's events as its SDK does, from whatever thread calls this.</summary>
    static void Raise(Ad ad, string name, params object[] args)
    {
        // GetField does not return a base type's private fields, so the search climbs: an event
        // declared on Ad is found only once the walk reaches Ad. With no subscriber the field is
        // null and nothing is invoked.
        for (var type = ad.GetType(); type != null; type = type.BaseType)
            if (type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) is { } field)
            {
                ((Delegate?)field.GetValue(ad))?.DynamicInvoke(args);
                return;
            }
        // A name that matches no field fails loudly, so a raise cannot silently do nothing.
        throw new MissingMemberException(ad.GetType().Name, name);
    }

    [Fact]
    public void Ad_callbacks_from_many_threads_at_once_are_all_handled_on_the_main_thread_and_the_music_comes_back()
    {
        using var f = AdManagerTests.Game(loadSeconds: 0.2f, fillRate: 1f);
        f.test.Seconds(1);
        var ads = AdManager.instance;
        var interstitial = ads.interstitialAd!;
        var rewarded = ads.rewardedAd!;
        int scoreBefore = UIManager.instance.score;
        // Shared by the workers, hence the lock around Add. An exception left uncaught on a plain
        // thread would end the test process.
        var failures = new List<Exception>();

        using var go = new ManualResetEventSlim(false);
        var threads = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            go.Wait();
            try
            {
                for (int i = 0; i < Rounds; i++)
                {
                    Raise(interstitial, nameof(Ad.OnAdOpening));
                    Raise(interstitial, nameof(Ad.OnAdClosed));
                    Raise(rewarded, nameof(Ad.OnAdOpening));
                    Raise(rewarded, nameof(RewardedAd.OnUserEarnedReward), new AdReward("coins", 1));
                    Raise(rewarded, nameof(Ad.OnAdClosed));
                    Raise(interstitial, nameof(Ad.OnAdFailedToLoad), new AdError(AdNetwork.ErrorNoFill, "no fill"));
                }
            }
            catch (Exception e) { lock (failures) failures.Add(e); }
        })).ToList();
        threads.ForEach(t => t.Start());
        // The main thread goes on stepping frames instead of joining, so callbacks are handled
        // while others still arrive.
        go.Set();
        while (threads.Any(t => t.IsAlive)) f.test.Frames(1);
        // Every opening is in; one last close, as an SDK ends a burst, gives the music back.
        Raise(rewarded, nameof(Ad.OnAdClosed));
        f.test.Frames(2);

        Assert.Empty(failures);
        Assert.DoesNotContain(f.test.host.log.lines, l => l.Contains(" threw in ", StringComparison.Ordinal) || l.Contains(" failed: ", StringComparison.Ordinal));
        var events = AnalyticsEvents.Names(f.test.host);
        Assert.Equal(Threads * Rounds, events.Count(e => e == "InterstitialAd_Closed"));
        Assert.Equal(Threads * Rounds, events.Count(e => e == "RewardedAd_Earned"));
        // One more than the 1600 from the threads: the last close raised after they ended.
        Assert.Equal(Threads * Rounds + 1, events.Count(e => e == "RewardedAd_Closed"));
        // 1600 rewards at 150 points add 240000; the AdReward amount of 1 does not enter the sum.
        Assert.Equal(scoreBefore + 150 * Threads * Rounds, UIManager.instance.score);
        Assert.False(ads.musicPausedByAd);
        Assert.True(Source(SoundNames.BackgroundMusic).isPlaying);
    }
}
