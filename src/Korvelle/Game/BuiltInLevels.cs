namespace Korvelle.Game;

/// <summary>The twenty level strings played in a cycle once the level catalogue is used up.</summary>
public static class BuiltInLevels
{
    public static readonly string[] list =
    [
        "19,7,4,19,0",
        "3,12,20,21,3,0",
        "12,21,4,14,19,0",
        "9,20,19,4,0",
        "10,11,2,8,0",
        "10,11,6,8,17,0",
        "12,1,7,21,0",
        "12,21,4,1,19,0",
        "9,20,19,4,16,0",
        "6,19,20,4,0",
        "18,3,15,12,8,0",
        "10,11,16,4,14,0",
        "18,19,15,12,1,0",
        "1,17,20,3,17,0",
        "12,6,7,8,21,0",
        "10,11,16,4,19,0",
        "5,17,20,3,17,0",
        "6,19,7,4,3,0",
        "10,8,12,21,4,0",
        "6,18,19,12,1,0",
    ];
}
