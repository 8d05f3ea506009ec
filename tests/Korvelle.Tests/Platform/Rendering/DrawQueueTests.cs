using System.Numerics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Tests.Platform.Rendering;

public class DrawQueueTests
{
    // Name, distance along z from the camera at the origin, alpha, active.
    static readonly (string name, float z, float alpha, bool active)[] Meshes =
    {
        ("OpaqueFar", 30f, 1f, true),
        ("GlassNear", 5f, 0.5f, true),
        ("OpaqueNear", 4f, 1f, true),
        ("Hidden", 2f, 1f, false),
        ("Invisible", 3f, 0f, true),
        ("GlassFar", 20f, 0.4f, true),
        ("OpaqueMiddle", 12f, 1f, true),
    };

    static void Build(GameScene scene)
    {
        foreach (var (name, z, alpha, active) in Meshes)
        {
            var o = new SceneObject(name);
            o.transform.localPosition = new Vector3(0f, 0f, z);
            o.AddComponent(new MeshRenderer(MeshShape.Box, new Material(name, Color.white.WithAlpha(alpha))));
            scene.Add(o);
            o.SetActive(active);
        }
    }

    [Fact]
    public void Opaque_meshes_come_nearest_first_and_see_through_ones_farthest_first()
    {
        using var t = new TemporaryHeadlessHost(Build);
        t.Frames(1);
        var queue = new DrawQueue();
        queue.Collect(t.scene.FindSystem<RendererRegistry>()!.renderers, Vector3.Zero);

        Assert.Equal(new[] { "OpaqueNear", "OpaqueMiddle", "OpaqueFar" }, Names(queue.opaque));
        Assert.Equal(new[] { "GlassFar", "GlassNear" }, Names(queue.blended));
        foreach (var e in queue.opaque)
            Assert.Equal(e.renderer.transform.position.Z + DrawQueue.BoundingRadius(e.world), e.farthest, 4);
    }

    [Fact]
    public void A_queue_collecting_every_frame_orders_as_a_fresh_queue_does()
    {
        // The queue keeps last frame's order while the sort keys stand: every change that moves them must re-sort.
        using var t = new TemporaryHeadlessHost(Build);
        t.Frames(1);
        var registry = t.scene.FindSystem<RendererRegistry>()!;
        var camera = Vector3.Zero;
        SceneObject Named(string name) => t.scene.Find(name)!;
        var changes = new (string name, Action change)[]
        {
            ("nothing", () => { }),
            ("the far one brought nearest", () => Named("OpaqueFar").transform.localPosition = new Vector3(0f, 0f, 1f)),
            ("the near two swapped", () =>
            {
                Named("OpaqueNear").transform.localPosition = new Vector3(0f, 0f, 12f);
                Named("OpaqueMiddle").transform.localPosition = new Vector3(0f, 0f, 4f);
            }),
            ("the camera moved behind them", () => camera = new Vector3(0f, 0f, 40f)),
            ("one joined", () => t.scene.Add(new SceneObject("Joined")).AddComponent(new MeshRenderer(MeshShape.Box, new Material("Joined", Color.white)))),
            ("one hidden", () => Named("OpaqueMiddle").SetActive(false)),
            ("a hidden one shown", () => Named("Hidden").SetActive(true)),
            ("glass made opaque", () => Named("GlassNear").GetComponent<MeshRenderer>()!.sharedMaterial.color = Color.white),
        };
        var kept = new DrawQueue();
        kept.Collect(registry.renderers, camera);
        foreach (var (name, change) in changes)
        {
            change();
            kept.Collect(registry.renderers, camera);
            var fresh = new DrawQueue();
            fresh.Collect(registry.renderers, camera);
            Assert.True(Names(fresh.opaque).SequenceEqual(Names(kept.opaque)) && Names(fresh.blended).SequenceEqual(Names(kept.blended)),
                $"{name}: {string.Join(",", Names(kept.opaque))} | {string.Join(",", Names(kept.blended))} against a fresh queue's {string.Join(",", Names(fresh.opaque))} | {string.Join(",", Names(fresh.blended))}");
            for (int i = 0; i < fresh.opaque.Length; i++)
                Assert.True(fresh.opaque[i].world == kept.opaque[i].world && fresh.opaque[i].color == kept.opaque[i].color, $"{name}: entry {i} is stale");
        }
    }

    static string[] Names(ReadOnlySpan<DrawQueue.Entry> entries)
    {
        var names = new string[entries.Length];
        for (int i = 0; i < entries.Length; i++) names[i] = entries[i].renderer.gameObject.name;
        return names;
    }

    public static TheoryData<Vector3, Vector3, float, Vector3> Placements => new()
    {
        { Vector3.One, Vector3.One, 0f, Vector3.Zero },
        { new Vector3(9f, 0.5f, 160f), Vector3.One, 0.7f, new Vector3(0f, -0.25f, 60f) },
        // A turned child under a stretched parent is sheared.
        { new Vector3(1f, 3f, 1f), new Vector3(4f, 0.25f, 1f), 0.9f, new Vector3(2f, 1f, -3f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_bounding_radius_holds_every_corner_of_the_transformed_unit_cube(Vector3 childScale, Vector3 parentScale, float turn, Vector3 position)
    {
        var parent = new SceneObject("Parent");
        parent.transform.localScale = parentScale;
        parent.transform.localPosition = position;
        var child = new SceneObject("Child");
        child.transform.SetParent(parent.transform, keepWorld: false);
        child.transform.localScale = childScale;
        child.transform.localRotation = Quaternion.CreateFromYawPitchRoll(turn, turn * 0.5f, turn * 0.3f);
        var world = child.transform.localToWorldMatrix;

        float radius = DrawQueue.BoundingRadius(world);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
            Assert.True(Vector3.Distance(Vector3.Transform(local, world), world.Translation) <= radius + 1e-4f,
                $"corner {local} lies outside the radius {radius}");
        }
    }
}
