/*
 * Sits between the renderer and raylib so that one drawing path can both paint the window and fill
 * a draw list. A method first makes the native call, then appends a command to DrawList.recording,
 * which is non-null only while the callback given to DrawList.Record runs. raylib keeps current
 * state (texture, colour, matrix, shader), so a command means something only after those before
 * it, and the list must keep the order of issue. A draw sent to raylib directly would show on
 * screen but be absent from the list.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// The raylib calls the renderer draws a frame with, each passed straight on and, while a <see cref="DrawList"/>
/// records, written into it as well. Off, each costs one static field check.
/// </summary>
internal static unsafe class DrawCalls
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ClearBackground(Raylib_cs.Color c)
    {
        Raylib.ClearBackground(c);
        // The bytes widen into the command's integers a to d. When nothing records, the
        // null-conditional call skips evaluating its arguments too.
        DrawList.recording?.Add(DrawOp.ClearBackground, c.R, c.G, c.B, c.A);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SetTexture(uint id)
    {
        Rlgl.SetTexture(id);
        // The cast keeps all 32 bits, so casting back to uint gives the same id.
        DrawList.recording?.Add(DrawOp.SetTexture, (int)id);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Begin(DrawMode mode)
    {
        Rlgl.Begin(mode);
        DrawList.recording?.Add(DrawOp.Begin, (int)mode);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void End()
    {
        Rlgl.End();
        DrawList.recording?.Add(DrawOp.End);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        DrawList.recording?.Add(DrawOp.Color4ub, r, g, b, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void TexCoord2f(float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        // Named arguments skip the integers a to d, which come first in Add and stay 0; floats
        // belong in x to w.
        DrawList.recording?.Add(DrawOp.TexCoord2f, x: u, y: v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Normal3f(float x, float y, float z)
    {
        Rlgl.Normal3f(x, y, z);
        DrawList.recording?.Add(DrawOp.Normal3f, x: x, y: y, z: z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Vertex2f(float x, float y)
    {
        Rlgl.Vertex2f(x, y);
        DrawList.recording?.Add(DrawOp.Vertex2f, x: x, y: y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Vertex3f(float x, float y, float z)
    {
        Rlgl.Vertex3f(x, y, z);
        DrawList.recording?.Add(DrawOp.Vertex3f, x: x, y: y, z: z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void CheckRenderBatchLimit(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        // raylib may flush its batch here when the vertices would not fit, so the check is
        // recorded like a draw, with the count it was asked for.
        DrawList.recording?.Add(DrawOp.CheckRenderBatchLimit, vertices);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRenderBatchActive()
    {
        Rlgl.DrawRenderBatchActive();
        // State such as the depth test applies when a batch is flushed, not when its vertices are
        // queued, so the place of this flush among the commands matters.
        DrawList.recording?.Add(DrawOp.DrawRenderBatchActive);
    }

    public static void MatrixMode(MatrixMode mode)
    {
        Rlgl.MatrixMode(mode);
        DrawList.recording?.Add(DrawOp.MatrixMode, (int)mode);
    }

    public static void PushMatrix()
    {
        Rlgl.PushMatrix();
        DrawList.recording?.Add(DrawOp.PushMatrix);
    }

    public static void PopMatrix()
    {
        Rlgl.PopMatrix();
        DrawList.recording?.Add(DrawOp.PopMatrix);
    }

    public static void LoadIdentity()
    {
        Rlgl.LoadIdentity();
        DrawList.recording?.Add(DrawOp.LoadIdentity);
    }

    /// <summary>Multiplies by <paramref name="m"/> as laid out in memory (System.Numerics' row vectors are GL's columns).</summary>
    public static void MultMatrixf(in Matrix4x4 m)
    {
        // Pinned because the reference may point into a heap object the collector could move;
        // raylib reads 16 floats from it.
        fixed (Matrix4x4* p = &m) Rlgl.MultMatrixf((float*)p);
        // The matrix is copied into the list's table, and the command's a holds its index there.
        DrawList.recording?.AddMatrix(m);
    }

    public static void EnableDepthTest()
    {
        Rlgl.EnableDepthTest();
        DrawList.recording?.Add(DrawOp.EnableDepthTest);
    }

    public static void DisableDepthTest()
    {
        Rlgl.DisableDepthTest();
        DrawList.recording?.Add(DrawOp.DisableDepthTest);
    }

    public static void SetCullFace(int face)
    {
        Rlgl.SetCullFace(face);
        DrawList.recording?.Add(DrawOp.SetCullFace, face);
    }

    public static void EnableBackfaceCulling()
    {
        Rlgl.EnableBackfaceCulling();
        DrawList.recording?.Add(DrawOp.EnableBackfaceCulling);
    }

    public static void DisableBackfaceCulling()
    {
        Rlgl.DisableBackfaceCulling();
        DrawList.recording?.Add(DrawOp.DisableBackfaceCulling);
    }

    public static void DisableColorBlend()
    {
        Rlgl.DisableColorBlend();
        DrawList.recording?.Add(DrawOp.DisableColorBlend);
    }

    public static void EnableColorBlend()
    {
        Rlgl.EnableColorBlend();
        DrawList.recording?.Add(DrawOp.EnableColorBlend);
    }

    public static void BeginShaderMode(Shader shader)
    {
        Raylib.BeginShaderMode(shader);
        DrawList.recording?.AddShader(DrawOp.BeginShaderMode, shader);
    }

    public static void EndShaderMode()
    {
        Raylib.EndShaderMode();
        DrawList.recording?.Add(DrawOp.EndShaderMode);
    }

    public static void SetShaderValue(Shader shader, int location, Vector4 value, ShaderUniformDataType type)
    {
        // The value is a by-value parameter on the stack, so its address needs no pinning. The
        // type decides how many components raylib reads, while the list keeps all four.
        Raylib.SetShaderValue(shader, location, &value, type);
        DrawList.recording?.AddShader(DrawOp.SetShaderValue, shader, location, (int)type, value);
    }

    public static void BeginScissorMode(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        DrawList.recording?.Add(DrawOp.BeginScissorMode, x, y, width, height);
    }

    public static void EndScissorMode()
    {
        Raylib.EndScissorMode();
        DrawList.recording?.Add(DrawOp.EndScissorMode);
    }

    /// <summary>
    /// Uploads vertices <paramref name="from"/> to <paramref name="to"/> of a dynamic mesh (the rest are in its buffer
    /// already) and draws its first <paramref name="count"/> untransformed.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Raylib_cs.Material material, int count, int from, int to)
    {
        // An empty range skips the uploads but still draws what the buffers hold.
        if (from < to)
        {
            int n = to - from;
            // The pointer advances in floats, but size and offset are in bytes: from 6 to 9 sends
            // 36 bytes at offset 72 here, and 12 bytes at offset 24 for the colours.
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices + from * 3, n * 3 * sizeof(float), from * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords + from * 2, n * 2 * sizeof(float), from * 2 * sizeof(float));
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals + from * 3, n * 3 * sizeof(float), from * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors + from * 4, n * 4, from * 4);
        }
        // Mesh is a struct, so the counts change only in this copy, which still shares the vertex
        // arrays and GPU buffers.
        var used = mesh;
        used.VertexCount = count;
        used.TriangleCount = count / 3;
        Raylib.DrawMesh(used, material, Matrix4x4.Identity);
        // Copies the first count vertices from the mesh's arrays in main memory, not just the
        // range uploaded now, so the earlier ones must still be intact there.
        DrawList.recording?.AddMesh(mesh, material, count);
    }
}
