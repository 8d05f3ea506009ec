/*
 * Checks the camera matrices by projecting known points and looking at where they land, not by
 * comparing matrix entries. The test points are built from the camera's own rotated axes or laid
 * along a track, then passed through ToDevice or ToScreen with a combined view and projection. A
 * last test feeds Projection unusable settings and asks just for finite numbers.
 */
using System.Numerics;
using Korvelle.Platform.Rendering;

namespace Korvelle.Tests.Platform.Rendering;

public class CameraMatricesTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes first in the
    /// product. The aspect 0.5625 is 540 / 960, the screen size passed to ToScreen below.
    /// </summary>
    static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation)
        => CameraMatrices.View(position, rotation) * CameraMatrices.Projection(60f, 0.5625f, 0.1f, 400f);

    /// <summary>
    /// Yaw and pitch in degrees. A positive pitch tilts +z downwards, so 25 looks down and -40
    /// looks up.
    /// </summary>
    public static TheoryData<float, float> Turns => new() { { 0f, 0f }, { 90f, 0f }, { -135f, 25f }, { 30f, -40f } };

    // The scene is left-handed like the game's transforms: the camera's right must land on the right of the screen
    // and its up at the top, whichever way it turns.
    [Theory]
    [MemberData(nameof(Turns))]
    public void Camera_axes_land_where_the_screen_shows_them(float yawDegrees, float pitchDegrees)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);
        var position = new Vector3(3f, 5f, -7f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var vp = ViewProjection(position, rotation);

        var ahead = CameraMatrices.ToDevice(vp, position + forward * 10f)!.Value;
        var toRight = CameraMatrices.ToDevice(vp, position + forward * 10f + right * 2f)!.Value;
        var above = CameraMatrices.ToDevice(vp, position + forward * 10f + up * 2f)!.Value;
        var farther = CameraMatrices.ToDevice(vp, position + forward * 50f)!.Value;

        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(0f, ahead.Y, 3);
        Assert.True(toRight.X > 0.1f, $"a point to the camera's right projects to x {toRight.X}");
        Assert.True(above.Y > 0.1f, $"a point above the camera projects to y {above.Y}");
        Assert.InRange(ahead.Z, -1f, 1f);
        Assert.True(farther.Z > ahead.Z, "depth grows with distance");
        // A point behind the camera must give null; dividing by its negative depth would otherwise
        // mirror it onto the screen.
        Assert.Null(CameraMatrices.ToDevice(vp, position - forward * 5f));
    }

    [Fact]
    public void World_right_is_screen_right_for_the_runner_camera()
    {
        // Behind the tower looking down the track (+z), as the game's camera does.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * MathF.PI / 180f);
        // From a height of 15.5 and tilted 25 degrees down, the view's centre meets the ground
        // near z 20, so the far point at z 60 lies above the centre and the near one at z 0 below
        // it.
        var vp = ViewProjection(new Vector3(0f, 15.5f, -13f), rotation);
        var left = CameraMatrices.ToScreen(vp, new Vector3(-3f, 0f, 10f), 540, 960)!.Value;
        var right = CameraMatrices.ToScreen(vp, new Vector3(3f, 0f, 10f), 540, 960)!.Value;
        var far = CameraMatrices.ToScreen(vp, new Vector3(0f, 0f, 60f), 540, 960)!.Value;
        var near = CameraMatrices.ToScreen(vp, new Vector3(0f, 0f, 0f), 540, 960)!.Value;

        Assert.True(right.X > left.X);
        // Screen y grows downwards, so higher on the screen means a smaller y.
        Assert.True(far.Y < near.Y, "farther down the track is higher on the screen");
    }

    /// <summary>
    /// The rows cover a zero field of view, a zero aspect, and a NaN aspect together with negative
    /// planes in reversed order. Plain division would give infinity or NaN for such values.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.1f, 400f)]
    [InlineData(60f, 0f, 0.1f, 400f)]
    [InlineData(60f, float.NaN, -1f, -5f)]
    public void Degenerate_settings_still_give_a_finite_projection(float fov, float aspect, float near, float far)
    {
        var p = CameraMatrices.Projection(fov, aspect, near, far);
        // These are the entries that a centred perspective matrix fills: the two scales, the depth
        // terms and the one that feeds the divide.
        foreach (var v in new[] { p.M11, p.M22, p.M33, p.M34, p.M43 }) Assert.True(float.IsFinite(v));
    }
}
