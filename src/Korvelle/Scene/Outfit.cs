using Korvelle.Platform.Rendering;
using Korvelle.Scene.Content;
using Korvelle.UI;

namespace Korvelle.Scene;

/// <summary>The character's three clothing materials, shared by its parts and recoloured for every level.</summary>
public sealed record Outfit(Material tshirt, Material shorts, Material glasses)
{
    public static Outfit Create(UIManager ui)
    {
        var outfit = new Outfit(
            new Material("T-shirt", ui.tshirtColor[0]),
            new Material("Shorts", ui.shortsColor[0]),
            new Material("Glasses", Palette.sunglasses));
        ui.tshirt_mat = outfit.tshirt;
        ui.shorts_mat = outfit.shorts;
        ui.glasses_mat = outfit.glasses;
        return outfit;
    }
}
