using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Physics;

/// <summary>A box collider (full size, centre offset in local space); a trigger reports entries and does not collide.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;
    public bool isTrigger;
}
