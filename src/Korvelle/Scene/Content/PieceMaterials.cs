/*
 * Creates one instance of each track, obstacle and finish material when the object is constructed,
 * which PieceFactory then passes to the meshes of every piece it builds.
 */
using Korvelle.Platform.Rendering;

namespace Korvelle.Scene.Content;

/// <summary>The materials every piece shares, made once per content load.</summary>
public sealed class PieceMaterials
{
    public readonly Material top = new("Track Top", Palette.trackTop);
    public readonly Material panel = new("Track Panel", Palette.trackPanel);
    public readonly Material laneLine = new("Lane Line", Palette.laneLine);
    /// <summary>
    /// The two edge materials alternate by panel index plus side, so opposite edges differ: panel 0
    /// gets edgeA on the left and edgeB on the right, and panel 1 the reverse.
    /// </summary>
    public readonly Material edgeA = new("Track Edge A", Palette.edgeA);
    public readonly Material edgeB = new("Track Edge B", Palette.edgeB);
    public readonly Material side = new("Track Side", Palette.trackSide);
    public readonly Material wall = new("Wall", Palette.wall);
    public readonly Material hazard = new("Hazard", Palette.hazard);
    public readonly Material hazardPlate = new("Hazard Plate", Palette.hazardPlate);
    public readonly Material gem = new("Gem", Palette.gem) { emission = 0.25f };
    public readonly Material finishLine = new("Finish Line", Color.white) { picturePath = "Track/finish" };
    public readonly Material multiplier = new("Multiplier", Color.white);
    public readonly Material gold = new("Gold", Palette.gold);
    public readonly Material door = new("Door", Palette.door);
    /// <summary>
    /// PieceFactory picks an entry by a hash modulo this length, so the palette needs at least one
    /// scenery colour.
    /// </summary>
    public readonly Material[] scenery = Array.ConvertAll(Palette.scenery, c => new Material("Scenery", c));
}
