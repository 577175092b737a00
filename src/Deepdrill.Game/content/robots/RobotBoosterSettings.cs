using Deepdrill.Game.Buildings;

namespace Deepdrill.Game.Robots;

/// <summary>The level-by-level settings of the warehouses' and depots' boosters.</summary>
public static class RobotBoosterSettings
{
    public static List<SizeSetting> StoreSize() => new() { new(40), new(50), new(65), new(80) };
    public static List<SpeedSetting> RobotSpeed() => new() { new(3.6f), new(4.2f), new(4.8f), new(5.5f) };
    /// <summary>Trunk sizes of the depot's robots.</summary>
    public static List<SizeSetting> DepotTrunk() => new() { new(12), new(14), new(16), new(20) };
    /// <summary>Speed and seconds between slashes of the depot's robots.</summary>
    public static List<DoubleFloatSetting> DepotPace() => new() { new(3.6f, 0.45f), new(4.2f, 0.4f), new(4.8f, 0.33f), new(5.5f, 0.25f) };

    /// <summary>Gives a warehouse or depot booster its settings; any other building is left as it is.</summary>
    public static void Apply(Building building)
    {
        switch (building)
        {
            case WarehouseBoosterSize size: size.settings = StoreSize(); break;
            case WarehouseBoosterSpeed speed: speed.settings = RobotSpeed(); break;
            case WarehouseGasBoosterSize gasSize: gasSize.settings = StoreSize(); break;
            case WarehouseGasBoosterSpeed gasSpeed: gasSpeed.settings = RobotSpeed(); break;
            case DepotBoosterSegmentsSize trunk: trunk.settings = DepotTrunk(); break;
            case DepotBoosterSegmentsSpeed pace: pace.settings = DepotPace(); break;
        }
    }
}
