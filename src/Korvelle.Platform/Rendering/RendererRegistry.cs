using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>The scene's mesh renderers and cameras, kept as they join and leave so drawing never searches the tree.</summary>
public sealed class RendererRegistry : SceneSystem
{
    readonly List<MeshRenderer> _renderers = new(256);
    readonly List<Camera> _cameras = new();
    bool _someLeft;

    /// <summary>The renderers in joining order. Those that left are dropped in one pass, not one search each.</summary>
    public IReadOnlyList<MeshRenderer> renderers
    {
        get
        {
            DropLeft();
            return _renderers;
        }
    }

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

    // A streamed piece brings and takes a few dozen renderers among hundreds: a search of the list for each was most of
    // the cost of its renderers.
    internal void Add(MeshRenderer r)
    {
        if (r.registered) return;
        r.registered = true;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (!r.registered) return;
        r.registered = false;
        _someLeft = true;
    }

    /// <summary>After the frame's destructions, so the list does not hold on to renderers nothing draws any more.</summary>
    public override void EndOfFrame() => DropLeft();

    void DropLeft()
    {
        if (!_someLeft) return;
        _someLeft = false;
        _renderers.RemoveAll(static r => !r.registered);
    }

    /// <summary>Entries held now, those that left and are not dropped yet included (read by tests).</summary>
    internal int heldCount => _renderers.Count;

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
}
