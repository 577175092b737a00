/*
 * Follows a Cutable crystal through its life: set-up shares its gem value among the pieces, blows
 * shrink and loosen them, the last blow bursts the crystal, the pieces are handed over a second
 * later, and Restore makes it whole. Set-up runs on the first frame or through Initialize, and
 * blows before it have no effect. The total value, gems times fill step, must survive the burst
 * and come back unchanged after a restore. Hidden copies in fragmentsRestorationCache stand in for
 * destroyed pieces until then. Several tests replace static hooks such as RandomInnerColor or
 * listen to static events.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Game.Mining.MiningTestKit;

namespace Deepdrill.Tests.Game.Mining;

[Collection("Scene")]
public sealed class CutableTests
{
    /// <summary>
    /// Blows loosen and shrink pieces by their distance from this point, so its place relative to
    /// the row decides which pieces are affected first.
    /// </summary>
    private static readonly Vector3 Hit = new(0f, 0.5f, 0f);

    /// <summary>
    /// Each piece takes the total divided by the number of pieces, rounded up, until nothing is
    /// left. 50 over 8 gives shares of 7: seven pieces take 49 and the last gets 1. 50 over 22
    /// gives 3: sixteen take 48, one gets 2 and the rest get 0.
    /// </summary>
    [Theory]
    // gems, fill step, pieces, the values by child order
    [InlineData(5, 10, 8, new ulong[] { 7, 7, 7, 7, 7, 7, 7, 1 })]
    [InlineData(3, 10, 11, new ulong[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 0 })]
    [InlineData(5, 10, 22, new ulong[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 2, 0, 0, 0, 0, 0 })]
    [InlineData(2, 10, 4, new ulong[] { 5, 5, 5, 5 })]
    [InlineData(0, 10, 3, new ulong[] { 0, 0, 0 })]
    public void Set_up_shares_the_value_out_in_child_order(int gems, int fillStep, int pieces, ulong[] expected)
    {
        using var host = NewHost();
        var crystal = Crystal(Row(pieces), gems: gems, fillStep: fillStep);
        crystal.Initialize();

        var values = PiecesInChildOrder(crystal).Select(f => f.GemsAmount).ToArray();
        Assert.Equal(expected, values);
        Assert.Equal((ulong)(gems * fillStep), TotalValue(crystal.fragments));
        Assert.Equal(gems * fillStep, crystal.CalculateCurrentOverallValue());
    }

    /// <summary>
    /// Pieces are ordered by height, 1.4 before 0.8 before 0.2, whatever their child order. The
    /// frame has already set the crystal up, so calling Initialize again must not list them twice.
    /// </summary>
    [Fact]
    public void Set_up_lists_the_top_pieces_first_and_runs_once()
    {
        using var host = NewHost();
        var crystal = Crystal(new[] { new Vector3(0.5f, 0.2f, 0f), new Vector3(-0.5f, 1.4f, 0f), new Vector3(0f, 0.8f, 0.5f) });
        host.Frame();
        Assert.True(crystal.IsInitialized);
        Assert.Equal(new[] { "Piece1", "Piece2", "Piece0" }, crystal.fragments.Select(f => f.Name));

        crystal.Initialize();
        Assert.Equal(3, crystal.fragments.Count);
    }

    /// <summary>
    /// The number loose after a blow is k times the share of health lost so far, and it is a total,
    /// not an addition per blow. After the second blow 4 x 0.4 = 1.6 gives one loose piece. The
    /// fifth blow takes the last 20 points.
    /// </summary>
    [Fact]
    public void Five_blows_of_twenty_burst_a_crystal_of_one_hundred_and_loosen_the_nearest_pieces_on_the_way()
    {
        using var host = NewHost();
        var crystal = Crystal(Row(40));
        crystal.Initialize();
        var byDistance = PiecesInChildOrder(crystal); // the row runs away from the hit point

        // 40 pieces: k = 4; counts 0.8, 1.6, 2.4, 3.2 cut toward zero.
        int[] expectedLoose = { 0, 1, 2, 3 };
        for (int blow = 0; blow < 4; blow++)
        {
            crystal.Damage(20f, Hit, null);
            Assert.False(crystal.IsDestroyed);
            int loose = expectedLoose[blow];
            Assert.All(byDistance.Take(loose), f => Assert.True(f.IsActivated));
            Assert.All(byDistance.Skip(loose), f => Assert.False(f.IsActivated));
        }
        crystal.Damage(20f, Hit, null);
        Assert.True(crystal.IsDestroyed);
    }

    [Theory]
    // pieces, damage on 100 hit points, pieces knocked loose: k = round(0.1 n) with halves to even
    [InlineData(5, 90f, 0)]   // k = round(0.5) = 0
    [InlineData(15, 90f, 1)]  // k = round(1.5) = 2, 2 x 0.9 = 1.8
    [InlineData(25, 90f, 1)]  // k = round(2.5) = 2, not 3
    [InlineData(35, 90f, 3)]  // k = round(3.5) = 4, 4 x 0.9 = 3.6
    [InlineData(40, 20f, 0)]  // k = 4, 4 x 0.2 = 0.8
    public void A_blow_knocks_loose_a_share_of_a_tenth_of_the_pieces(int pieces, float damage, int loose)
    {
        using var host = NewHost();
        var crystal = Crystal(Row(pieces));
        crystal.Initialize();
        // The damage stays below 100 in these rows, because a burst would loosen all the pieces
        // and hide the share.
        crystal.Damage(damage, Hit, null);
        Assert.Equal(loose, crystal.fragments.Count(f => f.IsActivated));
    }

    [Fact]
    public void At_sixty_of_one_hundred_the_nearest_piece_shrinks_by_0_92_and_the_farthest_keeps_its_size()
    {
        using var host = NewHost();
        // Five pieces give k = round(0.5) = 0, so none comes loose and the shrinking can be read
        // from the whole row.
        var crystal = Crystal(Row(5));
        crystal.Initialize();
        var byDistance = PiecesInChildOrder(crystal);

        crystal.Damage(40f, Hit, null);
        // f = 0.8 + 0.2 x 0.6; a linear curve over the rank: factor = f + (1 - f) x i / 4.
        float[] expected = { 0.92f, 0.94f, 0.96f, 0.98f, 1f };
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], byDistance[i].Transform.LocalScale.X, 5);

        // Shrinking accumulates: the next blow (f = 0.84) multiplies again.
        crystal.Damage(40f, Hit, null);
        Assert.Equal(0.92f * 0.84f, byDistance[0].Transform.LocalScale.X, 5);
        Assert.Equal(1f, byDistance[4].Transform.LocalScale.Y, 5);
    }

    /// <summary>
    /// The five pieces start with 10 units each. The two in the middle vanish and pass their 10 on
    /// to the first two that remain, giving 20, 20 and 10, so the total stays 50.
    /// </summary>
    [Fact]
    public void The_burst_clears_the_middle_and_moves_its_value_to_the_pieces_that_remain()
    {
        using var host = NewHost();
        Floor();
        var pieces = new[]
        {
            new Vector3(0f, 0.2f, 0f), new Vector3(0.05f, 0.25f, 0f),                              // the middle
            new Vector3(0.6f, 0.5f, 0f), new Vector3(-0.6f, 0.6f, 0f), new Vector3(0f, 0.7f, 0.6f), // the rest
        };
        var crystal = Crystal(pieces, gems: 5, fillStep: 10);
        crystal.Initialize();
        var middle = PiecesInChildOrder(crystal).Take(2).ToList();
        // The list is copied before the blow, because the burst removes pieces from
        // crystal.fragments. It keeps that list's order, which decides who receives the moved
        // value.
        var rest = crystal.fragments.Where(f => !middle.Contains(f)).ToList();

        crystal.Damage(100f, Hit, null);

        Assert.Equal(rest, crystal.fragments);
        // Removed piece i gives its value to remaining piece i mod 3.
        Assert.Equal(new ulong[] { 20, 20, 10 }, crystal.fragments.Select(f => f.GemsAmount));
        Assert.Equal(50, crystal.CalculateCurrentOverallValue());
        Assert.Equal(2, crystal.fragmentsRestorationCache.Count);
        Assert.All(crystal.fragmentsRestorationCache, c => Assert.False(c.GameObject.ActiveSelf));
        host.Frame();
        Assert.All(middle, f => Assert.False(f.IsAlive));
    }

    /// <summary>
    /// Clearing both pieces would leave none to take over their value, so the clean-up is skipped
    /// and the two keep their 25 units each.
    /// </summary>
    [Fact]
    public void When_every_piece_lies_in_the_middle_none_vanishes_and_no_value_is_lost()
    {
        using var host = NewHost();
        var crystal = Crystal(new[] { new Vector3(0f, 0.2f, 0f), new Vector3(0.05f, 0.2f, 0f) });
        crystal.Initialize();
        crystal.Damage(100f, Hit, null);
        Assert.Equal(2, crystal.fragments.Count);
        Assert.Equal(50, crystal.CalculateCurrentOverallValue());
        Assert.Empty(crystal.fragmentsRestorationCache);
    }

    /// <summary>
    /// 150 damage on 100 health still bursts the crystal once. The crystal's own collider and
    /// navigation obstacle go off, so it no longer blocks the way while its pieces lie around.
    /// </summary>
    [Fact]
    public void The_burst_throws_every_piece_loose_and_takes_the_crystal_out_of_the_way()
    {
        using var host = NewHost();
        Floor();
        var crystal = Crystal(new[] { new Vector3(0.4f, 0.5f, 0f), new Vector3(-0.4f, 0.5f, 0f), new Vector3(0f, 0.5f, 0.4f) }, at: new Vector3(3f, 0f, 0f));
        crystal.Transform.LocalScale = new Vector3(1.5f);
        var attacker = Target(Vector3.Zero);
        var destroyed = new List<Cutable>();
        Cutable.OnCutableDestroyed += destroyed.Add;
        host.Frame();

        crystal.Damage(150f, Hit, attacker);

        Assert.Equal(new[] { crystal }, destroyed);
        Assert.Same(attacker, crystal.Attacker);
        Assert.False(crystal.mainCollider!.Enabled);
        Assert.False(crystal.navMeshObstacle!.Enabled);
        var starts = crystal.fragments.ToDictionary(f => f, f => f.Position);
        foreach (var f in crystal.fragments)
        {
            Assert.True(f.IsActivated);
            Assert.Null(f.Transform.Parent);
            // A loose piece has no parent, so its local scale must take over the crystal's 1.5 to
            // keep the same size in the world.
            Assert.Equal(new Vector3(1.5f), f.Transform.LocalScale);
            Assert.False(f.rigidbody!.IsKinematic);
            Assert.True(f.collider1!.Enabled && f.collider1.Convex);
        }
        host.Frames(3);
        // The blast pushes each piece away from the crystal's centre.
        foreach (var f in crystal.fragments)
        {
            var outward = starts[f] - crystal.Transform.Position;
            outward.Y = 0f;
            var moved = f.Position - starts[f];
            // Height is left out, since falling would mix with the sideways push being checked.
            moved.Y = 0f;
            Assert.True(Vector3.Dot(outward, moved) > 0f, $"{f.Name} moved {moved}");
        }
    }

    /// <summary>
    /// The wait is checked from both sides: nothing is offered 0.95 s after the blow, and by 1.05 s
    /// the pieces have been offered in list order.
    /// </summary>
    [Fact]
    public void A_burst_hands_each_piece_over_once_one_second_after_the_blow()
    {
        using var host = NewHost();
        Floor();
        var crystal = Crystal(Row(6));
        var controller = new GameObject("Particles").AddComponent<ParticlesController>();
        host.Frame();
        var offered = new List<(Cutable, CutableFragment)>();
        Cutable.OnCutableDestroyFragmentsProcess += (c, f) => offered.Add((c, f));

        crystal.Damage(100f, Hit, null);
        // Copied after the burst, so it lists the pieces that remained and are due to be handed
        // over.
        var listed = crystal.fragments.ToList();
        host.Seconds(0.95f);
        Assert.Empty(offered);
        host.Seconds(0.1f);
        Assert.Equal(listed.Select(f => (crystal, f)), offered);

        // Nothing more, and no second burst before a restore: the blow does nothing at all.
        controller.crystalHits.Clear();
        host.Frames(3);
        crystal.Damage(100f, Hit, null);
        host.Seconds(2f);
        Assert.Equal(6, offered.Count);
        Assert.Empty(controller.crystalHits);
    }

    /// <summary>
    /// Before set-up a blow costs no health and plays nothing. Afterwards the particles appear one
    /// unit above the crystal's position, not at the hit point, and the blow that bursts it plays
    /// them too.
    /// </summary>
    [Fact]
    public void Blows_play_the_hit_particles_above_the_crystal_but_not_before_it_is_set_up()
    {
        using var host = NewHost();
        var controller = new GameObject("Particles").AddComponent<ParticlesController>();
        var crystal = Crystal(Row(4), at: new Vector3(2f, 0f, 3f));

        crystal.Damage(10f, Hit, null);
        Assert.Empty(controller.crystalHits);
        Assert.Equal(100f, crystal.currentHealth);

        crystal.Initialize();
        crystal.Damage(10f, Hit, null);
        crystal.Damage(100f, Hit, null);
        Assert.Equal(new[] { new Vector3(2f, 1f, 3f), new Vector3(2f, 1f, 3f) }, controller.crystalHits);
    }

    /// <summary>
    /// The colour goes on material 1, the inside, while material 0 stays white. With colours off
    /// InnerColor stays Clear, but the inner material still shows white. The hook returns a fixed
    /// colour and is set before Initialize.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pieces_get_one_inner_colour_per_crystal_on_their_second_material_unless_colours_are_off(bool generateColor)
    {
        using var host = NewHost();
        var magenta = new Color(1f, 0f, 1f);
        Cutable.RandomInnerColor = () => magenta;
        var crystal = Crystal(Row(3), generateColor: generateColor);
        crystal.Initialize();

        foreach (var f in crystal.fragments)
        {
            var inside = f.meshRenderer!.GetEffectiveVector(1, ShaderPropertySet.ColorName);
            if (generateColor)
            {
                Assert.Equal(magenta, f.InnerColor);
                Assert.Equal(ShaderPropertySet.ToVector(magenta), inside);
            }
            else
            {
                Assert.Equal(Color.Clear, f.InnerColor);
                Assert.Equal(ShaderPropertySet.ToVector(Color.White), inside);
            }
            Assert.Equal(ShaderPropertySet.ToVector(Color.White), f.meshRenderer.GetEffectiveVector(0, ShaderPropertySet.ColorName));
        }
    }

    /// <summary>
    /// Restore sets the pieces to scale one, not back to the scales they were given here.
    /// Positions, values and the list stay untouched, and no copies are made.
    /// </summary>
    [Fact]
    public void Restore_on_an_intact_crystal_only_resets_the_scale_of_its_pieces()
    {
        using var host = NewHost();
        var scales = new[] { new Vector3(0.5f), Vector3.One, new Vector3(2f, 1f, 0.7f) };
        var crystal = Crystal(Row(3), pieceScales: scales);
        crystal.Initialize();
        var before = crystal.fragments.Select(f => (f, f.Position, f.GemsAmount, f.IsActivated)).ToList();

        crystal.Restore();

        Assert.Equal(before.Select(b => b.f), crystal.fragments);
        Assert.All(crystal.fragments, f => Assert.Equal(Vector3.One, f.Transform.LocalScale));
        Assert.Equal(before.Select(b => (b.f, b.Position, b.GemsAmount, b.IsActivated)),
            crystal.fragments.Select(f => (f, f.Position, f.GemsAmount, f.IsActivated)));
        Assert.Empty(crystal.fragmentsRestorationCache);
        Assert.False(crystal.IsDestroyed);
        Assert.True(crystal.mainCollider!.Enabled);
    }

    /// <summary>
    /// The four pieces are worth 10 each. The burst clears the middle one and moves its value,
    /// leaving 20, 10 and 10. Adding the cleared piece's own 10 to those on restore would give 50,
    /// so the copies must return with their first values. Three rounds show that no drift builds
    /// up.
    /// </summary>
    [Fact]
    public void Restore_after_a_burst_and_collection_gives_back_the_crystal_with_its_original_value()
    {
        using var host = NewHost();
        Floor();
        var pieces = new[] { new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.5f, 0f), new Vector3(-0.6f, 0.6f, 0f), new Vector3(0f, 0.7f, 0.6f) };
        var crystal = Crystal(pieces, gems: 4, fillStep: 10);
        host.Frame();
        // Positions are kept by name because the restored pieces are different objects that carry
        // the same names.
        var initial = crystal.fragments.ToDictionary(f => f.Name, f => f.Position);

        for (int round = 0; round < 3; round++)
        {
            crystal.Damage(100f, Hit, null);
            host.Seconds(1.1f);
            foreach (var f in crystal.fragments.ToList()) f.DestroyFragment(); // what a collector does on arrival
            host.Frame();
            Assert.Empty(crystal.fragments);

            crystal.Restore();

            // Whole again, at the authored pose and worth what it was at first: the middle clean-up
            // moved value around at the burst but restoring must not mint it twice.
            Assert.Equal(4, crystal.fragments.Count);
            Assert.Equal(40, crystal.CalculateCurrentOverallValue());
            Assert.All(crystal.fragments, f =>
            {
                Assert.True(f.GameObject.ActiveInHierarchy);
                Assert.False(f.IsActivated);
                Assert.Same(crystal.Transform.GetChild(0), f.Transform.Parent);
                Assert.True(Vector3.Distance(initial[f.Name], f.Position) < 1e-4f);
            });
            Assert.False(crystal.IsDestroyed);
            Assert.Equal(100f, crystal.currentHealth);
            Assert.True(crystal.mainCollider!.Enabled && crystal.navMeshObstacle!.Enabled);
            host.Frame();
        }
    }

    /// <summary>
    /// Restore is called half a second after the blow, before the hand-over is due. Pieces already
    /// loose leave the crystal's list and are marked unfitted and not busy, while new attached ones
    /// fill the crystal.
    /// </summary>
    [Fact]
    public void Restore_leaves_loose_pieces_lying_for_anyone_and_puts_fresh_ones_in_their_place()
    {
        using var host = NewHost();
        Floor();
        var crystal = Crystal(Row(4));
        var offered = 0;
        Cutable.OnCutableDestroyFragmentsProcess += (_, _) => offered++;
        host.Frame();
        crystal.Damage(100f, Hit, null);
        var loose = crystal.fragments.ToList();
        host.Seconds(0.5f);

        crystal.Restore();

        Assert.All(loose, f => Assert.True(f.IsAlive && f.IsActivated && f.IsUnfitted && !f.IsBusy));
        Assert.Equal(4, crystal.fragments.Count);
        Assert.Empty(crystal.fragments.Intersect(loose));
        Assert.All(crystal.fragments, f => Assert.False(f.IsActivated));
        // The pending hand-over is called off: the fresh pieces must not be offered to the attacker.
        host.Seconds(1f);
        Assert.Equal(0, offered);
        // The crystal can be mined again.
        crystal.Damage(100f, Hit, null);
        Assert.True(crystal.IsDestroyed);
    }

    /// <summary>
    /// The piece is moved and shrunk before it is destroyed, which shows that the copy takes its
    /// first position and scale one, not its state at the end. Value and colour are carried over,
    /// so the restored crystal looks and pays the same.
    /// </summary>
    [Fact]
    public void A_destroyed_piece_leaves_a_hidden_copy_at_its_first_pose_for_the_next_restore()
    {
        using var host = NewHost();
        Cutable.RandomInnerColor = () => Color.Green;
        var crystal = Crystal(Row(3), generateColor: true);
        crystal.Initialize();
        var piece = crystal.fragments[0];
        var firstPose = piece.Position;
        piece.Transform.Position += new Vector3(0f, 3f, 0f);
        piece.Transform.LocalScale = new Vector3(0.2f);

        piece.DestroyFragment();

        Assert.Equal(2, crystal.fragments.Count);
        var copy = Assert.Single(crystal.fragmentsRestorationCache);
        Assert.NotSame(piece, copy);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Same(crystal.fragmentsparent, copy.Transform.Parent);
        Assert.Equal(firstPose, copy.Position);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.Equal(piece.GemsAmount, copy.GemsAmount);
        Assert.Equal(Color.Green, copy.InnerColor);
        Assert.Same(crystal, copy.parent);
    }

    /// <summary>
    /// The names are sorted before comparing, so the test does not fix an order for the pieces
    /// found.
    /// </summary>
    [Fact]
    public void Pieces_in_a_radius_are_found_by_their_position()
    {
        using var host = NewHost();
        var crystal = Crystal(Row(10));
        crystal.Initialize();
        var found = crystal.GetFragmentsInRadius(new Vector3(0.5f, 0.5f, 0f), 0.25f);
        Assert.Equal(new[] { "Piece0", "Piece1", "Piece2" }, found.Select(f => f.Name).OrderBy(n => n));
    }

    /// <summary>
    /// The first crystal stands with 5 x 10 = 50 units. The second holds 3 x 10 = 30 in five pieces
    /// of 6; it has burst and lost one piece, so 24 remain. Pieces of a burst crystal still count
    /// as gem units left.
    /// </summary>
    [Fact]
    public void The_report_counts_standing_and_destroyed_crystals_and_the_gem_units_left()
    {
        using var host = NewHost();
        var a = Crystal(Row(5), gems: 5);
        var b = Crystal(Row(5), at: new Vector3(5f, 0f, 0f), gems: 3);
        host.Frame();
        b.Damage(100f, Hit, null);
        b.fragments[0].DestroyFragment();
        host.Frame();

        var section = (Dictionary<string, object?>)RunReportSections.Collect(Scene.Current!)["crystals"]!;
        Assert.Equal(1, section["standing"]);
        Assert.Equal(1, section["destroyed"]);
        Assert.Equal(50L + 24L, section["gemUnitsLeft"]);
    }
}
