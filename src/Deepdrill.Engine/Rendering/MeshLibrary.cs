/*
 * Answers requests for basic shapes by building a key from the shape's kind and numbers and
 * looking it up in one locked cache; on a miss, the cache runs the matching private maker. The
 * makers take their numbers from that key alone, so equal keys yield the same Mesh object. They
 * compute corner points and pass faces to a MeshBuilder with a reference point, and the builder
 * picks the winding, so corners must follow the outline but may run either way round it.
 */
using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The generated meshes the game is built from, each made once and shared. Shapes fit a unit box
/// centred on the origin unless said otherwise; objects scale them to size.
/// </summary>
public static class MeshLibrary
{
    /// <summary>
    /// Equality covers all three fields, so a number that changes the geometry must go into A or B;
    /// otherwise two different shapes would share one mesh. Segment counts and indices travel as
    /// floats and are cast back to int by the makers, which is exact for whole numbers up to 2^24.
    /// </summary>
    private readonly record struct Key(string Kind, float A, float B);

    /// <summary>
    /// Entries are never evicted, so a new height and bevel pair for a tile adds a mesh that stays
    /// for the life of the process. Callers get the cached object itself, so writing into its
    /// vertex array would alter the shape for all its users.
    /// </summary>
    private static readonly Dictionary<Key, Mesh> cache = new();
    private static readonly object gate = new();

    /// <summary>
    /// The lock is held while the mesh is made, so two threads asking for the same shape cannot
    /// build it twice. If the maker throws, nothing is stored and the next call tries again.
    /// </summary>
    private static Mesh Cached(Key key, Func<Key, Mesh> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var mesh))
            {
                mesh = make(key);
                cache[key] = mesh;
            }
            return mesh;
        }
    }

    public static Mesh Box() => Cached(new Key("Box", 0, 0), static _ => MakeBox());

    /// <summary>Radius 0.5, from y = -0.5 to 0.5.</summary>
    public static Mesh Cylinder(int segments = 12)
        => Cached(new Key("Cylinder", Math.Max(3, segments), 0), static k => MakeCylinder((int)k.A));

    /// <summary>Base of radius 0.5 at y = -0.5, apex at y = 0.5.</summary>
    public static Mesh Cone(int segments = 12)
        => Cached(new Key("Cone", Math.Max(3, segments), 0), static k => MakeCone((int)k.A));

    /// <summary>An icosahedron of radius 0.5, each face split in four per subdivision.</summary>
    public static Mesh Sphere(int subdivisions = 1)
        => Cached(new Key("Sphere", Math.Clamp(subdivisions, 0, 3), 0), static k => MakeSphere((int)k.A));

    /// <summary>A one-sided 1 x 1 square in the XY plane facing -Z (towards a camera behind it).</summary>
    public static Mesh Quad() => Cached(new Key("Quad", 0, 0), static _ => MakeQuad());

    /// <summary>A 1 x 1 ground tile whose walkable top is at y = 0, with chamfered top edges.</summary>
    public static Mesh Tile(float height = 0.2f, float bevel = 0.04f)
    {
        // A bevel below the height keeps the chamfer's lower edge above the tile's bottom, and one
        // below 0.5 leaves the top square a positive size.
        if (height <= 0f || bevel < 0f || bevel >= MathF.Min(height, 0.5f))
            throw new ArgumentException($"A tile of height {height} cannot have a bevel of {bevel}");
        return Cached(new Key("Tile", height, bevel), static k => MakeTile(k.A, k.B));
    }

    /// <summary>The flat shapes sprites are made of.</summary>
    public static readonly string[] FlatShapes = { "Square", "Circle", "Frame", "Ring" };

    /// <summary>
    /// A flat shape one unit across in the XY plane, seen from both sides: "Square", "Circle", or
    /// the outlines "Frame" and "Ring" (a tenth of a unit wide). Unknown names give the square.
    /// </summary>
    public static Mesh FlatShape(string shape)
    {
        // IndexOf gives -1 for an unknown name, which Max raises to 0, the square. The fallback
        // therefore depends on "Square" staying first in FlatShapes.
        int index = Math.Max(0, Array.IndexOf(FlatShapes, shape));
        return Cached(new Key("Flat", index, 0), static k => MakeFlatShape(FlatShapes[(int)k.A]));
    }

    private static Mesh MakeBox()
    {
        var b = new MeshBuilder();
        AddBox(b, new Vector3(-0.5f), new Vector3(0.5f));
        return b.Build("Box");
    }

    /// <summary>
    /// Adds to the builder's current sub-mesh, so several boxes can go into one mesh. The two
    /// corners must differ on all axes: on a flat box the centre would lie in the plane of two
    /// faces and could not tell their outer side.
    /// </summary>
    internal static void AddBox(MeshBuilder b, Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        Vector3 P(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        b.QuadFacingAway(P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1), c);
        b.QuadFacingAway(P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1), c);
        b.QuadFacingAway(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), c);
        b.QuadFacingAway(P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), c);
        b.QuadFacingAway(P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), c);
        b.QuadFacingAway(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), c);
    }

    /// <summary>
    /// Starts at +Z and turns towards +X: four segments of radius 0.5 give (0, 0.5), (0.5, 0), (0,
    /// -0.5), (-0.5, 0) in x and z. The first point is not repeated at the end, so callers close
    /// the ring with a modulo.
    /// </summary>
    private static Vector3[] Ring(int segments, float radius, float y)
    {
        var ring = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            ring[i] = new Vector3(radius * MathF.Sin(a), y, radius * MathF.Cos(a));
        }
        return ring;
    }

    private static Mesh MakeCylinder(int segments)
    {
        var b = new MeshBuilder();
        var bottom = Ring(segments, 0.5f, -0.5f);
        var top = Ring(segments, 0.5f, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.QuadFacingAway(bottom[i], top[i], top[j], bottom[j], Vector3.Zero);
        }
        b.PolygonFacingAway(top, Vector3.Zero);
        b.PolygonFacingAway(bottom, Vector3.Zero);
        return b.Build($"Cylinder{segments}");
    }

    private static Mesh MakeCone(int segments)
    {
        var b = new MeshBuilder();
        var bottom = Ring(segments, 0.5f, -0.5f);
        var apex = new Vector3(0, 0.5f, 0);
        // A quarter of the way up from the base, which is strictly inside the cone, so it lies
        // behind the sides and the base alike.
        var inside = new Vector3(0, -0.25f, 0);
        for (int i = 0; i < segments; i++)
            b.TriangleFacingAway(bottom[i], apex, bottom[(i + 1) % segments], inside);
        b.PolygonFacingAway(bottom, inside);
        return b.Build($"Cone{segments}");
    }

    private static Mesh MakeSphere(int subdivisions)
    {
        // With the golden ratio, the twelve corners below are equally far from the origin and form
        // a regular icosahedron of 20 faces.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] faces =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < faces.Length; i += 3)
            triangles.Add((OnSphere(v[faces[i]]), OnSphere(v[faces[i + 1]]), OnSphere(v[faces[i + 2]])));
        // Each pass turns one triangle into four, so the counts run 20, 80, 320 and 1280 for 0 to
        // 3 subdivisions.
        for (int s = 0; s < subdivisions; s++)
        {
            var finer = new List<(Vector3, Vector3, Vector3)>(triangles.Count * 4);
            foreach (var (a, b2, c) in triangles)
            {
                // The sums need no halving because OnSphere discards their length. Neighbouring
                // triangles get an identical midpoint for their common edge, so no cracks open.
                Vector3 ab = OnSphere(a + b2), bc = OnSphere(b2 + c), ca = OnSphere(c + a);
                finer.Add((a, ab, ca));
                finer.Add((ab, b2, bc));
                finer.Add((ca, bc, c));
                finer.Add((ab, bc, ca));
            }
            triangles = finer;
        }
        var b = new MeshBuilder();
        foreach (var (a, b2, c) in triangles) b.TriangleFacingAway(a, b2, c, Vector3.Zero);
        return b.Build($"Sphere{subdivisions}");

        static Vector3 OnSphere(Vector3 p) => Vector3.Normalize(p) * 0.5f;
    }

    private static Mesh MakeQuad()
    {
        var b = new MeshBuilder();
        // The reference point at z = 1 makes the face look to -Z. As listed, the corners give a
        // normal of +Z, whose dot product with (-0.5, -0.5, -1) is -1, so the builder reverses
        // them.
        b.QuadFacingAway(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), new(0, 0, 1));
        return b.Build("Quad");
    }

    private static Mesh MakeFlatShape(string shape)
    {
        const float outline = 0.1f;
        var b = new MeshBuilder();
        // A square is a ring of four points starting at 45 degrees; the radius 0.5 * sqrt(2),
        // about 0.707, puts its first corner at (0.5, 0.5).
        Vector3[] outer = shape is "Circle" or "Ring" ? FlatRing(24, 0.5f) : FlatRing(4, 0.5f * MathF.Sqrt(2f), 45f);
        if (shape is "Frame" or "Ring")
        {
            // Uses the same point count and start angle as the outer outline, so points of equal
            // index lie on one ray and pair up into quads. The frame's inner corners land at 0.4,
            // leaving sides 0.1 wide.
            var inner = shape == "Ring" ? FlatRing(24, 0.5f - outline) : FlatRing(4, (0.5f - outline) * MathF.Sqrt(2f), 45f);
            for (int i = 0; i < outer.Length; i++)
            {
                int j = (i + 1) % outer.Length;
                TwoSided(b, stackalloc[] { outer[i], outer[j], inner[j], inner[i] });
            }
        }
        else TwoSided(b, outer);
        return b.Build(shape);

        static void TwoSided(MeshBuilder b, ReadOnlySpan<Vector3> corners)
        {
            // Opposite reference points make the builder emit the polygon twice, once facing -Z
            // and once facing +Z, each with its own vertices and normal.
            b.PolygonFacingAway(corners, new Vector3(0, 0, 1));
            b.PolygonFacingAway(corners, new Vector3(0, 0, -1));
        }

        static Vector3[] FlatRing(int segments, float radius, float startDegrees = 0f)
        {
            var ring = new Vector3[segments];
            for (int i = 0; i < segments; i++)
            {
                float a = (startDegrees + 360f * i / segments) * Mathf.Deg2Rad;
                ring[i] = new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0);
            }
            return ring;
        }
    }

    private static Mesh MakeTile(float height, float bevel)
    {
        var b = new MeshBuilder();
        float inner = 0.5f - bevel;
        var inside = new Vector3(0, -height * 0.5f, 0);
        // With the default height 0.2 and bevel 0.04, the top has half-width 0.46 at y = 0, the
        // shoulder 0.5 at y = -0.04 and the bottom 0.5 at y = -0.2. All three list their corners
        // in the same order, so equal indices line up.
        Vector3[] top = Square(inner, 0f), shoulder = Square(0.5f, -bevel), bottom = Square(0.5f, -height);
        b.PolygonFacingAway(top, inside);
        b.PolygonFacingAway(bottom, inside);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            // Without a bevel the top and shoulder coincide and the chamfer would have no area.
            if (bevel > 0f) b.QuadFacingAway(top[i], top[j], shoulder[j], shoulder[i], inside);
            b.QuadFacingAway(shoulder[i], shoulder[j], bottom[j], bottom[i], inside);
        }
        return b.Build($"Tile{height:0.###}x{bevel:0.###}");

        static Vector3[] Square(float half, float y) => new Vector3[] { new(-half, y, -half), new(half, y, -half), new(half, y, half), new(-half, y, half) };
    }
}
