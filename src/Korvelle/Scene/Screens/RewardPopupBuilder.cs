using Korvelle.Names;
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.Scene.Screens.Looks;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The reward popup: the gift box, the sunburst, the coin reward, the congratulation and tap to continue.</summary>
public static class RewardPopupBuilder
{
    const float CentreY = 880f;

    public static void Build(SceneObject canvas, UIManager ui, MenuPictures icons)
    {
        var popup = Hidden(Backdrop(canvas, "RewardUI"));
        ui.rewardUI = popup;

        var sunburst = Hidden(Picture(popup, "Sunburst", TopCentre, new Vector2(0f, CentreY), new Vector2(1600f, 1600f), icons["rays"]));
        sunburst.AddComponent(new Spin { degreesPerSecond = 18f });
        var gift = Picture(popup, "GiftBox", TopCentre, new Vector2(0f, CentreY), new Vector2(400f, 400f), icons["gift_big"]);

        var reward = Hidden(At(popup, "Reward", TopCentre, new Vector2(0f, CentreY), new Vector2(620f, 260f)));
        var pop = reward.AddComponent(new Pop { amount = 0.25f, seconds = 0.35f });
        reward.AddComponent<Animator>().Register(Triggers.Reward, pop.Play);
        Picture(reward, "CoinIcon", Centre, new Vector2(-130f, 0f), new Vector2(230f, 230f), icons["coin"]);
        var amount = Label(At(reward, "RewardText", Centre, new Vector2(170f, 0f), new Vector2(320f, 200f)), "0", 160f, TextAlign.Left);

        var congrats = Hidden(At(popup, "CongratsText", TopCentre, new Vector2(0f, 420f), new Vector2(1060f, 150f)));
        Label(congrats, "CONGRATULATIONS!", 104f).color = Palette.titleGold;

        var tap = Hidden(Stretch(popup, "TapToContinue"));
        tap.AddComponent(new Image { color = Color.white.WithAlpha(0f) });
        var button = tap.AddComponent(new Button { isMainControl = true, isCancelControl = true });
        button.AddListener(ui.HideRewardUI);
        var label = At(tap, "Label", TopCentre, new Vector2(0f, 1500f), new Vector2(1000f, 120f));
        Label(label, "TAP TO CONTINUE", 80f);
        label.AddComponent(new Pulse { amount = 0.05f, perSecond = 1f, pressedBy = button });

        popup.AddComponent(new RewardUIController
        {
            animatedGiftBox = gift.GetComponent<RectLayout>()!,
            congratsText = congrats,
            sunburst = sunburst,
            reward = reward,
            rewardText = amount,
            TapToContinue = tap,
        });
    }
}
