using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// Every number of the gas economy in one place: how fast a gas plant makes gas, how much its
/// stack holds, and what each level of its boosters and of the backpack booster sets. Prices are
/// in <see cref="PriceTable"/>.
/// </summary>
public static class GasTuning
{
    /// <summary>Spacing and speed on the output path: at most one gas a second at first.</summary>
    public const float MinDistance = 0.9f;
    public const float OutSpeed = 0.9f;
    /// <summary>What the stack holds before its size booster is bought.</summary>
    public const int StackCapacity = 12;

    /// <summary>The stack's capacity by size-booster level.</summary>
    public static List<SizeSetting> StackSizes() => new() { new(16), new(24), new(32), new(40) };

    /// <summary>The output path's speed by speed-booster level (gas a second = speed / spacing).</summary>
    public static List<SpeedSetting> PathSpeeds() => new() { new(1.2f), new(1.6f), new(2.1f), new(2.7f) };

    /// <summary>The miner's backpack capacity by backpack-booster level.</summary>
    public static List<SizeSetting> BackpackSizes() => new() { new(36), new(44), new(54), new(66) };
}
