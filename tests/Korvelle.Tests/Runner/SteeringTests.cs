/*
 * Checks how finger movement turns into sideways motion of the tower. Tests write touch points
 * into the host's scripted input, step one frame at a time and compare the tower's position.
 * Steering works on the difference between two frames, so a finger must be down for a frame before
 * a move can count. Forward motion of 3.2 units per second goes on independently, which is why
 * some expected values include 3.2 / 60 per frame.
 */
using System.Numerics;
using Korvelle.Platform.Input;

namespace Korvelle.Tests.Runner;

/// <summary>The run step's steering, through the touch model.</summary>
public class SteeringTests
{
    /// <summary>
    /// Passing null lifts the finger. The samples to keep are copied out before the count is reset,
    /// because adding points writes over the same array. A finger that is set again goes to the end
    /// of the array, so its slot can change while its id stays.
    /// </summary>
    static void Finger(RunnerFixture f, int id, Vector2? at)
    {
        ref var input = ref f.test.host.scriptedInput;
        // Keep the other fingers; replace or drop this one.
        var kept = new List<PointerSample>();
        for (int i = 0; i < input.touchPointCount; i++)
            if (input.touchPoints[i].id != id) kept.Add(input.touchPoints[i]);
        input.touchPointCount = 0;
        foreach (var p in kept) input.AddTouchPoint(p.id, p.position);
        if (at is { } position) input.AddTouchPoint(id, position);
    }

    public static TheoryData<string> StillPhases => new() { "began", "held", "ended" };

    [Theory]
    [MemberData(nameof(StillPhases))]
    public void A_touch_that_did_not_move_this_frame_never_moves_the_tower_sideways(string phase)
    {
        using var f = new RunnerFixture().Running();
        var start = new Vector2(540, 1500);
        // For "held" and "ended" the finger first goes down and moves 60 px, so the tower has
        // sideways speed when the still frame comes.
        if (phase != "began")
        {
            Finger(f, 0, start);
            f.test.Frames(1);
            Finger(f, 0, start + new Vector2(60, 0));
            f.test.Frames(1);
        }
        float x = f.tower.position.X;
        float z = f.tower.position.Z;
        if (phase == "began") Finger(f, 0, start);
        if (phase == "ended") Finger(f, 0, null);
        f.test.Frames(1);

        // Compared without tolerance: speed left from the earlier drag must not carry the tower
        // on, not even slightly.
        Assert.Equal(x, f.tower.position.X);
        Assert.Equal(z + 3.2f / 60f, f.tower.position.Z, 1e-4f);
    }

    [Fact]
    public void Only_the_first_touch_steers()
    {
        using var f = new RunnerFixture().Running();
        Finger(f, 0, new Vector2(300, 1500));
        Finger(f, 1, new Vector2(700, 1500));
        f.test.Frames(2);
        for (int i = 1; i <= 20; i++)
        {
            Finger(f, 1, new Vector2(700 + 10 * i, 1500));
            f.test.Frames(1);
        }
        Assert.Equal(0f, f.tower.position.X);

        // Finger 0 now sits behind finger 1 in the array but still has to steer, so the order of
        // the slots cannot be what decides.
        Finger(f, 0, new Vector2(310, 1500));
        f.test.Frames(1);
        Assert.True(f.tower.position.X > 0f);
    }

    [Theory]
    [InlineData(400f, 0.7f)]
    [InlineData(-400f, -0.7f)]
    public void A_drag_aims_at_x_plus_its_pixels_times_the_frame_time_and_never_past_the_bounds(float pixelsPerFrame, float expectedX)
    {
        using var f = new RunnerFixture().Running();
        var at = new Vector2(540, 1500);
        Finger(f, 0, at);
        f.test.Frames(1);
        float highest = 0f;
        for (int i = 0; i < 30; i++)
        {
            // From 540 the first step reaches 940 and the next is clamped to 1080, so moves and
            // resets alternate. The clamp returns the bound itself, which makes the exact
            // comparison below reliable.
            at.X = Math.Clamp(at.X + pixelsPerFrame, 0f, 1080f);
            if (at.X is 0f or 1080f)
            {
                // Lifted for a frame before going back to the middle; otherwise the jump back
                // would count as a drag the other way.
                Finger(f, 0, null);
                f.test.Frames(1);
                at.X = 540f;
                Finger(f, 0, at);
                f.test.Frames(1);
                continue;
            }
            Finger(f, 0, at);
            f.test.Frames(1);
            highest = MathF.Max(highest, MathF.Abs(f.tower.position.X));
        }
        Assert.InRange(highest, 0f, 0.7f + 1e-4f);
        Assert.Equal(expectedX, f.tower.position.X, 0.02f);
    }

    [Fact]
    public void One_moved_frame_takes_one_damped_step_toward_x_plus_pixels_times_frame_time()
    {
        using var f = new RunnerFixture().Running();
        Finger(f, 0, new Vector2(540, 1500));
        f.test.Frames(1);
        var before = f.tower.position;
        var velocity = Vector3.Zero;
        // Rebuilds the step by hand: 6 px times 1/60 s aims 0.1 to the right of x 0. The forward
        // move is in both start and target, so only x is damped, and the velocity starts at zero
        // because nothing has steered yet.
        var expected = Korvelle.Platform.Timing.DampedApproach.Step(before + new Vector3(0f, 0f, 3.2f / 60f),
            new Vector3(6f / 60f, before.Y, before.Z + 3.2f / 60f), ref velocity, 0.08f, 1f / 60f);
        Finger(f, 0, new Vector2(546, 1500));
        f.test.Frames(1);
        Assert.Equal(expected.X, f.tower.position.X, 1e-5f);
        Assert.Equal(velocity.X, f.runner.velocity.X, 1e-4f);
    }

    [Fact]
    public void The_tower_stands_still_before_the_run_starts_and_with_only_the_character()
    {
        using var f = new RunnerFixture();
        var home = f.tower.position;
        f.test.Seconds(1);
        Assert.Equal(home, f.tower.position);

        // Sets the flag without the normal start, so the tower still holds only the character. The
        // run step must then clear the flag instead of moving.
        f.gm.gameHasStarted = true;
        f.test.Frames(1);
        Assert.Equal(home, f.tower.position);
        Assert.False(f.gm.gameHasStarted);
    }

    [Fact]
    public void The_character_stays_on_the_column_s_centre_when_whipped_from_edge_to_edge()
    {
        using var f = new RunnerFixture().Running();
        f.AddCubes(9);
        float worst = 0f, fastest = 0f, lastX = f.tower.position.X;
        ref var input = ref f.test.host.scriptedInput;
        for (int frame = 0; frame < 300; frame++)
        {
            // 100 px a frame toward the other edge every half second, the finger put back down every 9 frames.
            int phase = frame % 30, dir = (frame / 30) % 2 == 0 ? 1 : -1;
            input.touchPointCount = 0;
            // In each group of nine frames the finger covers 700 px in eight and is up in the
            // ninth, so returning to the start is not read as a drag back.
            if (phase % 9 != 8) input.AddTouchPoint(0, new Vector2(540f + dir * (phase % 9 - 4) * 100f, 1500f));
            f.test.Frames(1);
            var top = f.tower.GetChild(f.tower.childCount - 1).position;
            worst = MathF.Max(worst, MathF.Abs(f.character.transform.position.X - top.X));
            fastest = MathF.Max(fastest, MathF.Abs(f.tower.position.X - lastX) * 60f);
            lastX = f.tower.position.X;
        }
        // Guards the test itself: a slow tower would keep the character centred without proving
        // anything.
        Assert.True(fastest > 10f, $"the steering never got fast: {fastest} units/s");
        Assert.InRange(worst, 0f, 0.03f);
    }
}
