using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The faceted crystal clusters: each variant is a few shards leaning away from the cluster's centre.
/// A shard is a prism with a pointed tip; the tip faces form the second sub-mesh.
/// </summary>
internal static class CrystalShapes
{
    /// <param name="Around">Direction from the cluster's centre, degrees about the vertical.</param>
    /// <param name="Distance">Distance of the shard's foot from the centre.</param>
    /// <param name="Lean">How far the shard leans outwards, degrees.</param>
    /// <param name="Twist">Turn of the shard about its own axis, degrees.</param>
    internal readonly record struct Shard(float Around, float Distance, float Lean, float Radius, float Height, int Sides, float Twist);

    internal static readonly Shard[][] Variants =
    {
        new Shard[]
        {
            new(0, 0f, 0, 0.20f, 1.00f, 6, 0), new(20, 0.22f, 24, 0.14f, 0.72f, 5, 15),
            new(140, 0.20f, 28, 0.13f, 0.62f, 5, 40), new(250, 0.21f, 22, 0.13f, 0.58f, 6, 10),
            new(320, 0.24f, 34, 0.10f, 0.45f, 5, 70),
        },
        new Shard[]
        {
            new(0, 0.06f, 6, 0.21f, 0.90f, 5, 0), new(90, 0.24f, 26, 0.15f, 0.66f, 6, 20),
            new(200, 0.22f, 30, 0.14f, 0.60f, 5, 50), new(300, 0.23f, 20, 0.12f, 0.50f, 5, 30),
        },
        new Shard[]
        {
            new(0, 0f, 0, 0.17f, 1.10f, 5, 10), new(60, 0.20f, 18, 0.15f, 0.80f, 6, 0),
            new(130, 0.24f, 30, 0.12f, 0.55f, 5, 25), new(190, 0.20f, 24, 0.13f, 0.70f, 5, 60),
            new(260, 0.23f, 32, 0.11f, 0.50f, 6, 15), new(330, 0.21f, 22, 0.12f, 0.62f, 5, 45),
        },
    };

    private const float ShoulderHeight = 0.62f;
    private const float FootDepth = 0.05f;

    public static Mesh Piece(int variant, int piece)
    {
        var b = new MeshBuilder();
        AddShard(b, Variants[variant][piece]);
        return b.Build($"Crystal{variant}.{piece}");
    }

    public static Mesh Cluster(int variant)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < Variants[variant].Length; i++) b.Append(MeshLibrary.CrystalPiece(variant, i));
        return b.Build($"Crystal{variant}");
    }

    private static void AddShard(MeshBuilder b, Shard s)
    {
        float around = s.Around * Mathf.Deg2Rad;
        var outward = new Vector3(MathF.Sin(around), 0, MathF.Cos(around));
        var foot = outward * s.Distance;
        var lean = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)), s.Lean * Mathf.Deg2Rad);
        var twist = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Twist * Mathf.Deg2Rad);
        var pose = lean * twist;
        Vector3 Place(Vector3 p) => foot + Vector3.Transform(p, pose);

        var baseRing = new Vector3[s.Sides];
        var shoulder = new Vector3[s.Sides];
        for (int i = 0; i < s.Sides; i++)
        {
            float a = MathF.Tau * i / s.Sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            baseRing[i] = Place(dir * s.Radius * 0.85f - Vector3.UnitY * FootDepth);
            shoulder[i] = Place(dir * s.Radius + Vector3.UnitY * (s.Height * ShoulderHeight));
        }
        // The tip leans a little off-axis so its facets catch the light differently.
        var apex = Place(new Vector3(s.Radius * 0.15f, s.Height, 0));
        var inside = Place(new Vector3(0, s.Height * 0.4f, 0));

        b.SubMesh = 0;
        b.PolygonFacingAway(baseRing, inside);
        for (int i = 0; i < s.Sides; i++)
        {
            int j = (i + 1) % s.Sides;
            b.QuadFacingAway(baseRing[i], shoulder[i], shoulder[j], baseRing[j], inside);
        }
        b.SubMesh = 1;
        for (int i = 0; i < s.Sides; i++)
            b.TriangleFacingAway(shoulder[i], apex, shoulder[(i + 1) % s.Sides], inside);
        b.SubMesh = 0;
    }
}
