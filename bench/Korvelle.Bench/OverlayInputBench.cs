using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Bench;

/// <summary>
/// A headless frame with an overlay of 60 widgets (20 panels of a control, an image and a text) and a drag in
/// progress over a control, so layout, hit tests, pointer routing and the touch model all run. Target: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class OverlayInputBench
{
    TemporaryHeadlessHost _bench = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new TemporaryHeadlessHost(keepLogLines: false, build: scene =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<OverlayRoot>();
            scene.Add(canvas);
            for (int i = 0; i < 20; i++)
            {
                var panel = Widget(canvas, $"panel{i}", new Vector2(200, 80), new Vector2(0, i * 90 - 900), 5f * i);
                panel.AddComponent<Button>().AddListener(() => { });
                Widget(panel, "icon", new Vector2(60, 60), new Vector2(-60, 0), 0).AddComponent<Image>();
                Widget(panel, "label", new Vector2(120, 60), new Vector2(40, 0), 0).AddComponent(new Text { text = "label" });
            }
        });
        _bench.host.scriptedInput.windowSize = new Vector2(540, 960);
        _bench.host.scriptedInput.mouseLeftDown = true;
        _bench.host.scriptedInput.mousePosition = Pointer(0);
        _bench.host.RunFrames(120);
    }

    /// <summary>The scene, for the quick run in the tests to see what the drag presses.</summary>
    public GameScene scene => _bench.scene;

    /// <summary>
    /// Over the first panel (unrotated, 200×80 at 900 reference pixels above the centre, so 30 px from the window's
    /// top), sweeping 64 px across it, so the hit test finds a control on every frame.
    /// </summary>
    static Vector2 Pointer(int frame) => new(270 - 32 + (frame & 63), 30);

    static SceneObject Widget(SceneObject parent, string name, Vector2 size, Vector2 position, float rotation)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new RectLayout { sizeDelta = size, anchoredPosition = position, rotation = rotation });
        obj.transform.SetParent(parent.transform, keepWorld: false);
        return obj;
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void FrameWithOverlayAndDrag()
    {
        _bench.host.scriptedInput.mousePosition = Pointer(_frame++);
        _bench.host.RunOneFrame(HeadlessHost.FrameSeconds);
    }
}
