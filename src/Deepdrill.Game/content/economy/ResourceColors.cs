using Deepdrill.Engine;

namespace Deepdrill.Game.Economy;

/// <summary>The colour of each kind of resource, wherever it shows: carried bricks, price tags, HUD counters.</summary>
public static class ResourceColors
{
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
