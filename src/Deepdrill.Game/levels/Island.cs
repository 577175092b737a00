using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// A piece of land in a water block, bought with carried items like a building to reach what stands
/// on it. It has three looks: locked (a dark shape in the water), buyable (a sand-coloured
/// placeholder with its price) and open (its real content, which grows in). Buying it makes its
/// child islands buyable. Every island asks the current water-block price of the progression.
/// Islands are not stored: after a restart each starts again as it was authored.
/// </summary>
public sealed class Island : Component, IPayable
{
    public const float GrowDuration = 0.4f;
    public const float ShrinkOvershoot = 1.70158f;

    public GameObject? content;
    public GameObject? placeholderContent;
    public GameObject? inactiveContent;
    /// <summary>The part of the content that grows when the island opens.</summary>
    public MeshRenderer? contentAvatar;
    /// <summary>Its bounds are what the miner is pushed out of when the island opens.</summary>
    public MeshRenderer? placeholderRenderer;
    public Price islandPrice = new();
    public PriceTag? priceTag;
    /// <summary>Islands that become buyable when this one opens.</summary>
    public Island[] islandsToOpen = Array.Empty<Island>();
    /// <summary>Buyable from the start rather than locked.</summary>
    public bool isOpenOnStart;
    /// <summary>Its trigger areas; only the one with id 0 pays.</summary>
    public BuildingCollisionDetector[] collisionDetectors = Array.Empty<BuildingCollisionDetector>();
    public bool movePlayerOnOpen = true;
    public Vector3 initialContentAvatarScale = Vector3.One;
    public bool isInitialized;

    private Routine? scaleAnimCor;
    private readonly List<(BuildingCollisionDetector Detector, Action<int> Enter, Action<int> Exit)> detectorSubscriptions = new();
    private Action? onInputUp;
    private Action? onInputDown;
    private Action? onItemReceived;

    public bool IsBoughtAndOpen { get; private set; }
    public Price Price => islandPrice;
    public Transform ItemsAbsorbPoint => priceTag?.Pivot ?? Transform;
    public PriceTag? BuildingPriceTag => priceTag;

    /// <summary>Buyable: the placeholder shows, neither the content nor the locked look.</summary>
    public bool IsCanBePayed => content is not { ActiveSelf: true } && placeholderContent is { ActiveSelf: true } && inactiveContent is not { ActiveSelf: true };

    public event Action? OnBought;
    private static readonly SceneEvent<Action<Island>> onBoughtStaticEvent = new();
    public static event Action<Island>? OnBoughtStatic { add => onBoughtStaticEvent.Add(value); remove => onBoughtStaticEvent.Remove(value); }

    protected override void OnCopied(Component original)
    {
        detectorSubscriptions.Clear();
        onInputUp = null;
        onInputDown = null;
        onItemReceived = null;
        scaleAnimCor = null;
    }

    /// <summary>Takes the water-block price, shows the island buyable or locked and starts listening to the miner.</summary>
    public void Initialize()
    {
        if (isInitialized) return;
        if (LevelsManager.InstanceOrNull?.GetCurrentWaterBlockPrice() is { } price) islandPrice.InitializeFrom(price);
        islandPrice.Initialize();
        if (contentAvatar != null) initialContentAvatarScale = contentAvatar.Transform.LocalScale;
        if (islandPrice.IsPayedOut) Log.Error("<color=red>The price of " + Name + " was not set</color>", this);
        isInitialized = true;
        if (isOpenOnStart) Close();
        else
        {
            IsBoughtAndOpen = false;
            Hide();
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
        onInputUp = null;
        onInputDown = null;
    }

    // ---- looks ----

    /// <summary>Buyable: the placeholder with its price.</summary>
    public void Close()
    {
        HideChildIslands();
        content?.SetActive(false);
        placeholderContent?.SetActive(true);
        inactiveContent?.SetActive(false);
    }

    /// <summary>Locked: only the dark shape in the water.</summary>
    public void Hide()
    {
        content?.SetActive(false);
        placeholderContent?.SetActive(false);
        inactiveContent?.SetActive(true);
        HideChildIslands();
    }

    /// <summary>
    /// Open: the content grows in and the child islands become buyable. The crystals standing on
    /// the island join the level's crystals, so whoever mines the level finds them.
    /// </summary>
    public void Open()
    {
        content?.SetActive(true);
        placeholderContent?.SetActive(false);
        inactiveContent?.SetActive(false);
        ShowChildIslands();
        ScaleToOneAnim();
        if (content != null && GetComponentInParent<Level>(true) is { } level)
        {
            var crystals = content.GetComponentsInChildren<Cutable>(true);
            foreach (var crystal in crystals) crystal.Initialize();
            if (crystals.Count > 0) level.AddCrystals(crystals.ToArray());
        }
    }

    public void ShowChildIslands()
    {
        foreach (var child in islandsToOpen) child?.Close();
    }

    public void HideChildIslands()
    {
        foreach (var child in islandsToOpen) child?.Hide();
    }

    // ---- the miner in the area ----

    public void OnPlayerEnter(int id)
    {
        if (id != Building.PayingAreaId) return;
        priceTag?.ScaleUp();
    }

    public void OnPlayerExit(int id)
    {
        if (id != Building.PayingAreaId) return;
        StopMoneyAbsorption();
        priceTag?.ScaleDown(Building.PriceTagHideTime);
    }

    public void OnPlayerInputUpEventHandler()
    {
        if (CheckIfPlayerInside(out int id) && id == Building.PayingAreaId) StartMoneyAbsorption();
    }

    public void OnPlayerInputDownEventHandler()
    {
        if (CheckIfPlayerInside(out int id) && id == Building.PayingAreaId) StopMoneyAbsorption();
    }

    /// <summary>The first detector holding the miner and its id; −1 and false when none does.</summary>
    public bool CheckIfPlayerInside(out int id)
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

    public void ResetCollisionDetectors()
    {
        foreach (var detector in collisionDetectors) detector?.Reset();
    }

    // ---- paying ----

    private static CharacterResourcesCollector? PlayerCollector => PlayerController.InstanceOrNull?.Player?.Resources;

    public void StartMoneyAbsorption()
    {
        if (IsBoughtAndOpen || !isInitialized || !IsCanBePayed) return;
        // A price with nothing to pay delivers no item: the first lift inside buys the island.
        if (islandPrice.IsPayedOut)
        {
            BuyAndOpen();
            return;
        }
        onItemReceived ??= OnItemReceived;
        PlayerCollector?.StartPaying(this, onItemReceived, null, false);
    }

    public void StopMoneyAbsorption() => PlayerCollector?.StopPaying();

    private void OnItemReceived()
    {
        if (islandPrice.IsPayedOut)
        {
            BuyAndOpen();
            StopMoneyAbsorption();
        }
        UpdatePriceTag();
    }

    /// <summary>Buys and opens the island, pushing the miner off the placeholder when it stands on it. Nothing is stored.</summary>
    public void BuyAndOpen()
    {
        if (IsBoughtAndOpen) return;
        IsBoughtAndOpen = true;
        if (movePlayerOnOpen && PlayerController.InstanceOrNull?.Player is { } player && GetNearestOuterPointByPlaceholder(player.Position) is { } point)
            player.Movement?.MoveToPoint(point, 0.1f, false, null);
        Open();
        OnBought?.Invoke();
        onBoughtStaticEvent.Handlers?.Invoke(this);
        StopMoneyAbsorption();
    }

    /// <summary>
    /// The point just off the placeholder nearest to <paramref name="point"/>, 0.5 further out; none,
    /// with a warning, without a placeholder or for a point outside it.
    /// </summary>
    public Vector3? GetNearestOuterPointByPlaceholder(Vector3 point)
    {
        if (placeholderRenderer != null)
        {
            var bounds = placeholderRenderer.Bounds;
            bounds.Size = new Vector3(bounds.Size.X, 100f, bounds.Size.Z);
            if (bounds.Contains(point))
            {
                var q = Utilities.ClosestPointOutsideBounds(point, bounds);
                var outer = new Vector3(q.X, point.Y, q.Z);
                var away = outer - point;
                return away.LengthSquared() > 1e-12f ? outer + Vector3.Normalize(away) * 0.5f : outer;
            }
        }
        Log.Warning(Building.PushOutWarning, GameObject);
        return null;
    }

    /// <summary>Islands keep nothing across runs.</summary>
    public object? GetSaveData() => null;

    // ---- the price display ----

    public void UpdatePriceTag() => priceTag?.UpdatePrice(islandPrice);

    /// <summary>Two quick swells after a short delay, to draw the eye.</summary>
    public void PopupPriceTag() => priceTag?.Popup(Building.PriceTagHideTime, 0.1f, 2);

    public void HidePriceTags()
    {
        if (priceTag != null && priceTag.GameObject.ActiveInHierarchy) priceTag.HideAnimated(Building.PriceTagHideTime);
    }

    // ---- animations ----

    public void ScaleToOneAnim()
    {
        if (!isInitialized)
        {
            Log.Error("Non initialized", this);
            return;
        }
        StopRoutine(scaleAnimCor);
        scaleAnimCor = StartRoutine(ScaleToOneCor());
    }

    public void ScaleToZeroAnim()
    {
        StopRoutine(scaleAnimCor);
        scaleAnimCor = StartRoutine(ScaleToZeroCor());
    }

    private IEnumerator ScaleToOneCor()
    {
        if (contentAvatar != null) contentAvatar.Transform.LocalScale = Vector3.Zero;
        float start = Time.Now;
        while (true)
        {
            float t = Time.Now - start;
            if (contentAvatar != null) contentAvatar.Transform.LocalScale = initialContentAvatarScale * EasingFunction.EaseOutBack(0f, 1f, Mathf.Clamp01(t / GrowDuration));
            if (t > GrowDuration) break;
            yield return null;
        }
        scaleAnimCor = null;
    }

    private IEnumerator ScaleToZeroCor()
    {
        float start = Time.Now;
        while (true)
        {
            float t = Time.Now - start;
            // The overshoot would turn the content inside out below zero; it stops there.
            float k = Mathf.Clamp01(EasingFunctionsSingle.EaseOutBack(Mathf.Clamp01(t / GrowDuration), ShrinkOvershoot));
            if (contentAvatar != null) contentAvatar.Transform.LocalScale = Vector3.Lerp(initialContentAvatarScale, Vector3.Zero, k);
            if (t > GrowDuration) break;
            yield return null;
        }
        scaleAnimCor = null;
    }

}
