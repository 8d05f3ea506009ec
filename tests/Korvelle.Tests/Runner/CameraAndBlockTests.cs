/*
 * Checks how the camera follows the tower before and after the finish line, whether character,
 * tower and track stay in view, and how multiplier blocks label and colour themselves. The camera
 * tests work on a RunnerFixture and switch off the run step or the follow when the other is to be
 * measured alone. Expected positions come from the offset and the height limits, or from stepping
 * DampedApproach at 60 frames a second beside the game. Several tests first prove that there was
 * speed or movement, so that a camera standing still cannot pass.
 */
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
    /// <summary>
    /// Swaps the tower for a bare object as the follow's target, so a test sets the followed
    /// position by hand. The offset's 0.3 and -7 are the numbers the resting X and Z are checked
    /// against.
    /// </summary>
    static (CameraController follow, SceneObject target) Follow(RunnerFixture f, float offsetY)
    {
        var target = f.test.scene.Add(new SceneObject("Followed"));
        var cam = f.runner.mainCamera!.GetComponent<CameraController>()!;
        cam.target = target.transform;
        cam.offset = new Vector3(0.3f, offsetY, -7f);
        return (cam, target);
    }

    /// <summary>
    /// The wanted height is y + offsetY, then clamped: 0 + 1 is raised to 2; 3.2 + 1 = 4.2 is cut
    /// to 3.6 while running but kept after the finish; 5 + 1 = 6 is cut to 5.
    /// </summary>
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
        // Long enough for the smoothed follow to come to rest within the tolerances below.
        f.test.Seconds(15);
        Assert.Equal(height, cam.transform.position.Y, 0.01f);
        // The target stands at X 0.6, yet the camera rests at the offset's own X: sideways
        // position is not followed. Z does follow, 20 - 7 = 13.
        Assert.Equal(0.3f, cam.transform.position.X, 0.01f);
        Assert.Equal(13f, cam.transform.position.Z, 0.02f);
    }

    [Fact]
    public void Steering_never_moves_the_camera_sideways()
    {
        using var f = new RunnerFixture().Running();
        var cam = f.runner.mainCamera!.transform;
        // A ref local, so the writes in the loop reach the host's own input.
        ref var input = ref f.test.host.scriptedInput;
        for (int i = 0; i < 90; i++)
        {
            // Clearing the count first leaves one touch point per frame, the same finger 8 further
            // right each time, from 540 to 1252.
            input.touchPointCount = 0;
            input.AddTouchPoint(0, new Vector2(540f + 8f * i, 1500f));
            f.test.Frames(1);
            Assert.Equal(CameraBuilder.Offset.X, cam.position.X, 1e-4f);
        }
        // The tower did move sideways, so the fixed camera X above is not just the result of
        // steering that never took hold.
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
        // Predicts the goal of the coming frame: the target will have advanced by 3.2 / 60, about
        // 0.053, and the height limit is already the finish one, 5.
        var desired = new Vector3(cam.offset.X, Math.Clamp(cam.target!.position.Y + cam.offset.Y, 2f, 5f), cam.target.position.Z + 3.2f / 60f + cam.offset.Z);
        // Steps a copy of the velocity from the same position with the finish smoothing time; the
        // camera must arrive at the same speed after its own single frame.
        Korvelle.Platform.Timing.DampedApproach.Step(fromHere, desired, ref expectedVelocity, CameraController.FinishSmoothTime, 1f / 60f);
        f.test.Frames(1);
        Assert.True(before.Z > 2.5f, $"the follow had built up speed: {before}");
        Assert.Equal(expectedVelocity.Z, cam.velocity.Z, 0.02f);
        // The speed carries over the switch: a follow that restarted from zero would fall far
        // below the 2.5 asserted above.
        Assert.InRange(cam.velocity.Z, before.Z - 0.2f, before.Z + 0.2f);
    }

    [Fact]
    public void A_block_labels_itself_with_its_factor_and_colours_only_its_own_material()
    {
        using var f = new RunnerFixture();
        // Both blocks start on this one material, so colouring it directly would tint them both
        // and fail the checks below.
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
        // The expected text is formatted with the current culture, so the check holds whatever the
        // machine's settings.
        Assert.Equal("X" + 3f.ToString(CultureInfo.CurrentCulture), blocks[1].GetComponentInChildren<Text>()!.text);
        var first = blocks[0].GetComponent<MeshRenderer>()!.sharedMaterial;
        var second = blocks[1].GetComponent<MeshRenderer>()!.sharedMaterial;
        Assert.NotSame(shared, first);
        Assert.NotSame(first, second);
        Assert.Equal(Color.FromHex("#FF0000"), first.GetColor(Material.MainColor));
        Assert.Equal(Color.FromHex("#00FF00"), second.GetColor(Material.MainColor));
        Assert.Equal(Color.white, shared.GetColor(Material.MainColor));
    }

    /// <summary>Where the HUD's top row ends on the reference canvas, plus the room kept under it for the progress bar.</summary>
    static float HudBottom(RunnerFixture f)
    {
        float bottom = 0f;
        foreach (var widget in new[] { f.game.ui.nextLevelText.gameObject, f.game.ui.scoreText.gameObject.transform.parent!.gameObject })
        {
            Assert.True(OverlayCanvas.TryResolve(widget, out var rect));
            // Canvas Y grows downwards, so centre plus half the height is a widget's lower edge,
            // and the larger value is the lower one.
            bottom = MathF.Max(bottom, rect.center.Y + rect.size.Y / 2f);
        }
        return bottom + 60f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(24)]
    public void The_character_stays_in_view_and_clear_of_the_HUD_through_a_whole_run_at_any_height(int cubes)
    {
        using var f = new RunnerFixture([], [], []).Running();
        // The tower starts with one cube, so only the remainder is added.
        if (cubes > 1) f.AddCubes(cubes - 1, settle: 0.1);
        var cam = f.runner.mainCamera!;
        // The highest a head may show on screen, in device coordinates (+1 is the top edge).
        float highest = 1f - 2f * HudBottom(f) / OverlayCanvas.referenceSize.Y;
        // The projection uses the reference canvas's shape, the same canvas the HUD was measured
        // on, so both limits are comparable.
        float aspect = OverlayCanvas.referenceSize.X / OverlayCanvas.referenceSize.Y;
        // Each starts at the opposite edge of the screen, so the first measured frame can replace
        // it.
        float headPeak = -1f, trackAhead = 1f;
        int frames = 0;
        // The condition doubles as a probe: it measures the frame and returns false to go on, for
        // at most 3600 frames.
        f.test.host.RunUntil(() =>
        {
            // Ends the run before GetChild(1) could be read from a tower with fewer than two
            // children, or once the level-complete panel shows.
            if (f.tower.childCount < 2 || f.game.ui.levelCompletePanel.activeSelf) return true;
            var view = CameraMatrices.ViewProjection(cam, aspect);
            var head = CameraMatrices.ToDevice(view, f.character.transform.position + new Vector3(0f, Sizes.CharacterHeight / 2f, 0f));
            var bottom = CameraMatrices.ToDevice(view, f.tower.GetChild(1).position - new Vector3(0f, Sizes.CubeEdge / 2f, 0f));
            var ahead = CameraMatrices.ToDevice(view, f.tower.position + new Vector3(0f, Sizes.TrackTop, 8f));
            Assert.NotNull(head);
            Assert.NotNull(bottom);
            Assert.NotNull(ahead);
            headPeak = MathF.Max(headPeak, head!.Value.Y);
            Assert.InRange(bottom!.Value.Y, -1f, 1f);
            // Only frames before the finish count, because the camera moves differently after it.
            if (!f.gm.gameComplete) trackAhead = MathF.Min(trackAhead, ahead!.Value.Y);
            frames++;
            return false;
        }, 60 * 60);

        // More than ten seconds must have been measured; a run that ended at once would otherwise
        // pass on the starting values.
        Assert.True(frames > 600, $"only {frames} frames of running");
        Assert.InRange(headPeak, -1f, highest);
        // Eight units of track ahead of a single cube sit in the lower half, well above the bottom edge.
        if (cubes == 1) Assert.InRange(trackAhead, -0.7f, 0f);
    }

    [Fact]
    public void The_camera_is_placed_at_its_follow_position_at_rest_when_the_next_level_is_set_up()
    {
        using var f = new RunnerFixture().Running();
        f.test.host.RunUntil(() => f.tower.position.Z > 40f, 60 * 30);
        f.gm.gameHasStarted = false;
        var follow = f.runner.mainCamera!.gameObject.GetComponent<CameraController>()!;
        // Speed is proven here, so the near-zero velocity at the end shows that setting up the
        // level cleared it.
        Assert.True(follow.velocity.Z > 1f);
        f.game.CompleteLevel();

        // The first frames of the new level: the camera stands behind the tower at the start of the track.
        var cam = follow.transform.position;
        var character = f.character.transform.position;
        Assert.Equal(character.Z + follow.offset.Z, cam.Z, 0.01f);
        // The height is held to the running limit, not the higher finish limit.
        Assert.Equal(Math.Clamp(character.Y + follow.offset.Y, CameraController.MinHeight, CameraController.RunHeightLimit), cam.Y, 0.01f);
        Assert.InRange(follow.velocity.Length(), 0f, 0.01f);
    }

    [Fact]
    public void Past_the_finish_line_every_stack_object_draws_the_camera_up_and_back_with_a_12_second_smoothing()
    {
        using var f = new RunnerFixture().Running();
        f.AddCubes(2);
        f.gm.gameHasStarted = false;
        // The follow would pull on the same camera, so it is switched off and only the stack's own
        // pull is measured.
        f.runner.mainCamera!.gameObject.GetComponent<CameraController>()!.enabled = false;
        var cam = f.runner.mainCamera.transform;
        var start = cam.position;
        f.gm.gameComplete = true;
        f.runner.enabled = false;
        f.test.Seconds(2);

        // The character and three cubes, each a damped approach toward one unit up and 0.6 back of where the camera is.
        var expected = start;
        // One velocity per stack object, since each approach carries its own speed from frame to
        // frame. Within a frame they run in turn, each starting from where the previous one left
        // the camera.
        var velocities = new Vector3[4];
        for (int frame = 0; frame < 120; frame++)
            for (int k = 0; k < velocities.Length; k++)
                expected = Korvelle.Platform.Timing.DampedApproach.Step(expected, expected + new Vector3(0f, 1f, -0.6f), ref velocities[k], 12f, 1f / 60f);
        // Guards against a match between two cameras that barely moved.
        Assert.True(expected.Y - start.Y > 0.05f);
        Assert.Equal(expected.Y, cam.position.Y, 0.002f);
        Assert.Equal(expected.Z, cam.position.Z, 0.002f);
    }
}
