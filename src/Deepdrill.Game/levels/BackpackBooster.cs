using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Player;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Levels;

/// <summary>
/// Makes the miner's backpack bigger, level by level, from beside the ship's upgrade section. The
/// first time one is bought on this save a hint says what it does, and two seconds later the
/// backpack's size tag over the miner pops up; after that the tag pops up at once.
/// </summary>
public sealed class BackpackBooster : SettingsBooster<ShipUpgradeSection, SizeSetting>
{
    public const string Hint = "Gives more space to your backpack.";
    public const float SizeTagDelay = 2f;

    private bool wasAdditionalTextShown;

    public override void Initialize()
    {
        if (isInitialized) return;
        base.Initialize();
        wasAdditionalTextShown = TolerantStore.Load(SaveKeys.WasAdditionalTextShown, false);
    }

    protected override void OnBoughtAndOpen()
    {
        base.OnBoughtAndOpen();
        if (wasAdditionalTextShown)
        {
            PopupSizeTag();
            return;
        }
        ShowHint(Hint);
        wasAdditionalTextShown = true;
        TolerantStore.Save(SaveKeys.WasAdditionalTextShown, true);
        Tweens.Sequence().AppendInterval(SizeTagDelay).AppendCallback(PopupSizeTag);
    }

    protected override void ApplySetting(ShipUpgradeSection parent, SizeSetting setting, int index, bool loading)
    {
        var backpack = PlayerController.InstanceOrNull?.Player?.Resources?.Backpack;
        backpack?.SetCustomMaxItemsCount(setting.maxCount > 0 ? setting.maxCount : index + 10);
        if (index != 0 && !loading) PopupSizeTag();
    }

    private static void PopupSizeTag() => PlayerController.InstanceOrNull?.Player?.View?.PopupSizeTag();
}
