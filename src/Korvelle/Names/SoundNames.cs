namespace Korvelle.Names;

/// <summary>The names the game plays its sounds by; the scene's audio manager holds an entry for each.</summary>
public static class SoundNames
{
    public const string CubeCollect = "CubeCollect";
    public const string GemCollect = "GemCollect";
    public const string FruitSlice = "FruitSlice";
    public const string LevelComplete = "LevelComplete";
    public const string BackgroundMusic = "BackgroundMusic";
}
