using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A building that improves its parent level by level. It is first bought like any building; from
/// then on standing in its paying area with the finger lifted pays the next level's price, and
/// each level reached applies the kind's setting (<see cref="OnLevelUp"/>). How far it can go is
/// capped by its maximum level (the length of its settings) and by a level limit that the ship's
/// progress raises. A level payment that starts holds back further starts and stops for a second,
/// so a quick second tap neither restarts nor interrupts it.
/// </summary>
public class Booster : Building, ILevelledPayable
{
    /// <summary>Seconds during which a level payment that just started is neither restarted nor stopped.</summary>
    public const float LevelUpCooldown = 1f;

    /// <summary>The level display: the price of the next level and the current level.</summary>
    public PriceTag? priceTagBoosterLevel;
    public Building? parentBuilding;
    public Transform? boosterAbsorbPoint;
    public Transform? optionalRotator;
    public Vector3 optionalRotatorRotation;
    public AutoPricesList boosterPrices = new();
    public GameObject? boosterConnection;
    public int currentBoosterLevelIndex;
    public int currentLevelLimit = int.MaxValue;
    public int maxLevel = int.MaxValue;
    public float levelUpCooldown;
    /// <summary>While set, the next setting applied shows no size-tag popup or hint: a stored state is being restored.</summary>
    public bool blockTagPopupCrutch;
    private Price currentBoosterPriceAtLevel = new();
    private Action? onLevelItemReceived;
    private Action? onLevelPaymentComplete;

    /// <summary>The new level (index + 1) after a level-up or a downgrade.</summary>
    public event Action<int>? OnLevelUpEvent;
    /// <summary>The same, for every booster.</summary>
    private static readonly SceneEvent<Action<Booster, int>> onLevelUpGlobalEventEvent = new();
    public static event Action<Booster, int>? OnLevelUpGlobalEvent { add => onLevelUpGlobalEventEvent.Add(value); remove => onLevelUpGlobalEventEvent.Remove(value); }
    /// <summary>A level-up or a level set reached the level limit.</summary>
    public event Action? OnFullyUpgraded;

    /// <summary>The optional rotator spins only while set.</summary>
    public bool Rotate { get; set; } = true;

    public int CurrentLevelIndex => currentBoosterLevelIndex;
    public Price CurrentBoosterPriceAtLevel => currentBoosterPriceAtLevel;
    public PriceTag? BoosterPriceTag => priceTagBoosterLevel;
    public Transform? BoosterAbsorbPoint => boosterAbsorbPoint;
    public bool IsCoolingDown => levelUpCooldown > 0f;
    /// <summary>A conveyor's building is bought as soon as it shows, so for it the belt itself must be bought.</summary>
    public bool IsParentBoughtAndOpen => parentBuilding is Buildings.ConveyorBuilding belt
        ? belt.Conveyor?.IsBoughtAndOpen ?? false
        : parentBuilding?.IsBoughtAndOpen ?? false;

    /// <summary>True for the ship's section, which counts levels from the main-building level, so it may reach its maximum itself.</summary>
    protected virtual bool IsMainSection => false;

    public bool IsMaxLevelReached => IsMainSection ? currentBoosterLevelIndex >= maxLevel : currentBoosterLevelIndex >= maxLevel - 1;

    /// <summary>
    /// The limit counts levels the way the maximum does: a limit of 2 lets an ordinary booster reach
    /// level 2 (index 1) and no further, as a list of two settings would.
    /// </summary>
    public bool IsLevelLimitReached => IsMaxLevelReached
        || (IsMainSection ? currentBoosterLevelIndex > currentLevelLimit : currentBoosterLevelIndex >= currentLevelLimit - 1);

    public override void Initialize()
    {
        if (isInitialized) return;
        base.Initialize();
        currentBoosterLevelIndex = 0;
        UpdateBoosterPrice();
        UpdateBoosterPriceTag();
        if (boosterConnection == null) Log.Warning("boosterConnection is null", GameObject);
        if (parentBuilding != null) parentBuilding.OnBought += OnParentBought;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (parentBuilding != null) parentBuilding.OnBought -= OnParentBought;
    }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        OnLevelUpEvent = null;
        OnFullyUpgraded = null;
        onLevelItemReceived = null;
        onLevelPaymentComplete = null;
    }

    private void OnParentBought() => boosterConnection?.SetActive(true);

    protected override void OnBoughtAndOpen()
    {
        UpdateBoosterPriceTag();
        if (boosterConnection != null && !IsParentBoughtAndOpen) boosterConnection.SetActive(false);
    }

    protected override PriceTag? EnteredTag => IsBoughtAndOpen ? priceTagBoosterLevel : priceTag;

    // ---- limits ----

    public void SetLevelLimit(int levelLimit) => currentLevelLimit = levelLimit;

    /// <summary>No further level can be bought.</summary>
    public void MakeFullyUpgraded() => SetLevelLimit(-1);

    public void SetMaxLevel(int max) => maxLevel = max;

    /// <summary>Puts the booster at level <paramref name="newLevel"/> (counted from 1) within its limit; applies and saves nothing.</summary>
    public void SetCurrentLevel(int newLevel)
    {
        currentBoosterLevelIndex = Math.Clamp(newLevel - 1, 0, Math.Max(currentLevelLimit, 0));
        if (IsLevelLimitReached) OnFullyUpgraded?.Invoke();
        else
        {
            UpdateBoosterPrice();
            UpdateBoosterPriceTag();
        }
    }

    // ---- levels ----

    /// <summary>One level up: the next price, the kind's setting, the events, and a save.</summary>
    public void LevelUp()
    {
        currentBoosterLevelIndex++;
        if (IsLevelLimitReached) OnFullyUpgraded?.Invoke();
        else
        {
            UpdateBoosterPrice();
            UpdateBoosterPriceTag();
        }
        OnLevelUp();
        OnLevelUpEvent?.Invoke(currentBoosterLevelIndex + 1);
        onLevelUpGlobalEventEvent.Handlers?.Invoke(this, currentBoosterLevelIndex + 1);
        OnNeedToSaveInvoke();
    }

    /// <summary>Developer aid: one level down (never below index 1), bought first if need be.</summary>
    public void DowngradeLevel()
    {
        if (!IsBoughtAndOpen) DebugBuyAndOpen();
        if (currentBoosterLevelIndex <= 1) return;
        currentBoosterLevelIndex--;
        UpdateBoosterPrice();
        UpdateBoosterPriceTag();
        OnLevelUp();
        OnLevelUpEvent?.Invoke(currentBoosterLevelIndex + 1);
        onLevelUpGlobalEventEvent.Handlers?.Invoke(this, currentBoosterLevelIndex + 1);
        OnNeedToSaveInvoke();
    }

    public Price? GetPrice(int levelIndex) => boosterPrices.GetCurrentPrice(levelIndex + 1);

    /// <summary>A stored, partly paid level price wins; otherwise the list price of the current level, unpaid.</summary>
    public void UpdateBoosterPrice()
    {
        var loaded = LoadCurrentBoosterPrice();
        if (loaded != null && !loaded.IsPayedOut)
        {
            currentBoosterPriceAtLevel = loaded;
            return;
        }
        if (boosterPrices.Length == 0) return;
        var price = GetPrice(currentBoosterLevelIndex);
        if (price == null) return;
        currentBoosterPriceAtLevel = price;
        currentBoosterPriceAtLevel.Initialize();
    }

    /// <summary>The caption of a booster that cannot rise further.</summary>
    public const string MaxLevelCaption = "MAX LEVEL";

    /// <summary>The level display: the level reached, and the next level's price while one can be bought.</summary>
    public void UpdateBoosterPriceTag()
    {
        var tag = priceTagBoosterLevel;
        if (tag == null) return;
        tag.ShowLevelText();
        tag.SetLevel(currentBoosterLevelIndex + 1);
        if (IsMaxLevelReached && !IsMainSection)
        {
            tag.SetLevel(MaxLevelCaption);
            tag.SetMaxLevel();
        }
        else if (IsLevelLimitReached)
        {
            tag.HidePrice();
            tag.UpdateBg();
        }
        else
        {
            tag.ShowNow();
            tag.UpdatePrice(currentBoosterPriceAtLevel);
        }
    }

    public void PopupBoosterPriceTag() => priceTagBoosterLevel?.Popup(PriceTagHideTime, 0.1f, 2);

    /// <summary>Pops <paramref name="text"/> up in the level display's hint bubble: twice, a quarter second each.</summary>
    public void ShowHint(string text) => priceTagBoosterLevel?.HintPopup?.ShowPopup(text, 0.25f, 2);

    public override void HidePriceTags()
    {
        base.HidePriceTags();
        HideTag(priceTagBoosterLevel);
    }

    /// <summary>Every price of the level list stops asking for gold crystals.</summary>
    public void DisallowGoldCrystals() => boosterPrices.DisallowGoldCrystals();

    // ---- paying a level ----

    public override void OnPlayerInputUpEventHandler()
    {
        base.OnPlayerInputUpEventHandler();
        int id = -1;
        if (CheckIfPlayerInside(ref id) && id == PayingAreaId && IsBoughtAndOpen && !IsLevelLimitReached && !IsCoolingDown)
            StartGoldAbsorptionForLevelUp();
    }

    public override void OnPlayerInputDownEventHandler()
    {
        base.OnPlayerInputDownEventHandler();
        if (IsBoughtAndOpen && !IsCoolingDown) StopGoldAbsorptionForLevelUp();
    }

    public void StartGoldAbsorptionForLevelUp()
    {
        onLevelItemReceived ??= OnLevelItemReceived;
        onLevelPaymentComplete ??= SaveCurrentBoosterPrice;
        levelUpCooldown = LevelUpCooldown;
        PlayerCollector?.StartPaying(this, onLevelItemReceived, onLevelPaymentComplete, false);
    }

    public void StopGoldAbsorptionForLevelUp()
    {
        PlayerCollector?.StopPaying();
        SaveCurrentBoosterPrice();
    }

    private void OnLevelItemReceived()
    {
        if (currentBoosterPriceAtLevel.IsPayedOut)
        {
            LevelUp();
            StopGoldAbsorptionForLevelUp();
        }
        UpdateBoosterPriceTag();
        OnNeedToSaveInvoke();
    }

    /// <summary>Counts the cooldown down and spins the optional rotator faster with each level.</summary>
    protected override void Update()
    {
        if (levelUpCooldown > 0f) levelUpCooldown -= Time.DeltaTime;
        if (optionalRotator == null || !Rotate) return;
        float speed = currentBoosterLevelIndex < 4 ? currentBoosterLevelIndex + 1 : 5;
        optionalRotator.LocalRotation *= Engine.Rotation.Euler(optionalRotatorRotation.X, speed, optionalRotatorRotation.Z);
    }

    // ---- saving ----

    /// <summary>Kinds that keep their level price apart from the level store it themselves.</summary>
    public virtual void SaveCurrentBoosterPrice() { }

    public virtual Price? LoadCurrentBoosterPrice() => null;

    /// <summary>The pair (building state, (level index, price of the next level)).</summary>
    public override object GetSaveData() => (((bool, Price))base.GetSaveData(), (currentBoosterLevelIndex, currentBoosterPriceAtLevel));

    /// <summary>Restores the building's state first, then the level price, then (for a bought booster) the level.</summary>
    public override void LoadData(object? data)
    {
        if (data is not ValueTuple<ValueTuple<bool, Price>, ValueTuple<int, Price>> saved) return;
        blockTagPopupCrutch = true;
        base.LoadData(saved.Item1);
        if (saved.Item2.Item2 != null) currentBoosterPriceAtLevel = saved.Item2.Item2;
        UpdateBoosterPriceTag();
        if (!saved.Item1.Item1)
        {
            blockTagPopupCrutch = false;
            return;
        }
        blockTagPopupCrutch = true;
        currentBoosterLevelIndex = saved.Item2.Item1;
        OnLevelUp();
        blockTagPopupCrutch = false;
    }

    /// <summary>Applies the setting of the current level; a kind with settings does it.</summary>
    protected virtual void OnLevelUp() { }
}
