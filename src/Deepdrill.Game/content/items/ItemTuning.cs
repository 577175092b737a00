using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The look and size of carried items, and the grid they stack in on the miner's back, in one place.
/// Items are flat bricks, wider than tall, so a tall stack still reads as a pile of blocks.
/// </summary>
public static class ItemTuning
{
    /// <summary>The brick every item is drawn as, in its own units (the item's object keeps scale 1).</summary>
    public static readonly Vector3 BlockSize = new(0.26f, 0.12f, 0.2f);
    public const float BlockBevel = 0.025f;

    // Slots of the miner's backpack: a little room between bricks so the stack reads as separate blocks.
    public const float BackpackWidthSpacing = 0.28f;
    public const float BackpackHeightSpacing = 0.13f;
    public const float BackpackDepthSpacing = 0.22f;

    /// <summary>Face and edge colours per kind: the edges are lighter, as if catching the light.</summary>
    public static readonly Color CrystalColor = new(0.22f, 0.6f, 1f);
    public static readonly Color CrystalEdgeColor = new(0.62f, 0.88f, 1f);
    public static readonly Color GasColor = new(0.56f, 0.86f, 0.24f);
    public static readonly Color GasEdgeColor = new(0.86f, 1f, 0.6f);
    public static readonly Color GoldCrystalColor = new(1f, 0.74f, 0.12f);
    public static readonly Color GoldCrystalEdgeColor = new(1f, 0.94f, 0.56f);

    /// <summary>A little glow keeps the crystal bricks bright on the shaded side.</summary>
    public static readonly Color CrystalGlow = new(0.05f, 0.14f, 0.26f);
    public static readonly Color GoldCrystalGlow = new(0.24f, 0.16f, 0.02f);

    public static Color ColorOf(ResourceType type) => type switch
    {
        ResourceType.Crystal => CrystalColor,
        ResourceType.Gas => GasColor,
        ResourceType.GoldCrystal => GoldCrystalColor,
        _ => Color.White,
    };
}
