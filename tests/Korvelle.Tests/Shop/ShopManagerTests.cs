/*
 * Checks the shop inside the fixture game, from loading its save file to previewing, selecting,
 * buying and closing. Tests put the save file and preferences in place first, because the start
 * reads them, then start the game, often through Opened or WithCoins, click wrappers or buttons
 * and step frames. A purchase takes its coins at the press and applies the unlock two frames
 * later, and several tests work within that gap. Results are compared across the catalogue in
 * memory, the save file, the preferences and the grid. Wrapper i shows catalogue entry i, so one
 * index serves for both.
 */
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Shop;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Shop;

/// <summary>The shop in the game's real scene: its save file, the preview and selection, purchases and closing.</summary>
public class ShopManagerTests
{
    /// <summary>
    /// Kept as raw text so that a copied save file can be compared character by character, which a
    /// parse and rewrite could hide.
    /// </summary>
    static readonly string ShippedText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", ResourcePaths.ShopCatalogue + ".json"));

    static SceneObject Wrapper(GameFixture f, int i) => f.shop.ScrollContainerCube.transform.GetChild(i).gameObject;
    /// <summary>
    /// Parts of a wrapper are found by child position: 1 is the picture, 2 the selection marker and
    /// 3 the lock badge. Reordering them in the scene breaks these helpers.
    /// </summary>
    static bool MarkerShown(GameFixture f, int i) => Wrapper(f, i).transform.GetChild(2).gameObject.activeSelf;
    static bool BadgeShown(GameFixture f, int i) => Wrapper(f, i).transform.GetChild(3).gameObject.activeSelf;
    /// <summary>
    /// Gives the indices of the shown markers, so comparing it with [0] also proves that no other
    /// wrapper is marked.
    /// </summary>
    static int[] ShownMarkers(GameFixture f) => Enumerable.Range(0, f.shop.shopObjectWrapperCount).Where(i => MarkerShown(f, i)).ToArray();
    /// <summary>
    /// A refused click fails the test here, under the object's name, instead of showing up later as
    /// a puzzling state.
    /// </summary>
    static void Click(SceneObject o) => Assert.True(o.GetComponent<Button>()!.Click(), $"{o.name} cannot be clicked");

    static Cubes SavedCatalogue(GameFixture f)
    {
        // Reads the disk, not the shop's memory, so it shows what a restart would find. The
        // parser's reason becomes the failure message.
        Assert.True(Cubes.TryParse(File.ReadAllText(f.shopSaveFile), out var cubes, out var reason), reason);
        return cubes;
    }

    /// <summary>Starts the game and opens the shop, as the home screen's shop control does.</summary>
    static GameFixture Opened(GameFixture f)
    {
        f.StartUp();
        f.ui.OpenShop();
        return f;
    }

    static GameFixture WithCoins(int coins)
    {
        var f = new GameFixture();
        // The coins must be stored before Opened starts the game, since the score is taken from
        // this preference.
        f.prefs.SetInt(PrefKeys.CurrentScore, coins);
        return Opened(f);
    }

    [Fact]
    public void A_first_start_copies_the_shipped_catalogue_unchanged_and_selects_entry_0()
    {
        using var f = new GameFixture();
        f.test.Frames(1);

        Assert.Equal(ShippedText, File.ReadAllText(f.shopSaveFile));
        // The default of -1 tells a stored 0 from a missing key; the same trick is used for the
        // other preferences whose expected value is 0.
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.FirstTimeLoadShopData, -1));
        Assert.Equal(0, f.shop.firstLoad);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.Equal(ResourcePaths.FirstSkin, f.prefs.GetString(PrefKeys.CubePrefab));
        Assert.Equal([0], ShownMarkers(f));
        // The value -1 means that no locked entry is being previewed, which is why the lock, the
        // buttons and the hint are off as well.
        Assert.Equal(-1, f.shop.unlockingIndex);
        Assert.False(f.shop.LockImage.activeSelf);
        Assert.False(f.shop.UnlockButton.activeSelf);
        Assert.False(f.shop.getCashByAdButton.activeSelf);
        Assert.Equal("", f.shop.UnlockText.text);
        Assert.Equal("Cubes/cube1_icon", f.shop.PreviewImage.picture!.path);

        var shipped = GameFixture.ShippedShop();
        Assert.Equal(shipped.cubes.Length, f.shop.shopObjectWrapperCount);
        for (int i = 0; i < shipped.cubes.Length; i++)
        {
            Assert.Equal(shipped.cubes[i].cubeImagePath, Wrapper(f, i).transform.GetChild(1).gameObject.GetComponent<Image>()!.picture!.path);
            // The badge follows the entry's locked flag, so entry 0 is the one without it on a
            // first start.
            Assert.Equal(shipped.cubes[i].locked, BadgeShown(f, i));
        }
        Assert.Equal(0, f.test.host.log.errorCount);
    }

    /// <summary>The catalogue ships with the default cube, five round awards and the cubes bought for coins, each with a template.</summary>
    [Fact]
    public void The_shipped_catalogue_holds_the_default_cube_the_round_awards_and_the_shop_cubes()
    {
        using var f = new GameFixture();
        var cubes = GameFixture.ShippedShop().cubes;

        Assert.InRange(cubes.Length, 15, int.MaxValue);
        Assert.Equal(ResourcePaths.FirstSkin, cubes[0].name);
        Assert.False(cubes[0].locked);
        Assert.All(cubes.Skip(1), c => Assert.True(c.locked, $"{c.name} ships unlocked"));
        // Entries 1 up to FirstShopCube - 1 are the round awards, and their hint names the round
        // with the entry's own index.
        for (int i = 1; i < ShopManager.FirstShopCube; i++) Assert.Equal($"Complete round {i}", cubes[i].unlock_at);
        // The rounds award entries 1 to 5 and store the round's name as the skin: both must name the same cube.
        var rounds = f.game.roundsJson.rounds;
        // Entry 0 is the default cube, so round r, counted from 0, awards entry r + 1.
        for (int r = 0; r < rounds.Length; r++)
        {
            Assert.Equal(rounds[r].name, cubes[r + 1].name);
            Assert.Equal(rounds[r].cubeImagePath, cubes[r + 1].cubeImagePath);
        }
        // The chosen skin is stored by name and its template is looked up by name, so two entries
        // sharing a name could not be told apart.
        Assert.Equal(cubes.Length, cubes.Select(c => c.name).Distinct().Count());
        foreach (var c in cubes)
        {
            Assert.True(f.test.host.resources.HasTemplate(ResourcePaths.CubeSkins + c.name), $"no template for {c.name}");
            // The preview shows it 440 px wide; a smaller picture would be blurred there.
            Assert.True(f.test.host.resources.LoadPicture(c.cubeImagePath) is { width: >= 256 }, $"no picture of {c.name} fit for the preview");
        }
        Assert.True(f.test.host.resources.LoadPicture(ResourcePaths.SharePicture) is { width: >= 512, height: >= 512 }, "no share picture");
    }

    /// <summary>
    /// A later start takes the save file, not the shipped catalogue, also when the preference file was lost and
    /// "firstTimeLoadShopData" reads as 1 again: the file must not be overwritten, re-locking the player's skins.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(null)]
    public void A_later_start_uses_the_save_file_whatever_the_first_start_flag_says(int? firstTime)
    {
        // Two changes mark the save as different from the shipped catalogue: an unlocked cube, and
        // a hint that would be lost if the start took anything but the flag from the file.
        var saved = GameFixture.ShippedShop();
        saved.cubes[7].locked = false;
        saved.cubes[2].unlock_at = "changed since it was saved";
        string text = Json.Serialize(saved, indented: true);
        using var f = new GameFixture().SavedShop(text);
        // A null case leaves the key unset, as after a lost preference file.
        if (firstTime is { } v) f.prefs.SetInt(PrefKeys.FirstTimeLoadShopData, v);
        f.prefs.SetInt(PrefKeys.CubeIndex, 7);
        f.test.Frames(1);

        Assert.Equal(text, File.ReadAllText(f.shopSaveFile));
        Assert.False(f.shop.cubesJson.cubes[7].locked);
        Assert.Equal("changed since it was saved", f.shop.cubesJson.cubes[2].unlock_at);
        // No skin name was stored beforehand; the start derives it from index 7, which is "cube8"
        // because names count from 1.
        Assert.Equal("cube8", f.prefs.GetString(PrefKeys.CubePrefab));
        Assert.Equal("cube8", f.game.cubePrefab);
        Assert.Equal([7], ShownMarkers(f));
        Assert.False(BadgeShown(f, 7));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.FirstTimeLoadShopData, -1));
        // The message belongs to one combination: a save file is there but the flag is not. With
        // the flag stored as 0 it must stay silent.
        Assert.Equal(firstTime == null, f.Logged("\"firstTimeLoadShopData\" was lost"));
    }

    /// <summary>
    /// Entry 3 is a round award, so it shows its hint and offers no purchase. Entries 6 and 15 are
    /// shop cubes, with both buttons and an empty hint.
    /// </summary>
    [Theory]
    [InlineData(3, "Complete round 3", false)]
    [InlineData(6, "", true)]
    [InlineData(15, "", true)]
    public void Previewing_a_locked_cube_shows_its_hint_or_the_buttons_and_keeps_the_selection(int index, string text, bool buttons)
    {
        using var f = Opened(new GameFixture());
        Click(Wrapper(f, index));

        Assert.Equal(GameFixture.ShippedShop().cubes[index].cubeImagePath, f.shop.PreviewImage.picture!.path);
        Assert.True(f.shop.LockImage.activeSelf);
        Assert.Equal(text, f.shop.UnlockText.text);
        Assert.Equal(buttons, f.shop.UnlockButton.activeSelf);
        Assert.Equal(buttons, f.shop.getCashByAdButton.activeSelf);
        // The index is set for a round's cube too, so a value of 0 or more does not by itself mean
        // that the cube can be bought.
        Assert.Equal(index, f.shop.unlockingIndex);
        Assert.Equal(0, f.shop.activeCubeIndex);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.Equal(ResourcePaths.FirstSkin, f.prefs.GetString(PrefKeys.CubePrefab));
        Assert.Equal([0], ShownMarkers(f));
    }

    /// <summary>
    /// The price is a lower bound that includes 2000 itself: 1999 buys nothing and stays whole,
    /// while 4500 leaves 4500 - 2000 = 2500.
    /// </summary>
    [Theory]
    [InlineData(2000, true, 0)]
    [InlineData(1999, false, 1999)]
    [InlineData(4500, true, 2500)]
    public void A_purchase_needs_2000_coins_and_saves_the_whole_catalogue_pretty_printed(int coins, bool bought, int left)
    {
        using var f = WithCoins(coins);
        Click(Wrapper(f, 9));
        Click(f.shop.UnlockButton);
        f.test.Frames(3);

        Assert.Equal(left, f.ui.score);
        Assert.Equal(left, f.prefs.GetInt(PrefKeys.CurrentScore, -1));
        var expected = GameFixture.ShippedShop();
        if (!bought)
        {
            Assert.Equal(ShippedText, File.ReadAllText(f.shopSaveFile));
            Assert.True(f.shop.cubesJson.cubes[9].locked);
            // The refused cube stays previewed and on offer, with the selection still on entry 0.
            Assert.Equal(9, f.shop.unlockingIndex);
            Assert.Equal([0], ShownMarkers(f));
            return;
        }
        expected.cubes[9].locked = false;
        var text = File.ReadAllText(f.shopSaveFile);
        // Both catalogues go through the same serializer, so this compares the fields of every
        // entry: the bought cube's flag is the one difference from the shipped state.
        Assert.Equal(Json.Serialize(expected), Json.Serialize(SavedCatalogue(f)));
        // Checks the layout of the text itself, its indentation and field order. Line endings are
        // normalised because they may differ by platform.
        Assert.Contains("\n    {\n      \"name\": \"cube10\",\n      \"cubeImagePath\": \"Cubes/cube10_icon\",\n      \"locked\": false,\n", text.ReplaceLineEndings("\n"));
        Assert.DoesNotContain('\uFEFF', text);
        Assert.Equal(9, f.shop.activeCubeIndex);
        Assert.Equal(9, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.Equal("cube10", f.prefs.GetString(PrefKeys.CubePrefab));
        Assert.Equal([9], ShownMarkers(f));
        Assert.False(BadgeShown(f, 9));
        Assert.Equal(expected.cubes[9].unlock_at, f.shop.UnlockText.text);
        Assert.False(f.shop.LockImage.activeSelf);
        Assert.False(f.shop.UnlockButton.activeSelf);
        Assert.Equal(-1, f.shop.unlockingIndex);
        // The pending entry covers the gap between payment and unlock. Once the save file holds
        // the unlock it must go, or the next start would complete the purchase again.
        Assert.False(f.prefs.HasKey(PrefKeys.PendingUnlock));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.shopSaveFile)!, "*.tmp"));
    }

    [Fact]
    public void The_unlock_applies_two_frames_after_the_press_and_a_purchase_leaves_the_level_and_is_nextRound_alone()
    {
        using var f = WithCoins(2000);
        // Taken before the purchase so that the comparison at the end shows whether the level was
        // rebuilt.
        var pieces = f.Pieces();
        Click(Wrapper(f, 6));
        Click(f.shop.UnlockButton);

        // Payment happens in the press itself, while the cube is still locked; the two steps after
        // this show when the unlock lands.
        Assert.Equal(0, f.ui.score);
        Assert.True(f.shop.cubesJson.cubes[6].locked);
        f.test.Frames(1);                         // the queue drains and starts the routine, which waits
        Assert.True(f.shop.cubesJson.cubes[6].locked);
        f.test.Frames(1);
        Assert.False(f.shop.cubesJson.cubes[6].locked);
        Assert.Equal(0, f.game.is_nextRound);
        Assert.Equal(pieces, f.Pieces());         // no re-initialisation: the home level stands as it was
    }

    /// <summary>
    /// Between the press and the unlock two frames pass: a second press, or a press while no locked shop cube is
    /// previewed, would otherwise spend 2000 coins again or index the catalogue with -1.
    /// </summary>
    [Theory]
    [InlineData("pressed twice in one frame")]
    [InlineData("pressed again the next frame")]
    [InlineData("pressed with the selected cube previewed")]
    [InlineData("pressed with a round's cube previewed")]
    [InlineData("pressed with an owned shop cube previewed")]
    public void A_press_that_cannot_buy_spends_nothing_and_unlocks_nothing(string press)
    {
        // Entry 8 is unlocked in the save so that one case can preview a shop cube the player
        // already owns.
        var saved = GameFixture.ShippedShop();
        saved.cubes[8].locked = false;
        using var f = new GameFixture().SavedShop(Json.Serialize(saved, indented: true));
        f.prefs.SetInt(PrefKeys.CurrentScore, 5000);
        Opened(f);
        int spent = 0;
        switch (press)
        {
            case "pressed twice in one frame":
                Click(Wrapper(f, 7));
                Click(f.shop.UnlockButton);
                // Called directly and not through the button, so that the method's own check has
                // to refuse the second press, whatever state the button is in.
                f.shop.UnlockItemWithCoins();
                spent = 2000;
                break;
            case "pressed again the next frame":
                Click(Wrapper(f, 7));
                Click(f.shop.UnlockButton);
                // After one frame the unlock routine has started but not yet unlocked the cube,
                // which is the other half of the gap.
                f.test.Frames(1);
                f.shop.UnlockItemWithCoins();
                spent = 2000;
                break;
            case "pressed with the selected cube previewed":
                // Clicking an unlocked cube selects it and leaves no entry on offer, so the press
                // has nothing to buy.
                Click(Wrapper(f, 0));
                f.shop.UnlockItemWithCoins();
                break;
            case "pressed with a round's cube previewed":
                Click(Wrapper(f, 3));
                f.shop.UnlockItemWithCoins();
                break;
            case "pressed with an owned shop cube previewed":
                Click(Wrapper(f, 8));
                f.shop.UnlockItemWithCoins();
                break;
        }
        f.test.Frames(3);

        Assert.Equal(5000 - spent, f.ui.score);
        var unlocked = f.shop.cubesJson.cubes.Select((c, i) => (c, i)).Where(e => !e.c.locked).Select(e => e.i).ToArray();
        // Entries 0 and 8 were unlocked from the start. The two double-press cases add entry 7 and
        // cost one price, 5000 - 2000 = 3000; the others add nothing and leave 5000.
        Assert.Equal(spent > 0 ? [0, 7, 8] : new[] { 0, 8 }, unlocked);
        Assert.Equal(0, f.test.host.log.errorCount);
    }

    [Fact]
    public void A_preview_clicked_between_the_purchase_and_its_unlock_does_not_move_the_unlock_to_another_cube()
    {
        using var f = WithCoins(2000);
        Click(Wrapper(f, 6));
        Click(f.shop.UnlockButton);
        // This click puts entry 12 on offer while the purchase of entry 6 is still waiting, so the
        // purchase must carry its own index rather than read the current preview when it runs.
        Click(Wrapper(f, 12));
        f.test.Frames(3);

        Assert.False(f.shop.cubesJson.cubes[6].locked);
        Assert.True(f.shop.cubesJson.cubes[12].locked);
        Assert.Equal(6, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
    }

    [Fact]
    public void A_purchase_cut_off_by_a_kill_before_its_unlock_ran_is_completed_at_the_next_start()
    {
        var first = WithCoins(2500);
        Click(Wrapper(first, 11));
        Click(first.shop.UnlockButton);
        first.test.Frames(1);                     // coins and the pending unlock are on disk; the unlock is not
        Assert.True(first.shop.cubesJson.cubes[11].locked);

        using var f = first.StartAgainAfterKill();
        f.StartUp();

        // 2500 - 2000 = 500: completing the purchase at the next start must not charge for it a
        // second time.
        Assert.Equal(500, f.ui.score);
        Assert.False(SavedCatalogue(f).cubes[11].locked);
        Assert.Equal(11, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        // Entry 11 is "cube12". The finished purchase also selects the cube, just as an
        // undisturbed one does.
        Assert.Equal("cube12", f.game.cubePrefab);
        Assert.False(f.prefs.HasKey(PrefKeys.PendingUnlock));
    }

    [Fact]
    public void Selecting_an_unlocked_cube_stores_it_and_closing_rebuilds_the_home_screen_with_it()
    {
        var saved = GameFixture.ShippedShop();
        saved.cubes[13].locked = false;
        using var f = Opened(new GameFixture().SavedShop(Json.Serialize(saved)));
        Click(Wrapper(f, 5));                     // a locked round cube first: the preview moves, the selection stays
        Click(Wrapper(f, 13));

        Assert.Equal(13, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.Equal("cube14", f.prefs.GetString(PrefKeys.CubePrefab));
        Assert.Equal([13], ShownMarkers(f));
        Assert.Equal(ResourcePaths.FirstSkin, f.game.cubePrefab);   // the game takes it when the shop closes

        Click(f.test.scene.Find("ShopCloseButton")!);
        Assert.False(f.ui.shopPanel.activeSelf);
        Assert.True(f.ui.homePanel.activeSelf);
        Assert.True(f.ui.blackFG.activeSelf);
        // Closing is the step that hands the stored skin to the game, which still had the first
        // skin a moment ago.
        Assert.Equal("cube14", f.game.cubePrefab);
        Assert.Equal("Cubes/cube14_icon", f.shop.PreviewImage.picture!.path);
        Assert.False(f.shop.LockImage.activeSelf);
        Assert.Equal(1, f.EventCount("Shop_Opened"));
        Assert.Equal(1, f.EventCount("Shop_Closed"));

        f.test.Seconds(0.5);
        f.game.StartGame();
        f.test.Frames(1);
        // The expected name begins with the chosen skin, cube14, which shows that the new level is
        // built with the choice made in the shop.
        Assert.Equal("cube140", Korvelle.Runner.PlayerController.instance.collectibleTower.transform.GetChild(1).gameObject.name);
    }

    /// <summary>
    /// Entry 2 leaves a hint behind and entry 7 leaves the lock and both buttons, so the two cases
    /// cover the different leftovers of a preview.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Reopened_after_a_locked_preview_the_shop_shows_the_selected_cube_with_no_hint_and_no_unlock(int locked)
    {
        using var f = WithCoins(2500);
        Click(Wrapper(f, locked));
        Click(f.test.scene.Find("ShopCloseButton")!);
        f.test.Seconds(1.6);
        f.ui.OpenShop();
        f.test.Frames(1);

        Assert.Equal("Cubes/cube1_icon", f.shop.PreviewImage.picture!.path);
        Assert.Equal("", f.shop.UnlockText.text);
        // Checked through the hierarchy, not the object's own flag, because what matters is
        // whether the player can see it.
        Assert.False(f.shop.LockImage.activeInHierarchy);
        Assert.False(f.shop.UnlockButton.activeInHierarchy);
        Assert.False(f.shop.getCashByAdButton.activeInHierarchy);
        // A press where UNLOCK stood, by mouse as a player would, buys nothing.
        Korvelle.Tests.UI.UiFixture.ClickOn(f, f.shop.UnlockButton);
        f.test.Frames(3);
        Assert.Equal(2500, f.ui.score);
        Assert.True(f.shop.cubesJson.cubes[locked].locked);
    }

    [Fact]
    public void The_coins_for_a_video_button_asks_for_a_coin_video_and_changes_no_skin()
    {
        using var f = WithCoins(100);
        Click(Wrapper(f, 10));
        Click(f.shop.getCashByAdButton);
        f.test.Frames(3);

        Assert.Equal("Ad not available", f.test.host.services.toast.text);   // asked for a video; none loaded this early
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Multiplier, 0));   // a coin video, not the multiplier
        Assert.True(f.shop.cubesJson.cubes[10].locked);
        Assert.Equal(100, f.ui.score);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
    }

    /// <summary>A save file that cannot be used is kept aside for a look, and the shop starts again from the shipped catalogue.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"cubes\": [ { \"name\": \"cube1\", \"locked\": fal")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("{ \"cubes\": null }")]
    [InlineData("{ \"cubes\": [] }")]
    [InlineData("[ 1, 2 ]")]
    public void A_save_file_that_is_no_catalogue_is_set_aside_and_the_shipped_catalogue_copied_again(string text)
    {
        // The cases run from an empty file and cut-off JSON to well-formed JSON without a usable
        // list. An empty list counts as unusable too, as it has no entry 0 to fall back on.
        using var f = new GameFixture().SavedShop(text);
        f.prefs.SetInt(PrefKeys.FirstTimeLoadShopData, 0);
        f.test.Frames(1);

        // The unusable text is kept word for word beside the save file, and the save file's own
        // path then holds the shipped catalogue.
        Assert.Equal(text, File.ReadAllText(f.shopSaveFile + ".corrupt"));
        Assert.Equal(ShippedText, File.ReadAllText(f.shopSaveFile));
        Assert.Equal(GameFixture.ShippedShop().cubes.Length, f.shop.cubesJson.cubes.Length);
        Assert.True(f.Logged("the original is kept as " + f.shopSaveFile + ".corrupt"));
        Assert.Equal(ResourcePaths.FirstSkin, f.prefs.GetString(PrefKeys.CubePrefab));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.FirstTimeLoadShopData, -1));
    }

    [Fact]
    public void A_save_cut_short_by_a_kill_leaves_the_last_save_file_whole_and_its_temp_file_is_removed()
    {
        var saved = GameFixture.ShippedShop();
        saved.cubes[9].locked = false;
        string text = Json.Serialize(saved, indented: true);
        using var f = new GameFixture().SavedShop(text);
        // Has the form of a temporary file from an unfinished save: in the same folder, with a
        // leading dot, the save file's name, a random part and .tmp. The start has to recognise it
        // by that form, so the two must change together.
        var temp = Path.Combine(Path.GetDirectoryName(f.shopSaveFile)!, ".userData.json." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(temp, "{ \"cubes\": [ { \"na");
        f.test.Frames(1);

        Assert.False(File.Exists(temp));
        Assert.Equal(text, File.ReadAllText(f.shopSaveFile));
        // Entry 9 ships locked, so its unlocked state proves that the old save was read and not
        // replaced by the shipped catalogue.
        Assert.False(f.shop.cubesJson.cubes[9].locked);
    }

    /// <summary>Without a usable shipped catalogue the shop offers the default cube alone and writes no save file.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"cubes\": [ { \"na")]
    [InlineData("{}")]
    public void Without_a_usable_shipped_catalogue_the_default_cube_alone_is_offered_and_nothing_is_saved(string? shipped)
    {
        // A null case deletes the catalogue and the others overwrite it, before the game starts
        // and reads it.
        using var f = new GameFixture(content: c =>
        {
            if (shipped == null) File.Delete(Path.Combine(c.root, ResourcePaths.ShopCatalogue + ".json"));
            else c.WriteText(ResourcePaths.ShopCatalogue, shipped);
        });
        f.prefs.SetInt(PrefKeys.CurrentScore, 5000);
        Opened(f);
        // Forces an index beyond the one-entry catalogue. The press must then neither read past
        // the array nor take the 5000 coins.
        f.shop.unlockingIndex = 6;
        f.shop.UnlockItemWithCoins();
        f.test.Frames(3);

        Assert.Equal([ResourcePaths.FirstSkin], f.shop.cubesJson.cubes.Select(c => c.name));
        Assert.Equal(0, f.shop.shopObjectWrapperCount);
        Assert.False(File.Exists(f.shopSaveFile));
        Assert.Equal(ResourcePaths.FirstSkin, f.game.cubePrefab);
        Assert.Equal(5000, f.ui.score);
        Assert.True(f.Logged("only cube1 is offered"));
    }

    [Fact]
    public void A_missing_save_file_on_a_later_start_is_logged_and_the_shipped_catalogue_copied_again()
    {
        using var f = new GameFixture();
        // The flag says that a save was made earlier, though no file is there. That sets this case
        // apart from a first start, and the log has to mention it.
        f.prefs.SetInt(PrefKeys.FirstTimeLoadShopData, 0);
        f.test.Frames(1);

        Assert.Equal(ShippedText, File.ReadAllText(f.shopSaveFile));
        Assert.True(f.Logged("save file") && f.Logged("is missing"));
    }

    /// <summary>
    /// A save file older than the scene holds fewer entries than there are wrappers: set-up fills one wrapper per
    /// entry and hides the rest. A stored selection outside the catalogue falls back to entry 0.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(-4)]
    [InlineData(int.MaxValue)]
    public void A_short_save_file_fills_one_wrapper_per_entry_and_a_stored_index_outside_it_selects_entry_0(int storedIndex)
    {
        // Cut to entries 0 to 7, with 3 unlocked. So 3 is a valid stored selection, 8 is the first
        // index past the end, and -4 and int.MaxValue lie far outside on either side.
        var saved = GameFixture.ShippedShop();
        saved.cubes = saved.cubes.Take(8).ToArray();
        saved.cubes[3].locked = false;
        using var f = new GameFixture().SavedShop(Json.Serialize(saved));
        f.prefs.SetInt(PrefKeys.CubeIndex, storedIndex);
        f.StartUp();

        int selected = storedIndex == 3 ? 3 : 0;
        Assert.Equal(selected, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.Equal(saved.cubes[selected].name, f.game.cubePrefab);
        Assert.Equal([selected], ShownMarkers(f));
        Assert.Equal(storedIndex is < 0 or >= 8, f.Logged($"the stored selection {storedIndex} is no skin the shop shows; selecting cube 0"));
        // The wrapper count still covers the whole grid, so the loop also reaches the wrappers
        // beyond entry 7, which must be hidden.
        for (int i = 0; i < f.shop.shopObjectWrapperCount; i++) Assert.Equal(i < 8, Wrapper(f, i).activeSelf);
        Assert.Equal(0, f.test.host.log.errorCount);
    }

    [Fact]
    public void A_save_file_that_cannot_be_written_is_logged_and_the_shop_runs_on_in_memory()
    {
        using var f = new GameFixture();
        f.prefs.SetInt(PrefKeys.CurrentScore, 2000);
        Opened(f);
        // A folder where the file should be, once it has been read: every write fails.
        File.Delete(f.shopSaveFile);
        Directory.CreateDirectory(f.shopSaveFile);
        Click(Wrapper(f, 6));
        Click(f.shop.UnlockButton);
        f.test.Frames(3);

        Assert.True(f.Logged("cannot write the save file"));
        Assert.False(f.shop.cubesJson.cubes[6].locked);
        Assert.Equal(6, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        // The next start completes the unlock again rather than lose it.
        Assert.Equal(6, f.prefs.GetInt(PrefKeys.PendingUnlock, -1));
    }

    [Fact]
    public void A_finished_round_unlocks_its_cube_in_the_save_file_and_the_grid()
    {
        // The stored progress is placed so that a single CompleteLevel ends round 0, whose award
        // is entry 1.
        using var f = new GameFixture(GameFixture.Catalogue(2, 3, 3, 3, 3)).Stored(round: 0, level: 1, currentLevel: 2);
        f.StartUp();
        f.CompleteLevel();

        Assert.False(SavedCatalogue(f).cubes[1].locked);
        Assert.All(SavedCatalogue(f).cubes.Skip(2), c => Assert.True(c.locked));
        Assert.False(BadgeShown(f, 1));
        // A round's award is selected as well as unlocked, so the marker moves from entry 0 to
        // entry 1.
        Assert.Equal([1], ShownMarkers(f));
        Assert.Equal("Complete round 1", f.shop.UnlockText.text);
        Assert.Equal(0, f.game.is_nextRound);
    }

    /// <summary>The rays behind the preview turn 10 degrees a second clockwise (positive on the overlay) at any frame rate.</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(10)]
    public void The_preview_rays_turn_10_degrees_a_second_clockwise_at_any_frame_rate(int framesPerSecond)
    {
        using var f = new GameFixture();
        f.test.Frames(1);
        float before = f.shop.previewRaysRect!.rotation;
        // Runs one second of game time whatever the rate: at 10 frames a second that is 10 steps
        // of 1 degree, at 20 it is 20 steps of half a degree. The comparison rounds to three
        // decimals because the float steps add up small errors.
        for (int i = 0; i < framesPerSecond; i++) f.test.host.RunOneFrame(1f / framesPerSecond);

        Assert.Equal(10f, f.shop.previewRaysRect.rotation - before, 3);
        Assert.Same(f.shop.PreviewRays.GetComponent<RectLayout>(), f.shop.previewRaysRect);
    }

    /// <summary>A save file as the shipped catalogue with these entries unlocked and, where given, one change to an entry.</summary>
    static string Saved(int[] unlocked, Action<Cubes>? change = null)
    {
        // The change runs after the unlocking, so it works on the entries as they will be saved
        // and has the last word.
        var cubes = GameFixture.ShippedShop();
        foreach (var i in unlocked) cubes.cubes[i].locked = false;
        change?.Invoke(cubes);
        return Json.Serialize(cubes, indented: true);
    }

    /// <summary>
    /// Whatever the save file comes back as, the preferences prove what was earned: the round skins up to the stored
    /// round (at most entry 4), the last round's award with "shopLevelComplete", the stored selection; and every entry
    /// of a damaged file that still reads keeps its own state.
    /// </summary>
    public static TheoryData<string, string?, int, int, int, int[], int> SaveFilesBack => new()
    {
        // what, save file text (null: missing), RoundNo, shopLevelComplete, cubeIndex, unlocked after the start, how many of them unlocked again
        { "missing", null, 3, 0, 0, [0, 1, 2, 3], 3 },
        { "empty", "", 4, 1, 9, [0, 1, 2, 3, 4, 5, 9], 6 },
        { "no catalogue", "{}", 9, 0, 2, [0, 1, 2, 3, 4], 4 },
        { "one unreadable field", Saved([7, 12], c => c.cubes[12].unlock_at = "\u0000").Replace("\"\\u0000\"", "0"), 1, 0, 0, [0, 1, 7, 12], 1 },
        { "an entry that is no record", NoRecordAt(8, Saved([3, 8, 10])), 0, 0, 3, [0, 3, 10], 0 },
    };

    /// <summary>
    /// Swaps one array element for a bare number. The text stays valid JSON, so the damage is
    /// confined to that entry and the others can still be read.
    /// </summary>
    static string NoRecordAt(int i, string text)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        root["cubes"]![i] = 7;
        return root.ToJsonString();
    }

    /// <summary>
    /// Entry 0 ships unlocked, and the stored round proves entries 1 up to its number. For "empty",
    /// round 4 gives 1 to 4, the finished last round gives 5 and the selection gives 9, so six are
    /// restored. For "no catalogue", round 9 is capped at entry 4. The unreadable field costs entry
    /// 12 its hint but not its unlocked flag, so entry 1 alone is restored. The entry that is no
    /// record had been unlocked, but nothing else proves it, so 8 comes back locked while 3 and 10
    /// keep their state.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveFilesBack))]
    public void A_save_file_that_comes_back_mended_or_reset_keeps_what_was_earned(string what, string? text, int round, int lastRoundDone, int selected, int[] unlocked, int restored)
    {
        using var f = text == null ? new GameFixture() : new GameFixture().SavedShop(text);
        f.Stored(round: round, shopLevelComplete: lastRoundDone);
        f.prefs.SetInt(PrefKeys.FirstTimeLoadShopData, 0);
        f.prefs.SetInt(PrefKeys.CubeIndex, selected);
        f.StartUp();

        int[] Unlocked(Cubes c) => Enumerable.Range(0, c.cubes.Length).Where(i => !c.cubes[i].locked).ToArray();
        Assert.Equal(unlocked, Unlocked(f.shop.cubesJson));
        // Memory and disk must agree: the mended catalogue is written back, not just used for this
        // run.
        Assert.Equal(unlocked, Unlocked(SavedCatalogue(f)));
        Assert.Equal(selected, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.Equal(f.shop.cubesJson.cubes[selected].name, f.game.cubePrefab);
        if (text != null) Assert.Equal(text, File.ReadAllText(f.shopSaveFile + ".corrupt"));
        // Counts the entries unlocked on the strength of the preferences. Those that the file
        // itself still showed as unlocked are not among them.
        Assert.Equal(restored, f.LogCount("unlocked again"));
        Assert.True(text == null || f.Logged("the original is kept as"), what);
        // Zipping by position shows that mending keeps the shipped order, and that an entry lost
        // from the file gets its shipped name back.
        Assert.All(SavedCatalogue(f).cubes.Zip(GameFixture.ShippedShop().cubes), p => Assert.Equal(p.Second.name, p.First.name));
    }

    [Theory]
    [InlineData("a locked skin", 9, "is locked")]
    [InlineData("an entry past the grid", 16, "is no skin the shop shows")]
    [InlineData("a skin with no template", 7, "is no skin the shop shows")]
    public void A_stored_selection_the_shop_cannot_show_unlocked_is_replaced_by_cube_0(string what, int stored, string logged)
    {
        // One save holds all three obstacles, and the stored index picks which one is met: 9 is
        // locked, 7 names a skin without a template, and 16 is an unlocked entry appended after
        // the last wrapper.
        var text = Saved([7], c =>
        {
            c.cubes[7].name = "nosuchskin";
            c.cubes = [.. c.cubes, new Cube { name = "cube4", cubeImagePath = "Cubes/cube4_icon", locked = false }];
        });
        using var f = new GameFixture().SavedShop(text);
        f.prefs.SetInt(PrefKeys.FirstTimeLoadShopData, 0);
        f.prefs.SetInt(PrefKeys.CubeIndex, stored);
        // A stale name that must not survive: the skin name has to be rewritten along with the
        // index, or the game would build with a locked cube.
        f.prefs.SetString(PrefKeys.CubePrefab, "cube10");
        f.StartUp();

        Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.Equal(ResourcePaths.FirstSkin, f.prefs.GetString(PrefKeys.CubePrefab));
        Assert.Equal(ResourcePaths.FirstSkin, f.game.cubePrefab);
        Assert.Equal([0], ShownMarkers(f));
        Assert.True(f.Logged($"the stored selection {stored} {logged}; selecting cube 0"), what);
        Assert.True(f.Logged("entries 16 to 16 are ignored"));
        Assert.True(f.Logged("entry 7 names the skin \"nosuchskin\", which has no cube template"));
        Assert.False(Wrapper(f, 7).activeSelf);
        // Ignored, not lost: the file keeps them as they were.
        Assert.Equal(text, File.ReadAllText(f.shopSaveFile));
        // Entries 16 and 7 are both unlocked, so an accepted preview would select them. The
        // selection staying at 0 shows that both requests are ignored.
        f.shop.ShowPreview(16);
        f.shop.ShowPreview(7);
        Assert.Equal(0, f.shop.activeCubeIndex);
    }
}
