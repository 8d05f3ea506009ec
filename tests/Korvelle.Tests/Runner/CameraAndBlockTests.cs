using System.Globalization;
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Runner;
using Korvelle.Scene;
using Korvelle.Scene.Content;

namespace Korvelle.Tests.Runner;

public class CameraAndBlockTests
{
    static (CameraController follow, SceneObject target) Follow(RunnerFixture f, float offsetY)
    {
        var target = f.test.scene.Add(new SceneObject("Followed"));
        var cam = f.runner.mainCamera!.GetComponent<CameraController>()!;
        cam.target = target.transform;
        cam.offset = new Vector3(0.3f, offsetY, -7f);
        return (cam, target);
    }

    [Theory]
    [InlineData(0f, 1f, false, 2f)]
    [InlineData(0f, 1f, true, 2f)]
    [InlineData(3.2f, 1f, false, 3.6f)]
    [InlineData(3.2f, 1f, true, 4.2f)]
    [InlineData(5f, 1f, true, 5f)]
    public void The_follow_height_is_clamped_to_2_and_3_6_before_the_finish_and_5_after(float y, float offsetY, bool finished, float height)
    {
        using var f = new RunnerFixture();
        var (cam, target) = Follow(f, offsetY);
        target.transform.position = new Vector3(0.6f, y, 20f);
        // Only the follow: the run step would take a set flag with a bare tower for a won level.
        f.runner.enabled = false;
        f.gm.gameComplete = finished;
        f.test.Seconds(15);
        Assert.Equal(height, cam.transform.position.Y, 0.01f);
        Assert.Equal(0.3f, cam.transform.position.X, 0.01f);
        Assert.Equal(13f, cam.transform.position.Z, 0.02f);
    }

    [Fact]
    public void Steering_never_moves_the_camera_sideways()
    {
        using var f = new RunnerFixture().Running();
        var cam = f.runner.mainCamera!.transform;
        ref var input = ref f.test.host.scriptedInput;
        for (int i = 0; i < 90; i++)
        {
            input.touchPointCount = 0;
            input.AddTouchPoint(0, new Vector2(540f + 8f * i, 1500f));
            f.test.Frames(1);
            Assert.Equal(CameraBuilder.Offset.X, cam.position.X, 1e-4f);
        }
        Assert.True(f.tower.position.X > 0.5f);
    }

    [Fact]
    public void Passing_the_finish_line_switches_to_the_slower_follow_and_keeps_the_velocity()
    {
        using var f = new RunnerFixture().Running();
        f.test.Seconds(3);
        var cam = f.runner.mainCamera!.GetComponent<CameraController>()!;
        var before = cam.velocity;
        f.gm.gameComplete = true;
        var fromHere = cam.transform.position;
        var expectedVelocity = before;
        var desired = new Vector3(cam.offset.X, Math.Clamp(cam.target!.position.Y + cam.offset.Y, 2f, 5f), cam.target.position.Z + 3.2f / 60f + cam.offset.Z);
        Korvelle.Platform.Timing.DampedApproach.Step(fromHere, desired, ref expectedVelocity, CameraController.FinishSmoothTime, 1f / 60f);
        f.test.Frames(1);
        Assert.True(before.Z > 2.5f, $"the follow had built up speed: {before}");
        Assert.Equal(expectedVelocity.Z, cam.velocity.Z, 0.02f);
        Assert.InRange(cam.velocity.Z, before.Z - 0.2f, before.Z + 0.2f);
    }

    [Fact]
    public void A_block_labels_itself_with_its_factor_and_colours_only_its_own_material()
    {
        using var f = new RunnerFixture();
        var shared = new Material("Shared", Color.white);
        var blocks = new[] { 2f, 3f }.Select(value =>
        {
            var o = new SceneObject("Block", "Multiplier");
            var renderer = o.AddComponent(new MeshRenderer(MeshShape.Box, shared));
            var label = new SceneObject("Label");
            label.transform.SetParent(o.transform, keepWorld: false);
            label.AddComponent<Text>();
            o.AddComponent(new Multiplier { multiplierValue = value, multiplierColor = value == 2f ? Color.FromHex("#FF0000") : Color.FromHex("#00FF00"), myRends = renderer });
            return f.test.scene.Add(o);
        }).ToList();
        f.test.Frames(1);

        Assert.Equal("X2", blocks[0].GetComponentInChildren<Text>()!.text);
        Assert.Equal("X" + 3f.ToString(CultureInfo.CurrentCulture), blocks[1].GetComponentInChildren<Text>()!.text);
        var first = blocks[0].GetComponent<MeshRenderer>()!.sharedMaterial;
        var second = blocks[1].GetComponent<MeshRenderer>()!.sharedMaterial;
        Assert.NotSame(shared, first);
        Assert.NotSame(first, second);
        Assert.Equal(Color.FromHex("#FF0000"), first.GetColor(Material.MainColor));
        Assert.Equal(Color.FromHex("#00FF00"), second.GetColor(Material.MainColor));
        Assert.Equal(Color.white, shared.GetColor(Material.MainColor));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(20)]
    public void The_home_camera_frames_the_character_and_the_whole_stack(int cubes)
    {
        using var f = new RunnerFixture().Running();
        f.AddCubes(cubes - 1, settle: 4);
        var cam = f.runner.mainCamera!;
        var view = cam.transform;
        Assert.InRange(view.position.Y, 2f - 1e-3f, 3.6f + 1e-3f);
        // Portrait 9:16 with the camera's vertical field of view: every point must lie inside the view's cone.
        float halfV = cam.fieldOfView / 2f * MathF.PI / 180f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * 9f / 16f);
        var inverse = Quaternion.Inverse(view.rotation);
        var points = new[]
        {
            f.character.transform.position + new Vector3(0f, Sizes.CharacterHeight / 2f, 0f),
            f.tower.GetChild(1).position - new Vector3(0f, Sizes.CubeEdge / 2f, 0f),
            f.tower.position + new Vector3(0f, Sizes.TrackTop, 8f),
        };
        foreach (var p in points)
        {
            var local = Vector3.Transform(p - view.position, inverse);
            Assert.True(local.Z > 0f);
            Assert.InRange(MathF.Atan2(local.Y, local.Z), -halfV, halfV);
            Assert.InRange(MathF.Atan2(MathF.Abs(local.X), local.Z), 0f, halfH);
        }
    }
}
