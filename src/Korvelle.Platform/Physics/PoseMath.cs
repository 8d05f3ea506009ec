using System.Numerics;
using Jitter2.LinearMath;

namespace Korvelle.Platform.Physics;

/// <summary>Conversions between the scene's numerics types and Jitter2's, and the finite checks bad input needs.</summary>
internal static class PoseMath
{
    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JQuaternion ToJitter(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q)
        => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>True when two poses differ by more than float noise (relative to how far from the origin they are).</summary>
    public static bool Differ(Vector3 a, Vector3 b, Quaternion qa, Quaternion qb)
    {
        float tolerance = 1e-4f + 1e-6f * MathF.Max(a.Length(), b.Length());
        return Vector3.DistanceSquared(a, b) > tolerance * tolerance || MathF.Abs(Quaternion.Dot(qa, qb)) < 1f - 1e-6f;
    }
}
