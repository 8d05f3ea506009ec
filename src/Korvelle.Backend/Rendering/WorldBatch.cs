using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvelle.Platform.Rendering;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Rendering;

/// <summary>Everything a mesh's vertices in a batch are made from: equal keys give the same bytes.</summary>
internal readonly record struct MeshKey(MeshShape shape, Matrix4x4 world, Color color, float emission);

/// <summary>
/// World-space triangles gathered in native arrays and drawn with one upload and one draw call per
/// <see cref="Capacity"/> vertices: far cheaper than feeding raylib's immediate mode one call per attribute per vertex.
/// A mesh that stands where it stood in the last draw, in the same place of the batch, keeps its vertices: they are
/// neither worked out nor uploaded again, and a draw uploads only the span that changed. Its arrays and GL buffers are
/// made when it first takes vertices: a screen that never draws through a batch (the home screen has no see-through
/// meshes) does not pay for it in its first frame, about a millisecond a batch under software GL.
/// </summary>
internal sealed unsafe class WorldBatch : IDisposable
{
    // Each batch holds its vertices twice, in these arrays and in the GL buffer (main memory under software GL), so
    // it is sized to what a frame needs rather than generously: the busiest batch, see-through meshes with a burst of
    // confetti, reached about 8100 vertices in a run; a frame with more only draws in more calls.
    public const int Capacity = 12288;

    readonly int _capacity;
    readonly bool _opaque;
    Mesh _mesh;
    bool _made;
    Raylib_cs.Material _material;
    int _count;
    // The meshes taken since the last draw, and those of the last draw, whose vertices the arrays and the GL buffer hold.
    Entry[] _entries = new Entry[64], _drawn = new Entry[64];
    int _entryCount, _drawnCount;
    int _dirtyFrom = int.MaxValue, _dirtyTo;

    // Every field is four bytes wide, so an entry has no padding and its bytes are its fields.
    readonly record struct Entry(MeshKey key, int first, int count);

    /// <param name="opaque">
    /// Whether every vertex is opaque and nothing is sampled: the batch then draws with blending off, which spares the
    /// rasteriser a read of every pixel it covers and changes none.
    /// </param>
    public WorldBatch(Shader shader, int capacity = Capacity, bool opaque = false)
    {
        _capacity = capacity;
        _opaque = opaque;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    void Make()
    {
        _mesh = new Mesh(_capacity, _capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        Raylib.UploadMesh(ref _mesh, true);
        _made = true;
    }

    /// <summary>
    /// Room for <paramref name="vertices"/> more in this draw (so a shape is never split across draws); returns the
    /// index of the first, for <see cref="Set"/> to fill.
    /// </summary>
    public int Take(int vertices)
    {
        if (!_made) Make();
        if (_count + vertices > _capacity) Flush();
        int first = _count;
        _count += vertices;
        _dirtyFrom = Math.Min(_dirtyFrom, first);
        _dirtyTo = Math.Max(_dirtyTo, _count);
        return first;
    }

    /// <summary>
    /// True when the last draw held a mesh of the same <paramref name="key"/> and size in the place the next one goes:
    /// it is then taken, its vertices stand and must not be written. False takes nothing; <see cref="TakeMesh"/> does.
    /// </summary>
    public bool Keep(in MeshKey key, int vertices)
    {
        if (_count + vertices > _capacity) Flush();
        var entry = new Entry(key, _count, vertices);
        // Earlier meshes of this draw only wrote before this one's place, so what the last draw left there is intact.
        int i = _entryCount;
        if (i >= _drawnCount || !SameBytes(_drawn[i], entry)) return false;
        Record(entry);
        _count += vertices;
        return true;
    }

    /// <summary>Room for a mesh's <paramref name="vertices"/>, as <see cref="Take"/>, remembered under <paramref name="key"/>.</summary>
    public int TakeMesh(in MeshKey key, int vertices)
    {
        if (_count + vertices > _capacity) Flush();
        Record(new Entry(key, _count, vertices));
        return Take(vertices);
    }

    void Record(in Entry entry)
    {
        int i = _entryCount++;
        if (i == _entries.Length) Array.Resize(ref _entries, i * 2);
        _entries[i] = entry;
    }

    /// <summary>
    /// Equal bytes give equal vertices (a stricter test than the fields' equality, which takes 0 for -0): one compare
    /// of the whole entry instead of one call per field.
    /// </summary>
    static bool SameBytes(in Entry a, in Entry b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Entry>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Entry>(in b)));

    /// <summary>Writes vertex <paramref name="i"/> of those taken; <paramref name="rgba"/> holds red in its lowest byte (first in memory).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int i, Vector3 position, Vector2 uv, Vector3 normal, uint rgba)
    {
        *(Vector3*)(_mesh.Vertices + i * 3) = position;
        *(Vector2*)(_mesh.TexCoords + i * 2) = uv;
        *(Vector3*)(_mesh.Normals + i * 3) = normal;
        *(uint*)(_mesh.Colors + i * 4) = rgba;
    }

    /// <summary>
    /// Sets the picture the shader samples (the material's first map, which raylib binds to texture0); what was
    /// gathered under another picture is drawn first.
    /// </summary>
    public void UsePicture(uint texture)
    {
        if (_material.Maps[0].Texture.Id == texture) return;
        Flush();
        _material.Maps[0].Texture.Id = texture;
    }

    public static uint Rgba(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    /// <summary>Draws what was gathered through the current camera matrices and starts empty.</summary>
    public void Flush()
    {
        if (_count == 0)
        {
            _entryCount = 0;
            return;
        }
        if (_opaque) DrawCalls.DisableColorBlend();
        DrawCalls.DrawMesh(_mesh, _material, _count, _dirtyFrom, Math.Min(_dirtyTo, _count));
        if (_opaque) DrawCalls.EnableColorBlend();
        (_drawn, _entries) = (_entries, _drawn);
        _drawnCount = _entryCount;
        _entryCount = 0;
        _dirtyFrom = int.MaxValue;
        _dirtyTo = 0;
        _count = 0;
    }

    public void Dispose()
    {
        if (_made) Raylib.UnloadMesh(_mesh);
        _made = false;
        // The shader belongs to the lit shader object and the picture to the texture cache; unloading the material
        // must take neither along.
        _material.Maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
    }
}
