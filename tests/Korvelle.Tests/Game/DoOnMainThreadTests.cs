/*
 * Tests the process-wide queue that carries actions from any thread to the main thread. Each test
 * runs a headless host whose scene holds a DoOnMainThread component; Frames(1) updates the scene
 * once, and that update drains the queue on the test's own thread. The queue outlives a host, so
 * each test spends a first frame on emptying it before enqueuing its own actions.
 */
using Korvelle.Game;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Game;

public class DoOnMainThreadTests
{
    static TemporaryHeadlessHost HostWithDrain()
    {
        var t = new TemporaryHeadlessHost(scene =>
        {
            var o = new SceneObject("DoOnMainThread");
            o.AddComponent<DoOnMainThread>();
            scene.Add(o);
        });
        t.Frames(1);   // whatever an earlier test left behind runs now
        return t;
    }

    [Fact]
    public void Actions_run_in_order_at_the_next_drain_and_an_action_enqueued_meanwhile_runs_in_the_same_drain()
    {
        using var t = HostWithDrain();
        var ran = new List<string>();
        DoOnMainThread.Enqueue(() => ran.Add("A"));
        DoOnMainThread.Enqueue(() =>
        {
            ran.Add("B");
            // Lands behind C, which is already queued, and still runs in this frame: the drain
            // goes on until the queue is empty.
            DoOnMainThread.Enqueue(() => ran.Add("B's follow-up"));
        });
        DoOnMainThread.Enqueue(() => ran.Add("C"));
        Assert.Empty(ran);   // enqueue never runs anything itself

        t.Frames(1);
        Assert.Equal(new[] { "A", "B", "C", "B's follow-up" }, ran);
        Assert.Equal(0, DoOnMainThread.pendingCount);
        t.Frames(1);   // an empty queue is a no-op
        Assert.Equal(4, ran.Count);
    }

    [Fact]
    public void An_action_that_waits_for_another_thread_to_enqueue_still_finishes()
    {
        using var t = HostWithDrain();
        // Join returns false on a timeout, so a blocked producer shows up as a failed assertion
        // after ten seconds, not as a test that hangs.
        bool producerDone = false, followUpRan = false;
        DoOnMainThread.Enqueue(() =>
        {
            var producer = new Thread(() => DoOnMainThread.Enqueue(() => followUpRan = true));
            producer.Start();
            // Only a queue lock held while this action runs could keep the producer waiting this long.
            producerDone = producer.Join(TimeSpan.FromSeconds(10));
        });

        t.Frames(1);
        Assert.True(producerDone);
        Assert.True(followUpRan);
    }

    [Fact]
    public void A_shared_action_enqueued_twice_runs_twice()
    {
        using var t = HostWithDrain();
        int runs = 0;
        Action shared = () => runs++;
        DoOnMainThread.Enqueue(shared);
        // The same delegate instance again: the queue must not merge equal entries.
        DoOnMainThread.Enqueue(shared);
        t.Frames(1);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_failing_action_is_logged_and_ends_the_drain_and_the_rest_run_at_the_next_drain()
    {
        using var t = HostWithDrain();
        var ran = new List<string>();
        DoOnMainThread.Enqueue(() => ran.Add("before"));
        DoOnMainThread.Enqueue(() => throw new InvalidOperationException("broken action"));
        DoOnMainThread.Enqueue(() => ran.Add("after"));

        t.Frames(1);
        Assert.Equal(new[] { "before" }, ran);
        Assert.Contains(t.host.log.lines, l => l.Contains("broken action"));
        // Only "after" is left, so the failing action was taken off the queue before it ran. Were
        // it kept, it would throw again at each drain and block the rest.
        Assert.Equal(1, DoOnMainThread.pendingCount);

        t.Frames(1);
        Assert.Equal(new[] { "before", "after" }, ran);
    }

    [Fact]
    public void Many_producer_threads_lose_nothing_keep_their_order_and_every_action_runs_on_the_main_thread()
    {
        const int producers = 8, perProducer = 50_000;
        using var t = HostWithDrain();
        int mainThread = Environment.CurrentManagedThreadId;
        var lastSeen = new int[producers];
        // Starting at -1 lets sequence number 0 pass the check for its predecessor.
        Array.Fill(lastSeen, -1);
        // Plain integers suffice because only the queued actions write them, and those run on the
        // main thread.
        int outOfOrder = 0, offMain = 0, total = 0;

        using var go = new ManualResetEventSlim(false);
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < perProducer; i++)
            {
                // A for loop has one variable for all its rounds, so capturing i itself would let
                // a late action read a later number.
                int seq = i;
                DoOnMainThread.Enqueue(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread) offMain++;
                    // Order is promised per producer, not between producers. After 4 only 5 is
                    // accepted; a lost or repeated action counts as out of order.
                    if (lastSeen[p] != seq - 1) outOfOrder++;
                    lastSeen[p] = seq;
                    total++;
                });
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        go.Set();

        // Drain every frame while the producers are still writing.
        while (threads.Any(th => th.IsAlive)) t.Frames(1);
        // Picks up what was enqueued between the last drain and the end of the last thread.
        t.Frames(1);

        Assert.Equal(producers * perProducer, total);
        Assert.Equal(0, outOfOrder);
        Assert.Equal(0, offMain);
        Assert.All(lastSeen, v => Assert.Equal(perProducer - 1, v));
    }

    sealed class ReloadThenEnqueue : Behaviour
    {
        /// <summary>
        /// Static because the scene builder creates the component, and creates a new one for the
        /// reloaded scene.
        /// </summary>
        public static Action? pending;
        public override void Update()
        {
            if (pending == null) return;
            host.ReloadScene();
            DoOnMainThread.Enqueue(pending);
            // Cleared so that the new scene's copy does not reload once more.
            pending = null;
        }
    }

    [Fact]
    public void An_action_enqueued_after_the_drain_just_before_a_scene_reload_runs_in_the_new_scene()
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var drain = new SceneObject("DoOnMainThread");
            drain.AddComponent<DoOnMainThread>();
            scene.Add(drain);
            var reloader = new SceneObject("reloader");   // updates after the drain
            reloader.AddComponent<ReloadThenEnqueue>();
            scene.Add(reloader);
        });
        t.Frames(1);
        var firstScene = t.scene;
        GameScene? ranIn = null;
        ReloadThenEnqueue.pending = () => ranIn = t.scene;

        t.Frames(1);
        // This frame's drain had already passed when the action was enqueued, so it must wait for
        // the next one.
        Assert.Null(ranIn);
        Assert.NotSame(firstScene, t.scene);
        t.Frames(1);
        Assert.Same(t.scene, ranIn);
    }
}
