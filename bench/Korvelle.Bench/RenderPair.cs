using Korvelle.Backend.Hosting;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Hosting;
using Korvelle.Backend.Rendering;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>
/// The game's renderer drawing a running level's frame into the game's window, and a bare raylib loop replaying the
/// draw list recorded from that very frame, in one window and process. The scene stands still, so both draw one and
/// the same picture every frame and the game side times drawing alone, no game logic.
/// </summary>
public sealed class RenderPair : IDisposable
{
    const int RecordAttempts = 5;

    readonly TemporaryHeadlessHost _game;
    readonly FrameRenderer? _renderer;
    readonly SceneDrawer? _world;
    bool _windowOpen;

    public DrawList list { get; }
    public BareReplay bare { get; }
    /// <summary>The same list drawn from buffers uploaded once: the reference for what the frame's pixels cost at least.</summary>
    public BareReplay fromStaticBuffers { get; }
    /// <summary>The same frame's world without the overlay, from the game's world drawer of its own and from static buffers.</summary>
    public BareReplay worldFromStaticBuffers { get; }

    /// <param name="finishes">Which level's finish to draw (see <see cref="RunningScene.AtFinish"/>).</param>
    public RenderPair(int finishes)
    {
        if (!RaylibWindow.CanOpenWindow(out var reason)) throw new InvalidOperationException(reason);
        _game = RunningScene.AtFinish(finishes);
        try
        {
            // The game's window: its size and flags, vsync off to see how fast frames draw.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(Korvelle.Program.Window.width, Korvelle.Program.Window.height, Korvelle.Program.Window.title);
            _windowOpen = true;
            _renderer = new FrameRenderer(_game.host.resources.contentRoot, _game.host.log);
            _world = new SceneDrawer(_game.host.log);
            // The first frames load textures and render every text and control sprite into the atlas.
            for (int i = 0; i < 3; i++)
            {
                GameFrame();
                WorldFrame();
            }
            list = Record();
            bare = new BareReplay(list);
            fromStaticBuffers = new BareReplay(list, staticBuffers: true);
            worldFromStaticBuffers = new BareReplay(DrawList.Record(DrawWorld), staticBuffers: true);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost host => _game.host;

    DrawList Record()
    {
        for (int i = 0; i < RecordAttempts; i++)
        {
            var recorded = DrawList.Record(GameFrame);
            if (recorded.complete) return recorded;
        }
        throw new InvalidOperationException($"every one of {RecordAttempts} frames rendered sprites again");
    }

    public void GameFrame()
    {
        Raylib.BeginDrawing();
        DrawGame();
        Raylib.EndDrawing();
    }

    void DrawGame() => _renderer!.Draw(_game.host.scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The game's frame without its overlay: the world alone, through a world drawer of the game's own.</summary>
    public void WorldFrame()
    {
        Raylib.BeginDrawing();
        DrawWorld();
        Raylib.EndDrawing();
    }

    void DrawWorld() => _world!.Draw(_game.host.scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The game's picture and the replay's, read back from the window.</summary>
    public (Image game, Image bare) Pictures() => (Capture(DrawGame), Capture(bare.Draw));

    public Image StaticPicture() => Capture(fromStaticBuffers.Draw);

    /// <summary>The world alone, from the game's world drawer and from its static replay.</summary>
    public (Image game, Image fromStaticBuffers) WorldPictures() => (Capture(DrawWorld), Capture(worldFromStaticBuffers.Draw));

    static Image Capture(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Pixels that differ in any channel, and the largest difference in a channel (0–255).</summary>
    public static unsafe (int pixels, int largest) Difference(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return (Math.Max(a.Width * a.Height, b.Width * b.Height), 255);
        var pa = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 4);
        var pb = new ReadOnlySpan<byte>(b.Data, b.Width * b.Height * 4);
        int pixels = 0, largest = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(pa[i + k] - pb[i + k]));
            if (d > 0) pixels++;
            largest = Math.Max(largest, d);
        }
        return (pixels, largest);
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _world?.Dispose();
        fromStaticBuffers?.Dispose();
        worldFromStaticBuffers?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
        _game.Dispose();
    }
}
