/*
 * Checks pathfinding on small hand-built floors, from straight walks to walls, cliffs and missing
 * ground. Most tests describe the ground with a NavGeometry, have Baked turn it into a
 * NavigationSystem, then ask CalculatePath to fill a NavMeshPath, whose status and corners are
 * compared with distances worked out from the geometry. The bake has to come first, because the
 * path search and the grid checks both read the grid it leaves behind. AssertWalkable samples the
 * pulled path against that same grid, and the line-of-sight test skips the path search and
 * questions a freshly baked grid directly.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Navigation;

public class PathfindingTests
{
    /// <summary>
    /// Null settings go on to Bake as they are, so a test that names none relies on the bake's own
    /// cell size and agent radius. Tests whose expected numbers need exact cell edges pass their
    /// own.
    /// </summary>
    private static NavigationSystem Baked(NavGeometry geometry, NavBakeSettings? settings = null)
    {
        var nav = new NavigationSystem();
        nav.Bake(geometry, settings);
        return nav;
    }

    /// <summary>Every point along every segment lies over a walkable cell.</summary>
    internal static void AssertWalkable(NavGrid grid, IReadOnlyList<Vector3> corners)
    {
        // Starts at 1 because a segment runs from corner i - 1 to corner i. A path with no corners
        // or just one has no segments and passes unchecked, so callers must assert the status or
        // the corners as well.
        for (int i = 1; i < corners.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                // Sampling is by fraction, not by distance: a 10 unit segment is probed about
                // every 0.1 units, a longer one more coarsely.
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.True(grid.TryGetCell(p, out int x, out int z) && grid.IsWalkable(x, z), $"segment {i} leaves the walkable area at {p}");
            }
    }

    [Fact]
    public void In_open_ground_the_path_is_one_straight_segment()
    {
        var nav = Baked(new NavGeometry().AddWalkableRect(0, 0, 20, 20, 0f));
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new Vector3(1.2f, 0, 1.1f), new Vector3(17.3f, 0, 11.6f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.Corners.Count);
        // Exact equality: the ends must be the requested points themselves, not the centres of the
        // cells that hold them.
        Assert.Equal(new Vector3(1.2f, 0, 1.1f), path.Corners[0]);
        Assert.Equal(new Vector3(17.3f, 0, 11.6f), path.Corners[1]);
    }

    [Fact]
    public void The_path_goes_round_a_wall_through_its_gap_and_stays_on_walkable_ground()
    {
        // A wall across x = 5 with a gap at the far end (z above 8).
        var nav = Baked(new NavGeometry().AddWalkableRect(0, 0, 10, 10, 0f).AddBlockerRect(4.5f, 0f, 5.5f, 8f));
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, 2);
        var to = new Vector3(8, 0, 2);
        Assert.True(nav.CalculatePath(from, to, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(to, path.Corners[^1]);
        // The wall ends at z = 8 and both ends of the path lie at z = 2, so a corner beyond 8
        // shows that the route used the gap.
        Assert.Contains(path.Corners, c => c.Z > 8f);
        AssertWalkable(nav.Grid!, path.Corners);
        // Pulled tight: two turns round the wall's end, not a staircase of cells. The wall closes x 4..6
        // up to z 8.5 (grown by the radius); hugging its corners would be 2·√(2² + 6.5²) + 2 ≈ 15.6, and
        // turning at cell centres beside them costs less than a unit more.
        Assert.Equal(4, path.Corners.Count);
        Assert.InRange(path.Length, 2f * MathF.Sqrt(4f + 6.5f * 6.5f) + 2f, 2f * MathF.Sqrt(4f + 6.5f * 6.5f) + 3f);
    }

    [Fact]
    public void A_closed_wall_gives_a_partial_path_that_stops_on_the_near_side()
    {
        // The blocker runs from z = -1 to 11, past both edges of the ground at 0 and 10, so no gap
        // is left at either end.
        var nav = Baked(new NavGeometry().AddWalkableRect(0, 0, 10, 10, 0f).AddBlockerRect(4.5f, -1f, 5.5f, 11f));
        var path = new NavMeshPath();
        // A partial path still returns true; only the status tells it from a complete one.
        Assert.True(nav.CalculatePath(new Vector3(2, 0, 2), new Vector3(8, 0, 2), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.All(path.Corners, c => Assert.True(c.X < 4.5f));
        // Together with the check above, this puts the last corner between 3.5 and 4.5, just in
        // front of the wall's face. A path that gave up at its start, x = 2, would fail.
        Assert.True(path.Corners[^1].X > 3.5f, "the partial path ends as near the target as the wall allows");
        AssertWalkable(nav.Grid!, path.Corners);
    }

    [Fact]
    public void Paths_never_squeeze_between_cells_that_touch_only_at_a_corner()
    {
        // A diagonal line of unit blockers from corner to corner: only corner cutting could cross it.
        var geometry = new NavGeometry().AddWalkableRect(0, 0, 6, 6, 0f);
        // The 0.05 inset keeps blocker k strictly inside cell (k, k): for k = 2 it covers 2.05 to
        // 2.95. Touching the cell's edge could close neighbouring cells too, and the test would no
        // longer be about corners.
        for (int k = 0; k < 6; k++) geometry.AddBlockerRect(k + 0.05f, k + 0.05f, k + 0.95f, k + 0.95f);
        // A zero radius stops the blockers from growing into the cells beside the diagonal, and
        // unit cells make one blocker fill one cell.
        var nav = Baked(geometry, new NavBakeSettings { CellSize = 1f, AgentRadius = 0f });
        var path = new NavMeshPath();
        nav.CalculatePath(new Vector3(4.5f, 0, 1.5f), new Vector3(1.5f, 0, 4.5f), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The start has x = 4.5 and z = 1.5, so its side of the diagonal is where x is greater
        // than z. A corner with x at or below z would have reached the line or crossed it.
        Assert.All(path.Corners, c => Assert.True(c.X > c.Z, $"{c} crossed the diagonal"));
    }

    [Fact]
    public void A_destination_inside_a_blocker_is_snapped_to_the_nearest_open_ground()
    {
        // From x = 6.6 the blocker's nearest face is x = 6, only 0.6 away, against 1.4 to x = 8
        // and 2 to either z face. The zero radius keeps that face at 6, so the expected end is (6,
        // 5).
        var nav = Baked(new NavGeometry().AddWalkableRect(0, 0, 10, 10, 0f).AddBlockerRect(6f, 3f, 8f, 7f), new NavBakeSettings { AgentRadius = 0f });
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new Vector3(2, 0, 5), new Vector3(6.6f, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(6f, path.Corners[^1].X, 1);
        Assert.Equal(5f, path.Corners[^1].Z, 2);
    }

    [Fact]
    public void Without_a_grid_or_without_ground_there_is_no_path()
    {
        // One path object serves both calls. The first system was never baked, the second was
        // baked from empty geometry; both must refuse, and the corners must be empty afterwards.
        var path = new NavMeshPath();
        Assert.False(new NavigationSystem().CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.False(Baked(new NavGeometry()).CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void A_step_up_onto_a_low_block_is_walkable_but_a_cliff_is_not()
    {
        var geometry = new NavGeometry()
            .AddWalkableRect(0, 0, 20, 10, 0f)
            .AddWalkable(Bounds.FromMinMax(new Vector3(3, 0, 3), new Vector3(6, 0.3f, 6)))   // low block
            .AddWalkable(Bounds.FromMinMax(new Vector3(13, 0, 3), new Vector3(16, 2f, 6))); // cliff
        var nav = Baked(geometry);
        var path = new NavMeshPath();

        nav.CalculatePath(new Vector3(1, 0, 1), new Vector3(4.5f, 0.3f, 4.5f), path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The end takes the height of the surface it stands on, here the block's top at 0.3.
        Assert.Equal(0.3f, path.Corners[^1].Y, 4);

        nav.CalculatePath(new Vector3(11, 0, 1), new Vector3(14.5f, 2f, 4.5f), path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The target is on top at 2, but the path must end at height 0, still on the ground beside
        // the cliff.
        Assert.Equal(0f, path.Corners[^1].Y, 4);

        // Across the cliff on the ground: the pulled path goes round it, never over its top.
        nav.CalculatePath(new Vector3(12, 0, 4.5f), new Vector3(17, 0, 4.5f), path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The straight line between these ends would cross the cliff from x = 13 to 16, where the
        // sampled height would be 2. Asking for exactly 0 at the samples therefore proves the
        // detour.
        for (int i = 1; i < path.Corners.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.01f)
                Assert.Equal(0f, nav.Grid!.SampleHeight(Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t)));
    }

    [Fact]
    public void Line_of_sight_needs_both_cells_beside_a_corner_it_passes_through()
    {
        // The blocker spans 1.1 to 1.9 in x and 0.1 to 0.9 in z, which closes cell (1,0) and
        // leaves its neighbours open.
        var geometry = new NavGeometry().AddWalkableRect(0, 0, 4, 4, 0f).AddBlockerRect(1.1f, 0.1f, 1.9f, 0.9f);
        var grid = NavBaker.Bake(geometry, new NavBakeSettings { CellSize = 1f, AgentRadius = 0f });
        // From cell (0,0) to (1,1) exactly through the corner shared with the blocked cell (1,0).
        Assert.False(grid.LineOfSight(new Vector3(0.5f, 0, 0.5f), new Vector3(1.5f, 0, 1.5f)));
        // This line crosses x = 1 at z = 1.75 and z = 2 at x = 1.5, so it meets no cell corner and
        // runs through open cells only.
        Assert.True(grid.LineOfSight(new Vector3(0.5f, 0, 1.5f), new Vector3(2.5f, 0, 2.5f)));
    }
}
