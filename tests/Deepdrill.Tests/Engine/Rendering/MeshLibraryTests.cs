/*
 * Checks the generated meshes: closed surfaces, unit normals, sizes, covered areas, caching and
 * the validation in the Mesh constructor. Theories pass shape names, which Shape turns into
 * MeshLibrary calls, and the solid ones go on to MeshChecks. Flat shapes are measured triangle by
 * triangle instead, since they have no inside to face away from. No TestHost is needed, because
 * meshes are built without a scene.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Rendering;

public class MeshLibraryTests
{
    public static TheoryData<string> ClosedShapes()
    {
        return new TheoryData<string> { "Box", "Cylinder5", "Cylinder16", "Cone7", "Sphere0", "Sphere2", "Tile" };
    }

    /// <summary>
    /// Digits after the prefix become the argument: "Cylinder16" gives 16, "Sphere2" gives 2. The
    /// last arm takes whatever is left as a sphere, so a mistyped name ends in an exception from
    /// the slice or from int.Parse instead of a wrong shape.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "Box" => MeshLibrary.Box(),
        "Tile" => MeshLibrary.Tile(0.3f, 0.05f),
        "Quad" => MeshLibrary.Quad(),
        "Square" or "Circle" or "Frame" or "Ring" => MeshLibrary.FlatShape(name),
        _ when name.StartsWith("Cylinder") => MeshLibrary.Cylinder(int.Parse(name[8..])),
        _ when name.StartsWith("Cone") => MeshLibrary.Cone(int.Parse(name[4..])),
        _ => MeshLibrary.Sphere(int.Parse(name[6..])),
    };

    private static (Vector3 A, Vector3 B, Vector3 C, int Ia) Triangle(Mesh m, ReadOnlySpan<int> idx, int t)
        => (m.Vertices[idx[t * 3]], m.Vertices[idx[t * 3 + 1]], m.Vertices[idx[t * 3 + 2]], idx[t * 3]);

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_are_closed_and_their_faces_point_outwards(string name) => MeshChecks.ClosedAndOutward(Shape(name), name);

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    [InlineData("Quad")]
    [InlineData("Square")]
    [InlineData("Circle")]
    [InlineData("Frame")]
    [InlineData("Ring")]
    public void Normals_are_unit_length(string name)
    {
        var mesh = Shape(name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void Primitive_shapes_fill_the_unit_box_and_the_tile_tops_out_at_zero()
    {
        foreach (var mesh in new[] { MeshLibrary.Box(), MeshLibrary.Cylinder(), MeshLibrary.Cone(), MeshLibrary.Quad() })
        {
            Assert.Equal(-0.5f, mesh.LocalBounds.Min.X, 3);
            Assert.Equal(0.5f, mesh.LocalBounds.Max.Y, 3);
        }
        var tile = MeshLibrary.Tile(0.3f, 0.05f).LocalBounds;
        // The tile hangs below its origin: with 0.3 as the first argument it reaches from y = -0.3
        // up to 0.
        Assert.Equal(0f, tile.Max.Y, 4);
        Assert.Equal(-0.3f, tile.Min.Y, 4);
        Assert.Equal(new Vector3(0, 0, -1), MeshLibrary.Quad().Normals[0]);
    }

    [Theory]
    [InlineData("Square", 1f, false)]
    [InlineData("Circle", MathF.PI / 4f, false)]
    [InlineData("Frame", 1f - 0.8f * 0.8f, true)]
    [InlineData("Ring", MathF.PI / 4f * (1f - 0.8f * 0.8f), true)]
    public void Flat_shapes_cover_their_area_from_both_sides(string shape, float area, bool hollow)
    {
        var mesh = MeshLibrary.FlatShape(shape);
        float front = 0f, back = 0f;
        bool centreCovered = false;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length / 3; t++)
        {
            var (a, b, c, _) = Triangle(mesh, idx, t);
            var cross = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, and its sign in Z tells the
            // side. Negative Z is the front, as with the quad's normal.
            if (cross.Z < 0) front += cross.Length() / 2f; else back += cross.Length() / 2f;
            centreCovered |= Covers(a, b, c, Vector3.Zero);
        }
        // Compared at one decimal, because a circle made of straight segments covers slightly less
        // than the exact area. The ring, for example, is about 0.283 and rounds to 0.3. Front and
        // back must agree far more closely.
        Assert.Equal(area, front, 1);
        Assert.Equal(front, back, 4);
        Assert.Equal(hollow, !centreCovered);
        // An unknown name yields the cached square, not null or an exception.
        Assert.Same(MeshLibrary.FlatShape("Square"), MeshLibrary.FlatShape("no such shape"));
    }

    /// <summary>
    /// Tests in the XY plane whether the point is on the same side of all three edges. Either sign
    /// is accepted, so both windings work, and zero counts as covered, so a centre lying on a
    /// shared edge or corner is not missed.
    /// </summary>
    private static bool Covers(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        static float Side(Vector3 u, Vector3 v, Vector3 q) => (v.X - u.X) * (q.Y - u.Y) - (v.Y - u.Y) * (q.X - u.X);
        float d1 = Side(a, b, p), d2 = Side(b, c, p), d3 = Side(c, a, p);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }

    [Fact]
    public void Meshes_are_made_once_per_key()
    {
        Assert.Same(MeshLibrary.Cylinder(8), MeshLibrary.Cylinder(8));
        Assert.NotSame(MeshLibrary.Cylinder(8), MeshLibrary.Cylinder(9));
        // Passing the default values explicitly must find the same cache entry as leaving them
        // out.
        Assert.Same(MeshLibrary.Tile(0.2f, 0.04f), MeshLibrary.Tile());
    }

    [Fact]
    public void A_mesh_rejects_indices_outside_its_vertices()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Three faults in turn: index 3 with only vertices 0 to 2, an index count that is not a
        // multiple of three, and a sub-mesh of 6 indices where there are 3. Assert.Throws wants
        // exactly ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, v, null, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, v, null, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, v, null, new[] { 0, 1, 2 }, new[] { new SubMesh(0, 6) }));
    }
}
