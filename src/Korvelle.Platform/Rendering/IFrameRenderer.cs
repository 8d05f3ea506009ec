using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>Draws one whole picture of a scene, the 3D world and the overlay over it, into the window's frame.</summary>
public interface IFrameRenderer : IDisposable
{
    /// <summary>Draws into the frame the window began; <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    void Draw(GameScene scene, int width, int height);

    /// <summary>Drops what belonged to a scene that was torn down.</summary>
    void OnSceneReloaded();
}

/// <summary>Draws nothing: for a window host run without a picture (tests of the window's policy).</summary>
public sealed class NullFrameRenderer : IFrameRenderer
{
    public void Draw(GameScene scene, int width, int height) { }
    public void OnSceneReloaded() { }
    public void Dispose() { }
}
