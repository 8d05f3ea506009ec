namespace Korvelle.Names;

/// <summary>Packaged resource paths and folders.</summary>
public static class ResourcePaths
{
    public const string PathPieces = "Prefabs/PathSet/";
    public const string CubeSkins = "Cubes_prefab/";
    public const string CoinBurst = "Prefabs/Coin";
    public const string LevelCatalogue = "gameConfig";
    public const string ShopCatalogue = "shopData";
    public const string SharePicture = "share_content";
    /// <summary>The folder of the sound clips, each named after the sound it plays.</summary>
    public const string Sounds = "Sounds/";
}
