/*
 * Checks how the game picks its sky, first on small hand-made material lists and then on the skies
 * of the game itself. Draws builds a host whose only scene object is a SkyboxManager, runs one
 * frame, then alternates changeSkybox with a read of the RenderSettings skybox, so the tests judge
 * what would be rendered. The seed is passed to the host.
 */
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;
using Korvelle.Shop;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Shop;

public class SkyboxManagerTests
{
    /// <summary>Runs <paramref name="setUps"/> sky changes on a manager holding <paramref name="skies"/> and gives the skybox after each.</summary>
    static List<Material?> Draws(Material[] skies, int setUps, ulong seed = 1)
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var o = new SceneObject("SkyboxManager");
            o.AddComponent(new SkyboxManager { otherSkybox = skies });
            scene.Add(o);
        }, seed);
        t.Frames(1);
        var settings = t.scene.GetSystem<RenderSettings>();
        var seen = new List<Material?>();
        for (int i = 0; i < setUps; i++)
        {
            SkyboxManager.instance.changeSkybox();
            seen.Add(settings.skybox);
        }
        return seen;
    }

    [Fact]
    public void With_one_material_every_set_up_shows_it()
    {
        var only = new Material("only", Color.white);
        Assert.All(Draws([only], 50), m => Assert.Same(only, m));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    public void With_two_materials_both_come_up_about_as_often_and_repeats_in_a_row_happen(ulong seed)
    {
        Material a = new("a", Color.white), b = new("b", Color.black);
        var seen = Draws([a, b], 200, seed);

        Assert.All(seen, m => Assert.True(m == a || m == b));
        // Every entry is a or b, so bounding a's count also bounds b's: 70 of a leaves 130 of b.
        Assert.InRange(seen.Count(m => m == a), 70, 130);
        // 200 draws give 199 neighbouring pairs. At least 1 repeat rules out strict alternation,
        // and at most 198 demands at least one change.
        int repeats = seen.Zip(seen.Skip(1)).Count(p => p.First == p.Second);
        Assert.InRange(repeats, 1, 198);
    }

    [Fact]
    public void The_game_offers_at_least_four_distinct_skies_each_bluer_at_the_top_than_at_the_horizon()
    {
        using var f = new GameFixture();
        var skies = SkyboxManager.instance.otherSkybox;

        Assert.InRange(skies.Length, 4, int.MaxValue);
        var looks = skies.Select(s => new RenderSettings { skybox = s }).ToList();
        Assert.Equal(skies.Length, looks.Select(l => (l.top, l.middle, l.horizon)).Distinct().Count());
        // Blue minus red measures blueness, so a bright horizon does not count as blue merely for
        // being bright.
        Assert.All(looks, l => Assert.True(l.top.b - l.top.r > l.horizon.b - l.horizon.r, $"{l.skybox!.name}: top {l.top} is not bluer than the horizon {l.horizon}"));
    }
}
