using Korvelle.Platform.Rendering;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Korvelle.Platform.Rendering.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// World-space triangles gathered in native arrays and drawn with one upload and one draw call per
/// <see cref="Capacity"/> vertices: far cheaper than feeding raylib's immediate mode one call per attribute per vertex.
/// </summary>
internal sealed unsafe class WorldBatch : IDisposable
{
    public const int Capacity = 30000;

    Mesh _mesh;
    Raylib_cs.Material _material;
    int _count;

    public WorldBatch(Shader shader)
    {
        _mesh = new Mesh(Capacity, Capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        Raylib.UploadMesh(ref _mesh, true);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(Vector3 position, Vector2 uv, Vector3 normal, byte r, byte g, byte b, byte a)
    {
        if (_count == Capacity) Flush();
        int i = _count++;
        var p = _mesh.Vertices + i * 3;
        p[0] = position.X; p[1] = position.Y; p[2] = position.Z;
        var t = _mesh.TexCoords + i * 2;
        t[0] = uv.X; t[1] = uv.Y;
        var n = _mesh.Normals + i * 3;
        n[0] = normal.X; n[1] = normal.Y; n[2] = normal.Z;
        var c = _mesh.Colors + i * 4;
        c[0] = r; c[1] = g; c[2] = b; c[3] = a;
    }

    /// <summary>Room for <paramref name="vertices"/> more without splitting a shape across draws.</summary>
    public void Reserve(int vertices)
    {
        if (_count + vertices > Capacity) Flush();
    }

    /// <summary>Draws what was gathered through the current camera matrices and starts empty.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        DrawCalls.DrawMesh(_mesh, _material, _count);
        _count = 0;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        // The shader belongs to the lit shader object; unloading the material must not take it along.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
    }
}
