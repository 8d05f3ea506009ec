using System.Diagnostics;
using System.Numerics;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>
/// Frame rate of the real drawing path (the demo scene through DesktopHost, vsync off) against a bare raylib loop
/// drawing the same primitives in the same window: sky gradient, 100 cubes on a track over water, 20 rounded panels
/// and the same texts. The two alternate in rounds so machine noise hits both alike. Needs a display (xvfb-run -a).
/// Targets: at least 200 fps, at least 0.7 of the bare loop, 0 managed bytes per frame.
/// </summary>
public static class RenderBench
{
    const double PhaseSeconds = 2.0;
    const int Rounds = 3;
    const int WarmUpFrames = 120;

    public static int Run(string? screenshot)
    {
        if (!DesktopHost.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"render benchmark: {reason}");
            return 1;
        }
        var folder = Path.Combine(Path.GetTempPath(), "korvelle-render-" + Guid.NewGuid().ToString("N"));
        using var host = new DesktopHost(new HostOptions
        {
            folders = DataFolders.Resolve(folder),
            buildScene = DemoScene.Build,
            logEcho = Console.Error,
        }, vsync: false);
        Raylib.SetTargetFPS(0);
        host.Start();
        for (int i = 0; i < WarmUpFrames; i++) host.RunOneFrame(1f / 60f);

        using var bare = new BareLoop(host.resources.contentRoot);
        for (int i = 0; i < WarmUpFrames; i++) bare.Frame();

        var ours = new List<double>();
        var baseline = new List<double>();
        var bytes = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            baseline.Add(Measure(bare.Frame, out _));
            ours.Add(Measure(() => host.RunOneFrame(1f / 60f), out double perFrame));
            bytes.Add(perFrame);
        }

        double oursFps = Median(ours), bareFps = Median(baseline);
        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, renderer {Rlgl.GetVersion()}");
        Console.WriteLine($"game drawing: {string.Join(", ", ours.Select(f => f.ToString("F0")))} fps (median {oursFps:F0})");
        Console.WriteLine($"bare raylib:  {string.Join(", ", baseline.Select(f => f.ToString("F0")))} fps (median {bareFps:F0})");
        Console.WriteLine($"ratio {oursFps / bareFps:F2}; managed bytes per frame {string.Join(", ", bytes.Select(b => b.ToString("F1")))}");
        if (screenshot != null) host.SaveScreenshot(screenshot);
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    static double Measure(Action frame, out double bytesPerFrame)
    {
        int frames = 0;
        // A timestamp, not a Stopwatch object: the measurement itself must not count as the frames' allocation.
        long start = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < PhaseSeconds)
        {
            frame();
            frames++;
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - a0) / frames;
        return frames / seconds;
    }

    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The same picture drawn the plain raylib way: immediate shapes, DrawCube and one DrawTextEx per label.</summary>
    sealed class BareLoop : IDisposable
    {
        static readonly string[] Texts = { "#7", "1.2k", "TAP TO PLAY", "Drag to steer", "Collect cubes", "SHOP", "GIFT", "+150", "NEXT", "GRAB YOUR REWARD!" };
        readonly Font _font;
        readonly Camera3D _camera;

        public BareLoop(string contentRoot)
        {
            _font = Raylib.LoadFontEx(Path.Combine(contentRoot, "Fonts/Comfortaa-Bold.ttf"), 64, null!, 0);
            var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, DemoScene.CameraPitch * MathF.PI / 180f));
            _camera = new Camera3D(DemoScene.CameraPosition, DemoScene.CameraPosition + forward, Vector3.UnitY, 60f, CameraProjection.Perspective);
        }

        public void Frame()
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawRectangleGradientV(0, 0, w, h / 4, new Color(105, 189, 255, 255), new Color(255, 210, 200, 255));
            Raylib.BeginMode3D(_camera);
            Raylib.DrawPlane(new Vector3(0, -3, 200), new Vector2(600, 800), new Color(18, 179, 204, 255));
            Raylib.DrawCube(new Vector3(0, -0.25f, 60), 9, 0.5f, 160, new Color(247, 248, 252, 255));
            for (int i = 0; i < DemoScene.CubeCount; i++)
            {
                var c = DemoScene.CubeColor(i);
                Raylib.DrawCube(DemoScene.CubePosition(i), 1, 1, 1, new Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255));
            }
            Raylib.EndMode3D();
            for (int i = 0; i < DemoScene.WidgetCount; i++)
                Raylib.DrawRectangleRounded(new Rectangle(20 + (i % 4) * 130, 40 + (i / 4) * 180, 110, 60), 0.4f, 8, new Color(63, 169, 255, 255));
            for (int i = 0; i < Texts.Length; i++)
                Raylib.DrawTextEx(_font, Texts[i], new Vector2(30, 60 + i * 80), 32, 1, Color.White);
            Raylib.EndDrawing();
        }

        public void Dispose() => Raylib.UnloadFont(_font);
    }
}
