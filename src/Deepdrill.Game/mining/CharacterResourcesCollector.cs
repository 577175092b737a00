using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Mining;

/// <summary>
/// The character's bookkeeper of resources. It pulls crystal fragments into the backpack and turns
/// every <see cref="crystalsBrickFillStep"/> gem units of a kind into one item, takes items handed
/// over by buildings, gives items out one by one, and pays prices item by item with flying items.
/// After every change it keeps the stack one column wide up to 50 items and two above, shows the
/// counts on the HUD and saves the backpack's contents under "backpack".
/// </summary>
public sealed class CharacterResourcesCollector : Component
{
    /// <summary>Above this many items the stack is two columns wide.</summary>
    public const int TwoColumnsAbove = 50;
    /// <summary>Speed of a fragment pulled into the backpack.</summary>
    public const float FragmentPullSpeed = 10f;

    /// <summary>A pull of a fragment toward the character starts.</summary>
    private static readonly SceneEvent<Action<CutableFragment>> onFragmentPickUpEvent = new();
    public static event Action<CutableFragment>? OnFragmentPickUp { add => onFragmentPickUpEvent.Add(value); remove => onFragmentPickUpEvent.Remove(value); }
    /// <summary>A pulled fragment arrived and was consumed.</summary>
    private static readonly SceneEvent<Action<CutableFragment>> onFragmentPickedUpEvent = new();
    public static event Action<CutableFragment>? OnFragmentPickedUp { add => onFragmentPickedUpEvent.Add(value); remove => onFragmentPickedUpEvent.Remove(value); }
    /// <summary>A handed-over item starts flying into the backpack.</summary>
    private static readonly SceneEvent<Action<BackpackItem>> onItemInStartEvent = new();
    public static event Action<BackpackItem>? OnItemInStart { add => onItemInStartEvent.Add(value); remove => onItemInStartEvent.Remove(value); }
    /// <summary>A handed-over item reached its slot.</summary>
    private static readonly SceneEvent<Action<BackpackItem>> onItemInFinishEvent = new();
    public static event Action<BackpackItem>? OnItemInFinish { add => onItemInFinishEvent.Add(value); remove => onItemInFinishEvent.Remove(value); }
    /// <summary>An unloading took an item out of the backpack.</summary>
    private static readonly SceneEvent<Action<BackpackItem>> onItemOutStartEvent = new();
    public static event Action<BackpackItem>? OnItemOutStart { add => onItemOutStartEvent.Add(value); remove => onItemOutStartEvent.Remove(value); }
    /// <summary>Kept beside the others for listeners; nothing raises it.</summary>
#pragma warning disable CS0067, CS0414
    private static readonly SceneEvent<Action<BackpackItem>> onItemOutFinishEvent = new();
    public static event Action<BackpackItem>? OnItemOutFinish { add => onItemOutFinishEvent.Add(value); remove => onItemOutFinishEvent.Remove(value); }
#pragma warning restore CS0067, CS0414

    /// <summary>Makes the items the backpack gets; the player's item templates unless the player controller says otherwise.</summary>
    public static Func<ResourceType, BackpackItem?> SpawnItem { get => spawnItem.Value; set => spawnItem.Value = value; }
    private static readonly SceneLocal<Func<ResourceType, BackpackItem?>> spawnItem = new(static () => DefaultSpawnItem);

    public Backpack? backpack;
    /// <summary>Where fragments fly to; kept on top of the stack.</summary>
    public Transform? absorbPoint;
    private float crystalsBrickFillStep = 10f;
    public int[] crystalTypesThatCanBeGathered = { (int)ResourceType.Crystal, (int)ResourceType.GoldCrystal };
    public FragmentsAbsorber? fragmentsAbsorber;
    public int lastBackpackUpdateItemsCount;
    private BackpackPayments? payments;
    private Action<CutableFragment, object?>? onFragmentArrived;
    private Action<BackpackItem>? raiseItemInFinish;
    private static readonly object[] boxedCounts = Enumerable.Range(0, 33).Select(i => (object)i).ToArray();

    public bool IsGasPickingAllowed { get; private set; } = true;
    public float CrystalsBrickFillStep => crystalsBrickFillStep;
    public Backpack? Backpack => backpack;

    private FragmentsAbsorber Absorber
        => fragmentsAbsorber ??= new FragmentsAbsorber(crystalTypesThatCanBeGathered, crystalsBrickFillStep, backpack!);

    protected override void Awake()
    {
        backpack ??= GetComponentInChildren<Backpack>(true);
    }

    /// <summary>Once, by the character: the bookkeeping starts, and a saved backpack (the kinds in stack order) is filled in.</summary>
    public void Initialize(int[]? backpackData)
    {
        fragmentsAbsorber = new FragmentsAbsorber(crystalTypesThatCanBeGathered, crystalsBrickFillStep, backpack!);
        if (backpackData != null)
        {
            foreach (int kind in backpackData)
            {
                switch ((ResourceType)kind)
                {
                    case ResourceType.GoldCrystal: AddItemGoldCrystalNow(); break;
                    case ResourceType.Gas: AddItemGasNow(); break;
                    case ResourceType.Crystal: AddItemCrystalNow(); break;
                }
            }
        }
        ApplyLayout();
        UpdateHud();
    }

    // The stack's top moves as items come and go; fragments fly to it.
    protected override void FixedUpdate()
    {
        if (absorbPoint != null && backpack != null) absorbPoint.Position = backpack.GetLastWorldPosition();
    }

    // ---- fragments ----

    /// <summary>Pulls a fragment into the backpack, or leaves it unfitted on the ground when the backpack is counted full.</summary>
    public void TryToAbsorbFragment(CutableFragment fragment)
    {
        // A piece already flying carries the items counted for it; pulling it anew would start a
        // pull worth nothing in its place and those items would never arrive.
        if (fragment.moveToPointCor != null) return;
        Absorber.TryToAbsorbFragment(fragment, out bool isFull, out int blocksToAdd);
        if (isFull)
        {
            fragment.SetUnfitted();
            return;
        }
        fragment.Deactivate();
        onFragmentArrived ??= OnFragmentArrived;
        fragment.MoveToPlayer(absorbPoint ?? Transform, FragmentPullSpeed, true, onFragmentArrived, -1f, Boxed(blocksToAdd));
        onFragmentPickUpEvent.Handlers?.Invoke(fragment);
    }

    private void OnFragmentArrived(CutableFragment fragment, object? data)
    {
        int blocks = data is int n ? n : 0;
        if (blocks > 0)
        {
            var kind = (ResourceType)fragment.Type;
            for (int i = 0; i < blocks; i++)
            {
                bool added = kind switch
                {
                    ResourceType.Crystal => AbsorberAddItemCrystalNow(),
                    ResourceType.GoldCrystal => AbsorberAddItemGoldCrystalNow(),
                    _ => true,
                };
                // The item was counted when the fragment was taken; one the backpack refuses must
                // not stay counted, or the backpack would look full with room to spare.
                if (!added) Absorber.UnloadBlock((int)kind);
            }
            fragment.DestroyFragment();
            SaveBackpack();
            onFragmentPickedUpEvent.Handlers?.Invoke(fragment);
            return;
        }
        fragment.DestroyFragment();
        onFragmentPickedUpEvent.Handlers?.Invoke(fragment);
    }

    // ---- items ----

    /// <summary>Takes over an item handed out by a building or a conveyor.</summary>
    public void AddResource(BackpackItem item)
    {
        switch (item.Kind)
        {
            case ResourceType.Crystal:
            case ResourceType.GoldCrystal:
                AddItemCrystal(item);
                break;
            case ResourceType.Gas:
                AddItemGas(item);
                break;
        }
    }

    /// <summary>Flies a crystal or gold-crystal item into the backpack; refused (it stays with its giver) when the backpack is counted full.</summary>
    public bool AddItemCrystal(BackpackItem item)
    {
        if (IsBackpackFull() || backpack == null) return false;
        return FlyIn(item, () => Absorber.IncrementBlocksCountOfType(item.ID, 1));
    }

    /// <summary>Flies a gas item into the backpack; refused when the backpack is counted full or gas may not be picked.</summary>
    public bool AddItemGas(BackpackItem item)
    {
        if (IsBackpackFull() || !IsGasPickingAllowed || backpack == null) return false;
        return FlyIn(item, () => Absorber.RegisterOtherResourceBlock(1));
    }

    private bool FlyIn(BackpackItem item, Action count)
    {
        onItemInStartEvent.Handlers?.Invoke(item);
        raiseItemInFinish ??= RaiseItemInFinish;
        if (!backpack!.AddItem(item, UploadTime, Vector3.Zero, Quaternion.Identity, true, raiseItemInFinish)) return false;
        count();
        Bookkeeping();
        return true;
    }

    private static void RaiseItemInFinish(BackpackItem item) => onItemInFinishEvent.Handlers?.Invoke(item);

    public bool AddItemCrystalNow() => AddNow(ResourceType.Crystal, counted: false);
    public bool AddItemGoldCrystalNow() => AddNow(ResourceType.GoldCrystal, counted: false);
    public bool AddItemGasNow() => AddNow(ResourceType.Gas, counted: false);

    /// <summary>An item of a fragment that was counted when the fragment was taken.</summary>
    public bool AbsorberAddItemCrystalNow() => AddNow(ResourceType.Crystal, counted: true);
    public bool AbsorberAddItemGoldCrystalNow() => AddNow(ResourceType.GoldCrystal, counted: true);

    private bool AddNow(ResourceType kind, bool counted)
    {
        if (backpack == null || backpack.IsFull) return false;
        if (kind == ResourceType.Gas && !IsGasPickingAllowed) return false;
        var item = SpawnItem(kind);
        if (item == null) return false;
        if (!backpack.AddItem(item, 0f, Vector3.Zero, Quaternion.Identity, true, null))
        {
            item.DestroyItem();
            return false;
        }
        if (!counted)
        {
            if (kind == ResourceType.Gas) Absorber.RegisterOtherResourceBlock(1);
            else Absorber.IncrementBlocksCountOfType((int)kind, 1);
        }
        Bookkeeping();
        return true;
    }

    /// <summary>Whether the backpack is full counting the items still flying toward it: what buildings ask before handing over more.</summary>
    public bool IsBackpackFull() => Absorber.IsFull;

    /// <summary>Places still free, counting the items on their way in: what may be handed over without being refused.</summary>
    public int FreePlaces => backpack == null ? 0 : backpack.MaxItemsCount - Math.Max(backpack.CurrentItemsCount, Absorber.CountedItems);

    public int GetCrystalsCount() => backpack?.GetItemsCount(ResourceType.Crystal) ?? 0;
    public int GetGoldCrystalsCount() => backpack?.GetItemsCount(ResourceType.GoldCrystal) ?? 0;

    public void AllowPickingGas() => IsGasPickingAllowed = true;
    public void DisallowPickingGas() => IsGasPickingAllowed = false;

    /// <summary>Empties the backpack and the bookkeeping, stopping every unloading.</summary>
    public void ClearBackpack()
    {
        Absorber.ResetAll();
        backpack?.ClearAllItems(false);
        Bookkeeping();
    }

    // ---- the bookkeeping step ----

    private void Bookkeeping()
    {
        ApplyLayout();
        UpdateHud();
        SaveBackpack();
    }

    /// <summary>One column up to 50 items, two above: re-laid only when the count crosses 50.</summary>
    private void ApplyLayout()
    {
        if (backpack == null) return;
        int count = backpack.CurrentItemsCount;
        bool crossed = (lastBackpackUpdateItemsCount <= TwoColumnsAbove && count > TwoColumnsAbove)
            || (lastBackpackUpdateItemsCount > TwoColumnsAbove && count <= TwoColumnsAbove);
        if (!crossed) return;
        backpack.SetDimensions(new Backpack.Size(count > TwoColumnsAbove ? 2 : 1, backpack.heightCount, backpack.depthCount, backpack.MaxItemsCount));
        lastBackpackUpdateItemsCount = count;
    }

    private void UpdateHud()
    {
        var hud = HUD.InstanceOrNull;
        if (hud == null || backpack == null) return;
        hud.CrystalsText?.SetText(backpack.GetItemsCount(ResourceType.Crystal));
        hud.GasText?.SetText(backpack.GetItemsCount(ResourceType.Gas));
        hud.Crystals2Text?.SetText(backpack.GetItemsCount(ResourceType.GoldCrystal));
    }

    private void SaveBackpack()
    {
        if (backpack == null || ZRS.DefaultSaveNumber < 1 || ZRS.DefaultSaveNumber > ZRS.ZRSFiles.Count) return;
        ZRS.Save(SaveKeys.Backpack, backpack.GetSaveData(), -1);
    }

    // ---- giving out: paying and unloading are the payments' job ----

    /// <summary>Paying buildings and unloading into anything that takes items, out of this collector's backpack.</summary>
    public BackpackPayments Payments => payments ??= new BackpackPayments(this);

    public void StartUnloading(GameObject target, float interval, Func<BackpackItem, bool> match, Action<BackpackItem> process)
        => Payments.StartUnloading(target, interval, match, process);

    public void StartUnloading(GameObject target, float interval, Action<BackpackItem> processItem, Action? callback, IEnumerable<(int id, int count)> itemsToUnload)
        => Payments.StartUnloading(target, interval, processItem, callback, itemsToUnload);

    public void StopUnloading(GameObject? target) => Payments.StopUnloading(target);

    public bool CanBuy(IPayable building) => Payments.CanBuy(building);

    public bool CanNotBuyAnything(IPayable building) => Payments.CanNotBuyAnything(building);

    public void StartPaying(IPayable building, Action? onItemReceived, Action? onComplete, bool payEverything)
        => Payments.StartPaying(building, onItemReceived, onComplete, payEverything);

    public void StopPaying() => Payments.StopPaying();

    public void PayEverythingTo(IPayable building, float unloadTime, float unloadInterval)
        => Payments.PayEverythingTo(building, unloadTime, unloadInterval);

    /// <summary>An item leaves the backpack for <paramref name="process"/>: the bookkeeping follows it.</summary>
    internal Action<BackpackItem> Leaving(Action<BackpackItem> process) => item =>
    {
        Absorber.UnloadBlock(item.ID);
        process(item);
        Bookkeeping();
        onItemOutStartEvent.Handlers?.Invoke(item);
    };

    protected override void OnCopied(Component original) => payments = null;

    private static float UploadTime => GameManager.InstanceOrNull?.playerUploadTime ?? DefaultTransferTime;

    /// <summary>The transfer time and interval when no game manager sets them.</summary>
    public const float DefaultTransferTime = 0.5f;

    private static object Boxed(int n) => (uint)n < (uint)boxedCounts.Length ? boxedCounts[n] : n;

    private static BackpackItem? DefaultSpawnItem(ResourceType type) => ItemTemplates.Spawn(type);
}
