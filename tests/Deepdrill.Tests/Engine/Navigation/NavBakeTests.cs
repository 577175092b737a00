/*
 * Bakes small hand-made geometries into grids and probes single points for height, walkability and
 * the nearest open ground. NavBaker.Bake gets its geometry and settings as arguments and returns
 * the grid, so these tests need no scene or host. Expected values follow from box edges, the
 * agent's radius and height, and the cell size.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Navigation;

public class NavBakeTests
{
    /// <summary>
    /// The height is zero because the probes using it ask about a column of ground, not a point in
    /// space.
    /// </summary>
    private static Vector3 Cell(float x, float z) => new(x, 0f, z);

    [Fact]
    public void Ground_takes_the_highest_walkable_top_and_nothing_outside_the_boxes()
    {
        var geometry = new NavGeometry()
            .AddWalkableRect(0, 0, 10, 10, 0f)
            .AddWalkable(Bounds.FromMinMax(new Vector3(4, 0, 4), new Vector3(6, 0.3f, 6)));
        var grid = NavBaker.Bake(geometry);

        Assert.Equal(0.3f, grid.SampleHeight(Cell(5.1f, 5.1f)), 4);
        Assert.Equal(0f, grid.SampleHeight(Cell(2.1f, 8.1f)), 4);
        // NaN marks a column without ground, which keeps it apart from ground at height 0.
        Assert.True(float.IsNaN(grid.SampleHeight(Cell(10.4f, 5f))));
        Assert.True(grid.TryGetCell(Cell(5.1f, 5.1f), out int x, out int z) && grid.IsWalkable(x, z));
        // The same ground bakes to the same cells: the origin is aligned to the cell size.
        Assert.Equal(0f, MathF.IEEERemainder(grid.OriginX, grid.CellSize), 5);
    }

    [Fact]
    public void A_blocker_closes_its_footprint_grown_by_the_agent_radius()
    {
        // Blocker from x 4.1 to 4.9; with radius 0.25 it closes centres in 3.85..5.15: 4.25 and 4.75.
        var geometry = new NavGeometry()
            .AddWalkableRect(0, 0, 10, 10, 0f)
            .AddBlockerRect(4.1f, 0f, 4.9f, 10f);
        var grid = NavBaker.Bake(geometry, new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.25f });

        // Also false for a point off the grid, so the open points on both sides show that the
        // closed ones really lie on it.
        bool Walkable(float wx) => grid.TryGetCell(Cell(wx, 5.1f), out int x, out int z) && grid.IsWalkable(x, z);
        Assert.True(Walkable(3.75f));
        Assert.False(Walkable(4.25f));
        Assert.False(Walkable(4.75f));
        Assert.True(Walkable(5.25f));
    }

    [Theory]
    [InlineData(0f, 1f, true)]       // stands on the ground
    [InlineData(1.5f, 3f, true)]     // a low beam hanging into the 2-unit headroom
    [InlineData(2.2f, 3f, false)]    // high enough to walk under
    [InlineData(-2f, -0.5f, false)]  // buried under the ground
    public void A_blocker_blocks_only_when_it_reaches_into_the_headroom_above_the_ground(float bottom, float top, bool blocks)
    {
        // The ground lies at 0.5 and the box is shifted by the same amount, so bottom and top
        // count from the ground and not from world zero.
        var geometry = new NavGeometry()
            .AddWalkableRect(0, 0, 10, 10, 0.5f)
            .AddBlocker(Bounds.FromMinMax(new Vector3(3, 0.5f + bottom, 3), new Vector3(7, 0.5f + top, 7)));
        // The headroom spans 0 to 2 above the ground: 1.5..3 overlaps it, 2.2..3 starts above it
        // and -2..-0.5 ends below it.
        var grid = NavBaker.Bake(geometry, new NavBakeSettings { AgentHeight = 2f });
        grid.TryGetCell(Cell(5.1f, 5.1f), out int x, out int z);
        Assert.Equal(!blocks, grid.IsWalkable(x, z));
    }

    [Fact]
    public void A_tilted_box_bakes_as_a_ramp_whose_height_rises_along_it()
    {
        // A 10-long plank tilted 10° about Z rises toward +X.
        var ramp = new NavBox(new Vector3(5, 0, 5), new Vector3(10, 0.2f, 4), Rotation.Euler(0, 0, 10));
        var grid = NavBaker.Bake(new NavGeometry().AddWalkable(ramp));
        float low = grid.SampleHeight(Cell(2.1f, 5.1f)), mid = grid.SampleHeight(Cell(5.1f, 5.1f)), high = grid.SampleHeight(Cell(8.1f, 5.1f));
        Assert.True(low < mid && mid < high, $"{low} {mid} {high}");
        // The two probes are 3 apart in X, so the rise is tan 10° · 3, about 0.53; one decimal
        // leaves room for cell sampling.
        Assert.Equal(MathF.Tan(10f * Mathf.Deg2Rad) * 3f, high - mid, 1);
    }

    [Fact]
    public void With_a_wide_radius_the_edge_of_the_ground_is_closed()
    {
        var grid = NavBaker.Bake(new NavGeometry().AddWalkableRect(0, 0, 5, 5, 0f), new NavBakeSettings { AgentRadius = 0.5f });
        bool Walkable(float wx, float wz) => grid.TryGetCell(Cell(wx, wz), out int x, out int z) && grid.IsWalkable(x, z);
        // 0.25 from the edge is less than the radius of 0.5, while 0.75 is more; the corner probes
        // repeat this on two sides at once.
        Assert.False(Walkable(0.25f, 2.6f));
        Assert.True(Walkable(0.75f, 2.6f));
        Assert.False(Walkable(4.75f, 4.75f));
        Assert.True(Walkable(4.25f, 4.25f));
    }

    [Fact]
    public void Sample_position_drops_onto_ground_or_finds_the_nearest_walkable_point_within_reach()
    {
        // With no radius the closed area is the blocker itself, 4 to 6, so the expected edges need
        // no correction.
        var grid = NavBaker.Bake(new NavGeometry().AddWalkableRect(0, 0, 10, 10, 0f).AddBlockerRect(4f, 4f, 6f, 6f),
            new NavBakeSettings { AgentRadius = 0f });

        // Open ground below keeps X and Z exactly, and the distance is the drop of 5.
        Assert.True(grid.SamplePosition(new Vector3(2.3f, 5f, 7.7f), 10f, out var onGround, out float d));
        Assert.Equal(new Vector3(2.3f, 0f, 7.7f), onGround);
        Assert.Equal(5f, d, 4);

        // From the middle of the blocker the nearest open ground is about a unit away, at its edge.
        Assert.True(grid.SamplePosition(new Vector3(4.9f, 0f, 5.0f), 5f, out var snapped, out float sd));
        // The west edge is 0.9 away and the east edge 1.1, so the point goes west and keeps its Z.
        Assert.InRange(snapped.X, 3.9f, 4.0f);
        Assert.Equal(5.0f, snapped.Z, 2);
        Assert.InRange(sd, 0.9f, 1.01f);

        // A reach of 0.5 falls short of that 0.9, and the next point lies 20 beyond the floor with
        // a reach of 5.
        Assert.False(grid.SamplePosition(new Vector3(4.9f, 0f, 5.0f), 0.5f, out _, out _));
        Assert.False(grid.SamplePosition(new Vector3(30f, 0f, 5f), 5f, out _, out _));
    }
}
