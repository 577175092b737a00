using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;

namespace Deepdrill.Game.Buildings;

/// <summary>Makes a crystal warehouse's store hold more; its size tag pulses, also while a stored state loads.</summary>
public sealed class WarehouseBoosterSize : SettingsBooster<Warehouse, SizeSetting>
{
    protected override void ApplySetting(Warehouse parent, SizeSetting setting, int index, bool loading)
    {
        parent.SetMaxSize(setting.maxCount);
        RobotBoosting.SizeTagOf(parent)?.PopupBoosterSize();
    }
}

/// <summary>Makes a gas warehouse's store hold more; its size tag pulses unless a stored state loads.</summary>
public sealed class WarehouseGasBoosterSize : SettingsBooster<WarehouseGas, SizeSetting>
{
    protected override void ApplySetting(WarehouseGas parent, SizeSetting setting, int index, bool loading)
    {
        parent.SetMaxSize(setting.maxCount);
        if (!loading) RobotBoosting.SizeTagOf(parent)?.PopupBoosterSize();
    }
}

/// <summary>
/// Makes a warehouse's robot drive faster. Every robot a warehouse of the kind spawns gets the
/// speed of the booster's current level, bought or not: with several such boosters the last one
/// listening wins.
/// </summary>
public abstract class WarehouseSpeedBooster<TWarehouse, TRobot> : SettingsBooster<TWarehouse, SpeedSetting>
    where TWarehouse : RobotWarehouse<TRobot> where TRobot : class, IWorkerRobot
{
    private Action<TRobot>? onRobotSpawned;

    public override void Initialize()
    {
        if (isInitialized) return;
        base.Initialize();
        onRobotSpawned = GiveCurrentSpeed;
        Subscribe(onRobotSpawned);
    }

    protected override void OnDestroy()
    {
        if (onRobotSpawned != null) Unsubscribe(onRobotSpawned);
        onRobotSpawned = null;
        base.OnDestroy();
    }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        onRobotSpawned = null;
    }

    protected abstract void Subscribe(Action<TRobot> handler);
    protected abstract void Unsubscribe(Action<TRobot> handler);

    private void GiveCurrentSpeed(TRobot robot)
    {
        if (CurrentSetting is { } setting) robot.SetAgentSpeed(setting.speed);
    }

    protected override void ApplySetting(TWarehouse parent, SpeedSetting setting, int index, bool loading)
        => parent.Robot?.SetAgentSpeed(setting.speed);
}

public sealed class WarehouseBoosterSpeed : WarehouseSpeedBooster<Warehouse, IMiningRobot>
{
    protected override void Subscribe(Action<IMiningRobot> handler) => Warehouse.OnRobotSpawned += handler;
    protected override void Unsubscribe(Action<IMiningRobot> handler) => Warehouse.OnRobotSpawned -= handler;
}

public sealed class WarehouseGasBoosterSpeed : WarehouseSpeedBooster<WarehouseGas, IGasWarehouseRobot>
{
    protected override void Subscribe(Action<IGasWarehouseRobot> handler) => WarehouseGas.OnRobotSpawned += handler;
    protected override void Unsubscribe(Action<IGasWarehouseRobot> handler) => WarehouseGas.OnRobotSpawned -= handler;
}

/// <summary>Makes the trunks of a depot's robots hold more: a count below 0 means index + 10.</summary>
public abstract class DepotSizeBooster<TDepot> : SettingsBooster<TDepot, SizeSetting> where TDepot : Depot
{
    protected override void ApplySetting(TDepot parent, SizeSetting setting, int index, bool loading)
    {
        Log.Info("<color=green>DepotBooster.ApplySetting: " + setting + "</color>");
        int count = setting.maxCount < 0 ? index + 10 : setting.maxCount;
        foreach (var robot in parent.GetAllRobots()) robot.SetTrunkMaxCount(count);
    }
}

/// <summary>Makes a depot's robots drive faster (the first number) and mine more often (the second, seconds between slashes).</summary>
public abstract class DepotSpeedBooster<TDepot> : SettingsBooster<TDepot, DoubleFloatSetting> where TDepot : Depot
{
    protected override void ApplySetting(TDepot parent, DoubleFloatSetting setting, int index, bool loading)
    {
        Log.Info("<color=green>DepotBooster.ApplySetting: " + setting + "</color>");
        foreach (var robot in parent.GetAllRobots())
        {
            robot.SetAgentSpeed(setting.float1);
            robot.SetMiningInterval(setting.float2);
        }
    }
}

public sealed class DepotBoosterSize : DepotSizeBooster<Depot> { }
public sealed class DepotBoosterSpeed : DepotSpeedBooster<Depot> { }
public sealed class DepotBoosterSegmentsSize : DepotSizeBooster<DepotSegments> { }
public sealed class DepotBoosterSegmentsSpeed : DepotSpeedBooster<DepotSegments> { }

internal static class RobotBoosting
{
    /// <summary>The size tag standing beside a building's store, if its model gives it one.</summary>
    public static BackpackSizeTag? SizeTagOf(Building building) => building.GetComponentInChildren<BackpackSizeTag>(true);
}
