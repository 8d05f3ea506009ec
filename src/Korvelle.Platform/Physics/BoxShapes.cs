using System.Runtime.CompilerServices;
using Jitter2;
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
        /// <summary>Given back in this engine world: handed out again as they are, engine id and all.</summary>
        public readonly Stack<ColliderShape> spare = new();
        /// <summary>Kept from the worlds before the last renewal: each takes a new engine id when handed out.</summary>
        public readonly Stack<ColliderShape> kept = new();
    }

    readonly Dictionary<BoxGeometry, Kind> _kinds = new();

    public ColliderShape Take(BoxCollider collider, PhysicsObject owner, BoxGeometry geometry)
    {
        var kind = KindOf(geometry);
        if (!kind.spare.TryPop(out var shape))
        {
            if (!kind.kept.TryPop(out shape))
            {
                made++;
                return new ColliderShape(kind.cloud, collider, owner, geometry);
            }
            // A new shape draws its id from the engine's counter when made; a kept one draws it now, so it sorts
            // among the world's contacts exactly where a new one would. It is on no body and in no tree, so nothing
            // in the engine knows it by its old id.
            EngineId(shape) = World.RequestId();
        }
        shape.collider = collider;
        shape.owner = owner;
        return shape;
    }

    /// <summary>Keeps a shape no body holds any more (its collider and object stay named until it is taken again).</summary>
    public void Give(ColliderShape shape) => KindOf(shape.geometry).spare.Push(shape);

    /// <summary>
    /// For a renewed world: the shapes given back so far carry ids of the world they came from, which would order a new
    /// world's contacts by what came and went before; they are kept, and each takes a new id when it is handed out.
    /// </summary>
    public void KeepForNewWorld()
    {
        foreach (var kind in _kinds.Values)
            while (kind.spare.TryPop(out var shape)) kind.kept.Push(shape);
    }

    /// <summary>How many shapes were made new rather than handed on; read by tests.</summary>
    public int made { get; private set; }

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

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    static extern ref ulong EngineId(Shape shape);
}
