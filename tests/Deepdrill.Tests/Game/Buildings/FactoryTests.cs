/*
 * Drives a factory through its cycle: crystals leave the input stack, ride a path into a
 * production buffer, and come out as gas that rides a second path to the output stack. Bought
 * builds and opens the factory, Stock fills its input directly, and the host advances time. The
 * count of promised output ties the two ends together, because it includes gas still on its way
 * and closes the intake once it reaches the output maximum. Other tests cover speed changes,
 * stopping, the player's two areas and loading.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Buildings;

/// <summary>A factory that turns crystals into gas one for one, fed by the player or a belt and emptied by the player.</summary>
[Collection("Scene")]
public sealed class FactoryTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>A bought factory at the origin (its areas lie in front, at −z) with the given stack maxima.</summary>
    private static Factory Bought(int inMax = 20, int outMax = 20, bool buy = true)
    {
        // The stack maxima are set inside the template, so they are in place before the factory is
        // spawned and initialized. Buying comes last, and is skipped for the test that loads the
        // bought state instead.
        var factory = new Template("Factory", () =>
        {
            var root = new GameObject("Yard");
            var f = FactoryModel.Build(root, "Factory", new Price(5));
            f.inStack!.initialMaxCount = inMax;
            f.outStack!.initialMaxCount = outMax;
            return root;
        }).Spawn().GetComponentInChildren<Factory>()!;
        factory.Initialize();
        if (buy) factory.DebugBuyAndOpen();
        return factory;
    }

    private static void Stock(Factory factory, int count, ResourceType kind = ResourceType.Crystal)
    {
        // AddItem reports whether the item was accepted, so a stack that refuses one fails the
        // test here and not through a puzzling count later.
        for (int i = 0; i < count; i++) Assert.True(factory.inStack!.AddItem(ItemTemplates.Spawn(kind)!, 0f, Vector3.Zero));
    }

    /// <summary>
    /// With 14 crystals and room for 10 gas, 10 are converted and 14 - 10 = 4 stay in the input. An
    /// empty buffer shows that no surplus crystal was swallowed by the machine.
    /// </summary>
    [Fact]
    public void N_crystals_in_make_N_gas_out_and_the_output_maximum_holds_back_input_counting_promised_items()
    {
        var factory = Bought(outMax: 10);
        Stock(factory, 14);
        host.Seconds(30f);
        Assert.Equal(10, factory.outStack!.GetItemsCount(ResourceType.Gas));
        Assert.Equal(4, factory.inStack!.CurrentItemsCount);
        Assert.Equal(10, factory.precalculatedCount);
        Assert.Equal(0, factory.productionBuffer);

        // Taking one output lets exactly one more crystal in.
        factory.outStack.GetLastItem()!.DestroyItem();
        host.Seconds(10f);
        Assert.Equal(3, factory.inStack.CurrentItemsCount);
        Assert.Equal(10, factory.outStack.CurrentItemsCount);
        Assert.Equal(11, factory.ProducedCount);
        Assert.Equal(factory.TakenInCount, factory.ProducedCount);
    }

    [Fact]
    public void With_ten_promised_no_crystal_enters_even_while_some_output_is_still_on_its_path()
    {
        var factory = Bought(outMax: 10);
        Stock(factory, 12);
        // Waiting for the tenth promise catches the moment when the output stack is not yet full.
        // An intake that looked only at the stack would let more in, but 12 - 10 = 2 crystals must
        // remain.
        host.Until(() => factory.precalculatedCount == 10, 3000);
        Assert.True(factory.outStack!.CurrentItemsCount < 10);
        host.Seconds(3f);
        Assert.Equal(2, factory.inStack!.CurrentItemsCount);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    public void Crystals_enter_the_machine_at_the_speed_over_the_spacing_and_the_speed_booster_changes_the_rate(float speed, float secondsEach)
    {
        var factory = Bought();
        factory.SetSpeed(speed);
        Stock(factory, 20);
        host.Seconds(4f);
        // Four seconds at 0.5 seconds each give 8 crystals, and at 0.25 give 16. One either way is
        // allowed for the edges of the interval, and the stock of 20 is enough for both rates.
        int expected = (int)(4f / secondsEach);
        Assert.InRange(factory.TakenInCount, expected - 1, expected + 1);
    }

    [Fact]
    public void A_new_speed_moves_items_on_the_paths_from_where_they_are()
    {
        var factory = Bought();
        Stock(factory, 1);
        host.Seconds(0.3f);
        var item = Assert.Single(factory.itemsInConveyour);
        float before = factory.inPath!.Project(item.Position);
        factory.SetSpeed(0.5f);
        host.Frame();
        float after = factory.inPath.Project(item.Position);
        // Only one frame passes at the new speed, so the item may advance by a sliver of the path.
        // A position recomputed from the start with the slower speed would fall back below 0, and
        // a jump ahead would exceed 0.05.
        Assert.InRange(after - before, 0f, 0.05f);
        Assert.Equal(0.5f, factory.inSpeed);
    }

    [Fact]
    public void Stopping_production_turns_the_input_path_into_buffer_and_puts_the_output_path_into_the_stack()
    {
        var factory = Bought();
        Stock(factory, 6);
        host.Until(() => factory.itemsInConveyour.Count > 0 && factory.itemsOutConveyour.Count > 0, 3000);
        // The counts are read with no frame before the stop, so the sums below are exact: crystals
        // on the input path move to the buffer and gas on the output path moves to the stack, with
        // none lost.
        int onIn = factory.itemsInConveyour.Count, onOut = factory.itemsOutConveyour.Count;
        int buffer = factory.productionBuffer, stacked = factory.outStack!.CurrentItemsCount;

        factory.StopGasProduction();

        Assert.Empty(factory.itemsInConveyour);
        Assert.Empty(factory.itemsOutConveyour);
        Assert.Equal(buffer + onIn, factory.productionBuffer);
        Assert.Equal(stacked + onOut, factory.outStack.CurrentItemsCount);
        int taken = factory.TakenInCount;
        host.Seconds(3f);
        Assert.Equal(taken, factory.TakenInCount);
    }

    [Fact]
    public void The_player_hands_over_crystals_in_the_input_area_keeps_gold_crystals_and_takes_gas_in_the_output_area()
    {
        var rig = ControllerTestKit.Miner(new Vector3(-1.6f, 0f, FactoryModel.AreaZ));
        var collector = rig.Character.Resources!;
        // The gold crystal goes in first, beneath three ordinary ones. Of the 4 items carried, 3
        // are handed over and the single one left must be the gold one.
        collector.AddItemGoldCrystalNow();
        for (int i = 0; i < 3; i++) collector.AddItemCrystalNow();
        var factory = Bought();
        host.Frames(3);
        Assert.True(factory.collisionDetectors[Factory.InputAreaId].IsPlayerInside);

        host.Tap();
        host.Seconds(4f);
        Assert.Equal(1, rig.Items());
        Assert.Equal(1, collector.GetGoldCrystalsCount());
        host.Seconds(8f);
        Assert.Equal(3, factory.outStack!.GetItemsCount(ResourceType.Gas));

        rig.Character.Warp(new Vector3(1.6f, 0f, FactoryModel.AreaZ));
        host.Seconds(4f);
        Assert.True(factory.collisionDetectors[Factory.OutputAreaId].IsPlayerInside);
        Assert.Equal(3, collector.Backpack!.GetItemsCount(ResourceType.Gas));
        Assert.Equal(0, factory.outStack.CurrentItemsCount);
        // Gas that the player takes away also gives back its promise, otherwise the factory would
        // slowly lose output room.
        Assert.Equal(0, factory.precalculatedCount);
    }

    [Fact]
    public void A_factory_loaded_as_bought_shows_its_stacks_at_once_and_counts_the_output_as_promised()
    {
        var factory = Bought(buy: false);
        // The tuple holds the bought flag and price, then the input and output counts. No frame
        // runs afterwards, so the load itself must fill the stacks and count the 5 stored gas as
        // promised.
        factory.LoadData(((true, new Price(5)), (3, 5)));
        Assert.True(factory.IsBoughtAndOpen);
        Assert.Equal(3, factory.inStack!.GetItemsCount(ResourceType.Crystal));
        Assert.Equal(5, factory.outStack!.GetItemsCount(ResourceType.Gas));
        Assert.Equal(5, factory.precalculatedCount);
        Assert.Equal(((true, factory.buildingPrice), (3, 5)), factory.GetSaveData());
    }
}
