/*
 * Builds small scenes, draws them through OffscreenRender and judges the result by the colours of
 * chosen pixels or by comparing whole frames. World points are projected with the camera's own
 * view-projection matrix, and overlay points go through the letterbox, so a test names a place in
 * the scene rather than a pixel. Render keeps one renderer for a whole series of changes; that is
 * how the tests catch cached state that fails to follow the scene. Build supplies the common sky,
 * cube and button, which tests find again by object name.
 */
using Korvelle.Tests.Platform.Hosting;
using System.Numerics;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Backend.Rendering;
using Korvelle.Platform.Scene;
using Camera = Korvelle.Platform.Rendering.Camera;
using Color = Korvelle.Platform.Rendering.Color;
using Material = Korvelle.Platform.Rendering.Material;
using Image = Korvelle.Platform.Overlay.Image;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>Draws a tiny scene for real (in a hidden window, into a render texture) and reads the pixels back.</summary>
public class WindowedRenderTests
{
    /// <summary>
    /// A 9:16 portrait picture. Pixel arrays are indexed [y, x], and projections must use this same
    /// aspect or the sampled points drift off their targets.
    /// </summary>
    const int Width = 270, Height = 480;
    /// <summary>
    /// Right of, above and in front of the origin (negative Z is the near side), so the cube's +X,
    /// top and -Z faces are all in view.
    /// </summary>
    static readonly Vector3 CameraPosition = new(2.5f, 2.0f, -6f);

    /// <summary>
    /// Callers look up "Camera", "Cube" and "Badge" by name, and the replay test resets to the
    /// cube's position, size and colour given here, so a change in this method must be carried over
    /// there.
    /// </summary>
    static void Build(GameScene scene)
    {
        var sky = new Material("Sky", Color.FromHex("#69BDFF"));
        sky.SetColor(RenderSettings.MiddleColor, Color.FromHex("#A8DBFF"));
        sky.SetColor(RenderSettings.HorizonColor, Color.FromHex("#FFD2C8"));
        scene.GetSystem<RenderSettings>().skybox = sky;
        var camera = new SceneObject("Camera");
        camera.transform.localPosition = CameraPosition;
        camera.transform.localRotation = LookAt(CameraPosition, Vector3.Zero);
        camera.AddComponent(new Camera { fieldOfView = 60f });
        scene.Add(camera);
        scene.Add(Mesh("Ground", MeshShape.Plane, "#B9F3DA", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)));
        scene.Add(Mesh("Cube", MeshShape.Box, "#FFC21A", Vector3.Zero, Vector3.One));

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<OverlayRoot>();
        scene.Add(canvas);
        var badge = new SceneObject("Badge");
        badge.AddComponent(new RectLayout { anchorMin = new Vector2(0.5f, 1f), anchorMax = new Vector2(0.5f, 1f), anchoredPosition = new Vector2(0, -200), sizeDelta = new Vector2(500, 160) });
        badge.AddComponent(new Image { color = Color.FromHex("#3DD66B"), cornerRadius = 50 });
        badge.AddComponent<Button>();
        badge.AddComponent(new Text { text = "NEXT", fontSize = 90 });
        badge.transform.SetParent(canvas.transform, keepWorld: false);
    }

    /// <summary>
    /// Each call makes its own material, so recolouring one object leaves the others alone. The
    /// object is not yet in a scene: the caller adds it or parents it.
    /// </summary>
    static SceneObject Mesh(string name, MeshShape shape, string hex, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = position;
        o.transform.localScale = scale;
        o.AddComponent(new MeshRenderer(shape, new Material(name, Color.FromHex(hex))));
        return o;
    }

    /// <summary>
    /// Turns the direction into yaw and pitch for a camera that looks along +Z when unrotated. From
    /// (2.5, 2, -6) to the origin the direction is about (-0.37, -0.29, 0.88), which gives a yaw
    /// near -22.6° and a downward pitch near 17.1°. The two points must differ, or normalising
    /// yields NaN.
    /// </summary>
    static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(to - from);
        return Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), MathF.Asin(-f.Y), 0f);
    }

    [WindowedFact]
    public void A_cube_on_a_plane_under_the_sky_reads_as_3D()
    {
        using var t = new TemporaryHeadlessHost(Build);
        t.Frames(1);
        var camera = t.scene.Find("Camera")!.GetComponent<Camera>()!;
        var vp = CameraMatrices.ViewProjection(camera, (float)Width / Height);
        var pixels = Render(t)[0];

        // These are the centres of the three visible faces of the unit cube, half a unit from its
        // middle. One material covers them all, so a difference in brightness can come only from
        // shading.
        var top = Sample(pixels, vp, new Vector3(0f, 0.5f, 0f));
        var front = Sample(pixels, vp, new Vector3(0f, 0f, -0.5f));
        var right = Sample(pixels, vp, new Vector3(0.5f, 0f, 0f));
        Assert.True(Luma(top) > Luma(front) && Luma(front) > Luma(right),
            $"cube faces: top {top}, front {front}, right {right}");
        // Still the cube's yellow on every face, not the ground or the sky.
        foreach (var face in new[] { top, front, right }) Assert.True(face.R > face.B + 60, $"face {face} is not yellow");

        float horizon = SkyGradient.HorizonY(camera.transform.forward, camera.fieldOfView, Height);
        // The camera looks down, so the horizon belongs in the upper half; the lower bound of 20
        // also keeps the row sampled three above it inside the picture.
        Assert.InRange(horizon, 20f, Height / 2f);
        var skyTop = pixels[1, Width / 2];
        var skyLow = pixels[(int)horizon - 3, 10];
        // Blue less red separates the two ends of the gradient: #69BDFF gives 255 - 105 = 150,
        // while the horizon's #FFD2C8 gives 200 - 255 = -55.
        Assert.True(skyTop.B - skyTop.R > skyLow.B - skyLow.R + 40, $"sky top {skyTop} is not bluer than near the horizon {skyLow}");

        // The overlay's button sits over the 3D scene: green face, white label in the middle.
        Assert.True(OverlayCanvas.TryResolve(t.scene.Find("Badge")!, out var badge));
        // The badge is 500 × 160, so this point lies 50 units in from its two nearest edges:
        // inside the face despite the corner radius of 50, and beside the label.
        var green = CanvasPixel(pixels, badge.center + new Vector2(-200, -30));
        Assert.True(green.G > green.R + 60 && green.G > green.B + 60, $"button face {green} is not green");
        Assert.True(HasWhiteNear(pixels, badge.center, new Vector2(160, 40)), "no white label pixel on the button");
        // The same search 400 units away must find nothing, which shows that the white test above
        // is not met by the background.
        Assert.False(HasWhiteNear(pixels, badge.center + new Vector2(0, -400), new Vector2(160, 40)), "white pixels where nothing white is drawn");
    }

    [WindowedFact]
    public void A_cached_control_picture_follows_its_state()
    {
        using var t = new TemporaryHeadlessHost(Build);
        t.Frames(1);
        var button = t.scene.Find("Badge")!.GetComponent<Button>()!;
        Assert.True(OverlayCanvas.TryResolve(t.scene.Find("Badge")!, out var badge));
        var onFace = badge.center + new Vector2(-200, -30);

        // One renderer draws all three frames, so a picture kept from the enabled button would
        // turn up again in the second. The button starts out interactable, which makes frame 0 the
        // reference.
        var frames = Render(t, () => button.interactable = false, () => button.interactable = true);

        var (enabled, disabled, again) = (CanvasPixel(frames[0], onFace), CanvasPixel(frames[1], onFace), CanvasPixel(frames[2], onFace));
        Assert.True(disabled.G - disabled.R < enabled.G - enabled.R - 40, $"disabled face {disabled} is as green as the enabled {enabled}");
        // Exact equality holds because the third frame is the first state again; any trace of the
        // disabled look would break it.
        Assert.Equal(enabled, again);
    }

    [WindowedFact]
    public void More_boxes_than_one_batch_holds_all_draw()
    {
        // A wall of small boxes facing the camera, more vertices than one draw takes: the batch must draw what it
        // holds each time it runs full, so every box shows, the farthest (queued last) as well as the nearest.
        const int Side = 20;
        // Boxes 0.18 wide at this spacing leave gaps of 0.07, so a neighbour does not cover the
        // place of a missing box.
        const float Spacing = 0.25f;
        // Guards the test itself: if the capacity grew past this vertex count, a single batch
        // would hold the wall and the overflow would go untested.
        Assert.True(Side * Side * MeshLibrary.Get(MeshShape.Box).Length > WorldBatch.Capacity);
        var eye = new Vector3(0f, 0f, -10f);
        var centres = new List<Vector3>();
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var camera = new SceneObject("Camera");
            camera.transform.localPosition = eye;
            camera.transform.localRotation = LookAt(eye, Vector3.Zero);
            camera.AddComponent(new Camera { fieldOfView = 60f });
            scene.Add(camera);
            for (int row = 0; row < Side; row++)
                for (int column = 0; column < Side; column++)
                {
                    // Centres the grid on the origin: column 0 lands at -9.5 × 0.25 = -2.375 and
                    // column 19 at +2.375.
                    var at = new Vector3((column - (Side - 1) / 2f) * Spacing, (row - (Side - 1) / 2f) * Spacing, 0f);
                    centres.Add(at);
                    scene.Add(Mesh($"Box {row},{column}", MeshShape.Box, "#E8283C", at, new Vector3(0.18f)));
                }
        });
        t.Frames(1);
        var camera = t.scene.Find("Camera")!.GetComponent<Camera>()!;
        var vp = CameraMatrices.ViewProjection(camera, (float)Width / Height);
        var pixels = Render(t)[0];

        // The point is the box's middle, but the pixel there shows the front face covering it. The
        // unshaded #E8283C leads green by 192 and blue by 172, so a margin of 60 leaves room for
        // shading.
        var missing = centres.Where(c => Sample(pixels, vp, c) is var p && !(p.R > p.G + 60 && p.R > p.B + 60)).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {centres.Count} boxes do not show, first at {missing.FirstOrDefault()}");
    }

    [WindowedFact]
    public void A_renderer_draws_a_changed_scene_as_a_fresh_renderer_does()
    {
        // What stands still is kept from frame to frame (a mesh's vertices, the draw order, a transform's matrix):
        // every change must show in the next frame of the same renderer, pixel for pixel as a renderer drawing that
        // scene first.
        using var t = new TemporaryHeadlessHost(scene =>
        {
            Build(scene);
            scene.Add(Mesh("Second", MeshShape.Box, "#7A3DF0", new Vector3(1.5f, 0f, 0.5f), Vector3.One));
            // An empty parent: moving or hiding it must reach the meshes placed under it later,
            // whose own local values do not change.
            scene.Add(new SceneObject("Holder"));
        });
        t.Frames(1);
        var cube = t.scene.Find("Cube")!;
        var second = t.scene.Find("Second")!;
        var holder = t.scene.Find("Holder")!;
        var renderer = cube.GetComponent<MeshRenderer>()!;
        var secondRenderer = second.GetComponent<MeshRenderer>()!;
        // Held separately because later steps give the cube another material, and the reset before
        // the replay has to put this one back.
        var material = renderer.sharedMaterial;
        SceneObject? third = null, fourth = null;
        // The steps build on one another: each starts from the state the previous one left, so
        // inserting, removing or reordering one alters the scenes after it. They also run twice,
        // so each must work again after the reset below.
        var changes = new (string name, Action change)[]
        {
            ("nothing", () => { }),
            ("moved", () => cube.transform.localPosition = new Vector3(-0.6f, 0.2f, 0f)),
            ("recoloured", () => material.color = Color.FromHex("#20C0E0")),
            ("glowing", () => material.emission = 0.7f),
            ("turned and grown", () =>
            {
                cube.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
                cube.transform.localScale = new Vector3(1.3f);
            }),
            ("the first one hidden", () => cube.SetActive(false)),
            ("shown again", () => cube.SetActive(true)),
            ("the second one moved", () => second.transform.localPosition = new Vector3(1.5f, 0.4f, 0.5f)),
            ("a third one joined", () =>
            {
                // Made anew on each run, since a later step destroys it. It enters the scene
                // through its parent, not through scene.Add.
                third = Mesh("Third", MeshShape.Sphere, "#E04080", new Vector3(-1.2f, 0.3f, -0.5f), new Vector3(0.8f));
                third.transform.SetParent(holder.transform, keepWorld: false);
            }),
            ("the third one's holder moved", () => holder.transform.localPosition = new Vector3(0.3f, 0.5f, 0f)),
            ("the first one given another material", () => renderer.sharedMaterial = new Material("Other", Color.FromHex("#40A040"))),
            ("the first one pictured", () => renderer.sharedMaterial.picturePath = "Cubes/cube12"),
            ("the second one brought in front", () => second.transform.localPosition = new Vector3(0.2f, 0.3f, -1.5f)),
            ("the third one left", () =>
            {
                t.scene.Destroy(third!);
                t.Frames(1);
            }),
            ("the second one disabled", () => secondRenderer.enabled = false),
            ("enabled again", () => secondRenderer.enabled = true),
            ("the first one's mesh swapped", () => renderer.shape = MeshShape.Cylinder),
            ("the first one's own material recoloured", () => renderer.material.color = Color.FromHex("#E0E040")),
            ("the second one re-parented under the holder", () => second.transform.SetParent(holder.transform, keepWorld: false)),
            ("the holder moved with it", () => holder.transform.localPosition = new Vector3(-0.8f, 0.2f, 0f)),
            ("the holder hidden", () => holder.SetActive(false)),
            ("shown again", () => holder.SetActive(true)),
            ("a fourth one joined", () => fourth = t.scene.Add(Mesh("Fourth", MeshShape.Gem, "#20A0F0", new Vector3(0.8f, 0.8f, -1f), new Vector3(0.7f)))),
            ("its renderer destroyed alone", () =>
            {
                t.scene.Destroy(fourth!.GetComponent<MeshRenderer>()!);
                t.Frames(1);
            }),
        };
        // Holds one frame more than there are changes: kept[0] is the untouched scene and kept[i +
        // 1] follows changes[i].
        var kept = Render(t, changes.Select(c => c.change).ToArray());
        // Played again on the same scene to reach each state, each drawn by a renderer of its own.
        cube.transform.localPosition = Vector3.Zero;
        // Only what the steps leave altered needs restoring. Objects and renderers that were
        // hidden or disabled have been switched on again, the third object is gone, and the fourth
        // has lost its renderer. A new step that leaves something else changed needs its own line
        // here.
        cube.transform.localRotation = Quaternion.Identity;
        cube.transform.localScale = Vector3.One;
        material.color = Color.FromHex("#FFC21A");
        material.emission = 0f;
        holder.transform.localPosition = Vector3.Zero;
        second.transform.SetParent(null, keepWorld: false);
        second.transform.localPosition = new Vector3(1.5f, 0f, 0.5f);
        renderer.shape = MeshShape.Box;
        renderer.sharedMaterial = material;
        for (int i = 0; i < changes.Length; i++)
        {
            changes[i].change();
            // Each call gets a renderer of its own, which has nothing kept from earlier frames,
            // while the scene itself carries on from step to step.
            var fresh = Render(t)[0];
            int differing = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (fresh[y, x] != kept[i + 1][y, x]) differing++;
            // Even one pixel fails, after rounding to 0–255 steps; the step's name in the message
            // tells which kind of change was missed.
            Assert.True(differing == 0, $"{changes[i].name}: {differing} pixels differ from a fresh renderer's");
        }
    }

    [WindowedTheory]
    [InlineData("Cubes/cube12", "#2B1D52")]
    [InlineData("Track/finish", "#FFFFFF")]
    public void A_pictured_box_shows_its_picture(string picture, string hex)
    {
        // Both pictures are checkered dark and white, so the face must show both, and differ from the same box
        // drawn without its picture.
        var material = new Material("Skin", Color.FromHex(hex)) { picturePath = picture };
        using var t = new TemporaryHeadlessHost(scene =>
        {
            Build(scene);
            scene.Find("Cube")!.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        });
        t.Frames(1);
        var camera = t.scene.Find("Camera")!.GetComponent<Camera>()!;
        var vp = CameraMatrices.ViewProjection(camera, (float)Width / Height);
        // The cube shares this material object, so clearing the path here reaches it: frames[0]
        // has the picture and frames[1] the bare colour.
        var frames = Render(t, () => material.picturePath = null);

        var onFace = new List<Vector3>();
        // Nine steps each way give 81 points on the cube's -Z face, kept 0.1 from its edges. The
        // bound is 0.41 because adding 0.1f repeatedly may end slightly above 0.4 and would lose
        // the last row.
        for (float u = -0.4f; u <= 0.41f; u += 0.1f)
            for (float v = -0.4f; v <= 0.41f; v += 0.1f) onFace.Add(new Vector3(u, v, -0.5f));
        var pictured = onFace.Select(p => Sample(frames[0], vp, p)).ToList();
        var plain = onFace.Select(p => Sample(frames[1], vp, p)).ToList();
        // One flat colour cannot meet both limits: #2B1D52 has a luma of about 39 and white has
        // 255.
        Assert.True(pictured.Min(Luma) < 90 && pictured.Max(Luma) > 170,
            $"the face's pixels run from luma {pictured.Min(Luma)} to {pictured.Max(Luma)}: no checkered picture");
        int differing = pictured.Zip(plain).Count(p => Math.Abs(Luma(p.First) - Luma(p.Second)) > 40);
        // Integer division makes this 20 of the 81 points. It cannot ask for all of them, as
        // checks close to the box's own colour look the same with and without the picture.
        Assert.True(differing >= onFace.Count / 4, $"only {differing} of {onFace.Count} face pixels differ from the box without its picture");
    }

    /// <summary>Renders the scene with one renderer, once, then again after each change.</summary>
    static List<Rgb[,]> Render(TemporaryHeadlessHost t, params Action[] changes) => OffscreenRender.With(t, renderer =>
    {
        // The first frame is drawn before any change, so callers find the result of change i at
        // index i + 1.
        var frames = new List<Rgb[,]> { Draw(t, renderer) };
        foreach (var change in changes)
        {
            change();
            frames.Add(Draw(t, renderer));
        }
        return frames;
    });

    /// <summary>A pixel in 0–255 steps, as the thresholds below are written.</summary>
    readonly record struct Rgb(int R, int G, int B);

    static Rgb[,] Draw(TemporaryHeadlessHost t, FrameRenderer renderer)
    {
        var drawn = renderer.DrawToPixels(t.scene, Width, Height);
        var pixels = new Rgb[Height, Width];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = drawn[y, x];
                // Rounds instead of truncating, so a channel of n/255 returns to n even when the
                // float product falls just below it.
                pixels[y, x] = new Rgb((int)MathF.Round(c.r * 255f), (int)MathF.Round(c.g * 255f), (int)MathF.Round(c.b * 255f));
            }
        return pixels;
    }

    /// <summary>
    /// Gives the colour seen at a world point, which is that of whatever stands nearest the camera
    /// there. The point must project inside the picture: a null from ToScreen throws here, and so
    /// does an index out of range.
    /// </summary>
    static Rgb Sample(Rgb[,] pixels, in Matrix4x4 vp, Vector3 world)
    {
        var p = CameraMatrices.ToScreen(vp, world, Width, Height)!.Value;
        return pixels[(int)p.Y, (int)p.X];
    }

    /// <summary>
    /// Takes overlay canvas units, not pixels; the letterbox fitted to this picture size does the
    /// conversion, and the point must land inside the picture.
    /// </summary>
    static Rgb CanvasPixel(Rgb[,] pixels, Vector2 canvasPoint)
    {
        var p = Letterbox.Fit(new Vector2(Width, Height)).CanvasToWindow(canvasPoint);
        return pixels[(int)p.Y, (int)p.X];
    }

    /// <summary>
    /// Searches a rectangle, edges included, given by its centre and half its size in canvas units;
    /// it is not clamped, so it must lie within the picture. A pixel counts as white when its
    /// lowest channel exceeds 225, which the palest sky colour, #FFD2C8 with a lowest channel of
    /// 200, does not reach.
    /// </summary>
    static bool HasWhiteNear(Rgb[,] pixels, Vector2 canvasCentre, Vector2 canvasHalfSize)
    {
        var letterbox = Letterbox.Fit(new Vector2(Width, Height));
        var min = letterbox.CanvasToWindow(canvasCentre - canvasHalfSize);
        var max = letterbox.CanvasToWindow(canvasCentre + canvasHalfSize);
        for (int y = (int)min.Y; y <= (int)max.Y; y++)
            for (int x = (int)min.X; x <= (int)max.X; x++)
                if (Math.Min(pixels[y, x].R, Math.Min(pixels[y, x].G, pixels[y, x].B)) > 225) return true;
        return false;
    }

    /// <summary>
    /// The weights add up to 1, so the result stays on the 0–255 scale of the channels: the cube's
    /// unshaded #FFC21A gives about 193.
    /// </summary>
    static float Luma(Rgb c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
