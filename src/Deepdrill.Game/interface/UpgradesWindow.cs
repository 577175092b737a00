using Deepdrill.Engine;
using System.Globalization;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Currency;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The player's own upgrades, bought with gold: the pickaxe's damage, level by level at the price
/// the character names. It opens over the HUD from the HUD's upgrades button and takes no part in
/// the rule that one screen replaces the other. A row's button can be pressed only while the gold
/// covers its price; after a purchase the row shows the new level and the next price at once.
/// </summary>
public sealed class UpgradesWindow : UIWindow<UpgradesWindow>
{
    public const string LevelFormat = "LEVEL {0}";
    public const string PickaxeClickLog = "<color=white>OnDamageUpgradeButtonClick</color>";

    public HyperCasualButton? pickaxeDamageButton;
    public Text? pickaxeDamageButtonPrice;
    public Text? pickaxeDamageLevelText;
    public HyperCasualButton? closeButton;

    public override bool TakesPartInOpenRule => false;

    private static IPickaxeUpgrade? Pickaxe => Scene.Current?.Services.TryGet<IPickaxeUpgrade>();

    public override void Open() => Refresh();

    public override void SignEvents()
    {
        pickaxeDamageButton?.OnClicked.AddListener(OnDamageUpgradeButtonClick);
        closeButton?.OnClicked.AddListener(CloseAnimated);
    }

    public override void RemoveEvents()
    {
        pickaxeDamageButton?.OnClicked.RemoveAllListeners();
        closeButton?.OnClicked.RemoveAllListeners();
    }

    /// <summary>Shows the character's pickaxe level and the price of the next one.</summary>
    public void Refresh()
    {
        if (Pickaxe is { } pickaxe && pickaxe.TryGetPickaxe(out int level, out ulong price)) SetPickaxeInfo(level, price);
    }

    public void SetPickaxeInfo(int level, ulong price)
    {
        if (pickaxeDamageButtonPrice != null) pickaxeDamageButtonPrice.Content = price.ToString(CultureInfo.InvariantCulture);
        if (pickaxeDamageLevelText != null) pickaxeDamageLevelText.Content = string.Format(CultureInfo.InvariantCulture, LevelFormat, level);
        if (pickaxeDamageButton != null) pickaxeDamageButton.isInteractive = (CurrencyController.InstanceOrNull?.GoldAmount ?? 0UL) >= price;
    }

    private void OnDamageUpgradeButtonClick()
    {
        Engine.Log.Info(PickaxeClickLog);
        Pickaxe?.TryToLevelUpPickaxe();
        Refresh();
    }
}
