/*
 * Checks the table that picks a ground tile and a turn for each set of closed sides, and the tile
 * meshes it picks from. One test states the table row by row; another turns the real meshes and
 * looks for their rims, so a wrong row, mesh or turn direction shows up even if the table looks
 * plausible. Tiles are one unit wide and centred on the origin, with their walkable top at height
 * 0.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

public class TileChoiceTests
{
    private const ClosedSides L = ClosedSides.Left, T = ClosedSides.Top, R = ClosedSides.Right, B = ClosedSides.Bottom;

    /// <summary>
    /// The rows cover the fifteen sets that leave at least one side open. The turn is a word
    /// because an attribute cannot hold a vector. It names where the tile's forward (+Z) ends up:
    /// turned "right", the Left tile's rim moves from -X to +Z, which is the top.
    /// </summary>
    [Theory]
    [InlineData(ClosedSides.None, GroundTile.Center, null)]
    [InlineData(L, GroundTile.Left, null)]
    [InlineData(T, GroundTile.Left, "right")]
    [InlineData(R, GroundTile.Left, "back")]
    [InlineData(B, GroundTile.Left, "left")]
    [InlineData(L | B, GroundTile.LeftBottomCorner, null)]
    [InlineData(L | T, GroundTile.LeftBottomCorner, "right")]
    [InlineData(R | B, GroundTile.LeftBottomCorner, "left")]
    [InlineData(T | R, GroundTile.LeftBottomCorner, "back")]
    [InlineData(T | B, GroundTile.TwosHorizontal, null)]
    [InlineData(L | R, GroundTile.TwosVertical, null)]
    [InlineData(L | T | R, GroundTile.Top3Sides, null)]
    [InlineData(T | R | B, GroundTile.Top3Sides, "right")]
    [InlineData(L | T | B, GroundTile.Top3Sides, "left")]
    [InlineData(L | R | B, GroundTile.Top3Sides, "back")]
    public void Each_set_of_closed_sides_has_its_tile_and_turn(ClosedSides closed, GroundTile tile, string? turn)
    {
        var choice = TileChoice.For(closed);
        Assert.True(choice.Changes);
        Assert.Equal(tile, choice.Tile);
        Vector3? expected = turn switch { "right" => Vector3.UnitX, "left" => -Vector3.UnitX, "back" => -Vector3.UnitZ, _ => null };
        Assert.Equal(expected, choice.Turn);
    }

    [Fact]
    public void A_block_closed_on_every_side_keeps_its_tile()
        => Assert.False(TileChoice.For(ClosedSides.All).Changes);

    /// <summary>
    /// The chosen mesh, turned as chosen, must show its rim exactly on the closed sides: on an open
    /// side the walkable top reaches the edge at full height (where the neighbour's top joins it),
    /// on a closed side it does not. This ties the table, the meshes and the turn convention together.
    /// </summary>
    [Fact]
    public void Turned_tiles_have_their_rims_exactly_on_the_closed_sides()
    {
        // The set with all four sides closed, 15, is left out because it chooses no tile.
        for (int bits = 0; bits < 15; bits++)
        {
            var closed = (ClosedSides)bits;
            var choice = TileChoice.For(closed);
            // No turn means the mesh is used as modelled, hence the identity.
            var turn = choice.Turn is { } d ? Rotation.LookRotation(d, Vector3.UnitY) : Quaternion.Identity;
            var vertices = GroundTiles.Get(choice.Tile).Vertices.Select(v => Vector3.Transform(v, turn)).ToArray();
            Assert.Equal(!closed.HasFlag(L), TopReaches(vertices, v => v.X, -0.5f));
            Assert.Equal(!closed.HasFlag(R), TopReaches(vertices, v => v.X, 0.5f));
            Assert.Equal(!closed.HasFlag(T), TopReaches(vertices, v => v.Z, 0.5f));
            Assert.Equal(!closed.HasFlag(B), TopReaches(vertices, v => v.Z, -0.5f));
        }
    }

    [Fact]
    public void Open_sides_run_flat_along_the_whole_edge_so_neighbours_meet_without_a_seam()
    {
        var center = GroundTiles.Center;
        var top = center.Vertices.Where(v => MathF.Abs(v.Y) < 1e-5f).ToArray();
        // Two opposite corners at height 0 show that the flat top spans the full unit square.
        Assert.Contains(top, v => Near(v, new Vector3(-0.5f, 0f, -0.5f)));
        Assert.Contains(top, v => Near(v, new Vector3(0.5f, 0f, 0.5f)));
        Assert.All(center.Vertices, v => Assert.InRange(v.Y, -GroundTiles.Height - 1e-5f, 1e-5f));
        Assert.All(center.Vertices, v => Assert.InRange(MathF.Abs(v.X), 0f, 0.5f + 1e-5f));
    }

    /// <summary>
    /// One vertex on the edge at top height is enough. The tolerance leaves room for the rounding
    /// that turning a vertex brings.
    /// </summary>
    private static bool TopReaches(Vector3[] vertices, Func<Vector3, float> axis, float edge)
        => vertices.Any(v => MathF.Abs(v.Y) < 1e-4f && MathF.Abs(axis(v) - edge) < 1e-4f);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
}
