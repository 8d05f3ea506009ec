using System.Numerics;

namespace Korvelle.Platform.Rendering;

/// <summary>
/// View and projection matrices for the game camera, in System.Numerics row-vector form (the memory layout OpenGL
/// reads as column-major). The scene is left-handed (forward +Z, right +X, up +Y) while OpenGL is right-handed, so the
/// projection mirrors x: world +X lands on the right of the screen, and triangle winding flips with it.
/// </summary>
public static class CameraMatrices
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAt(position, position + forward, up);
    }

    /// <summary>An OpenGL perspective (depth −1..1) with a vertical field of view in degrees, mirrored in x.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * (MathF.PI / 180f);
        float f = 1f / MathF.Tan(fov * 0.5f);
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1f;
        if (!(near > 0)) near = 0.01f;
        if (!(far > near)) far = near + 1f;
        return new Matrix4x4(
            -f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 ViewProjection(Camera camera, float aspect)
        => View(camera.transform.position, camera.transform.rotation) * Projection(camera.fieldOfView, aspect, camera.nearClip, camera.farClip);

    /// <summary>Normalised device coordinates of a world point (x right, y up, z depth), or null behind the camera.</summary>
    public static Vector3? ToDevice(in Matrix4x4 viewProjection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return null;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>Pixel position (y down) of a world point on a screen of the given size, or null behind the camera.</summary>
    public static Vector2? ToScreen(in Matrix4x4 viewProjection, Vector3 world, float width, float height)
        => ToDevice(viewProjection, world) is { } d ? new Vector2((d.X + 1f) * 0.5f * width, (1f - d.Y) * 0.5f * height) : null;
}
