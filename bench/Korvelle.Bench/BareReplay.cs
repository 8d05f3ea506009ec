/*
 * Replays a recorded draw list so that its cost can be measured without the code that produced it.
 * The constructor copies the list's commands and the matrices, shaders and meshes they refer to,
 * and Draw walks the commands in recorded order, which matters because rlgl is a state machine.
 * For matrix, shader and mesh commands the integer field a is an index into the matching array.
 * Frame wraps Draw in raylib's begin and end calls. Meshes go through DrawMesh, which uploads
 * vertices at each draw, or through DrawStatic, which uses copies made once in the constructor and
 * released by Dispose.
 */
using System.Numerics;
using Korvelle.Backend.Rendering;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>
/// A bare raylib loop that issues a recorded frame's calls again, one by one, with the recorded arguments and the same
/// GPU objects (shaders, batch meshes, textures, the sprite atlas): the game's frame without the game's layer. With
/// static buffers, each batch draw's vertices are uploaded once, into a mesh of their own, and only drawn each frame:
/// the same pixels at the least a frame can cost (the sky's and the overlay's immediate vertices stay as recorded).
/// </summary>
public sealed unsafe class BareReplay : IDisposable
{
    readonly DrawCommand[] _commands;
    readonly Matrix4x4[] _matrices;
    readonly Shader[] _shaders;
    readonly RecordedMesh[] _meshes;
    /// <summary>
    /// Runs parallel to _meshes, so one command index serves both arrays; null when the vertices
    /// are to be uploaded at each draw.
    /// </summary>
    readonly Mesh[]? _static;

    /// <summary>Needs the window the list was recorded in.</summary>
    public BareReplay(DrawList list, bool staticBuffers = false)
    {
        if (!list.complete) throw new ArgumentException("the draw list misses a part drawn offscreen", nameof(list));
        _commands = list.commands.ToArray();
        _matrices = list.matrices.ToArray();
        _shaders = list.shaders.ToArray();
        _meshes = list.meshes.ToArray();
        if (staticBuffers) _static = Array.ConvertAll(_meshes, Upload);
    }

    static Mesh Upload(RecordedMesh m)
    {
        // The vertices are not indexed, so three of them make one triangle: 36 vertices give 12
        // triangles. The Alloc calls below size their arrays from this vertex count, so it has to
        // be set first.
        var mesh = new Mesh(m.vertexCount, m.vertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        // The span lengths follow the components per vertex: 3 floats of position, 2 of texture
        // coordinates, 3 of normal and 4 colour bytes. CopyTo throws if a recorded array is longer
        // than its span.
        m.positions.CopyTo(new Span<float>(mesh.Vertices, m.vertexCount * 3));
        m.texCoords.CopyTo(new Span<float>(mesh.TexCoords, m.vertexCount * 2));
        m.normals.CopyTo(new Span<float>(mesh.Normals, m.vertexCount * 3));
        m.colors.CopyTo(new Span<byte>(mesh.Colors, m.vertexCount * 4));
        // Passed by reference because raylib writes the new buffer ids into the struct; false asks
        // for static rather than dynamic buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Draw();
        Raylib.EndDrawing();
    }

    /// <summary>The recorded calls; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        var commands = _commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.op)
            {
                case DrawOp.ClearBackground: Raylib.ClearBackground(new Color((byte)c.a, (byte)c.b, (byte)c.c, (byte)c.d)); break;
                case DrawOp.SetTexture: Rlgl.SetTexture((uint)c.a); break;
                case DrawOp.Begin: Rlgl.Begin(c.a); break;
                case DrawOp.End: Rlgl.End(); break;
                case DrawOp.Color4ub: Rlgl.Color4ub((byte)c.a, (byte)c.b, (byte)c.c, (byte)c.d); break;
                case DrawOp.TexCoord2f: Rlgl.TexCoord2f(c.x, c.y); break;
                case DrawOp.Normal3f: Rlgl.Normal3f(c.x, c.y, c.z); break;
                case DrawOp.Vertex2f: Rlgl.Vertex2f(c.x, c.y); break;
                case DrawOp.Vertex3f: Rlgl.Vertex3f(c.x, c.y, c.z); break;
                case DrawOp.CheckRenderBatchLimit: Rlgl.CheckRenderBatchLimit(c.a); break;
                case DrawOp.DrawRenderBatchActive: Rlgl.DrawRenderBatchActive(); break;
                case DrawOp.MatrixMode: Rlgl.MatrixMode(c.a); break;
                case DrawOp.PushMatrix: Rlgl.PushMatrix(); break;
                case DrawOp.PopMatrix: Rlgl.PopMatrix(); break;
                case DrawOp.LoadIdentity: Rlgl.LoadIdentity(); break;
                case DrawOp.MultMatrixf:
                    // The array lives on the managed heap, so the matrix is pinned while rlgl
                    // reads its 16 floats.
                    fixed (Matrix4x4* m = &_matrices[c.a]) Rlgl.MultMatrixf((float*)m);
                    break;
                case DrawOp.EnableDepthTest: Rlgl.EnableDepthTest(); break;
                case DrawOp.DisableDepthTest: Rlgl.DisableDepthTest(); break;
                case DrawOp.SetCullFace: Rlgl.SetCullFace(c.a); break;
                case DrawOp.EnableBackfaceCulling: Rlgl.EnableBackfaceCulling(); break;
                case DrawOp.DisableBackfaceCulling: Rlgl.DisableBackfaceCulling(); break;
                case DrawOp.BeginShaderMode: Raylib.BeginShaderMode(_shaders[c.a]); break;
                case DrawOp.EndShaderMode: Raylib.EndShaderMode(); break;
                case DrawOp.SetShaderValue:
                    // All four components are passed along, and the uniform type in c.c decides
                    // how many raylib reads: a Vec2 takes only x and y.
                    var value = new Vector4(c.x, c.y, c.z, c.w);
                    Raylib.SetShaderValue(_shaders[c.a], c.b, &value, (ShaderUniformDataType)c.c);
                    break;
                case DrawOp.BeginScissorMode: Raylib.BeginScissorMode(c.a, c.b, c.c, c.d); break;
                case DrawOp.EndScissorMode: Raylib.EndScissorMode(); break;
                case DrawOp.DrawMesh:
                    if (_static != null) DrawStatic(_meshes[c.a], _static[c.a]);
                    else DrawMesh(_meshes[c.a]);
                    break;
                case DrawOp.DisableColorBlend: Rlgl.DisableColorBlend(); break;
                case DrawOp.EnableColorBlend: Rlgl.EnableColorBlend(); break;
                // A recorded operation without a case stops the replay, since skipping it would
                // quietly make the frame cheaper and different.
                default: throw new InvalidOperationException($"no replay for {c.op}");
            }
        }
    }

    static void DrawMesh(RecordedMesh m)
    {
        // A copy of the struct, so the counts set below last for this call only, while the buffer
        // ids still point at the recorded mesh's GPU buffers.
        var mesh = m.mesh;
        int count = m.vertexCount;
        fixed (float* positions = m.positions, texCoords = m.texCoords, normals = m.normals)
        fixed (byte* colors = m.colors)
        {
            // Sizes are in bytes and must fit the existing buffers, which this call does not grow.
            // For 36 vertices they are 432, 288, 432 and 144 bytes.
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, positions, count * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, texCoords, count * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, normals, count * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, colors, count * 4, 0);
        }
        mesh.VertexCount = count;
        mesh.TriangleCount = count / 3;
        // Maps is a pointer, so this writes into the material's own map and stays there after the
        // draw. It is set before each draw for that reason.
        m.material.Maps[0].Texture.Id = m.texture;
        Raylib.DrawMesh(mesh, m.material, Matrix4x4.Identity);
    }

    static void DrawStatic(RecordedMesh m, Mesh mesh)
    {
        m.material.Maps[0].Texture.Id = m.texture;
        Raylib.DrawMesh(mesh, m.material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        // Only the static copies are owned here; the recorded meshes, shaders and textures are
        // left alone. Unloading needs the graphics context, so dispose before the window closes.
        if (_static == null) return;
        foreach (var mesh in _static) Raylib.UnloadMesh(mesh);
    }
}
