/*
 * Checks how costs and unlocks follow the level number: the price a list gives for a level, the
 * main building's saved level, the ship's price and which buildings count as open. Tests that need
 * a scene, a save or the log open a host from LevelsTestKit and dispose it at the end. The ship
 * tests fill the save first, then build a manager and a ship through ShipOnLevel, and only then
 * apply the price, because a stored price can decide the outcome.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the save and
/// the log are reached through static members.
/// </summary>
[Collection("Scene")]
public class ProgressionTests
{
    /// <summary>
    /// The first price is the increment and the other three are the list, so levels 1 to 3 cost 10,
    /// 20 and 30 crystals.
    /// </summary>
    private static AutoPricesList ThreePrices() => new(new Price(2, 1), new Price(10, 5), new Price(20, 6), new Price(30, 7));

    [Fact]
    public void Past_the_end_of_a_list_every_level_adds_the_increment_to_the_last_price()
    {
        var list = ThreePrices();
        // Level 5 lies two past the third entry: 30 + 2 * 2 = 34 crystals and 7 + 2 * 1 = 9 gas.
        var p = list.GetCurrentPrice(5)!;
        Assert.Equal(34, p.PriceCrystals);
        Assert.Equal(9, p.PriceGas);
        // The sum must go into a new object; adding it to the stored entry would raise the price
        // again on every call.
        Assert.NotSame(list.pricesList[2], p);
        Assert.Equal(30, list.pricesList[2].PriceCrystals);
        Assert.Equal(2, list.priceIncrement.PriceCrystals);
    }

    /// <summary>
    /// Levels count from 1 and entries from 0, so level 3 gives index 2, still without a copy.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void Within_the_list_the_entry_itself_is_given(int level, int index)
    {
        var list = ThreePrices();
        Assert.Same(list.pricesList[index], list.GetCurrentPrice(level));
    }

    [Fact]
    public void At_level_zero_or_below_a_copy_of_the_last_price_is_given()
    {
        var list = ThreePrices();
        var p = list.GetCurrentPrice(0)!;
        Assert.NotSame(list.pricesList[2], p);
        Assert.Equal(30, p.PriceCrystals);
    }

    [Fact]
    public void A_disallowed_price_gives_no_gold_crystals_to_pay()
    {
        var list = new AutoPricesList(new Price(0), new Price(5, -1, 4));
        list.pricesList[0].Initialize();
        list.DisallowGoldCrystals();
        var p = list.GetCurrentPrice(1)!;
        Assert.True(p.GoldCrystalsAreNotAllowed);
        Assert.Equal(0, p.CurrentPriceGoldCrystals);
    }

    [Fact]
    public void An_empty_list_is_an_error_and_gives_nothing()
    {
        using var host = LevelsTestKit.Host();
        // An empty list gives null and a log entry, not an exception, so a caller has to check the
        // result.
        Assert.Null(new AutoPricesList().GetCurrentPrice(2));
        Assert.True(Log.Contains("AutoPricesList prices list is empty."));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(4, 4)]
    [InlineData(21, 21)]   // settings count 20 + 1
    [InlineData(22, 21)]
    public void The_main_building_level_loads_within_one_to_the_settings_count_plus_one(int? stored, int expected)
    {
        using var host = LevelsTestKit.Host();
        // A null row means a save without the key, a different case from a stored 0 though both
        // load as 1.
        if (stored is int s) LevelsTestKit.Store((SaveKeys.MainBuildingCurrentLevel, s));
        else LevelsTestKit.Store();
        var manager = LevelContent.Spawn().GetComponent<LevelsManager>()!;
        Assert.Equal(20, manager.SettingsCount);
        manager.LoadMainBuildingCurrentLevel();
        Assert.Equal(expected, manager.MainBuildingCurrentLevel);
        // The value changes after loading, so reading back 3 shows that saving wrote the current
        // level and not the loaded one.
        manager.MainBuildingCurrentLevel = 3;
        manager.SaveMainBuildingCurrentLevel();
        Assert.Equal(3, manager.GetSavedMainBuildingCurrentLevel());
    }

    private static (LevelsManager, MainShip) ShipOnLevel(int levelNumber)
    {
        LevelsTestKit.Flow(levelNumber);
        var manager = LevelContent.Spawn().GetComponent<LevelsManager>()!;
        // Here 5 is the increment, so level 2 costs 30, level 4 costs 30 + 2 * 5 = 40 and level 5
        // would cost 45.
        manager.shipPrices = new AutoPricesList(new Price(5), new Price(20), new Price(30));
        var ship = new GameObject("Ship").AddComponent<MainShip>();
        return (manager, ship);
    }

    [Fact]
    public void A_new_level_number_gives_the_ship_a_fresh_price_which_is_stored()
    {
        using var host = LevelsTestKit.Host();
        // The stored price is paid in full, so nothing of it is left to carry over to level 4.
        var paid = new Price(20);
        paid.Initialize();
        paid.PayOut();
        LevelsTestKit.Store((SaveKeys.MainBuildingCurrentPrice, paid));
        var (manager, ship) = ShipOnLevel(4);

        manager.ApplyShipPrice(ship);

        Assert.Equal(40, ship.buildingPrice.PriceCrystals);
        Assert.Equal(40, ship.buildingPrice.CurrentPriceCrystals);
        // Ship and save share one object, so a payment made on the ship's price shows in the
        // loaded one too.
        Assert.Same(ship.buildingPrice, ZRS.Load<Price>(SaveKeys.MainBuildingCurrentPrice, -1));
    }

    [Fact]
    public void A_partly_paid_ship_keeps_its_remaining_price()
    {
        using var host = LevelsTestKit.Host();
        var partly = new Price(30);
        partly.Initialize();
        // The list would ask 45 at level 5; finding 30 with 12 left shows that an unfinished
        // stored price wins over it.
        partly.CurrentPriceCrystals = 12;
        LevelsTestKit.Store((SaveKeys.MainBuildingCurrentPrice, partly));
        var (manager, ship) = ShipOnLevel(5);

        manager.ApplyShipPrice(ship);

        Assert.Equal(30, ship.buildingPrice.PriceCrystals);
        Assert.Equal(12, ship.buildingPrice.CurrentPriceCrystals);
    }

    [Fact]
    public void During_the_tutorial_the_ship_price_is_applied_but_not_stored()
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store();
        var (manager, ship) = ShipOnLevel(2);
        manager.ApplyShipPrice(ship);
        Assert.Equal(30, ship.buildingPrice.CurrentPriceCrystals);
        Assert.False(ZRS.KeyExists(SaveKeys.MainBuildingCurrentPrice, -1));
    }

    /// <summary>
    /// A start level of 0 switches the permission off, even at level 5. With 3 the bound is
    /// inclusive: level 2 is refused and level 3 allowed.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void Spending_everything_on_the_ship_starts_at_its_level(int from, int level, bool allowed)
    {
        using var host = LevelsTestKit.Host();
        var (manager, _) = ShipOnLevel(level);
        manager.allowSpendingAllToShipFrom = from;
        Assert.Equal(allowed, manager.IsAllowedToSpendAllToShip);
    }

    [Theory]
    [InlineData(typeof(GasPlant), LevelsManager.Settings.BuildingTypes.Gas)]
    [InlineData(typeof(WarehouseGasBoosterSize), LevelsManager.Settings.BuildingTypes.WarehouseGasSize)]
    [InlineData(typeof(ConveyorBuilding), LevelsManager.Settings.BuildingTypes.Conveyor)]
    [InlineData(typeof(WarehouseGas), LevelsManager.Settings.BuildingTypes.WarehouseGas)]
    public void A_building_class_names_its_kind(Type kind, LevelsManager.Settings.BuildingTypes expected)
    {
        using var host = LevelsTestKit.Host();
        var building = (Building)new GameObject("B").AddComponent(kind);
        Assert.Equal(expected, LevelsManager.Settings.GetType(building));
    }

    [Fact]
    public void A_building_of_no_kind_is_reported_and_has_no_kind()
    {
        using var host = LevelsTestKit.Host();
        var building = new GameObject("Odd").AddComponent<Building>();
        Assert.Null(LevelsManager.Settings.GetType(building));
        // The text is matched letter for letter, spelling included, so a change to the log message
        // has to be made here too.
        Assert.True(Log.Contains("No buildding Odd (Building) type found."));
    }

    [Theory]
    [InlineData(typeof(DepotSegments))]
    [InlineData(typeof(DepotLane))]
    [InlineData(typeof(AreaOpener))]
    [InlineData(typeof(UpgradeTable))]
    [InlineData(typeof(Shop))]
    public void A_kind_the_table_cannot_name_stays_out_of_the_settings_quietly_and_opens_with_its_parent(Type kind)
    {
        using var host = LevelsTestKit.Host();
        var manager = new GameObject("Levels").AddComponent<LevelsManager>();
        manager.mainSettings = LevelTuning.MainSettings();
        manager.MainBuildingCurrentLevel = 1;
        var building = (Building)new GameObject("Unnamed").AddComponent(kind);
        Assert.Null(LevelsManager.Settings.GetType(building));
        // A booster whose kind the table names is still held back at this level; this kind is not.
        Assert.True(manager.WasBuildingOpen(building, false));
        Assert.False(manager.WasBuildingOpen(new GameObject("B").AddComponent<WarehouseBoosterSpeed>(), false));
        // These kinds give null just as a plain Building does, but without the log entry, which
        // would otherwise appear for ordinary content.
        Assert.DoesNotContain(Log.Recent(), e => e.Message.StartsWith("No buildding", StringComparison.Ordinal));
    }
}
