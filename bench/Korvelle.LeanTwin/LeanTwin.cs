using System.Diagnostics;
using System.Numerics;
using Korvelle.Backend.Audio;
using Korvelle.Backend.Hosting;
using Korvelle.Backend.Overlay;
using Korvelle.Backend.Rendering;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Bench;

/// <summary>
/// The memory benchmark's fair reference: the game's window holding the game's content and nothing of the game. It
/// reads the files a 30 s autoplay reads (pictures, sounds, the font) through the same loaders, uploads the pictures
/// such a run draws, rasterises the font at the sizes the game's window shows, builds the six lit shaders with their
/// world batches and the sprite atlas at its first size, opens the sound device, and draws a frame of the same kinds:
/// lit boxes in every batch, a pictured box, text at each size, pictures and the atlas over it. No scene, no game logic,
/// no physics: what the game holds above this is the game's own.
/// </summary>
public sealed class LeanTwin : IDisposable
{
    public const string Child = "--memory-twin";

    // Read as bytes by the game at start; only some of them reach the GPU in a run.
    static readonly string[] ReadFolders = { "UI", "Shop", "Track", "Cubes" };
    // Uploaded: what a new player's 30 s autoplay draws (its texture cache's loads, listed from a run): the default
    // skin, the finish line, one skin's icon and the overlay's pictures.
    static readonly string[] DrawnPictures =
    {
        "Cubes/cube1", "Track/finish", "Cubes/cube2_icon", "UI/arrow_left", "UI/arrow_right", "UI/badge", "UI/bag", "UI/camera",
        "UI/coin", "UI/gear", "UI/gift", "UI/grid", "UI/hand", "UI/home", "UI/rays", "UI/share",
    };
    static readonly float[] TextSizes = { 24, 48, 96 };

    readonly Log _log = Log.Memory();
    readonly OverlayFont _font;
    readonly IAudioDevice _audio;
    readonly List<IAudioVoice> _voices = new();
    readonly WorldPasses _passes;
    readonly LitShader _pictured;
    readonly WorldBatch _picturedBatch;
    readonly TextureCache _textures;
    readonly List<uint> _drawn = new();
    readonly SpriteAtlas _atlas = new();
    readonly OverlayBatch _overlay = new(TextureCache.white, Vector2.Zero);
    readonly Camera3D _camera = new(new Vector3(0, 6, -8), new Vector3(0, 1, 6), Vector3.UnitY, 50f, CameraProjection.Perspective);
    readonly uint _skin;

    /// <summary>Opens the window; the content must lie in this program's own output, as the game's lies in its.</summary>
    public LeanTwin()
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        var resources = new Resources(contentRoot, _log);
        // In the game's order: the font rasterises while the window opens, the sound device opens after it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _font = new OverlayFont(contentRoot, _log);
        BareWindow.Open();
        var window = new RaylibWindow();
        window.SetIcon(Path.Combine(contentRoot, Korvelle.Program.Window.iconFile));
        _audio = RaylibAudioDevice.Open(_log);
        foreach (var sound in Directory.EnumerateFiles(Path.Combine(contentRoot, "Sounds")).Order())
            if (resources.LoadClip(Path.Combine("Sounds", Path.GetFileNameWithoutExtension(sound))) is { } clip)
                _voices.Add(_audio.CreateVoice(clip));

        _passes = new WorldPasses();
        _pictured = new LitShader(textured: true, bordered: false);
        _picturedBatch = new WorldBatch(_pictured.shader, SceneDrawer.PicturedCapacity);
        _textures = new TextureCache(_log);
        foreach (var path in PicturePaths(contentRoot))
        {
            var picture = resources.LoadPicture(path);
            if (picture != null && DrawnPictures.Contains(path))
                _drawn.Add(_textures.Get(picture).id);
        }
        _skin = _textures.Get("Cubes/cube1", resources);
        FillAtlas();
    }

    static IEnumerable<string> PicturePaths(string contentRoot) =>
        ReadFolders.SelectMany(folder => Directory.EnumerateFiles(Path.Combine(contentRoot, folder), "*.png").Order()
            .Select(file => folder + "/" + Path.GetFileNameWithoutExtension(file)));

    /// <summary>The textures of the uploaded pictures (white for one that failed), and the font's atlas at each text size.</summary>
    public IReadOnlyList<uint> pictures => _drawn;
    public IEnumerable<Font> fonts => TextSizes.Select(_font.For);

    void FillAtlas()
    {
        var font = _font.For(TextSizes[1]);
        for (int i = 0; _atlas.TryAllocate(256, 64, out var slot) && i < 64; i++)
        {
            _atlas.BeginSlot(slot, new Color(1f, 1f, 1f));
            Raylib.DrawTextEx(font, $"LEVEL {i + 1}", new Vector2(slot.X + 4, slot.Y + 4), TextSizes[1], 0f, Raylib_cs.Color.White);
            SpriteAtlas.EndSlot();
        }
        _atlas.Publish();
    }

    public void DrawFrame(float time)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(120, 190, 255, 255));
        Raylib.BeginMode3D(_camera);
        DrawCalls.EnableDepthTest();
        _passes.SetFrame(_camera.Position, new Color(0.7f, 0.85f, 1f));
        _pictured.SetFrame(_camera.Position, new Color(0.7f, 0.85f, 1f));
        for (int z = 0; z < 40; z++)
            for (int x = -2; x <= 2; x++)
                Box(_passes.Opaque(bordered: (x + z) % 2 == 0, hazed: z > 10), new Vector3(x, 0, z), 0.5f, WorldBatch.Rgba(90, 200, 120, 255));
        _picturedBatch.UsePicture(_skin);
        for (int y = 0; y < 20; y++) Box(_picturedBatch, new Vector3(MathF.Sin(time + y * 0.3f), 1 + y, 4), 0.45f, uint.MaxValue);
        _passes.FlushOpaque();
        _picturedBatch.Flush();
        for (int i = 0; i < 30; i++) Box(_passes.blended, new Vector3(MathF.Cos(time + i), 3, 6 + i * 0.2f), 0.1f, WorldBatch.Rgba(255, 80, 80, 160));
        _passes.blended.Flush();
        DrawCalls.DisableDepthTest();
        Raylib.EndMode3D();

        for (int i = 0; i < _drawn.Count; i++)
        {
            var corner = new Vector2(20 + i % 6 * 80, 700 + i / 6 * 80);
            ShapeBrush.TexturedQuad(_overlay, corner, corner + new Vector2(64, 64), Vector2.Zero, Vector2.One, new Color(1f, 1f, 1f), _drawn[i]);
        }
        var (min, max) = _atlas.SlotUv(new Rectangle(0, 0, 256, 64), new Vector2(256, 64));
        ShapeBrush.TexturedQuad(_overlay, new Vector2(140, 40), new Vector2(396, 104), min, max, new Color(1f, 1f, 1f), _atlas.texture);
        _overlay.Flush();
        for (int i = 0; i < TextSizes.Length; i++)
            Raylib.DrawTextEx(_font.For(TextSizes[i]), "SCORE 1234", new Vector2(40, 140 + i * 110), TextSizes[i], 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    static void Box(WorldBatch batch, Vector3 centre, float half, uint rgba)
    {
        int first = batch.Take(36);
        int n = 0;
        for (int axis = 0; axis < 3; axis++)
            for (int side = -1; side <= 1; side += 2)
            {
                var normal = new Vector3(axis == 0 ? side : 0, axis == 1 ? side : 0, axis == 2 ? side : 0);
                var u = axis == 0 ? Vector3.UnitY : Vector3.UnitX;
                var v = Vector3.Cross(normal, u);
                var c = centre + normal * half;
                Vector3[] corners = { c - (u + v) * half, c + (u - v) * half, c + (u + v) * half, c - (u - v) * half };
                Vector2[] uvs = { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY };
                foreach (int k in new[] { 0, 1, 2, 0, 2, 3 })
                    batch.Set(first + n++, corners[k], uvs[k], new Vector3(1f, 1f, 1f), rgba);
            }
    }

    /// <summary>The child process of the memory benchmark: the twin drawing for <paramref name="seconds"/>.</summary>
    public static int Run(double seconds)
    {
        using var twin = new LeanTwin();
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds && !Raylib.WindowShouldClose())
            twin.DrawFrame((float)Stopwatch.GetElapsedTime(start).TotalSeconds);
        return 0;
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _textures.Dispose();
        _picturedBatch.Dispose();
        _pictured.Dispose();
        _passes.Dispose();
        foreach (var voice in _voices) voice.Dispose();
        _audio.Dispose();
        _font.Dispose();
        Raylib.CloseWindow();
        _log.Dispose();
    }
}
