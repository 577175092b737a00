/*
 * Runs two warehouses and a depot side by side for four simulated minutes, then checks that what
 * the robots loaded equals what can be found afterwards. The robots' own counters are set against
 * container contents, crystals still on the lanes and gold paid, so an item lost or counted twice
 * upsets the sum.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Robots;

namespace Deepdrill.Tests.Game.Robots;

[Collection("Scene")]
public class ConservationTests
{
    [Fact]
    public void Over_minutes_of_work_every_item_a_robot_mines_is_in_a_trunk_a_store_a_backpack_or_the_depots_gold_exactly_once()
    {
        using var yard = new RobotYard(halfSize: 20f);
        foreach (var (x, z) in new[] { (-10f, 10f), (10f, 10f), (0f, 14f), (-14f, -4f), (14f, -4f) }) yard.Crystal(new Vector3(x, 0f, z));
        yard.Bake();
        var rig = yard.Player(new Vector3(-18f, 0f, -18f));
        var kept = yard.Warehouse(new Vector3(-7f, 0f, 0f));
        var emptied = yard.Warehouse(new Vector3(7f, 0f, 0f));
        var depot = yard.Depot(new Vector3(0f, 0f, -10f));
        foreach (var segment in depot.Segments) segment.Lane!.DebugBuyAndOpen();
        ulong oneGem = rig.Player.oneGemGold;
        var backpack = rig.Character.Resources!.Backpack!;

        // The miner stands at one store the whole time, taking what its backpack has room for.
        rig.Character.Transform.Position = emptied.Transform.TransformPoint(WarehouseModel.PickUpCenter);
        yard.Seconds(240f);

        var robots = RobotsReport.Robots;
        // Two warehouse robots plus one for each of the depot's three lanes.
        Assert.Equal(5, robots.Count);
        long mined = robots.Sum(r => (long)r.ItemsLoaded);
        long inTrunks = robots.Sum(r => (long)r.Backpack!.CurrentItemsCount);
        long stored = kept.Store!.CurrentItemsCount + emptied.Store!.CurrentItemsCount;
        long carried = backpack.CurrentItemsCount;
        long sliding = depot.Lanes.Sum(l => (long)l.CrystalsSliding);
        // Each arrival pays oneGem, so the division turns gold back into items; the currency check
        // below would expose a remainder.
        long paidOut = (long)(depot.GoldEarned / oneGem);

        Assert.True(mined > 100, $"only {mined} mined");
        // Without these the sum could balance although a route was never used.
        Assert.True(carried > 0 && paidOut > 0 && kept.Store.IsFull);
        Assert.Equal(mined, inTrunks + stored + carried + sliding + paidOut);
        Assert.Equal((ulong)paidOut * oneGem, CurrencyController.Instance.GoldAmount);
        // Crystals on a lane are left out here, as they no longer exist as BackpackItem objects.
        Assert.Equal(inTrunks + stored + carried, yard.Host.Scene.FindObjectsOfType<BackpackItem>().Count);
        Assert.Equal(0, RobotsReport.StuckCount);
        Assert.Equal(0, Log.ErrorCount);
    }
}
