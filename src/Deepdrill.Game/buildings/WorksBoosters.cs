using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

/// <summary>Makes a factory's stacks hold more: each level sets the input's and the output's capacity, and the size tag pulses.</summary>
public sealed class FactoryBoosterSize : SettingsBooster<Factory, DoubleSizeSetting>
{
    protected override void ApplySetting(Factory parent, DoubleSizeSetting setting, int index, bool loading)
    {
        Log.Info("<color=green>FactoryBooster.ApplySetting: " + setting + "</color>");
        parent.SetInStackMaxCount(setting.inMaxCount);
        parent.SetOutMaxCount(setting.outMaxCount);
        if (!loading) parent.BackpackSizeTag?.PopupBoosterSize();
    }
}

/// <summary>Makes a factory work faster: each level sets the speed of both its paths, and what rides them speeds up at once.</summary>
public sealed class FactoryBoosterSpeed : SettingsBooster<Factory, SpeedSetting>
{
    protected override void ApplySetting(Factory parent, SpeedSetting setting, int index, bool loading)
    {
        Log.Info("<color=green>FactoryBooster.ApplySetting: " + setting + "</color>");
        parent.SetSpeed(setting.speed);
    }
}

/// <summary>Makes a belt run faster: each level sets its speed (the setting's second number is not used).</summary>
public sealed class ConveyorBoosterSpeed : SettingsBooster<ConveyorBuilding, DoubleFloatSetting>
{
    protected override void ApplySetting(ConveyorBuilding parent, DoubleFloatSetting setting, int index, bool loading)
    {
        Log.Info("<color=green>ConveyorBoosterSpeed.ApplySetting: " + setting + "</color>");
        parent.Conveyor?.SetTransportationSpeed(setting.float1);
    }
}
