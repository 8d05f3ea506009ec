namespace Korvelle.Names;

/// <summary>Files the game writes besides its preferences and save file.</summary>
public static class FileNames
{
    /// <summary>The promotional picture handed to the share sheet, in the temporary cache folder.</summary>
    public const string SharedImage = "shared_img.png";
    /// <summary>The recorded runs, in the data folder; the best run of each level in a folder of its own inside.</summary>
    public const string Replays = "replays";
    public const string BestReplays = "best";
    public const string ReplayExtension = ".kvreplay";
}
