/*
 * Checks the pure geometry and scale helpers behind overlay drawing, with no scene or host. The
 * shape tests assert properties that hold for any correct outline, such as lying on the edge,
 * staying in the box and turning one way, instead of fixed point lists. The text test bounds how
 * far the chosen render scale may exceed the shown one.
 */
using Korvelle.Backend.Overlay;
using System.Numerics;

namespace Korvelle.Tests.Platform.Overlay;

public class OverlayShapeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(359f)]
    public void Radial_fill_sweeps_clockwise_from_twelve_along_the_shapes_edge(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var half = new Vector2(60f, 30f);
        var round = ShapeBrush.Boundary(a, half, round: true);
        var box = ShapeBrush.Boundary(a, half, round: false);

        // Dividing by the half size turns the ellipse into a unit circle, so length 1 means the
        // point is on the edge.
        Assert.Equal(1f, (round / half).Length(), 4);
        // On a box edge the larger of the two ratios is 1. At 45° the ray leaves through the top
        // at (30, -30), where y gives 30 / 30.
        Assert.Equal(1f, MathF.Max(MathF.Abs(box.X) / half.X, MathF.Abs(box.Y) / half.Y), 4);
        // y runs down: twelve o'clock is up, a quarter turn later is right.
        var direction = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        Assert.True(Vector2.Dot(Vector2.Normalize(box), direction) > 0.999f);
    }

    /// <summary>
    /// The box is 200×80, so radius 40 makes a pill with full half-circle ends, and 500 is more
    /// than fits and must still stay inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(12f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(500f, 0.5f)]
    public void Rounded_rectangles_stay_inside_their_box_and_turn_one_way(float radius, float feather)
    {
        Span<Vector2> points = stackalloc Vector2[64];
        var min = new Vector2(10f, 20f);
        var max = new Vector2(210f, 100f);
        int n = ShapeBrush.RoundedRectOutline(min, max, radius, feather, points);
        Assert.InRange(n, 4, 64);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(points[i].X, min.X - 1e-3f, max.X + 1e-3f);
            Assert.InRange(points[i].Y, min.Y - 1e-3f, max.Y + 1e-3f);
            // Two edges in a row, with indices wrapping so that the closing corners are checked as
            // well.
            var e1 = points[(i + 1) % n] - points[i];
            var e2 = points[(i + 2) % n] - points[(i + 1) % n];
            // A repeated point (where a pill's end arcs meet) folds the soft rim over itself into a dark tick.
            Assert.True(e1.LengthSquared() > 1e-4f, $"point {i} repeats the next one");
            Assert.True(e1.X * e2.Y - e1.Y * e2.X >= -1e-3f, "the outline is convex and clockwise on a y-down screen");
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(3.9f)]
    public void Text_renders_at_a_step_at_least_as_sharp_as_shown_and_never_much_sharper(float pixelsPerUnit)
    {
        float step = TextSprite.Quantise(pixelsPerUnit);
        Assert.InRange(step, pixelsPerUnit, pixelsPerUnit * 1.091f);
        // A scale that is already a step must map to itself, or repeated rounding would creep
        // upwards.
        Assert.Equal(step, TextSprite.Quantise(step));
    }
}
