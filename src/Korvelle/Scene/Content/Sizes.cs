using Korvelle.Runner;

namespace Korvelle.Scene.Content;

/// <summary>
/// The runner's lengths. A cube is as tall as a group's cubes are apart, so a lying group stands as a neat column from
/// height 0, and the track's top is half a cube below 0. The tower steers within ±0.7, so the track is wide enough for a
/// cube at either bound.
/// </summary>
public static class Sizes
{
    public const float CubeEdge = CollectibleGroupCollision.CubeSpacing;
    public const float TrackTop = -CubeEdge / 2f;
    public const float TrackWidth = 2f;
    /// <summary>Sideways distance at which a cube's spring to one left behind breaks.</summary>
    public const float SpringBreak = 0.3f * CubeEdge;

    public const float CharacterHeight = 0.6f;
    public const float CharacterWidth = 0.3f;
    public const float CharacterDepth = 0.22f;
}
