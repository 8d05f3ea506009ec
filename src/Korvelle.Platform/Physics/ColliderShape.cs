using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvelle.Platform.Physics;

/// <summary>
/// The Jitter2 shape of one <see cref="BoxCollider"/>: the box as a point cloud in body space, offset by the collider's
/// centre, optionally with its four bottom edges chamfered so a sliding box rides over the edge of a step instead of catching.
/// Made and kept by <see cref="BoxShapes"/>: a shape taken off its body waits there for the next box of its geometry.
/// </summary>
internal sealed class ColliderShape : PointCloudShape
{
    public ColliderShape(VertexSupportMap points, BoxCollider collider, PhysicsObject owner, BoxGeometry geometry) : base(points)
    {
        this.collider = collider;
        this.owner = owner;
        this.geometry = geometry;
    }

    /// <summary>The collider and object the shape serves while it is on a body.</summary>
    public BoxCollider collider { get; internal set; }
    public PhysicsObject owner { get; internal set; }
    public BoxGeometry geometry { get; }
    public bool isTrigger => geometry.isTrigger;
    /// <summary>The engine's id of the shape, which orders its contacts.</summary>
    public ulong engineId => ShapeId;

    public const int MaxPoints = 12;

    /// <summary>The corners of the box a geometry describes (8, or 12 with the bottom edges chamfered); returns how many.</summary>
    public static int BoxPoints(BoxGeometry geometry, Span<JVector> points)
    {
        var h = geometry.size * 0.5f;
        var c = geometry.center;
        int n = 0;
        foreach (float sx in Signs)
            foreach (float sz in Signs)
                points[n++] = Point(c, sx * h.X, h.Y, sz * h.Z);
        float chamfer = MathF.Min(geometry.chamfer, MathF.Min(MathF.Min(h.X, h.Z), h.Y) * 0.5f);
        foreach (float sx in Signs)
            foreach (float sz in Signs)
            {
                if (chamfer > 0f)
                {
                    points[n++] = Point(c, sx * h.X, -h.Y + chamfer, sz * h.Z);
                    points[n++] = Point(c, sx * (h.X - chamfer), -h.Y, sz * (h.Z - chamfer));
                }
                else points[n++] = Point(c, sx * h.X, -h.Y, sz * h.Z);
            }
        return n;
    }

    static ReadOnlySpan<float> Signs => [-1f, 1f];

    static JVector Point(Vector3 center, float x, float y, float z) => new(center.X + x, center.Y + y, center.Z + z);
}

/// <summary>What a collider's shape was built from; any change rebuilds the shape.</summary>
internal readonly record struct BoxGeometry(Vector3 size, Vector3 center, bool isTrigger, float chamfer);
