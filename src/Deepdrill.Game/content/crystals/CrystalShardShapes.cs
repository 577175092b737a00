using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Mining;

/// <summary>
/// A crystal shard: a prism of <paramref name="Sides"/> faces with a pointed tip, standing on a
/// foot sunk <see cref="CrystalShardShapes.FootDepth"/> into the ground.
/// </summary>
public readonly record struct CrystalShardShape(int Sides, float Radius, float BodyHeight, float TipHeight)
{
    public float Length => CrystalShardShapes.FootDepth + BodyHeight + TipHeight;
    /// <summary>How far up its axis from the foot the shard's pivot (the middle of its length) lies.</summary>
    public float PivotHeight => Length * 0.5f - CrystalShardShapes.FootDepth;
}

/// <summary>
/// The shard meshes crystals are built from. Every shard has its pivot in the middle of its length,
/// so a hit shrinks it in place and a loose one tumbles about its centre. Sub-mesh 0 is the faceted
/// shell, sub-mesh 1 the core inside it that carries the crystal's inner colour and shows through
/// the translucent shell. All crystals share these few meshes, so their pieces draw in a handful of
/// instanced batches.
/// </summary>
public static class CrystalShardShapes
{
    public const float FootDepth = 0.06f;

    public const int Heart = 0;
    public const int Tall = 1;
    public const int Medium = 2;
    public const int MediumSlim = 3;
    public const int Small = 4;
    public const int Chip = 5;

    private static readonly CrystalShardShape[] shapes =
    {
        new(6, 0.12f, 0.16f, 0.08f),
        new(6, 0.24f, 0.72f, 0.30f),
        new(6, 0.20f, 0.50f, 0.22f),
        new(5, 0.16f, 0.42f, 0.20f),
        new(5, 0.13f, 0.30f, 0.15f),
        new(5, 0.10f, 0.12f, 0.09f),
    };

    private static readonly Mesh?[] meshes = new Mesh?[shapes.Length];

    public static int Count => shapes.Length;

    public static CrystalShardShape Get(int shape) => shapes[shape];

    public static Mesh Mesh(int shape)
    {
        lock (meshes) return meshes[shape] ??= Build(shape);
    }

    /// <summary>The pose of a piece in its cluster: the shard leans outward from its foot, turned about its own axis.</summary>
    public static (Vector3 Position, Quaternion Rotation) Pose(CrystalPiecePlacement piece)
    {
        float around = piece.Around * Mathf.Deg2Rad;
        var outward = new Vector3(MathF.Sin(around), 0f, MathF.Cos(around));
        var leanAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward));
        var lean = Quaternion.CreateFromAxisAngle(leanAxis, piece.Lean * Mathf.Deg2Rad);
        var twist = Quaternion.CreateFromAxisAngle(Vector3.UnitY, piece.Twist * Mathf.Deg2Rad);
        var rotation = Quaternion.Normalize(lean * twist);
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        return (piece.Foot + axis * shapes[piece.Shape].PivotHeight, rotation);
    }

    private static Mesh Build(int index)
    {
        var s = shapes[index];
        var b = new MeshBuilder();
        float half = s.Length * 0.5f;
        b.SubMesh = 0;
        AddShard(b, s.Sides, s.Radius, -half, -half + FootDepth + s.BodyHeight, half, tipLean: s.Radius * 0.18f);
        // The core stays well inside the shell, so the shell's colour lies over it everywhere.
        b.SubMesh = 1;
        AddShard(b, s.Sides, s.Radius * 0.5f, -half + FootDepth * 0.5f, -half + FootDepth + s.BodyHeight * 0.85f, half - s.TipHeight * 0.5f, tipLean: 0f);
        b.SubMesh = 0;
        return b.Build($"CrystalShard{index}");
    }

    private static void AddShard(MeshBuilder b, int sides, float radius, float bottom, float shoulderY, float apexY, float tipLean)
    {
        Span<Vector3> baseRing = stackalloc Vector3[sides];
        Span<Vector3> shoulder = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            baseRing[i] = dir * (radius * 0.88f) + Vector3.UnitY * bottom;
            shoulder[i] = dir * radius + Vector3.UnitY * shoulderY;
        }
        // The tip sits a little off the axis so its facets catch the light unevenly, as cut stones do.
        var apex = new Vector3(tipLean, apexY, 0f);
        var inside = new Vector3(0f, (bottom + shoulderY) * 0.5f, 0f);

        b.PolygonFacingAway(baseRing, inside);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            b.QuadFacingAway(baseRing[i], shoulder[i], shoulder[j], baseRing[j], inside);
            b.TriangleFacingAway(shoulder[i], apex, shoulder[j], inside);
        }
    }
}
