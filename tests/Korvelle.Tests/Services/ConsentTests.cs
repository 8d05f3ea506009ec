using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Services;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Services;

public class ConsentTests
{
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

    static bool DialogOnScreen(GameFixture f) => f.test.scene.Find(ConsentDialog.ObjectName) != null;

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
            var panelClose = new SceneObject("PanelClose");
            panelClose.transform.SetParent(scene.Find("Canvas")!.transform, keepWorld: false);
            panelClose.AddComponent(new RectLayout { anchorMin = new(0, 0), anchorMax = new(0, 0), sizeDelta = new(200, 200), anchoredPosition = new(100, 100) });
            panelClose.AddComponent(new Image());
            panelClose.AddComponent(new Button { isCancelControl = true }).AddListener(() => cancelled = true);
        });
        f.test.host.scriptedInput.keysPressed = InputKeys.Escape;
        f.test.Frames(1);
        f.test.host.scriptedInput = new InputFrame { mousePosition = new(100, 100), mouseLeftDown = true };
        f.test.Frames(1);
        f.test.host.scriptedInput = new InputFrame { mousePosition = new(100, 100) };
        f.test.Frames(2);

        Assert.False(cancelled);
        Assert.True(f.test.host.services.consent.isShowing);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Policy, 0));
    }

    [Theory]
    [InlineData(ConsentDialog.TermsName, OutsideLinks.TermsOfService)]
    [InlineData(ConsentDialog.PrivacyName, OutsideLinks.PrivacyPolicy)]
    public void The_link_controls_open_their_documents_and_keep_the_dialog(string control, string link)
    {
        using var f = Started(null);
        f.test.scene.Find(control)!.GetComponent<Button>()!.Click();
        f.test.Frames(1);
        Assert.True(f.Opened(link));
        Assert.True(DialogOnScreen(f));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Policy, 0));
    }
}
