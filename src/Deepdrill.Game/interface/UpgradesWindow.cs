using System.Globalization;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Currency;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The player's own upgrades, bought with gold: the pickaxe's damage and the backpack's capacity
/// (the "jar"), each level by level at the price the character names, growing with the level. It opens over the HUD from the HUD's upgrades button and takes no part in
/// the rule that one screen replaces the other. A row's button can be pressed only while the gold
/// covers its price; after a purchase the row shows the new level and the next price at once.
/// </summary>
public sealed class UpgradesWindow : UIWindow<UpgradesWindow>
{
    public const string LevelFormat = "LEVEL {0}";
    public const string PickaxeClickLog = "<color=white>OnDamageUpgradeButtonClick</color>";
    public const string JarClickLog = "<color=white>OnJarCapacityUpgradeButtonClick</color>";

    public HyperCasualButton? pickaxeDamageButton;
    public Text? pickaxeDamageButtonPrice;
    public Text? pickaxeDamageLevelText;
    public HyperCasualButton? jarCapacityButton;
    public Text? jarCapacityButtonbuttonPrice;
    public Text? jarCapacityLevelText;
    public HyperCasualButton? closeButton;

    public override bool TakesPartInOpenRule => false;

    private static IPickaxeUpgrade? Pickaxe => Scene.Current?.Services.TryGet<IPickaxeUpgrade>();
    private static IBackpackUpgrade? Jar => Scene.Current?.Services.TryGet<IBackpackUpgrade>();

    public override void Open() => Refresh();

    public override void SignEvents()
    {
        pickaxeDamageButton?.OnClicked.AddListener(OnDamageUpgradeButtonClick);
        jarCapacityButton?.OnClicked.AddListener(OnJarCapacityUpgradeButtonClick);
        closeButton?.OnClicked.AddListener(CloseAnimated);
    }

    public override void RemoveEvents()
    {
        pickaxeDamageButton?.OnClicked.RemoveAllListeners();
        jarCapacityButton?.OnClicked.RemoveAllListeners();
        closeButton?.OnClicked.RemoveAllListeners();
    }

    /// <summary>Shows each row's level and the price of its next one.</summary>
    public void Refresh()
    {
        if (Pickaxe is { } pickaxe && pickaxe.TryGetPickaxe(out int level, out ulong price)) SetPickaxeInfo(level, price);
        if (Jar is { } jar && jar.TryGetBackpack(out int jarLevel, out ulong jarPrice)) SetJarCapacityInfo(jarLevel, jarPrice);
    }

    public void SetPickaxeInfo(int level, ulong price) => SetRow(pickaxeDamageButton, pickaxeDamageButtonPrice, pickaxeDamageLevelText, level, price);

    public void SetJarCapacityInfo(int level, ulong price) => SetRow(jarCapacityButton, jarCapacityButtonbuttonPrice, jarCapacityLevelText, level, price);

    /// <summary>A row: its price, its "LEVEL n", and a button that can be pressed exactly when the gold covers the price.</summary>
    private static void SetRow(HyperCasualButton? button, Text? priceText, Text? levelText, int level, ulong price)
    {
        if (priceText != null) priceText.Content = price.ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Content = string.Format(CultureInfo.InvariantCulture, LevelFormat, level);
        if (button != null) button.isInteractive = (CurrencyController.InstanceOrNull?.GoldAmount ?? 0UL) >= price;
    }

    private void OnDamageUpgradeButtonClick()
    {
        Engine.Log.Info(PickaxeClickLog);
        Pickaxe?.TryToLevelUpPickaxe();
        Refresh();
    }

    private void OnJarCapacityUpgradeButtonClick()
    {
        Engine.Log.Info(JarClickLog);
        Jar?.TryToLevelUpBackpack();
        Refresh();
    }
}
