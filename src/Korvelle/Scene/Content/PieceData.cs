namespace Korvelle.Scene.Content;

/// <summary>The path pieces of Content/pieces.json. Positions are local to the piece, which is centred on its placement.</summary>
public sealed class PieceCatalogue
{
    public PieceData[] pieces = [];
}

public sealed class PieceData
{
    public int number;
    public PieceItem[] items = [];
}

/// <summary>One thing on a piece; which fields count depends on <see cref="kind"/>.</summary>
public sealed class PieceItem
{
    /// <summary>"group", "wall", "hazard", "gems", "finishLine", "staircase" or "gate".</summary>
    public string kind = "";
    public float x;
    public float z;
    public float width = 1f;
    /// <summary>A wall's height in cubes.</summary>
    public int height = 1;
    /// <summary>Cubes of a group, gems of a row or arc.</summary>
    public int count = 1;
    /// <summary>Distance along the track between gems.</summary>
    public float step = 1f;
    /// <summary>Where a gem row ends sideways (a diagonal); the row stays in its lane when absent.</summary>
    public float? toX;
    /// <summary>Peak height of a gem arc over the row; 0 for a flat row.</summary>
    public float arc;
    public int steps = 10;
    public float depth = 2f;
}
