/*
 * Runs conveyor belts in a simulated scene and checks where their items end up. A test builds a
 * yard with a stocked store, a belt and a target building or factory, advances time through the
 * host, then compares counters. BuyAllBlocks or block-by-block purchases open the belt, and
 * nothing is taken from the store before that. The recurring rule is conservation: what left the
 * store equals what was delivered, picked up or is still on the belt. Where a test needs exact
 * items at the far end, Ride places them by hand and bypasses the store.
 */
using System.Numerics;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Buildings;

/// <summary>A belt bought block by block that carries items from a store to a building being paid or to a factory.</summary>
[Collection("Scene")]
public sealed class ConveyorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test gets its own host and
    /// Dispose ends it. The shared "Scene" collection keeps these tests from running in parallel
    /// with others of that collection.
    /// </summary>
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_belt_of_three_blocks_carries_nothing_until_the_third_is_bought_then_every_item_arrives_once()
    {
        var yard = BeltYard.Build(BeltYard.Of(14), new Price(10));
        host.Frame();
        var blocks = yard.Belt.Blocks;
        Assert.Equal(3, blocks.Count);
        Assert.Equal(new[] { true, false, false }, blocks.Select(b => b.GameObject.ActiveSelf));

        for (int i = 0; i < 2; i++)
        {
            blocks[i].DebugBuyAndOpen();
            host.Seconds(1f);
            Assert.True(blocks[i + 1].GameObject.ActiveSelf);
            Assert.False(yard.Belt.IsBoughtAndOpen);
            Assert.Equal(0, yard.TakenFromSource);
            // The visible part of the belt grows with the blocks bought: 1/3 = 0.333 after the
            // first purchase and 2/3 = 0.667 after the second.
            Assert.Equal((i + 1) / 3f, yard.Belt.mesh!.ClipTo, 3);
        }
        int fullyBought = 0;
        // Subscribing only after two purchases, with the count still at 0, ties the single event
        // to the third block.
        yard.Belt.OnFullyBought += () => fullyBought++;
        blocks[2].DebugBuyAndOpen();
        Assert.Equal(1, fullyBought);
        host.Seconds(12f);

        // The target asked 10: exactly 10 left the store, each paid once, none waits.
        Assert.True(yard.Target!.IsBoughtAndOpen);
        Assert.Equal(10, yard.TakenFromSource);
        Assert.Equal(10, yard.Belt.DeliveredCount);
        Assert.Equal(0, yard.OnBelt);
        Assert.Equal(0, yard.Target.Price.CurrentPriceCrystals);
    }

    /// <summary>
    /// Five crystals against blocks priced 2 leave 3 and then 1. The last crystal stays with the
    /// miner and the third block still asks its full 2, so one block's payment does not leak into
    /// the next.
    /// </summary>
    [Fact]
    public void The_miner_buys_each_block_by_standing_on_it_with_the_finger_lifted_and_pays_each_its_own_price()
    {
        var rig = ControllerTestKit.Miner(new Vector3(1f, 0f, 0f));
        for (int i = 0; i < 5; i++) rig.Character.Resources!.AddItemCrystalNow();
        var yard = BeltYard.Build(BeltYard.Of(3));
        host.Frames(5);
        var blocks = yard.Belt.Blocks;
        Assert.Equal("2", blocks[0].BuildingPriceTag!.ShownAmounts);
        Assert.True(yard.Belt.CheckIfPlayerInside());

        host.Tap();
        host.Until(() => blocks[0].IsBoughtAndOpen, 600);
        host.Seconds(1f);
        Assert.Equal(3, rig.Items());
        Assert.True(blocks[1].GameObject.ActiveSelf);
        Assert.Equal(2, blocks[1].Price.CurrentPriceCrystals);

        // The second block is paid only after the miner is moved onto it; the frames before the
        // tap let the scene register the new position.
        rig.Character.Warp(new Vector3(3f, 0f, 0f));
        host.Frames(5);
        host.Tap();
        host.Until(() => blocks[1].IsBoughtAndOpen, 600);
        host.Seconds(1f);
        Assert.Equal(1, rig.Items());
        Assert.Equal(2, blocks[2].Price.CurrentPriceCrystals);
    }

    [Fact]
    public void A_target_gets_no_more_than_it_still_asks_counting_the_items_already_riding()
    {
        // The store holds 8 and the target asks 2, so only the target's demand can stop the belt
        // at two items.
        var yard = BeltYard.Build(BeltYard.Of(8), new Price(2));
        host.Frame();
        yard.BuyAllBlocks();
        // Before the first item arrives, both payments are already on their way and no third follows.
        host.Until(() => yard.Belt.immediateItems.Count == 2, 300);
        // A belt that looked only at the unpaid price would still see 2 here and send a third
        // item. The extra time gives it the chance to do so.
        host.Seconds(0.8f);
        Assert.Equal(2, yard.TakenFromSource);
        host.Seconds(8f);
        Assert.Equal(2, yard.TakenFromSource);
        Assert.Equal(2, yard.Belt.DeliveredCount);
    }

    [Fact]
    public void Gas_for_a_target_that_asks_no_gas_is_not_taken_and_gas_already_riding_waits_at_the_end_one_spacing_apart()
    {
        var yard = BeltYard.Build(BeltYard.Of(3, ResourceType.Gas), new Price(5));
        host.Frame();
        var belt = yard.Belt;
        yard.BuyAllBlocks();
        host.Seconds(2f);
        Assert.Equal(0, yard.TakenFromSource);

        // Half a second of riding between the items keeps them apart on the way. They were
        // spawned, not drawn from the store, so the yard's taken count does not include them.
        for (int i = 0; i < 3; i++) Ride(belt, ResourceType.Gas, 0.5f);
        host.Seconds(6f);
        Assert.Equal(3, belt.finishedItems.Count);
        var path = belt.spline!;
        // Projecting a position gives a fraction of the path, which is turned into a distance so
        // it can be compared with the spacing. For path length L and spacing s the three items
        // must stand at L, L - s and L - 2s.
        var d = belt.finishedItems.Select(i => path.PercentToDistance(path.Project(i.Position))).ToArray();
        Assert.Equal(path.Length, d[0], 2);
        Assert.Equal(belt.distanceBetweenItems, d[0] - d[1], 2);
        Assert.Equal(belt.distanceBetweenItems, d[1] - d[2], 2);
        Assert.Equal(5, yard.Target!.Price.CurrentPriceCrystals);
    }

    [Fact]
    public void Picking_the_second_of_three_waiting_items_puts_the_third_back_on_the_belt_and_keeps_the_first()
    {
        // An empty store means only the three hand-placed items ride. The target is paid out
        // before they start, so none is accepted and they queue at the end.
        var yard = BeltYard.Build(BeltYard.Of(0), new Price(1));
        host.Frame();
        var belt = yard.Belt;
        yard.BuyAllBlocks();
        yard.Target!.Price.PayOut();
        for (int i = 0; i < 3; i++) Ride(belt, ResourceType.Crystal, 0.5f);
        host.Seconds(6f);
        Assert.Equal(3, belt.finishedItems.Count);
        var (first, second, third) = (belt.finishedItems[0], belt.finishedItems[1], belt.finishedItems[2]);

        // The radius is cut to 0.1 so that the neighbours, one spacing away, stay out of reach of
        // the second item's position.
        belt.playerPickupRadius = 0.1f;
        var taken = belt.GetItemsInRadius(second.Position, 5);

        Assert.Equal(new[] { second }, taken);
        Assert.Equal(new[] { first }, belt.finishedItems);
        Assert.Equal(new[] { third }, belt.items);
        // The third item is no longer finished because the gap lies ahead of it. It must advance
        // along the path and then rejoin the queue behind the first, which never moved back to the
        // riding list.
        float before = belt.spline!.Project(third.Position);
        host.Seconds(1f);
        Assert.True(belt.spline.Project(third.Position) > before);
        Assert.Equal(new[] { first, third }, belt.finishedItems);
    }

    [Fact]
    public void Items_taken_off_the_belt_free_its_capacity_and_none_is_lost_or_doubled()
    {
        var rig = ControllerTestKit.Miner(new Vector3(3f, 0f, 0f));
        var yard = BeltYard.Build(BeltYard.Of(40), new Price(12));
        host.Frames(2);
        yard.BuyAllBlocks();
        // The miner stands by the middle of the belt without touching the screen: riding items come to it.
        host.NoTouch();
        host.Seconds(20f);
        int picked = yard.Belt.PickedUpCount;
        Assert.True(picked > 0);
        // Items leaving the store are in exactly one of three places: delivered, picked up or on
        // the belt. The next two checks tie the picked ones to the miner's load and show that only
        // delivered ones lower the price of 12.
        Assert.Equal(yard.TakenFromSource, yard.Belt.DeliveredCount + picked + yard.OnBelt);
        Assert.Equal(picked, rig.Items());
        Assert.Equal(12 - yard.Belt.DeliveredCount, yard.Target!.Price.CurrentPriceCrystals);
    }

    [Fact]
    public void A_stopped_belt_takes_nothing_more_and_stands_still_and_clearing_it_removes_what_it_held()
    {
        var yard = BeltYard.Build(BeltYard.Of(30), new Price(30));
        host.Frame();
        yard.BuyAllBlocks();
        // The belt is stopped after 2.5 seconds, while items are still riding; with an empty belt
        // the standstill check would prove nothing.
        host.Seconds(2.5f);
        var belt = yard.Belt;
        Assert.NotEmpty(belt.items);
        belt.Stop();
        host.Seconds(0.5f);
        // The snapshot is taken half a second after Stop, so the test asks for a standstill from
        // then on and not in the very frame of the call.
        int taken = yard.TakenFromSource, delivered = belt.DeliveredCount;
        var positions = belt.items.Select(i => i.Position).ToArray();
        host.Seconds(3f);
        Assert.Equal(taken, yard.TakenFromSource);
        Assert.Equal(delivered, belt.DeliveredCount);
        Assert.Equal(positions, belt.items.Select(i => i.Position).ToArray());
        Assert.Equal(taken, delivered + yard.OnBelt);

        // Clearing empties the belt's own list, so the items are copied first to check afterwards
        // that they are gone from the scene too.
        var held = belt.items.ToArray();
        belt.Clear();
        host.Frame();
        Assert.All(held, i => Assert.False(i.IsAlive));
        Assert.Equal(0, yard.OnBelt);
    }

    [Fact]
    public void The_level_stopping_everything_stops_its_belts()
    {
        var yard = BeltYard.Build(BeltYard.Of(5), new Price(5));
        Assert.Equal(new[] { yard.Building }, yard.Level.Conveyors);
        // The blocks are buildings below the Conveyor component, but the level must list only the
        // ConveyorBuilding that owns them.
        Assert.DoesNotContain(yard.Level.allBuildings, b => b.GetComponentInParent<Conveyor>() != null && b is not ConveyorBuilding);
        host.Frame();
        yard.Level.StopEverything();
        Assert.False(yard.Belt.IsActive);
    }

    [Fact]
    public void Capacity_is_the_path_length_over_the_spacing_and_an_open_belt_feeds_from_its_first_frame()
    {
        var yard = BeltYard.Build(BeltYard.Of(4), new Price(4), length: 3f);
        yard.Belt.distanceBetweenItems = 0.25f;
        yard.Belt.openOnStart = true;
        // A path 3 long with spacing 0.25 holds 3 / 0.25 = 12 items. Both fields are set before
        // the first frame, since opening on start is expected to have happened by the second.
        Assert.Equal(12, yard.Belt.Capacity);
        host.Frame();
        host.Frame();
        Assert.True(yard.Belt.IsBoughtAndOpen);
        Assert.All(yard.Belt.Blocks, b => Assert.True(b.IsBoughtAndOpen));
        Assert.Equal(1, yard.TakenFromSource);
    }

    [Fact]
    public void Into_a_factory_a_belt_fills_the_input_stack_waits_when_it_is_full_and_moves_up_when_the_factory_takes_one()
    {
        var yard = BeltYard.Build(BeltYard.Of(10), toFactory: true, factoryStack: 3);
        host.Frame();
        yard.BuyAllBlocks();
        host.Seconds(4f);
        // The factory is not bought: nothing is taken for it.
        Assert.Equal(0, yard.TakenFromSource);

        // Production is switched off on both sides of the purchase so that it is off whatever
        // opening does to the flag. A producing factory would drain the input stack, and it would
        // not stay full at 3.
        yard.Factory!.isProducing = false;
        yard.Factory.DebugBuyAndOpen();
        yard.Factory.isProducing = false;
        host.Seconds(12f);
        var stack = yard.Factory.InBackpack!;
        Assert.Equal(3, stack.CurrentItemsCount);
        Assert.NotEmpty(yard.Belt.finishedItems);
        int waiting = yard.Belt.finishedItems.Count;
        var firstWaiting = yard.Belt.finishedItems[0];

        // No frame runs between this removal and the checks below. The free place is filled at
        // once by the first waiting item, and the others leave the finished list to ride up by one
        // place.
        stack.GetLastItem()!.DestroyItem();
        Assert.Equal(3, stack.CurrentItemsCount);
        Assert.Contains(firstWaiting, stack.Items);
        Assert.Empty(yard.Belt.finishedItems);
        host.Seconds(3f);
        Assert.Equal(waiting - 1, yard.Belt.finishedItems.Count);
        // The 3 is the full stack and the 1 is the crystal destroyed above; the remainder must
        // still be on the belt.
        Assert.Equal(yard.TakenFromSource, 3 + 1 + yard.OnBelt);
    }

    /// <summary>Puts an item at the start of the belt as if it had just flown on, then lets it ride a while.</summary>
    private void Ride(Conveyor belt, ResourceType kind, float seconds)
    {
        // The position is set before the item joins the lists, so it starts from fraction 0. It
        // goes into both lists because the tests read riding items from items and items not yet
        // delivered from immediateItems.
        var item = ItemTemplates.Spawn(kind)!;
        item.Transform.Position = belt.spline!.EvaluatePosition(0f);
        belt.immediateItems.Add(item);
        belt.items.Add(item);
        host.Seconds(seconds);
    }
}
