using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>The scene's mesh renderers and cameras, kept as they join and leave so drawing never searches the tree.</summary>
public sealed class RendererRegistry : SceneSystem
{
    readonly List<MeshRenderer> _renderers = new(256);
    readonly List<Camera> _cameras = new();

    public IReadOnlyList<MeshRenderer> renderers => _renderers;

    /// <summary>The first active, enabled camera in joining order, or null.</summary>
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].isActiveAndEnabled) return _cameras[i];
            return null;
        }
    }

    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
}
