using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// Walks its object over the scene's walkable grid to a destination. The scene's navigation system
/// moves every enabled agent once per frame, in the frame phase after the routines:
///
/// - the speed rises toward <see cref="Speed"/> at <see cref="Acceleration"/>; with
///   <see cref="AutoBraking"/> it falls again in time to stop where the remaining distance equals
///   <see cref="StoppingDistance"/>, and the agent never passes that point;
/// - the agent follows its path corner to corner, so it stays on walkable ground, and takes the
///   ground height of the cell under it (plus <see cref="BaseOffset"/> for the transform);
/// - it turns toward its velocity at <see cref="AngularSpeed"/> degrees a second.
///
/// Paths are computed at once (<see cref="PathPending"/> is always false). When the grid changes an
/// agent plans again to the same destination if its path is partial or no longer clear, and always
/// after a new bake.
/// Moving the transform from outside while <see cref="UpdatePosition"/> is on carries the agent along.
/// Distances are measured over the ground plane. There is no avoidance between agents.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private const float ArrivalTolerance = 1e-4f;

    private NavigationSystem? system;
    private NavMeshPath path = new();
    private int nextCorner;
    private bool hasDestination;
    private Vector3 requestedDestination;
    private Vector3 destination;
    private Vector3 nextPosition;
    private float currentSpeed;
    private int writtenVersion = -1;
    private int pathGridVersion;
    private NavGrid? pathGrid;
    private bool updatePosition = true;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    /// <summary>Slow down before the stopping point rather than halt there at full speed.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>The agent's size. The grid's clearance comes from its bake settings; these are for drawing and game code.</summary>
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>How far the transform's origin sits above the ground the agent walks on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Brakes along the current path while set; a new destination does not clear it.</summary>
    public bool IsStopped { get; set; }
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// Whether the simulated position is written to the transform. While off, <see cref="NextPosition"/>
    /// advances and the transform stays; switching it back on moves the transform to it.
    /// </summary>
    public bool UpdatePosition
    {
        get => updatePosition;
        set
        {
            if (updatePosition == value) return;
            updatePosition = value;
            if (value && IsOnNavMesh) WriteTransformPosition();
        }
    }

    /// <summary>False until the agent has been placed on a baked grid (none yet, or no walkable ground near it).</summary>
    public bool IsOnNavMesh { get; private set; }

    public bool PathPending => false;
    public bool HasPath => path.Status != NavMeshPathStatus.PathInvalid && path.corners.Count > 0;
    public NavMeshPathStatus PathStatus => path.Status;

    /// <summary>The path being followed, from where it was planned; <see cref="NextCornerIndex"/> is the corner headed for.</summary>
    public NavMeshPath Path => path;
    public int NextCornerIndex => nextCorner;

    /// <summary>The corner the agent is heading for, or its own position without a path.</summary>
    public Vector3 SteeringTarget => HasPath && nextCorner < path.corners.Count ? path.corners[nextCorner] : nextPosition;

    /// <summary>The destination snapped onto walkable ground; the agent's own position when it has none.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : nextPosition;
        set => SetDestination(value);
    }

    /// <summary>Ground-plane velocity of the last frame's move.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The simulated position on the ground. Setting it moves the agent (snapped onto walkable ground) without clearing its path.</summary>
    public Vector3 NextPosition
    {
        get => nextPosition;
        set
        {
            if (Grid is not { } grid || !grid.SamplePosition(value, float.PositiveInfinity, out var p, out _)) return;
            nextPosition = p;
            if (updatePosition) WriteTransformPosition();
            if (HasPath) Replan();
        }
    }

    /// <summary>
    /// Distance left along the path over the ground plane. Reads 0 when there is no path (before the
    /// first destination, after <see cref="ResetPath"/> or <see cref="Warp"/>); once arrived it reads
    /// the distance to the end, which is at most <see cref="StoppingDistance"/>.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var corners = path.corners;
            if (nextCorner >= corners.Count) return 0f;
            float sum = NavMath.FlatDistance(nextPosition, corners[nextCorner]);
            for (int i = nextCorner + 1; i < corners.Count; i++) sum += NavMath.FlatDistance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    private NavGrid? Grid => system?.Grid;

    // ---- commands ----

    /// <summary>
    /// Plans a path to the walkable point nearest <paramref name="target"/> and starts along it. False
    /// (and a warning) when the agent is disabled or not on a grid. An unreachable target still gives a
    /// partial path to the nearest reachable point, and true.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || system == null || !IsOnNavMesh)
        {
            Log.Warning($"{Name}: SetDestination needs an enabled agent standing on a baked navigation grid", this);
            return false;
        }
        SyncFromTransform();
        requestedDestination = target;
        hasDestination = true;
        return Replan();
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        path.ClearCorners();
        nextCorner = 0;
        hasDestination = false;
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (Grid is not { } grid || !grid.SamplePosition(position, float.PositiveInfinity, out var p, out _))
        {
            Log.Warning($"{Name}: Warp found no walkable ground near {position}", this);
            return false;
        }
        ResetPath();
        nextPosition = p;
        IsOnNavMesh = true;
        WriteTransformPosition();
        return true;
    }

    /// <summary>A path from the agent to <paramref name="target"/>, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        if (system == null || !IsOnNavMesh) { result.ClearCorners(); return false; }
        return system.CalculatePath(nextPosition, target, result);
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        system = GameObject.Scene?.GetSystem<NavigationSystem>();
        system?.Register(this);
        Place();
    }

    protected override void OnDisable()
    {
        ResetPath();
        system?.Unregister(this);
        IsOnNavMesh = false;
    }

    protected override void OnCopied(Component original)
    {
        path = new NavMeshPath();
        nextCorner = 0;
        hasDestination = false;
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
        IsOnNavMesh = false;
        system = null;
        pathGrid = null;
        writtenVersion = -1;
    }

    /// <summary>Puts the agent onto the current grid at the walkable point nearest its transform.</summary>
    private void Place()
    {
        IsOnNavMesh = false;
        if (Grid is not { } grid) return;
        var at = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        if (!grid.SamplePosition(at, float.PositiveInfinity, out var p, out _)) return;
        nextPosition = p;
        IsOnNavMesh = true;
        if (updatePosition) WriteTransformPosition();
    }

    /// <summary>A new grid replaced the old one: stand on it and plan the current trip again.</summary>
    internal void OnGridReplaced()
    {
        bool had = hasDestination;
        if (!had) ResetPath();
        Place();
        if (had && IsOnNavMesh) Replan();
        else if (had) ResetPath();
    }

    // ---- movement ----

    private bool Replan()
    {
        var grid = Grid!;
        var status = system!.FindPath(nextPosition, requestedDestination, path.corners);
        path.Status = status;
        pathGrid = grid;
        pathGridVersion = grid.Version;
        nextCorner = Math.Min(1, path.corners.Count);
        if (status == NavMeshPathStatus.PathInvalid)
        {
            path.corners.Clear();
            hasDestination = false;
            return false;
        }
        // The destination is where the full path would end: the requested point snapped onto the grid.
        destination = grid.SamplePosition(requestedDestination, float.PositiveInfinity, out var snapped, out _)
            ? snapped : path.corners[^1];
        return true;
    }

    /// <summary>The transform was moved by someone else: carry the agent along and plan from there.</summary>
    private void SyncFromTransform()
    {
        if (!updatePosition || writtenVersion == Transform.Version || Grid is not { } grid) return;
        var at = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        if (grid.SamplePosition(at, float.PositiveInfinity, out var p, out _)) nextPosition = p;
        WriteTransformPosition();
        if (HasPath) Replan();
    }

    internal void Step(float dt)
    {
        if (!IsOnNavMesh)
        {
            Place();
            if (!IsOnNavMesh) return;
        }
        if (dt <= 0f) return;
        SyncFromTransform();
        if (HasPath && pathGrid != Grid) Replan();
        else if (HasPath && pathGridVersion != Grid!.Version)
        {
            // Cells opened or closed. A partial path may now reach further; a full one is kept while
            // the rest of it stays clear, which spares every agent an A* when one crystal bursts.
            if (path.Status == NavMeshPathStatus.PathPartial || !RestOfPathClear()) Replan();
            else pathGridVersion = Grid.Version;
        }

        if (!HasPath)
        {
            currentSpeed = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        float free = RemainingDistance - StoppingDistance;
        float desired = IsStopped ? 0f : Speed;
        if (AutoBraking) desired = MathF.Min(desired, MathF.Sqrt(2f * MathF.Max(Acceleration, 0f) * MathF.Max(free, 0f)));
        currentSpeed = Mathf.MoveTowards(currentSpeed, MathF.Max(desired, 0f), MathF.Max(Acceleration, 0f) * dt);

        float travel = MathF.Min(currentSpeed * dt, MathF.Max(free, 0f));
        var before = nextPosition;
        if (travel > 0f) Advance(travel);
        if (free - travel <= ArrivalTolerance) currentSpeed = 0f;

        Velocity = new Vector3(nextPosition.X - before.X, 0f, nextPosition.Z - before.Z) / dt;
        if (updatePosition) WriteTransformPosition();
        if (UpdateRotation && Velocity.LengthSquared() > 1e-8f)
        {
            var target = Engine.Rotation.LookRotation(Velocity, Vector3.UnitY);
            Transform.Rotation = Engine.Rotation.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
            writtenVersion = Transform.Version;
        }
    }

    private bool RestOfPathClear()
    {
        var grid = Grid!;
        var corners = path.corners;
        var from = nextPosition;
        for (int i = nextCorner; i < corners.Count; i++)
        {
            if (!grid.LineOfSight(from, corners[i])) return false;
            from = corners[i];
        }
        return true;
    }

    // Walks the given distance along the path's corners, keeping to the ground under each point.
    private void Advance(float distance)
    {
        var corners = path.corners;
        var grid = Grid!;
        var p = nextPosition;
        while (distance > 0f && nextCorner < corners.Count)
        {
            var c = corners[nextCorner];
            float d = NavMath.FlatDistance(p, c);
            if (d <= distance)
            {
                p = c;
                distance -= d;
                nextCorner++;
                continue;
            }
            float k = distance / d;
            p = new Vector3(p.X + (c.X - p.X) * k, p.Y + (c.Y - p.Y) * k, p.Z + (c.Z - p.Z) * k);
            distance = 0f;
        }
        float ground = grid.SampleHeight(p);
        if (!float.IsNaN(ground)) p.Y = ground;
        nextPosition = p;
    }

    private void WriteTransformPosition()
    {
        Transform.Position = nextPosition + new Vector3(0f, BaseOffset, 0f);
        writtenVersion = Transform.Version;
    }
}
