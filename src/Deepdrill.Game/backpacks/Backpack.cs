using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Backpacks;

/// <summary>
/// An ordered stack of <see cref="BackpackItem"/>s on a grid of slots under <see cref="holder"/>:
/// the miner's backpack, and just as well the store of a building or the trunk of a robot. Items
/// keep their arrival order and each sits in the slot of its index; taking one out lets the ones
/// above slide down into the gap. Unloadings hand items out one by one at an interval, to any
/// number of receivers at once, each identified by its scene object.
/// </summary>
public sealed class Backpack : Component
{
    /// <summary>A grid and a capacity; a negative <see cref="maxCount"/> means "no capacity override".</summary>
    public readonly record struct Size(int width, int height, int depth, int maxCount);

    /// <summary>The order in which slots fill: the first axis named fills first.</summary>
    public enum FillType
    {
        WidthDepthHeight = 0,
        WidthHeightDepth = 1,
        HeightDepthWidth = 2,
    }

    /// <summary>The requested count of one kind in an item-list unloading; a count of -1 has no limit.</summary>
    public sealed class UnloadingItemData
    {
        public int id;
        public int count;
        public int unloaded;

        public UnloadingItemData(int id, int count)
        {
            this.id = id;
            this.count = count;
        }

        public bool IsDone => count != -1 && unloaded >= count;
    }

    /// <summary>One running unloading: who receives, what was asked for (item lists only) and its routine.</summary>
    public sealed class UnloadingData
    {
        public GameObject target;
        public List<UnloadingItemData>? itemsData;
        public Routine? routine;

        public UnloadingData(GameObject target, List<UnloadingItemData>? itemsData)
        {
            this.target = target;
            this.itemsData = itemsData;
        }
    }

    public Transform? holder;
    public int widthCount = 3;
    public float widthSpacing = 1f;
    public int heightCount = 10;
    public float heightSpacing = 1f;
    public int depthCount = 4;
    public float depthSpacing = 1f;
    public float updatePositionsTime = 0.1f;
    public int initialMaxCount;
    public FillType fillType;
    public List<BackpackItem> items = new();
    public List<UnloadingData> unloadingData = new();
    public int? customMaxCount;
    public Size initialDimensions;
    /// <summary>When set, the run report describes this backpack under that name (the miner's is "backpack").</summary>
    public string? reportSection;

    /// <summary>Raised when an added item fills the last free slot.</summary>
    public event Action? OnFull;
    /// <summary>Raised for every item taken out.</summary>
    public event Action<BackpackItem>? OnItemTaken;
    /// <summary>Raised for every item destroyed because the capacity shrank below the count.</summary>
    public event Action<BackpackItem>? OnItemDeleted;

    /// <summary>The parent of the items; the backpack's own object when none was authored.</summary>
    public Transform Holder => holder ?? Transform;

    /// <summary>Places added on top of the capacity by the player's own upgrade; kept when the grid is reset.</summary>
    public int bonusMaxCount;

    public int MaxItemsCount => (customMaxCount ?? widthCount * heightCount * depthCount) + bonusMaxCount;
    public int CurrentItemsCount => items.Count;
    public bool IsFull => CurrentItemsCount >= MaxItemsCount;
    public bool IsEmpty => items.Count == 0;
    public bool IsUnloading => unloadingData.Count > 0;
    public IReadOnlyList<BackpackItem> Items => items;

    protected override void Awake()
    {
        SetCustomMaxItemsCount(initialMaxCount);
        initialDimensions = new Size(widthCount, heightCount, depthCount, customMaxCount!.Value);
        if (!string.IsNullOrEmpty(reportSection)) RunReportSections.Register(reportSection, Report);
    }

    private object Report() => new Dictionary<string, object?>
    {
        ["items"] = new Dictionary<string, int>
        {
            [nameof(ResourceType.Crystal)] = GetItemsCount(ResourceType.Crystal),
            [nameof(ResourceType.Gas)] = GetItemsCount(ResourceType.Gas),
            [nameof(ResourceType.GoldCrystal)] = GetItemsCount(ResourceType.GoldCrystal),
        },
        ["count"] = CurrentItemsCount,
        ["capacity"] = MaxItemsCount,
        ["columns"] = widthCount,
    };

    protected override void OnCopied(Component original)
    {
        items = new List<BackpackItem>();
        unloadingData = new List<UnloadingData>();
        OnFull = null;
        OnItemTaken = null;
        OnItemDeleted = null;
    }

    // ---- capacity and layout ----

    /// <summary>Sets the extra places of the player's upgrade (0 or more) and re-lays every item at once.</summary>
    public void SetBonusMaxItemsCount(int value)
    {
        bonusMaxCount = Math.Max(value, 0);
        UpdateAllItemsPosition(0f);
    }

    /// <summary>Overrides the capacity (at least 1) and re-lays every item at once.</summary>
    public void SetCustomMaxItemsCount(int value)
    {
        customMaxCount = Math.Max(value, 1);
        UpdateAllItemsPosition(0f);
    }

    /// <summary>
    /// Takes each of width, height and depth that is 0 or more; a negative capacity drops the
    /// override (the grid's size applies), any other sets it (at least 1). Re-lays every item at once.
    /// </summary>
    public void SetDimensions(Size size)
    {
        if (size.width >= 0) widthCount = size.width;
        if (size.height >= 0) heightCount = size.height;
        if (size.depth >= 0) depthCount = size.depth;
        customMaxCount = size.maxCount < 0 ? null : Math.Max(size.maxCount, 1);
        UpdateAllItemsPosition(0f);
    }

    /// <summary>Back to the grid and capacity the backpack was created with.</summary>
    public void InitializeDimensions() => SetDimensions(initialDimensions);

    /// <summary>
    /// The slot of <paramref name="index"/> in the holder's space: centred across, growing upward
    /// from the holder and backward from it. Past the grid the last axis simply goes on.
    /// </summary>
    public Vector3 GetItemLocalPosition(int index)
    {
        int w, h, d;
        int width = widthCount, height = heightCount, depth = depthCount;
        switch (fillType)
        {
            case FillType.WidthDepthHeight: (h, d, w) = SplitIndex(index, width, depth); break;
            case FillType.WidthHeightDepth: (d, h, w) = SplitIndex(index, width, height); break;
            case FillType.HeightDepthWidth: (w, d, h) = SplitIndex(index, height, depth); break;
            default:
                return Vector3.Zero;
        }
        return new Vector3(widthSpacing * (w - (width - 1) / 2f), heightSpacing * h, depthSpacing * d);
    }

    /// <summary>An index as (layer, row, column) of a grid filled column first, then row, then layer;
    /// an empty side counts as one, so a zero-sized grid still gives positions.</summary>
    private static (int Layer, int Row, int Column) SplitIndex(int index, int columns, int rows)
    {
        int layer = Math.Max(columns * rows, 1);
        int r = index % layer;
        return (index / layer, r / Math.Max(columns, 1), r % Math.Max(columns, 1));
    }

    /// <summary>The slot of the topmost item (of index 0 when empty).</summary>
    public Vector3 GetItemLastLocalPosition() => GetItemLocalPosition(Math.Max(CurrentItemsCount - 1, 0));

    public Vector3 GetLastWorldPosition() => Holder.TransformPoint(GetItemLastLocalPosition());

    /// <summary>Deletes what no longer fits, then moves every item to its slot over <paramref name="time"/> seconds.</summary>
    public void UpdateAllItemsPosition(float time)
    {
        while (CurrentItemsCount > MaxItemsCount)
        {
            var last = items[^1];
            items.RemoveAt(items.Count - 1);
            OnItemDeleted?.Invoke(last);
            if (Exists(last)) last.DestroyItem();
        }
        UpdateItemsPosition(0, items.Count - 1, time);
    }

    /// <summary>Moves the items of indices <paramref name="indexFrom"/> to <paramref name="indexTo"/> (inclusive) to their slots.</summary>
    public void UpdateItemsPosition(int indexFrom, int indexTo, float time)
    {
        var rotation = Transform.LocalRotation;
        int from = Math.Max(indexFrom, 0);
        int to = Math.Min(indexTo, items.Count - 1);
        for (int i = from; i <= to; i++)
        {
            var item = items[i];
            if (Exists(item)) item.MoveLocal(GetItemLocalPosition(i), time, Vector3.Zero, rotation, false, null);
        }
    }

    // ---- adding and taking ----

    /// <summary>
    /// Puts the item on top of the stack and flies it to its slot over <paramref name="time"/>
    /// seconds. Refused (false) when the backpack is full or the item already belongs to a holder.
    /// </summary>
    public bool AddItem(BackpackItem item, float time, Vector3 scale, Quaternion? targetLocalRotation = null, bool parabola = false, Action<BackpackItem>? callback = null)
    {
        if (IsFull || item.IsPicked) return false;
        items.Add(item);
        item.PickUp(Holder, GetItemLastLocalPosition(), time, scale, targetLocalRotation, false, parabola, callback);
        if (IsFull) OnFull?.Invoke();
        return true;
    }

    /// <summary>Takes out the item at <paramref name="index"/>; the ones above slide down into the gap.</summary>
    public BackpackItem? GetItem(int index)
    {
        if ((uint)index >= (uint)items.Count) return null;
        var item = items[index];
        items.RemoveAt(index);
        UpdateItemsPosition(index, items.Count - 1, updatePositionsTime);
        item.Drop();
        OnItemTaken?.Invoke(item);
        return item;
    }

    public BackpackItem? GetLastItem() => GetItem(items.Count - 1);

    /// <summary>Takes out the topmost item of kind <paramref name="id"/>, or nothing.</summary>
    public BackpackItem? GetLastItem(int id)
    {
        int index = LastIndexOf(id);
        return index < 0 ? null : GetItem(index);
    }

    public BackpackItem? PeekItem(int index) => (uint)index < (uint)items.Count ? items[index] : null;

    public BackpackItem? PeekLastItem() => PeekItem(items.Count - 1);

    public int GetItemsCount(int id)
    {
        int n = 0;
        foreach (var item in items) if (item.id == id) n++;
        return n;
    }

    public int GetItemsCount(ResourceType type) => GetItemsCount((int)type);

    private int LastIndexOf(int id)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].id == id) return i;
        return -1;
    }

    /// <summary>
    /// Destroys every item without calling their movement callbacks, and empties the stack. Unless
    /// <paramref name="silent"/>, every unloading is stopped first. No events.
    /// </summary>
    public void ClearAllItems(bool silent = false)
    {
        if (!silent) StopAllUnloading();
        foreach (var item in items)
            if (Exists(item)) item.DestroyItem();
        items.Clear();
    }

    /// <summary>The kind of every item, bottom to top: what the save keeps of a backpack.</summary>
    public int[] GetSaveData()
    {
        var data = new int[items.Count];
        for (int i = 0; i < data.Length; i++) data[i] = items[i].id;
        return data;
    }

    // ---- unloading ----

    /// <summary>
    /// Hands <paramref name="caller"/> the topmost item that <paramref name="match"/> accepts, one
    /// every <paramref name="interval"/> seconds plus a frame, until stopped; it keeps looking, a
    /// frame at a time, while nothing matches.
    /// </summary>
    public UnloadingData StartUnloading(GameObject caller, float interval, Func<BackpackItem, bool> match, Action<BackpackItem> process)
    {
        var data = new UnloadingData(caller, null);
        unloadingData.Add(data);
        data.routine = StartRoutine(UnloadindCor(interval, match, process));
        return data;
    }

    /// <summary>
    /// Hands <paramref name="caller"/> the requested numbers of the requested kinds (a count of -1
    /// has no limit), topmost first, one every <paramref name="interval"/> seconds plus a frame,
    /// waiting for missing items to arrive; <paramref name="callback"/> runs once all are out.
    /// </summary>
    public UnloadingData StartUnloading(GameObject caller, float interval, Action<BackpackItem> processItem, Action? callback, IEnumerable<(int id, int count)> itemsToUnload)
    {
        var requested = new List<UnloadingItemData>();
        foreach (var (id, count) in itemsToUnload) requested.Add(new UnloadingItemData(id, count));
        var data = new UnloadingData(caller, requested);
        unloadingData.Add(data);
        // An empty request ends inside StartRoutine, having unregistered itself already.
        data.routine = StartRoutine(UnloadindCor(data, interval, processItem, callback));
        return data;
    }

    /// <summary>Stops the first unloading into <paramref name="target"/>; nothing if there is none.</summary>
    public void StopUnloading(GameObject? target)
    {
        for (int i = 0; i < unloadingData.Count; i++)
        {
            var data = unloadingData[i];
            if (data.target != target) continue;
            if (data.routine != null) StopRoutine(data.routine);
            unloadingData.RemoveAt(i);
            return;
        }
    }

    public void StopAllUnloading()
    {
        foreach (var data in unloadingData)
            if (data.routine != null) StopRoutine(data.routine);
        unloadingData.Clear();
    }

    public bool IsUnloadingTo(GameObject target)
    {
        foreach (var data in unloadingData) if (data.target == target) return true;
        return false;
    }

    private IEnumerator UnloadindCor(float interval, Func<BackpackItem, bool> match, Action<BackpackItem> process)
    {
        var wait = new WaitSeconds(interval);
        while (true)
        {
            int index = -1;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                if (match(items[i])) { index = i; break; }
            }
            if (index < 0)
            {
                yield return null;
                continue;
            }
            var item = GetItem(index)!;
            process(item);
            yield return wait;
            yield return null;
        }
    }

    private IEnumerator UnloadindCor(UnloadingData data, float interval, Action<BackpackItem> processItem, Action? callback)
    {
        var requested = data.itemsData!;
        var wait = new WaitSeconds(interval);
        while (true)
        {
            if (AllDone(requested))
            {
                callback?.Invoke();
                unloadingData.Remove(data);
                yield break;
            }
            int index = -1;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var entry = FirstEntryOf(requested, items[i].id);
                if (entry != null && !entry.IsDone) { index = i; break; }
            }
            if (index < 0)
            {
                yield return null;
                continue;
            }
            var item = GetItem(index)!;
            foreach (var entry in requested)
                if (entry.id == item.id) entry.unloaded++;
            processItem(item);
            yield return wait;
            yield return null;
        }
    }

    private static bool AllDone(List<UnloadingItemData> requested)
    {
        foreach (var entry in requested) if (!entry.IsDone) return false;
        return true;
    }

    private static UnloadingItemData? FirstEntryOf(List<UnloadingItemData> requested, int id)
    {
        foreach (var entry in requested) if (entry.id == id) return entry;
        return null;
    }

    protected override void OnDestroy()
    {
        unloadingData.Clear();
    }

    private static bool Exists(BackpackItem? item) => item != null && item.IsAlive;
}
