/*
 * Follows an event from the analytics controller through the service to the events file: nothing
 * goes out before the dependency check succeeds, bad names are refused, and lines written from
 * several threads stay whole. Most tests use a scene holding only the controller, built by
 * ControllerOnly with a chosen check result and delay, while the last plays the full game. A test
 * has to let frames pass until the check is answered before it logs an event it expects to find.
 * Results are read from the file and from the service's own record, which also keeps refused
 * events.
 */
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Platform.Testing;
using Korvelle.Services;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Services;

public class AnalyticsTests
{
    /// <summary>A scene of the controller alone, the check answering after <paramref name="checkSeconds"/> with <paramref name="status"/>.</summary>
    static TemporaryHeadlessHost ControllerOnly(DependencyStatus status = DependencyStatus.Available, float checkSeconds = 0.5f)
        => new(scene =>
        {
            scene.host.services.analytics.settings.checkResult = status;
            scene.host.services.analytics.settings.checkSeconds = checkSeconds;
            var o = new SceneObject("AnalyticsController");
            o.AddComponent(new AnalyticsController());
            scene.Add(o);
        });

    [Fact]
    public void Events_before_readiness_are_dropped_and_the_login_event_comes_once_from_the_services_own_thread()
    {
        using var t = ControllerOnly();
        var analytics = t.host.services.analytics;
        int mainThread = Environment.CurrentManagedThreadId;
        int? checkedOn = null;
        // A request of the test's own, made only to learn which thread the service answers on; the
        // controller asks separately.
        analytics.CheckAndFixDependencies(_ => checkedOn = Environment.CurrentManagedThreadId);

        t.Frames(1);
        AnalyticsController.instance.LogGeneralEvent("Shop_Opened");
        Assert.False(AnalyticsController.instance.analyticsInitialized);
        // Only about 0.42 s have passed by the end of this step, so the half-second check is still
        // open and the next event must be dropped as well.
        t.Seconds(0.4);
        Assert.False(AnalyticsController.instance.analyticsInitialized);
        AnalyticsController.instance.LogGeneralEvent("Shop_Opened");
        t.Seconds(0.1);   // the check was asked for on the first frame: its half second is over now
        Assert.True(AnalyticsController.instance.analyticsInitialized);
        AnalyticsController.instance.LogGeneralEvent("Shop_Closed");
        // Leaves time for a second login event to turn up, if one were ever sent.
        t.Seconds(2);

        Assert.Equal(new[] { AnalyticsService.EventLogin, "Shop_Closed" }, AnalyticsEvents.Names(t.host));
        // Dropped by the gateway itself: the service is never asked before it reported ready.
        Assert.Equal(new[] { AnalyticsService.EventLogin, "Shop_Closed" }, analytics.record.Entries().Select(e => e.name));
        Assert.NotNull(checkedOn);
        Assert.NotEqual(mainThread, checkedOn);
        Assert.Equal(analytics.thread.managedThreadId, checkedOn);
        var login = AnalyticsEvents.Read(t.host)[0];
        // The upper bound allows two frames and a millisecond beyond the half second, about 0.534
        // s, since both the request and its answer fall on frame boundaries.
        Assert.InRange(login.time, 0.5, 0.5 + 2.0 / 60 + 1e-3);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void After_a_failed_check_every_event_is_dropped_and_the_failure_is_logged_once(DependencyStatus status)
    {
        using var t = ControllerOnly(status);
        // Twice the default check time, so the failure has been reported before the event is
        // logged.
        t.Seconds(1);
        AnalyticsController.instance.LogGeneralEvent("Music_Disabled");
        t.Seconds(1);

        Assert.False(AnalyticsController.instance.analyticsInitialized);
        Assert.Empty(AnalyticsEvents.Names(t.host));
        // The record is empty too, so not even the login event was handed to the service.
        Assert.Empty(t.host.services.analytics.record.Entries());
        Assert.Single(t.host.log.lines, l => l.Contains("error") && l.Contains("dependencies") && l.Contains(status.ToString()));
    }

    [Fact]
    public void A_name_the_service_refuses_is_logged_and_the_next_event_still_goes_out()
    {
        using var t = ControllerOnly(checkSeconds: 0f);
        t.Frames(2);   // asked on the first frame, answered on the next
        AnalyticsController.instance.LogGeneralEvent("Level 6; rm -rf /");
        // Reached only if the refusal above did not escape to the caller as an exception.
        AnalyticsController.instance.LogGeneralEvent("Level_6");

        Assert.Equal(new[] { AnalyticsService.EventLogin, "Level_6" }, AnalyticsEvents.Names(t.host));
        // The refused name is missing from the file but kept in the record with its outcome.
        Assert.Equal(EventOutcome.Refused, Assert.Single(t.host.services.analytics.record.Entries(), e => e.name.StartsWith("Level 6")).outcome);
        Assert.Contains(t.host.log.lines, l => l.Contains("exception from analytics service"));
    }

    [Fact]
    public void A_link_planted_as_the_events_file_is_set_aside_never_written_through_and_the_events_go_to_a_real_file()
    {
        using var t = ControllerOnly(checkSeconds: 0f);
        var analytics = t.host.services.analytics;
        var target = Path.Combine(t.dataDir, "not-ours.txt");
        File.WriteAllText(target, "theirs");
        // The link is put in place before the first frame, so the login event already meets it.
        // Its folder may not exist yet, and creating one that does has no effect.
        Directory.CreateDirectory(Path.GetDirectoryName(analytics.eventsFile)!);
        File.CreateSymbolicLink(analytics.eventsFile, target);

        t.Frames(2);   // the login event
        AnalyticsController.instance.LogGeneralEvent("Level_6");
        analytics.Flush();

        Assert.Equal("theirs", File.ReadAllText(target));
        // LinkTarget is null for an ordinary file, which shows that the link itself was replaced.
        Assert.Null(new FileInfo(analytics.eventsFile).LinkTarget);
        Assert.Contains("\"Level_6\"", File.ReadAllText(analytics.eventsFile));
        Assert.Single(t.host.log.lines, l => l.Contains(analytics.eventsFile) && l.Contains("a new file made"));
    }

    /// <summary>
    /// The two long names have 40 and 41 characters and so mark the limit from both sides. The
    /// others cover an empty name, a leading digit, a hyphen and a reserved prefix.
    /// </summary>
    [Theory]
    [InlineData("Level_6", true)]
    [InlineData("RewardedAd_Closed", true)]
    [InlineData("", false)]
    [InlineData("6_Level", false)]
    [InlineData("Level-6", false)]
    [InlineData("firebase_login", false)]
    [InlineData("A234567890123456789012345678901234567890", true)]
    [InlineData("A2345678901234567890123456789012345678901", false)]
    public void Event_names_follow_the_services_rules(string name, bool valid)
        => Assert.Equal(valid, AnalyticsService.IsValidName(name));

    [Fact]
    public void Events_logged_from_several_threads_at_once_all_reach_the_file_as_whole_lines()
    {
        using var t = ControllerOnly(checkSeconds: 0f);
        t.Frames(2);   // asked on the first frame, answered on the next
        // Each thread gets its own k, as it is a parameter of the lambda, so the names never
        // collide.
        var threads = Enumerable.Range(0, 4).Select(k => new Thread(() =>
        {
            for (int i = 0; i < 200; i++) AnalyticsController.instance.LogGeneralEvent($"Thread{k}_Event{i}");
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        var names = AnalyticsEvents.Names(t.host);
        // One login event and 4 * 200 logged ones make 801.
        Assert.Equal(1 + 4 * 200, names.Count);
        // Sorted on both sides, because how the threads interleave is not part of the check; the
        // loop below then requires each thread's own events to keep their order.
        Assert.Equal(names.Order(), t.host.services.analytics.record.Entries().Select(e => e.name).Order());
        for (int k = 0; k < 4; k++)
        {
            var own = names.Where(n => n.StartsWith($"Thread{k}_")).ToList();
            Assert.Equal(Enumerable.Range(0, 200).Select(i => $"Thread{k}_Event{i}"), own);
        }
    }

    [Fact]
    public void Moving_on_from_level_5_sends_next_level_at_once_and_level_6_half_a_second_later()
    {
        using var f = new GameFixture().Stored(currentLevel: 5);
        f.StartUp();
        f.test.Seconds(0.5);
        double pressedAt = f.test.host.clock.timeAsDouble;
        f.game.LoadNextLevel();
        f.test.Seconds(1);

        // The login event is left out because its time depends on the check and not on the press.
        var events = AnalyticsEvents.Read(f.test.host).Where(e => e.name != AnalyticsService.EventLogin).ToList();
        Assert.Equal(new[] { "Next_Level_Pressed", "Level_6" }, events.Select(e => e.name));
        Assert.Equal(pressedAt, events[0].time, 3);
        // The tolerance here is one frame plus a millisecond, as the delayed event can only go out
        // on a frame. The line above compares to three decimals instead, since that event is sent
        // within the call.
        Assert.Equal(pressedAt + 0.5, events[1].time, 1.0 / 60 + 1e-3);
    }
}
