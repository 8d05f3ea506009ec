/*
 * Pins down the colour rules of the scene's look: how bright each cube face is, how shading
 * darkens a colour, how the sky blends between its stops, where the horizon falls on screen and
 * how haze grows with distance. Each test calls the rendering types directly on plain values, so
 * no window, host or scene is needed and the tests share nothing but one constant colour.
 */
using System.Numerics;
using Korvelle.Platform.Rendering;

namespace Korvelle.Tests.Platform.Rendering;

public class LookTests
{
    static readonly Color Yellow = Color.FromHex("#FFC21A");

    [Fact]
    public void Cube_faces_are_lit_from_the_upper_left_in_front()
    {
        // Front faces the camera (−z); the light comes from above, the left and the front.
        float top = FaceShading.Brightness(Vector3.UnitY);
        float front = FaceShading.Brightness(-Vector3.UnitZ);
        float left = FaceShading.Brightness(-Vector3.UnitX);
        float right = FaceShading.Brightness(Vector3.UnitX);
        Assert.True(top > front && front > left && left > right, $"top {top}, front {front}, left {left}, right {right}");
        // The darkest of the four faces still keeps well over half its brightness, so no visible
        // side turns near black.
        Assert.InRange(right, 0.6f, 0.7f);
    }

    [Theory]
    [InlineData("#FFC21A")]
    [InlineData("#7C8BFF")]
    [InlineData("#FF3B4E")]
    [InlineData("#3FD98A")]
    public void Shading_darkens_without_changing_which_channel_leads(string hex)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(c, FaceShading.Shade(c, 1f));
        var previous = c;
        // The factors must run from bright to dark, because each result is compared with the one
        // before it. Equal channels pass, so a channel that is already at its limit does not fail
        // the test.
        foreach (float s in new[] { 0.85f, 0.8f, 0.65f })
        {
            var shaded = FaceShading.Shade(c, s);
            Assert.True(shaded.r <= previous.r && shaded.g <= previous.g && shaded.b <= previous.b, $"{hex} at {s} is not darker");
            Assert.Equal(Leader(c), Leader(shaded));
            previous = shaded;
        }
    }

    [Fact]
    public void The_power_curve_keeps_yellow_amber_rather_than_olive()
    {
        // A plain multiply keeps g/r; the power curve deepens toward orange (g falls faster than r).
        var shaded = FaceShading.Shade(Yellow, FaceShading.Right);
        // Yellow starts at g/r = 194/255, about 0.76. A plain multiply would leave that ratio as
        // it is and fail this strict comparison.
        Assert.True(shaded.g / shaded.r < Yellow.g / Yellow.r);
        Assert.True(shaded.r > 0.5f, "still a bright colour, not olive");
    }

    [Fact]
    public void Full_emission_ignores_the_light()
    {
        // The right-hand face is used because it is dim: the second check shows that it does
        // change the colour when emission is 0, so the first cannot pass by chance.
        Assert.Equal(Yellow, FaceShading.Lit(Yellow, Vector3.UnitX, emission: 1f));
        Assert.NotEqual(Yellow, FaceShading.Lit(Yellow, Vector3.UnitX, emission: 0f));
    }

    [Fact]
    public void Sky_gradient_runs_from_top_through_middle_to_horizon()
    {
        var sky = new Material("Sky", Color.FromHex("#69BDFF"));
        sky.SetColor(RenderSettings.TopColor, Color.FromHex("#69BDFF"));
        sky.SetColor(RenderSettings.MiddleColor, Color.FromHex("#A8DBFF"));
        sky.SetColor(RenderSettings.HorizonColor, Color.FromHex("#FFD2C8"));
        var settings = new RenderSettings { skybox = sky };

        Assert.Equal(Color.FromHex("#69BDFF"), settings.SkyColor(0f));
        Assert.Equal(Color.FromHex("#A8DBFF"), settings.SkyColor(0.5f));
        Assert.Equal(Color.FromHex("#FFD2C8"), settings.SkyColor(1f));
        // Positions outside 0 to 1 are clamped to the nearest end of the gradient instead of being
        // extrapolated.
        Assert.Equal(settings.SkyColor(1f), settings.SkyColor(7f));
        Assert.Equal(settings.SkyColor(0f), settings.SkyColor(-3f));
        Assert.Equal(settings.horizon, settings.hazeColor);
        var quarter = settings.SkyColor(0.25f);
        Assert.InRange(quarter.r, settings.top.r, settings.middle.r);
    }

    [Fact]
    public void A_two_colour_sky_meets_halfway_and_no_skybox_gives_one_plain_colour()
    {
        var sky = new Material("Dusk", Color.black);
        sky.SetColor(RenderSettings.TopColor, new Color(0f, 0f, 1f));
        sky.SetColor(RenderSettings.HorizonColor, new Color(1f, 0f, 0f));
        // No middle colour is set, so the halfway point is the mean of blue (0, 0, 1) and red (1,
        // 0, 0).
        Assert.Equal(new Color(0.5f, 0f, 0.5f), new RenderSettings { skybox = sky }.SkyColor(0.5f));

        var none = new RenderSettings();
        Assert.Equal(none.top, none.horizon);
        Assert.Equal(none.top, none.SkyColor(0.5f));
    }

    // A 60° field of view: looking down by half of it puts the horizon on the top edge, up by half on the bottom edge.
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(15f, 0.26795f)]
    [InlineData(30f, 0f)]
    [InlineData(-30f, 1f)]
    public void Horizon_sits_where_the_pitch_puts_it(float pitchDownDegrees, float expectedFraction)
    {
        // A positive turn about X tips +Z toward −Y, so positive degrees look down.
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDownDegrees * MathF.PI / 180f));
        // The fraction is 0.5 − 0.5 · tan(pitch) / tan(30°). At 15° that is 0.5 − 0.5 · 0.26795 /
        // 0.57735 = 0.26795, or row 268 of 1000, with half a pixel allowed either way.
        Assert.InRange(SkyGradient.HorizonY(forward, 60f, 1000f), expectedFraction * 1000f - 0.5f, expectedFraction * 1000f + 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(RenderSettings.HazeStart, 0f)]
    [InlineData(RenderSettings.HazeEnd, 1f)]
    [InlineData(1000f, 1f)]
    public void Haze_is_clear_near_and_complete_far(float distance, float expected)
        => Assert.Equal(expected, RenderSettings.HazeAmount(distance), 4);

    /// <summary>
    /// Gives the index of the largest channel, 0 for red, 1 for green and 2 for blue. Ties go to
    /// the earlier channel, so equal channels give a stable answer.
    /// </summary>
    static int Leader(Color c) => c.r >= c.g && c.r >= c.b ? 0 : c.g >= c.b ? 1 : 2;
}
