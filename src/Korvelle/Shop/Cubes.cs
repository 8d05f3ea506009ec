using System.Text.Json;
using Korvelle.Platform.Storage;

namespace Korvelle.Shop;

/// <summary>The shop catalogue ("shopData", and the save file): cube skins in shop order; the array index is the catalogue index.</summary>
public sealed class Cubes
{
    public Cube[] cubes = [];

    /// <summary>
    /// Parses <paramref name="text"/> as a catalogue with at least one entry; false, with the reason, for text that
    /// does not parse or is no catalogue (<c>{}</c>, <c>null</c>, no "cubes", an entry that is not a record).
    /// </summary>
    public static bool TryParse(string text, out Cubes catalogue, out string reason)
    {
        catalogue = new Cubes();
        try
        {
            var parsed = Json.Deserialize<Cubes>(text);
            if (parsed.cubes == null || parsed.cubes.Length == 0) reason = "it holds no cubes";
            else if (Array.IndexOf(parsed.cubes, null) >= 0) reason = "an entry of \"cubes\" is not a record";
            else
            {
                // A text field written as null reads as empty: the entry and its unlock are kept, nothing downstream meets a null.
                foreach (var cube in parsed.cubes) cube.FillMissingText();
                catalogue = parsed;
                reason = "";
                return true;
            }
        }
        catch (JsonException e)
        {
            reason = e.Message;
        }
        return false;
    }
}

/// <summary>One cube skin of the shop catalogue; the JSON keys are the field names, in this order.</summary>
public sealed class Cube
{
    /// <summary>The skin's template under "Cubes_prefab/", and the value stored as "cubePrefab".</summary>
    public string name = "";
    public string cubeImagePath = "";
    /// <summary>True until unlocked; nothing locks a skin again.</summary>
    public bool locked;
    /// <summary>Display text only: the unlock hint of a progress cube, shown again once any skin is unlocked.</summary>
    public string unlock_at = "";
    public string cube_material_inner = "";
    public string cube_material_skin = "";

    internal void FillMissingText()
    {
        name ??= "";
        cubeImagePath ??= "";
        unlock_at ??= "";
        cube_material_inner ??= "";
        cube_material_skin ??= "";
    }
}
