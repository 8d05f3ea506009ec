/*
 * Drives sharing, rating and the more-games link in the fixture game and checks what they leave
 * behind: the shared picture, stored preferences, analytics events, opened links and toasts. A
 * test builds a GameFixture, changes content files before StartUp where the case needs it, then
 * calls the game's own action. Sharing and toasts finish in later frames, so those tests step
 * frames before looking, while events and preferences are read straight after the call. Restarts
 * go through StartAgainAfterKill, which shows what had reached the disk.
 */
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Services;
using Korvelle.Tests.Game;
using Raylib_cs;

namespace Korvelle.Tests.Services;

public class ShareRateMoreGamesTests
{
    static string SharedFile(GameFixture f) => Path.Combine(f.test.host.folders.cache, FileNames.SharedImage);

    /// <summary>The width and height of a PNG file, decoded; null when it is not one.</summary>
    static (int width, int height)? DecodedPng(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // The length test comes first because AsSpan(0, 8) would throw on a shorter file. The
        // eight bytes are the PNG signature, so a file of another format is turned down before
        // decoding.
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 })) return null;
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image)) return null;
        // The size is copied out before UnloadImage, which frees the native memory behind the
        // image.
        var size = (image.Width, image.Height);
        Raylib.UnloadImage(image);
        return size;
    }

    /// <summary>
    /// Fails at once when the button refuses the click, so that later checks cannot pass or fail on
    /// a press that did not happen.
    /// </summary>
    static void Press(GameFixture f, string name) => Assert.True(f.test.scene.Find(name)!.GetComponent<Button>()!.Click());

    [Fact]
    public void Two_shares_in_a_row_each_write_a_valid_png_before_the_sheet_opens()
    {
        using var f = new GameFixture(extra: GameFixture.QuickServices);
        f.StartUp();
        var sheet = f.test.host.services.shareSheet;

        f.game.ClickShare();
        Assert.False(File.Exists(SharedFile(f)));   // the routine waits a frame before it writes
        f.test.Frames(1);
        Assert.Equal((512, 512), DecodedPng(SharedFile(f)));
        var first = sheet.showing;
        Assert.NotNull(first);
        Assert.Equal((SharedFile(f), "Korvelle", f.game.links.shareText, "Korvelle"), (first.file, first.subject, first.text, first.title));
        Assert.StartsWith("Have you played the best Surfing Game yet? Get it on: https://", first.text);

        // Both shares write to the same path, so the first picture is spoiled on purpose: a PNG
        // that decodes afterwards must come from the second share.
        File.WriteAllText(SharedFile(f), "not a picture");
        f.game.ClickShare();
        // The second share has not run its routine yet, so the first sheet is still the one
        // showing; it is replaced after the next frame.
        Assert.Same(first, sheet.showing);
        f.test.Frames(1);
        Assert.Equal((512, 512), DecodedPng(SharedFile(f)));
        Assert.NotSame(first, sheet.showing);
        f.test.Frames(1);
        // An object already marked destroyed may still be listed, so those are left out of the
        // count; one live sheet must remain after two shares.
        Assert.Single(f.test.scene.AllObjects(), o => o.name == ShareSheet.ObjectName && !o.destroyed);
        Assert.DoesNotContain(AnalyticsEvents.Names(f.test.host), n => n.Contains("Share"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_broken_share_picture_writes_nothing_and_opens_no_sheet(bool broken)
    {
        using var f = new GameFixture(GameFixture.Catalogue(3));
        // The picture is broken or deleted before StartUp, so the game meets the bad file from its
        // first load on.
        var picture = Path.Combine(f.test.host.resources.contentRoot, ResourcePaths.SharePicture + ".png");
        if (broken) File.WriteAllText(picture, "PNG? no");
        else File.Delete(picture);
        f.StartUp();

        f.game.ClickShare();
        f.test.Frames(3);
        Assert.False(File.Exists(SharedFile(f)));
        Assert.Null(f.test.host.services.shareSheet.showing);
        Assert.True(f.Logged("nothing is shared"));
    }

    [Fact]
    public void The_sheet_copies_the_text_opens_the_picture_as_one_file_and_closes_on_escape()
    {
        using var f = new GameFixture();
        f.StartUp();
        f.game.ClickShare();
        f.test.Frames(2);

        Press(f, ShareSheet.CopyName);
        Assert.Equal(f.game.links.shareText, ((MemoryClipboard)f.test.host.services.shareSheet.clipboard).text);
        Press(f, ShareSheet.OpenPictureName);
        Assert.True(f.Opened(SharedFile(f)));
        f.test.host.scriptedInput.keysPressed = InputKeys.Escape;
        f.test.Frames(2);
        Assert.Null(f.test.host.services.shareSheet.showing);
        Assert.Null(f.test.scene.Find(ShareSheet.ObjectName));
    }

    [Fact]
    public void Rating_opens_the_store_and_stores_the_answer_so_a_restart_knows_it()
    {
        using var f = new GameFixture(extra: GameFixture.QuickServices);
        f.StartUp();
        f.game.RateGame();

        Assert.Equal(1, f.game.ratingGiven);
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.RatingGiven, 0));
        Assert.True(f.Opened(f.game.links.rating));
        Assert.Contains("Rating_Given", AnalyticsEvents.Names(f.test.host));
        f.test.Frames(1);   // the frame's end writes the preferences
        using var again = f.StartAgainAfterKill();
        again.StartUp();
        Assert.Equal(1, again.game.ratingGiven);
    }

    [Fact]
    public void Skipping_the_rating_fades_logs_hides_the_prompt_and_lasts_until_a_restart()
    {
        using var f = new GameFixture(extra: GameFixture.QuickServices);
        f.StartUp();
        f.test.Seconds(2);   // the start-up fade is over
        var panel = new SceneObject("ratingPanel");
        var close = new SceneObject("ratingCloseButton");
        f.test.scene.Add(panel);
        f.test.scene.Add(close);
        f.ui.ratingPanel = panel;
        f.ui.ratingCloseButton = close;

        f.game.CloseRating();
        Assert.True(f.game.ratingClosed);
        // The start-up fade ended before the call, so an active black foreground must come from
        // CloseRating itself.
        Assert.True(f.ui.blackFG.activeSelf);
        Assert.False(panel.activeSelf);
        Assert.False(close.activeSelf);
        Assert.Contains("Rating_Skipped", AnalyticsEvents.Names(f.test.host));
        // Skipping is not stored as an answer. It lives in ratingClosed, which is why the reset
        // below brings it back to false.
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.RatingGiven, 0));
        f.game.ResetGame();
        f.test.Frames(2);
        Assert.False(f.game.ratingClosed);
    }

    [Fact]
    public void More_games_logs_first_and_opens_the_makers_page()
    {
        using var f = new GameFixture(extra: GameFixture.QuickServices);
        f.StartUp();
        f.game.MoreGames();
        Assert.Contains("More_Games_Button", AnalyticsEvents.Names(f.test.host));
        Assert.True(f.Opened(f.game.links.moreGames));
    }
    [Theory]
    [InlineData("rate")]
    [InlineData("more games")]
    public void A_link_that_cannot_open_says_so_in_a_toast_and_the_answer_and_event_still_count(string control)
    {
        using var f = new GameFixture(extra: GameFixture.QuickServices);
        f.StartUp();
        // Set after StartUp, and on both links at once, so whichever control the case uses meets
        // an address that no opener accepts.
        f.game.links.rating = f.game.links.moreGames = "store://no-opener-takes-this";
        if (control == "rate") f.game.RateGame();
        else f.game.MoreGames();
        f.test.Frames(1);

        Assert.Equal("Could not open the link", f.test.host.services.toast.text);
        Assert.NotNull(f.test.scene.Find(Toast.ObjectName));
        Assert.Contains(control == "rate" ? "Rating_Given" : "More_Games_Button", AnalyticsEvents.Names(f.test.host));
        Assert.Equal(control == "rate" ? 1 : 0, f.prefs.GetInt(PrefKeys.RatingGiven, 0));
    }

    [Fact]
    public void The_packaged_links_file_sets_the_links_and_one_that_would_not_open_keeps_the_built_in_one()
    {
        const string Store = "https://games.example.org/korvelle";
        // With two dollar signs in front of the raw string, single braces are plain JSON and the
        // doubled ones around Store insert its value.
        using var f = new GameFixture(extra: GameFixture.QuickServices, content: c => c.WriteText(ResourcePaths.Links,
            $$"""{ "rating": "javascript:alert(1)", "moreGames": "https://games.example.org/", "shareStore": "{{Store}}" }"""));
        f.StartUp();

        // Links are judged one by one: the refused rating address falls back to the value of a
        // fresh OutsideLinks, while the two other entries of the same file still take effect.
        Assert.Equal(new OutsideLinks().rating, f.game.links.rating);
        Assert.True(f.Logged("links: \"rating\""));
        Assert.Equal("https://games.example.org/", f.game.links.moreGames);
        Assert.EndsWith(": " + Store, f.game.links.shareText);
        f.game.MoreGames();
        Assert.True(f.Opened("https://games.example.org/"));
        // A link that fails to open raises a toast, so no toast text means the opener took this
        // one.
        Assert.Null(f.test.host.services.toast.text);
    }
}
