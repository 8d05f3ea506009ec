/*
 * Checks that the scene brings its own colours and motion: the sky, the text outlines, the
 * progress bars and the runner's limbs. Each test builds a new GameFixture and reads the live
 * objects. The sky is read both before and after StartUp, while the limbs need a run that is under
 * way.
 */
using Korvelle.Names;
using Korvelle.Runner;
using Korvelle.Tests.UI;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Scene;
using Korvelle.Scene.Content;
using Korvelle.Shop;

namespace Korvelle.Tests.Game;

/// <summary>The platform draws plain black and white by default; the game's colours come from its scene.</summary>
public class SceneLookTests
{
    [Fact]
    public void The_scene_sets_a_gradient_sky_of_its_own_from_the_first_frame()
    {
        using var f = new GameFixture();
        var sky = f.test.scene.GetSystem<RenderSettings>();
        Assert.Contains(sky.skybox, SkyboxManager.instance.otherSkybox);

        f.StartUp();
        Assert.Contains(sky.skybox, SkyboxManager.instance.otherSkybox);
        // Blue minus red measures how blue a colour is, so the check does not depend on which of
        // the skies was picked.
        Assert.True(sky.top.b - sky.top.r > sky.horizon.b - sky.horizon.r, $"sky top {sky.top} is not bluer than its horizon {sky.horizon}");
    }

    [Fact]
    public void Every_text_is_outlined_and_the_progress_bars_coloured_in_the_palette()
    {
        using var f = new GameFixture();
        f.StartUp();
        // A floating text is built from its template by hand, so its outline is checked even if
        // none is in the scene.
        var texts = f.test.scene.AllObjects().Append(FloatingText.template.Build())
            .Select(o => o.GetComponent<Text>()).OfType<Text>().ToList();
        // Assert.All passes on an empty list, so the count catches a query that finds nothing.
        Assert.True(texts.Count > 10, $"only {texts.Count} texts");
        Assert.All(texts, t => Assert.Equal(Palette.outline, t.outlineColor));

        Assert.Equal(Palette.outline, f.ui.slider.trackColor);
        // The art's two progress fills: gold on the home screen's bar, green on the level-complete slider.
        Assert.Equal(Palette.progressGreen, f.ui.slider.fillColor);
        Assert.Equal(Palette.gold, f.Named("RoundBar").GetComponent<Slider>()!.fillColor);
    }

    [Fact]
    public void During_a_run_the_character_swings_each_limb_from_its_joint()
    {
        using var f = new GameFixture();
        f.StartUp();
        f.game.StartGame();
        f.test.Seconds(2.5);
        var figure = PlayerController.instance.player.transform.Find("Figure")!;
        var joints = new[] { ObjectNames.LeftHip, ObjectNames.RightHip, ObjectNames.LeftShoulder, ObjectNames.RightShoulder }
            .Select(name => figure.Find(name) ?? throw new InvalidOperationException($"the figure has no joint '{name}'")).ToArray();
        // ToArray takes the rotations now; five frames later each joint must differ from its own.
        var before = joints.Select(j => j.localRotation).ToArray();
        f.test.Frames(5);
        for (int i = 0; i < joints.Length; i++) Assert.True(joints[i].localRotation != before[i], $"{joints[i].gameObject.name} did not swing");
    }
}
