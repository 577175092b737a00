using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Buildings;

/// <summary>Makes the gas plant's stack hold more: each level sets its capacity, and the stack's size tag pulses.</summary>
public sealed class GasBoosterSize : SettingsBooster<GasPlant, SizeSetting>
{
    protected override void ApplySetting(GasPlant parent, SizeSetting setting, int index, bool loading)
    {
        Log.Info("<color=green>GasBooster.ApplySetting: " + setting + "</color>");
        parent.SetBackpackMaxSize(setting.maxCount);
        if (!loading) parent.BackpackSizeTag?.PopupBoosterSize();
    }
}

/// <summary>Makes the gas plant's output path faster: each level sets its speed, and the gas on it speeds up at once.</summary>
public sealed class GasBoosterSpeed : SettingsBooster<GasPlant, SpeedSetting>
{
    public const string DefaultHint = "Faster gas!";
    /// <summary>Shown beside the level when the booster is bought on the second level, where the game teaches it.</summary>
    public string hintText = DefaultHint;

    protected override void OnBoughtAndOpen()
    {
        bool loading = blockTagPopupCrutch;
        base.OnBoughtAndOpen();
        if (!loading && PlayedLevel.NumberOr(1) == 2) ShowHint(hintText);
    }

    protected override void ApplySetting(GasPlant parent, SpeedSetting setting, int index, bool loading)
    {
        Log.Info("<color=green>GasBooster.ApplySetting: " + setting + "</color>");
        if (setting.speed >= 0f) parent.SetOutSpeed(setting.speed);
    }
}
