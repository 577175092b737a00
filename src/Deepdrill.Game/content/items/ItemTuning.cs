using System.Numerics;

namespace Deepdrill.Game.Backpacks;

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
}
