/*
 * Checks DampedApproach.Step, which moves a position toward a target by one frame and hands back a
 * changed velocity through a ref argument. The caller owns that velocity and has to pass the same
 * variable into the next call, or the motion starts from rest again. Two tests go through Run,
 * which simulates an approach to a fixed target; the others call Step directly for a moving target
 * and for zero times.
 */
using System.Numerics;
using Korvelle.Platform.Timing;

namespace Korvelle.Tests.Platform.Timing;

public class DampedApproachTests
{
    /// <summary>
    /// Starts at rest and steps until the summed frame times reach seconds. closestPass is the
    /// least distance still to go, signed along the line from start to target, so a negative value
    /// means an overshoot. from and to must differ, because normalizing a zero vector gives NaN.
    /// </summary>
    static (Vector3 position, Vector3 velocity, float closestPass) Run(Vector3 from, Vector3 to, float smoothTime, float frame, float seconds)
    {
        var p = from;
        var v = Vector3.Zero;
        float pass = float.PositiveInfinity;
        var axis = Vector3.Normalize(to - from);
        for (float t = 0; t < seconds; t += frame)
        {
            p = DampedApproach.Step(p, to, ref v, smoothTime, frame);
            pass = MathF.Min(pass, Vector3.Dot(to - p, axis));
        }
        return (p, v, pass);
    }

    [Theory]
    [InlineData(0.08f, 1f / 60f)]
    [InlineData(0.8f, 1f / 60f)]
    [InlineData(1.1f, 1f / 30f)]
    [InlineData(12f, 1f / 60f)]
    [InlineData(0.08f, 0.1f)]
    public void It_closes_in_on_the_target_without_passing_it(float smoothTime, float frame)
    {
        var to = new Vector3(3f, -2f, 10f);
        var (p, v, closestPass) = Run(Vector3.Zero, to, smoothTime, frame, 10f * smoothTime);
        Assert.True(Vector3.Distance(p, to) < 0.01f * to.Length(), $"still {Vector3.Distance(p, to)} away");
        Assert.True(closestPass >= -1e-5f, $"overshot by {-closestPass}");
        // The limit scales with distance over smoothing time, as the speed of the approach does.
        // The target is about 10.63 away, so 0.08 s allows about 6.6 units a second and 12 s only
        // about 0.044.
        Assert.True(v.Length() < 0.05f * to.Length() / smoothTime);
    }

    [Fact]
    public void Most_of_the_way_is_covered_in_about_one_smoothing_time_whatever_the_frame_rate()
    {
        var to = new Vector3(0f, 0f, 10f);
        float[] covered = new[] { 1f / 30f, 1f / 60f, 1f / 144f }.Select(frame => Run(Vector3.Zero, to, 0.8f, frame, 0.8f).position.Z).ToArray();
        // A critically damped approach covers 1 - 3/e² ≈ 59 % of the way in one smoothing time.
        Assert.All(covered, z => Assert.InRange(z, 5.6f, 6.3f));
        Assert.InRange(covered.Max() - covered.Min(), 0f, 0.15f);
    }

    [Fact]
    public void A_zero_frame_time_changes_nothing()
    {
        var v = new Vector3(1f, 2f, 3f);
        var p = DampedApproach.Step(new Vector3(5f), Vector3.Zero, ref v, 0.5f, 0f);
        Assert.Equal(new Vector3(5f), p);
        Assert.Equal(new Vector3(1f, 2f, 3f), v);
    }

    [Fact]
    public void The_carried_velocity_trails_a_steadily_moving_target_by_its_speed_times_the_smoothing_time()
    {
        const float speed = 3.2f, smooth = 0.8f, frame = 1f / 60f;
        var p = Vector3.Zero;
        var v = Vector3.Zero;
        float z = 0f;
        // Twenty seconds is 25 smoothing times, long enough for the start from rest to fade and
        // leave the steady lag.
        for (int i = 0; i < 60 * 20; i++)
        {
            z += speed * frame;
            p = DampedApproach.Step(p, new Vector3(0f, 0f, z), ref v, smooth, frame);
        }
        Assert.Equal(speed, v.Z, 0.02f);
        // The expected lag is 3.2 * 0.8 = 2.56 units. The float third argument is an absolute
        // tolerance; an int there would mean decimal places.
        Assert.Equal(speed * smooth, z - p.Z, 0.05f);
    }

    [Fact]
    public void A_smoothing_time_of_zero_jumps_to_the_target_and_stays_finite()
    {
        var v = Vector3.Zero;
        var p = DampedApproach.Step(Vector3.Zero, new Vector3(1f, 0f, 0f), ref v, 0f, 1f / 60f);
        Assert.Equal(1f, p.X, 1e-3f);
        // The velocity is fed into the next step, so one NaN or infinity here would spoil the
        // steps after it.
        Assert.True(float.IsFinite(v.X));
    }
}
