using Korvelle.Platform.Scene;
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Platform.Hosting;

/// <summary>One whole picture of a scene into the current render target: the 3D world, then the overlay over it.</summary>
public sealed class FrameRenderer : IDisposable
{
    readonly SceneDrawer _scene;
    readonly OverlayDrawer _overlay;

    /// <summary>Needs an open raylib window (a GL context).</summary>
    public FrameRenderer(string contentRoot, Log log)
    {
        _scene = new SceneDrawer(log);
        _overlay = new OverlayDrawer(contentRoot, log, _scene.textures);
    }

    /// <summary>
    /// Draws into <paramref name="target"/>, or into the window's frame (between BeginDrawing and EndDrawing) when null.
    /// </summary>
    public void Draw(GameScene scene, int width, int height, RenderTexture2D? target = null)
    {
        // Laid out again: behaviours may have moved or hidden widgets since input was routed.
        var canvas = scene.GetSystem<OverlayCanvas>();
        canvas.Layout(new Vector2(width, height));
        _overlay.PrepareSprites(canvas);
        if (target is { } t) Raylib.BeginTextureMode(t);
        _scene.Draw(scene, width, height);
        _overlay.Draw(canvas);
        if (target != null) Raylib.EndTextureMode();
    }

    /// <summary>Drops what belonged to a scene that was torn down.</summary>
    public void OnSceneReloaded() => _overlay.ForgetSprites();

    public void Dispose()
    {
        _overlay.Dispose();
        _scene.Dispose();
    }
}
