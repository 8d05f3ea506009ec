using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// Marks the object whose subtree is a screen overlay canvas. The root covers the whole 1080×1920 reference canvas
/// (its own RectLayout, if any, is ignored); everything under it is a widget, everything else belongs to the 3D scene.
/// </summary>
public sealed class OverlayRoot : Component
{
    /// <summary>Canvases draw in ascending order (later on top); equal orders keep the order they joined the scene.</summary>
    public int sortOrder;

    protected internal override void OnAttach() => scene?.GetSystem<OverlayCanvas>().Register(this);
    protected internal override void OnDetach() => scene?.FindSystem<OverlayCanvas>()?.Unregister(this);
}
