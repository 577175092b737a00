using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The scene's navigation: the current walkable grid, the obstacles that carve it and the agents that
/// walk it. Each frame, in the frame phase, moved obstacles are carved again and then every agent takes
/// its step. It runs before the tweens, so a tween that moves an agent's object this frame wins.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<NavMeshObstacle> obstacles = new();
    private NavPathfinder? pathfinder;
    private readonly List<Vector3> debugOutline = new();

    public override int Order => -100;

    /// <summary>The current grid; null until the first bake.</summary>
    public NavGrid? Grid => pathfinder?.Grid;

    public IReadOnlyList<NavMeshAgent> Agents => agents;
    public IReadOnlyList<NavMeshObstacle> Obstacles => obstacles;

    /// <summary>Raised after a bake replaced the grid (obstacles already carved, agents already placed).</summary>
    public event Action<NavGrid>? OnGridBaked;

    /// <summary>Bakes a new grid from <paramref name="geometry"/> and makes it current.</summary>
    public NavGrid Bake(NavGeometry geometry, NavBakeSettings? settings = null)
    {
        var grid = NavBaker.Bake(geometry, settings);
        SetGrid(grid);
        return grid;
    }

    /// <summary>
    /// Makes <paramref name="grid"/> current (null clears it). Enabled obstacles carve it, and agents
    /// stand on it and plan their trips again.
    /// </summary>
    public void SetGrid(NavGrid? grid)
    {
        pathfinder = grid == null ? null : new NavPathfinder(grid);
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].Recarve();
        for (int i = 0; i < agents.Count; i++) agents[i].OnGridReplaced();
        if (grid != null) OnGridBaked?.Invoke(grid);
    }

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        if (Grid is { } grid && grid.SamplePosition(point, maxDistance, out var p, out float d))
        {
            hit = new NavMeshHit(true, p, d);
            return true;
        }
        hit = new NavMeshHit(false, point, float.PositiveInfinity);
        return false;
    }

    /// <summary>True for a complete or a partial path; see <see cref="NavMeshPath.Status"/>.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.Status = FindPath(from, to, path.corners);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    internal NavMeshPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (pathfinder == null) { corners.Clear(); return NavMeshPathStatus.PathInvalid; }
        return pathfinder.FindPath(from, to, corners);
    }

    internal void Register(NavMeshAgent agent) { if (!agents.Contains(agent)) agents.Add(agent); }
    internal void Unregister(NavMeshAgent agent) => agents.Remove(agent);
    internal void Register(NavMeshObstacle obstacle) { if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle); }
    internal void Unregister(NavMeshObstacle obstacle) => obstacles.Remove(obstacle);

    protected internal override void Frame()
    {
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].Refresh();
        float dt = Scene.Clock.FrameDeltaTime;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(dt);
    }

    // ---- debug ----

    /// <summary>
    /// Appends the edges between walkable and closed cells, at ground height, for drawing the grid's
    /// outline. Pairs of points: from, to.
    /// </summary>
    public void CollectGridOutline(List<Vector3> into)
    {
        if (Grid is not { } g) return;
        float cs = g.CellSize;
        for (int z = 0; z < g.Depth; z++)
            for (int x = 0; x < g.Width; x++)
            {
                if (!g.IsWalkable(x, z)) continue;
                float h = g.GetHeight(x, z) + 0.02f;
                float x0 = g.OriginX + x * cs, z0 = g.OriginZ + z * cs;
                if (!g.IsWalkable(x - 1, z)) { into.Add(new(x0, h, z0)); into.Add(new(x0, h, z0 + cs)); }
                if (!g.IsWalkable(x + 1, z)) { into.Add(new(x0 + cs, h, z0)); into.Add(new(x0 + cs, h, z0 + cs)); }
                if (!g.IsWalkable(x, z - 1)) { into.Add(new(x0, h, z0)); into.Add(new(x0 + cs, h, z0)); }
                if (!g.IsWalkable(x, z + 1)) { into.Add(new(x0, h, z0 + cs)); into.Add(new(x0 + cs, h, z0 + cs)); }
            }
    }

    /// <summary>Draws the grid's outline and every agent's remaining path as debug lines.</summary>
    public void DrawDebug(float seconds = 0f)
    {
        var outline = debugOutline;
        outline.Clear();
        CollectGridOutline(outline);
        for (int i = 0; i + 1 < outline.Count; i += 2) DebugDraw.Line(outline[i], outline[i + 1], Color.Green, seconds);
        foreach (var agent in agents)
        {
            if (!agent.HasPath) continue;
            var from = agent.NextPosition;
            var corners = agent.Path.Corners;
            for (int i = agent.NextCornerIndex; i < corners.Count; i++)
            {
                DebugDraw.Line(from, corners[i], Color.Yellow, seconds);
                from = corners[i];
            }
        }
    }
}
