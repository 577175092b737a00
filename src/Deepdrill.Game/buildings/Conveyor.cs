using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A belt along a path that carries items by itself from a source stack (a building's store) to a
/// target building: either a building still being paid, which takes each item as a payment, or a
/// factory, whose input stack takes them. The belt is bought block by block; each block is a
/// building of its own, the next one shows when the previous is bought, and the belt only carries
/// once every block is bought. What the target cannot take waits at the end, and the belt fills up
/// from there; the player standing near picks up waiting and riding items.
///
/// Every item taken from the source is at any time in exactly one place: flying onto the belt,
/// riding it, waiting at its end, handed on to the target, or taken by the player.
/// </summary>
public sealed class Conveyor : Component, IConveyorItemsPickup
{
    /// <summary>The belt's distance to an item when there is no item to measure to.</summary>
    public const float NoItemDistance = 9999f;

    public int blocksCount = 4;
    /// <summary>The first block; the others are copies of it.</summary>
    public Building? firstBlock;
    /// <summary>The visible belt, clipped to the bought part.</summary>
    public SplineMesh? mesh;
    /// <summary>The belt's path: 0 is where items get on, 1 where they are handed on.</summary>
    public SplinePath? spline;
    public Backpack? fromBackpack;
    public Building? toBuilding;
    /// <summary>World units per second along the path.</summary>
    public float transportationSpeed = 1f;
    /// <summary>Items ride this high above the path.</summary>
    public float offsetY = 1f;
    public float distanceBetweenItems = 0.2f;
    /// <summary>The target takes every item without checking or lowering its price.</summary>
    public bool debugAbsorbAll;
    public bool openOnStart;
    public float playerPickupRadius = 1.4f;
    public List<Building> blocks = new();
    /// <summary>Riding items, in order of arrival: the first is the nearest to the end.</summary>
    public List<BackpackItem> items = new();
    /// <summary>Items waiting at the end, in order of arrival.</summary>
    public List<BackpackItem> finishedItems = new();
    /// <summary>Items taken from the source and not yet handed on: flying onto the belt or riding it.</summary>
    public List<BackpackItem> immediateItems = new();
    public bool isInitialized;
    public int lastOpenBlockNumber;
    /// <summary>The building that owns the source stack.</summary>
    public Building? fromBuilding;
    public Routine? transportationCor;

    private List<BackpackItem> pickedUp = new();
    private Action? onBlockBought;
    private Action<BackpackItem>? onTargetItemTaken;
    private Backpack? watchedTargetStack;

    public bool IsBoughtAndOpen { get; private set; }
    /// <summary>Cleared when the level stops everything: the belt then takes nothing more and stands still.</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>As many items as fit along the whole path at their spacing.</summary>
    public int Capacity => spline == null || distanceBetweenItems <= 0f ? 0 : (int)MathF.Floor(spline.Length / distanceBetweenItems);
    public IReadOnlyList<Building> Blocks => blocks;
    public Building? FisrtBlock => firstBlock;
    /// <summary>True while the belt surface moves: bought, not stopped, with a speed.</summary>
    public bool IsRunning => IsBoughtAndOpen && IsActive && transportationSpeed > 0f;

    /// <summary>Items handed to the target so far, and items the player took off the belt.</summary>
    public int DeliveredCount { get; private set; }
    public int PickedUpCount { get; private set; }

    /// <summary>Raised when the last block is bought.</summary>
    public event Action? OnFullyBought;

    private static readonly SceneEvent<Action<Conveyor>> onItemDeliveredEvent = new();
    /// <summary>Raised by any belt of the scene for every item it hands to its target.</summary>
    public static event Action<Conveyor>? OnItemDelivered { add => onItemDeliveredEvent.Add(value); remove => onItemDeliveredEvent.Remove(value); }

    private Factory? TargetFactory => toBuilding as Factory;

    protected override void Start()
    {
        Initialize(0);
        Show();
    }

    protected override void OnCopied(Component original)
    {
        blocks = new List<Building>();
        items = new List<BackpackItem>();
        finishedItems = new List<BackpackItem>();
        immediateItems = new List<BackpackItem>();
        transportationCor = null;
        pickedUp = new List<BackpackItem>();
        onBlockBought = null;
        onTargetItemTaken = null;
        watchedTargetStack = null;
        OnFullyBought = null;
    }

    protected override void OnDestroy()
    {
        Clear();
        foreach (var block in blocks)
            if (block != null && onBlockBought != null) block.OnBought -= onBlockBought;
        if (watchedTargetStack != null && onTargetItemTaken != null) watchedTargetStack.OnItemTaken -= onTargetItemTaken;
    }

    // ---- blocks ----

    private float Step => 1f / Math.Max(blocksCount, 1);

    /// <summary>Builds the blocks along the path, once: each is placed in the middle of its stretch, closed and hidden.</summary>
    public void Initialize(int lastOpen)
    {
        if (isInitialized || firstBlock == null || spline == null) return;
        isInitialized = true;
        firstBlock.Hide();
        float step = Step;
        onBlockBought ??= OnBlockBoughtEventHandler;
        blocks.Clear();
        for (int i = 0; i < Math.Max(blocksCount, 1); i++)
        {
            var block = i == 0 ? firstBlock : CopyOfFirstBlock(i);
            PrepareBlock(block, i, step);
            blocks.Add(block);
        }
        lastOpenBlockNumber = lastOpen;
        if (mesh != null)
        {
            mesh.GameObject.SetActive(false);
            mesh.ClipTo = step * lastOpenBlockNumber;
        }
        if (openOnStart)
        {
            foreach (var block in blocks)
            {
                block.Show();
                block.DebugBuyAndOpen();
            }
            mesh?.GameObject.SetActive(true);
            if (mesh != null) mesh.ClipTo = 1f;
            OnBlockBoughtEventHandler();
            lastOpenBlockNumber = blocks.Count;
        }
        if (TargetFactory?.InBackpack is { } stack)
        {
            onTargetItemTaken ??= OnTargetBackpackItemTaken;
            stack.OnItemTaken += onTargetItemTaken;
            watchedTargetStack = stack;
        }
        fromBuilding = FindSourceBuilding();
        fromBuilding?.Priority.SetConveyor(this);
    }

    private Building CopyOfFirstBlock(int index)
    {
        var copy = GameObject.Instantiate(firstBlock!.GameObject, Transform).GetComponent<Building>()!;
        copy.Name = firstBlock.Name + " " + index;
        return copy;
    }

    private void PrepareBlock(Building block, int index, float step)
    {
        var positioner = block.GetComponent<SplinePositioner>();
        if (positioner != null)
        {
            positioner.Path = spline;
            positioner.Percent = step * 0.5f + step * index;
        }
        if (block.GetComponentInChildren<BoxCollider>(true) is { } box)
            box.Size = new Vector3(box.Size.X, box.Size.Y, spline!.CalculateLength(0f, step));
        // Every path mesh of the block (its ghost's fill and edges) shows just the block's stretch.
        foreach (var stretch in block.GameObject.GetComponentsInChildren<SplineMesh>(true))
        {
            stretch.Path ??= spline;
            stretch.SetClipRange(step * index, step * (index + 1));
        }
        block.Initialize();
        block.Hide();
        block.OnBought += onBlockBought;
    }

    /// <summary>The nearest building among the source stack's parents.</summary>
    private Building? FindSourceBuilding()
    {
        for (var t = fromBackpack?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Building>() is { } building) return building;
        return null;
    }

    /// <summary>Shows the first block to be bought, or the part of the belt already bought.</summary>
    public void Show()
    {
        if (blocks.Count == 0) return;
        if (lastOpenBlockNumber == 0)
        {
            mesh?.GameObject.SetActive(false);
            blocks[0].Show();
            return;
        }
        for (int i = 0; i < lastOpenBlockNumber && i < blocks.Count; i++)
        {
            blocks[i].Show();
            blocks[i].DebugBuyAndOpen();
        }
        OnBlockBoughtEventHandler();
        mesh?.GameObject.SetActive(true);
        if (mesh != null) mesh.ClipTo = Step * lastOpenBlockNumber;
    }

    /// <summary>A block was bought: the next one shows, or with the last the belt starts carrying.</summary>
    public void OnBlockBoughtEventHandler()
    {
        int bought = 0;
        foreach (var block in blocks) if (block.IsBoughtAndOpen) bought++;
        if (bought >= blocks.Count)
        {
            if (!IsBoughtAndOpen)
            {
                IsBoughtAndOpen = true;
                OnFullyBought?.Invoke();
                StartTransportation();
            }
        }
        else blocks[bought].Show();
        if (mesh != null)
        {
            mesh.GameObject.SetActive(true);
            mesh.ClipTo = (float)bought / blocks.Count;
        }
    }

    /// <summary>Some block has the player inside one of its areas.</summary>
    public bool CheckIfPlayerInside()
    {
        int id = -1;
        foreach (var block in blocks)
            if (block.GameObject.ActiveInHierarchy && block.CheckIfPlayerInside(ref id)) return true;
        return false;
    }

    /// <summary>Developer aid: every block shown and bought at once.</summary>
    public void DebugBuyAndOpen()
    {
        foreach (var block in blocks)
        {
            block.Show();
            if (!block.IsBoughtAndOpen) block.DebugBuyAndOpen();
        }
    }

    public void HideBlockPriceTags()
    {
        foreach (var block in blocks) block.HidePriceTags();
    }

    // ---- feeding ----

    public void StartTransportation()
    {
        StopTransportation();
        transportationCor = StartRoutine(GasProductionCor());
    }

    public void StopTransportation()
    {
        if (transportationCor != null) StopRoutine(transportationCor);
        transportationCor = null;
    }

    /// <summary>The level stops everything: the belt takes nothing more and stands still; what is on it stays.</summary>
    public void Stop() => IsActive = false;

    public void SetTransportationSpeed(float speed) => transportationSpeed = speed;

    public void SetDistanceBetweenItems(float distance) => distanceBetweenItems = distance;

    /// <summary>Once a frame: a new item gets on when the last one has moved a spacing away from the start.</summary>
    private IEnumerator GasProductionCor()
    {
        while (true)
        {
            if (IsActive && DistanceToLastItem() > distanceBetweenItems)
            {
                if (TargetFactory is { } factory) TakeItemForFactory(factory);
                else TakeItemForBuilding();
            }
            yield return null;
        }
    }

    private float DistanceToLastItem()
    {
        if (immediateItems.Count == 0 || !Exists(immediateItems[^1]) || spline == null) return NoItemDistance;
        return spline.CalculateLength(0f, spline.Project(immediateItems[^1].Position));
    }

    /// <summary>The player and a gas robot come first at the source: the belt only loads while neither is there.</summary>
    private bool SourceLetsConveyorLoad => fromBuilding == null || fromBuilding.Priority.IsConveyorCanLoad();

    private void TakeItemForBuilding()
    {
        if (fromBackpack == null || fromBackpack.IsEmpty || toBuilding == null || !SourceLetsConveyorLoad) return;
        var next = fromBackpack.PeekLastItem();
        if (next == null) return;
        int current = 0, full = 0;
        toBuilding.GetCurrentAndMaxPrice(next.ID, ref current, ref full);
        if (!debugAbsorbAll && current - CountRiding(next.ID) <= 0) return;
        if (immediateItems.Count >= Capacity) return;
        if (!debugAbsorbAll && !toBuilding.IsResourceCanBeReceived(next)) return;
        GetOn(fromBackpack.GetLastItem());
    }

    private void TakeItemForFactory(Factory factory)
    {
        if (fromBackpack == null || fromBackpack.IsEmpty || !factory.IsBoughtAndOpen || !SourceLetsConveyorLoad) return;
        if (finishedItems.Count > Capacity) return;
        GetOn(fromBackpack.GetLastItem());
    }

    /// <summary>Riding or flying items of one kind: payments that are on their way.</summary>
    private int CountRiding(int id)
    {
        int n = 0;
        foreach (var item in immediateItems) if (Exists(item) && item.ID == id) n++;
        return n;
    }

    /// <summary>The item flies from the source to the start of the belt and rides from there.</summary>
    private void GetOn(BackpackItem? item)
    {
        if (item == null || spline == null) return;
        var start = spline.Evaluate(0f);
        immediateItems.Add(item);
        item.MoveWorld(start.Position + new Vector3(0f, offsetY, 0f), ItemsMovementTime, Vector3.Zero, start.Rotation, true, OnItemOnBelt);
    }

    private void OnItemOnBelt(BackpackItem item)
    {
        // An item cleared off the belt or taken by the player while it flew is no longer ours.
        if (immediateItems.Contains(item) && !items.Contains(item)) items.Add(item);
    }

    private static float ItemsMovementTime => GameManager.InstanceOrNull?.buildingsItemsMovementTime ?? 0.2f;

    // ---- the belt ----

    protected override void Update()
    {
        if (items.Count > 0 && IsActive) MoveItems(Time.DeltaTime);
    }

    /// <summary>Moves every riding item along; one that reaches the end limit is handed on, and the limit moves back for the next.</summary>
    public void MoveItems(float deltaTime)
    {
        if (spline == null) return;
        float length = spline.Length;
        if (length <= 0f) return;
        float advance = transportationSpeed * deltaTime / length;
        float end = EndLimit(length);
        int i = 0;
        while (i < items.Count)
        {
            var item = items[i];
            if (!Exists(item))
            {
                items.RemoveAt(i);
                immediateItems.Remove(item);
                continue;
            }
            float next = spline.Project(item.Position) + advance;
            if (next < end)
            {
                Place(item, next);
                i++;
                continue;
            }
            items.RemoveAt(i);
            immediateItems.Remove(item);
            Place(item, end);
            HandOn(item);
            end = EndLimit(length);
        }
    }

    /// <summary>The end of the belt, pulled back one spacing per waiting item.</summary>
    private float EndLimit(float length) => 1f - distanceBetweenItems * finishedItems.Count / length;

    private void Place(BackpackItem item, float percent)
    {
        var sample = spline!.Evaluate(percent);
        item.MoveWorld(sample.Position + new Vector3(0f, offsetY, 0f), 0f, Vector3.Zero, sample.Rotation, false, null);
    }

    /// <summary>Gives an item at the end to the target; one the target refuses waits.</summary>
    private void HandOn(BackpackItem item)
    {
        if (TargetFactory is { InBackpack: { } stack })
        {
            if (!stack.IsFull && stack.AddItem(item, ItemsMovementTime, Vector3.Zero, Rotation.Euler(0f, 90f, 0f), true, null))
            {
                CountDelivered();
                return;
            }
        }
        else if (toBuilding != null && toBuilding.ReceiveResource(item, debugAbsorbAll))
        {
            CountDelivered();
            return;
        }
        finishedItems.Add(item);
    }

    private void CountDelivered()
    {
        DeliveredCount++;
        onItemDeliveredEvent.Handlers?.Invoke(this);
    }

    /// <summary>The factory took an item from its input stack: the first waiting item goes in, the rest ride up to the new end.</summary>
    private void OnTargetBackpackItemTaken(BackpackItem taken)
    {
        if (finishedItems.Count == 0) return;
        var waiting = finishedItems.ToArray();
        finishedItems.Clear();
        HandOn(waiting[0]);
        PutBackOnBelt(waiting, 1);
    }

    /// <summary>Waiting items from <paramref name="from"/> on go back to the front of the belt, in order.</summary>
    private void PutBackOnBelt(IReadOnlyList<BackpackItem> waiting, int from)
    {
        int at = 0;
        for (int k = from; k < waiting.Count; k++, at++)
        {
            items.Insert(at, waiting[k]);
            immediateItems.Insert(at, waiting[k]);
        }
    }

    // ---- the player ----

    /// <summary>
    /// Takes up to <paramref name="count"/> items within the pick-up radius of <paramref name="center"/>
    /// off the belt: first a waiting one (those behind it ride up again), then riding ones from the
    /// start of the belt on. The list is the belt's own and is refilled by the next call.
    /// </summary>
    public List<BackpackItem> GetItemsInRadius(Vector3 center, int count)
    {
        // Asked every frame the finger is off the screen: one list serves every call.
        var taken = pickedUp;
        taken.Clear();
        if (count <= 0) return taken;
        float radiusSquared = playerPickupRadius * playerPickupRadius;
        bool Near(BackpackItem item) => Exists(item) && Vector3.DistanceSquared(item.Position, center) <= radiusSquared;

        for (int k = 0; k < finishedItems.Count; k++)
        {
            if (!Near(finishedItems[k])) continue;
            taken.Add(finishedItems[k]);
            var behind = finishedItems.GetRange(k + 1, finishedItems.Count - k - 1);
            finishedItems.RemoveRange(k, finishedItems.Count - k);
            PutBackOnBelt(behind, 0);
            break;
        }
        for (int k = items.Count - 1; k >= 0 && taken.Count < count; k--)
        {
            var item = items[k];
            if (!Near(item)) continue;
            items.RemoveAt(k);
            immediateItems.Remove(item);
            taken.Add(item);
        }
        PickedUpCount += taken.Count;
        return taken;
    }

    // ---- clearing ----

    /// <summary>Stops feeding and destroys every item that is the belt's: flying onto it, riding or waiting.</summary>
    public void Clear()
    {
        StopTransportation();
        foreach (var list in new[] { immediateItems, items, finishedItems })
            foreach (var item in list)
                if (Exists(item)) item.DestroyItem();
        immediateItems.Clear();
        items.Clear();
        finishedItems.Clear();
    }
}
