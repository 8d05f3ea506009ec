/*
 * Tests the order and content of the draw lists that DrawQueue collects from a scene's renderer
 * registry, and the bounding radius it uses for depth. Build fills a scene with opaque,
 * see-through, inactive and fully transparent boxes along z. One test checks the order of a single
 * collection; another keeps one queue through a long run of scene changes and compares it with a
 * new queue after each. Names and Described turn the entry spans into string arrays that can be
 * compared, and the radius test works on bare transforms without a host.
 */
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

    /// <summary>
    /// A mesh gets a material of its own, so a later test can recolour one through its shared
    /// material without touching the others.
    /// </summary>
    static void Build(GameScene scene)
    {
        foreach (var (name, z, alpha, active) in Meshes)
        {
            var o = new SceneObject(name);
            o.transform.localPosition = new Vector3(0f, 0f, z);
            o.AddComponent(new MeshRenderer(MeshShape.Box, new Material(name, Color.white.WithAlpha(alpha))));
            scene.Add(o);
            // The object joins the scene active and is switched off afterwards, so Hidden goes
            // through the same change of state as an object hidden during play.
            o.SetActive(active);
        }
    }

    [Fact]
    public void Opaque_meshes_come_nearest_first_and_see_through_ones_farthest_first()
    {
        using var t = new TemporaryHeadlessHost(Build);
        t.Frames(1);
        var queue = new DrawQueue();
        queue.Collect(t.scene.FindSystem<RendererRegistry>()!, Vector3.Zero);

        Assert.Equal(new[] { "OpaqueNear", "OpaqueMiddle", "OpaqueFar" }, Names(queue.opaque));
        Assert.Equal(new[] { "GlassFar", "GlassNear" }, Names(queue.blended));
        // The camera is at the origin and the meshes lie on the z axis, so a mesh's z is also its
        // distance; adding the radius gives the far side of its bounds.
        foreach (var e in queue.opaque)
            Assert.Equal(e.renderer.transform.position.Z + DrawQueue.BoundingRadius(e.world), e.farthest, 4);
    }

    [Fact]
    public void A_queue_collecting_every_frame_reads_as_a_fresh_queue_does()
    {
        // The queue keeps last frame's order while the sort keys stand, and what it read of each renderer while the
        // registry reports no change to it: every change that moves either must show in the next collection.
        using var t = new TemporaryHeadlessHost(scene =>
        {
            Build(scene);
            var holder = scene.Add(new SceneObject("Holder"));
            var held = new SceneObject("Held");
            held.transform.localPosition = new Vector3(1f, 0f, 8f);
            held.AddComponent(new MeshRenderer(MeshShape.Sphere, new Material("Held", Color.white)));
            held.transform.SetParent(holder.transform, keepWorld: false);
        });
        t.Frames(1);
        var registry = t.scene.FindSystem<RendererRegistry>()!;
        // The changes below capture this variable itself, so the one that moves the camera is seen
        // by the Collect calls in the loop.
        var camera = Vector3.Zero;
        // Looked up afresh at each use. The lookup has to find inactive objects as well, since
        // Hidden and OpaqueNear are fetched by name in order to be shown.
        SceneObject Named(string name) => t.scene.Find(name)!;
        MeshRenderer RendererOf(string name) => Named(name).GetComponent<MeshRenderer>()!;
        // The changes add up and their order matters: the new parent is moved and hidden while
        // Held hangs under it, and the last object joins after others were destroyed. The first
        // entry changes nothing, so it tests pure reuse of the last collection.
        var changes = new (string name, Action change)[]
        {
            ("nothing", () => { }),
            ("the far one brought nearest", () => Named("OpaqueFar").transform.localPosition = new Vector3(0f, 0f, 1f)),
            ("the near two swapped", () =>
            {
                // OpaqueNear and OpaqueMiddle trade their z of 4 and 12, so the set of distances
                // stays the same and only the owners differ.
                Named("OpaqueNear").transform.localPosition = new Vector3(0f, 0f, 12f);
                Named("OpaqueMiddle").transform.localPosition = new Vector3(0f, 0f, 4f);
            }),
            ("the camera moved behind them", () => camera = new Vector3(0f, 0f, 40f)),
            ("one joined", () => t.scene.Add(new SceneObject("Joined")).AddComponent(new MeshRenderer(MeshShape.Box, new Material("Joined", Color.white)))),
            ("one hidden", () => Named("OpaqueMiddle").SetActive(false)),
            ("a hidden one shown", () => Named("Hidden").SetActive(true)),
            ("glass made opaque", () => RendererOf("GlassNear").sharedMaterial.color = Color.white),
            ("the holder moved", () => Named("Holder").transform.localPosition = new Vector3(0f, 2f, -3f)),
            ("the holder turned and grown", () =>
            {
                // Holder has no renderer of its own; its turn and scale must reach the queue
                // through the world matrix of Held beneath it.
                Named("Holder").transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);
                Named("Holder").transform.localScale = new Vector3(2f);
            }),
            ("the held one re-parented under another", () => Named("Held").transform.SetParent(Named("OpaqueNear").transform)),
            ("its new parent moved", () => Named("OpaqueNear").transform.localPosition = new Vector3(0f, 1f, 9f)),
            ("the holder hidden, with nothing under it now", () => Named("Holder").SetActive(false)),
            ("the new parent hidden", () => Named("OpaqueNear").SetActive(false)),
            ("and shown", () => Named("OpaqueNear").SetActive(true)),
            ("a renderer disabled", () => RendererOf("OpaqueFar").enabled = false),
            ("and enabled", () => RendererOf("OpaqueFar").enabled = true),
            ("its mesh swapped", () => RendererOf("OpaqueFar").shape = MeshShape.Capsule),
            ("given another material", () => RendererOf("OpaqueFar").sharedMaterial = new Material("Other", Color.FromHex("#3050F0"))),
            ("that material pictured and glowing", () =>
            {
                // Neither value affects the order or the list an entry belongs to, so a queue that
                // reread renderers just when sorting again would miss them.
                RendererOf("OpaqueFar").sharedMaterial.picturePath = "Cubes/cube3";
                RendererOf("OpaqueFar").sharedMaterial.emission = 0.6f;
            }),
            ("its own instance recoloured", () => RendererOf("OpaqueFar").material.color = Color.FromHex("#F03050")),
            ("the shared material of the glass made invisible", () => RendererOf("GlassFar").sharedMaterial.color = Color.white.WithAlpha(0f)),
            ("and seen again", () => RendererOf("GlassFar").sharedMaterial.color = Color.white.WithAlpha(0.3f)),
            ("a renderer destroyed alone, another object with it", () =>
            {
                // GlassNear stays in the scene without its renderer, while Joined goes as a whole.
                // A frame then runs before the queue collects again.
                t.scene.Destroy(RendererOf("GlassNear"));
                t.scene.Destroy(Named("Joined"));
                t.Frames(1);
            }),
            ("one joined after them", () => t.scene.Add(new SceneObject("Late")).AddComponent(new MeshRenderer(MeshShape.Gem, new Material("Late", Color.white)))),
        };
        var kept = new DrawQueue();
        // Fills the kept queue before the first change, so that there is earlier order and data
        // that could go stale.
        kept.Collect(registry, camera);
        foreach (var (name, change) in changes)
        {
            change();
            kept.Collect(registry, camera);
            // A new queue has nothing to reuse, so its result is the reference. Both read the same
            // registry and camera, and the kept one collects first, so it can't profit from the
            // fresh one's pass.
            var fresh = new DrawQueue();
            fresh.Collect(registry, camera);
            // Both lists are compared in order, so a wrong position fails as much as a wrong
            // field. An entry that moves between them, as when glass turns opaque, must leave one
            // and appear in the other.
            Assert.True(Described(fresh.opaque).SequenceEqual(Described(kept.opaque)) && Described(fresh.blended).SequenceEqual(Described(kept.blended)),
                $"{name}: {string.Join(" ", Described(kept.opaque))} | {string.Join(" ", Described(kept.blended))} against a fresh queue's {string.Join(" ", Described(fresh.opaque))} | {string.Join(" ", Described(fresh.blended))}");
        }
    }

    /// <summary>Every field of every entry, so a stale one shows whichever field it is.</summary>
    static string[] Described(ReadOnlySpan<DrawQueue.Entry> entries)
    {
        // Spans can't be used with LINQ, hence the loop. The strings also keep their content apart
        // from the queue's own storage.
        var described = new string[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            // Numbers are printed with enough digits to tell two different floats apart, so even a
            // tiny difference in a matrix shows.
            described[i] = $"{e.renderer.gameObject.name}[{e.shape} {e.world} {e.farthest} {e.color} {e.emission} {e.picturePath}]";
        }
        return described;
    }

    static string[] Names(ReadOnlySpan<DrawQueue.Entry> entries)
    {
        var names = new string[entries.Length];
        for (int i = 0; i < entries.Length; i++) names[i] = entries[i].renderer.gameObject.name;
        return names;
    }

    /// <summary>
    /// Child scale, parent scale, turn in radians and parent position. The rows go from the plain
    /// cube, whose corners lie about 0.866 from its centre, to a long slab and a sheared box.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Placements => new()
    {
        { Vector3.One, Vector3.One, 0f, Vector3.Zero },
        { new Vector3(9f, 0.5f, 160f), Vector3.One, 0.7f, new Vector3(0f, -0.25f, 60f) },
        // A turned child under a stretched parent is sheared.
        { new Vector3(1f, 3f, 1f), new Vector3(4f, 0.25f, 1f), 0.9f, new Vector3(2f, 1f, -3f) },
    };

    /// <summary>
    /// Checks that the radius is large enough, not that it is tight: a larger one would pass too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_bounding_radius_holds_every_corner_of_the_transformed_unit_cube(Vector3 childScale, Vector3 parentScale, float turn, Vector3 position)
    {
        var parent = new SceneObject("Parent");
        parent.transform.localScale = parentScale;
        parent.transform.localPosition = position;
        var child = new SceneObject("Child");
        // The child is parented before its scale and rotation are set, so these count as local
        // values and the parent's stretch is applied on top of them.
        child.transform.SetParent(parent.transform, keepWorld: false);
        child.transform.localScale = childScale;
        child.transform.localRotation = Quaternion.CreateFromYawPitchRoll(turn, turn * 0.5f, turn * 0.3f);
        var world = child.transform.localToWorldMatrix;

        float radius = DrawQueue.BoundingRadius(world);
        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of corner pick the sign on x, y and z: corner 5, binary 101, is
            // (0.5, -0.5, 0.5).
            var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
            // The cube is centred on its local origin, so the matrix's translation is the centre
            // in world space. The small allowance takes up rounding, as a corner may lie exactly
            // on the radius.
            Assert.True(Vector3.Distance(Vector3.Transform(local, world), world.Translation) <= radius + 1e-4f,
                $"corner {local} lies outside the radius {radius}");
        }
    }
}
