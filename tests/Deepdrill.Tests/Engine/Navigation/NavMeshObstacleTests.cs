/*
 * Checks that obstacles close and reopen cells of a baked grid and that paths and agents respond.
 * Obstacles carve the scene's current grid in place: enabling one closes its cells, while
 * disabling, deactivating or destroying it gives them back, and Version and WalkableCount reveal
 * the change. Switching takes effect before the next query, but a moved obstacle is carved again
 * only when a frame runs. A new bake yields a new grid, which live obstacles carve afresh and
 * agents move over to.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Navigation;

[Collection("Scene")]
public class NavMeshObstacleTests
{
    // A wall across x = 5 with a gap from z 4 to 6.
    private static NavGeometry WallWithGap() => new NavGeometry()
        .AddWalkableRect(0, 0, 10, 10, 0f)
        .AddBlockerRect(4.5f, -1f, 5.5f, 4f)
        .AddBlockerRect(4.5f, 6f, 5.5f, 11f);

    /// <summary>
    /// Size is assigned after the component is added, so the carve has to follow a later change of
    /// size; the tests query right after this call without running a frame.
    /// </summary>
    private static NavMeshObstacle Obstacle(Vector3 at, Vector3 size, string name = "Crystal")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var o = go.AddComponent<NavMeshObstacle>();
        o.Size = size;
        return o;
    }

    /// <summary>
    /// Asks for a path straight through the gap, from x = 2 to x = 8 at z = 5. Complete means the
    /// gap is open; partial means it is shut, as there is no other way past the wall.
    /// </summary>
    private static NavMeshPathStatus Route(NavigationSystem nav)
    {
        var path = new NavMeshPath();
        nav.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), path);
        return path.Status;
    }

    [Fact]
    public void Switching_an_obstacle_off_opens_the_way_and_on_again_closes_it_touching_only_its_own_cells()
    {
        using var host = new TestHost();
        var nav = host.Scene.GetSystem<NavigationSystem>();
        var grid = nav.Bake(WallWithGap());
        int open = grid.WalkableCount;
        Assert.Equal(NavMeshPathStatus.PathComplete, Route(nav));

        // Spans z 3.5 to 6.5, wider than the gap from 4 to 6, so it leaves no way past on either
        // side.
        var crystal = Obstacle(new Vector3(5, 0.5f, 5), new Vector3(1.5f, 1f, 3f));
        Assert.Equal(NavMeshPathStatus.PathPartial, Route(nav));
        int carved = open - grid.WalkableCount;
        // CarvedCells may also hold cells that the wall had closed already, so the drop in
        // walkable cells can be smaller than the list but not larger.
        Assert.True(carved > 0 && carved <= crystal.CarvedCells.Count);

        int version = grid.Version;
        crystal.Enabled = false;
        Assert.Equal(NavMeshPathStatus.PathComplete, Route(nav));
        Assert.Equal(open, grid.WalkableCount);
        // Reopening cells must raise the version too, so that a holder of an older number can tell
        // that the grid changed.
        Assert.True(grid.Version > version);

        crystal.Enabled = true;
        Assert.Equal(NavMeshPathStatus.PathPartial, Route(nav));
        // Deactivation and destruction are separate ways out and must give the cells back just as
        // disabling does.
        crystal.GameObject.SetActive(false);
        Assert.Equal(NavMeshPathStatus.PathComplete, Route(nav));
        crystal.GameObject.SetActive(true);
        GameObject.DestroyImmediate(crystal.GameObject);
        Assert.Equal(open, grid.WalkableCount);
        // The grid was edited and not baked anew, so references to it stay valid throughout.
        Assert.Same(grid, nav.Grid);
    }

    [Fact]
    public void Overlapping_obstacles_keep_a_cell_closed_until_the_last_one_leaves()
    {
        using var host = new TestHost();
        var nav = host.Scene.GetSystem<NavigationSystem>();
        var grid = nav.Bake(WallWithGap());
        var a = Obstacle(new Vector3(5, 0.5f, 5), new Vector3(1.5f, 1f, 3f), "A");
        var b = Obstacle(new Vector3(5, 0.5f, 5), new Vector3(1.5f, 1f, 3f), "B");
        // Both footprints are identical, so a plain open/closed flag would reopen the gap here; it
        // has to stay shut until B goes as well.
        a.Enabled = false;
        Assert.Equal(NavMeshPathStatus.PathPartial, Route(nav));
        b.Enabled = false;
        Assert.Equal(NavMeshPathStatus.PathComplete, Route(nav));
    }

    [Fact]
    public void A_moved_obstacle_is_carved_again_next_frame_once_it_has_moved_past_the_threshold()
    {
        using var host = new TestHost();
        var nav = host.Scene.GetSystem<NavigationSystem>();
        var grid = nav.Bake(new NavGeometry().AddWalkableRect(0, 0, 20, 20, 0f), new NavBakeSettings { AgentRadius = 0f });
        var o = Obstacle(new Vector3(5.1f, 0.5f, 5.1f), new Vector3(1f, 1f, 1f));
        // Ignores whether the point was found on the grid, so it should only be asked about points
        // on the floor.
        bool Closed(float x, float z) { grid.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz); return !grid.IsWalkable(cx, cz); }
        Assert.True(Closed(5.1f, 5.1f));

        o.Transform.Position = new Vector3(5.15f, 0.5f, 5.1f); // within the 0.1 threshold
        int version = grid.Version;
        host.Frame();
        // A move of 0.05 leaves the version alone, which spares the grid and its paths needless
        // updates from jitter.
        Assert.Equal(version, grid.Version);

        o.Transform.Position = new Vector3(12.1f, 0.5f, 5.1f);
        host.Frame();
        // The old cells must open in the same frame that closes the new ones, or the obstacle
        // would leave a trail.
        Assert.False(Closed(5.1f, 5.1f));
        Assert.True(Closed(12.1f, 5.1f));
    }

    [Fact]
    public void A_cylinder_closes_the_cells_within_its_radius_grown_by_the_agent_radius()
    {
        using var host = new TestHost();
        var nav = host.Scene.GetSystem<NavigationSystem>();
        var grid = nav.Bake(new NavGeometry().AddWalkableRect(0, 0, 20, 20, 0f), new NavBakeSettings { AgentRadius = 0.25f });
        var go = new GameObject("Pillar");
        go.Transform.Position = new Vector3(10.25f, 1, 10.25f); // over a cell centre
        var o = go.AddComponent<NavMeshObstacle>();
        o.Shape = NavMeshObstacleShape.Cylinder;
        o.Radius = 1f;
        bool Closed(float x, float z) { grid.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz); return !grid.IsWalkable(cx, cz); }
        // The limit is 1 + 0.25 = 1.25 from cell centre to axis. The point (11.3, 10.3) falls in
        // the cell centred on (11.25, 10.25), exactly 1 from the pillar.
        Assert.True(Closed(11.3f, 10.3f));   // a cell centre 1 away
        Assert.True(Closed(11.3f, 10.8f));   // 1.12 away: closed only thanks to the agent radius
        Assert.False(Closed(11.8f, 10.3f));  // 1.5 away
        // A square of the same half-width would close this diagonal cell, so the check tells the
        // round shape from a box.
        Assert.False(Closed(11.3f, 11.3f));  // 1.41 away
    }

    [Fact]
    public void An_agent_plans_round_an_obstacle_that_appears_on_its_way_and_goes_on_when_it_is_gone()
    {
        using var host = new TestHost();
        var nav = host.Scene.GetSystem<NavigationSystem>();
        var grid = nav.Bake(WallWithGap());
        var go = new GameObject("Robot");
        go.Transform.Position = new Vector3(1, 0, 5);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(9, 0, 5));
        // Long enough to be under way, yet too short to reach the wall from x = 1.
        host.Frames(20);

        var crystal = Obstacle(new Vector3(5, 0.5f, 5), new Vector3(1.5f, 1f, 3f));
        for (int i = 0; i < 180; i++)
        {
            host.Frame();
            // Checked on all frames of the wait, since the agent must neither cross the crystal
            // nor cut into the wall while it replans.
            Assert.True(grid.TryGetCell(agent.Transform.Position, out int x, out int z) && grid.IsWalkable(x, z));
        }
        // SetDestination was not called again: the agent replanned by itself when the grid
        // changed, and now rests at the near side.
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.True(agent.Transform.Position.X < 4.5f);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        crystal.Enabled = false;
        host.Seconds(4f);
        // Removing the crystal triggers a new plan to the destination first asked for, which the
        // agent still holds.
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(new Vector3(9, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void A_new_level_bakes_a_new_grid_that_its_obstacles_carve_and_its_agents_walk()
    {
        using var host = new TestHost();
        var nav = host.Scene.GetSystem<NavigationSystem>();
        var levelA = new GameObject("LevelA");
        var first = nav.Bake(new NavGeometry().AddWalkableRect(0, 0, 10, 10, 0f));
        var oldCrystal = Obstacle(new Vector3(5, 0.5f, 5), new Vector3(1, 1, 1), "OldCrystal");
        // Made a child of the level so that destroying the level takes the obstacle, and its hold
        // on the grid, away with it.
        oldCrystal.Transform.SetParent(levelA.Transform);
        var robot = new GameObject("Robot");
        robot.Transform.Position = new Vector3(2, 0, 2);
        var agent = robot.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(8, 0, 8));
        host.Frames(10);

        // The next level: the old one goes, the new one's obstacles spawn before its ground is baked.
        GameObject.DestroyImmediate(levelA);
        // At x = 35 it lies outside the first grid, which ends at 10, so it can only carve once
        // the second grid exists.
        var newCrystal = Obstacle(new Vector3(35, 0.5f, 5), new Vector3(1, 1, 1), "NewCrystal");
        var second = nav.Bake(new NavGeometry().AddWalkableRect(30, 0, 50, 10, 0f).AddWalkable(
            Bounds.FromMinMax(new Vector3(40, 0, 0), new Vector3(50, 0.3f, 10))));

        Assert.NotSame(first, second);
        Assert.Same(second, NavMesh.Grid);
        Assert.True(second.TryGetCell(new Vector3(35, 0, 5), out int cx, out int cz) && !second.IsWalkable(cx, cz));
        // The scene-wide queries answer from the new grid: a point on the crystal snaps beside it.
        Assert.True(NavMesh.SamplePosition(new Vector3(35, 3, 5), out var hit, 5f));
        Assert.True(hit.Hit && second.TryGetCell(hit.Position, out int hx, out int hz) && second.IsWalkable(hx, hz));
        // The crystal reaches 0.5 from its centre, so a nearer hit would lie inside it; the upper
        // bound keeps the snap local.
        Assert.InRange(Vector3.Distance(hit.Position, new Vector3(35, 0, 5)), 0.5f, 1.5f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(31, 0, 5), new Vector3(39, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // A straight path has just its two ends; further corners mean a detour.
        Assert.True(path.Corners.Count > 2, "round the crystal");
        int withCrystal = second.WalkableCount;
        newCrystal.Enabled = false;
        // Disabling empties the list as well as reopening the cells, so no stale cells remain to
        // be released twice.
        Assert.Empty(newCrystal.CarvedCells);
        Assert.True(second.WalkableCount > withCrystal, "the new crystal carved the new grid");
        newCrystal.Enabled = true;

        Assert.True(agent.IsOnNavMesh);
        // The robot stood on ground that the new grid does not cover, so the bake itself must have
        // moved it to x = 30 or beyond.
        Assert.True(agent.Transform.Position.X >= 30f, "the agent stands on the new ground");
        Assert.True(agent.SetDestination(new Vector3(45, 0, 5)));
        host.Seconds(8f);
        // The second slab is 0.3 high from x = 40 on, so the agent has also stepped up on its way.
        Assert.Equal(new Vector3(45, 0.3f, 5), agent.Transform.Position);
    }
}
