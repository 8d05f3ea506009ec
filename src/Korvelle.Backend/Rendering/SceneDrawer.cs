using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvelle.Platform.Storage;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// Draws a scene's 3D world into the current render target: the skybox gradient behind everything, then every active
/// mesh renderer and particle through the game camera. Meshes are transformed and lit on the CPU into native vertex
/// batches, opaque ones nearest first, so a frame of many small objects costs a few draw calls; nothing here allocates
/// once textures are loaded.
/// </summary>
public sealed class SceneDrawer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    // Pictured meshes are few (the tower's cubes and the finish line): a small batch holds a frame's worth.
    internal const int PicturedCapacity = 2304;

    readonly LitShader _shader;
    readonly WorldBatch _pictured;
    readonly WorldPasses _passes;
    readonly DrawQueue _queue = new();
    readonly TextureCache _textures;
    readonly RenderSettings _defaultSettings = new();
    // raylib's white texture, asked for once instead of twice a mesh.
    readonly uint _white = TextureCache.white;

    public SceneDrawer(Log log)
    {
        // Skin pictures carry their own frame, so the pictured variant draws no border over it.
        _shader = new LitShader(textured: true, bordered: false);
        _pictured = new WorldBatch(_shader.shader, PicturedCapacity);
        _passes = new WorldPasses();
        if (!_shader.valid || !_passes.valid) log.Error("the lit shader did not compile; meshes draw without haze and borders");
        _textures = new TextureCache(log);
    }

    internal TextureCache textures => _textures;

    public void Draw(GameScene scene, int width, int height)
    {
        var settings = scene.FindSystem<RenderSettings>() ?? _defaultSettings;
        var registry = scene.FindSystem<RendererRegistry>();
        var camera = registry?.mainCamera;
        DrawSky(settings, camera, width, height);
        if (camera == null || registry == null) return;

        Begin3D(camera, width, height);
        var eye = camera.transform.position;
        _shader.SetFrame(eye, settings.hazeColor);
        _passes.SetFrame(eye, settings.hazeColor);
        _queue.Collect(registry, eye);
        foreach (ref readonly var entry in _queue.opaque) DrawMesh(entry, scene, opaque: true);
        _passes.FlushOpaque();
        _pictured.Flush();
        foreach (ref readonly var entry in _queue.blended) DrawMesh(entry, scene, opaque: false);
        DrawParticles(scene, camera, _passes.blended);
        _passes.blended.Flush();
        End3D();
    }

    static void DrawSky(RenderSettings settings, Camera? camera, int width, int height)
    {
        float horizon = camera != null
            ? SkyGradient.HorizonY(camera.transform.forward, camera.fieldOfView, height)
            : height;
        var h = settings.horizon;
        // Below the horizon the sky is one colour: a clear is far cheaper than filling it.
        DrawCalls.ClearBackground(new Raylib_cs.Color(Byte(h.r), Byte(h.g), Byte(h.b), (byte)255));
        // An opaque sky replaces the clear colour: blending it would only make the rasteriser read every pixel first.
        bool opaque = Byte(settings.top.a) == 255 && Byte(settings.middle.a) == 255 && Byte(h.a) == 255;
        if (opaque) DrawCalls.DisableColorBlend();
        float middle = horizon * 0.5f;
        Band(settings, 0, middle, horizon, width, height);
        Band(settings, middle, horizon, horizon, width, height);
        if (!opaque) return;
        DrawCalls.DrawRenderBatchActive();
        DrawCalls.EnableColorBlend();
    }

    /// <summary>The part of the gradient between rows <paramref name="y0"/> and <paramref name="y1"/> that is on screen.</summary>
    static void Band(RenderSettings settings, float y0, float y1, float horizon, int width, int height)
    {
        float a = Math.Max(y0, 0f), b = Math.Min(y1, height);
        if (b <= a) return;
        Fill(a, b, settings.SkyColor(SkyGradient.At(a, horizon)), settings.SkyColor(SkyGradient.At(b, horizon)), width);
    }

    static void Fill(float y0, float y1, Color top, Color bottom, int width)
    {
        DrawCalls.SetTexture(TextureCache.white);
        DrawCalls.Begin(DrawMode.Quads);
        Vertex2(0, y0, top);
        Vertex2(0, y1, bottom);
        Vertex2(width, y1, bottom);
        Vertex2(width, y0, top);
        DrawCalls.End();
    }

    static void Vertex2(float x, float y, Color c)
    {
        DrawCalls.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
        DrawCalls.TexCoord2f(0.5f, 0.5f);
        DrawCalls.Vertex2f(x, y);
    }

    static void Begin3D(Camera camera, int width, int height)
    {
        DrawCalls.DrawRenderBatchActive();
        var projection = CameraMatrices.Projection(camera.fieldOfView, (float)width / Math.Max(1, height), camera.nearClip, camera.farClip);
        var view = CameraMatrices.View(camera.transform.position, camera.transform.rotation);
        DrawCalls.MatrixMode(MatrixMode.Projection);
        DrawCalls.PushMatrix();
        DrawCalls.LoadIdentity();
        DrawCalls.MultMatrixf(projection);
        DrawCalls.MatrixMode(MatrixMode.ModelView);
        DrawCalls.LoadIdentity();
        DrawCalls.MultMatrixf(view);
        DrawCalls.EnableDepthTest();
        // The mirrored projection turns outside faces clockwise on screen.
        DrawCalls.SetCullFace(CullFront);
    }

    static void End3D()
    {
        DrawCalls.DrawRenderBatchActive();
        DrawCalls.SetCullFace(CullBack);
        DrawCalls.MatrixMode(MatrixMode.Projection);
        DrawCalls.PopMatrix();
        DrawCalls.MatrixMode(MatrixMode.ModelView);
        DrawCalls.LoadIdentity();
        DrawCalls.DisableDepthTest();
    }

    void DrawMesh(in DrawQueue.Entry entry, GameScene scene, bool opaque)
    {
        uint texture = entry.picturePath is { } path ? _textures.Get(path, scene.host.resources) : _white;
        bool pictured = texture != _white;
        // A picture carries its own colours: the face's light falls on it as on white.
        var baseColor = pictured ? new Color(1f, 1f, 1f, entry.color.a) : entry.color;
        var world = entry.world;
        var mesh = MeshLibrary.Get(entry.shape);
        WorldBatch batch;
        if (pictured)
        {
            // See-through meshes keep their far-to-near order: what the blended batch holds goes first.
            if (!opaque) _passes.blended.Flush();
            batch = _pictured;
            batch.UsePicture(texture);
        }
        else batch = opaque ? _passes.Opaque(MeshLibrary.HasBorder(entry.shape), entry.farthest > RenderSettings.HazeStart) : _passes.blended;
        var key = new MeshKey(entry.shape, world, baseColor, entry.emission);
        // A kept mesh was drawn with this very matrix, so it inverted then; a mesh that cannot be lit is not drawn.
        if (!batch.Keep(key, mesh.Length) && Matrix4x4.Invert(world, out var inverse))
            WriteVertices(mesh, batch, batch.TakeMesh(key, mesh.Length), world, inverse, baseColor, entry.emission);
        if (pictured && !opaque) batch.Flush();
    }

    /// <summary>Writes a mesh's vertices into the batch from <paramref name="first"/> on: placed in the world, lit, with their border axes.</summary>
    static void WriteVertices(ReadOnlySpan<MeshVertex> mesh, WorldBatch batch, int first, in Matrix4x4 world, in Matrix4x4 inverse, Color baseColor, float emission)
    {
        // The matrix's rows once per mesh: read out of the matrix at every vertex, they cost more than the sum itself.
        var rowX = new Vector4(world.M11, world.M12, world.M13, world.M14);
        var rowY = new Vector4(world.M21, world.M22, world.M23, world.M24);
        var rowZ = new Vector4(world.M31, world.M32, world.M33, world.M34);
        var rowW = new Vector4(world.M41, world.M42, world.M43, world.M44);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var axisScale = new Vector3(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());

        var lastNormal = new Vector3(float.NaN);
        byte cr = 0, cg = 0, cb = 0, ca = Byte(baseColor.a);
        // A face's vertices share their normal and their border axes: both are worked out once per face.
        int lastAxes = -1;
        var border = NoBorder;
        for (int i = 0; i < mesh.Length; i++)
        {
            ref readonly var v = ref mesh[i];
            if (v.normal != lastNormal)
            {
                lastNormal = v.normal;
                var n = Vector3.TransformNormal(v.normal, normalMatrix);
                float len = n.Length();
                var lit = FaceShading.Lit(baseColor, len > 1e-8f ? n / len : Vector3.UnitY, emission);
                cr = Byte(lit.r); cg = Byte(lit.g); cb = Byte(lit.b);
            }
            int axes = v.bordered ? 1 + v.uAxis * 3 + v.vAxis : 0;
            if (axes != lastAxes)
            {
                lastAxes = axes;
                border = axes == 0 ? NoBorder : Border(axisScale, v.uAxis, v.vAxis);
            }
            batch.Set(first + i, Place(v.position, rowX, rowY, rowZ, rowW), v.uv, border, WorldBatch.Rgba(cr, cg, cb, ca));
        }
    }

    /// <summary>What the normal slot carries for a face without a skin border (see <see cref="LitShader"/>).</summary>
    static readonly Vector3 NoBorder = new(0f, 1f, 1f);

    /// <summary>
    /// <see cref="Vector3.Transform(Vector3, Matrix4x4)"/> from the matrix's rows, in the runtime's own order of
    /// operations, so every bit of the result is the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 Place(Vector3 p, Vector4 rowX, Vector4 rowY, Vector4 rowZ, Vector4 rowW)
    {
        var sum = rowX * p.X;
        sum = Vector4.MultiplyAddEstimate(rowY, new Vector4(p.Y), sum);
        sum = Vector4.MultiplyAddEstimate(rowZ, new Vector4(p.Z), sum);
        return (sum + rowW).AsVector3();
    }

    /// <summary>What the normal slot carries for a bordered face spanning the two axes: its sides in units of the shorter.</summary>
    static Vector3 Border(Vector3 axisScale, byte uAxis, byte vAxis)
    {
        float su = Component(axisScale, uAxis), sv = Component(axisScale, vAxis);
        float shorter = Math.Max(Math.Min(su, sv), 1e-6f);
        return new Vector3(1f, su / shorter, sv / shorter);
    }

    static float Component(Vector3 v, byte axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static void DrawParticles(GameScene scene, Camera camera, WorldBatch batch)
    {
        var simulation = scene.FindSystem<ParticleSimulation>();
        if (simulation == null) return;
        var right = camera.transform.right;
        var up = camera.transform.up;
        var effects = simulation.effects;
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var particles = effect.swarm.live;
            var colors = effect.colors;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = colors.Length > 0 ? colors[Math.Min(p.colorIndex, colors.Length - 1)] : Color.white;
                // Shrink over the last quarter of life instead of fading: no sorting of translucent quads needed.
                float fade = Math.Clamp(p.remaining / (p.lifetime * 0.25f), 0f, 1f);
                float half = p.size * 0.5f * fade;
                float aspect = effect.style == ParticleStyle.Confetti ? 0.15f + 0.45f * MathF.Abs(MathF.Cos(p.flip)) : 1f;
                float cos = MathF.Cos(p.spin), sin = MathF.Sin(p.spin);
                var r = (right * cos + up * sin) * half;
                var u = (up * cos - right * sin) * (half * aspect);
                Quad(batch, p.position, r, u, c);
            }
        }
    }

    // Wound so the face points at the camera under the mirrored projection.
    static void Quad(WorldBatch batch, Vector3 centre, Vector3 r, Vector3 u, Color c)
    {
        byte cr = Byte(c.r), cg = Byte(c.g), cb = Byte(c.b), ca = Byte(c.a);
        var uv = new Vector2(0.5f);
        uint rgba = WorldBatch.Rgba(cr, cg, cb, ca);
        int i = batch.Take(6);
        batch.Set(i, centre - r - u, uv, NoBorder, rgba);
        batch.Set(i + 1, centre - r + u, uv, NoBorder, rgba);
        batch.Set(i + 2, centre + r + u, uv, NoBorder, rgba);
        batch.Set(i + 3, centre - r - u, uv, NoBorder, rgba);
        batch.Set(i + 4, centre + r + u, uv, NoBorder, rgba);
        batch.Set(i + 5, centre + r - u, uv, NoBorder, rgba);
    }

    internal static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public void Dispose()
    {
        _passes.Dispose();
        _pictured.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }
}
