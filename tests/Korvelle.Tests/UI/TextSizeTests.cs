using Korvelle.Platform.Overlay;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.UI;

/// <summary>At the default 540×960 window every overlay text is drawn with capitals at least 14 pixels high.</summary>
public class TextSizeTests
{
    const float MinCapPixels = 14f;
    /// <summary>The bundled font's capital height in ems (its OS/2 table: 781 of 1000 units).</summary>
    const float CapHeight = 0.781f;
    /// <summary>Window pixels per canvas pixel at 540×960.</summary>
    const float DefaultWindowScale = 540f / OverlayCanvas.Width;

    [Fact]
    public void No_text_of_any_screen_or_stand_in_is_drawn_smaller_than_14_pixels_at_the_default_window()
    {
        // Before the terms are accepted, so the consent card is up; then the share sheet, a toast, the banner and an interstitial.
        using var f = new GameFixture();
        f.StartUp();
        f.game.ClickShare();
        f.test.host.services.toast.Show("A toast", 3f);
        f.test.Seconds(6);
        Korvelle.Services.AdManager.instance.ShowInterstitialAd();
        f.test.Seconds(1);
        Assert.NotNull(f.test.scene.Find(Korvelle.Platform.Services.AdNetwork.BannerName));
        Assert.NotNull(f.test.scene.Find(Korvelle.Platform.Services.AdNetwork.InterstitialName));

        var small = new List<string>();
        foreach (var root in f.test.scene.roots.Where(r => r.GetComponent<OverlayRoot>() != null))
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.GetComponent<Text>() is not { } text || !OverlayCanvas.TryResolve(o, out var rect)) continue;
                float cap = text.fontSize * CapHeight * DefaultWindowScale * MathF.Min(MathF.Abs(rect.scale.X), MathF.Abs(rect.scale.Y));
                if (cap < MinCapPixels) small.Add($"{o.transform.parent?.gameObject.name}/{o.name} '{text.text}' {text.fontSize} → {cap:0.0} px");
            }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
