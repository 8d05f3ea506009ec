using Korvelle.Backend.Overlay;
using Korvelle.Platform.Scene;
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Storage;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Rendering;

/// <summary>One whole picture of a scene into the current render target: the 3D world, then the overlay over it.</summary>
public sealed class FrameRenderer : IFrameRenderer
{
    readonly SceneDrawer _scene;
    readonly OverlayDrawer _overlay;
    RenderTexture2D? _offscreen;

    /// <summary>Needs an open raylib window (a GL context).</summary>
    public FrameRenderer(string contentRoot, Log log) : this(new OverlayFont(contentRoot, log), log) { }

    /// <summary>Needs an open raylib window; owns <paramref name="font"/>, made before the window opened, from now on.</summary>
    internal FrameRenderer(OverlayFont font, Log log)
    {
        _scene = new SceneDrawer(log);
        _overlay = new OverlayDrawer(font, _scene.textures);
    }

    /// <summary>Draws into the window's frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameScene scene, int width, int height)
    {
        Prepare(scene, width, height);
        DrawPrepared(scene, width, height);
    }

    /// <summary>Draws into an offscreen picture of the given size and reads it back, top row first.</summary>
    public Color[,] DrawToPixels(GameScene scene, int width, int height)
    {
        if (_offscreen is not { } target || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (_offscreen is { } old) Raylib.UnloadRenderTexture(old);
            target = Raylib.LoadRenderTexture(width, height);
            _offscreen = target;
        }
        Prepare(scene, width, height);
        Raylib.BeginTextureMode(target);
        DrawPrepared(scene, width, height);
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new Color[height, width];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y, x] = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            }
        Raylib.UnloadImage(image);
        return pixels;
    }

    void Prepare(GameScene scene, int width, int height)
    {
        // Laid out again: behaviours may have moved or hidden widgets since input was routed.
        var canvas = scene.GetSystem<OverlayCanvas>();
        canvas.Layout(new Vector2(width, height));
        _overlay.PrepareSprites(canvas);
    }

    void DrawPrepared(GameScene scene, int width, int height)
    {
        _scene.Draw(scene, width, height);
        _overlay.Draw(scene.GetSystem<OverlayCanvas>());
    }

    /// <summary>Drops what belonged to a scene that was torn down.</summary>
    public void OnSceneReloaded() => _overlay.ForgetSprites();

    public void Dispose()
    {
        if (_offscreen is { } target) Raylib.UnloadRenderTexture(target);
        _overlay.Dispose();
        _scene.Dispose();
    }
}
