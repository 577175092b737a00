using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Player;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The ship's upgrade section: a booster whose level is the main-building level, so every level
/// bought here unlocks the next kind of building. The number of its levels bought during one level
/// run is capped by the generator's rule and starts again at every reset. Beside its paying area
/// it has a marked area (the detector with id <see cref="SellingAreaId"/>) where lifting the finger
/// sells carried items to the ship for gold.
/// </summary>
public class ShipUpgradeSection : Booster, ISellingPoint
{
    /// <summary>The detector of the marked area in which the player sells to the ship.</summary>
    public const int SellingAreaId = 78;
    public const string LevelUpLog = "<color=cyan>Main.OnLevelUp();</color>";
    public const string PlayerExitLog = "<color=white>OnPlayerExit</color>";

    public Section upgradeSection;
    public int currentMainUpgradesPerGameLevel;
    public Collider? trigger;

    /// <summary>The player lifted the finger inside the section's marked area.</summary>
    private static readonly SceneEvent<Action<ShipUpgradeSection>> onPlayerEnterAndInputUpEventEvent = new();
    public static event Action<ShipUpgradeSection>? OnPlayerEnterAndInputUpEvent { add => onPlayerEnterAndInputUpEventEvent.Add(value); remove => onPlayerEnterAndInputUpEventEvent.Remove(value); }
    /// <summary>The player left the section's area or touched the screen inside it.</summary>
    private static readonly SceneEvent<Action<ShipUpgradeSection>> onPlayerExitOrInputDownEventEvent = new();
    public static event Action<ShipUpgradeSection>? OnPlayerExitOrInputDownEvent { add => onPlayerExitOrInputDownEventEvent.Add(value); remove => onPlayerExitOrInputDownEventEvent.Remove(value); }

    private Action? onFullyUpgraded;

    public override void Initialize()
    {
        if (isInitialized) return;
        trigger = GameObject.GetComponent<Collider>();
        base.Initialize();
        LoadCurrentMainUpgradesPerGameLevel();
        maxLevel = LevelsManager.InstanceOrNull?.SettingsCount ?? maxLevel;
        onFullyUpgraded = upgradeSection.HideText;
        OnFullyUpgraded += onFullyUpgraded;
    }

    protected override bool IsMainSection => true;

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        onFullyUpgraded = null;
    }

    protected override void OnLevelUp()
    {
        base.OnLevelUp();
        Log.Info(LevelUpLog);
        currentMainUpgradesPerGameLevel += 1;
        CheckMainUpgradesPerGameLevel();
        if (!TutorialManager.IsTutorial) SaveCurrentMainUpgradesPerGameLevel();
    }

    /// <summary>Enough levels bought on this run: no more until the next level.</summary>
    public void CheckMainUpgradesPerGameLevel()
    {
        int cap = LevelsManager.InstanceOrNull?.MaxMainUpgradesCountPerGameLevel ?? int.MaxValue;
        if (currentMainUpgradesPerGameLevel < cap) return;
        MakeFullyUpgraded();
        upgradeSection.HideText();
    }

    // ---- the areas ----

    public override void OnPlayerInputDownEventHandler()
    {
        base.OnPlayerInputDownEventHandler();
        StopSelling();
    }

    public override void OnPlayerInputUpEventHandler()
    {
        base.OnPlayerInputUpEventHandler();
        if (IsInSellingArea) StartSelling();
    }

    public override void OnPlayerExit(int id)
    {
        base.OnPlayerExit(id);
        Log.Info(PlayerExitLog);
        StopSelling();
    }

    /// <summary>The miner stands in the selling area with the finger lifted: it sells what it carries.</summary>
    private void StartSelling()
    {
        PlayerController.InstanceOrNull?.SellToMainShip(this);
        onPlayerEnterAndInputUpEventEvent.Handlers?.Invoke(this);
    }

    private void StopSelling()
    {
        PlayerController.InstanceOrNull?.StopSellingToMainShip(this);
        onPlayerExitOrInputDownEventEvent.Handlers?.Invoke(this);
    }

    private bool IsInSellingArea
    {
        get
        {
            foreach (var detector in collisionDetectors)
                if (detector != null && detector.Id == SellingAreaId && detector.IsPlayerInside) return true;
            return false;
        }
    }

    // ---- storing ----

    /// <summary>The level price is stored also during the tutorial.</summary>
    public override void SaveCurrentBoosterPrice()
        => TolerantStore.Save(SaveKeys.ShipUpgradeSectionCurrentPrice, CurrentBoosterPriceAtLevel);

    public override Price? LoadCurrentBoosterPrice()
        => TolerantStore.Load<Price?>(SaveKeys.ShipUpgradeSectionCurrentPrice, null);

    public void SaveCurrentMainUpgradesPerGameLevel()
        => TolerantStore.Save(SaveKeys.CurrentMainUpgradesPerGameLevel, currentMainUpgradesPerGameLevel);

    public void LoadCurrentMainUpgradesPerGameLevel()
        => currentMainUpgradesPerGameLevel = TolerantStore.LoadInt(SaveKeys.CurrentMainUpgradesPerGameLevel, 0);

    /// <summary>A new level run: no upgrades bought yet. Stored also during the tutorial.</summary>
    public void ResetCurrentMainUpgradesPerGameLevel()
    {
        currentMainUpgradesPerGameLevel = 0;
        SaveCurrentMainUpgradesPerGameLevel();
    }

    /// <summary>Developer aid: one main-building level more, bought first if need be.</summary>
    public void DebugAddMainLevel()
    {
        if (!IsBoughtAndOpen) DebugBuyAndOpen();
        if (IsMaxLevelReached) return;
        LevelUp();
        StopGoldAbsorptionForLevelUp();
        UpdateBoosterPriceTag();
    }
}
