using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvelle.Platform.Physics;

/// <summary>
/// The world's box shapes by geometry: one point cloud per geometry, shared by every box of it, and the shapes taken
/// off their bodies, handed to the next box of the same geometry. Pieces and cubes come and go all through a level; a
/// level holds a few dozen geometries.
/// </summary>
internal sealed class BoxShapes
{
    sealed class Kind(VertexSupportMap cloud)
    {
        public readonly VertexSupportMap cloud = cloud;
        public readonly Stack<ColliderShape> spare = new();
    }

    readonly Dictionary<BoxGeometry, Kind> _kinds = new();

    public ColliderShape Take(BoxCollider collider, PhysicsObject owner, BoxGeometry geometry)
    {
        var kind = KindOf(geometry);
        if (!kind.spare.TryPop(out var shape)) return new ColliderShape(kind.cloud, collider, owner, geometry);
        shape.collider = collider;
        shape.owner = owner;
        return shape;
    }

    /// <summary>Keeps a shape no body holds any more (its collider and object stay named until it is taken again).</summary>
    public void Give(ColliderShape shape) => KindOf(shape.geometry).spare.Push(shape);

    /// <summary>
    /// Drops the shapes kept for reuse, which carry the engine ids of the world they came from, and keeps each
    /// geometry's point cloud, which carries none: a renewed world makes its shapes anew without remaking the clouds.
    /// </summary>
    public void DropSpares()
    {
        foreach (var kind in _kinds.Values) kind.spare.Clear();
    }

    public VertexSupportMap CloudOf(BoxGeometry geometry) => KindOf(geometry).cloud;

    Kind KindOf(BoxGeometry geometry)
    {
        if (_kinds.TryGetValue(geometry, out var kind)) return kind;
        Span<JVector> points = stackalloc JVector[ColliderShape.MaxPoints];
        int n = ColliderShape.BoxPoints(geometry, points);
        kind = new Kind(new VertexSupportMap(points[..n]));
        _kinds.Add(geometry, kind);
        return kind;
    }
}
