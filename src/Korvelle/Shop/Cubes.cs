using System.Text.Json;
using Korvelle.Platform.Storage;

namespace Korvelle.Shop;

/// <summary>The shop catalogue ("shopData", and the save file): cube skins in shop order; the array index is the catalogue index.</summary>
public sealed class Cubes
{
    public Cube[] cubes = [];

    /// <summary>
    /// Parses <paramref name="text"/> as a catalogue with at least one entry, every field of every entry readable;
    /// false, with the reason, for anything less.
    /// </summary>
    public static bool TryParse(string text, out Cubes catalogue, out string reason)
    {
        var repairs = new List<string>();
        if (TryRead(text, null, repairs, out catalogue, out reason) && repairs.Count == 0) return true;
        if (repairs.Count > 0) reason = repairs[0];
        catalogue = new Cubes();
        return false;
    }

    /// <summary>
    /// Reads every entry of <paramref name="text"/> that can be read. A field that is missing or of the wrong kind takes
    /// the value of the same entry of <paramref name="shipped"/> (with none there: empty text, and locked), and each such
    /// repair is added to <paramref name="repairs"/>; the entries keep their places, so every index still names its skin.
    /// False, with the reason, only when the text is no catalogue at all: no JSON, no "cubes" list, or an empty one.
    /// </summary>
    public static bool TryRead(string text, Cube[]? shipped, List<string> repairs, out Cubes catalogue, out string reason)
    {
        catalogue = new Cubes();
        reason = "";
        try
        {
            using var doc = Json.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("cubes", out var list)
                || list.ValueKind != JsonValueKind.Array)
                reason = "it holds no \"cubes\" list";
            else if (list.GetArrayLength() == 0) reason = "it holds no cubes";
            else
            {
                var cubes = new Cube[list.GetArrayLength()];
                int i = 0;
                foreach (var element in list.EnumerateArray())
                {
                    cubes[i] = ReadCube(element, i, shipped != null && i < shipped.Length ? shipped[i] : null, repairs);
                    i++;
                }
                catalogue.cubes = cubes;
                return true;
            }
        }
        catch (JsonException e)
        {
            reason = e.Message;
        }
        return false;
    }

    static Cube ReadCube(JsonElement element, int index, Cube? shipped, List<string> repairs)
    {
        var from = shipped != null ? "the shipped entry's" : "none";
        if (element.ValueKind != JsonValueKind.Object)
        {
            repairs.Add($"entry {index} is not a record; {(shipped != null ? "the shipped entry is used" : "it stays locked")}");
            return shipped?.Copy() ?? new Cube { locked = true };
        }
        string Text(string key, string? fallback)
        {
            if (element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String)
            {
                // A lone surrogate escape ("\ud800") parses as JSON but is no text.
                try { return value.GetString()!; }
                catch (InvalidOperationException) { }
            }
            repairs.Add($"entry {index}'s \"{key}\" cannot be read; {from} is used");
            return fallback ?? "";
        }
        bool locked;
        if (element.TryGetProperty("locked", out var lockedValue) && lockedValue.ValueKind is JsonValueKind.True or JsonValueKind.False)
            locked = lockedValue.GetBoolean();
        else
        {
            repairs.Add($"entry {index}'s \"locked\" cannot be read; {(shipped != null ? "the shipped entry's" : "locked")} is used");
            locked = shipped?.locked ?? true;
        }
        return new Cube
        {
            name = Text("name", shipped?.name),
            cubeImagePath = Text("cubeImagePath", shipped?.cubeImagePath),
            locked = locked,
            unlock_at = Text("unlock_at", shipped?.unlock_at),
            cube_material_inner = Text("cube_material_inner", shipped?.cube_material_inner),
            cube_material_skin = Text("cube_material_skin", shipped?.cube_material_skin),
        };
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

    public Cube Copy() => (Cube)MemberwiseClone();
}
