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

    readonly Run _opaque = new();
    readonly Run _blended = new();

    public ReadOnlySpan<Entry> opaque => _opaque.entries;
    public ReadOnlySpan<Entry> blended => _blended.entries;

    public void Collect(IReadOnlyList<MeshRenderer> renderers, Vector3 camera)
    {
        _opaque.Clear();
        _blended.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled) continue;
            var material = r.sharedMaterial;
            var color = material.color;
            float alpha = color.a;
            if (alpha <= 0f) continue;
            var world = r.transform.localToWorldMatrix;
            float distance = Vector3.Distance(world.Translation, camera);
            var entry = new Entry
            {
                renderer = r, world = world, farthest = distance + BoundingRadius(world),
                shape = r.shape, color = color, emission = material.emission, picturePath = material.picturePath,
            };
            if (alpha < 1f) _blended.Add(entry, -distance);
            else _opaque.Add(entry, distance);
        }
        _opaque.Sort();
        _blended.Sort();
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
