using System.Numerics;

namespace Korvelle.Platform.Rendering;

/// <summary>Where the sky's gradient falls on the screen: from the top edge down to the camera's horizon line.</summary>
public static class SkyGradient
{
    /// <summary>
    /// Pixel row (y down) of the horizon for a camera looking along <paramref name="forward"/> with a vertical field of
    /// view in degrees; above the screen (negative) when looking steeply down, below it when looking up.
    /// </summary>
    public static float HorizonY(Vector3 forward, float fieldOfViewDegrees, float screenHeight)
    {
        float horizontal = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        float pitchDown = MathF.Atan2(-forward.Y, horizontal);
        float halfFov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * (MathF.PI / 360f);
        // Past straight down or up the tangent blows up; the horizon is far off screen either way.
        pitchDown = Math.Clamp(pitchDown, -1.55f, 1.55f);
        float ndcY = MathF.Tan(pitchDown) / MathF.Tan(halfFov);
        return (1f - ndcY) * 0.5f * screenHeight;
    }

    /// <summary>Position along the gradient (0 top, 1 horizon) of pixel row <paramref name="y"/>.</summary>
    public static float At(float y, float horizonY) => horizonY <= 0f ? 1f : y / horizonY;
}
