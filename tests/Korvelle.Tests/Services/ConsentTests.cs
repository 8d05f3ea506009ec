/*
 * Runs the consent dialog inside the fixture game and checks when it appears, what accepting it
 * stores, and that its pages and input handling keep the game below out of reach. Tests get their
 * game from Started, which seeds the stored answer and the key through the scene callback and then
 * steps two frames, so the dialog has already decided whether to show. A test then clicks controls
 * found by name, or scripts an input frame, and steps again before it reads the consent service,
 * the scene and the preferences. TextWidgets and Texts flatten a widget tree for the checks on
 * colours and page contents.
 */
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Scene.Content;
using Korvelle.Services;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Services;

public class ConsentTests
{
    /// <summary>
    /// The answer and the key go in through the scene callback because they must be in place before
    /// the two frames run and the policy reads them. A null stored value writes nothing, which is a
    /// different case from a stored 0. The extra callback runs last, so it sees the seeded
    /// preferences and can add to them.
    /// </summary>
    static GameFixture Started(int? stored, string key = PrefKeys.Policy, Action<GameScene>? extra = null)
    {
        var f = new GameFixture(extra: scene =>
        {
            if (stored is { } value) scene.host.prefs.SetInt(key, value);
            scene.Find("Policy")!.GetComponent<Policy>()!.policyKey = key;
            extra?.Invoke(scene);
        });
        f.test.Frames(2);
        return f;
    }

    /// <summary>The text widgets under <paramref name="o"/>, depth first in child order, as they are drawn.</summary>
    static IEnumerable<Text> TextWidgets(SceneObject o)
    {
        if (o.GetComponent<Text>() is { } text) yield return text;
        for (int i = 0; i < o.transform.childCount; i++)
            foreach (var t in TextWidgets(o.transform.GetChild(i).gameObject)) yield return t;
    }

    static IEnumerable<string> Texts(SceneObject o) => TextWidgets(o).Select(t => t.text);

    static bool DialogOnScreen(GameFixture f) => f.test.scene.Find(ConsentDialog.ObjectName) != null;

    /// <summary>
    /// The values 2 and -1 rule out looser tests such as "not zero" or "at least 1": equality with
    /// 1 is what keeps the dialog away.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void The_dialog_shows_at_start_unless_exactly_1_is_stored(int? stored, bool shown)
    {
        using var f = Started(stored);
        Assert.Equal(shown, f.test.host.services.consent.isShowing);
        Assert.Equal(shown, DialogOnScreen(f));
    }

    [Fact]
    public void Accepting_stores_1_and_the_next_start_shows_no_dialog()
    {
        // Declared outside the block because the folder is checked after both games have been
        // disposed, the second by hand and the first by its using.
        string dir;
        using (var f = Started(null))
        {
            f.test.scene.Find(ConsentDialog.AcceptName)!.GetComponent<Button>()!.Click();
            f.test.Frames(1);
            Assert.Equal(1, f.prefs.GetInt(PrefKeys.Policy, 0));
            Assert.False(DialogOnScreen(f));
            var again = f.StartAgainAfterKill();
            dir = again.test.dataDir;
            again.test.Frames(2);
            Assert.False(again.test.host.services.consent.isShowing);
            again.Dispose();
        }
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_scene_set_key_is_the_one_read_and_written()
    {
        using var f = Started(1, key: "consent_v2");
        Assert.False(f.test.host.services.consent.isShowing);

        // The usual key already holds 1 here, yet the dialog must show, because the scene names
        // another key and that one is unset.
        using var g = Started(null, key: "consent_v2", extra: scene => scene.host.prefs.SetInt(PrefKeys.Policy, 1));
        Assert.True(g.test.host.services.consent.isShowing);
        g.test.scene.Find(ConsentDialog.AcceptName)!.GetComponent<Button>()!.Click();
        Assert.Equal(1, g.prefs.GetInt("consent_v2", 0));
        Assert.Equal(1, g.prefs.GetInt(PrefKeys.Policy, 0));
    }

    [Fact]
    public void Escape_and_presses_outside_the_card_leave_the_dialog_open_and_reach_nothing_below()
    {
        bool cancelled = false;
        using var f = Started(null, extra: scene =>
        {
            // A cancel control in the game's own canvas, 200 by 200 at the zero corner. It could
            // be triggered in two ways, by Escape and by a press at (100, 100), and both are tried
            // below.
            var panelClose = new SceneObject("PanelClose");
            panelClose.transform.SetParent(scene.Find("Canvas")!.transform, keepWorld: false);
            panelClose.AddComponent(new RectLayout { anchorMin = new(0, 0), anchorMax = new(0, 0), sizeDelta = new(200, 200), anchoredPosition = new(100, 100) });
            panelClose.AddComponent(new Image());
            panelClose.AddComponent(new Button { isCancelControl = true }).AddListener(() => cancelled = true);
        });
        f.test.host.scriptedInput.keysPressed = InputKeys.Escape;
        f.test.Frames(1);
        // A click needs a press in one frame and a release in a later one, so the button is down
        // here and up in the next input. The new InputFrame also drops the Escape key of the step
        // before.
        f.test.host.scriptedInput = new InputFrame { mousePosition = new(100, 100), mouseLeftDown = true };
        f.test.Frames(1);
        f.test.host.scriptedInput = new InputFrame { mousePosition = new(100, 100) };
        f.test.Frames(2);

        Assert.False(cancelled);
        Assert.True(f.test.host.services.consent.isShowing);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Policy, 0));
    }

    [Fact]
    public void The_dialog_its_pages_and_the_toast_are_drawn_in_the_ink_of_the_games_control_style()
    {
        using var f = Started(null);
        // The page and the toast must both be up before the texts are collected, or the colour
        // checks would cover the dialog alone.
        f.test.scene.Find(ConsentDialog.TermsName)!.GetComponent<Button>()!.Click();
        f.test.host.services.toast.Show("Saved", 5f);
        f.test.Frames(1);

        var ink = f.test.scene.GetSystem<OverlayCanvas>().controlStyle.outline;
        Assert.Equal(Palette.outline, ink);
        var canvas = f.test.scene.Find(ServiceCanvas.ObjectName)!;
        var texts = TextWidgets(canvas).ToList();
        Assert.All(texts, t => Assert.Equal(ink, t.outlineColor));
        Assert.Contains(texts, t => t.color == ink);                              // the dialog's and the page's texts
        Assert.All(texts, t => Assert.True(t.color == ink || t.color == ServiceWidgets.accent || t.color == Color.white, t.color.ToString()));
        Assert.Equal(ink, f.test.scene.Find(ConsentDialog.TermsName)!.GetComponent<Image>()!.color);
        Assert.Equal(ink.WithAlpha(0.85f), f.test.scene.Find(Toast.ObjectName)!.GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData(ConsentDialog.TermsName, "Terms of Service", "Legal/terms.txt")]
    [InlineData(ConsentDialog.PrivacyName, "Privacy Policy", "Legal/privacy.txt")]
    public void The_document_controls_open_the_shipped_text_in_the_game_and_escape_closes_it_leaving_the_dialog(string control, string title, string file)
    {
        using var f = Started(null);
        f.test.scene.Find(control)!.GetComponent<Button>()!.Click();
        f.test.Frames(1);

        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", file));
        Assert.Equal((title, shipped), f.test.host.services.consent.page);
        var page = f.test.scene.Find(ConsentDialog.PageName)!;
        // Blank texts are dropped, which leaves the title first and one closing text that is no
        // part of the document; the word comparison therefore skips one text at either end.
        // Comparing words rather than lines keeps it independent of where the page wraps.
        var lines = Texts(page).Where(t => t.Length > 0).ToList();
        Assert.Equal(title, lines[0]);
        // Every word of the document is on the page, in order, and no line runs past the page's width.
        Assert.Equal(shipped.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries),
            lines.Skip(1).SkipLast(1).SelectMany(l => l.Split(' ')));
        Assert.All(lines, l => Assert.True(l.Length <= 40, l));
        // No entry here means the document was shown by the game itself and not handed to the
        // outside opener.
        Assert.Empty(f.test.host.services.links.opened.Entries());

        // The page scrolls: the wheel moves its text up.
        var scroll = page.GetComponentInChildren<ScrollView>()!;
        // The view is resolved in canvas units while scripted input is in window coordinates, so
        // its centre goes through the letterbox before the wheel is turned there.
        Assert.True(OverlayCanvas.TryResolve(scroll.gameObject, out var view));
        f.test.host.scriptedInput = new InputFrame { mousePosition = f.test.scene.GetSystem<OverlayCanvas>().letterbox.CanvasToWindow(view.center), mouseWheel = -1f };
        f.test.Frames(1);
        Assert.True(scroll.scrollOffset > 0f);

        f.test.host.scriptedInput = new InputFrame { keysPressed = InputKeys.Escape };
        f.test.Frames(2);
        Assert.Null(f.test.host.services.consent.page);
        Assert.Null(f.test.scene.Find(ConsentDialog.PageName));
        Assert.True(DialogOnScreen(f));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Policy, 0));
    }
}
