/*
 * Pins how audio sources behave on a headless host, where no sound is heard but playing, pausing
 * and ending must still follow time. Scripted steps drive one source through its calls and check
 * its state after each one. Further tests cover sources without a clip or a scene, destroyed
 * objects, and suspending the whole device. Time moves only when a test asks the host for frames
 * or seconds, so the waits are chosen just short of and just past a clip's end.
 */
using Korvelle.Platform.Audio;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Audio;

public class SilentAudioTests
{
    /// <summary>
    /// Wait is not a call on the source: it lets the host run for the step's seconds, while the
    /// other steps ignore that number.
    /// </summary>
    public enum Op { Play, Pause, UnPause, Stop, Wait }

    /// <summary>Steps on a one-second clip, each followed by the state it must leave: (op, seconds to wait, playing, paused).</summary>
    public static TheoryData<string, bool, float, (Op op, double seconds, bool playing, bool paused)[]> Scripts => new()
    {
        { "plays for its length, then stops", false, 1f, [(Op.Play, 0, true, false), (Op.Wait, 0.9, true, false), (Op.Wait, 0.15, false, false)] },
        { "a higher pitch ends sooner", false, 2f, [(Op.Play, 0, true, false), (Op.Wait, 0.45, true, false), (Op.Wait, 0.1, false, false)] },
        { "a loop keeps playing", true, 1f, [(Op.Play, 0, true, false), (Op.Wait, 3.5, true, false)] },
        { "pause holds the place, unpause carries on",
            false, 1f, [(Op.Play, 0, true, false), (Op.Wait, 0.5, true, false), (Op.Pause, 0, false, true), (Op.Wait, 2, false, true),
                (Op.UnPause, 0, true, false), (Op.Wait, 0.4, true, false), (Op.Wait, 0.15, false, false)] },
        { "play restarts from the beginning", false, 1f, [(Op.Play, 0, true, false), (Op.Wait, 0.8, true, false), (Op.Play, 0, true, false), (Op.Wait, 0.8, true, false)] },
        { "play after pause restarts too", false, 1f, [(Op.Play, 0, true, false), (Op.Wait, 0.8, true, false), (Op.Pause, 0, false, true), (Op.Play, 0, true, false), (Op.Wait, 0.8, true, false)] },
        { "stop ends it and clears the pause", false, 1f, [(Op.Play, 0, true, false), (Op.Pause, 0, false, true), (Op.Stop, 0, false, false), (Op.UnPause, 0, false, false)] },
        { "pause and unpause do nothing when it is not playing", false, 1f, [(Op.Pause, 0, false, false), (Op.UnPause, 0, false, false), (Op.Play, 0, true, false), (Op.Wait, 1.2, false, false), (Op.Pause, 0, false, false)] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_silent_device_tracks_play_pause_loop_and_length(string _, bool loop, float pitch, (Op op, double seconds, bool playing, bool paused)[] steps)
    {
        using var t = new TemporaryHeadlessHost(scene => scene.Add(new SceneObject("speaker")).AddComponent<AudioSource>());
        var source = t.scene.Find("speaker")!.GetComponent<AudioSource>()!;
        // The clip has a name and a length but no file data; the length is what the waits are
        // measured against.
        source.clip = new AudioClip("beep", 1f);
        source.loop = loop;
        source.pitch = pitch;

        for (int i = 0; i < steps.Length; i++)
        {
            var (op, seconds, playing, paused) = steps[i];
            switch (op)
            {
                case Op.Play: source.Play(); break;
                case Op.Pause: source.Pause(); break;
                case Op.UnPause: source.UnPause(); break;
                case Op.Stop: source.Stop(); break;
                case Op.Wait: t.Seconds(seconds); break;
            }
            // Both flags are compared after each step, and the message gives the step's index
            // because one script may repeat an operation.
            Assert.True((playing, paused) == (source.isPlaying, source.isPaused), $"step {i} ({op}): playing {source.isPlaying}, paused {source.isPaused}");
        }
    }

    [Fact]
    public void A_source_without_a_clip_or_outside_a_scene_stays_quiet_and_a_new_clip_stops_the_old_one()
    {
        using var t = new TemporaryHeadlessHost(scene => scene.Add(new SceneObject("speaker")).AddComponent<AudioSource>());
        var source = t.scene.Find("speaker")!.GetComponent<AudioSource>()!;
        // With no clip assigned, Play must leave the source stopped rather than throw.
        source.Play();
        Assert.False(source.isPlaying);

        source.clip = new AudioClip("a", 5f);
        source.Play();
        source.clip = new AudioClip("b", 5f);
        Assert.False(source.isPlaying);

        var detached = new AudioSource { clip = new AudioClip("c", 5f) };
        // This object is never added to a scene, so its source must not start even though it has a
        // clip.
        new SceneObject("loose").AddComponent(detached);
        detached.Play();
        Assert.False(detached.isPlaying);
    }

    [Fact]
    public void Sources_fall_silent_with_their_object()
    {
        // The clip loops, so it cannot run out by itself and only the destruction can explain the
        // silence.
        using var t = new TemporaryHeadlessHost(scene => scene.Add(new SceneObject("speaker")).AddComponent(new AudioSource { clip = new AudioClip("a", 5f), loop = true }));
        var speaker = t.scene.Find("speaker")!;
        var source = speaker.GetComponent<AudioSource>()!;
        source.Play();
        t.scene.Destroy(speaker);
        t.Frames(1);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Suspending_the_device_holds_exactly_what_sounds_and_resuming_carries_only_that_on()
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            foreach (var name in new[] { "sounding", "paused", "ended", "gone" })
                scene.Add(new SceneObject(name)).AddComponent(new AudioSource { clip = new AudioClip(name, 1f) });
        });
        AudioSource Source(string name) => t.scene.Find(name)!.GetComponent<AudioSource>()!;
        // The references are taken up front because "gone" is destroyed later and its source is
        // still checked after that.
        var (sounding, paused, ended, gone) = (Source("sounding"), Source("paused"), Source("ended"), Source("gone"));
        // This one plays alone first: 1.2 s outlasts its one-second clip, and the others must not
        // have started yet or they would run out too.
        ended.Play();
        t.Seconds(1.2);
        sounding.Play();
        paused.Play();
        paused.Pause();
        gone.Play();
        // The clips of "sounding" and "gone" are now half played when the device is suspended.
        t.Seconds(0.5);

        var device = t.host.audio;
        device.Suspend();
        device.Suspend();   // a second call must not forget what the first one held
        Assert.False(sounding.isPlaying);
        // Destroyed while held, this source must not come back when the device resumes.
        t.scene.Destroy(gone.gameObject);
        t.Frames(1);
        t.Seconds(3);   // suspended voices keep their place however long the window stays hidden

        device.Resume();
        Assert.True(sounding.isPlaying);
        // The test paused this source itself before the suspend, so resuming must leave it paused.
        Assert.True(paused.isPaused && !paused.isPlaying);
        Assert.False(ended.isPlaying);
        Assert.False(gone.isPlaying);
        // The clip had 0.5 s left: 0.45 s brings it to 0.95 s, still playing, and the next 0.1 s
        // takes it past the end. Had the suspended time counted, it would have ended long before.
        t.Seconds(0.45);
        Assert.True(sounding.isPlaying);
        t.Seconds(0.1);
        Assert.False(sounding.isPlaying);

        device.Resume();   // without a suspend, nothing changes
        Assert.False(sounding.isPlaying);
        Assert.True(paused.isPaused && !paused.isPlaying);
    }
}
