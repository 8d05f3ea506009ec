using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>
/// The scene's mesh renderers and cameras, kept as they join and leave so drawing never searches the tree. Each renderer
/// also carries the stamp of its last change (moved, re-parented, shown, hidden, given another mesh or material), so a
/// drawer re-reads only the renderers changed since its last frame.
/// </summary>
public sealed class RendererRegistry : SceneSystem
{
    readonly List<MeshRenderer> _renderers = new(256);
    // Beside each renderer, in the same place: the stamp of its last change.
    int[] _changedAt = new int[256];
    readonly List<Camera> _cameras = new();
    bool _someLeft;

    /// <summary>The latest stamp given; a renderer joining or changing takes a new one.</summary>
    internal int stamp { get; private set; } = 1;

    /// <summary>Bumped whenever renderers leave and the rest move up: places a drawer kept no longer hold the same renderers.</summary>
    internal int layout { get; private set; }

    /// <summary>The renderers in joining order. Those that left are dropped in one pass, not one search each.</summary>
    public IReadOnlyList<MeshRenderer> renderers
    {
        get
        {
            DropLeft();
            return _renderers;
        }
    }

    /// <summary>
    /// Brings every renderer's stamp up to date (starting to watch the scene's moves on the first call) and returns the
    /// stamps, in the order of <see cref="renderers"/>.
    /// </summary>
    internal ReadOnlySpan<int> Refresh()
    {
        DropLeft();
        if (scene.moved is not { } moved)
        {
            // Until now nothing watched: whoever refreshes first reads every renderer anyway.
            scene.moved = new List<Transform>(64);
            return _changedAt.AsSpan(0, _renderers.Count);
        }
        if (moved.Count > 0)
        {
            stamp++;
            for (int i = 0; i < moved.Count; i++)
            {
                moved[i].moveNoted = false;
                StampTree(moved[i]);
            }
            moved.Clear();
        }
        return _changedAt.AsSpan(0, _renderers.Count);
    }

    /// <summary>Stamps the renderers under a moved transform: their world matrices changed with it.</summary>
    void StampTree(Transform t)
    {
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { registry: not null } r) _changedAt[r.slot] = stamp;
        for (int i = 0; i < t.childCount; i++) StampTree(t.GetChild(i));
    }

    internal void Changed(int slot) => _changedAt[slot] = ++stamp;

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
        r.registry = this;
        r.slot = _renderers.Count;
        _renderers.Add(r);
        if (r.slot == _changedAt.Length) Array.Resize(ref _changedAt, r.slot * 2);
        _changedAt[r.slot] = ++stamp;
    }

    internal void Remove(MeshRenderer r)
    {
        if (!r.registered) return;
        r.registry = null;
        _someLeft = true;
    }

    /// <summary>After the frame's destructions, so the list does not hold on to renderers nothing draws any more.</summary>
    public override void EndOfFrame() => DropLeft();

    void DropLeft()
    {
        if (!_someLeft) return;
        _someLeft = false;
        int kept = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.registered) continue;
            r.slot = kept;
            _renderers[kept] = r;
            _changedAt[kept] = _changedAt[i];
            kept++;
        }
        _renderers.RemoveRange(kept, _renderers.Count - kept);
        layout++;
    }

    /// <summary>Entries held now, those that left and are not dropped yet included (read by tests).</summary>
    internal int heldCount => _renderers.Count;

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
}
