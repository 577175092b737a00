/*
 * Builds small levels by hand and checks how Level finds its buildings, restores and stores their
 * state, gives out block arrangements, cuts ground holes and cleans up. Most tests create the
 * host, fill the store, add buildings under the level's parent, then call FindBuildings or
 * Initialize and read the result. The store has to be filled before Initialize, which reads the
 * saved states. Initialize without arguments makes a template level, while the overload with a
 * level ID makes a generated one that can restore and save. Store and log are reached statically,
 * so the class belongs to the Scene collection, whose tests xUnit does not run in parallel.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

[Collection("Scene")]
public class LevelTests
{
    private static Transform Parent(Level level) => level.buildingsParent!;

    /// <summary>
    /// Gives the array that is stored under one key, with one record per building in index order. A
    /// single boxed tuple becomes an array of one element.
    /// </summary>
    private static object?[] Records(params object?[] records) => records;

    /// <summary>
    /// The default of 10 equals the price a newly built test building has, so tests that must tell
    /// a restored price from an untouched one pass another number.
    /// </summary>
    private static (bool, Price) Bought(int crystals = 10) => (true, new Price(crystals));

    // ---- finding buildings ----

    [Fact]
    public void Buildings_are_found_in_hierarchy_order_active_ones_for_the_list_and_all_for_the_kinds()
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        var ship = LevelsTestKit.Building<MainShip>(Parent(level));
        var first = LevelsTestKit.Building<Warehouse>(Parent(level), "WarehouseA");
        // Nested under the first warehouse, so a depth-first walk meets it after WarehouseA and
        // before WarehouseB. The expected list relies on that.
        var booster = LevelsTestKit.Building<WarehouseBoosterSize>(first.Transform, "Booster");
        var hidden = LevelsTestKit.Building<Warehouse>(Parent(level), "WarehouseHidden");
        // Switched off before the search: it must be missing from allBuildings, yet still take its
        // place in Warehouses.
        hidden.GameObject.SetActive(false);
        // Active and under the same parent, but expected in none of the lists; the search must
        // also leave it shown.
        var conveyorBlock = LevelsTestKit.Building<Building>(Parent(level), "ConveyorBlock 3");
        var second = LevelsTestKit.Building<Warehouse>(Parent(level), "WarehouseB");
        var gas = LevelsTestKit.Building<WarehouseGas>(Parent(level));
        var section = LevelsTestKit.Building<ShipUpgradeSection>(Parent(level));

        level.FindBuildings();

        // The comparison includes order, so this fails if the search groups buildings by kind
        // instead of following the hierarchy.
        Assert.Equal(new Building[] { ship, first, booster, second, gas, section }, level.allBuildings);
        Assert.Equal(new[] { first, hidden, second }, level.Warehouses);
        Assert.Equal(new[] { booster }, level.WarehouseBoostersSize);
        Assert.Equal(new[] { gas }, level.WarehousesGas);
        Assert.Same(ship, level.Ship);
        Assert.Same(section, level.MainBuilding);
        // Everything is hidden but the ship and its upgrade section, which the progression builds on.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.True(ship.GameObject.ActiveSelf);
        Assert.True(section.GameObject.ActiveSelf);
        Assert.True(conveyorBlock.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_authored_parent_the_buildings_are_looked_for_beside_the_ship()
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        // Removes the parent the kit supplied, so the level has to work one out from where the
        // ship hangs.
        level.buildingsParent = null;
        var group = new GameObject("Outpost");
        group.Transform.SetParent(level.Transform, false);
        var ship = LevelsTestKit.Building<MainShip>(group.Transform);
        var factory = LevelsTestKit.Building<Factory>(group.Transform);
        // Hangs from the level itself and not from the ship's group, so it must be neither listed
        // nor hidden.
        var outside = LevelsTestKit.Building<Factory>(level.Transform);

        level.FindBuildings();

        Assert.Same(group.Transform, level.buildingsParent);
        Assert.Equal(new Building[] { ship, factory }, level.allBuildings);
        Assert.Equal(new[] { factory }, level.Factories);
        Assert.True(outside.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_template_level_initializes_once_with_its_log_line()
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        var warehouse = LevelsTestKit.Building<Warehouse>(Parent(level));
        level.Initialize();
        level.Initialize();
        // The count is exact: a second run of the initialization would log the same message again
        // and give 2.
        Assert.Equal(1, Log.Recent().Count(l => l.Message == "<color=red>Initialize 1</color>"));
        Assert.True(warehouse.IsInitialized);
        Assert.False(warehouse.IsBoughtAndOpen);
    }

    // ---- gold crystals ----

    [Theory]
    [InlineData("none", true)]
    [InlineData("gold crystal", false)]
    [InlineData("gold factory", false)]
    public void A_level_without_gold_crystals_asks_for_none_anywhere(string gold, bool disallowed)
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        var warehouse = LevelsTestKit.Building<Warehouse>(Parent(level));
        var booster = LevelsTestKit.Building<GasBoosterSpeed>(Parent(level));
        // Three prices, so that the check at the end covers the booster's whole price list and not
        // just its current price.
        booster.boosterPrices = new AutoPricesList(new Price(1), new Price(5, -1, 2), new Price(8, -1, 3));
        var factory = LevelsTestKit.Building<Factory>(Parent(level));
        // The second source of gold: no gold crystal lies in the level, but a factory produces it.
        if (gold == "gold factory") factory.outType = ResourceType.GoldCrystal;
        var crystals = new List<Cutable>();
        if (gold == "gold crystal")
        {
            // The first source of gold: a crystal that reaches the level through the array given
            // to Initialize.
            var crystal = CrystalTemplates.Spawn(CrystalTemplates.Gold, Vector3.Zero, level.Transform);
            crystals.Add(crystal);
        }

        level.Initialize(4, null, null, crystals.ToArray());

        // The two flags run opposite ways. With "none", HasGoldCrystals is false and each price
        // checked here disallows gold; with either source of gold, HasGoldCrystals is true and the
        // same prices allow it, including those of buildings unrelated to the source.
        Assert.Equal(!disallowed, level.HasGoldCrystals);
        Assert.Equal(disallowed, warehouse.Price.GoldCrystalsAreNotAllowed);
        Assert.Equal(disallowed, factory.Price.GoldCrystalsAreNotAllowed);
        Assert.All(booster.boosterPrices.pricesList, p => Assert.Equal(disallowed, p.GoldCrystalsAreNotAllowed));
    }

    // ---- restoring stored states ----

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Stored_states_are_restored_from_level_three_on(int levelNumber, bool restored)
    {
        using var host = LevelsTestKit.Host();
        // The stored price of 3 differs from the new warehouse's 10, so the price shows whether
        // the record was applied, independently of the bought flag.
        LevelsTestKit.Store((SaveKeys.CurrentLevel, levelNumber), (SaveKeys.WarehousesData, Records((Bought(3), 0))));
        var level = LevelsTestKit.BareLevel();
        var warehouse = LevelsTestKit.Building<Warehouse>(Parent(level));

        // The level ID stays 5 in all three cases while the stored current level runs from 1 to 3,
        // so the outcome can only depend on the stored number. With 2 stored, nothing is restored
        // although the ID is above three.
        level.Initialize(5, null, null, null);

        Assert.Equal(restored, warehouse.IsBoughtAndOpen);
        Assert.Equal(restored ? 3 : 10, warehouse.buildingPrice.PriceCrystals);
        Assert.Contains(Log.Recent(), l => l.Message == "<color=white>Initialize 2</color>");
        Assert.Equal(5, level.LevelID);
    }

    [Fact]
    public void Kinds_are_restored_boosters_first_in_the_fixed_key_order()
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        var order = new List<string>();
        // Level 4 lies past the limit below which stored states are left alone.
        var entries = new List<(string, object?)> { (SaveKeys.CurrentLevel, 4) };
        // Adds one building of a kind, hooks its OnBought and queues a bought record for its key.
        // Restoring a record raises OnBought, so the keys gather in the order in which the level
        // restores the kinds.
        void Add<T>(string key) where T : Building, new()
        {
            var building = LevelsTestKit.Building<T>(Parent(level));
            building.OnBought += () => order.Add(key);
            // The record's shape depends on the kind: boosters carry a number and a price,
            // factories two numbers, gas plants and warehouses one number, and the rest only the
            // bought flag and price. A boxed tuple can be cast back only to its exact type, so
            // these shapes must match what the restore reads.
            object state = building switch
            {
                Booster => (Bought(), (0, new Price(1))),
                Factory => (Bought(), (0, 0)),
                GasPlant or Warehouse or WarehouseGas => (Bought(), 0),
                _ => Bought(),
            };
            entries.Add((key, Records(state)));
        }
        // Built in an order of their own, so only the restore's order can show.
        Add<WarehouseGas>(SaveKeys.WarehousesGasData);
        Add<Warehouse>(SaveKeys.WarehousesData);
        Add<Factory>(SaveKeys.FactoriesData);
        Add<GasPlant>(SaveKeys.GasPlantsData);
        Add<WarehouseGasBoosterSize>(SaveKeys.WarehouseGasBoostersSizeData);
        Add<WarehouseGasBoosterSpeed>(SaveKeys.WarehouseGasBoostersSpeedData);
        Add<WarehouseBoosterSize>(SaveKeys.WarehouseBoostersSizeData);
        Add<WarehouseBoosterSpeed>(SaveKeys.WarehouseBoostersSpeedData);
        Add<BackpackBooster>(SaveKeys.BackpackBoostersData);
        Add<FactoryBoosterSize>(SaveKeys.FactoryBoostersSizeData);
        Add<FactoryBoosterSpeed>(SaveKeys.FactoryBoostersSpeedData);
        Add<GasBoosterSpeed>(SaveKeys.GasBoostersSpeedData);
        Add<GasBoosterSize>(SaveKeys.GasBoostersSizeData);
        // Stored in one go after all the buildings exist and before Initialize, which does the
        // restoring.
        LevelsTestKit.Store(entries.ToArray());

        level.Initialize(5, null, null, null);

        // Written as literal key names instead of SaveKeys constants, so a changed key value fails
        // here too. Within each group the boosters come before the building they belong to: both
        // gas boosters, for example, precede the gas plants.
        Assert.Equal(new[]
        {
            "gasBoostersSizeData", "gasBoostersSpeedData", "gasPlantsData", "factoryBoostersSpeedData",
            "factoryBoostersSizeData", "factoriesData", "backpackBoostersData", "warehouseBoostersSpeedData",
            "warehouseBoostersSizeData", "warehousesData", "warehouseGasBoostersSpeedData",
            "warehouseGasBoostersSizeData", "warehousesGasData",
        }, order);
    }

    [Theory]
    [InlineData(3, 2)] // a stored array longer than the level's: the extra state is ignored
    [InlineData(1, 1)] // shorter: the buildings past its end keep their own state
    public void A_stored_array_of_another_length_is_applied_over_the_indices_both_have(int stored, int expectedRestored)
    {
        using var host = LevelsTestKit.Host();
        // Prices count up from 20 to show which record went where. With three stored, the two
        // factories get 20 and 21, and 22 is dropped; with one stored, the second factory stays
        // unbought at 10.
        var states = Enumerable.Range(0, stored).Select(i => (object?)(Bought(20 + i), (0, 0))).ToArray();
        LevelsTestKit.Store((SaveKeys.CurrentLevel, 3), (SaveKeys.FactoriesData, states));
        var level = LevelsTestKit.BareLevel();
        var a = LevelsTestKit.Building<Factory>(Parent(level));
        var b = LevelsTestKit.Building<Factory>(Parent(level));

        level.Initialize(3, null, null, null);

        Assert.True(a.IsBoughtAndOpen);
        Assert.Equal(20, a.buildingPrice.PriceCrystals);
        Assert.Equal(expectedRestored == 2, b.IsBoughtAndOpen);
        Assert.Equal(expectedRestored == 2 ? 21 : 10, b.buildingPrice.PriceCrystals);
        // A length mismatch is an accepted case and must not be logged as an error.
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_template_level_stores_nothing_and_a_generated_one_stores_only_after_restoring()
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store((SaveKeys.CurrentLevel, 3), (SaveKeys.FactoriesData, Records((Bought(3), (0, 0)))));
        var template = LevelsTestKit.BareLevel("Template");
        var templateWarehouse = LevelsTestKit.Building<Warehouse>(Parent(template));
        template.Initialize();
        // Asks for a save the way a building does. On a template level the request must leave no
        // key behind.
        templateWarehouse.OnNeedToSaveInvoke();
        Assert.DoesNotContain(SaveKeys.WarehousesData, LevelsTestKit.StoredKeys);

        var level = LevelsTestKit.BareLevel();
        var factory = LevelsTestKit.Building<Factory>(Parent(level));
        // The stored array itself is kept, so that a rewrite with equal contents can still be
        // noticed.
        var before = LevelsTestKit.Stored[SaveKeys.FactoriesData].ToObject();
        level.Initialize(3, null, null, null);
        Assert.True(factory.IsBoughtAndOpen);
        // Restoring marks the factory as bought, but that change must not be written back: the
        // store still holds the very same array.
        Assert.Same(before, LevelsTestKit.Stored[SaveKeys.FactoriesData].ToObject());

        factory.OnNeedToSaveInvoke();
        // Single throws unless exactly one record was stored. The cast unboxes the factory shape,
        // a bought flag and price followed by two numbers, and the discard drops those numbers.
        var ((flag, price), _) = (((bool, Price), (int, int)))ZRS.Load<object?[]>(SaveKeys.FactoriesData, -1).Single()!;
        Assert.True(flag);
        Assert.Equal(3, price.PriceCrystals);
        // A different array instance shows that this request did write, unlike the restore before
        // it.
        Assert.NotSame(before, LevelsTestKit.Stored[SaveKeys.FactoriesData].ToObject());
    }

    // ---- storing ----

    private static Level LevelWithEveryKind(bool leaveGasWarehouseSizeEmpty = true)
    {
        // Buildings are added before Initialize because that is when the level looks them up.
        // Tests that inspect stored keys clear the store before calling this helper, so whatever
        // is found later comes from their own save request.
        var level = LevelsTestKit.BareLevel();
        var p = Parent(level);
        LevelsTestKit.Building<GasPlant>(p);
        LevelsTestKit.Building<GasBoosterSize>(p);
        LevelsTestKit.Building<GasBoosterSpeed>(p);
        LevelsTestKit.Building<Factory>(p);
        LevelsTestKit.Building<FactoryBoosterSize>(p);
        LevelsTestKit.Building<FactoryBoosterSpeed>(p);
        LevelsTestKit.Building<BackpackBooster>(p);
        LevelsTestKit.Building<ConveyorBuilding>(p);
        LevelsTestKit.Building<ConveyorBoosterSpeed>(p);
        LevelsTestKit.Building<Warehouse>(p);
        LevelsTestKit.Building<WarehouseBoosterSize>(p);
        LevelsTestKit.Building<WarehouseBoosterSpeed>(p);
        LevelsTestKit.Building<WarehouseGas>(p);
        LevelsTestKit.Building<WarehouseGasBoosterSpeed>(p);
        // Left out by default, which gives the level one booster kind with no buildings, so a test
        // can see that an empty kind gets no key.
        if (!leaveGasWarehouseSizeEmpty) LevelsTestKit.Building<WarehouseGasBoosterSize>(p);
        level.Initialize(3, null, null, null);
        return level;
    }

    /// <summary>
    /// The keys expected from a level built with the helper's default. The gas warehouse size key
    /// is absent because that kind has no building there, and the conveyor building and its booster
    /// add no key of their own.
    /// </summary>
    private static readonly string[] BoosterKeys =
    {
        SaveKeys.GasBoostersSpeedData, SaveKeys.GasBoostersSizeData, SaveKeys.BackpackBoostersData,
        SaveKeys.FactoryBoostersSpeedData, SaveKeys.FactoryBoostersSizeData, SaveKeys.WarehouseBoostersSpeedData,
        SaveKeys.WarehouseBoostersSizeData, SaveKeys.WarehouseGasBoostersSpeedData,
    };

    [Fact]
    public void A_booster_that_asks_stores_every_booster_kind_the_level_has()
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store();
        var level = LevelWithEveryKind();

        // A conveyor building is a booster too.
        level.Conveyors[0].OnNeedToSaveInvoke();

        // Both sides are sorted, so this checks which keys were written and not their order. A
        // missing or additional key fails.
        Assert.Equal(BoosterKeys.OrderBy(k => k), LevelsTestKit.StoredKeys.OrderBy(k => k));
        var stored = ZRS.Load<object?[]>(SaveKeys.GasBoostersSizeData, -1);
        var data = (((bool, Price), (int, Price)))stored.Single()!;
        // The record refers to the building's own price objects, not to copies: Assert.Same
        // compares references.
        Assert.Same(level.GasBoosterSize[0].buildingPrice, data.Item1.Item2);
        Assert.Same(level.GasBoosterSize[0].CurrentBoosterPriceAtLevel, data.Item2.Item2);
    }

    [Theory]
    [InlineData(typeof(GasPlant), SaveKeys.GasPlantsData)]
    [InlineData(typeof(Factory), SaveKeys.FactoriesData)]
    [InlineData(typeof(Warehouse), SaveKeys.WarehousesData)]
    [InlineData(typeof(WarehouseGas), SaveKeys.WarehousesGasData)]
    public void A_building_that_asks_stores_only_its_own_kind(Type kind, string key)
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store();
        var level = LevelWithEveryKind();
        // Compares the exact type, so a building of a derived class cannot be picked by mistake.
        var building = level.allBuildings.First(b => b.GetType() == kind);

        building.OnNeedToSaveInvoke();

        // The level holds many other kinds, so a save that wrote more than the asking kind would
        // show up as another key.
        Assert.Equal(new[] { key }, LevelsTestKit.StoredKeys);
        Assert.Single(ZRS.Load<object?[]>(key, -1));
    }

    [Fact]
    public void Other_buildings_store_nothing()
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store();
        var level = LevelWithEveryKind();
        var plain = LevelsTestKit.Building<Building>(Parent(level));
        plain.OnNeedToSaveInvoke();
        // The handler is called directly with null, which it must take without throwing or storing
        // anything.
        level.OnNeedToSaveBuilding(null);
        Assert.Empty(LevelsTestKit.StoredKeys);
    }

    [Fact]
    public void Resetting_stores_none_under_every_building_key_in_the_fixed_order_then_under_the_paid_ground()
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store();
        // The level has no buildings, so the reset has to work from its list of keys and not from
        // what stands in the level.
        var level = LevelsTestKit.BareLevel();
        level.ResetAllBuildingsSavedData();

        Assert.Equal(new[]
        {
            "gasPlantsData", "gasBoostersSpeedData", "gasBoostersSizeData", "factoriesData",
            "factoryBoostersSpeedData", "factoryBoostersSizeData", "backpackBoostersData", "warehousesData",
            "warehouseBoostersSpeedData", "warehouseBoostersSizeData", "warehousesGasData",
            "warehouseGasBoostersSpeedData", "warehouseGasBoostersSizeData", "levelBlocksData",
        }, LevelsTestKit.StoredKeys);
        // The keys stay in the store and hold an explicit none; they are not removed.
        Assert.All(LevelsTestKit.StoredKeys, k => Assert.True(LevelsTestKit.Stored[k].IsNone));
    }

    // ---- arrangement of generated blocks ----

    private const OutpostLevelBlockArrangement BL = OutpostLevelBlockArrangement.BottomLeft, TL = OutpostLevelBlockArrangement.TopLeft;
    private const OutpostLevelBlockArrangement TR = OutpostLevelBlockArrangement.TopRight, BR = OutpostLevelBlockArrangement.BottomRight;

    /// <summary>
    /// Without isFixed, one free corner out of the target is enough: TL and TR with TL taken gives
    /// TR, and TR and BR with both free gives only TR. With isFixed, the whole target must be free
    /// and is returned whole: TR and BR succeeds when TL is taken, but fails when BR is. A refusal
    /// returns 0.
    /// </summary>
    [Theory]
    [InlineData(TL | TR, false, TL, true, TR)]
    [InlineData(TL | TR, false, TL | TR, false, (OutpostLevelBlockArrangement)0)]
    [InlineData(TR | BR, false, BL, true, TR)]
    [InlineData(TR, true, TR, false, (OutpostLevelBlockArrangement)0)]
    [InlineData(TR | BR, true, TL, true, TR | BR)]
    [InlineData(TR | BR, true, BR, false, (OutpostLevelBlockArrangement)0)]
    public void Arrangements_are_free_when_no_block_holds_them(OutpostLevelBlockArrangement target, bool isFixed,
        OutpostLevelBlockArrangement taken, bool free, OutpostLevelBlockArrangement given)
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        var block = new GameObject("Taken").AddComponent<OutpostLevelBlock>();
        block.Initialize(OutpostLevelBlockType.Main, OutpostLevelBlockSize.Small, taken, taken);
        // Registering is what makes the level count the block's corners as taken.
        level.RegisterOutpostLevelBlock(block);

        Assert.Equal(free, level.CheckIfArrangementFree(target, out var arrangement, isFixed));
        Assert.Equal(given, arrangement);
    }

    // ---- holes ----

    [Fact]
    public void Holes_are_cut_from_a_renderer_footprint_and_only_numbers_one_to_three_count()
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshLibrary.Box();
        ground.Material = new Material("Ground", Material.GroundShader);
        level.groundRenderer = ground;
        var water = new GameObject("Water").AddComponent<MeshRenderer>();
        water.Mesh = MeshLibrary.Box();
        water.Transform.Position = new Vector3(3f, 0f, -4f);
        // Scaled to 6 by 2 on the ground and centred at X 3, Z -4, so each of the four numbers in
        // the expected vector differs and a swapped component would show.
        water.Transform.LocalScale = new Vector3(6f, 1f, 2f);

        // 0 and 4 lie just outside the accepted range of 1 to 3. Neither may set a value, so the
        // ground still has no property block afterwards.
        level.SetHole(new Vector4(1, 2, 3, 4), 0);
        level.SetHole(new Vector4(1, 2, 3, 4), 4);
        Assert.False(ground.HasPropertyBlock());

        level.SetHoleWater(water);
        level.SetHoleCrystalLine2(null);
        // The footprint is packed as centre X, centre Z, size X, size Z; height is left out.
        Assert.Equal(new Vector4(3f, -4f, 6f, 2f), ground.GetEffectiveVector(0, "_Hole1CenterAndSize"));
        // A null renderer writes a zero vector for its hole, here the third.
        Assert.Equal(Vector4.Zero, ground.GetEffectiveVector(0, "_Hole3CenterAndSize"));
        // Hole 2 was never set, so it must have no value at all, which is different from the zero
        // vector of hole 3.
        Assert.False(ground.TryGetEffectiveVector(0, "_Hole2CenterAndSize", out _));
    }

    [Fact]
    public void A_level_without_a_ground_ignores_holes()
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        // Hole number 1 is valid, so only the missing ground can be the reason why no property
        // block is created.
        level.SetHole(new Vector4(1, 2, 3, 4), 1);
        Assert.Null(level.groundPropertyBlock);
    }

    // ---- the level flow's bulk operations ----

    [Fact]
    public void Clearing_a_new_level_removes_items_left_flying_and_starts_the_upgrade_count_again()
    {
        using var host = LevelsTestKit.Host();
        // The upgrade count lives in two places, the store and the section's own field. Both start
        // at 2 so that each reset can be seen separately.
        LevelsTestKit.Store((SaveKeys.CurrentMainUpgradesPerGameLevel, 2));
        var level = LevelsTestKit.BareLevel();
        var section = LevelsTestKit.Building<ShipUpgradeSection>(Parent(level));
        section.currentMainUpgradesPerGameLevel = 2;
        // Makes the section the level's MainBuilding without running a full Initialize.
        level.FindBuildings();
        var flying = new GameObject("Item");
        // A direct child of the level, which Clear removes. The other item sits one step lower,
        // under the buildings parent, and must survive.
        flying.Transform.SetParent(level.Transform, false);
        flying.AddComponent<BackpackItem>();
        var deeper = new GameObject("Deeper");
        deeper.Transform.SetParent(Parent(level), false);
        deeper.AddComponent<BackpackItem>();

        level.Clear();
        // Removal is checked after a frame has passed, so it need not take effect inside Clear
        // itself.
        host.Frame();

        Assert.False(flying.IsAlive);
        Assert.True(deeper.IsAlive);
        Assert.Equal(0, section.currentMainUpgradesPerGameLevel);
        Assert.Equal(0, ZRS.Load<int>(SaveKeys.CurrentMainUpgradesPerGameLevel, -1));
    }

    [Fact]
    public void Stopping_everything_stops_the_boosters_spinning()
    {
        using var host = LevelsTestKit.Host();
        var level = LevelWithEveryKind();
        level.StopEverything();
        Assert.All(level.allBuildings.OfType<Booster>(), b => Assert.False(b.Rotate));
        // Assert.All passes on an empty sequence, so this makes sure there were boosters to check.
        Assert.NotEmpty(level.allBuildings.OfType<Booster>());
    }

    [Fact]
    public void Crystals_come_and_go_and_a_bulk_addition_is_announced()
    {
        using var host = LevelsTestKit.Host();
        var level = LevelsTestKit.BareLevel();
        int announced = 0;
        Level.OnCrystalsAdded += () => announced++;
        var a = CrystalTemplates.Spawn(CrystalTemplates.Small, Vector3.Zero, level.Transform);
        var b = CrystalTemplates.Spawn(CrystalTemplates.Small, new Vector3(3f, 0f, 0f), level.Transform);
        level.Initialize(3, null, null, new[] { a, b });
        // Two crystals arrive together, but the event is raised once for the batch and not once
        // per crystal.
        Assert.Equal(1, announced);
        Assert.Equal(new[] { a, b }, level.Crystals);

        host.Frame();
        // Enough damage to destroy the crystal in one hit. The list is read straight afterwards,
        // so the level has to drop the crystal without waiting for another frame.
        a.Damage(100000f, a.Transform.Position, null);
        Assert.Equal(new[] { b }, level.Crystals);
    }
}
