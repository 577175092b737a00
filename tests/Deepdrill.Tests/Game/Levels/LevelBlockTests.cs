/*
 * Checks how a single level block is priced, bought, opened and closed, and what buying it does to
 * the blocks around it. Spawn builds a small hand-drawn level, At turns a place on that drawing
 * into a world position, and BlockAt fetches the block standing there through the generator.
 * Purchases go through ReducePrice, either driven by physics steps with a player body on the block
 * or called directly with a step large enough to finish at once. Gold has to be set up before
 * either. Tests of pricing, crystals and the uninitialized case spawn a lone block from its
 * template instead.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which matters because the
/// tests read shared static state such as the log.
/// </summary>
[Collection("Scene")]
public class LevelBlockTests
{
    //      column: 0123456
    // row 0         XXXXXXX
    // row 1         X..H..X
    // row 2         X.HCH.X      C costs 25 (the first ring round the ship)
    // row 3         X..S..X
    // row 4         XXXXXXX
    private static readonly LevelLayout Layout = new(9, "Test", BlockPrice: 25, PriceStep: 10,
        "XXXXXXX",
        "X..H..X",
        "X.HCH.X",
        "X..S..X",
        "XXXXXXX");

    /// <summary>
    /// The ship at column 3, row 3 is the origin. Rows are drawn downwards while z grows upwards,
    /// so row 2 lies at z = +Size and row 4 at z = -Size, and column 2 lies at x = -Size.
    /// </summary>
    private static Vector3 At(int column, int row) => new((column - 3) * LevelBlock.Size, 0f, (3 - row) * LevelBlock.Size);

    /// <summary>
    /// The drawn layout is the only starting template and the random list is empty, so the current
    /// level can be no other.
    /// </summary>
    private static (LevelsGenerator Generator, Level Level) Spawn()
    {
        var generator = LevelsTestKit.Generator(new[] { LevelTemplates.For(Layout) }, Array.Empty<Template>());
        generator.SpawnCurrentLevel();
        return (generator, generator.CurrentLevel!);
    }

    private static LevelBlock BlockAt(LevelsGenerator generator, Vector3 position)
    {
        Assert.True(generator.GetLevelBlock(position, out var block));
        return block!;
    }

    [Fact]
    public void Standing_on_a_closed_block_pays_a_step_of_gold_each_physics_step_until_it_is_bought()
    {
        using var host = LevelsTestKit.Host();
        var (generator, level) = Spawn();
        var block = BlockAt(generator, At(3, 2));
        block.priceReduceStep = 10;
        var currency = LevelsTestKit.Gold(100);
        LevelsTestKit.PlayerBody(At(3, 2));

        // With a price of 25 and a step of 10, the readings after each physics step are 15, 5 and
        // 0, the last one stopping at zero instead of going to -5.
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            host.Frame(LevelsTestKit.Step);
            seen.Add(block.CurrentPrice);
        }

        Assert.Equal(new[] { 15, 5, 0 }, seen);
        Assert.True(block.IsBought);
        Assert.True(block.IsOpen);
        // Three steps of 10 cost 30 gold, so the last step is charged in full although only 5 was
        // still owed.
        Assert.Equal(70UL, currency.GoldAmount);
        Assert.Equal("", block.priceText!.ShownAmounts);
        // The player body is still on the block, so these extra steps show that a bought block
        // takes no more gold.
        host.Frames(5, LevelsTestKit.Step);
        Assert.Equal(70UL, currency.GoldAmount);
    }

    [Fact]
    public void With_less_gold_than_a_step_the_price_stays()
    {
        using var host = LevelsTestKit.Host();
        var (generator, _) = Spawn();
        var block = BlockAt(generator, At(3, 2));
        block.priceReduceStep = 10;
        // One gold short of the step of 10: a step is paid whole or not at all, so neither the
        // price nor the gold moves.
        var currency = LevelsTestKit.Gold(9);
        LevelsTestKit.PlayerBody(At(3, 2));

        host.Frames(10, LevelsTestKit.Step);

        Assert.Equal(25, block.CurrentPrice);
        Assert.False(block.IsBought);
        Assert.Equal(9UL, currency.GoldAmount);
    }

    [Fact]
    public void A_bought_block_reveals_its_hidden_neighbours_and_both_sides_pick_their_tiles()
    {
        using var host = LevelsTestKit.Host();
        var (generator, level) = Spawn();
        var block = BlockAt(generator, At(3, 2));
        var left = BlockAt(generator, At(2, 2));
        var top = BlockAt(generator, At(3, 1));
        var ship = BlockAt(generator, At(3, 3));
        Assert.False(left.infoParent!.ActiveSelf);
        LevelsTestKit.Gold(1000);
        // A step equal to the whole price lets one call to ReducePrice complete the purchase.
        block.priceReduceStep = block.CurrentPrice;

        block.ReducePrice();

        Assert.True(left.infoParent!.ActiveSelf);
        Assert.True(top.infoParent!.ActiveSelf);
        Assert.False(left.IsOpen);
        // Open only toward the ship below it.
        Assert.Same(GroundTiles.Top3Sides, block.mesh!.Mesh);
        // The ship's block is now open only toward the bought block above it: closed left, right and bottom.
        Assert.Same(GroundTiles.Top3Sides, ship.mesh!.Mesh);
        // The tile alone doesn't tell which way it faces, so the mesh's forward axis is compared
        // too: the same tile is turned half round to point at -z.
        var turned = Vector3.Transform(Vector3.UnitZ, ship.mesh.Transform.Rotation);
        Assert.True(Vector3.Distance(turned, -Vector3.UnitZ) < 1e-4f);
        // The middle block already has a neighbour on all four sides, so buying it reveals those
        // and spawns none. The list holds blocks added during play, not the ones from the layout.
        Assert.Empty(level.blocks);
    }

    [Fact]
    public void A_bought_block_spawns_closed_neighbours_where_there_is_room_and_nowhere_else()
    {
        using var host = LevelsTestKit.Host();
        var (generator, level) = Spawn();
        // Each purchase below uses a step of 1000, and the gold must cover the full step even
        // where the price is far lower, so the amount has to last for three of them.
        LevelsTestKit.Gold(10_000);
        var middle = BlockAt(generator, At(3, 2));
        middle.priceReduceStep = 1000;
        middle.ReducePrice();
        var left = BlockAt(generator, At(2, 2));
        left.priceReduceStep = 1000;

        left.ReducePrice();

        // Left of it and below it there was room; above it too; to its right is the open middle block.
        Assert.Equal(3, level.blocks.Count);
        // These three cells are dots in the drawing, inside the rim but without a block. The
        // fourth neighbour, at column 3, is the middle block bought above.
        foreach (var position in new[] { At(1, 2), At(2, 1), At(2, 3) })
        {
            var spawned = BlockAt(generator, position);
            Assert.Contains(spawned, level.blocks);
            Assert.True(spawned.IsInitialized);
            Assert.False(spawned.IsOpen);
            Assert.True(spawned.infoParent!.ActiveSelf);
            Assert.Equal(LevelTuning.SpawnedBlockPrice, spawned.CurrentPrice);
            Assert.Same(level, spawned.parentLevel);
        }
        // Its left neighbour sits against the level's rim: buying it spawns nothing to its left.
        var rim = BlockAt(generator, At(1, 2));
        rim.priceReduceStep = 1000;
        rim.ReducePrice();
        // Column 0 is an X in the drawing, which counts as out of bounds.
        Assert.False(generator.GetLevelBlock(At(0, 2), out _));
    }

    [Fact]
    public void Spawning_over_the_bounds_gives_nothing_and_onto_a_block_gives_that_block()
    {
        using var host = LevelsTestKit.Host();
        var (generator, level) = Spawn();

        // Both refusals return false, and only the out value tells them apart: null beyond the
        // bounds, the standing block where the cell is taken.
        Assert.False(generator.SpawnLevelBlock(At(0, 2), true, out var none));
        Assert.Null(none);

        var existing = BlockAt(generator, At(3, 2));
        Assert.False(generator.SpawnLevelBlock(At(3, 2), true, out var found));
        Assert.Same(existing, found);

        Assert.True(generator.SpawnLevelBlock(At(1, 1), true, out var made));
        Assert.Same(made, BlockAt(generator, At(1, 1)));
        Assert.Equal(new[] { made }, level.blocks);
    }

    [Fact]
    public void A_bought_block_adds_its_ground_to_the_walkable_grid()
    {
        using var host = LevelsTestKit.Host();
        var (generator, _) = Spawn();
        var navigation = host.Scene.GetSystem<NavigationSystem>();
        // The grid is read from the navigation system on each call, so the check after the
        // purchase sees the current one.
        bool HasGround(Vector3 p) => navigation.Grid!.TryGetCell(p, out int x, out int z) && navigation.Grid.HasGround(x, z);
        Assert.True(HasGround(At(3, 3)));
        Assert.False(HasGround(At(3, 2)));

        // The gold equals the step of 1000 used below, which is just enough for one purchase.
        LevelsTestKit.Gold(1000);
        var block = BlockAt(generator, At(3, 2));
        block.priceReduceStep = 1000;
        block.ReducePrice();

        Assert.True(HasGround(At(3, 2)));
    }

    [Fact]
    public void Opening_grows_the_tile_to_full_size_and_closing_shrinks_it_away()
    {
        using var host = LevelsTestKit.Host();
        var (generator, _) = Spawn();
        var block = BlockAt(generator, At(3, 2));

        block.Open();
        // Opening sets the scale to zero at once and grows from there. By 0.2 seconds the tile is
        // past full size, and by 1.2 seconds it has settled on it exactly.
        Assert.Equal(Vector3.Zero, block.mesh!.Transform.LocalScale);
        host.Seconds(0.2f);
        Assert.True(block.mesh.Transform.LocalScale.X > LevelBlock.Size, "the grow overshoots before it settles");
        host.Seconds(1f);
        // The mesh settles at the block's size while the content settles at one, so the two scales
        // can't be swapped.
        Assert.Equal(new Vector3(LevelBlock.Size), block.mesh.Transform.LocalScale);
        Assert.Equal(Vector3.One, block.content!.Transform.LocalScale);

        block.Close();
        host.Seconds(0.6f);
        Assert.Equal(Vector3.Zero, block.mesh.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, block.content.Transform.LocalScale);
        // Once shrunk, the mesh object is switched off as well, and the collider is on so that the
        // closed block can be stood on and paid again.
        Assert.False(block.mesh.GameObject.ActiveSelf);
        Assert.True(block.blockCollider!.Enabled);
    }

    [Fact]
    public void Growing_an_uninitialized_block_is_an_error_and_does_nothing()
    {
        using var host = LevelsTestKit.Host();
        // Initialize is deliberately not called. The call must log the error and start no routine.
        var block = LevelTemplates.Block.Spawn().GetComponent<LevelBlock>()!;
        block.ScaleToOneAnim();
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Message == "Non initialized");
        Assert.Equal(0, host.Scene.RunningRoutineCount);
    }

    /// <summary>
    /// Zero stands for a price not given. A pair of 0 and 40 gives 40 for both, while 0 and 0 falls
    /// back to the 60 the template carries.
    /// </summary>
    [Theory]
    [InlineData(7, 30, 7, 30)]  // a current price wins, with the full price beside it
    [InlineData(0, 40, 40, 40)] // else the full price, both ways
    [InlineData(0, 0, 60, 60)]  // else the authored price
    public void The_price_pair_decides_the_price(int current, int full, int expectedCurrent, int expectedMax)
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Generator(Array.Empty<Template>(), Array.Empty<Template>());
        var block = LevelTemplates.Block.Spawn().GetComponent<LevelBlock>()!;
        block.Initialize(null, (current, full), null, 0);
        Assert.Equal(expectedCurrent, block.CurrentPrice);
        Assert.Equal(expectedMax, block.MaxPrice);
        Assert.Equal(expectedCurrent.ToString(System.Globalization.CultureInfo.InvariantCulture), block.priceText!.ShownAmounts);
    }

    /// <summary>
    /// A count of -1 leaves the choice to the block's own flag, giving 4 crystals or none. A count
    /// of zero or more overrides the flag, so 2 spawns two with the flag off and 0 spawns none with
    /// it on.
    /// </summary>
    [Theory]
    [InlineData(-1, true, 4)]
    [InlineData(-1, false, 0)]
    [InlineData(2, false, 2)]
    [InlineData(0, true, 0)]
    public void Crystals_are_spawned_on_the_block_big_ones_first(int count, bool onInitialize, int expected)
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Generator(Array.Empty<Template>(), Array.Empty<Template>());
        var block = LevelTemplates.Block.Spawn().GetComponent<LevelBlock>()!;
        // The flag is read during Initialize, so it has to be set first.
        block.spawnCrystalsOnInitialize = onInitialize;
        block.Initialize(null, (0, 0), true, count);

        Assert.Equal(expected, block.CrystalsCount);
        Assert.All(block.crystals, c => Assert.Same(block.content!.Transform, c.Transform.Parent));
        Assert.All(block.crystals, c =>
        {
            var local = c.Transform.Position - block.Transform.Position;
            Assert.InRange(local.X, -LevelBlock.CrystalsHalfArea, LevelBlock.CrystalsHalfArea);
            Assert.InRange(local.Z, -LevelBlock.CrystalsHalfArea, LevelBlock.CrystalsHalfArea);
        });
        if (expected == 4)
        {
            var kinds = block.crystals.Select(c => c.Name.StartsWith(CrystalTuning.Big.Name, StringComparison.Ordinal)).ToArray();
            // Counts the big crystals at the front, and the check after it allows none later. Big,
            // big, small, small passes, while big, small, big, small fails.
            int big = kinds.TakeWhile(b => b).Count();
            Assert.InRange(big, 1, 2);
            Assert.All(kinds.Skip(big), b => Assert.False(b));
        }
    }

    [Fact]
    public void A_crystal_that_bursts_leaves_the_block()
    {
        using var host = LevelsTestKit.Host();
        var (generator, _) = Spawn();
        var block = BlockAt(generator, At(3, 2));
        block.Open();
        host.Frames(2);
        // The crystal is held in a variable because the burst takes it out of the list, after
        // which index 0 would be another one or nothing.
        var crystal = block.crystals[0];
        crystal.Damage(100000f, crystal.Transform.Position, null);
        Assert.DoesNotContain(crystal, block.crystals);
    }
}
