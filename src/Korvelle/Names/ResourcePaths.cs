namespace Korvelle.Names;

/// <summary>Packaged resource paths and folders.</summary>
public static class ResourcePaths
{
    public const string PathPieces = "Prefabs/PathSet/";
    public const string CubeSkins = "Cubes_prefab/";
    /// <summary>The skin every player starts with, under <see cref="CubeSkins"/>.</summary>
    public const string FirstSkin = "cube1";
    public const string StartRunway = "Prefabs/StartRunway";
    public const string CoinBurst = "Prefabs/Coin";
    public const string LevelCatalogue = "gameConfig";
    public const string ShopCatalogue = "shopData";
    public const string SharePicture = "share_content";
    /// <summary>The rate, more-games and share-store links.</summary>
    public const string Links = "links";
    /// <summary>The terms of service and the privacy policy, shown in the game.</summary>
    public const string TermsOfService = "Legal/terms";
    public const string PrivacyPolicy = "Legal/privacy";
    /// <summary>The folder of the sound clips, each named after the sound it plays.</summary>
    public const string Sounds = "Sounds/";
    /// <summary>Folder of the cube skins' pictures and menu icons.</summary>
    public const string CubeIcons = "Cubes/";
    /// <summary>Folder of the menus' icons.</summary>
    public const string MenuIcons = "UI/";
}
