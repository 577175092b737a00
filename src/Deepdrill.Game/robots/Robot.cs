using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;

namespace Deepdrill.Game.Robots;

/// <summary>
/// What both robots share: driving over the walkable grid with a navigation agent, coming home to the
/// base point and turning to face its direction, unloading the trunk item by item into the building
/// while it has room, and the bookkeeping the run report reads (items loaded and delivered, whether
/// the robot has stopped making headway toward where it drives).
/// </summary>
public abstract class Robot : Component, IWorkerRobot
{
    /// <summary>Squared distance to the base point under which the robot counts as home.</summary>
    public const float AtBaseSquaredDistance = 0.25f;
    public const float TurnAtBaseTime = 0.5f;
    /// <summary>A robot that gets no closer to where it drives for this long is stuck.</summary>
    public const float StuckAfterSeconds = 5f;
    /// <summary>Getting this much closer counts as headway.</summary>
    public const float Headway = 0.1f;

    /// <summary>The body; the turn at the base is identified by it.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>The trunk, standing on the robot's back.</summary>
    public Backpack? backpack;
    /// <summary>Work starts when the squared flat distance to the target is below this.</summary>
    public float minDistanceToCrystal = 5f;
    public float unloadingInterval = 0.3f;
    public NavMeshAgent? agent;

    protected Transform? spawnPoint;
    protected float initialAgentSpeed;
    protected bool stoppedForever;

    private bool driving;
    private Vector3 drivingTo;
    private float bestDistance;
    private float lastHeadwayTime;
    private Func<BackpackItem, bool>? unloadMatch;
    private Action<BackpackItem>? unloadProcess;
    private Action? onEmptied;
    private Action? onTurned;
    private Action? afterTurn;

    public bool CanUnload { get; set; } = true;
    public Backpack? Backpack => backpack;
    public Transform? SpawnPoint => spawnPoint;
    public event Action<BackpackItem>? OnItemUnloaded;

    /// <summary>Items that came into the trunk: sawn off a crystal or filled in by a gas plant.</summary>
    public int ItemsLoaded { get; protected set; }
    /// <summary>Items handed to the building.</summary>
    public int ItemsDelivered { get; private set; }
    /// <summary>Driving, and no headway along the way to the destination for <see cref="StuckAfterSeconds"/>.</summary>
    public bool IsStuck => driving && Time.Now - lastHeadwayTime > StuckAfterSeconds;
    /// <summary>Where the robot drives to, while it drives.</summary>
    public Vector3? DrivingTo => driving ? drivingTo : null;
    /// <summary>The kind's name in the run report.</summary>
    public abstract string KindName { get; }
    /// <summary>What the robot is doing, as the run report names it.</summary>
    public abstract string StateName { get; }

    protected object TurnId => (object?)meshRenderer ?? this;
    protected object MoveId => (object?)agent ?? this;

    protected override void Awake()
    {
        agent ??= GetComponent<NavMeshAgent>();
        if (agent != null) initialAgentSpeed = agent.Speed;
        RobotsReport.Add(this);
    }

    protected override void OnCopied(Component original)
    {
        OnItemUnloaded = null;
        unloadMatch = null;
        unloadProcess = null;
        onEmptied = null;
        onTurned = null;
        afterTurn = null;
        driving = false;
        stoppedForever = false;
        spawnPoint = null;
        CanUnload = true;
        ItemsLoaded = 0;
        ItemsDelivered = 0;
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(TurnId);
        Tweens.Kill(MoveId);
        backpack?.StopUnloading(GameObject);
        RobotsReport.Remove(this);
    }

    protected void KeepBase(Transform basePoint)
    {
        spawnPoint = basePoint;
        stoppedForever = false;
    }

    // ---- driving ----

    /// <summary>Drives to <paramref name="point"/>; the agent turns the robot as it goes.</summary>
    protected void MoveTo(Vector3 point)
    {
        Tweens.Kill(TurnId);
        if (agent == null) return;
        agent.IsStopped = false;
        agent.UpdatePosition = true;
        agent.UpdateRotation = true;
        agent.SetDestination(point);
        driving = true;
        drivingTo = point;
        bestDistance = DistanceToGo();
        lastHeadwayTime = Time.Now;
    }

    /// <summary>The agent brakes to a halt where it is and no longer turns the robot.</summary>
    protected void HaltAgent()
    {
        Tweens.Kill(MoveId);
        driving = false;
        if (agent == null) return;
        agent.IsStopped = true;
        agent.ResetPath();
        agent.UpdateRotation = false;
    }

    protected void DriveHome()
    {
        Tweens.Kill(MoveId);
        if (spawnPoint != null) MoveTo(spawnPoint.Position);
    }

    protected bool IsAtBase => spawnPoint != null && FlatSquaredDistance(Transform.Position, spawnPoint.Position) < AtBaseSquaredDistance;

    /// <summary>Turns in <see cref="TurnAtBaseTime"/> to face the base point's direction, then runs <paramref name="then"/>.</summary>
    protected void TurnToBase(Action then)
    {
        if (spawnPoint == null) return;
        afterTurn = then;
        onTurned ??= () => afterTurn?.Invoke();
        Tweens.Kill(TurnId);
        var forward = spawnPoint.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        Transform.DORotateQuaternion(Rotation.LookRotation(Vector3.Normalize(forward), Vector3.UnitY), TurnAtBaseTime)
            .SetId(TurnId).OnComplete(onTurned);
    }

    /// <summary>Turns a tenth of the way toward looking at <paramref name="point"/>, staying upright.</summary>
    protected void TurnTowards(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookRotation(Vector3.Normalize(to), Vector3.UnitY), 0.1f);
    }

    protected override void FixedUpdate()
    {
        if (driving)
        {
            float distance = DistanceToGo();
            if (distance < bestDistance - Headway)
            {
                bestDistance = distance;
                lastHeadwayTime = Time.Now;
            }
        }
        Step();
    }

    /// <summary>How far the robot still has to go: along its path, or straight there without one.</summary>
    private float DistanceToGo()
        => agent is { HasPath: true } ? agent.RemainingDistance : FlatDistance(Transform.Position, drivingTo);

    /// <summary>The kind's own check of its state, once every physics step.</summary>
    protected abstract void Step();

    // ---- unloading ----

    /// <summary>
    /// Hands the trunk's items to the building one every <see cref="unloadingInterval"/> seconds while
    /// <see cref="CanUnload"/> is set and the building has room; <paramref name="emptied"/> runs once the trunk is empty.
    /// </summary>
    protected void StartTrunkUnloading(Action emptied)
    {
        if (backpack == null) return;
        onEmptied = emptied;
        unloadMatch ??= _ => CanUnload && BuildingHasRoom;
        unloadProcess ??= UnloadItem;
        backpack.StopUnloading(GameObject);
        backpack.StartUnloading(GameObject, unloadingInterval, unloadMatch, unloadProcess);
    }

    protected void StopTrunkUnloading() => backpack?.StopUnloading(GameObject);

    /// <summary>Whether the building unloaded into can take one more item.</summary>
    protected abstract bool BuildingHasRoom { get; }

    private void UnloadItem(BackpackItem item)
    {
        ItemsDelivered++;
        OnItemUnloaded?.Invoke(item);
        if (backpack is { IsEmpty: true })
        {
            StopTrunkUnloading();
            onEmptied?.Invoke();
        }
    }

    // ---- what the buildings and boosters set ----

    public abstract void StopForever();

    public void SetAgentSpeed(float speed)
    {
        if (speed < 0f || agent == null) return;
        agent.Speed = speed;
        agent.Acceleration = 10f * speed;
    }

    public void ResetAgentSpeed()
    {
        if (agent != null) agent.Speed = initialAgentSpeed;
    }

    public void SetTrunkSize(Backpack.Size size) => backpack?.SetDimensions(size);

    public void SetTrunkMaxCount(int maxCount) => backpack?.SetCustomMaxItemsCount(maxCount);

    protected static float FlatSquaredDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(FlatSquaredDistance(a, b));
}
