using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Robots;

/// <summary>
/// The mining robot of a crystal warehouse or a depot lane. It drives to the nearest crystal it can
/// reach, saws it (every slash adds one item straight into its trunk and leaves the crystal whole)
/// until a slash finds the trunk full, drives back to its base point, turns to face the base's
/// direction, unloads item by item into its building and sets out again. With no crystal to reach
/// it waits at home until crystals appear or one bursts.
/// </summary>
public sealed class RobotV2 : Robot, IMiningRobot
{
    public enum State { Idle = 0, MovingToCrystal = 1, Mining = 2, BackToBase = 3, Unload = 4 }

    /// <summary>How many of the nearest crystals are tried for a way there before the robot gives up.</summary>
    public const int ReachTries = 6;
    /// <summary>The dust plays this far above the crystal's foot.</summary>
    public const float DustHeight = 1f;
    public const float CrystalItemScale = 0.75f;

    public Transform? saw;
    public float miningInterval = 0.5f;
    /// <summary>Saw turn per frame, in degrees.</summary>
    public float sawSpeed = 2f;
    /// <summary>The robot's own dust where the saw bites.</summary>
    public ParticleSystem? miningParticles;

    private State currentState;
    private bool isSawEnabled;
    private Warehouse? warehouse;
    private readonly NavMeshPath reachPath = new();
    private readonly List<Cutable> unreachable = new();
    private Action<Cutable>? onCrystalDestroyed;
    private Action? onCrystalsAdded;
    private Action? slash;
    private Action? setOut;
    private Action? setOutAgain;

    public State CurrentState => currentState;
    public bool IsSawEnabled => isSawEnabled;
    public Warehouse? Warehouse => warehouse;
    public Cutable? CurrentCrystal { get; set; }
    public override string KindName => nameof(RobotV2);
    public override string StateName => currentState.ToString();

    protected override void Awake()
    {
        base.Awake();
        onCrystalDestroyed = OnCutableDestroyed;
        onCrystalsAdded = OnCrystalsAdded;
        Cutable.OnCutableDestroyed += onCrystalDestroyed;
        RobotsWorld.OnCrystalsAdded += onCrystalsAdded;
    }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        onCrystalDestroyed = null;
        onCrystalsAdded = null;
        slash = null;
        setOut = null;
        setOutAgain = null;
        currentState = State.Idle;
        isSawEnabled = false;
        warehouse = null;
        CurrentCrystal = null;
    }

    protected override void OnDestroy()
    {
        if (onCrystalDestroyed != null) Cutable.OnCutableDestroyed -= onCrystalDestroyed;
        if (onCrystalsAdded != null) RobotsWorld.OnCrystalsAdded -= onCrystalsAdded;
        Tweens.Kill(this);
        base.OnDestroy();
    }

    public void Initialize(Transform spawnPoint, Warehouse? parent)
    {
        KeepBase(spawnPoint);
        warehouse = parent;
        MoveToClosestCrystal(0f);
    }

    public void SetMiningInterval(float interval) => miningInterval = interval;

    // ---- choosing and reaching a crystal ----

    /// <summary>After <paramref name="delay"/> seconds heads for the nearest crystal it can reach, or home when there is none.</summary>
    public void MoveToClosestCrystal(float delay)
    {
        Tweens.Kill(MoveId);
        setOut ??= SetOut;
        if (delay > 0f) Tweens.DelayedCall(delay, setOut).SetId(MoveId);
        else SetOut();
    }

    private void SetOut()
    {
        if (stoppedForever) return;
        if (CurrentCrystal != null && currentState == State.MovingToCrystal) return;
        currentState = State.MovingToCrystal;
        CurrentCrystal = FindClosestCrystal();
        if (CurrentCrystal == null) MoveBackToBase();
        else MoveTo(CurrentCrystal.Transform.Position);
    }

    /// <summary>The standing crystal nearest the robot to which the walkable grid leads within sawing reach; none when no such crystal is found.</summary>
    public Cutable? FindClosestCrystal()
    {
        unreachable.Clear();
        var crystals = RobotsWorld.Crystals();
        for (int tries = 0; tries < ReachTries; tries++)
        {
            Cutable? best = null;
            float bestDistance = float.PositiveInfinity;
            var here = Transform.Position;
            foreach (var crystal in crystals)
            {
                if (!IsStanding(crystal) || unreachable.Contains(crystal)) continue;
                float d = FlatSquaredDistance(here, crystal.Transform.Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = crystal;
                }
            }
            if (best == null || CanReach(best)) return best;
            unreachable.Add(best);
        }
        return null;
    }

    private static bool IsStanding(Cutable? crystal) => crystal != null && crystal.IsAlive && !crystal.IsDestroyed && crystal.GameObject.ActiveInHierarchy;

    private bool CanReach(Cutable crystal)
    {
        if (agent == null || !agent.CalculatePath(crystal.Transform.Position, reachPath) || reachPath.Corners.Count == 0) return false;
        return FlatSquaredDistance(reachPath.Corners[^1], crystal.Transform.Position) < minDistanceToCrystal;
    }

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
            case State.MovingToCrystal when CurrentCrystal != null:
                if (FlatSquaredDistance(Transform.Position, CurrentCrystal.Transform.Position) < minDistanceToCrystal)
                {
                    StopMoving();
                    StartMining();
                }
                break;
            case State.Mining when CurrentCrystal != null:
                TurnTowards(CurrentCrystal.Transform.Position);
                break;
            case State.BackToBase:
                if (IsAtBase)
                {
                    StopMoving();
                    StopMining();
                    TurnToBase(UnloadThenSetOut);
                }
                break;
        }
    }

    private void UnloadThenSetOut()
    {
        setOutAgain ??= SetOutAgain;
        StartUnloadingFragments(setOutAgain);
    }

    private void SetOutAgain() => MoveToClosestCrystal(0f);

    // ---- mining ----

    public void StartMining()
    {
        if (currentState == State.Mining) return;
        currentState = State.Mining;
        Slash();
        if (currentState != State.Mining) return;
        Tweens.Kill(this);
        slash ??= Slash;
        Tweens.Sequence().AppendInterval(miningInterval).AppendCallback(slash).SetLoops(-1).SetId(this);
        isSawEnabled = true;
        if (miningParticles != null && CurrentCrystal != null)
        {
            miningParticles.Transform.Position = CurrentCrystal.Transform.Position + new Vector3(0f, DustHeight, 0f);
            miningParticles.Play();
        }
    }

    public void StopMining()
    {
        if (currentState != State.Mining) return;
        currentState = State.Idle;
        Tweens.Kill(this);
        isSawEnabled = false;
        miningParticles?.Stop();
    }

    /// <summary>One bite of the saw: one item into the trunk, or home when the trunk is full.</summary>
    public void Slash()
    {
        if (CurrentCrystal == null || backpack == null) return;
        if (backpack.IsFull)
        {
            StopMining();
            MoveBackToBase();
            return;
        }
        var kind = (ResourceType)CurrentCrystal.Type;
        if (kind is not (ResourceType.Crystal or ResourceType.GoldCrystal)) return;
        var item = PlayerController.InstanceOrNull?.GetBackpackItemInstance(kind) ?? ItemTemplates.Spawn(kind);
        if (item == null) return;
        var scale = kind == ResourceType.Crystal ? new Vector3(CrystalItemScale) : Vector3.Zero;
        if (backpack.AddItem(item, 0f, scale, Quaternion.Identity)) ItemsLoaded++;
        else item.DestroyItem();
    }

    // ---- unloading ----

    public void StartUnloadingFragments(Action onComplete)
    {
        if (currentState == State.Unload || backpack == null || backpack.IsEmpty) return;
        currentState = State.Unload;
        StartTrunkUnloading(onComplete);
    }

    protected override bool BuildingHasRoom => warehouse == null || !warehouse.IsFull;

    // ---- the level's events ----

    private void OnCutableDestroyed(Cutable crystal)
    {
        Log.Info(Name + " OnCutableDestroyed");
        if (stoppedForever || currentState is State.BackToBase or State.Unload) return;
        if (crystal == CurrentCrystal)
        {
            CurrentCrystal = null;
            StopMining();
            MoveToClosestCrystal(0f);
            crystal.SetFragmentsUnfitted();
        }
        else if (CurrentCrystal == null)
        {
            StopMining();
            MoveToClosestCrystal(0f);
        }
    }

    private void OnCrystalsAdded()
    {
        if (stoppedForever || currentState is State.BackToBase or State.Unload) return;
        if (CurrentCrystal != null) return;
        StopMining();
        MoveToClosestCrystal(0f);
    }

    protected override void Update()
    {
        if (isSawEnabled && saw != null)
        {
            saw.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sawSpeed * MathF.PI / 180f);
        }
    }

    public override void StopForever()
    {
        switch (currentState)
        {
            case State.Mining: StopMining(); break;
            case State.Unload: StopTrunkUnloading(); break;
            case State.MovingToCrystal or State.BackToBase: StopMoving(); break;
        }
        Tweens.Kill(TurnId);
        currentState = State.Idle;
        stoppedForever = true;
    }
}
