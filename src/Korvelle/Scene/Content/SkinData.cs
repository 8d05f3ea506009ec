namespace Korvelle.Scene.Content;

/// <summary>The cube skins of Content/skins.json, in shop order; the shop refers to them by name.</summary>
public sealed class SkinCatalogue
{
    public SkinData[] skins = [];
}

public sealed class SkinData
{
    public string name = "";
    /// <summary>The name the shop shows under the skin's preview.</summary>
    public string title = "";
    /// <summary>"solid", "twoTone", "stripes", "diagonal", "dots", "checker", "ring" or "glow".</summary>
    public string pattern = "solid";
    public string color = "#FFC21A";
    public string second = "#FFC21A";

    /// <summary>The face picture drawn on the cube.</summary>
    public string picturePath => "Cubes/" + name;
    /// <summary>The shaded cube picture for menus.</summary>
    public string iconPath => "Cubes/" + name + "_icon";
}
