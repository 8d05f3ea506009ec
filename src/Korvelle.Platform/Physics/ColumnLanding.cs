namespace Korvelle.Platform.Physics;

/// <summary>
/// Lands a falling column like a stack of blocks: a body stacked on another never moves up away from the body under it
/// faster than <see cref="MaxRiseShare"/> rest distances a second, which leaves its spring room to hold the spacing.
/// When the lowest box of a dropping column stops on the track, the boxes above it meet it within one substep, and the
/// solver's push-outs and the springs between them sent the column's top back up about as fast as it came down (20 boxes
/// dropping four: 0.4 above rest, ringing for half a second). Run after each substep, so nothing of that rebound is
/// carried into the next one. A column being opened (<see cref="StackSeparation"/>) rises on purpose and is left alone.
/// </summary>
internal static class ColumnLanding
{
    /// <summary>Enough passes for the tallest column even when its joints are listed top first.</summary>
    const int MaxPasses = 32;
    const float MaxRiseShare = 0.2f;

    public static void Apply(List<SpringJoint> joints)
    {
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            bool changed = false;
            for (int i = 0; i < joints.Count; i++)
            {
                var link = joints[i].link!;
                if (link.separating || link.upper is not { isDynamic: true } upper || link.lower is not { isDynamic: true } lower) continue;
                if (upper.separation.driven) continue;
                var above = upper.body!;
                float limit = lower.body!.Velocity.Y + MaxRiseShare * link.restDistance;
                var v = above.Velocity;
                if (v.Y <= limit) continue;
                above.Velocity = new Jitter2.LinearMath.JVector(v.X, limit, v.Z);
                changed = true;
            }
            if (!changed) return;
        }
    }
}
