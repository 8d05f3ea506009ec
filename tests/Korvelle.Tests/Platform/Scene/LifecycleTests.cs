/*
 * Drives a headless scene host frame by frame and checks when behaviours wake, start, update, get
 * disabled and are destroyed, and how coroutines follow game time. Small nested behaviours append
 * to a list the test holds, so the order of callbacks across objects can be compared as plain
 * strings. Each test builds its scene in the host's callback, which runs as frame 0, then advances
 * frames and compares the list. The steps between frames matter: a change made after Frames(1)
 * still carries frame number 1 until the next frame begins.
 */
using System.Collections;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Timing;

namespace Korvelle.Tests.Platform.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Writes one entry per callback, such as "a.Start@1", made of the id, the callback and the
    /// frame count. Recorders in one test share a list, so entries show the order between objects
    /// as well as within one.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set in the object initializer, because a callback that runs before then would
        /// fail on the null list.
        /// </summary>
        public List<string> events = null!;
        public string id = "";
        public override void Awake() => events.Add($"{id}.Awake@{time.frameCount}");
        public override void Start() => events.Add($"{id}.Start@{time.frameCount}");
        public override void Update() => events.Add($"{id}.Update@{time.frameCount}");
        public override void OnDestroy() => events.Add($"{id}.Destroy@{time.frameCount}");
    }

    /// <summary>
    /// Builds an object with a Recorder whose id and list are already set when it is attached, so
    /// Awake can log at once. The object is not in a scene yet; the caller adds it or hangs it
    /// under a parent.
    /// </summary>
    static SceneObject Make(string id, List<string> events, out Recorder r)
    {
        var o = new SceneObject(id);
        r = o.AddComponent(new Recorder { id = id, events = events });
        return o;
    }

    [Fact]
    public void Awake_at_creation_start_before_first_update_updates_in_creation_order()
    {
        var events = new List<string>();
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var parent = Make("a", events, out _);
            var child = Make("b", events, out _);
            // Only "a" is added to the scene; "b" comes along as its child, which is why it wakes
            // before "c".
            child.transform.SetParent(parent.transform);
            scene.Add(parent);
            scene.Add(Make("c", events, out _));
        });
        // No frame has run yet, so the entries carry frame 0 and there is no Start or Update among
        // them.
        Assert.Equal(new[] { "a.Awake@0", "b.Awake@0", "c.Awake@0" }, events);

        t.Frames(2);
        // The full list is compared, so it also proves that Start runs once and that every Start
        // of frame 1 comes before the first Update of that frame.
        Assert.Equal(new[]
        {
            "a.Awake@0", "b.Awake@0", "c.Awake@0",
            "a.Start@1", "b.Start@1", "c.Start@1",
            "a.Update@1", "b.Update@1", "c.Update@1",
            "a.Update@2", "b.Update@2", "c.Update@2",
        }, events);
    }

    [Fact]
    public void Awake_waits_for_the_whole_template_and_inactive_objects_wake_when_shown()
    {
        var events = new List<string>();
        // The factory closes over the same list, so waking can be seen to happen only for the
        // finished tree: "hidden" is made inactive and parented before root is returned.
        var template = new ObjectTemplate("pair", () =>
        {
            var root = Make("root", events, out _);
            var hidden = Make("hidden", events, out _);
            hidden.SetActive(false);
            hidden.transform.SetParent(root.transform);
            return root;
        });
        using var t = new TemporaryHeadlessHost(_ => { });
        var obj = t.scene.Instantiate(template);
        // Instantiating wakes root at once, between frames, while the inactive child has logged
        // nothing.
        Assert.Equal(new[] { "root.Awake@0" }, events);

        t.Frames(1);
        // Frame 1 is over but frame 2 has not begun, so the child wakes right here with frame
        // count 1, and its Start waits for frame 2.
        obj.transform.GetChild(0).gameObject.SetActive(true);
        t.Frames(1);
        Assert.Contains("hidden.Awake@1", events);
        Assert.Contains("hidden.Start@2", events);
        Assert.DoesNotContain("hidden.Update@1", events);
    }

    /// <summary>
    /// Logs only the enable and disable callbacks, by object name, so the expected text in the test
    /// data reads as a sequence such as "moved.off,child.off".
    /// </summary>
    sealed class Switches : Behaviour
    {
        public List<string> events = null!;
        protected internal override void OnEnable() => events.Add($"{gameObject.name}.on");
        protected internal override void OnDisable() => events.Add($"{gameObject.name}.off");
    }

    /// <summary>
    /// A live object with a child moves from one parent to another, active or not: only a change of the object's own
    /// activity in the hierarchy reaches it and its child, once each, parents first.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "")]
    [InlineData(true, false, true, "moved.off,child.off")]
    [InlineData(false, true, true, "moved.on,child.on")]
    [InlineData(false, false, true, "")]
    [InlineData(true, false, false, "")]
    [InlineData(false, true, false, "")]
    public void Reparenting_tells_the_moved_subtree_only_when_its_activity_changes(bool fromActive, bool toActive, bool movedActive, string expected)
    {
        var events = new List<string>();
        SceneObject from = null!, to = null!, moved = null!;
        using var t = new TemporaryHeadlessHost(scene =>
        {
            from = scene.Add(new SceneObject("from"));
            to = scene.Add(new SceneObject("to"));
            moved = new SceneObject("moved");
            moved.AddComponent(new Switches { events = events });
            var child = new SceneObject("child");
            child.AddComponent(new Switches { events = events });
            child.transform.SetParent(moved.transform);
            // Set before the object joins a parent, so its own switch is independent of the
            // parent's state and both can be combined in the cases.
            moved.SetActive(movedActive);
            moved.transform.SetParent(from.transform);
        });
        from.SetActive(fromActive);
        to.SetActive(toActive);
        t.Frames(1);
        // Building the scene and switching the parents also log entries; they are dropped here so
        // that only the reparenting below is measured.
        events.Clear();

        moved.transform.SetParent(to.transform);
        // The extra frame would expose a second, late notification, since the expected text lists
        // each callback once.
        t.Frames(1);

        Assert.Equal(expected, string.Join(",", events));
        // Activity in the hierarchy needs both switches: with toActive true and movedActive false
        // the object stays inactive under an active parent.
        Assert.Equal(toActive && movedActive, moved.activeInHierarchy);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_after_a_delay()
    {
        var events = new List<string>();
        Recorder? a = null, b = null;
        using var t = new TemporaryHeadlessHost(scene =>
        {
            scene.Add(Make("a", events, out a));
            scene.Add(Make("b", events, out b));
        });
        t.Frames(1);

        // a destroys itself from b's point of view mid-frame: a still counts until the frame ends.
        t.scene.Destroy(a!.gameObject);
        // Destroy only marks the object here. It still counts as one of the two until the next
        // frame has finished.
        Assert.False(a.gameObject.destroyed);
        Assert.Equal(2, t.scene.objectCount);
        t.Frames(1);
        Assert.True(a.gameObject.destroyed);
        Assert.Equal(1, t.scene.objectCount);
        // The request came after frame 1, so the callback is logged during frame 2, and no update
        // may follow in frame 3.
        Assert.Contains("a.Destroy@2", events);
        Assert.DoesNotContain("a.Update@3", events);

        t.scene.Destroy(b!.gameObject, 0.5f);
        // Frames last 1/60 second, so 0.5 seconds is 30 frames: after 29 about 0.483 seconds have
        // passed and the object must still be there, and one more frame removes it.
        t.Frames(29);
        Assert.False(b.gameObject.destroyed);
        t.Frames(1);
        Assert.True(b.gameObject.destroyed);
        Assert.Equal(0, t.scene.objectCount);
    }

    [Fact]
    public void Destroying_a_component_stops_its_callbacks_but_keeps_its_object()
    {
        var events = new List<string>();
        Recorder? a = null;
        using var t = new TemporaryHeadlessHost(scene => scene.Add(Make("a", events, out a)));
        // The component has already woken but no frame has run, so a correct removal means neither
        // Start nor Update is ever logged. Awake is left out of the check for that reason.
        t.scene.Destroy(a!);
        t.Frames(2);
        Assert.DoesNotContain(events, e => e.StartsWith("a.Start") || e.StartsWith("a.Update"));
        Assert.False(a!.gameObject.destroyed);
        Assert.Null(a.gameObject.GetComponent<Recorder>());
    }

    /// <summary>
    /// Notes the game time at each stage of a coroutine. The number of marks tells how far it got:
    /// 1 after starting, 2 after the next frame, 3 after the wait.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public readonly List<(string what, double at)> marks = new();
        public IEnumerator Wait(float seconds)
        {
            marks.Add(("start", time.timeAsDouble));
            yield return null;
            marks.Add(("next-frame", time.timeAsDouble));
            yield return new WaitSeconds(seconds);
            marks.Add(("waited", time.timeAsDouble));
        }
    }

    [Theory]
    [InlineData(1f, 2f, 2.0)]     // real time and game time agree
    [InlineData(0.5f, 1f, 2.0)]   // half speed: 1 game second takes 2 real seconds
    [InlineData(2f, 2f, 1.0)]     // double speed
    public void Waits_count_scaled_game_time(float timeScale, float wait, double realSecondsExpected)
    {
        Waiter? w = null;
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var o = new SceneObject("w");
            w = o.AddComponent<Waiter>();
            scene.Add(o);
        });
        // Set before the measured part, so both the wait and the marks run at the chosen speed
        // while unscaledTime keeps counting real time.
        t.host.clock.timeScale = timeScale;
        t.Frames(1);
        w!.StartCoroutine(w.Wait(wait));
        Assert.Single(w.marks);   // runs to its first yield at once

        // Taken after the routine has reached its first yield, so the measured span covers the
        // single-frame yield and the wait.
        double realStart = t.host.clock.unscaledTime;
        Assert.True(t.host.RunUntil(() => w.marks.Count == 3, 1000));
        double realTaken = t.host.clock.unscaledTime - realStart;
        // One real frame for the "next frame" yield, then the wait itself.
        Assert.Equal(1 / 60.0 + realSecondsExpected, realTaken, 3);
        // Game time must advance by the requested wait whatever the scale: at half speed 1 game
        // second passes here while about 2 real seconds pass above.
        Assert.Equal(wait, w.marks[2].at - w.marks[1].at, 3);
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        Waiter? w = null;
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var o = new SceneObject("w");
            w = o.AddComponent<Waiter>();
            scene.Add(o);
        });
        w!.StartCoroutine(w.Wait(1f));
        // The first of these frames gives the second mark; the one-second wait has then barely
        // begun.
        t.Frames(2);
        t.scene.Destroy(w.gameObject);
        // Two seconds would be enough for the wait to end, so a third mark would show that the
        // routine outlived its object. The scene's routine list must be empty too.
        t.Seconds(2);
        Assert.Equal(2, w.marks.Count);
        Assert.Equal(0, t.scene.routines.count);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_keep_running()
    {
        var events = new List<string>();
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var bad = new SceneObject("bad");
            bad.AddComponent<Thrower>();
            // Added before "good", so its exception comes first in each frame's update order and
            // would cut off "good" if it were not caught per behaviour.
            scene.Add(bad);
            scene.Add(Make("good", events, out _));
        });
        t.Frames(3);
        Assert.Contains("good.Update@3", events);
        // One error for each of the three frames: a behaviour that throws is not switched off and
        // is called again in the next frame.
        Assert.Equal(3, t.host.log.errorCount);
    }

    sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
