using System.Numerics;

namespace Korvelle.Platform.Rendering;

/// <summary>
/// The unit meshes every renderer draws, as triangle lists wound counter-clockwise seen from outside. Each shape fits
/// the unit cube centred on its origin: the box fills it; the plane is its 1×1 floor square at y 0 facing up; the gem
/// is a double pyramid 1 wide and 1 tall; the sphere and the cylinder are 1 across; the capsule is 1 tall and 0.5 across.
/// Built once and shared.
/// </summary>
public static class MeshLibrary
{
    const int Slices = 14;

    // Each face: its normal, then the directions of u (left to right seen from outside) and v (top to bottom).
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] BoxFaces =
    {
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY),
    };

    // Declared after the face table: static fields initialise in order.
    static readonly MeshVertex[][] Meshes = Build();
    static readonly bool[] Bordered = Array.ConvertAll(Meshes, m => Array.Exists(m, v => v.bordered));

    public static ReadOnlySpan<MeshVertex> Get(MeshShape shape)
    {
        int i = (int)shape;
        return (uint)i < (uint)Meshes.Length ? Meshes[i] : Meshes[(int)MeshShape.Box];
    }

    /// <summary>Whether any face of the shape has the skin border.</summary>
    public static bool HasBorder(MeshShape shape)
    {
        int i = (int)shape;
        return (uint)i < (uint)Bordered.Length ? Bordered[i] : Bordered[(int)MeshShape.Box];
    }

    static MeshVertex[][] Build()
    {
        var all = new MeshVertex[Enum.GetValues<MeshShape>().Length][];
        all[(int)MeshShape.Box] = Box();
        all[(int)MeshShape.Plane] = Plane();
        all[(int)MeshShape.Gem] = Gem();
        all[(int)MeshShape.Sphere] = Lathe(SphereProfile());
        all[(int)MeshShape.Cylinder] = Lathe(CylinderProfile());
        all[(int)MeshShape.Capsule] = Lathe(CapsuleProfile());
        return all;
    }

    static MeshVertex[] Box()
    {
        var list = new List<MeshVertex>(36);
        foreach (var (n, u, v) in BoxFaces) AddFace(list, n, u, v, bordered: true);
        return list.ToArray();
    }

    static MeshVertex[] Plane()
    {
        var list = new List<MeshVertex>(6);
        AddFace(list, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, bordered: false, offset: Vector3.Zero);
        return list.ToArray();
    }

    static void AddFace(List<MeshVertex> list, Vector3 n, Vector3 u, Vector3 v, bool bordered, Vector3? offset = null)
    {
        var centre = offset ?? n * 0.5f;
        byte ua = Axis(u), va = Axis(v);
        MeshVertex Corner(float cu, float cv) => new(centre + u * (cu - 0.5f) + v * (cv - 0.5f), n, new Vector2(cu, cv), bordered, ua, va);
        AddQuad(list, Corner(0, 0), Corner(1, 0), Corner(1, 1), Corner(0, 1));
    }

    static byte Axis(Vector3 d) => Math.Abs(d.X) > 0.5f ? (byte)0 : Math.Abs(d.Y) > 0.5f ? (byte)1 : (byte)2;

    static MeshVertex[] Gem()
    {
        const int sides = 8;
        const float ringY = 0.12f;
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        var list = new List<MeshVertex>(sides * 6);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, ringY, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, ringY, MathF.Sin(a1) * 0.5f);
            AddFlatTriangle(list, top, p0, p1);
            AddFlatTriangle(list, bottom, p1, p0);
        }
        return list.ToArray();
    }

    static void AddFlatTriangle(List<MeshVertex> list, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // Outward for a shape around the origin.
        if (Vector3.Dot(n, (a + b + c) / 3f) < 0) { (b, c) = (c, b); n = -n; }
        var uv = new Vector2(0.5f, 0.5f);
        list.Add(new MeshVertex(a, n, uv, false));
        list.Add(new MeshVertex(b, n, uv, false));
        list.Add(new MeshVertex(c, n, uv, false));
    }

    /// <summary>A profile point of a solid of revolution about y: radius, height and the (radial, up) normal.</summary>
    readonly record struct ProfilePoint(float radius, float y, float nr, float ny);

    static List<ProfilePoint> SphereProfile()
    {
        const int stacks = 8;
        var p = new List<ProfilePoint>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * i / stacks;
            p.Add(new ProfilePoint(MathF.Cos(phi) * 0.5f, MathF.Sin(phi) * 0.5f, MathF.Cos(phi), MathF.Sin(phi)));
        }
        return p;
    }

    static List<ProfilePoint> CylinderProfile() =>
    [
        new(0, -0.5f, 0, -1), new(0.5f, -0.5f, 0, -1),
        new(0.5f, -0.5f, 1, 0), new(0.5f, 0.5f, 1, 0),
        new(0.5f, 0.5f, 0, 1), new(0, 0.5f, 0, 1),
    ];

    static List<ProfilePoint> CapsuleProfile()
    {
        const int quarter = 4;
        const float r = 0.25f;
        var p = new List<ProfilePoint>();
        for (int i = 0; i <= quarter; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * i / quarter;
            p.Add(new ProfilePoint(MathF.Cos(phi) * r, -0.25f + MathF.Sin(phi) * r, MathF.Cos(phi), MathF.Sin(phi)));
        }
        for (int i = 0; i <= quarter; i++)
        {
            float phi = MathF.PI / 2 * i / quarter;
            p.Add(new ProfilePoint(MathF.Cos(phi) * r, 0.25f + MathF.Sin(phi) * r, MathF.Cos(phi), MathF.Sin(phi)));
        }
        return p;
    }

    static MeshVertex[] Lathe(List<ProfilePoint> profile)
    {
        var list = new List<MeshVertex>();
        MeshVertex At(int k, int s)
        {
            var pp = profile[k];
            float a = s * MathF.Tau / Slices;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            var pos = new Vector3(c * pp.radius, pp.y, sn * pp.radius);
            var n = Vector3.Normalize(new Vector3(c * pp.nr, pp.ny, sn * pp.nr));
            return new MeshVertex(pos, n, new Vector2((float)s / Slices, 1f - (float)k / (profile.Count - 1)), false);
        }
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            if (profile[k].radius == profile[k + 1].radius && profile[k].y == profile[k + 1].y) continue;
            for (int s = 0; s < Slices; s++) AddQuad(list, At(k, s), At(k, s + 1), At(k + 1, s + 1), At(k + 1, s));
        }
        return list.ToArray();
    }

    /// <summary>Two triangles a-b-c and a-c-d, each wound so it faces along its corners' normals; degenerate ones are dropped.</summary>
    static void AddQuad(List<MeshVertex> list, MeshVertex a, MeshVertex b, MeshVertex c, MeshVertex d)
    {
        AddTriangle(list, a, b, c);
        AddTriangle(list, a, c, d);
    }

    static void AddTriangle(List<MeshVertex> list, MeshVertex a, MeshVertex b, MeshVertex c)
    {
        var cross = Vector3.Cross(b.position - a.position, c.position - a.position);
        if (cross.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(cross, a.normal + b.normal + c.normal) < 0) (b, c) = (c, b);
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }
}
