using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// Turns items of one kind into items of another, one for one (by default crystals into gas).
/// Items of the input kind enter the input stack, from the player standing still in the input area
/// or from a conveyor. One at a time they ride the input path into the machine, where each becomes
/// a unit of the production buffer; for each unit a new item of the output kind rides the output
/// path into the output stack, which the player empties by walking into the output area.
///
/// An item is only taken in when its output has room: the output stack's maximum counts the items
/// already promised (riding in, in the buffer, riding out or stacked), so nothing is ever made that
/// could not be stored.
/// </summary>
public class Factory : Building
{
    /// <summary>Where the standing player hands over input, and where the player takes output.</summary>
    public const int InputAreaId = 1;
    public const int OutputAreaId = 2;
    /// <summary>Leaving this area ends the player's handing over as well.</summary>
    public const int InputSideAreaId = 3;

    public Backpack? inStack;
    public Backpack? outStack;
    public SplinePath? inPath;
    public float minInDistance = 1f;
    public float inSpeed = 2f;
    public SplinePath? outPath;
    public float minOutDistance = 1f;
    public ResourceType inType = ResourceType.Crystal;
    public ResourceType outType = ResourceType.Gas;
    public float outSpeedMultiplier = 0.7f;
    public BackpackSizeTag? backpackSizeTag;
    public bool isProducing;
    public int productionBuffer;
    public List<BackpackItem> itemsInConveyour = new();
    public List<BackpackItem> itemsOutConveyour = new();
    /// <summary>Output promised: taken-in items whose output is on its way or in the output stack.</summary>
    public int precalculatedCount;

    private static readonly SceneEvent<Action<Factory>> onItemProducedEvent = new();
    /// <summary>Raised by any factory of the scene for every item it makes.</summary>
    public static event Action<Factory>? OnItemProduced { add => onItemProducedEvent.Add(value); remove => onItemProducedEvent.Remove(value); }

    private static readonly Quaternion StackedRotation = Rotation.Euler(0f, 90f, 0f);
    private Action<BackpackItem>? onOutputLeft;
    private Action<BackpackItem>? onInArrived;
    private Action<BackpackItem>? onOutArrived;

    public ResourceType OutType => outType;
    public BackpackSizeTag? BackpackSizeTag => backpackSizeTag;
    public Backpack? InBackpack => inStack;
    public float OutSpeed => inSpeed * outSpeedMultiplier;

    /// <summary>Input units taken in so far, and output items made: the two always match once the buffer is empty.</summary>
    public int TakenInCount { get; private set; }
    public int ProducedCount { get; private set; }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        itemsInConveyour = new List<BackpackItem>();
        itemsOutConveyour = new List<BackpackItem>();
        onOutputLeft = null;
        onInArrived = null;
        onOutArrived = null;
    }

    public override void Initialize()
    {
        if (isInitialized) return;
        base.Initialize();
        if (IsBoughtAndOpen) StartProduction();
        if (outStack != null)
        {
            onOutputLeft ??= OnOutputLeft;
            outStack.OnItemTaken += onOutputLeft;
            outStack.OnItemDeleted += onOutputLeft;
        }
    }

    protected override void OnBoughtAndOpen() => StartProduction();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (outStack != null && onOutputLeft != null)
        {
            outStack.OnItemTaken -= onOutputLeft;
            outStack.OnItemDeleted -= onOutputLeft;
        }
        outStack?.ClearAllItems();
        foreach (var item in itemsInConveyour) if (Exists(item)) item.DestroyItem();
        foreach (var item in itemsOutConveyour) if (Exists(item)) item.DestroyItem();
        itemsInConveyour.Clear();
        itemsOutConveyour.Clear();
    }

    private void OnOutputLeft(BackpackItem item)
    {
        precalculatedCount = Math.Max(precalculatedCount - 1, 0);
        OnNeedToSaveInvoke();
    }

    // ---- production ----

    public void StartProduction()
    {
        if (IsBoughtAndOpen) isProducing = true;
    }

    /// <summary>Production stops, and every item on the paths arrives at once: input into the buffer, output into its stack.</summary>
    public void StopGasProduction()
    {
        isProducing = false;
        for (int i = itemsInConveyour.Count - 1; i >= 0; i--)
            if (i < itemsInConveyour.Count) itemsInConveyour[i].StopMovement(false);
        for (int i = itemsOutConveyour.Count - 1; i >= 0; i--)
            if (i < itemsOutConveyour.Count) itemsOutConveyour[i].StopMovement(false);
    }

    protected override void Update()
    {
        if (DeveloperAids.Enabled && Input.GetKeyDown(Key.F)) RestartPathItems();
        if (!isProducing) return;
        if (inStack != null && !inStack.IsEmpty && DistanceToLast(inPath, itemsInConveyour) > minInDistance) TakeOneIn();
        if (productionBuffer >= 1 && DistanceToLast(outPath, itemsOutConveyour) > minOutDistance) ProduceOne();
    }

    private static float DistanceToLast(SplinePath? path, List<BackpackItem> onPath)
    {
        if (path == null || onPath.Count == 0 || !Exists(onPath[^1])) return Conveyor.NoItemDistance;
        return path.CalculateLength(0f, path.Project(onPath[^1].Position));
    }

    private void TakeOneIn()
    {
        if (inStack == null || outStack == null || inPath == null) return;
        if (inStack.GetItemsCount(inType) == 0 || outStack.IsFull || precalculatedCount >= outStack.MaxItemsCount) return;
        precalculatedCount++;
        var item = inStack.GetLastItem((int)inType)!;
        itemsInConveyour.Add(item);
        TakenInCount++;
        onInArrived ??= OnInItemArrived;
        item.MoveSpline(inPath, inSpeed, 0f, 0f, 1f, true, onInArrived);
        OnNeedToSaveInvoke();
    }

    private void OnInItemArrived(BackpackItem item)
    {
        itemsInConveyour.Remove(item);
        item.DestroyItem();
        productionBuffer++;
    }

    private void ProduceOne()
    {
        if (productionBuffer <= 0) return;
        productionBuffer--;
        var item = NewItem(outType);
        if (item == null || outPath == null) return;
        item.Transform.Position = outPath.EvaluatePosition(0f);
        item.Transform.LocalScale = new Vector3(1f, 1f, 0.9f);
        itemsOutConveyour.Add(item);
        ProducedCount++;
        onItemProducedEvent.Handlers?.Invoke(this);
        onOutArrived ??= OnOutItemArrived;
        item.MoveSpline(outPath, OutSpeed, 0f, 0f, 1f, true, onOutArrived);
        OnNeedToSaveInvoke();
    }

    private void OnOutItemArrived(BackpackItem item)
    {
        itemsOutConveyour.Remove(item);
        outStack?.AddItem(item, ItemsMovementTime, Vector3.Zero, StackedRotation, false, null);
    }

    private static BackpackItem? NewItem(ResourceType type)
        => PlayerController.InstanceOrNull is { } controller ? controller.GetBackpackItemInstance(type) : CharacterResourcesCollector.SpawnItem(type);

    private static float ItemsMovementTime => GameManager.InstanceOrNull?.buildingsItemsMovementTime ?? 0.2f;

    // ---- speeds, spacing and stack sizes ----

    /// <summary>A new speed for both paths; every item on them goes on from where it is at the new speed.</summary>
    public void SetSpeed(float value)
    {
        if (value < 0f) return;
        inSpeed = value;
        RestartPathItems();
    }

    /// <summary>Every item on the paths is moved again from where it stands at the current speeds (also the developer key F).</summary>
    public void RestartPathItems()
    {
        onInArrived ??= OnInItemArrived;
        onOutArrived ??= OnOutItemArrived;
        foreach (var item in itemsInConveyour) Restart(item, inPath, inSpeed, onInArrived);
        foreach (var item in itemsOutConveyour) Restart(item, outPath, OutSpeed, onOutArrived);
    }

    private static void Restart(BackpackItem item, SplinePath? path, float speed, Action<BackpackItem> arrived)
    {
        if (!Exists(item) || path == null) return;
        item.StopMovement(true);
        item.MoveSpline(path, speed, 0f, 0f, 1f, false, arrived);
    }

    public void SetInMinDistance(float value) { if (value >= 0f) minInDistance = value; }
    public void SetOutMinDistance(float value) { if (value >= 0f) minOutDistance = value; }
    public void SetInStackSize(Backpack.Size size) => inStack?.SetDimensions(size);
    public void SetOutStack(Backpack.Size size) => outStack?.SetDimensions(size);
    public void SetInStackMaxCount(int count) => inStack?.SetCustomMaxItemsCount(count);
    public void SetOutMaxCount(int count) => outStack?.SetCustomMaxItemsCount(count);

    public override void HidePriceTags()
    {
        base.HidePriceTags();
        backpackSizeTag?.HideAnimated(PriceTagHideTime);
    }

    // ---- the player ----

    private static GameObject? PlayerObject => PlayerController.InstanceOrNull?.Player?.GameObject;

    /// <summary>Standing still in the input area hands the player's items of the input kind over, one per interval.</summary>
    public override void OnPlayerInputUpEventHandler()
    {
        base.OnPlayerInputUpEventHandler();
        int id = -1;
        if (!IsBoughtAndOpen || !CheckIfPlayerInside(ref id) || id != InputAreaId) return;
        var collector = PlayerCollector;
        if (collector == null || inStack == null) return;
        var manager = GameManager.InstanceOrNull;
        float interval = manager?.playerUnloadInterval ?? 0.5f;
        float time = manager?.playerUnloadTime ?? 0.5f;
        collector.StopUnloading(GameObject);
        collector.StartUnloading(GameObject, interval,
            item => !inStack.IsFull && item.ID == (int)inType,
            item =>
            {
                inStack.AddItem(item, time, Vector3.One, StackedRotation, true, null);
                OnNeedToSaveInvoke();
            });
    }

    /// <summary>Walking into the output area takes the output, one item per interval, while the backpack has room.</summary>
    public override void OnPlayerEnter(int id)
    {
        base.OnPlayerEnter(id);
        if (!IsBoughtAndOpen || id != OutputAreaId || outStack == null || PlayerObject is not { } player) return;
        var collector = PlayerCollector;
        if (collector == null) return;
        float interval = GameManager.InstanceOrNull?.playerUploadInterval ?? 0.5f;
        outStack.StopUnloading(player);
        outStack.StartUnloading(player, interval,
            item => item.ID == (int)outType && !collector.IsBackpackFull() && (item.Kind != ResourceType.Gas || collector.IsGasPickingAllowed),
            item =>
            {
                if (item.Kind == ResourceType.Gas) collector.AddItemGas(item);
                else collector.AddItemCrystal(item);
            });
    }

    public override void OnPlayerExit(int id)
    {
        base.OnPlayerExit(id);
        if (!IsBoughtAndOpen) return;
        if (id is InputAreaId or InputSideAreaId) PlayerCollector?.StopUnloading(GameObject);
        else if (id == OutputAreaId && PlayerObject is { } player) outStack?.StopUnloading(player);
    }

    // ---- saving ----

    /// <summary>The pair (building state, (items in the input stack, items in the output stack)).</summary>
    public override object GetSaveData()
        => (((bool, Price))base.GetSaveData(), (inStack?.CurrentItemsCount ?? 0, outStack?.CurrentItemsCount ?? 0));

    public override void LoadData(object? data)
    {
        if (data is not ValueTuple<ValueTuple<bool, Price>, ValueTuple<int, int>> saved) return;
        base.LoadData(saved.Item1);
        if (!saved.Item1.Item1) return;
        for (int i = 0; i < saved.Item2.Item1 && inStack != null; i++)
            if (NewItem(inType) is { } item && !inStack.AddItem(item, 0f, Vector3.One, StackedRotation)) item.DestroyItem();
        for (int i = 0; i < saved.Item2.Item2 && outStack != null; i++)
        {
            if (NewItem(outType) is not { } item) continue;
            if (outStack.AddItem(item, 0f, Vector3.Zero, StackedRotation)) precalculatedCount++;
            else item.DestroyItem();
        }
    }
}
