/*
 * Builds a fixed scene, so that render measurements have the same content on each run. Build sets
 * the sky and camera, then adds the meshes and the confetti, and ends with BuildOverlay; small
 * helpers create the objects and attach them. Two nested behaviours keep the scene moving once it
 * runs: one throws the confetti again, the other turns a ray in the overlay. The cube positions
 * and colours are pure functions of the index, so other code can draw the same cubes without this
 * scene.
 */
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Bench;

/// <summary>
/// The scene the render benchmark draws: 100 cubes in the art palette over a track and water, the game camera, a
/// confetti burst, and an overlay of 20 widgets with text (top row, progress bar, a title, three round buttons…).
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Fills CubePosition's grid exactly: 5 columns by 10 rows by 2 layers. A higher count would
    /// start a third layer.
    /// </summary>
    public const int CubeCount = 100;
    /// <summary>
    /// Matches the objects BuildOverlay makes through Widget, captions included and the canvas left
    /// out. Nothing enforces this, so change it when a widget is added or removed there.
    /// </summary>
    public const int WidgetCount = 20;

    public static readonly Vector3 CameraPosition = new(1f, 15.5f, -13f);
    /// <summary>
    /// In degrees; Build converts it to radians, about 0.436, for the quaternion.
    /// </summary>
    public const float CameraPitch = 25f;

    static readonly string[] CubeColors = { "#FFC21A", "#7C8BFF", "#FF4D5E", "#3FD98A", "#FF4FD8", "#3FA2FF", "#FFAE2B", "#B05CFF" };

    /// <summary>Positions of the cubes, also used by the bare raylib loop.</summary>
    public static Vector3 CubePosition(int i) => new((i % 5) * 1.6f - 3.2f, 0.75f + (i / 50) * 1.05f, (i % 50 / 5) * 2.2f + 2f);

    /// <summary>
    /// Wraps after the eight palette entries, so cube 9 has the colour of cube 1.
    /// </summary>
    public static Color CubeColor(int i) => Color.FromHex(CubeColors[i % CubeColors.Length]);

    public static void Build(GameScene scene)
    {
        // The bare loop's sky: day blue at the top, warm at the horizon.
        var sky = new Material("Sky", Color.FromHex("#69BDFF"));
        sky.SetColor(RenderSettings.MiddleColor, Color.FromHex("#A8DBFF"));
        sky.SetColor(RenderSettings.HorizonColor, Color.FromHex("#FFD2C8"));
        scene.GetSystem<RenderSettings>().skybox = sky;

        var camera = new SceneObject("Camera");
        camera.transform.localPosition = CameraPosition;
        camera.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CameraPitch * MathF.PI / 180f);
        camera.AddComponent(new Camera { fieldOfView = 60f });
        scene.Add(camera);

        Mesh(scene, "Water", MeshShape.Plane, "#12B3CC", new Vector3(0, -3, 200), new Vector3(600, 1, 800));
        Mesh(scene, "Track", MeshShape.Box, "#F7F8FC", new Vector3(0, -0.25f, 60), new Vector3(9, 0.5f, 160));
        for (int i = 0; i < CubeCount; i++)
        {
            // Cube 67, for example, is in column 2, row 3 of the upper layer, at (0, 1.8, 8.6).
            // Each cube gets a material of its own from Mesh, although only eight colours occur.
            var cube = Mesh(scene, $"Cube{i}", MeshShape.Box, CubeColors[i % CubeColors.Length], CubePosition(i), Vector3.One);
            // Each cube is turned 0.05 radians further than the one before. The last reaches 4.95,
            // less than a full turn, so no two share a rotation.
            cube.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
        }
        Mesh(scene, "Gem", MeshShape.Gem, "#FF4FD8", new Vector3(-2.5f, 1.2f, -6f), new Vector3(0.5f, 0.8f, 0.5f));
        Mesh(scene, "Ball", MeshShape.Sphere, "#FFC9A0", new Vector3(2.5f, 1.0f, -6f), new Vector3(0.8f));

        var confetti = new SceneObject("Confetti");
        confetti.transform.localPosition = new Vector3(0, 6, 4);
        confetti.AddComponent(new ParticleEffect
        {
            style = ParticleStyle.Confetti, count = 80, lifetime = 2.5f, speed = 6f, size = 0.35f,
            colors = CubeColors.Select(Color.FromHex).ToArray(),
        });
        // Has to sit on the same object as the ParticleEffect, which it looks up there and whose
        // lifetime sets the pause between throws.
        confetti.AddComponent<DemoConfetti>();
        scene.Add(confetti);

        BuildOverlay(scene);
    }

    /// <summary>
    /// Adds a mesh object with a new material, named like the object, and returns it so that the
    /// caller can still change its transform.
    /// </summary>
    static SceneObject Mesh(GameScene scene, string name, MeshShape shape, string hex, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = position;
        o.transform.localScale = scale;
        o.AddComponent(new MeshRenderer(shape, new Material(name, Color.FromHex(hex))));
        scene.Add(o);
        return o;
    }

    static void BuildOverlay(GameScene scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<OverlayRoot>();
        scene.Add(canvas);

        // Anchors are fractions of the parent, with y growing downwards: 0 is the top edge and 1
        // the bottom. Offsets from the top are therefore positive and those from the bottom
        // negative.
        var top = new Vector2(0.5f, 0f);
        Label(canvas, "Level", "#7", 110, new Vector2(0, 108), top, new Vector2(300, 130));
        var pill = Panel(canvas, "CoinPill", "#3A2A73", new Vector2(-160, 108), new Vector2(1f, 0f), new Vector2(300, 96), 48);
        // A child of the pill, so its anchor of one half means the pill's centre and not the
        // canvas's.
        Label(pill, "Coins", "1.2k", 56, new Vector2(40, 0), new Vector2(0.5f), new Vector2(200, 80));
        Panel(canvas, "Coin", "#FFCF2E", new Vector2(-300, 108), new Vector2(1f, 0f), new Vector2(110, 110), 55);

        var bar = Widget(canvas, "Progress", new Vector2(0, 250), top, new Vector2(720, 44));
        bar.AddComponent(new Slider { value = 0.45f });

        Label(canvas, "Title", "TAP TO PLAY", 150, new Vector2(0, 1380), top, new Vector2(1000, 180));
        Label(canvas, "Hint", "Drag to steer\nCollect cubes", 44, new Vector2(0, 1530), top, new Vector2(900, 120));

        var bottom = new Vector2(0.5f, 1f);
        RoundButton(canvas, "Shop", "#3FA9FF", new Vector2(-330, -190), bottom, 152, "SHOP");
        RoundButton(canvas, "Gift", "#FF9F1C", new Vector2(0, -210), bottom, 184, "GIFT");
        RoundButton(canvas, "Video", "#A35CFF", new Vector2(330, -190), bottom, 152, "+150");

        var next = Widget(canvas, "Next", new Vector2(0, 1150), top, new Vector2(600, 160));
        next.AddComponent(new Image { color = Color.FromHex("#3DD66B"), cornerRadius = 50 });
        next.AddComponent<Button>();
        Label(next, "NextLabel", "NEXT", 96, Vector2.Zero, new Vector2(0.5f), new Vector2(600, 150));

        var settings = Widget(canvas, "Settings", new Vector2(90, 108), new Vector2(0f, 0f), new Vector2(120, 120));
        settings.AddComponent(new Image { color = Color.FromHex("#8C7BFF"), cornerRadius = 60 });
        settings.AddComponent<Button>();

        var ray = Widget(canvas, "Ray", new Vector2(0, 700), top, new Vector2(40, 500));
        // Widget has already added the RectLayout, so this lookup finds it. The pivot is put in
        // the middle of the lower edge, the point the ray turns about, and 30 below is the angle
        // DemoSpin starts from.
        ray.GetComponent<RectLayout>()!.pivot = new Vector2(0.5f, 1f);
        ray.GetComponent<RectLayout>()!.rotation = 30f;
        ray.AddComponent(new Image { color = Color.white.WithAlpha(0.35f) });
        ray.AddComponent<DemoSpin>();

        var toast = Panel(canvas, "Toast", "#2A2160", new Vector2(0, -420), bottom, new Vector2(640, 90), 45);
        Label(toast, "ToastText", "GRAB YOUR REWARD!", 40, Vector2.Zero, new Vector2(0.5f), new Vector2(620, 80));

        var timer = Widget(canvas, "Timer", new Vector2(-420, 600), new Vector2(1f, 0f), new Vector2(120, 120));
        timer.AddComponent(new Image { color = Color.FromHex("#3EE07A"), fillMethod = FillMethod.Radial, fillAmount = 0.7f, cornerRadius = 60 });
    }

    /// <summary>
    /// Creates an overlay object pinned to a single point of its parent, as both anchors are equal.
    /// It is never added to the scene directly but joins through its parent, so the canvas is added
    /// first. With keepWorld false the layout values count relative to the parent.
    /// </summary>
    static SceneObject Widget(SceneObject parent, string name, Vector2 position, Vector2 anchor, Vector2 size)
    {
        var o = new SceneObject(name);
        o.AddComponent(new RectLayout { anchorMin = anchor, anchorMax = anchor, anchoredPosition = position, sizeDelta = size });
        o.transform.SetParent(parent.transform, keepWorld: false);
        return o;
    }

    static SceneObject Panel(SceneObject parent, string name, string hex, Vector2 position, Vector2 anchor, Vector2 size, float radius)
    {
        var o = Widget(parent, name, position, anchor, size);
        o.AddComponent(new Image { color = Color.FromHex(hex), cornerRadius = radius });
        return o;
    }

    static void Label(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 anchor, Vector2 box)
    {
        var o = Widget(parent, name, position, anchor, box);
        o.AddComponent(new Text { text = text, fontSize = size });
    }

    static void RoundButton(SceneObject parent, string name, string hex, Vector2 position, Vector2 anchor, float diameter, string label)
    {
        var o = Widget(parent, name, position, anchor, new Vector2(diameter, diameter));
        // Half the diameter as corner radius turns the square into a circle.
        o.AddComponent(new Image { color = Color.FromHex(hex), cornerRadius = diameter / 2 });
        o.AddComponent<Button>();
        // Puts the caption's centre 40 units below the button's lower edge: a diameter of 152
        // gives an offset of 116 from the button's centre.
        Label(o, name + "Label", label, 40, new Vector2(0, diameter / 2 + 40), new Vector2(0.5f), new Vector2(240, 60));
    }

    /// <summary>Throws confetti again every time the last throw has settled.</summary>
    sealed class DemoConfetti : Behaviour
    {
        public override void Start() => StartCoroutine(Throw());

        System.Collections.IEnumerator Throw()
        {
            var effect = GetComponent<ParticleEffect>()!;
            // One wait object serves every pass, so the loop creates no new one per throw. The
            // lifetime is read only here, and a later change to it has no effect on the pause.
            var settle = new Korvelle.Platform.Timing.WaitSeconds(effect.lifetime);
            // Never ends by itself; the yield in each pass is what hands control back to the
            // frame.
            while (true)
            {
                effect.Play();
                yield return settle;
            }
        }
    }

    /// <summary>Turns a ray about its pivot, as the level-complete screen does.</summary>
    sealed class DemoSpin : Behaviour
    {
        /// <summary>
        /// Looked up once in Start. It stays null on an object without a layout, and Update then
        /// does nothing.
        /// </summary>
        RectLayout? _layout;
        public override void Start() => _layout = GetComponent<RectLayout>();
        public override void Update()
        {
            // Scaled by the frame time, so the speed does not depend on the frame rate: from 30
            // the value reaches 50 after one second. It grows without wrapping.
            if (_layout != null) _layout.rotation += 20f * time.deltaTime;
        }
    }
}
