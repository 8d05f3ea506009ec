using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;
using static Korvelle.Platform.Services.ServiceWidgets;

namespace Korvelle.Platform.Services;

/// <summary>
/// The ad service's stand-in. Banners, interstitials and rewarded videos load after a delay of game time, filling as
/// often as the fill rate says (drawn from the host's seeded random source; test units always fill), and report their
/// events on the service's own thread. The ads are house ads drawn on the service canvas: a banner along the bottom
/// that stays, a full-screen card with a call to action and a close control, and a video that plays with a progress bar,
/// each saying and showing what the game set in <see cref="AdSettings.houseAds"/>.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    public const string TestBannerUnit = "korvelle-test/banner";
    public const string TestInterstitialUnit = "korvelle-test/interstitial";
    public const string TestRewardedUnit = "korvelle-test/rewarded";
    public const int ErrorNotInitialised = 0;
    public const int ErrorNoFill = 3;
    public const int ErrorNotReady = 4;

    public const string BannerName = "HouseBanner";
    public const string BannerActionName = "Play";
    public const string InterstitialName = "HouseInterstitial";
    public const string InterstitialCloseName = "HouseInterstitialClose";
    public const string CallToActionName = "HouseAdCallToAction";
    public const string RewardedName = "HouseRewardedVideo";

    readonly ServiceTimeline _timeline;
    readonly RandomSource _random;
    readonly GameClock _clock;
    readonly LinkOpener _links;
    readonly Log _log;
    readonly ServiceView _bannerView;
    readonly ServiceView _interstitialView;
    readonly ServiceView _rewardedView;
    volatile BannerView? _banner;
    volatile string? _appId;
    Ad? _onScreen;
    Image? _progress;
    Text? _countdown;

    public AdNetwork(ServiceTimeline timeline, RandomSource random, GameClock clock, LinkOpener links, Log log)
    {
        _timeline = timeline;
        _random = random;
        _clock = clock;
        _links = links;
        _log = log;
        thread = new ServiceThread("ad service", log);
        _bannerView = new ServiceView(ServiceLayer.Banner, BuildBanner);
        _interstitialView = new ServiceView(ServiceLayer.FullScreen, BuildInterstitial);
        _rewardedView = new ServiceView(ServiceLayer.FullScreen, BuildRewarded);
    }

    public AdSettings settings { get; } = new();
    public ServiceThread thread { get; }
    /// <summary>What the service was asked and what it did, read by tests.</summary>
    public AdRecord record { get; } = new();
    internal bool initialised => _appId != null;
    /// <summary>The banner in the screen's banner place, if any.</summary>
    public BannerView? banner => _banner;
    /// <summary>The full-screen ad showing now (main thread).</summary>
    public Ad? onScreen => _onScreen;
    internal double now => _clock.timeAsDouble;
    internal Log log => _log;

    public void Initialize(string appId)
    {
        _appId = appId;
        _log.Info($"ad service initialised for app {appId}");
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position);
    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);
    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId);

    static bool IsTestUnit(string unitId) => unitId is TestBannerUnit or TestInterstitialUnit or TestRewardedUnit;

    /// <summary>Whether a load fills, decided when it starts; null when it does.</summary>
    internal AdError? DrawLoadResult(string unitId)
    {
        if (IsTestUnit(unitId) || _random.value < settings.fillRate) return null;
        return new AdError(ErrorNoFill, "no ad to show for this request");
    }

    internal void Report(double seconds, Action raise) => _timeline.After(seconds, thread, raise);

    internal void Note(AdStep step, string unitId) => record.Add(now, step, unitId);

    internal void PlaceBanner(BannerView banner)
    {
        _banner = banner;
        Note(AdStep.Shown, banner.unitId);
    }

    internal bool TakeScreen(Ad ad, Func<bool> useUp)
    {
        if (_onScreen != null)
        {
            _log.Info($"ad service: {ad.unitId} not shown, another ad is on screen");
            Note(AdStep.ShowRefused, ad.unitId);
            return false;
        }
        if (!useUp())
        {
            Note(AdStep.ShowRefused, ad.unitId);
            return false;
        }
        _onScreen = ad;
        _log.Info($"ad service: showing {ad.unitId}");
        Note(AdStep.Shown, ad.unitId);
        return true;
    }

    internal void FreeScreen(Ad ad)
    {
        if (_onScreen == ad) _onScreen = null;
    }

    internal void OpenHouseLink()
    {
        if (settings.houseAdLink != "") _links.Open(settings.houseAdLink);
    }

    /// <summary>Each frame on the main thread: the banner place and the full-screen ad as they stand now.</summary>
    internal void Present(ServiceCanvas canvas, GameScene scene)
    {
        _bannerView.Sync(canvas, scene, _banner != null);
        // The reward and the close were reported for the moment the video ends; it leaves the screen with them.
        if (_onScreen is RewardedAd ended && now + RoutineScheduler.TimeEpsilon >= ended.endsAt) _onScreen = null;
        _interstitialView.Sync(canvas, scene, _onScreen is InterstitialAd);
        if (_rewardedView.Sync(canvas, scene, _onScreen is RewardedAd) != null && _onScreen is RewardedAd video)
        {
            double left = Math.Max(video.endsAt - now, 0);
            _progress!.fillAmount = 1f - (float)(left / Math.Max(settings.rewardedSeconds, 1e-3f));
            _countdown!.text = $"Reward in {Math.Ceiling(left):0} s";
        }
    }

    SceneObject BuildBanner(ServicePen pen)
    {
        var size = _banner?.size ?? AdSize.AnchoredAdaptiveFullWidth();
        var top = _banner?.position == AdPosition.Top;
        var strip = At(null, BannerName, new Vector2(0.5f, top ? 0f : 1f), new Vector2(0f, (top ? 0.5f : -0.5f) * size.height),
            new Vector2(size.width, size.height));
        Fill(strip, paper);
        var ad = settings.houseAds;
        pen.Label(strip, "Title", ad.bannerTitle, new Vector2(-150f, size.height * 0.5f), new Vector2(700f, 60f), 44f);
        pen.Control(strip, BannerActionName, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(260f, 100f), accent, ad.bannerAction,
            () => _banner?.Clicked()).focusable = false; // on every screen and mid-run: the keys would land on the ad
        pen.Label(strip, "AdMark", "Ad", new Vector2(-504f, 32f), new Vector2(72f, 46f), 36f, accent);
        return strip;
    }

    SceneObject BuildInterstitial(ServicePen pen)
    {
        var root = Backdrop(InterstitialName, dim);
        var card = At(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1300f));
        Fill(card, paper, 48f);
        var ad = settings.houseAds;
        var art = At(card, "Art", new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(780f, 600f));
        Fill(art, ad.cardArt.background, 36f);
        for (int i = 0; i < ad.cardArt.cubes.Count; i++)
            Fill(At(art, "Cube" + i, new Vector2(0.5f, 1f), new Vector2(0f, -110f - i * 120f), new Vector2(120f, 120f)),
                ad.cardArt.cubes[i], 18f);
        pen.Label(card, "Title", ad.cardTitle, new Vector2(0f, 820f), new Vector2(800f, 90f), 70f);
        pen.Label(card, "Text", ad.cardText, new Vector2(0f, 920f), new Vector2(800f, 60f), 38f);
        pen.Control(card, CallToActionName, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(560f, 150f), accent,
            ad.cardAction, () => (_onScreen as InterstitialAd)?.CallToAction());
        var close = pen.Control(card, InterstitialCloseName, new Vector2(1f, 0f), new Vector2(-70f, 70f), new Vector2(90f, 90f), pen.ink,
            "X", () => (_onScreen as InterstitialAd)?.Close());
        close.isCancelControl = true;
        pen.Label(card, "AdMark", "Ad", new Vector2(-390f, 60f), new Vector2(80f, 50f), 36f, accent);
        return root;
    }

    SceneObject BuildRewarded(ServicePen pen)
    {
        var root = Backdrop(RewardedName, Color("#101828"));
        var ad = settings.houseAds;
        var screen = At(root, "Video", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1000f, 1100f));
        Fill(screen, ad.videoArt.background, 36f);
        // The stack leans, centred on its middle cube.
        float middle = (ad.videoArt.cubes.Count - 1) / 2f;
        for (int i = 0; i < ad.videoArt.cubes.Count; i++)
            Fill(At(screen, "Cube" + i, new Vector2(0.5f, 1f), new Vector2((i - middle) * 40f, -120f - i * 130f), new Vector2(130f, 130f)),
                ad.videoArt.cubes[i], 20f);
        pen.Label(root, "Title", ad.videoTitle, new Vector2(0f, 220f), new Vector2(900f, 90f), 72f, Rendering.Color.white);
        var bar = At(root, "ProgressTrack", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(900f, 40f));
        Fill(bar, Rendering.Color.white.WithAlpha(0.25f), 20f);
        var fill = Stretch(bar, "Progress");
        _progress = fill.AddComponent(new Image { color = accent, cornerRadius = 20f, fillMethod = FillMethod.Horizontal, fillAmount = 0f });
        _countdown = pen.Label(root, "Countdown", "", new Vector2(0f, 1700f), new Vector2(900f, 70f), 50f, Rendering.Color.white);
        return root;
    }

    static Rendering.Color Color(string hex) => Rendering.Color.FromHex(hex);

    public void Dispose() => thread.Dispose();
}
