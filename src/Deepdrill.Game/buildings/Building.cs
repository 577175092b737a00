using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// Base of every buyable thing on a level. A building starts closed: its placeholder stands where
/// it will be, with the price over it. When the player stops in its paying area (the detector with
/// id 0) and lifts the finger, the character's collector pays the price item by item; a touch or
/// leaving the area stops the payment. When the price is paid out the building is bought, the
/// placeholder gives way to the content, the player is pushed out of the placeholder and the child
/// buildings that the ship's progress already unlocked appear.
///
/// A level finds its buildings by this class, hides them, initializes them in hierarchy order and,
/// on generated levels, stores and restores their states through <see cref="GetSaveData"/> and
/// <see cref="LoadData"/>.
/// </summary>
public partial class Building : Component, IPayable
{
    /// <summary>The detector whose area pays the building.</summary>
    public const int PayingAreaId = 0;
    public const string PushOutWarning = "Building placeholder ref missing, or the point is outside";
    /// <summary>Seconds in which a price tag grows, shrinks back or shrinks away.</summary>
    public const float PriceTagHideTime = 0.2f;

    /// <summary>The real building, active while bought and open.</summary>
    public GameObject? content;
    /// <summary>What stands in its place while it is closed.</summary>
    public GameObject? placeholderContent;
    /// <summary>Its bounds are the area the player is pushed out of when the building opens.</summary>
    public MeshRenderer? placeholderRenderer;
    public Price buildingPrice = new();
    /// <summary>The remaining price shown over the placeholder.</summary>
    public PriceTag? priceTag;
    /// <summary>Child buildings shown when this one opens, if the ship's progress has opened their kind.</summary>
    public Building[] buildingsToOpen = Array.Empty<Building>();
    public bool isOpenOnStart;
    /// <summary>The building's trigger areas; the one with id 0 is the paying area.</summary>
    public BuildingCollisionDetector[] collisionDetectors = Array.Empty<BuildingCollisionDetector>();
    public bool movePlayerOnOpen = true;
    /// <summary>Where paid items fly; the placeholder when empty.</summary>
    public Transform? itemsAbsorbPoint;
    protected bool isInitialized;

    private List<(BuildingCollisionDetector Detector, Action<int> Enter, Action<int> Exit)> detectorSubscriptions = new();
    private Action? onInputUp;
    private Action? onInputDown;
    private Action? onDebugKey;
    private Action? onMoneyItemReceived;

    public bool IsBoughtAndOpen { get; protected set; }
    public bool IsInitialized => isInitialized;
    public virtual Price Price => buildingPrice;
    public virtual Transform ItemsAbsorbPoint => itemsAbsorbPoint ?? placeholderContent?.Transform ?? Transform;
    public PriceTag? BuildingPriceTag => priceTag;
    /// <summary>Who may take items out of this building, in order: the player, a gas robot, a conveyor.</summary>
    public UnloadPriority Priority { get; private set; } = new();

    /// <summary>Raised when this building becomes bought and open.</summary>
    public event Action? OnBought;
    /// <summary>Raised at the same moments for any building.</summary>
    private static readonly SceneEvent<Action> onBoughtStaticEvent = new();
    public static event Action? OnBoughtStatic { add => onBoughtStaticEvent.Add(value); remove => onBoughtStaticEvent.Remove(value); }
    /// <summary>Asks the level to store the state of this building's kind.</summary>
    private static readonly SceneEvent<Action<Building>> onNeedToSaveEvent = new();
    public static event Action<Building>? OnNeedToSave { add => onNeedToSaveEvent.Add(value); remove => onNeedToSaveEvent.Remove(value); }

    /// <summary>
    /// Runs once: starts the price unpaid, opens the building when it is open from the start
    /// (otherwise closes it), shows the price and starts listening to its areas and to the finger.
    /// </summary>
    public virtual void Initialize()
    {
        if (isInitialized) return;
        Price.Initialize();
        if (Price.IsPayedOut) Log.Error("<color=red>The price of " + Name + " was not set</color>", this);
        isInitialized = true;
        if (isOpenOnStart)
        {
            IsBoughtAndOpen = true;
            Open();
            RaiseBought();
        }
        else
        {
            IsBoughtAndOpen = false;
            Close();
        }
        UpdatePriceTag();

        foreach (var detector in collisionDetectors)
        {
            if (detector == null) continue;
            Action<int> enter = OnPlayerEnter;
            Action<int> exit = OnPlayerExit;
            detector.OnPlayerEnter += enter;
            detector.OnPlayerExit += exit;
            detectorSubscriptions.Add((detector, enter, exit));
        }
        onInputUp = OnPlayerInputUpEventHandler;
        onInputDown = OnPlayerInputDownEventHandler;
        PlayerController.OnPlayerInputUp += onInputUp;
        PlayerController.OnPlayerInputDown += onInputDown;
        onDebugKey = DebugHandleEKey;
        PlayerController.OnDebugBuildingKey += onDebugKey;
    }

    protected override void OnDestroy()
    {
        foreach (var (detector, enter, exit) in detectorSubscriptions)
        {
            detector.OnPlayerEnter -= enter;
            detector.OnPlayerExit -= exit;
        }
        detectorSubscriptions.Clear();
        if (onInputUp != null) PlayerController.OnPlayerInputUp -= onInputUp;
        if (onInputDown != null) PlayerController.OnPlayerInputDown -= onInputDown;
        if (onDebugKey != null) PlayerController.OnDebugBuildingKey -= onDebugKey;
        onInputUp = null;
        onInputDown = null;
        onDebugKey = null;
    }

    protected override void OnCopied(Component original)
    {
        // A copy is a building of its own: it initializes, pays and listens for itself.
        isInitialized = false;
        detectorSubscriptions = new();
        buildingPrice = new Price(buildingPrice);
        onInputUp = null;
        onInputDown = null;
        onDebugKey = null;
        onMoneyItemReceived = null;
        Priority = new UnloadPriority();
    }

    public virtual void Show() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>Shows the real building in place of the placeholder, then the children whose kind is unlocked.</summary>
    public void Open()
    {
        content?.SetActive(true);
        placeholderContent?.SetActive(false);
        OnOpen();
        foreach (var child in buildingsToOpen)
            if (child != null && (Scene.Current?.Services.TryGet<IBuildingUnlocks>()?.WasBuildingOpen(child, false) ?? false)) child.Show();
    }

    /// <summary>Hides the children and shows the placeholder in place of the real building.</summary>
    public void Close()
    {
        foreach (var child in buildingsToOpen) child?.Hide();
        content?.SetActive(false);
        placeholderContent?.SetActive(true);
    }

    protected virtual void OnOpen() { }

    protected virtual void OnBoughtAndOpen() { }

    // ---- the player in the areas ----

    /// <summary>The player walked into the area of detector <paramref name="id"/>: the price grows.</summary>
    public virtual void OnPlayerEnter(int id)
    {
        if (id != PayingAreaId) return;
        EnteredTag?.ScaleUp();
    }

    /// <summary>The player left the area of detector <paramref name="id"/>: paying stops and the price shrinks back.</summary>
    public virtual void OnPlayerExit(int id)
    {
        if (id != PayingAreaId) return;
        StopMoneyAbsorption();
        EnteredTag?.ScaleDown(PriceTagHideTime);
    }

    /// <summary>The finger lifted, so the character stands still: in the paying area that starts the payment.</summary>
    public virtual void OnPlayerInputUpEventHandler()
    {
        int id = -1;
        if (CheckIfPlayerInside(ref id) && id == PayingAreaId) StartMoneyAbsorption();
    }

    /// <summary>A new touch began: in the paying area that stops the payment.</summary>
    public virtual void OnPlayerInputDownEventHandler()
    {
        int id = -1;
        if (CheckIfPlayerInside(ref id) && id == PayingAreaId) StopMoneyAbsorption();
    }

    /// <summary>The first detector, in array order, that holds the player; id −1 and false when none does.</summary>
    public bool CheckIfPlayerInside(ref int id)
    {
        foreach (var detector in collisionDetectors)
        {
            if (detector != null && detector.IsPlayerInside)
            {
                id = detector.Id;
                return true;
            }
        }
        id = -1;
        return false;
    }

    /// <summary>Forgets that the player is inside any area, without events.</summary>
    public void ResetCollisionDetectors()
    {
        foreach (var detector in collisionDetectors) detector?.Reset();
    }

    /// <summary>The tag that answers the player entering the paying area; a bought booster shows its level instead.</summary>
    protected virtual PriceTag? EnteredTag => priceTag;

    // ---- paying ----

    protected static CharacterResourcesCollector? PlayerCollector => PlayerController.InstanceOrNull?.Player?.Resources;

    /// <summary>Has the player's collector pay this building item by item.</summary>
    public void StartMoneyAbsorption()
    {
        if (IsBoughtAndOpen || !isInitialized) return;
        onMoneyItemReceived ??= OnMoneyItemReceived;
        PlayerCollector?.StartPaying(this, onMoneyItemReceived, null, false);
    }

    public void StopMoneyAbsorption() => PlayerCollector?.StopPaying();

    private void OnMoneyItemReceived()
    {
        if (Price.IsPayedOut)
        {
            BuyAndOpen();
            StopMoneyAbsorption();
        }
        UpdatePriceTag();
        OnNeedToSaveInvoke();
    }

    /// <summary>Buys and opens the building after its price was paid out, pushing the player out of the placeholder.</summary>
    public void BuyAndOpen()
    {
        if (IsBoughtAndOpen) return;
        IsBoughtAndOpen = true;
        if (movePlayerOnOpen && PlayerController.InstanceOrNull?.Player is { } player
            && GetNearestOuterPoint(player.Position) is { } point)
            player.Movement?.MoveToPoint(point, 0.1f, false, null);
        Open();
        OnBoughtAndOpen();
        RaiseBought();
        StopMoneyAbsorption();
    }

    /// <summary>Forces the building bought and open without payment and without pushing anyone, and saves.</summary>
    public void DebugBuyAndOpen()
    {
        IsBoughtAndOpen = true;
        Open();
        OnBoughtAndOpen();
        RaiseBought();
        OnNeedToSaveInvoke();
    }

    /// <summary>
    /// Developer aid on the E key: in the paying area a bought booster below its limit goes one
    /// level up, anything else is bought and opened at once.
    /// </summary>
    public void DebugHandleEKey()
    {
        int id = -1;
        if (!CheckIfPlayerInside(ref id) || id != PayingAreaId) return;
        if (this is Booster { IsBoughtAndOpen: true } booster)
        {
            if (booster.IsLevelLimitReached) return;
            booster.LevelUp();
            booster.StopGoldAbsorptionForLevelUp();
            booster.UpdateBoosterPriceTag();
        }
        else DebugBuyAndOpen();
    }

    /// <summary>
    /// The point just outside the placeholder nearest to <paramref name="point"/>: the closest point
    /// on the four upright sides of the placeholder's bounds (as tall as anything may be), 0.5
    /// further out. None, with a warning, without a placeholder or for a point outside it.
    /// </summary>
    public Vector3? GetNearestOuterPoint(Vector3 point)
    {
        if (placeholderRenderer == null)
        {
            Log.Warning(PushOutWarning, GameObject);
            return null;
        }
        var bounds = placeholderRenderer.Bounds;
        bounds.Size = new Vector3(bounds.Size.X, 100f, bounds.Size.Z);
        if (!bounds.Contains(point))
        {
            Log.Warning(PushOutWarning, GameObject);
            return null;
        }
        var closest = Utilities.ClosestPointOutsideBounds(point, bounds);
        var away = closest - point;
        return away.LengthSquared() > 1e-12f ? closest + Vector3.Normalize(away) * 0.5f : closest;
    }

    /// <summary>
    /// A conveyor hands over one item. Unless forced, only a kind that still has something to pay is
    /// taken (and lowered at once); the item flies to the absorb point and is consumed there.
    /// </summary>
    public bool ReceiveResource(BackpackItem item, bool forceReceive)
    {
        if (!forceReceive)
        {
            if (item.ID is not ((int)ResourceType.Crystal or (int)ResourceType.Gas or (int)ResourceType.GoldCrystal)) return false;
            var kind = (ResourceType)item.ID;
            if (Price.GetCurrentPrice(kind) <= 0) return false;
            Price.DecreaseCurrentPrice(kind);
        }
        float time = GameManager.InstanceOrNull?.buildingsItemsMovementTime ?? 0.2f;
        item.MoveWorld(ItemsAbsorbPoint.Position, time, Vector3.Zero, null, true, arrived =>
        {
            if (Price.IsPayedOut)
            {
                BuyAndOpen();
                StopMoneyAbsorption();
            }
            UpdatePriceTag();
            arrived.DestroyItem();
            OnNeedToSaveInvoke();
        });
        return true;
    }

    public bool IsResourceCanBeReceived(BackpackItem item)
        => item.ID is (int)ResourceType.Crystal or (int)ResourceType.Gas or (int)ResourceType.GoldCrystal
           && Price.GetCurrentPrice((ResourceType)item.ID) > 0;

    /// <summary>The remaining and the full price of one kind; (−1, −1) for a number that names no kind.</summary>
    public void GetCurrentAndMaxPrice(int itemID, ref int currentPrice, ref int targetPrice)
    {
        var price = Price;
        switch (itemID)
        {
            case (int)ResourceType.Crystal: currentPrice = price.CurrentPriceCrystals; targetPrice = price.PriceCrystals; break;
            case (int)ResourceType.Gas: currentPrice = price.CurrentPriceGas; targetPrice = price.PriceGas; break;
            case (int)ResourceType.GoldCrystal: currentPrice = price.CurrentPriceGoldCrystals; targetPrice = price.PriceGoldCrystals; break;
            default: currentPrice = -1; targetPrice = -1; break;
        }
    }

    // ---- the price display ----

    /// <summary>Shows the current remaining price.</summary>
    public virtual void UpdatePriceTag() => priceTag?.UpdatePrice(Price);

    /// <summary>Draws the eye to the price: two quick swells after a short delay.</summary>
    public void PopupPriceTag() => priceTag?.Popup(PriceTagHideTime, 0.1f, 2);

    /// <summary>Hides the price, shrinking it away.</summary>
    public virtual void HidePriceTags() => HideTag(priceTag);

    protected static void HideTag(PriceTag? tag)
    {
        if (tag != null && tag.GameObject.ActiveInHierarchy) tag.HideAnimated(PriceTagHideTime);
    }

    // ---- saving ----

    /// <summary>The pair (bought and open, the price with all its fields).</summary>
    public virtual object GetSaveData() => (IsBoughtAndOpen, buildingPrice);

    /// <summary>Restores a state stored by <see cref="GetSaveData"/>; anything else is ignored. Nothing is stored back.</summary>
    public virtual void LoadData(object? data)
    {
        if (data is not ValueTuple<bool, Price> saved) return;
        if (saved.Item2 != null) buildingPrice = saved.Item2;
        UpdatePriceTag();
        IsBoughtAndOpen = saved.Item1;
        if (!IsBoughtAndOpen)
        {
            Close();
            return;
        }
        Open();
        OnBoughtAndOpen();
        RaiseBought();
    }

    public void OnNeedToSaveInvoke() => onNeedToSaveEvent.Handlers?.Invoke(this);

    protected void RaiseBought()
    {
        OnBought?.Invoke();
        onBoughtStaticEvent.Handlers?.Invoke();
    }


    /// <summary>
    /// A marked part of a building (the ship's upgrade area, the tutorial's marks): an outline on
    /// the ground, a text and a trigger, shown and hidden together or one by one.
    /// </summary>
    [Serializable]
    public struct Section
    {
        public MeshRenderer? stroke;
        public TextMesh? text;
        public Collider? trigger;
        public Transform? centerPoint;

        public readonly Transform? CenterPoint => centerPoint;

        public readonly void HideAll()
        {
            HideStroke();
            HideText();
            HideTrigger();
        }

        public readonly void ShowAll()
        {
            ShowStroke();
            ShowText();
            ShowTrigger();
        }

        public readonly void HideStroke() { if (stroke != null) stroke.Enabled = false; }
        public readonly void ShowStroke() { if (stroke != null) stroke.Enabled = true; }
        public readonly void HideText() => text?.GameObject.SetActive(false);
        public readonly void ShowText() => text?.GameObject.SetActive(true);
        public readonly void HideTrigger() => trigger?.GameObject.SetActive(false);
        public readonly void ShowTrigger() => trigger?.GameObject.SetActive(true);
    }
}
