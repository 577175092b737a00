using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;

namespace Deepdrill.Game.Robots;

/// <summary>
/// The gas robot of a gas warehouse. It drives to the nearest gas plant, parks at the plant's
/// waitpoint and lets the plant fill its trunk (the plant serves the player first), drives home
/// once the plant sends it, turns to face the base's direction, unloads the gas item by item into
/// the warehouse and sets out again. When the nearest plant is not bought yet it waits at home; any
/// plant that opens sends it out again.
/// </summary>
public sealed class RobotV2Gas : Robot, IGasWarehouseRobot, IGasRobot
{
    public enum State { Idle = 0, MovingToFactory = 1, ReceivingGas = 2, BackToBase = 3, Unload = 4 }

    private State currentState;
    private WarehouseGas? warehouseGas;
    private Action<GasPlant>? onPlantOpened;
    private Action? setOut;
    private Action? unloadThenSetOut;
    private Action? setOutAgain;

    public State CurrentState => currentState;
    public GasPlant? CurrentPlant { get; private set; }
    public Backpack? Trunk => backpack;
    public override string KindName => nameof(RobotV2Gas);
    public override string StateName => currentState.ToString();

    protected override void Awake()
    {
        base.Awake();
        onPlantOpened = _ => MoveToClosestPlant(0f);
        GasPlant.OnPlantBoughtAndOpen += onPlantOpened;
    }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        onPlantOpened = null;
        setOut = null;
        unloadThenSetOut = null;
        setOutAgain = null;
        currentState = State.Idle;
        warehouseGas = null;
        CurrentPlant = null;
    }

    protected override void OnDestroy()
    {
        if (onPlantOpened != null) GasPlant.OnPlantBoughtAndOpen -= onPlantOpened;
        if (currentState == State.ReceivingGas) CurrentPlant?.StopUnloadingTo(this);
        base.OnDestroy();
    }

    public void Initialize(Transform spawnPoint, WarehouseGas parent)
    {
        KeepBase(spawnPoint);
        warehouseGas = parent;
        MoveToClosestPlant(0f);
    }

    // ---- choosing and reaching a plant ----

    public void MoveToClosestPlant(float delay)
    {
        Tweens.Kill(MoveId);
        setOut ??= SetOut;
        if (delay > 0f) Tweens.DelayedCall(delay, setOut).SetId(MoveId);
        else SetOut();
    }

    private void SetOut()
    {
        if (stoppedForever) return;
        if (CurrentPlant != null && currentState == State.MovingToFactory) return;
        // Leaving a plant while it fills the trunk: it serves the next taker.
        if (currentState == State.ReceivingGas) StopReceivingGas();
        currentState = State.MovingToFactory;
        CurrentPlant = FindClosestGasPlant();
        if (CurrentPlant == null || !CurrentPlant.IsBoughtAndOpen) MoveBackToBase();
        else MoveTo(WaitpointOf(CurrentPlant));
    }

    /// <summary>The gas plant nearest the robot, bought or not; none on a level without one.</summary>
    public GasPlant? FindClosestGasPlant()
    {
        GasPlant? best = null;
        float bestDistance = float.PositiveInfinity;
        var here = Transform.Position;
        foreach (var plant in RobotsWorld.GasPlants())
        {
            if (plant == null || !plant.IsAlive) continue;
            float d = FlatSquaredDistance(here, plant.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = plant;
            }
        }
        return best;
    }

    private static Vector3 WaitpointOf(GasPlant plant) => (plant.Waitpoint ?? plant.Transform).Position;

    public void MoveBackToBase()
    {
        if (currentState is State.BackToBase or State.Unload) return;
        currentState = State.BackToBase;
        DriveHome();
    }

    public void StopMoving()
    {
        if (currentState == State.Idle) return;
        currentState = State.Idle;
        HaltAgent();
    }

    protected override void Step()
    {
        switch (currentState)
        {
            case State.MovingToFactory when CurrentPlant != null:
                if (FlatSquaredDistance(Transform.Position, WaitpointOf(CurrentPlant)) < minDistanceToCrystal)
                {
                    StopMoving();
                    StartReceivingGas();
                }
                break;
            case State.ReceivingGas when CurrentPlant != null:
                TurnTowards(WaitpointOf(CurrentPlant));
                break;
            case State.BackToBase:
                if (IsAtBase)
                {
                    StopMoving();
                    StopReceivingGas();
                    ItemsLoaded += backpack?.CurrentItemsCount ?? 0;
                    unloadThenSetOut ??= UnloadThenSetOut;
                    TurnToBase(unloadThenSetOut);
                }
                break;
        }
    }

    private void UnloadThenSetOut()
    {
        setOutAgain ??= SetOutAgain;
        StartUnloadingFragments(setOutAgain);
    }

    private void SetOutAgain() => MoveToClosestPlant(0f);

    // ---- at the plant ----

    /// <summary>Parks and registers at the plant, which fills the trunk unless the player comes first.</summary>
    public void StartReceivingGas()
    {
        if (currentState == State.ReceivingGas || CurrentPlant == null) return;
        currentState = State.ReceivingGas;
        CurrentPlant.UnloadItemsTo(this);
    }

    public void StopReceivingGas()
    {
        if (currentState != State.ReceivingGas) return;
        currentState = State.Idle;
        CurrentPlant?.StopUnloadingTo(this);
    }

    // ---- unloading ----

    public void StartUnloadingFragments(Action onComplete)
    {
        if (currentState == State.Unload || backpack == null || backpack.IsEmpty) return;
        currentState = State.Unload;
        StartTrunkUnloading(onComplete);
    }

    protected override bool BuildingHasRoom => warehouseGas != null && !warehouseGas.IsFull;

    public override void StopForever()
    {
        switch (currentState)
        {
            case State.ReceivingGas: StopReceivingGas(); break;
            case State.Unload: StopTrunkUnloading(); break;
            case State.MovingToFactory or State.BackToBase: StopMoving(); break;
        }
        Tweens.Kill(TurnId);
        currentState = State.Idle;
        stoppedForever = true;
    }
}
