/*
 * Starts a generated level whose pond holds three islands and plays the miner through buying them.
 * StartOnPond composes the whole game scene and returns the islands in hierarchy order, so index 0
 * is the one that can be bought from the start. StandBesideAndLift supplies the action that begins
 * payment, and the tests then compare prices, backpack, crystals and walkable ground. A level has
 * to be started before the static Instance properties are used, and a respawn builds new islands,
 * so they must be fetched again after it.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>Islands on a generated level with a pond of three: the first buyable, the others behind it.</summary>
[Collection("Scene")]
public sealed class IslandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own freshly
    /// seeded host, which Dispose ends.
    /// </summary>
    private readonly TestHost host = GeneratedLevelsTestKit.Host();

    public void Dispose() => host.Dispose();

    private Island[] StartOnPond(out Level level)
    {
        level = GeneratedLevelsTestKit.Start(host, mainBuildingLevel: 2);
        // The camera shows what the level unlocks first; the finger counts once it is back.
        host.Until(() => !(CameraController.Instance!.MainCamera!.IsLookingAtBuilding), 600);
        return level.GetComponentsInChildren<Island>(true).ToArray();
    }

    private static Character Miner => PlayerController.Instance!.Player!;

    /// <summary>Walks the miner to just off the island's shore side, inside its paying area, and lifts the finger there.</summary>
    private void StandBesideAndLift(Island island)
    {
        // The offset is turned by the island's rotation, so the miner ends up 3.2 units along the
        // island's own negative x axis however the island lies.
        var at = island.Transform.Position + Vector3.Transform(new Vector3(-3.2f, 0f, 0f), island.Transform.Rotation);
        Miner.Warp(at);
        host.Frames(3);
        host.Tap();
    }

    [Fact]
    public void An_island_paid_item_by_item_opens_and_makes_its_child_buyable_but_not_open()
    {
        var islands = StartOnPond(out var level);
        var price = islands[0].Price.CurrentPriceCrystals;
        var collector = Miner.Resources!;
        // Two more crystals than the price, so finding exactly 2 in the backpack at the end proves
        // that no more than the price was taken.
        for (int i = 0; i < price + 2; i++) collector.AddItemCrystalNow();
        int crystalsBefore = level.Crystals.Count;

        StandBesideAndLift(islands[0]);
        Assert.True(islands[0].CheckIfPlayerInside(out int id) && id == Building.PayingAreaId);
        var seen = new List<int>();
        host.Until(() =>
        {
            int left = islands[0].Price.CurrentPriceCrystals;
            // A price is noted only when it differs from the last one noted. A price of 3 must
            // therefore read 3, 2, 1, 0, and a step of two or a rise would break the sequence.
            if (seen.Count == 0 || seen[^1] != left) seen.Add(left);
            return islands[0].IsBoughtAndOpen;
        }, 1200);
        Assert.Equal(Enumerable.Range(0, price + 1).Reverse(), seen);
        host.Seconds(1f);

        Assert.Equal(2, collector.Backpack!.CurrentItemsCount);
        Assert.True(islands[0].content!.ActiveSelf);
        Assert.True(islands[1].IsCanBePayed);
        Assert.False(islands[1].IsBoughtAndOpen);
        Assert.False(islands[2].IsCanBePayed);
        // Its crystals join the level's, and its cell is ground to walk on now.
        Assert.Equal(crystalsBefore + 2, level.Crystals.Count);
        Assert.True(NavMesh.SamplePosition(islands[0].Transform.Position, out var hit, 0.3f) && hit.Hit);
    }

    [Fact]
    public void A_bought_island_is_buyable_again_after_a_restart()
    {
        var islands = StartOnPond(out _);
        islands[0].BuyAndOpen();
        host.Frames(2);

        LevelsGenerator.Instance!.SpawnCurrentLevel();
        host.Frames(2);
        // The islands from before the restart belong to the replaced level, so the new level's are
        // looked up.
        var again = LevelsGenerator.Instance.CurrentLevel!.GetComponentsInChildren<Island>(true);

        Assert.Equal(new[] { true, false, false }, again.Select(i => i.IsCanBePayed));
        Assert.All(again, i => Assert.False(i.IsBoughtAndOpen));
    }

    [Fact]
    public void A_lift_in_an_area_other_than_the_paying_one_pays_nothing()
    {
        var islands = StartOnPond(out _);
        // Only the id changes, not the box, so the miner still stands in the same area and the id
        // alone decides that nothing is paid.
        islands[0].collisionDetectors[0].id = 1;
        for (int i = 0; i < 10; i++) Miner.Resources!.AddItemCrystalNow();

        StandBesideAndLift(islands[0]);
        host.Seconds(1f);

        Assert.Equal(10, Miner.Resources!.Backpack!.CurrentItemsCount);
        Assert.False(islands[0].IsBoughtAndOpen);
    }

    [Fact]
    public void An_island_without_a_price_is_reported_and_the_first_lift_inside_buys_it()
    {
        StartOnPond(out _);
        // Both the list and the increment are zero, so an island beyond the end of the list gets
        // no price either. The islands already standing have their prices, hence the respawn
        // below.
        LevelsManager.Instance!.waterBlockPrices.pricesList = new[] { new Price(0) };
        LevelsManager.Instance.waterBlockPrices.priceIncrement = new Price(0);
        var islands = StartOnPondFresh();

        Assert.True(Log.Contains("<color=red>The price of Island 0 was not set</color>"));
        StandBesideAndLift(islands[0]);
        Assert.True(islands[0].IsBoughtAndOpen);
    }

    private Island[] StartOnPondFresh()
    {
        LevelsGenerator.Instance!.SpawnCurrentLevel();
        host.Frames(2);
        return LevelsGenerator.Instance.CurrentLevel!.GetComponentsInChildren<Island>(true).ToArray();
    }

    [Fact]
    public void Opening_pushes_a_miner_standing_on_the_placeholder_off_it_and_a_point_outside_gets_no_push()
    {
        var islands = StartOnPond(out _);
        var island = islands[0];
        var centre = island.placeholderRenderer!.Bounds.Center;

        var pushed = island.GetNearestOuterPointByPlaceholder(centre + new Vector3(0.5f, 0f, 0.2f));
        Assert.NotNull(pushed);
        // The centre's height replaces the pushed point's own, so the check depends on x and z
        // alone and can't pass merely because the point lies above or below the box.
        Assert.False(island.placeholderRenderer.Bounds.Contains(new Vector3(pushed!.Value.X, centre.Y, pushed.Value.Z)));
        Assert.Null(island.GetNearestOuterPointByPlaceholder(centre + new Vector3(20f, 0f, 0f)));
        Assert.True(Log.Contains(Building.PushOutWarning));
    }
}
