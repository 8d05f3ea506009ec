using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvelle.Platform.Rendering;

/// <summary>
/// The frame's visible mesh renderers in drawing order: opaque ones nearest first, so the depth test spares the pixels
/// they hide from the costlier shading of what lies behind, then see-through ones farthest first, so each blends over
/// what is behind it. Reuses its arrays, so a warmed-up frame allocates nothing.
/// </summary>
internal sealed class DrawQueue
{
    internal struct Entry
    {
        public MeshRenderer renderer;
        public Matrix4x4 world;
        /// <summary>Distance from the camera to the mesh's farthest possible point (its bounding sphere's far side).</summary>
        public float farthest;
        // What drawing needs of the renderer and its material, read here while they are at hand: read again from the
        // objects while drawing, each renderer cost the walk through memory twice.
        public MeshShape shape;
        public Color color;
        public float emission;
        public string? picturePath;
    }

    /// <summary>What was read of one renderer, its material and its transform chain, kept while none of them changes.</summary>
    struct Reading
    {
        /// <summary>The renderer's material while it is active and enabled, else null (nothing else then counts).</summary>
        public Material? material;
        public int materialVersion;
        public bool visible;
        public float radius;
        /// <summary>The queue's entry for the renderer, but for its distance, which the camera's place decides each frame.</summary>
        public Entry entry;
    }

    readonly Run _opaque = new();
    readonly Run _blended = new();
    // Kept in the registry's order. Reaching into every renderer's objects each frame (the renderer, its object and
    // every parent for the activity, the transform chain, the material) cost more than all the rest of collecting:
    // those objects are out of the caches by the next frame. Only what the registry stamps as changed is read again.
    Reading[] _readings = new Reading[256];
    int _known, _seenStamp, _layout = -1;
    RendererRegistry? _registry;

    public ReadOnlySpan<Entry> opaque => _opaque.entries;
    public ReadOnlySpan<Entry> blended => _blended.entries;

    public void Collect(RendererRegistry registry, Vector3 camera)
    {
        var changedAt = registry.Refresh();
        var renderers = registry.renderers;
        // Another registry (a scene built again) or renderers moved up in this one: nothing kept holds.
        if (registry != _registry || registry.layout != _layout)
        {
            _registry = registry;
            _layout = registry.layout;
            _known = 0;
        }
        if (_readings.Length < changedAt.Length) Array.Resize(ref _readings, Math.Max(changedAt.Length, _readings.Length * 2));
        _opaque.Clear();
        _blended.Clear();
        for (int i = 0; i < changedAt.Length; i++)
        {
            ref var reading = ref _readings[i];
            if (i >= _known || changedAt[i] > _seenStamp || (reading.material is { } m && m.version != reading.materialVersion))
                Read(renderers[i], ref reading);
            if (!reading.visible) continue;
            ref var entry = ref reading.entry;
            float distance = Vector3.Distance(entry.world.Translation, camera);
            entry.farthest = distance + reading.radius;
            if (entry.color.a < 1f) _blended.Add(entry, -distance);
            else _opaque.Add(entry, distance);
        }
        _known = changedAt.Length;
        _seenStamp = registry.stamp;
        _opaque.Sort();
        _blended.Sort();
    }

    static void Read(MeshRenderer r, ref Reading reading)
    {
        reading = default;
        if (!r.isActiveAndEnabled) return;
        var material = r.sharedMaterial;
        reading.material = material;
        reading.materialVersion = material.version;
        ref var entry = ref reading.entry;
        entry.color = material.color;
        if (entry.color.a <= 0f) return;
        reading.visible = true;
        entry.renderer = r;
        entry.world = r.transform.localToWorldMatrix;
        reading.radius = BoundingRadius(entry.world);
        entry.shape = r.shape;
        entry.emission = material.emission;
        entry.picturePath = material.picturePath;
    }

    /// <summary>
    /// Every unit mesh fits the unit cube about its origin; a corner of the transformed cube lies at most half the sum
    /// of its edge vectors' lengths away (sheared or not).
    /// </summary>
    internal static float BoundingRadius(in Matrix4x4 world) => 0.5f * (
        new Vector3(world.M11, world.M12, world.M13).Length()
        + new Vector3(world.M21, world.M22, world.M23).Length()
        + new Vector3(world.M31, world.M32, world.M33).Length());

    sealed class Run
    {
        // As collected, then in drawing order. The order depends on nothing but the sort keys as collected, so while
        // those are bit for bit last frame's (nothing stood, moved, joined or left differently: a still frame) it is
        // last frame's order and is not sorted again.
        Entry[] _entries = new Entry[128], _sorted = new Entry[128];
        float[] _keys = new float[128], _lastKeys = new float[128];
        int[] _order = new int[128];
        int _count, _lastCount = -1;

        public ReadOnlySpan<Entry> entries => _sorted.AsSpan(0, _count);

        public void Clear() => _count = 0;

        public void Add(in Entry entry, float key)
        {
            if (_count == _entries.Length)
            {
                int size = _count * 2;
                Array.Resize(ref _entries, size);
                Array.Resize(ref _sorted, size);
                Array.Resize(ref _keys, size);
                Array.Resize(ref _lastKeys, size);
                Array.Resize(ref _order, size);
            }
            _entries[_count] = entry;
            _keys[_count] = key;
            _count++;
        }

        public void Sort()
        {
            var keys = _keys.AsSpan(0, _count);
            var order = _order.AsSpan(0, _count);
            if (_count != _lastCount || !MemoryMarshal.AsBytes(keys).SequenceEqual(MemoryMarshal.AsBytes(_lastKeys.AsSpan(0, _count))))
            {
                keys.CopyTo(_lastKeys);
                _lastCount = _count;
                for (int i = 0; i < order.Length; i++) order[i] = i;
                keys.Sort(order);
            }
            for (int i = 0; i < order.Length; i++) _sorted[i] = _entries[order[i]];
        }
    }
}
