using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Mining;

/// <summary>
/// Where one piece of a crystal stands in the cluster: which shard shape it is, where its foot is
/// (in the cluster's own units, the ground at y = 0), how far it leans outward, the direction it
/// leans in (degrees about the vertical) and how it is turned about its own axis.
/// </summary>
public readonly record struct CrystalPiecePlacement(int Shape, Vector3 Foot, float Lean, float Around, float Twist);

/// <summary>One kind of crystal: its game values and its look.</summary>
public sealed record CrystalKind(
    string Name,
    ResourceType Type,
    float Health,
    int GemsAmount,
    float Scale,
    bool GenerateColor,
    Color ShellColor,
    Color ShellEmission,
    Color CoreColor,
    float ColliderRadius,
    float ColliderHeight,
    IReadOnlyList<CrystalPiecePlacement> Pieces)
{
    public int FragmentsCount => Pieces.Count;
}

/// <summary>
/// Every number that makes a crystal: hit points, value, size, the layout of its pieces, how a hit
/// shrinks them, and the colours. Crystals are clusters of faceted shards: a translucent shell in
/// the crystal's colour around a glowing core in the inner colour.
/// </summary>
public static class CrystalTuning
{
    /// <summary>
    /// Shrink per hit over the distance rank of a piece: the nearest piece (0) shrinks by the full
    /// factor of the blow, the farthest (1) not at all, with the pieces close to the hit taking most.
    /// </summary>
    public static Curve ScaleCurve() => new(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(0.5f, 0.85f, 0.6f, 0.6f), new Keyframe(1f, 1f, 0.1f, 0f));

    /// <summary>The inner colours handed out when nothing else chooses them: bright, and each distinct from the shell.</summary>
    public static readonly Color[] InnerColors =
    {
        Color.FromHex("#FF4FD8"), Color.FromHex("#9B5CFF"), Color.FromHex("#2EE6D6"),
        Color.FromHex("#9CFF3C"), Color.FromHex("#FF9A3C"), Color.FromHex("#FF5C7A"),
    };

    public static Color RandomInnerColor() => InnerColors[GameRandom.Range(0, InnerColors.Length)];

    public static readonly Color CrystalShell = new(0.42f, 0.7f, 1f, 0.68f);
    public static readonly Color CrystalShellEmission = new(0.08f, 0.14f, 0.32f);
    /// <summary>The core of a crystal whose colour is not generated.</summary>
    public static readonly Color CrystalCore = Color.FromHex("#6FE7FF");
    public static readonly Color GoldShell = new(1f, 0.68f, 0.1f, 0.9f);
    public static readonly Color GoldShellEmission = new(0.16f, 0.08f, 0.0f);
    public static readonly Color GoldCore = Color.FromHex("#FFF6C2");

    /// <summary>A large crystal: 100 hit points, 5 items, 22 pieces.</summary>
    public static readonly CrystalKind Big = new(
        "CrystalBig", ResourceType.Crystal, Health: 100f, GemsAmount: 5, Scale: 1.2f, GenerateColor: true,
        CrystalShell, CrystalShellEmission, CrystalCore, ColliderRadius: 0.6f, ColliderHeight: 1.3f,
        Layout(scale: 1.2f, central: CrystalShardShapes.Tall, seed: 11,
            (CrystalShardShapes.Medium, CrystalShardShapes.MediumSlim, Count: 6, Distance: 0.3f, Lean: 18f),
            (CrystalShardShapes.Small, CrystalShardShapes.MediumSlim, Count: 8, Distance: 0.5f, Lean: 34f),
            (CrystalShardShapes.Chip, CrystalShardShapes.Chip, Count: 6, Distance: 0.68f, Lean: 52f)));

    /// <summary>A small crystal: 60 hit points, 3 items, 11 pieces.</summary>
    public static readonly CrystalKind Small = new(
        "CrystalSmall", ResourceType.Crystal, Health: 60f, GemsAmount: 3, Scale: 0.9f, GenerateColor: true,
        CrystalShell, CrystalShellEmission, CrystalCore, ColliderRadius: 0.45f, ColliderHeight: 0.85f,
        Layout(scale: 0.9f, central: CrystalShardShapes.Medium, seed: 23,
            (CrystalShardShapes.Small, CrystalShardShapes.Small, Count: 5, Distance: 0.24f, Lean: 22f),
            (CrystalShardShapes.Chip, CrystalShardShapes.Chip, Count: 4, Distance: 0.44f, Lean: 48f)));

    /// <summary>A gold crystal: 150 hit points, 3 gold-crystal items, 13 pieces, golden all through.</summary>
    public static readonly CrystalKind Gold = new(
        "CrystalGold", ResourceType.GoldCrystal, Health: 150f, GemsAmount: 3, Scale: 1f, GenerateColor: false,
        GoldShell, GoldShellEmission, GoldCore, ColliderRadius: 0.5f, ColliderHeight: 1f,
        Layout(scale: 1f, central: CrystalShardShapes.Medium, seed: 37,
            (CrystalShardShapes.MediumSlim, CrystalShardShapes.Small, Count: 6, Distance: 0.27f, Lean: 20f),
            (CrystalShardShapes.Chip, CrystalShardShapes.Chip, Count: 5, Distance: 0.5f, Lean: 50f)));

    public static readonly IReadOnlyList<CrystalKind> Kinds = new[] { Big, Small, Gold };

    /// <summary>
    /// A cluster: a small heart piece in the middle (which vanishes when the crystal bursts), a
    /// central shard, then rings of shards leaning farther out the farther they stand, with a little
    /// jitter so no two rings line up.
    /// </summary>
    private static CrystalPiecePlacement[] Layout(float scale, int central, int seed,
        params (int ShapeA, int ShapeB, int Count, float Distance, float Lean)[] rings)
    {
        var pieces = new List<CrystalPiecePlacement>();
        // The heart sits where a burst clears the middle: 0.2 world units above the crystal's foot.
        float heartFoot = Cutable.CleanupCentreHeight / scale - CrystalShardShapes.Get(CrystalShardShapes.Heart).PivotHeight;
        pieces.Add(new CrystalPiecePlacement(CrystalShardShapes.Heart, new Vector3(0f, heartFoot, 0f), 0f, 0f, 0f));
        pieces.Add(new CrystalPiecePlacement(central, new Vector3(0.02f, 0f, 0.01f), 5f, 30f, 0f));
        var random = new Random(seed);
        float offset = 0f;
        foreach (var ring in rings)
        {
            offset += 360f / ring.Count * 0.5f;
            for (int i = 0; i < ring.Count; i++)
            {
                float around = offset + 360f * i / ring.Count + Range(random, -12f, 12f);
                float rad = around * Mathf.Deg2Rad;
                float distance = ring.Distance * Range(random, 0.9f, 1.1f);
                var foot = new Vector3(MathF.Sin(rad) * distance, 0f, MathF.Cos(rad) * distance);
                int shape = i % 2 == 0 ? ring.ShapeA : ring.ShapeB;
                pieces.Add(new CrystalPiecePlacement(shape, foot, ring.Lean + Range(random, -6f, 6f), around, Range(random, 0f, 60f)));
            }
        }
        return pieces.ToArray();
    }

    private static float Range(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();
}
