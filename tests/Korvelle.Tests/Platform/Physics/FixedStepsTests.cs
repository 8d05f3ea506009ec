/*
 * Feeds 100,000 frames of alternating length to the step counter and checks the fewest and most
 * steps in a frame, and that simulated time keeps up with the time fed in.
 */
using Korvelle.Platform.Physics;

namespace Korvelle.Tests.Platform.Physics;

public class FixedStepsTests
{
    /// <summary>
    /// Each row gives the even and odd frame lengths, then the expected minimum and maximum steps.
    /// Frames of 1/120 s alternate between 0 and 1.
    /// </summary>
    [Theory]
    // A steady 60 Hz frame is exactly one step, also when a real clock jitters around it.
    [InlineData(1f / 60f, 1f / 60f, 1, 1)]
    [InlineData(1f / 60f - 1e-6f, 1f / 60f + 1e-6f, 1, 1)]
    [InlineData(0.016f, 0.0173f, 0, 2)]
    [InlineData(1f / 120f, 1f / 120f, 0, 1)]
    [InlineData(1f / 30f, 1f / 30f, 2, 2)]
    // Long frames are capped at four steps.
    [InlineData(0.1f, 0.1f, 4, 4)]
    [InlineData(0f, 0f, 0, 0)]
    public void Frames_turn_into_whole_steps_without_drift(float even, float odd, int minSteps, int maxSteps)
    {
        var steps = new FixedSteps();
        int frames = 100_000, total = 0, min = int.MaxValue, max = 0;
        double seconds = 0;
        for (int i = 0; i < frames; i++)
        {
            float dt = i % 2 == 0 ? even : odd;
            seconds += dt;
            int n = steps.Advance(dt);
            total += n;
            min = Math.Min(min, n);
            max = Math.Max(max, n);
        }

        Assert.Equal(minSteps, min);
        Assert.Equal(maxSteps, max);
        double simulated = total * (double)FixedSteps.StepSeconds;
        // At the cap time is lost on purpose: 0.1 s holds six steps but four run, so the exact
        // total is checked instead.
        if (maxSteps < FixedSteps.MaxStepsPerFrame)
            Assert.InRange(simulated, seconds * 0.999 - FixedSteps.StepSeconds, seconds * 1.001 + FixedSteps.StepSeconds);
        else
            Assert.Equal(frames * FixedSteps.MaxStepsPerFrame, total);
    }
}
