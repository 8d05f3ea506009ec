namespace Korvelle.Game;

/// <summary>The level catalogue ("gameConfig"): rounds in play order; the array index is the round number.</summary>
public sealed class Rounds
{
    public Round[] rounds = [];
}

/// <summary>One round of the level catalogue. JSON keys are the field names.</summary>
public sealed class Round
{
    public string cubeImagePath = "";
    public bool locked;
    public int levels;
    public string[] level_prefabs = [];
    public string cube_material_inner = "";
    public string cube_material_skin = "";
    /// <summary>The cube skin awarded for finishing the round.</summary>
    public string name = "";

    /// <summary>Level string k of the round, or null when the round has no such entry.</summary>
    public string? LevelString(int k) => level_prefabs != null && k >= 0 && k < level_prefabs.Length ? level_prefabs[k] : null;
}
