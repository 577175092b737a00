using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Backpacks;

/// <summary>
/// A box with chamfered edges and corners, flat-shaded: six faces in sub-mesh 0 and the twelve edge
/// chamfers with the eight corner facets in sub-mesh 1, so the edges can catch a lighter colour and
/// the block reads as a cut block even at a few pixels across.
/// </summary>
public static class BevelBlock
{
    public const int FaceSubMesh = 0;
    public const int BevelSubMesh = 1;

    private static readonly Dictionary<(Vector3 Size, float Bevel), Mesh> cache = new();
    private static readonly object gate = new();

    /// <summary>A block of <paramref name="size"/> centred on the origin with edges cut <paramref name="bevel"/> deep; shared per size and bevel.</summary>
    public static Mesh Get(Vector3 size, float bevel)
    {
        lock (gate)
        {
            if (!cache.TryGetValue((size, bevel), out var mesh))
            {
                mesh = Build(size, bevel);
                cache[(size, bevel)] = mesh;
            }
            return mesh;
        }
    }

    public static Mesh Build(Vector3 size, float bevel)
    {
        var half = size * 0.5f;
        float smallest = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        if (smallest <= 0f || bevel <= 0f || bevel >= smallest)
            throw new ArgumentException($"A block of {size} cannot have a bevel of {bevel}");

        var b = new MeshBuilder();
        var inner = half - new Vector3(bevel);

        // A point whose coordinates along the axes are given in axis order x, y, z.
        static Vector3 P(int a, float va, int c, float vc, int e, float ve)
        {
            Span<float> v = stackalloc float[3];
            v[a] = va; v[c] = vc; v[e] = ve;
            return new Vector3(v[0], v[1], v[2]);
        }

        b.SubMesh = FaceSubMesh;
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, w = (axis + 2) % 3;
            foreach (float s in Signs)
            {
                float at = s * half[axis];
                b.QuadFacingAway(
                    P(axis, at, u, -inner[u], w, -inner[w]),
                    P(axis, at, u, -inner[u], w, inner[w]),
                    P(axis, at, u, inner[u], w, inner[w]),
                    P(axis, at, u, inner[u], w, -inner[w]),
                    Vector3.Zero);
            }
        }

        b.SubMesh = BevelSubMesh;
        for (int a = 0; a < 3; a++)
        {
            int c = (a + 1) % 3, along = (a + 2) % 3;
            foreach (float sa in Signs)
            foreach (float sc in Signs)
            {
                b.QuadFacingAway(
                    P(a, sa * half[a], c, sc * inner[c], along, -inner[along]),
                    P(a, sa * half[a], c, sc * inner[c], along, inner[along]),
                    P(a, sa * inner[a], c, sc * half[c], along, inner[along]),
                    P(a, sa * inner[a], c, sc * half[c], along, -inner[along]),
                    Vector3.Zero);
            }
        }
        foreach (float sx in Signs)
        foreach (float sy in Signs)
        foreach (float sz in Signs)
        {
            b.TriangleFacingAway(
                new Vector3(sx * half.X, sy * inner.Y, sz * inner.Z),
                new Vector3(sx * inner.X, sy * half.Y, sz * inner.Z),
                new Vector3(sx * inner.X, sy * inner.Y, sz * half.Z),
                Vector3.Zero);
        }
        return b.Build($"BevelBlock{size.X:0.###}x{size.Y:0.###}x{size.Z:0.###}/{bevel:0.###}");
    }

    private static readonly float[] Signs = { -1f, 1f };
}
