/*
 * Covers the depot's lanes: how buying one reveals the next, when a lane gets its robot, and how
 * delivered items become gold. A lane can be bought before the depot itself is, so lane and robot
 * are checked separately. Gold is followed from the lane to the depot and on to the player's
 * currency.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Robots;

namespace Deepdrill.Tests.Game.Robots;

[Collection("Scene")]
public class DepotTests
{
    [Fact]
    public void The_first_lane_is_free_the_next_shows_closed_and_buying_the_last_shown_reveals_the_next_up_to_the_last()
    {
        using var yard = new RobotYard();
        yard.Bake();
        var depot = yard.Depot(Vector3.Zero);
        var segments = depot.Segments;

        Assert.Equal(3, segments.Count);
        Assert.True(segments[0].Lane!.IsBoughtAndOpen);
        Assert.NotNull(segments[0].Lane!.Robot);
        Assert.False(segments[1].IsHidden);
        Assert.False(segments[1].Lane!.IsBoughtAndOpen);
        Assert.True(segments[2].IsHidden);
        Assert.False(segments[2].Lane!.GameObject.ActiveSelf);
        Assert.Single(depot.GetAllRobots());

        // Buying the middle lane reveals the third but must not log the last-segment message,
        // which belongs to the final purchase.
        segments[1].Lane!.BuyAndOpen();
        Assert.False(segments[2].IsHidden);
        Assert.Equal(2, depot.GetAllRobots().Count);
        Assert.False(Log.Contains(DepotSegments.LastSegmentBought));

        segments[2].Lane!.BuyAndOpen();
        Assert.True(Log.Contains(DepotSegments.LastSegmentBought));
        Assert.Equal(3, depot.GetAllRobots().Count);
    }

    [Fact]
    public void A_lane_bought_before_its_depot_gets_its_robot_when_the_depot_opens()
    {
        using var yard = new RobotYard();
        yard.Bake();
        var depot = DepotModelSpawn(yard);
        // Initialize opens the free first lane while the depot is still unbought, so the lane has
        // no robot until BuyAndOpen below.
        depot.Initialize();
        var lane = depot.Segments[0].Lane!;
        Assert.True(lane.IsBoughtAndOpen);
        Assert.Null(lane.Robot);

        depot.BuyAndOpen();
        Assert.NotNull(lane.Robot);
    }

    [Fact]
    public void Every_item_a_lane_robot_brings_slides_down_the_lane_and_pays_one_crystals_gold_on_arrival_gold_crystals_alike()
    {
        using var yard = new RobotYard();
        yard.Crystal(new Vector3(1.6f, 0f, 7f), Deepdrill.Game.Mining.CrystalTuning.Gold);
        yard.Bake();
        var rig = yard.Player(new Vector3(-12f, 0f, -12f));
        var depot = yard.Depot(Vector3.Zero);
        var lane = depot.Segments[0].Lane!;
        var robot = (RobotV2)lane.Robot!;
        ulong oneGem = rig.Player.oneGemGold;

        yard.Until(() => robot.ItemsDelivered > 0, 40f);
        // The delivery is counted when the item leaves the trunk, but gold waits for the end of
        // the slide, so for a moment there are deliveries and no gold.
        Assert.True(lane.CrystalsSliding > 0);
        Assert.Equal(0ul, lane.GoldEarned);
        yard.Seconds(30f);

        Assert.True(robot.ItemsDelivered >= 10);
        // With 12 delivered and 3 still sliding, 9 have arrived and 9 times oneGem must have been
        // paid.
        ulong arrived = (ulong)(robot.ItemsDelivered - lane.CrystalsSliding);
        Assert.Equal(arrived * oneGem, lane.GoldEarned);
        Assert.Equal(lane.GoldEarned, CurrencyController.Instance.GoldAmount);
        Assert.Equal(lane.GoldEarned, depot.GoldEarned);
        // What was loaded is either delivered or still in the trunk, so the difference is zero.
        Assert.Equal(0, robot.Backpack!.CurrentItemsCount + robot.ItemsDelivered - robot.ItemsLoaded);
    }

    private static DepotSegments DepotModelSpawn(RobotYard yard)
        => DepotModel.Depot.Spawn(Vector3.Zero, Quaternion.Identity, yard.Root.Transform).GetComponent<DepotSegments>()!;
}
