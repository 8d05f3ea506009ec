using System.Numerics;

namespace Korvelle.Platform.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    /// <summary>Index into the effect's colours.</summary>
    public int colorIndex;
    /// <summary>Turn about the view axis in radians, and its rate.</summary>
    public float spin;
    public float spinRate;
    /// <summary>Phase of the confetti flip (the flat piece turning edge-on and back).</summary>
    public float flip;

    public readonly float remaining => lifetime - age;
}
