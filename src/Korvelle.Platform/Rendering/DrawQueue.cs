using System.Numerics;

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
            float alpha = r.sharedMaterial.color.a;
            if (alpha <= 0f) continue;
            var world = r.transform.localToWorldMatrix;
            float distance = Vector3.Distance(world.Translation, camera);
            var entry = new Entry { renderer = r, world = world, farthest = distance + BoundingRadius(world) };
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
        Entry[] _entries = new Entry[128];
        float[] _keys = new float[128];
        int _count;

        public ReadOnlySpan<Entry> entries => _entries.AsSpan(0, _count);

        public void Clear() => _count = 0;

        public void Add(in Entry entry, float key)
        {
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _count * 2);
                Array.Resize(ref _keys, _count * 2);
            }
            _entries[_count] = entry;
            _keys[_count] = key;
            _count++;
        }

        public void Sort() => _keys.AsSpan(0, _count).Sort(_entries.AsSpan(0, _count));
    }
}
