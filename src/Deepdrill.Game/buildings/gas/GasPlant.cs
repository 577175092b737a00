using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A gas plant on a level's crystal line. Once bought it makes gas by itself: a gas item appears at
/// the start of its output path whenever the last one has ridden <see cref="minDistance"/> along
/// it, and rides at <see cref="outSpeed"/> into the gas stack. Gas costs nothing; the rate is at
/// most <see cref="outSpeed"/> / <see cref="minDistance"/> a second, and production waits while
/// the gas on the path and in the stack together reach the stack's capacity.
///
/// Takers empty the stack one at a time, by the unload priority: the player standing in the
/// pick-up area (detector <see cref="PickUpAreaId"/>), else a gas robot parked at the plant, else a
/// conveyor fed by the stack. The size booster sets the stack's capacity, the speed booster the
/// path's speed. The stack's count is stored with the plant; gas on the path is not.
/// </summary>
public sealed class GasPlant : Building
{
    /// <summary>The detector of the area where the player picks gas up.</summary>
    public const int PickUpAreaId = 2;
    public const string NoCrystalsLineError = "CrystalsLine of GasPPlant is not referenced at Initialize";
    /// <summary>Where along the path the prewarmed gas of the first level starts.</summary>
    public const float PrewarmFraction = 0.85f;
    public const int PrewarmCount = 3;
    /// <summary>The path distance that counts as "no gas on the path".</summary>
    private const float EmptyPathDistance = 9999f;
    public static readonly Quaternion StackedRotation = Engine.Rotation.Euler(0f, 90f, 0f);

    public Backpack? gasStack;
    public SplinePath? outPath;
    public Transform? waitpoint;
    public float minDistance = 1f;
    public float outSpeed = 1f;
    public BackpackSizeTag? backpackSizeTag;
    public bool debugClearWhenFull;
    public int precalculatedStackCount;
    public List<BackpackItem> gasOnConveyor = new();
    public bool isProducing;
    public CrystalsLine? crystalsLine;

    /// <summary>A plant became bought and open; gas robots listen.</summary>
    private static readonly SceneEvent<Action<GasPlant>> onPlantBoughtAndOpenEvent = new();
    public static event Action<GasPlant>? OnPlantBoughtAndOpen { add => onPlantBoughtAndOpenEvent.Add(value); remove => onPlantBoughtAndOpenEvent.Remove(value); }

    private Action<BackpackItem>? onArrived;
    private Action<BackpackItem>? onStackItemGone;
    private Character? servedPlayer;

    public Transform? Waitpoint => waitpoint;
    public BackpackSizeTag? BackpackSizeTag => backpackSizeTag;
    public Backpack? GasStack => gasStack;
    /// <summary>Gas made since the level began, for the run report.</summary>
    public int Produced { get; private set; }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        gasOnConveyor = new List<BackpackItem>();
        onArrived = null;
        onStackItemGone = null;
        servedPlayer = null;
        isProducing = false;
        precalculatedStackCount = 0;
    }

    /// <summary>The level's form: keeps the crystal line, then initializes the plant.</summary>
    public void Initialize(CrystalsLine? line)
    {
        crystalsLine = line;
        Initialize();
    }

    public override void Initialize()
    {
        if (isInitialized) return;
        base.Initialize();
        if (IsBoughtAndOpen) isProducing = true;
        if (gasStack != null)
        {
            onStackItemGone = OnStackItemGone;
            gasStack.OnItemTaken += onStackItemGone;
            gasStack.OnItemDeleted += onStackItemGone;
        }
    }

    private void OnStackItemGone(BackpackItem item)
    {
        precalculatedStackCount = Math.Max(precalculatedStackCount - 1, 0);
        OnNeedToSaveInvoke();
    }

    protected override void OnBoughtAndOpen()
    {
        if (PlayedLevel.NumberOr(1) == 1) Prewarm();
        StartGasProduction();
        if (crystalsLine != null) crystalsLine.HideClosestGas(Transform.Position);
        else Log.Error(NoCrystalsLineError, GameObject);
        onPlantBoughtAndOpenEvent.Handlers?.Invoke(this);
    }

    public override void Show()
    {
        base.Show();
        outPath?.Rebuild();
    }

    // ---- production ----

    public void StartGasProduction()
    {
        if (IsBoughtAndOpen) isProducing = true;
    }

    /// <summary>Production stops, the gas on the path stops where it is, and the player is no longer served.</summary>
    public void StopGasProduction()
    {
        isProducing = false;
        foreach (var item in gasOnConveyor)
            if (Component.Exists(item)) item.StopMovement(true);
        if (servedPlayer != null) gasStack?.StopUnloading(servedPlayer.GameObject);
    }

    protected override void Update()
    {
        if (!isProducing || outPath == null) return;
        if (DistanceOfLastGas() > minDistance) ProduceGas();
    }

    private float DistanceOfLastGas()
    {
        for (int i = gasOnConveyor.Count - 1; i >= 0; i--)
        {
            var item = gasOnConveyor[i];
            if (Component.Exists(item)) return outPath!.CalculateLength(0f, outPath.Project(item.Position));
        }
        return EmptyPathDistance;
    }

    private void ProduceGas()
    {
        if (gasStack == null) return;
        if (!gasStack.IsFull && precalculatedStackCount < gasStack.MaxItemsCount)
        {
            SendGasAlongPath(0f);
            return;
        }
        if (!debugClearWhenFull) return;
        precalculatedStackCount = 0;
        gasStack.ClearAllItems(true);
        ProduceGas();
    }

    /// <summary>The first level's plant shows gas on its path at once, so the first gas arrives quickly.</summary>
    private void Prewarm()
    {
        if (outPath == null) return;
        float length = outPath.Length;
        for (int k = 0; k < PrewarmCount; k++)
        {
            float f = length > 0f ? PrewarmFraction - k * minDistance / length : -1f;
            if (f < 0f) return;
            SendGasAlongPath(f);
        }
    }

    private void SendGasAlongPath(float from)
    {
        var item = CharacterResourcesCollector.SpawnItem(ResourceType.Gas);
        if (item == null) return;
        precalculatedStackCount++;
        Produced++;
        item.Transform.Position = outPath!.EvaluatePosition(from);
        gasOnConveyor.Add(item);
        onArrived ??= OnGasArrived;
        item.MoveSpline(outPath, outSpeed, 0f, from, 1f, true, onArrived);
    }

    private void OnGasArrived(BackpackItem item)
    {
        gasOnConveyor.Remove(item);
        float time = GameManager.InstanceOrNull?.buildingsItemsMovementTime ?? 0.2f;
        if (gasStack == null || !gasStack.AddItem(item, time, Vector3.Zero, StackedRotation, false))
        {
            // The stack shrank under it: the gas promised to it is gone.
            precalculatedStackCount = Math.Max(precalculatedStackCount - 1, 0);
            item.DestroyItem();
        }
        OnNeedToSaveInvoke();
    }

    public void SetMinDistance(float value)
    {
        if (value >= 0f) minDistance = value;
    }

    /// <summary>A new speed for the output path; the gas already on it rides on at that speed.</summary>
    public void SetOutSpeed(float value)
    {
        if (value < 0f) return;
        outSpeed = value;
        UpdateSpeedForElementsOnConveyor();
    }

    public void UpdateSpeedForElementsOnConveyor()
    {
        if (outPath == null) return;
        onArrived ??= OnGasArrived;
        foreach (var item in gasOnConveyor)
        {
            if (!Component.Exists(item)) continue;
            item.StopMovement(true);
            item.MoveSpline(outPath, outSpeed, 0f, 0f, 1f, false, onArrived);
        }
    }

    public void SetBackpackSize(Backpack.Size size) => gasStack?.SetDimensions(size);

    public void SetBackpackMaxSize(int max) => gasStack?.SetCustomMaxItemsCount(max);

    // ---- takers ----

    public override void OnPlayerEnter(int id)
    {
        base.OnPlayerEnter(id);
        if (!IsBoughtAndOpen || id != PickUpAreaId || PlayerController.InstanceOrNull?.Player is not { } player) return;
        Priority.SetPlayer(player);
        UnloadItemsTo(player);
        if (Priority.IsRobotInside is { } robot) gasStack?.StopUnloading(robot.GameObject);
    }

    public override void OnPlayerExit(int id)
    {
        base.OnPlayerExit(id);
        if (id != PickUpAreaId || !IsBoughtAndOpen) return;
        if (servedPlayer != null) gasStack?.StopUnloading(servedPlayer.GameObject);
        servedPlayer = null;
        Priority.UnsetPlayer();
        if (Priority.IsRobotInside is { } robot) UnloadItemsTo(robot);
    }

    /// <summary>Gives gas to the player one item per upload interval while its backpack has room; nothing when it may not pick gas.</summary>
    public void UnloadItemsTo(Character player)
    {
        var collector = player.Resources;
        if (gasStack == null || collector == null || !collector.IsGasPickingAllowed) return;
        gasStack.StopUnloading(player.GameObject);
        servedPlayer = player;
        gasStack.StartUnloading(player.GameObject, UploadInterval,
            item => item.ID == (int)ResourceType.Gas && !collector.IsBackpackFull(),
            item =>
            {
                if (!collector.AddItemGas(item)) Restack(item);
            });
    }

    /// <summary>Registers the robot and, unless the player comes first, gives it gas until its trunk is full.</summary>
    public void UnloadItemsTo(IGasRobot robot)
    {
        Priority.SetRobot(robot);
        if (gasStack == null || !Priority.IsRobotCanLoad()) return;
        gasStack.StopUnloading(robot.GameObject);
        gasStack.StartUnloading(robot.GameObject, UploadInterval,
            item => item.ID == (int)ResourceType.Gas && robot.Trunk is { IsFull: false },
            item =>
            {
                var trunk = robot.Trunk;
                if (trunk == null || !trunk.AddItem(item, UploadTime, Vector3.Zero, Quaternion.Identity, true))
                {
                    Restack(item);
                    return;
                }
                if (!trunk.IsFull) return;
                gasStack.StopUnloading(robot.GameObject);
                robot.StopReceivingGas();
                robot.MoveBackToBase();
            });
    }

    /// <summary>The robot leaves: it is no longer served nor registered.</summary>
    public void StopUnloadingTo(IGasRobot robot)
    {
        gasStack?.StopUnloading(robot.GameObject);
        if (Priority.IsRobotInside == robot) Priority.UnsetRobot();
    }

    /// <summary>An item a taker refused goes back on top of the stack at once.</summary>
    private void Restack(BackpackItem item)
    {
        if (gasStack != null && gasStack.AddItem(item, 0f, Vector3.Zero, StackedRotation, false))
        {
            precalculatedStackCount++;
            return;
        }
        item.DestroyItem();
    }

    private static float UploadInterval => GameManager.InstanceOrNull?.playerUploadInterval ?? CharacterResourcesCollector.DefaultTransferTime;
    private static float UploadTime => GameManager.InstanceOrNull?.playerUploadTime ?? CharacterResourcesCollector.DefaultTransferTime;

    public override void HidePriceTags()
    {
        base.HidePriceTags();
        backpackSizeTag?.HideAnimated(PriceTagHideTime);
    }

    // ---- saving ----

    /// <summary>The pair (building state, gas items in the stack).</summary>
    public override object GetSaveData() => (((bool, Price))base.GetSaveData(), gasStack?.CurrentItemsCount ?? 0);

    /// <summary>Restores the building's state, then fills the stack with its stored gas at once, bought or not.</summary>
    public override void LoadData(object? data)
    {
        if (data is not ValueTuple<ValueTuple<bool, Price>, int> saved) return;
        base.LoadData(saved.Item1);
        if (gasStack == null) return;
        for (int i = 0; i < saved.Item2; i++)
        {
            var item = CharacterResourcesCollector.SpawnItem(ResourceType.Gas);
            if (item == null) return;
            if (!gasStack.AddItem(item, 0f, Vector3.Zero, StackedRotation, false))
            {
                item.DestroyItem();
                return;
            }
            precalculatedStackCount++;
        }
    }

    protected override void OnDestroy()
    {
        isProducing = false;
        if (PlayerCollector?.Payments.CurrentBuilding == this) StopMoneyAbsorption();
        if (gasStack != null)
        {
            if (onStackItemGone != null)
            {
                gasStack.OnItemTaken -= onStackItemGone;
                gasStack.OnItemDeleted -= onStackItemGone;
            }
            gasStack.ClearAllItems(true);
        }
        foreach (var item in gasOnConveyor)
        {
            if (!Component.Exists(item)) continue;
            item.DestroyItem();
            precalculatedStackCount = Math.Max(precalculatedStackCount - 1, 0);
        }
        gasOnConveyor.Clear();
        base.OnDestroy();
    }
}
