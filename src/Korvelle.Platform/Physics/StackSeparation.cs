using Jitter2.LinearMath;

namespace Korvelle.Platform.Physics;

/// <summary>
/// Separates stacked bodies that overlap, such as a box put in under a column, inside the box above it. The contact
/// solver cannot do it (its push-out speed is a small fixed constant, and gravity holds the overlap shut), and a spring
/// alone throws the column. Instead each overlapping pair opens at a bounded speed, the way engines limit depenetration:
/// at most <see cref="MaxSpeedShare"/> rest distances per second, slowing down over the last of the overlap no harder
/// than <see cref="Braking"/> (less than gravity, so what rests on top stays on it), and everything stacked on the upper
/// body rises with it by velocity, without gravity, so the column neither lags nor is thrown. While a column separates
/// its bodies pass through each other, and the spring of an opening pair waits until the pair is apart.
/// Stacked bodies are those joined by a spring joint with a set rest distance: the joint's own body stands on its
/// connected body, one rest distance above it (see <see cref="SpringJoint"/>).
/// </summary>
internal sealed class StackSeparation
{
    /// <summary>A pair overlapping by more than this share of its rest distance starts to separate…</summary>
    const float StartShare = 0.05f;
    /// <summary>…and is apart once the overlap is below this share; a resting contact's own give stays under it.</summary>
    const float DoneShare = 0.02f;
    const float MaxSpeedShare = 4f;
    /// <summary>Units per second squared; half of gravity.</summary>
    const float Braking = 4.9f;

    /// <summary>Per-body working state, rebuilt every step a column separates.</summary>
    internal sealed class BodyState
    {
        public int stamp;
        public int doneStamp;
        /// <summary>The joint that holds this body on the one below, if any.</summary>
        public SpringLink? below;
        /// <summary>Upward speed this step from the pairs opening under it.</summary>
        public float speed;
        /// <summary>The overlap still to open under it, summed down the column.</summary>
        public float overlapBelow;
        public PhysicsObject? bottom;
        /// <summary>Bodies of one nonzero group pass through each other.</summary>
        public int group;
        public bool driven;

        /// <summary>As a new body's state: for a physics object handed on to another scene object.</summary>
        public void Clear()
        {
            stamp = doneStamp = 0;
            below = null;
            speed = overlapBelow = 0f;
            bottom = null;
            group = 0;
            driven = false;
        }
    }

    readonly List<PhysicsObject> _held = new();
    bool _active;
    int _stamp;

    /// <summary>An object leaving the world is no longer held: its state may serve another object before the next step.</summary>
    public void Forget(PhysicsObject o) => _held.Remove(o);

    internal static bool ShouldStart(float overlap, float rest) => overlap > StartShare * rest;
    internal static bool IsApart(float overlap, float rest) => overlap < DoneShare * rest;

    /// <summary>Before a step: finds the overlapping pairs and drives what stands on them. Allocates nothing once warm.</summary>
    public void Apply(List<SpringJoint> joints)
    {
        bool any = false;
        for (int i = 0; i < joints.Count; i++) any |= joints[i].link!.UpdateOverlap();
        if (!any && !_active) return;
        _active = any;
        _stamp++;

        for (int i = 0; i < joints.Count; i++)
        {
            var link = joints[i].link!;
            if (link.upper == null || link.lower == null) continue;
            Reset(link.upper);
            Reset(link.lower);
        }
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].link is { upper: { } upper, lower: not null } link) upper.separation.below = link;
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].link is { upper: { } upper, lower: { } lower })
            {
                Resolve(upper);
                Resolve(lower);
            }
        // A column with an opening pair anywhere in it is one group, named after its lowest body.
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].link is { separating: true, upper: { } upper }) upper.separation.bottom!.separation.group = upper.separation.bottom.id;
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].link is { upper: { } upper, lower: { } lower })
            {
                Finish(upper);
                Finish(lower);
            }
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var o = _held[i];
            if (o.separation.stamp != _stamp) Release(o);
            if (o.separation.stamp != _stamp || o.separation is { group: 0, driven: false }) _held.RemoveAt(i);
        }
    }

    void Reset(PhysicsObject o)
    {
        var s = o.separation;
        if (s.stamp == _stamp) return;
        s.stamp = _stamp;
        s.below = null;
        s.speed = float.NaN;
        s.bottom = null;
        s.group = 0;
    }

    /// <summary>Speed and lowest body of a body's column, from the chain of joints under it.</summary>
    static void Resolve(PhysicsObject o)
    {
        var s = o.separation;
        if (!float.IsNaN(s.speed)) return;
        s.speed = 0f;
        s.overlapBelow = 0f;
        s.bottom = o;
        if (s.below is not { lower: { } lower } link) return;
        Resolve(lower);
        var under = lower.separation;
        float opening = link.separating ? OpeningSpeed(link.overlap, link.restDistance) : 0f;
        s.overlapBelow = under.overlapBelow + (link.separating ? MathF.Max(0f, link.overlap) : 0f);
        // Several pairs opening at once add their speeds; the body still brakes gently over all that is left below it.
        s.speed = MathF.Min(under.speed + opening, MathF.Sqrt(2f * Braking * s.overlapBelow));
        s.bottom = under.bottom ?? lower;
    }

    /// <summary>As fast as allowed, yet slow enough to stop braking gently at the end of the overlap.</summary>
    static float OpeningSpeed(float overlap, float rest) => MathF.Min(MaxSpeedShare * rest, MathF.Sqrt(2f * Braking * MathF.Max(0f, overlap)));

    void Finish(PhysicsObject o)
    {
        var s = o.separation;
        if (s.doneStamp == _stamp) return;
        s.doneStamp = _stamp;
        s.group = s.bottom!.separation.group;
        bool drive = s.speed > 0f && o.isDynamic;
        var body = o.body!;
        if (drive)
        {
            body.AffectedByGravity = false;
            var v = body.Velocity;
            body.Velocity = new JVector(v.X, s.speed, v.Z);
        }
        else if (s.driven) Stop(o);
        s.driven = drive;
        if ((drive || s.group != 0) && !_held.Contains(o)) _held.Add(o);
    }

    /// <summary>A body no longer in a separating column: it stops rising, and collides with its column again.</summary>
    static void Release(PhysicsObject o)
    {
        if (o.separation.driven) Stop(o);
        o.separation.driven = false;
        o.separation.group = 0;
        o.separation.below = null;
    }

    /// <summary>Ends the rise where it is; gravity comes back with the body's next settings sync.</summary>
    static void Stop(PhysicsObject o)
    {
        if (o.body == null || !o.isDynamic) return;
        var v = o.body.Velocity;
        o.body.Velocity = new JVector(v.X, 0f, v.Z);
    }
}
