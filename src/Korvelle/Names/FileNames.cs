namespace Korvelle.Names;

/// <summary>Files the game writes besides its preferences and save file.</summary>
public static class FileNames
{
    /// <summary>The promotional picture handed to the share sheet, in the temporary cache folder.</summary>
    public const string SharedImage = "shared_img.png";
}
