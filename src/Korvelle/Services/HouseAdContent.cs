using Korvelle.Platform.Rendering;
using Korvelle.Platform.Services;
using Korvelle.Scene.Content;

namespace Korvelle.Services;

/// <summary>What the game's house ads say and show, handed to the ad service's stand-in when the scene is built.</summary>
public static class HouseAdContent
{
    static readonly Color Pink = Color.FromHex("#FF4D8D");
    static readonly Color Cyan = Color.FromHex("#5FC8E8");

    public static HouseAds Build() => new()
    {
        bannerTitle = "Korvelle: more cube runs",
        bannerAction = "Play",
        cardTitle = "More cube runs",
        cardText = "New games from the makers of Korvelle",
        cardAction = "Play now",
        cardArt = new HouseAdArt(Color.FromHex("#69BDFF"), [Palette.orange, Pink, Palette.orange, Pink]),
        videoTitle = "Rewarded video",
        videoArt = new HouseAdArt(Color.FromHex("#A8DBFF"), [Palette.orange, Cyan, Palette.orange, Cyan, Palette.orange]),
    };
}
