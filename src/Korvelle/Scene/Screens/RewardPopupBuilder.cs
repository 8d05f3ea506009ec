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

/// <summary>
/// The reward popup on a card of its own, which covers the home screen's prompt so the popup's is the only one: the
/// gift box, the sunburst, the coin reward, the congratulation and tap to continue.
/// </summary>
public static class RewardPopupBuilder
{
    /// <summary>The card's size, inside the 32-pixel side margins with its rim.</summary>
    static readonly Vector2 CardSize = new(920f, 1180f);
    const float CardY = -20f;
    const float CentreY = 560f;
    const float GiftSize = 400f;
    static readonly Color Lavender = Color.FromHex("#E6E0FF");
    static readonly Color Ribbon = Color.FromHex("#FF4F8B");

    public static void Build(SceneObject canvas, UIManager ui, MenuPictures icons)
    {
        var popup = Hidden(Backdrop(canvas, "RewardUI"));
        ui.rewardUI = popup;
        var card = Card(popup, "Card", new Vector2(0f, CardY), CardSize, Palette.shopTop);

        var sunburst = Hidden(Picture(card, "Sunburst", TopCentre, new Vector2(0f, CentreY), new Vector2(880f, 880f), icons["rays"]));
        sunburst.AddComponent(new Spin { degreesPerSecond = 18f });
        var gift = GiftBox(card);

        var reward = Hidden(At(card, "Reward", TopCentre, new Vector2(0f, CentreY), new Vector2(620f, 260f)));
        var pop = reward.AddComponent(new Pop { amount = 0.25f, seconds = 0.35f });
        reward.AddComponent<Animator>().Register(Triggers.Reward, pop.Play);
        Picture(reward, "CoinIcon", Centre, new Vector2(-130f, 0f), new Vector2(230f, 230f), icons["coin"]);
        var amount = Label(At(reward, "RewardText", Centre, new Vector2(170f, 0f), new Vector2(320f, 200f)), "0", 160f, TextAlign.Left);

        var congrats = Hidden(At(card, "CongratsText", TopCentre, new Vector2(0f, 120f), new Vector2(840f, 120f)));
        Label(congrats, "CONGRATULATIONS!", 84f).color = Palette.titleGold;

        // A press anywhere continues; the prompt itself sits at the card's foot.
        var tap = Hidden(Stretch(popup, "TapToContinue"));
        tap.AddComponent(new Image { color = Color.white.WithAlpha(0f) });
        var button = tap.AddComponent(new Button { isMainControl = true, isCancelControl = true });
        button.AddListener(ui.HideRewardUI);
        float cardBottom = OverlayCanvas.Height * 0.5f + CardY + CardSize.Y * 0.5f;
        var label = At(tap, "Label", TopCentre, new Vector2(0f, cardBottom - 110f), new Vector2(840f, 110f));
        Label(label, "TAP TO CONTINUE", 72f);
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

    /// <summary>
    /// The gift box drawn from shapes rather than a picture, so its tenfold swell stays sharp at every size: a lavender
    /// body under a white lid, a ribbon down the middle and a two-loop bow, each with the game's dark outline.
    /// </summary>
    static SceneObject GiftBox(SceneObject card)
    {
        var gift = At(card, "GiftBox", TopCentre, new Vector2(0f, CentreY), new Vector2(GiftSize, GiftSize));
        foreach (float x in new[] { 0.38f, 0.62f })
        {
            Part(gift, "Loop", x, 0.25f, 0.2f, 0.2f, Ribbon, round: true);
            Shape(gift, "Hole", x, 0.25f, 0.06f, 0.06f, Palette.outline, 0.03f);
        }
        Part(gift, "Body", 0.5f, 0.66f, 0.6f, 0.4f, Lavender);
        Part(gift, "Lid", 0.5f, 0.4f, 0.72f, 0.16f, Color.white);
        Shape(gift, "Ribbon", 0.5f, 0.59f, 0.12f, 0.54f, Ribbon, 0f);
        Shape(gift, "LidShadow", 0.5f, 0.5f, 0.6f, 0.04f, Palette.outline.WithAlpha(0.35f), 0f);
        return gift;
    }

    /// <summary>A shape with the dark outline around it, in fractions of the box.</summary>
    static void Part(SceneObject gift, string name, float x, float y, float width, float height, Color face, bool round = false)
    {
        const float Line = 0.055f;
        float radius = round ? width * 0.5f : 0.05f;
        Shape(gift, name + "Outline", x, y, width + 2f * Line, height + 2f * Line, Palette.outline, radius + Line);
        Shape(gift, name, x, y, width, height, face, radius);
    }

    static void Shape(SceneObject gift, string name, float x, float y, float width, float height, Color color, float radius)
        => Fill(At(gift, name, TopLeft, new Vector2(x, y) * GiftSize, new Vector2(width, height) * GiftSize), color, radius * GiftSize);
}
