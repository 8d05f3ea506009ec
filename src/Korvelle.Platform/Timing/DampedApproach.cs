using System.Numerics;

namespace Korvelle.Platform.Timing;

/// <summary>
/// Critically damped smoothing of a point toward a target: the spring–damper that reaches the target fastest without
/// overshooting, integrated exactly enough for any frame time. The caller keeps the velocity between frames; a smoothing
/// time of T closes most of the distance in about T seconds and trails a steadily moving target by its speed times T.
/// </summary>
public static class DampedApproach
{
    /// <summary>Below this a smoothing time would divide by almost nothing.</summary>
    const float MinSmoothTime = 1e-4f;

    /// <summary>One frame of the approach from <paramref name="current"/>; updates <paramref name="velocity"/>.</summary>
    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A Padé-style fit of e^-x, good to a fraction of a percent for the x of any sensible frame.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;

        // Never step past the target: land on it and stop there.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }
}
