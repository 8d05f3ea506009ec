/*
 * Checks the vertex lists of the built-in shapes, which hold three vertices per triangle with no
 * index list. One test walks the triangles of every shape for winding, normals and size; the
 * others cover what the box promises to skins and gradients through its UVs and border axes. A new
 * MeshShape value is picked up by these loops without an edit here.
 */
using System.Numerics;
using Korvelle.Platform.Rendering;

namespace Korvelle.Tests.Platform.Rendering;

public class MeshLibraryTests
{
    public static TheoryData<MeshShape> Shapes => new(Enum.GetValues<MeshShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward_and_fits_the_unit_cube(MeshShape shape)
    {
        var mesh = MeshLibrary.Get(shape).ToArray();
        // An empty list has to be ruled out first, since it would pass the multiple-of-three check
        // and skip the loop.
        Assert.NotEmpty(mesh);
        Assert.Equal(0, mesh.Length % 3);
        for (int i = 0; i < mesh.Length; i += 3)
        {
            var (a, b, c) = (mesh[i], mesh[i + 1], mesh[i + 2]);
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // it is zero when corners coincide or lie on one line.
            var faceNormal = Vector3.Cross(b.position - a.position, c.position - a.position);
            Assert.True(faceNormal.LengthSquared() > 0, $"{shape}: degenerate triangle {i / 3}");
            // Counter-clockwise seen from outside: the winding agrees with the vertex normals.
            Assert.True(Vector3.Dot(faceNormal, a.normal + b.normal + c.normal) > 0, $"{shape}: triangle {i / 3} is wound inward");
            foreach (var v in new[] { a, b, c })
            {
                Assert.Equal(1f, v.normal.Length(), 3);
                Assert.All(new[] { v.position.X, v.position.Y, v.position.Z }, x => Assert.InRange(x, -0.5001f, 0.5001f));
                // Convex shapes around the origin: normals point away from it (the plane's up).
                if (shape != MeshShape.Plane) Assert.True(Vector3.Dot(v.normal, v.position) > 0, $"{shape}: normal points inward");
            }
        }
    }

    [Fact]
    public void Only_box_faces_carry_the_skin_border_and_their_uv_spans_each_face()
    {
        var box = MeshLibrary.Get(MeshShape.Box).ToArray();
        // Six faces of two triangles with three vertices each make 36.
        Assert.Equal(36, box.Length);
        Assert.All(box, v => Assert.True(v.bordered));
        Assert.Equal(6, box.Select(v => v.normal).Distinct().Count());
        // Grouping by normal works because the vertices of a face carry exactly equal normals.
        foreach (var face in box.GroupBy(v => v.normal))
        {
            Assert.Equal(0f, face.Min(v => v.uv.X));
            Assert.Equal(1f, face.Max(v => v.uv.X));
            // The border's axes run along the face, never through it.
            Assert.All(face, v => Assert.Equal(0f, Vector3.Dot(v.normal, Axis(v.uAxis)) + Vector3.Dot(v.normal, Axis(v.vAxis))));
        }
        foreach (var shape in Enum.GetValues<MeshShape>().Where(s => s != MeshShape.Box))
            Assert.DoesNotContain(MeshLibrary.Get(shape).ToArray(), v => v.bordered);
    }

    [Fact]
    public void Side_faces_run_top_to_bottom_so_their_gradient_darkens_downward()
    {
        // V runs downward from the top edge: uv.Y 0 lies at height 0.5 and uv.Y 1 at −0.5. The
        // exact test for a zero normal.Y leaves out the top and bottom faces.
        foreach (var v in MeshLibrary.Get(MeshShape.Box).ToArray().Where(v => v.normal.Y == 0))
            Assert.Equal(0.5f - v.uv.Y, v.position.Y, 4);
    }

    /// <summary>
    /// Turns a vertex's axis number into a unit vector; any value other than 0 or 1 counts as Z.
    /// </summary>
    static Vector3 Axis(byte axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
