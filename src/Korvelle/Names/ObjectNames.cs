namespace Korvelle.Names;

/// <summary>Object names that the game tests.</summary>
public static class ObjectNames
{
    /// <summary>The finish line (the closing object of the finish area carries the tag of the same spelling).</summary>
    public const string Finish = "Finish";
}
