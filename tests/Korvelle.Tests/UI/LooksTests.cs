/*
 * Checks what the scene adds to the game's plain switches: the black cover, the coin counter's
 * pop, the mirrored round bar and award, the faces of controls, and the shop's titles, plates and
 * tiles. A test sets the game's own state or calls its method, runs a few frames and reads the
 * resulting colour, scale or active flag. The frames in between matter, because most of these
 * looks follow the game's state as frames run.
 */
using Korvelle.Names;
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Tests.UI;

/// <summary>The screens' own presentation: what the scene animates around the game's switches.</summary>
public class LooksTests
{
    [Fact]
    public void The_black_cover_hides_the_change_under_it_then_clears_and_every_fade_darkens_it_again()
    {
        using var f = UiFixture.Started();
        f.test.Seconds(2);
        var cover = f.ui.blackFG.GetComponent<Image>()!;
        f.ui.ShowBlackFade();
        Assert.Equal(1f, cover.color.a, 3);
        f.test.Seconds(0.25);
        Assert.True(cover.color.a > 0.99f, $"cover at {cover.color.a} a quarter second in");
        f.test.Seconds(0.75);
        // After one second the cover is fully clear but still active, since the fade holds it for
        // 1.5 s.
        Assert.True(f.ui.blackFG.activeSelf);
        Assert.Equal(0f, cover.color.a, 3);

        // A second fade while the first still holds the cover up (its 1.5 s are not over) darkens it again.
        f.ui.ShowBlackFade();
        f.test.Frames(1);
        Assert.True(cover.color.a > 0.99f, "a fade within the last one's time did not darken the cover");
        // About 1.62 s have passed since the first fade and 0.62 s since the second, so it is the
        // first one's end that falls in this wait.
        f.test.Seconds(0.6);
        Assert.False(f.ui.blackFG.activeSelf);   // the first fade's end still hides it

        // Started from an inactive cover, the fade must show full black at once, before any frame
        // runs.
        f.ui.ShowBlackFade();
        Assert.Equal(1f, cover.color.a, 3);
    }

    [Fact]
    public void The_coin_counter_pops_on_its_Coin_trigger_and_settles()
    {
        using var f = UiFixture.Started();
        var coin = f.game.CoinAnimation!.GetComponent<RectLayout>()!;
        f.game.CoinAnimation.SetTrigger(Triggers.Coin);
        // Eight frames are about 0.13 s, a point within the pop. Half a second later the scale
        // must be exactly one again, with no remainder.
        f.test.Frames(8);
        Assert.True(coin.scale.X > 1.1f);
        f.test.Seconds(0.5);
        Assert.Equal(Vector2.One, coin.scale);
    }

    [Fact]
    public void The_home_bar_repeats_the_round_slider_and_the_level_complete_screen_shows_the_rounds_award()
    {
        using var f = UiFixture.Started();
        var homeBar = f.Named("RoundBar").GetComponent<Slider>()!;
        var award = f.Named("AwardPicture").GetComponent<Image>()!;
        f.ui.slider.value = 42f;
        f.test.Frames(1);

        Assert.Equal(42f, homeBar.value);
        Assert.NotNull(f.ui.nextLevelCubeImage.picture);
        // Both screens must show the very same picture object, so a change of award cannot leave
        // one behind.
        Assert.Same(f.ui.nextLevelCubeImage.picture, award.picture);
        Assert.Equal(1f, award.color.a);

        f.ui.levelCompletePanel.SetActive(true);
        f.test.Frames(1);
        Assert.True(award.gameObject.activeInHierarchy);

        // Once the rounds are used up there is no award to show on either screen.
        f.ui.nextLevelCubeContainer.SetActive(false);
        f.test.Frames(1);
        Assert.False(award.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Every_control_of_the_screens_draws_over_a_face_of_its_own_or_is_the_invisible_whole_screen_kind()
    {
        using var f = UiFixture.Started();
        // A control of no size is a key's alone (Escape on game over): nothing to hover or press on.
        var controls = f.test.scene.Find("Canvas")!.SelfAndDescendants()
            .Where(o => o.GetComponent<Button>() != null && o.GetComponent<RectLayout>()?.sizeDelta != Vector2.Zero).ToList();
        // Guards against a filter that matches nothing, with which the loop would pass without
        // checking a control.
        Assert.NotEmpty(controls);
        foreach (var control in controls)
        {
            var face = control.GetComponent<Image>();
            Assert.True(face != null, $"{control.name} has no face to show hover and press on");
            // A face is either fully opaque or fully transparent, and anything between fails. The
            // transparent kind cannot show a press itself, so it needs a Pulse on itself or below
            // it that names this button.
            bool wholeScreen = face.color.a == 0f;
            Assert.True(face.color.a == 1f || wholeScreen, $"{control.name}'s face is see-through");
            if (wholeScreen)
                Assert.Contains(control.SelfAndDescendants(), o => o.GetComponent<Korvelle.Scene.Screens.Looks.Pulse>()?.pressedBy == control.GetComponent<Button>());
        }
    }
    [Theory]
    [InlineData(0, "SUNNY", "SelectedPlate")]
    [InlineData(3, "MINT DOTS", "HintPlate")]
    [InlineData(7, "FROST", "UnlockButton")]
    public void The_shop_names_the_previewed_skin_and_its_band_holds_exactly_one_of_buttons_hint_or_in_use(int index, string title, string shown)
    {
        using var f = UiFixture.Started();
        f.ui.OpenShop();
        f.test.Frames(1);
        // The three cases stand for the three states: skin 0 is in use, 3 is locked behind a round
        // and 7 is on sale.
        Korvelle.Shop.ShopManager.instance.ShowPreview(index);
        f.test.Frames(1);

        Assert.Equal(title, f.Named("SkinTitle").GetComponent<Text>()!.text);
        // The active names are collected and compared with a list of one, so a second visible
        // element fails the test just as a missing one does.
        Assert.Equal([shown], new[] { "SelectedPlate", "HintPlate", "UnlockButton" }.Where(n => f.Named(n).activeInHierarchy));
    }

    [Fact]
    public void A_locked_tile_is_dimmed_and_one_on_sale_shows_its_price()
    {
        using var f = UiFixture.Started();
        f.ui.OpenShop();
        f.test.Frames(2);
        var grid = Korvelle.Shop.ShopManager.instance.ScrollContainerCube.transform;
        // A tile's place in the grid is the skin's index, and its second child is the picture. The
        // price is looked up by name instead, and a tile without such a child counts as showing
        // none.
        Transform Tile(int i) => grid.GetChild(i);
        Image Picture(int i) => Tile(i).GetChild(1).gameObject.GetComponent<Image>()!;
        bool PriceShown(int i) => Enumerable.Range(0, Tile(i).childCount).Any(c => Tile(i).GetChild(c).gameObject is { name: "Price", activeSelf: true });

        Assert.Equal((1f, false), (Picture(0).color.a, PriceShown(0)));     // the owned default
        Assert.True(Picture(3).color.a < 1f && !PriceShown(3));             // locked, unlocked by a round
        Assert.True(Picture(7).color.a < 1f && PriceShown(7));              // locked, on sale
    }
}
