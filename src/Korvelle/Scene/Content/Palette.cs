/*
 * Holds the shared colours that scene building and the interface draw from, as plain static fields
 * with no logic of their own. The runtime fills them once, in the order they are written, before
 * one is first read, so a field that uses another has to come after it. An initializer that throws
 * would make the whole class unusable, not just its own colour.
 */
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;

namespace Korvelle.Scene.Content;

/// <summary>The art direction's colours.</summary>
public static class Palette
{
    public static readonly Color trackTop = Color.FromHex("#F7F8FC");
    public static readonly Color trackPanel = Color.FromHex("#F1F2F7");
    public static readonly Color laneLine = Color.FromHex("#D9DEF2");
    public static readonly Color edgeA = Color.FromHex("#C7B8FF");
    public static readonly Color edgeB = Color.FromHex("#FFB3D6");
    public static readonly Color trackSide = Color.FromHex("#C9C4F0");
    public static readonly Color wall = Color.FromHex("#7C8BFF");
    public static readonly Color hazard = Color.FromHex("#FF3B4E");
    public static readonly Color hazardPlate = Color.FromHex("#8A1C3A");
    public static readonly Color gem = Color.FromHex("#FF4FD8");
    public static readonly Color water = Color.FromHex("#12B3CC");
    /// <summary>
    /// Has to stay above controls, which reads it while the fields are being filled; further down,
    /// it would still be unset at that point.
    /// </summary>
    public static readonly Color outline = Color.FromHex("#2B1D52");
    public static readonly Color gold = Color.FromHex("#FFC21A");
    /// <summary>
    /// Same value as the ninth entry of multipliers, but not tied to it: changing one leaves the
    /// other.
    /// </summary>
    public static readonly Color door = Color.FromHex("#6F78FF");

    /// <summary>
    /// Ten entries from red through yellow, green and blue to violet. CameraBuilder also gives this
    /// array to the confetti. Readonly protects only the reference, so writing to an element would
    /// change the shared palette.
    /// </summary>
    public static readonly Color[] multipliers =
    [
        Color.FromHex("#FF4D5E"), Color.FromHex("#FF7A3D"), Color.FromHex("#FFAE2B"), Color.FromHex("#FFD83A"),
        Color.FromHex("#9BE04A"), Color.FromHex("#3FD98A"), Color.FromHex("#2ECFD0"), Color.FromHex("#3FA2FF"),
        Color.FromHex("#6F78FF"), Color.FromHex("#B05CFF"),
    ];

    /// <summary>
    /// Pale tints: no channel goes below B9 (185), while those in multipliers go down to 2B (43).
    /// </summary>
    public static readonly Color[] scenery =
    [
        Color.FromHex("#FFC2DA"), Color.FromHex("#B9F3DA"), Color.FromHex("#D6CBFF"),
        Color.FromHex("#FFD3BD"), Color.FromHex("#B9E3FF"), Color.FromHex("#F3C8FF"),
    ];

    public static readonly Color skin = Color.FromHex("#FFC9A0");
    public static readonly Color hair = Color.FromHex("#5A3520");
    public static readonly Color sunglasses = Color.FromHex("#1B1530");

    // UI
    public static readonly Color coinPill = Color.FromHex("#3A2A73");
    public static readonly Color coin = Color.FromHex("#FFCF2E");
    public static readonly Color purple = Color.FromHex("#A35CFF");
    public static readonly Color periwinkle = Color.FromHex("#8C7BFF");
    public static readonly Color close = Color.FromHex("#FF5A7A");
    public static readonly Color green = Color.FromHex("#3DD66B");
    public static readonly Color blue = Color.FromHex("#3FA9FF");
    public static readonly Color orange = Color.FromHex("#FF9F1C");
    public static readonly Color progressGreen = Color.FromHex("#3EE07A");
    public static readonly Color titleGold = Color.FromHex("#FFD83A");
    /// <summary>A switch's own icon while the switch is off, under the red sign.</summary>
    public static readonly Color mutedIcon = Color.FromHex("#B9B2DA");
    /// <summary>The face of a switch that is off: grey, so it reads off beside a green one.</summary>
    public static readonly Color switchOff = Color.FromHex("#7D77A0");
    /// <summary>
    /// The channels are passed as fractions, so byte values are divided by 255: 22 becomes about
    /// 0.086. The three together equal #160C30, the tint of the controls' shadow, here with alpha
    /// 0.78 instead of 0.22.
    /// </summary>
    public static readonly Color dim = new(22f / 255f, 12f / 255f, 48f / 255f, 0.78f);
    public static readonly Color shopTop = Color.FromHex("#7F6CF2");
    public static readonly Color shopTile = Color.FromHex("#2A2160");

    /// <summary>The button style of controls without a picture, and the slider fills' shine.</summary>
    public static readonly ControlStyle controls = new()
    {
        outline = outline,
        shadow = Color.FromHex("#160C30").WithAlpha(0.22f),
        disabled = Color.FromHex("#9A94B8"),
        shine = Color.white.WithAlpha(0.28f),
        sliderShine = Color.white.WithAlpha(0.3f),
    };
}
