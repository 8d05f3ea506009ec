namespace Korvelle.Names;

/// <summary>Names of objects that the game or its checks look up.</summary>
public static class ObjectNames
{
    /// <summary>The finish line (the closing object of the finish area carries the tag of the same spelling).</summary>
    public const string Finish = "Finish";
    /// <summary>A path piece is named this followed by its number, "Piece7".</summary>
    public const string PiecePrefix = "Piece";
    public const string StartRunway = "StartRunway";
    public const string Floor = "Floor";
    public const string CubeGroup = "CubeGroup";
    /// <summary>The object the level's pieces are placed from.</summary>
    public const string Track = "Track";
    public const string Player = "Player";
    /// <summary>The coin burst a hazard leaves where it took a cube.</summary>
    public const string CoinBurst = "Coin";
    /// <summary>The character's joints: the tower builder hangs the limbs from them, the character's motion swings them.</summary>
    public const string LeftHip = "LeftHip";
    public const string RightHip = "RightHip";
    public const string LeftShoulder = "LeftShoulder";
    public const string RightShoulder = "RightShoulder";
}
