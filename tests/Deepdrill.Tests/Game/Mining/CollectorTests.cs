/*
 * Drives CharacterResourcesCollector through picking up crystal pieces, receiving and unloading
 * items, paying buildings and saving the backpack. A test builds a host, a collector and its
 * pieces or price, calls the collector, then steps simulated time with host.Seconds or host.Frame.
 * Pulled pieces are booked in fragmentsAbsorber as soon as they are accepted but reach the
 * backpack on arrival, so several tests assert both before and after stepping. Ten gem units make
 * one crystal item, and the remainder is kept as a fraction. Handlers go on static events, so they
 * are attached before the call they watch.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Game.Mining.MiningTestKit;
using C = Deepdrill.Game.Economy.ResourceType;

namespace Deepdrill.Tests.Game.Mining;

/// <summary>
/// xUnit runs the classes of one collection one after another. The scene and the collector's events
/// are static, so parallel tests would disturb each other.
/// </summary>
[Collection("Scene")]
public sealed class CollectorTests
{
    /// <summary>
    /// 7 units are less than the 10 an item takes, so the first piece books nothing; 7 + 7 = 14
    /// books one item and leaves a fraction of 4.
    /// </summary>
    [Fact]
    public void Fragments_of_seven_and_seven_gem_units_give_no_item_then_one_counted_as_soon_as_it_is_taken()
    {
        using var host = NewHost();
        var collector = Collector();
        var first = LoosePiece(7, new Vector3(2f, 0.5f, 0f));
        var second = LoosePiece(7, new Vector3(-2f, 0.5f, 0f));
        var started = new List<CutableFragment>();
        var arrived = new List<CutableFragment>();
        CharacterResourcesCollector.OnFragmentPickUp += started.Add;
        CharacterResourcesCollector.OnFragmentPickedUp += arrived.Add;

        collector.TryToAbsorbFragment(first);
        Assert.Equal(0, collector.fragmentsAbsorber!.GetBlocksCount(1));
        collector.TryToAbsorbFragment(second);
        Assert.Equal(1, collector.fragmentsAbsorber.GetBlocksCount(1));
        Assert.Equal(4f, collector.fragmentsAbsorber.GetFraction(1));
        Assert.Equal(new[] { first, second }, started);
        // An accepted piece is busy and out of the physics at once, so gravity does not disturb
        // its pull.
        Assert.True(first.IsBusy && !first.IsActivated && first.rigidbody!.IsKinematic);
        Assert.Equal(0, collector.backpack!.CurrentItemsCount);

        host.Seconds(1f);
        Assert.Equal(2, arrived.Count);
        Assert.Equal(1, collector.GetCrystalsCount());
        Assert.False(first.IsAlive || second.IsAlive);
    }

    /// <summary>
    /// The repeated call must not book the flying piece again: 30 units give 3 items, not 6.
    /// </summary>
    [Fact]
    public void A_fragment_already_flying_keeps_its_items_and_one_of_a_kind_that_gives_none_is_pulled_for_nothing()
    {
        using var host = NewHost();
        var collector = Collector();
        var piece = LoosePiece(30, new Vector3(1f, 0.5f, 0f));
        var gasPiece = LoosePiece(30, new Vector3(-1f, 0.5f, 0f), type: (int)C.Gas);

        collector.TryToAbsorbFragment(piece);
        collector.TryToAbsorbFragment(piece); // already on its way
        collector.TryToAbsorbFragment(gasPiece);
        Assert.Equal(3, collector.fragmentsAbsorber!.GetBlocksCount(1));

        host.Seconds(1f);
        Assert.Equal(3, collector.backpack!.CurrentItemsCount);
        Assert.False(gasPiece.IsAlive);
    }

    /// <summary>
    /// 50 units would make 5 items, but the capacity of 3 caps the booking. Booked items already
    /// count towards a full backpack, so the second piece is refused while the first is still
    /// flying and keeps its 10 units.
    /// </summary>
    [Fact]
    public void A_full_backpack_caps_what_a_fragment_gives_and_leaves_the_next_fragment_lying_unfitted()
    {
        using var host = NewHost();
        var collector = Collector(capacity: 3);
        var big = LoosePiece(50, new Vector3(1f, 0.5f, 0f));
        var next = LoosePiece(10, new Vector3(-1f, 0.5f, 0f));

        collector.TryToAbsorbFragment(big);
        Assert.Equal(3, collector.fragmentsAbsorber!.GetBlocksCount(1));
        Assert.True(collector.IsBackpackFull());
        collector.TryToAbsorbFragment(next);
        Assert.True(next.IsUnfitted && !next.IsBusy && next.IsActivated);

        host.Seconds(1f);
        Assert.Equal(3, collector.GetCrystalsCount());
        Assert.True(next.IsAlive);
        Assert.Equal(10UL, next.GemsAmount);
    }

    /// <summary>
    /// Covers the gap between booking and arrival: 3 crystals are booked for the flight, then 3 gas
    /// items take the slots. The crystals find no room when they land, so they are dropped and
    /// their booking is taken back.
    /// </summary>
    [Fact]
    public void Items_a_fragment_brings_to_a_backpack_that_filled_meanwhile_are_refused_and_no_longer_counted()
    {
        using var host = NewHost();
        var collector = Collector(capacity: 3);
        var piece = LoosePiece(30, new Vector3(3f, 0.5f, 0f));
        collector.TryToAbsorbFragment(piece);
        collector.Carry(C.Gas, C.Gas, C.Gas); // restored straight into the slots while the piece flies

        host.Seconds(1f);
        Assert.False(piece.IsAlive);
        Assert.Equal(new[] { 2, 2, 2 }, collector.backpack!.GetSaveData());
        // Just the 3 gas items stay counted; keeping the booking of the refused crystals would
        // give 6.
        Assert.Equal(3, collector.fragmentsAbsorber!.CountedItems);

        // Room again once an item leaves: the refused crystals do not keep the backpack "full".
        var sink = new GameObject("Sink");
        collector.StartUnloading(sink, 0.1f, _ => true, item => item.DestroyItem());
        host.Frame();
        collector.StopUnloading(sink);
        Assert.False(collector.IsBackpackFull());
    }

    /// <summary>
    /// The backpack holds 3 crystals, 4 gas and 1 gold crystal against a price of 5 crystals and 2
    /// gas. Paying ends after 3 crystals and 2 gas, when nothing carried matches what is still
    /// owed.
    /// </summary>
    [Fact]
    public void Paying_takes_crystals_first_then_gas_and_leaves_untouched_what_the_price_does_not_ask_for()
    {
        using var host = NewHost();
        var collector = Collector();
        collector.Carry(C.Crystal, C.Gas, C.Crystal, C.GoldCrystal, C.Gas, C.Crystal, C.Gas, C.Gas);
        var shop = TestPayable.Make(crystals: 5, gas: 2);
        var order = new List<C>();
        CharacterResourcesCollector.OnItemOutStart += item => order.Add(item.Kind);
        int received = 0, completed = 0;

        collector.StartPaying(shop, () => received++, () => completed++, false);
        host.Seconds(5f);

        Assert.Equal(new[] { C.Crystal, C.Crystal, C.Crystal, C.Gas, C.Gas }, order);
        Assert.Equal(2, shop.price.CurrentPriceCrystals);
        Assert.Equal(0, shop.price.CurrentPriceGas);
        Assert.Equal(5, received);
        // Completion means the collector has nothing more to give, not that the price is met: 2
        // crystals are still owed.
        Assert.Equal(1, completed);
        // Gas is taken from the top of the stack down, so the lowest gas stays under the gold
        // crystal. Taking it from the bottom would leave 3, 2, 2 instead.
        Assert.Equal(new[] { 2, 3, 2 }, collector.backpack!.GetSaveData());
        Assert.Null(collector.Payments.CurrentBuilding);
    }

    /// <summary>
    /// The completion callback runs inside StartPaying: no frame is stepped before the assertions.
    /// The price and the carried crystals stay as they were.
    /// </summary>
    [Fact]
    public void A_price_the_backpack_has_nothing_for_completes_at_once()
    {
        using var host = NewHost();
        var collector = Collector();
        collector.Carry(C.Crystal, C.Crystal);
        var shop = TestPayable.Make(crystals: 0, gas: 3, goldCrystals: 0);
        int completed = 0;

        collector.StartPaying(shop, null, () => completed++, false);

        Assert.Equal(1, completed);
        Assert.Equal(3, shop.price.CurrentPriceGas);
        Assert.Equal(2, collector.backpack!.CurrentItemsCount);
        Assert.Null(collector.Payments.Paying);
    }

    /// <summary>
    /// For ten items the last leaves after at least 9 x 0.5 = 4.5 s and lands after at least 5 s.
    /// Waits end on frames, which adds a little to each gap, so the test runs for 6.5 s.
    /// </summary>
    [Fact]
    public void Paid_items_leave_every_half_second_and_a_frame_and_lower_the_price_as_they_arrive_half_a_second_later()
    {
        using var host = NewHost();
        var collector = Collector();
        collector.Carry(Many(C.Crystal, 10));
        var shop = TestPayable.Make(crystals: 10);
        var left = new List<float>();
        var landed = new List<float>();
        CharacterResourcesCollector.OnItemOutStart += _ => left.Add(host.Scene.Clock.Time);
        float start = host.Scene.Clock.Time;

        collector.StartPaying(shop, () => landed.Add(host.Scene.Clock.Time), null, false);
        host.Seconds(6.5f);

        Assert.Equal(10, left.Count);
        Assert.Equal(10, landed.Count);
        Assert.True(shop.price.IsPayedOut);
        for (int i = 1; i < left.Count; i++)
            Assert.InRange(left[i] - left[i - 1], 0.5f - 1e-3f, 0.5f + 2.5f * TestHost.FrameTime);
        for (int i = 0; i < left.Count; i++)
            Assert.InRange(landed[i] - left[i], 0.5f - 1e-3f, 0.5f + 2.5f * TestHost.FrameTime);
        // The first item leaves during the StartPaying call itself, without a wait.
        Assert.Equal(start, left[0], 4);
    }

    /// <summary>
    /// Items leave at 0 s and about 0.5 s, so at 0.75 s two are out and one has landed: 6 - 1 = 5.
    /// StopPaying ends the taking but does not call back the item in flight, which lowers the price
    /// to 4.
    /// </summary>
    [Fact]
    public void StopPaying_takes_no_more_items_but_those_in_the_air_still_arrive_and_count()
    {
        using var host = NewHost();
        var collector = Collector();
        collector.Carry(Many(C.Crystal, 6));
        var shop = TestPayable.Make(crystals: 6);
        int taken = 0;
        CharacterResourcesCollector.OnItemOutStart += _ => taken++;
        collector.StartPaying(shop, null, null, false);
        host.Seconds(0.75f);
        Assert.Equal(2, taken);
        Assert.Equal(5, shop.price.CurrentPriceCrystals); // the second is still flying

        collector.StopPaying();
        host.Seconds(2f);

        Assert.Equal(2, taken);
        Assert.Equal(4, shop.price.CurrentPriceCrystals);
        Assert.Equal(4, collector.GetCrystalsCount());
        Assert.False(collector.backpack!.IsUnloading);
    }

    /// <summary>
    /// The ship asks for 2 of the 5 crystals carried. Once they are taken, the other 6 items follow
    /// whatever their kind, and completion is still reported once.
    /// </summary>
    [Fact]
    public void The_main_ship_is_paid_fast_and_then_gets_the_whole_rest_of_the_backpack()
    {
        using var host = NewHost();
        var managerGo = new GameObject("GameManager");
        var gm = managerGo.AddComponent<GameManager>();
        gm.playerUnloadTimeFast = 0.1f;
        gm.playerUnloadIntervalFast = 0.1f;
        gm.playerFastTimeMinCount = 3;
        var collector = Collector();
        collector.Carry(C.Crystal, C.Gas, C.Crystal, C.Crystal, C.GoldCrystal, C.Crystal, C.Gas, C.Crystal);
        var ship = TestPayable.Make(crystals: 2);
        PaymentRules.IsMainShip = p => p == ship;
        var left = new List<float>();
        CharacterResourcesCollector.OnItemOutStart += _ => left.Add(host.Scene.Clock.Time);
        int completed = 0;

        collector.StartPaying(ship, null, () => completed++, false);
        host.Seconds(3f);

        Assert.True(ship.price.IsPayedOut);
        Assert.Equal(8, left.Count);
        Assert.Equal(0, collector.backpack!.CurrentItemsCount);
        Assert.Equal(1, completed);
        // The gap is checked over the whole run, so there is no pause where paying turns into
        // handing over the rest.
        for (int i = 1; i < left.Count; i++) Assert.InRange(left[i] - left[i - 1], 0.1f - 1e-4f, 0.1f + 2.5f * TestHost.FrameTime);
    }

    /// <summary>
    /// Unlike StartPaying, this ignores the price: 7 crystals leave and the 100 owed stays 100.
    /// </summary>
    [Fact]
    public void PayEverythingTo_empties_the_whole_backpack_into_the_building()
    {
        using var host = NewHost();
        var collector = Collector();
        collector.Carry(Many(C.Crystal, 7));
        var ship = TestPayable.Make(crystals: 100);

        collector.PayEverythingTo(ship, 0.2f, 0.1f);
        host.Seconds(2f);

        Assert.Equal(0, collector.backpack!.CurrentItemsCount);
        Assert.Equal(100, ship.price.CurrentPriceCrystals); // thrown in, not paid
    }

    /// <summary>
    /// CanBuy needs the full amount of each kind asked for. CanNotBuyAnything is false when some
    /// kind asked for is held in part, above zero but below its price. So the first row gives true
    /// for both although the purchase is possible, and the third gives false because 2 of 3
    /// crystals are held.
    /// </summary>
    [Theory]
    // carried crystals, gas, gold crystals; price crystals, gas, gold crystals; can buy; can not buy anything
    [InlineData(3, 2, 0, 3, 2, 0, true, true)]
    [InlineData(5, 0, 0, 3, 2, 0, false, true)]   // no gas at all: nothing held partially
    [InlineData(2, 2, 0, 3, 2, 0, false, false)]  // crystals held, but too few
    [InlineData(0, 0, 0, 3, 2, 1, false, true)]
    [InlineData(0, 0, 1, 0, 0, 2, false, false)]
    public void CanBuy_and_CanNotBuyAnything_compare_what_is_held_with_what_remains(int c, int g, int gc, int pc, int pg, int pgc, bool canBuy, bool cantBuyAnything)
    {
        using var host = NewHost();
        var collector = Collector();
        collector.Carry(Many(C.Crystal, c).Concat(Many(C.Gas, g)).Concat(Many(C.GoldCrystal, gc)).ToArray());
        var shop = TestPayable.Make(pc, pg, pgc);
        Assert.Equal(canBuy, collector.CanBuy(shop));
        Assert.Equal(cantBuyAnything, collector.CanNotBuyAnything(shop));
    }

    /// <summary>
    /// A column takes 50 items. Index 50 starts the second column at height 0, and the two columns
    /// stand 0.5 apart, centred at -0.25 and 0.25.
    /// </summary>
    [Fact]
    public void The_fifty_first_item_makes_the_stack_two_columns_wide_and_fifty_makes_it_one_again()
    {
        using var host = NewHost();
        var collector = Collector(capacity: 120);
        var pack = collector.backpack!;
        collector.Carry(Many(C.Crystal, 50));
        Assert.Equal(1, pack.widthCount);
        Assert.Equal(0f, pack.items[49].Transform.LocalPosition.X, 4);

        collector.Carry(C.Crystal);
        Assert.Equal(2, pack.widthCount);
        Assert.Equal(120, pack.MaxItemsCount);
        Assert.Equal(-0.25f, pack.items[0].Transform.LocalPosition.X, 4);
        Assert.Equal(0.25f, pack.items[50].Transform.LocalPosition.X, 4);
        Assert.Equal(0f, pack.items[50].Transform.LocalPosition.Y, 4);

        var sink = new GameObject("Sink");
        // The first item leaves during this call and no time passes before the stop, so 51 becomes
        // 50 and the width drops back to 1 at once.
        collector.StartUnloading(sink, 1f, _ => true, item => item.DestroyItem());
        Assert.Equal(1, pack.widthCount);
        Assert.Equal(50, pack.CurrentItemsCount);
        collector.StopUnloading(sink);
        host.Seconds(0.2f);
        Assert.Equal(0f, pack.items[10].Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Both ways in refuse gas: AddResource leaves the item unpicked and AddItemGasNow returns
    /// false. The refused item stays usable and is accepted after AllowPickingGas.
    /// </summary>
    [Fact]
    public void Handed_over_gas_is_refused_while_gas_picking_is_disallowed()
    {
        using var host = NewHost();
        var collector = Collector();
        var gas = ItemTemplates.Spawn(C.Gas)!;
        collector.DisallowPickingGas();

        collector.AddResource(gas);
        Assert.False(gas.IsPicked);
        Assert.False(collector.AddItemGasNow());
        Assert.Equal(0, collector.backpack!.CurrentItemsCount);

        collector.AllowPickingGas();
        collector.AddResource(gas);
        Assert.True(gas.IsPicked);
        Assert.Equal(1, collector.fragmentsAbsorber!.otherResourcesCount);
    }

    /// <summary>
    /// With room for 2, the third item is refused while the first two are still in the air, because
    /// they count from the moment they are accepted. A flight takes about half a second: unfinished
    /// at 0.45 s, done by 0.55 s.
    /// </summary>
    [Fact]
    public void A_handed_over_item_flies_in_over_the_upload_time_and_is_counted_at_once()
    {
        using var host = NewHost();
        var collector = Collector(capacity: 2);
        var items = new[] { ItemTemplates.Spawn(C.Crystal)!, ItemTemplates.Spawn(C.GoldCrystal)!, ItemTemplates.Spawn(C.Crystal)! };
        foreach (var item in items) item.Transform.Position = new Vector3(4f, 0f, 4f);
        var starts = new List<BackpackItem>();
        var finishes = new List<BackpackItem>();
        CharacterResourcesCollector.OnItemInStart += starts.Add;
        CharacterResourcesCollector.OnItemInFinish += finishes.Add;

        foreach (var item in items) collector.AddResource(item);

        Assert.Equal(items.Take(2), starts);
        Assert.True(collector.IsBackpackFull());
        Assert.False(items[2].IsPicked); // stays with its giver
        host.Seconds(0.45f);
        Assert.Empty(finishes);
        host.Seconds(0.1f);
        Assert.Equal(items.Take(2), finishes);
        Assert.Equal(1, collector.GetGoldCrystalsCount());
    }

    /// <summary>
    /// The save holds one number per item from the bottom of the stack up: 1 for crystal, 2 for
    /// gas, 3 for gold crystal.
    /// </summary>
    [Fact]
    public void Every_change_saves_the_kinds_in_stack_order_and_a_saved_backpack_comes_back_counted()
    {
        using var host = NewHost();
        ZRS.Initialize(1, new[] { new ZRSFile("main.save", new IZRSFileSaveHandler[] { new Deepdrill.Tests.Game.Save.FakeHandler() }) });
        ZRS.Pull(-1);
        var collector = Collector();
        collector.Carry(C.Crystal, C.Gas, C.GoldCrystal);
        Assert.Equal(new[] { 1, 2, 3 }, ZRS.Load<int[]>(SaveKeys.Backpack, -1));

        var sink = new GameObject("Sink");
        // The filter takes the gas from between the other two, which keep their order. The save is
        // already up to date when the call returns.
        collector.StartUnloading(sink, 1f, item => item.Kind == C.Gas, item => item.DestroyItem());
        Assert.Equal(new[] { 1, 3 }, ZRS.Load<int[]>(SaveKeys.Backpack, -1));

        var restored = Collector(initialize: false, at: new Vector3(10f, 0f, 0f));
        // The 7 is dropped and the other entries keep their order. Counts are rebuilt from what
        // was accepted: 2 crystals, 1 gold crystal, and the gas under otherResourcesCount.
        restored.Initialize(new[] { 3, 1, 7, 2, 1 });
        Assert.Equal(new[] { 3, 1, 2, 1 }, restored.backpack!.GetSaveData());
        Assert.Equal(2, restored.fragmentsAbsorber!.GetBlocksCount(1));
        Assert.Equal(1, restored.fragmentsAbsorber.GetBlocksCount(3));
        Assert.Equal(1, restored.fragmentsAbsorber.otherResourcesCount);

        restored.ClearBackpack();
        Assert.Empty(ZRS.Load<int[]>(SaveKeys.Backpack, -1));
        Assert.Equal(0, restored.fragmentsAbsorber.CountedItems);
    }

    /// <summary>
    /// The point moves during a frame, so one is stepped after filling. Four items put the top at
    /// index 3: 1 + 3 x 0.25 = 1.75.
    /// </summary>
    [Fact]
    public void The_absorb_point_follows_the_top_of_the_stack()
    {
        using var host = NewHost();
        var collector = Collector(at: new Vector3(2f, 0f, 0f));
        collector.Carry(Many(C.Crystal, 4));
        host.Frame(0.02f);
        Assert.True(Vector3.Distance(collector.backpack!.GetLastWorldPosition(), collector.absorbPoint!.Position) < 1e-4f);
        Assert.Equal(1f + 3 * 0.25f, collector.absorbPoint.Position.Y, 4);
    }

    /// <summary>
    /// Runs mining, hand-over and pulling together to check that no gem units are lost or made. The
    /// crystals hold 130 units and the backpack takes 12 items, or 120, so 10 units must remain as
    /// fraction or in lying pieces.
    /// </summary>
    [Fact]
    public void Mining_three_crystals_to_the_end_accounts_for_every_gem_unit()
    {
        using var host = NewHost();
        Floor();
        var collector = Collector(capacity: 12);
        Cutable.OnCutableDestroyFragmentsProcess += (crystal, fragment) =>
        {
            if (crystal.Attacker == collector.Transform) collector.TryToAbsorbFragment(fragment);
        };
        var crystals = new[]
        {
            CrystalTemplates.Spawn(CrystalTemplates.Big, new Vector3(2f, 0f, 0f)),
            CrystalTemplates.Spawn(CrystalTemplates.Small, new Vector3(-2f, 0f, 0f)),
            CrystalTemplates.Spawn(CrystalTemplates.Big, new Vector3(0f, 0f, 3f)),
        };
        // The frame lets the crystals set themselves up. A blow before that takes no health, and
        // the loop below runs until the crystal is destroyed.
        host.Frame();
        long total = crystals.Sum(c => (long)c.gemsAmount * c.blockFillStep);
        Assert.Equal(130L, total);

        foreach (var crystal in crystals)
            while (!crystal.IsDestroyed) crystal.Damage(20f, crystal.Transform.Position + Vector3.UnitY, collector.Transform);
        // Pieces are handed over one second after a burst, so the wait covers that delay and the
        // flights.
        host.Seconds(3f);

        var lying = host.Scene.FindObjectsOfType<CutableFragment>().Where(f => f.GameObject.ActiveInHierarchy && f.IsActivated).ToList();
        Assert.All(lying, f => Assert.True(f.IsUnfitted));
        long items = collector.GetCrystalsCount();
        Assert.Equal(12, items);
        long accounted = items * 10 + (long)collector.fragmentsAbsorber!.GetFraction(1) + lying.Sum(f => (long)f.GemsAmount);
        Assert.Equal(total, accounted);
    }
}
