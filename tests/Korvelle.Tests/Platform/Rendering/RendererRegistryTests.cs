using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Tests.Platform.Rendering;

public class RendererRegistryTests
{
    static SceneObject Mesh(GameScene scene, string name)
    {
        var o = new SceneObject(name);
        o.AddComponent(new MeshRenderer(MeshShape.Box, new Material(name, Color.white)));
        return scene.Add(o);
    }

    static string Names(RendererRegistry registry) => string.Join(",", registry.renderers.Select(r => r.gameObject.name));

    sealed class MakesMeshWhenDestroyed : Behaviour
    {
        public string name = "";
        public override void OnDestroy() => Mesh(scene!, name);
    }

    [Fact]
    public void Renderers_that_leave_are_dropped_by_the_frames_end_and_the_rest_keep_their_joining_order()
    {
        var made = new Dictionary<string, SceneObject>();
        using var t = new TemporaryHeadlessHost(scene =>
        {
            foreach (var name in new[] { "a", "b", "c", "d", "e" }) made[name] = Mesh(scene, name);
        });
        t.Frames(1);
        var registry = t.scene.FindSystem<RendererRegistry>()!;

        // In one frame: two leave (an object, and a renderer alone), one joins.
        t.scene.Destroy(made["b"]);
        t.scene.Destroy(made["d"].GetComponent<MeshRenderer>()!);
        Mesh(t.scene, "f");
        t.Frames(1);
        // Nothing reads the list in a headless frame; it is let go of all the same.
        Assert.Equal(4, registry.heldCount);
        Assert.Equal("a,c,e,f", Names(registry));

        // One that joins while the frame's destructions are under way, after others have left.
        made["c"].AddComponent(new MakesMeshWhenDestroyed { name = "g" });
        t.scene.Destroy(made["a"]);
        t.scene.Destroy(made["c"]);
        t.Frames(1);
        Assert.Equal("e,f,g", Names(registry));
    }
}
