using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>The perspective game camera; it looks along its transform's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 400f;

    protected internal override void OnAttach() => scene?.GetSystem<RendererRegistry>().Add(this);
    protected internal override void OnDetach() => scene?.FindSystem<RendererRegistry>()?.Remove(this);
}
