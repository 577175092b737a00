/*
 * Plays the payment of a building from the miner's side: crystals in the backpack, a trigger area
 * around the miner, and touches or keys fed through the host. Setup builds the miner and a shop
 * asking 3 crystals, and most tests then tap, let time pass and compare the remaining price with
 * what is left in the backpack. Others call the building, its detector or a booster directly, for
 * the area filter, the push-out point, handed-over items and the tag zoom. DebugBuyAndOpen is the
 * shortcut where a test needs a bought building without a payment.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Buildings;

/// <summary>A building paid in its areas by the real miner: lifting the finger pays item by item, a touch or leaving stops it, paying out buys and opens it.</summary>
[Collection("Scene")]
public sealed class BuildingTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();
    /// <summary>
    /// Filled by Setup, or by a test that makes its own miner; it is null until then.
    /// </summary>
    private PlayerRig rig = null!;

    public void Dispose() => host.Dispose();

    /// <summary>The miner at the origin carrying <paramref name="crystals"/> items, and a closed building asking 3 crystals whose area (of id <paramref name="areaId"/>) holds the miner.</summary>
    private Building Setup(int crystals = 5, int areaId = Building.PayingAreaId, bool initialize = true)
    {
        rig = ControllerTestKit.Miner();
        for (int i = 0; i < crystals; i++) rig.Character.Resources!.AddItemCrystalNow();
        var go = new GameObject("Shop");
        go.Transform.Position = new Vector3(0f, 0f, 0f);
        var building = go.AddComponent<Building>();
        building.buildingPrice = new Price(3);
        building.content = Child(go, "Content");
        building.placeholderContent = Child(go, "Placeholder");
        var area = Child(go, "Area");
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        var detector = area.AddComponent<BuildingCollisionDetector>();
        detector.id = areaId;
        building.collisionDetectors = new[] { detector };
        building.priceTag = PriceTagContent.Create(go.Transform, PriceTag.Type.Horizontal, Vector3.UnitY);
        // With initialize false the caller gets a building that is wired but not started, which is
        // enough for asking it about geometry.
        if (initialize) building.Initialize();
        // The area has to notice the miner before a finger is lifted; after these frames
        // IsPlayerInside is expected to be true.
        host.Frames(5);
        return building;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void Lifting_the_finger_in_the_paying_area_pays_item_by_item_then_buys_and_opens_the_building()
    {
        var building = Setup();
        int bought = 0, boughtAny = 0, saves = 0;
        building.OnBought += () => bought++;
        Building.OnBoughtStatic += () => boughtAny++;
        Building.OnNeedToSave += _ => saves++;
        Assert.True(building.collisionDetectors[0].IsPlayerInside);
        Assert.Equal("3", building.priceTag!.ShownAmounts);

        host.Tap();
        var seen = new List<int>();
        host.Until(() =>
        {
            int left = building.Price.CurrentPriceCrystals;
            // Records the remaining price whenever it changes, so two items booked at once would
            // leave a gap in the sequence 3, 2, 1, 0.
            if (seen.Count == 0 || seen[^1] != left) seen.Add(left);
            return building.IsBoughtAndOpen;
        }, 600);

        Assert.Equal(new[] { 3, 2, 1, 0 }, seen);
        Assert.Equal(1, bought);
        Assert.Equal(1, boughtAny);
        Assert.Equal(3, saves);
        Assert.True(building.content!.ActiveSelf);
        Assert.False(building.placeholderContent!.ActiveSelf);
        host.Seconds(2f);
        // Only the price went: the rest stays in the backpack.
        Assert.Equal(2, rig.Items());
    }

    [Fact]
    public void A_touch_in_the_area_stops_the_payment_with_what_has_arrived_so_far()
    {
        var building = Setup();
        host.Tap();
        host.Until(() => building.Price.CurrentPriceCrystals == 2, 600);
        // The finger goes down and stays down, so no new lift can restart the payment during the
        // waits that follow.
        host.TouchDown(300f, 300f);
        host.Frame();
        host.Seconds(3f);
        Assert.False(building.IsBoughtAndOpen);
        // One item had arrived before the touch (3 to 2), and one more may still be booked after
        // it. At 0 the price would have been paid out. The second wait then shows that the amount
        // no longer moves.
        Assert.InRange(building.Price.CurrentPriceCrystals, 1, 2);
        int left = building.Price.CurrentPriceCrystals;
        host.Seconds(2f);
        Assert.Equal(left, building.Price.CurrentPriceCrystals);
    }

    [Theory]
    [InlineData(Building.PayingAreaId, true)]
    [InlineData(3, false)]
    public void Only_the_area_with_id_zero_pays(int areaId, bool pays)
    {
        var building = Setup(areaId: areaId);
        host.Tap();
        host.Seconds(4f);
        Assert.Equal(pays, building.IsBoughtAndOpen);
        // Five crystals are carried and the price is 3, so 2 remain where the area pays and all 5
        // where it does not.
        Assert.Equal(pays ? 2 : 5, rig.Items());
    }

    [Fact]
    public void A_building_already_bought_takes_nothing_more()
    {
        var building = Setup();
        building.DebugBuyAndOpen();
        host.Tap();
        host.Seconds(3f);
        Assert.Equal(5, rig.Items());
        // The developer purchase leaves the price at 3, so the bought state, not a price of zero,
        // has to keep the tap from taking crystals.
        Assert.Equal(3, building.Price.CurrentPriceCrystals);
    }

    [Theory]
    [InlineData("Player", "Collider", true)]
    [InlineData("Player", "PickUpRange", false)]
    [InlineData("Untagged", "Collider", false)]
    public void Only_the_players_body_counts_for_an_area(string tag, string name, bool counts)
    {
        var detector = new GameObject("Area").AddComponent<BuildingCollisionDetector>();
        int entered = 0;
        detector.OnPlayerEnter += _ => entered++;
        // Tag and object name must both fit: the second row differs from the first only in the
        // name, the third only in the tag.
        var other = new GameObject(name) { Tag = tag }.AddComponent<SphereCollider>();
        detector.OnTriggerEnter(other);
        // Entering a second time without leaving must not raise the event again, hence at most one
        // call.
        detector.OnTriggerEnter(other);
        Assert.Equal(counts, detector.IsPlayerInside);
        Assert.Equal(counts ? 1 : 0, entered);
    }

    [Fact]
    public void The_nearest_outer_point_lies_half_a_unit_beyond_the_nearest_side_and_a_point_outside_gets_none()
    {
        var building = Setup(initialize: false);
        var placeholder = building.placeholderContent!;
        // The scaled box reaches 2 to either side in x and 1 in z. From (1.5, 0, 0.2) that leaves
        // 0.5 to the x side and 0.8 to the z side, so x is pushed out and z stays 0.2.
        placeholder.Transform.LocalScale = new Vector3(4f, 1f, 2f);
        var renderer = placeholder.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshLibrary.Box();
        building.placeholderRenderer = renderer;

        // Nearest side from (1.5, 0, 0.2) is max x at 2: pushed to 2.5.
        var point = building.GetNearestOuterPoint(new Vector3(1.5f, 0f, 0.2f));
        Assert.NotNull(point);
        Assert.Equal(2.5f, point!.Value.X, 3);
        Assert.Equal(0.2f, point.Value.Z, 3);

        // At x = 5 the point already lies beyond the side at 2, so there is nothing to push out:
        // the result is null and a warning is logged.
        Assert.Null(building.GetNearestOuterPoint(new Vector3(5f, 0f, 0f)));
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Warning && l.Message == Building.PushOutWarning);
    }

    [Fact]
    public void A_handed_over_kind_the_price_does_not_ask_for_is_refused_unless_forced()
    {
        var building = Setup(crystals: 0);
        var gas = ItemTemplates.Spawn(ResourceType.Gas)!;
        Assert.False(building.ReceiveResource(gas, false));
        // Forcing gets the gas accepted but does not turn it into payment: the crystal price stays
        // 3 until a crystal is handed over.
        Assert.True(building.ReceiveResource(gas, true));
        Assert.Equal(3, building.Price.CurrentPriceCrystals);

        var crystal = ItemTemplates.Spawn(ResourceType.Crystal)!;
        Assert.True(building.ReceiveResource(crystal, false));
        Assert.Equal(2, building.Price.CurrentPriceCrystals);
    }

    [Fact]
    public void A_bought_booster_pays_its_next_level_and_a_second_lift_within_a_second_starts_nothing()
    {
        rig = ControllerTestKit.Miner();
        for (int i = 0; i < 6; i++) rig.Character.Resources!.AddItemCrystalNow();
        var go = new GameObject("Booster");
        var booster = go.AddComponent<Booster>();
        booster.buildingPrice = new Price(1);
        booster.boosterPrices = new AutoPricesList(new Price(1), new Price(3), new Price(4));
        booster.boosterConnection = Child(go, "Link");
        var area = Child(go, "Area");
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        booster.collisionDetectors = new[] { area.AddComponent<BuildingCollisionDetector>() };
        booster.Initialize();
        // Bought without a payment, so all 6 crystals are left for the levels; the first level-up
        // costs 3.
        booster.DebugBuyAndOpen();
        host.Frames(5);
        int levelUps = 0;
        booster.OnLevelUpEvent += _ => levelUps++;

        host.Tap();
        host.Seconds(0.3f);
        // A touch stops the payment; the lift right after it comes within the second and starts nothing.
        host.Tap();
        host.Seconds(3f);
        Assert.Equal(0, levelUps);
        int paid = 3 - booster.CurrentBoosterPriceAtLevel.CurrentPriceCrystals;
        // How many items got through before the touch depends on timing, but fewer than the 3 that
        // would raise the level. The next check balances the books: each crystal missing from the
        // backpack must have lowered the price.
        Assert.InRange(paid, 0, 2);
        Assert.Equal(6 - paid, rig.Items());

        // More than a second has passed since the last lift, so this one starts a payment again
        // and continues from the part already paid.
        host.Tap();
        host.Until(() => levelUps == 1, 600);
        Assert.Equal(1, booster.CurrentLevelIndex);
        // The next level asks its own list price.
        Assert.Equal(4, booster.CurrentBoosterPriceAtLevel.CurrentPriceCrystals);
    }

    [Fact]
    public void The_E_key_reaches_every_building_through_the_player_input()
    {
        var building = Setup();
        // A developer aid: without the developer switch the key does nothing.
        DeveloperAids.Enabled = false;
        try
        {
            host.PressKey(Key.E);
            host.Frame();
        }
        finally { DeveloperAids.Enabled = true; }
        // The key press with the switch off must have had no effect. The switch is static, so the
        // finally block turns it back on for the second press and for other tests, even if the
        // first press throws.
        Assert.False(building.IsBoughtAndOpen);
        host.PressKey(Key.E);
        host.Frame();
        Assert.True(building.IsBoughtAndOpen);
        Assert.Equal(5, rig.Items());
    }

    [Theory]
    [InlineData(Building.PayingAreaId, true)]
    [InlineData(3, false)]
    public void The_developer_key_buys_a_building_only_from_its_paying_area(int areaId, bool bought)
    {
        var building = Setup(areaId: areaId);
        // Calls the handler directly, without input or a frame, to isolate the area rule. Nothing
        // is charged: the backpack still holds 5 in both rows.
        building.DebugHandleEKey();
        Assert.Equal(bought, building.IsBoughtAndOpen);
        Assert.Equal(5, rig.Items());
    }

    [Fact]
    public void The_price_grows_while_the_player_is_in_the_area_and_a_bought_booster_grows_its_level_instead()
    {
        var building = Setup(crystals: 0);
        // The miner stood in the area from the start: the price is zoomed.
        host.Seconds(0.3f);
        Assert.Equal(building.priceTag!.maxZoomScale, building.priceTag.Pivot.LocalScale.X, 3);
        // The area reaches 1.5 from the origin, so at x = 8 the miner is well outside and the tag
        // has to shrink back to 1.
        rig.Character.Warp(new Vector3(8f, 0f, 0f));
        host.Seconds(0.3f);
        Assert.Equal(1f, building.priceTag.Pivot.LocalScale.X, 3);

        var booster = new GameObject("Booster").AddComponent<Booster>();
        booster.buildingPrice = new Price(1);
        booster.priceTag = PriceTagContent.Create(booster.Transform, PriceTag.Type.Horizontal, Vector3.UnitY);
        booster.priceTagBoosterLevel = PriceTagContent.Create(booster.Transform, PriceTag.Type.Vertical, Vector3.UnitY, withCaption: true);
        booster.Initialize();
        booster.DebugBuyAndOpen();
        // This booster has no area of its own, so the entry is reported by hand. As it is already
        // bought, the level tag grows and the purchase price tag stays at scale 1.
        booster.OnPlayerEnter(Building.PayingAreaId);
        host.Seconds(0.3f);
        Assert.Equal(booster.priceTagBoosterLevel.maxZoomScale, booster.priceTagBoosterLevel.Pivot.LocalScale.X, 3);
        Assert.Equal(1f, booster.priceTag.Pivot.LocalScale.X, 3);
    }
}
