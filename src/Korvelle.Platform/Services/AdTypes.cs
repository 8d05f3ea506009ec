namespace Korvelle.Platform.Services;

/// <summary>Why an ad did not load or show: the service's message, and its code.</summary>
public sealed class AdError
{
    public AdError(int code, string message)
    {
        this.code = code;
        this.message = message;
    }

    public int code { get; }
    public string message { get; }
    public override string ToString() => $"[code {code}] {message}";
}

/// <summary>What a rewarded video pays, as the ad unit is set up.</summary>
public sealed record AdReward(string type, double amount);

public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in reference pixels.</summary>
public readonly record struct AdSize(float width, float height)
{
    /// <summary>An adaptive banner anchored at an edge, as wide as the screen in portrait: about a tenth as high as wide.</summary>
    public static AdSize AnchoredAdaptiveFullWidth() => new(Overlay.OverlayCanvas.Width, 160f);
}

/// <summary>A request to load one ad; test devices get test ads whatever the unit.</summary>
public sealed class AdRequest
{
    readonly List<string> _testDevices = new();

    public IReadOnlyList<string> testDevices => _testDevices;

    public AdRequest AddTestDevice(string deviceId)
    {
        _testDevices.Add(deviceId);
        return this;
    }
}

public sealed class AdSettings
{
    /// <summary>Game seconds from a load to its answer.</summary>
    public float loadSeconds = 1.5f;
    /// <summary>Share of loads of release units that get an ad; test units and test devices always do.</summary>
    public float fillRate = 0.8f;
    /// <summary>Game seconds a rewarded video plays before it pays and closes.</summary>
    public float rewardedSeconds = 4f;
    /// <summary>Where a house ad's call to action leads.</summary>
    public string houseAdLink = "";
    /// <summary>What the house ads say and show; blank until the game sets its own.</summary>
    public HouseAds houseAds = new();
}

/// <summary>
/// The game's own house ads: their texts and art. The stand-in lays them out and adds what the service itself shows
/// (the "Ad" mark, the close control, the video's progress and countdown).
/// </summary>
public sealed class HouseAds
{
    /// <summary>The banner's line and the caption of its control.</summary>
    public string bannerTitle = "";
    public string bannerAction = "";
    /// <summary>The interstitial's card: title, text, call to action and picture.</summary>
    public string cardTitle = "";
    public string cardText = "";
    public string cardAction = "";
    public HouseAdArt cardArt = HouseAdArt.blank;
    /// <summary>The rewarded video: its title and what it plays.</summary>
    public string videoTitle = "";
    public HouseAdArt videoArt = HouseAdArt.blank;
}

/// <summary>A house ad's picture: a background and a stack of cubes, the bottom one first.</summary>
public sealed record HouseAdArt(Rendering.Color background, IReadOnlyList<Rendering.Color> cubes)
{
    public static readonly HouseAdArt blank = new(Rendering.Color.white, []);
}
