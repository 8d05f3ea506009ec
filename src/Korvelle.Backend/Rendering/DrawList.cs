using System.Numerics;
using Raylib_cs;

namespace Korvelle.Backend.Rendering;

/// <summary>What a recorded raylib call was; its arguments sit in the <see cref="DrawCommand"/>.</summary>
public enum DrawOp : byte
{
    ClearBackground, SetTexture, Begin, End, Color4ub, TexCoord2f, Normal3f, Vertex2f, Vertex3f, CheckRenderBatchLimit,
    DrawRenderBatchActive, MatrixMode, PushMatrix, PopMatrix, LoadIdentity, MultMatrixf, EnableDepthTest, DisableDepthTest,
    SetCullFace, EnableBackfaceCulling, DisableBackfaceCulling, BeginShaderMode, EndShaderMode, SetShaderValue,
    BeginScissorMode, EndScissorMode, DrawMesh, DisableColorBlend, EnableColorBlend,
}

/// <summary>
/// One recorded call. Integers (colour bytes, ids, modes, rectangles, list indices) go in <see cref="a"/> to
/// <see cref="d"/>, floats in <see cref="x"/> to <see cref="w"/>; a matrix, a shader or a mesh draw is an index into the
/// list's own table of those.
/// </summary>
public struct DrawCommand
{
    public DrawOp op;
    public int a, b, c, d;
    public float x, y, z, w;
}

/// <summary>
/// A world batch's draw: the vertices it uploaded into its mesh, the material it drew them with and the picture that
/// material held then (the batch changes it in place between draws).
/// </summary>
public sealed class RecordedMesh
{
    public Mesh mesh;
    public Raylib_cs.Material material;
    public uint texture;
    public int vertexCount;
    public float[] positions = [], texCoords = [], normals = [];
    public byte[] colors = [];
}

/// <summary>
/// Every raylib-level draw the renderer issues into the window while recording is on, in order and with its arguments,
/// so a plain raylib loop can issue the very same calls. Off (the default), the renderer pays one static field check
/// per call and allocates nothing. Drawing into the sprite atlas is not recorded: a frame in which a sprite had to be
/// rendered again is marked incomplete and must be recorded once more.
/// </summary>
public sealed class DrawList
{
    /// <summary>The list being written, or null while nothing records.</summary>
    internal static DrawList? recording;

    readonly List<DrawCommand> _commands = new();

    public List<Matrix4x4> matrices { get; } = new();
    public List<Shader> shaders { get; } = new();
    public List<RecordedMesh> meshes { get; } = new();

    /// <summary>False when part of the frame went into an offscreen target the list does not hold.</summary>
    public bool complete { get; private set; } = true;

    public ReadOnlySpan<DrawCommand> commands => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);

    /// <summary>Records every draw <paramref name="draw"/> issues through the renderer.</summary>
    public static DrawList Record(Action draw)
    {
        if (recording != null) throw new InvalidOperationException("a draw list is already recording");
        var list = new DrawList();
        recording = list;
        try { draw(); }
        finally { recording = null; }
        return list;
    }

    internal void Add(DrawOp op, int a = 0, int b = 0, int c = 0, int d = 0, float x = 0, float y = 0, float z = 0, float w = 0) =>
        _commands.Add(new DrawCommand { op = op, a = a, b = b, c = c, d = d, x = x, y = y, z = z, w = w });

    internal void AddMatrix(in Matrix4x4 m)
    {
        Add(DrawOp.MultMatrixf, matrices.Count);
        matrices.Add(m);
    }

    internal void AddShader(DrawOp op, Shader shader, int location = 0, int type = 0, Vector4 value = default)
    {
        Add(op, shaders.Count, location, type, 0, value.X, value.Y, value.Z, value.W);
        shaders.Add(shader);
    }

    internal unsafe void AddMesh(Mesh mesh, Raylib_cs.Material material, int count)
    {
        Add(DrawOp.DrawMesh, meshes.Count);
        meshes.Add(new RecordedMesh
        {
            mesh = mesh,
            material = material,
            texture = material.Maps[0].Texture.Id,
            vertexCount = count,
            positions = new ReadOnlySpan<float>(mesh.Vertices, count * 3).ToArray(),
            texCoords = new ReadOnlySpan<float>(mesh.TexCoords, count * 2).ToArray(),
            normals = new ReadOnlySpan<float>(mesh.Normals, count * 3).ToArray(),
            colors = new ReadOnlySpan<byte>(mesh.Colors, count * 4).ToArray(),
        });
    }

    internal void MissedOffscreen() => complete = false;
}
