/*
 * Reloads a scene through the host and checks that a new scene replaces the old one, built by
 * running the same callback again.
 */
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Scene;

public class SceneReloadTests
{
    sealed class Counter : Behaviour
    {
        public static int awakenings;
        public override void Awake() => awakenings++;
    }

    [Fact]
    public void Reload_destroys_every_object_and_builds_the_scene_again_while_statics_survive()
    {
        // The static count outlives a test, so it must start from zero here.
        Counter.awakenings = 0;
        int builds = 0;
        using var t = new TemporaryHeadlessHost(scene =>
        {
            builds++;
            var o = new SceneObject("counter");
            o.AddComponent<Counter>();
            scene.Add(o);
            scene.Add(new SceneObject("extra"));
        });
        var first = t.scene;
        var firstCounter = first.Find("counter")!;
        t.scene.Add(new SceneObject("added-at-run-time"));
        t.Frames(1);

        t.host.ReloadScene();
        t.Frames(1);

        Assert.NotSame(first, t.scene);
        Assert.True(firstCounter.destroyed);
        Assert.Equal(2, builds);
        Assert.Equal(2, Counter.awakenings);
        // The two are "counter" and "extra"; the object added at run time is not part of the build
        // callback, so it does not come back.
        Assert.Equal(2, t.scene.objectCount);
        Assert.Null(t.scene.Find("added-at-run-time"));
    }
}
