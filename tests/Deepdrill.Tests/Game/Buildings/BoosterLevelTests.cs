/*
 * Follows boosters from purchase through their levels to the value each level sets on a gas plant
 * or on the miner's backpack. The helpers build a bought plant and an initialized booster; a test
 * then supplies the settings, buys the booster, which applies level index 0, and raises it with
 * LevelUp. The remaining cases are a wrong parent, an index past the settings, the level cap and a
 * restore from save data. Several of them read the shared log, so its content matters as much as
 * the values.
 */
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Buildings;

/// <summary>Boosters of every gas kind: what a level applies to the parent, where the levels stop, and what a restart brings back.</summary>
[Collection("Scene")]
public sealed class BoosterLevelTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a plant that is already initialized with a crystals line and bought, so boosters can
    /// be attached to it at once. Each call spawns a separate plant, which the restart test uses to
    /// get a second one.
    /// </summary>
    private GasPlant Plant()
    {
        PlayedLevel.Answer = () => 3;
        var root = new Template("Plant", () =>
        {
            var go = new GameObject("Buildings");
            GasPlantModel.Build(go);
            return go;
        }).Spawn();
        var plant = root.GetComponentInChildren<GasPlant>()!;
        plant.Initialize(new GameObject("Line").AddComponent<Deepdrill.Game.Mining.CrystalsLine>());
        plant.DebugBuyAndOpen();
        return plant;
    }

    /// <summary>
    /// Parent, prices and level tag are in place before Initialize; the settings are left to the
    /// caller, who must assign them before the booster is bought. The level prices count from index
    /// 0: with 3, 4, 5 the booster asks 3 at index 0 and 4 at index 1.
    /// </summary>
    private static T Booster<T>(Building? parent, params int[] levelPrices) where T : Booster, new()
    {
        var booster = new GameObject(typeof(T).Name).AddComponent<T>();
        booster.buildingPrice = new Price(1);
        booster.parentBuilding = parent;
        booster.boosterPrices = new AutoPricesList(new Price(5), levelPrices.Select(p => new Price(p)).ToArray());
        booster.priceTagBoosterLevel = PriceTagContent.Create(booster.Transform, PriceTag.Type.Vertical, System.Numerics.Vector3.UnitY, withCaption: true);
        booster.Initialize();
        return booster;
    }

    private static GasBoosterSize SizeBooster(GasPlant plant)
    {
        var booster = Booster<GasBoosterSize>(plant, 3, 4, 5);
        booster.settings = new List<SizeSetting> { new(16), new(24), new(32) };
        return booster;
    }

    [Fact]
    public void Each_level_of_a_gas_booster_sets_its_plant_and_the_backpack_booster_sets_the_miners_backpack()
    {
        var plant = Plant();
        var size = SizeBooster(plant);
        var speed = Booster<GasBoosterSpeed>(plant, 3, 4, 5);
        speed.settings = new List<SpeedSetting> { new(1.5f), new(-1f), new(3f) };
        var rig = ControllerTestKit.Miner();
        var section = new GameObject("Section").AddComponent<ShipUpgradeSection>();
        var backpackBooster = Booster<BackpackBooster>(section, 3, 4);
        backpackBooster.settings = new List<SizeSetting> { new(36), new(0) };

        // Buying already applies the settings at index 0, so 16, 1.5 and 36 are expected without a
        // LevelUp.
        size.DebugBuyAndOpen();
        speed.DebugBuyAndOpen();
        backpackBooster.DebugBuyAndOpen();
        Assert.Equal(16, plant.GasStack!.MaxItemsCount);
        Assert.Equal(1.5f, plant.outSpeed);
        Assert.Equal(36, rig.Character.Resources!.Backpack!.MaxItemsCount);

        size.LevelUp();
        speed.LevelUp();
        backpackBooster.LevelUp();
        Assert.Equal(24, plant.GasStack.MaxItemsCount);
        // A negative speed keeps the one the plant has.
        Assert.Equal(1.5f, plant.outSpeed);
        // A size of 0 or less means index + 10.
        Assert.Equal(11, rig.Character.Resources.Backpack.MaxItemsCount);
        // Both special values, -1 and 0, must pass without an error; if one was logged, the recent
        // messages are shown in the failure.
        Assert.True(Log.ErrorCount == 0, string.Join("\n", Log.Recent().Select(l => l.Message)));
    }

    [Fact]
    public void A_parent_of_another_kind_changes_nothing_and_a_level_past_the_settings_is_reported_and_keeps_the_last()
    {
        var plant = Plant();
        // A plain building takes the plant's place as parent. The purchase goes through to the
        // point where the level is applied, which logs the mismatch and leaves the real plant at
        // its starting capacity.
        var wrong = Booster<GasBoosterSize>(new GameObject("Shed").AddComponent<Building>(), 3);
        wrong.settings = new List<SizeSetting> { new(30) };
        wrong.DebugBuyAndOpen();
        Assert.True(Log.Contains("Parent attached to the GasBoosterSize isn't GasPlant."));
        Assert.Equal(GasTuning.StackCapacity, plant.GasStack!.MaxItemsCount);

        var size = SizeBooster(plant);
        size.DebugBuyAndOpen();
        // The index is forced to 4 so that LevelUp moves it to 5, while the settings end at index
        // 2. The error names index 5 and the last setting, 32, is applied.
        size.currentBoosterLevelIndex = 4;
        size.LevelUp();
        Assert.True(Log.Contains("GasBoosterSize does not have setting at index 5"));
        Assert.Equal(32, plant.GasStack.MaxItemsCount);
    }

    [Theory]
    // settings (max level), limit -> index where the levels stop, and whether the tag reads MAX LEVEL
    [InlineData(int.MaxValue, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(-1, 0, false)]
    public void Levels_stop_at_the_maximum_or_at_the_limit_and_a_level_at_the_cap_is_refused(int limit, int stopsAt, bool maxLook)
    {
        var plant = Plant();
        var size = SizeBooster(plant);
        size.DebugBuyAndOpen();
        size.SetLevelLimit(limit);
        // The bound of 5 keeps the loop finite if the cap is never reported. A limit counts
        // levels, not indexes: 2 allows indexes 0 and 1, and -1 still leaves index 0. Without a
        // real limit the three configured levels end at index 2.
        for (int i = 0; i < 5 && !size.IsLevelLimitReached; i++) size.LevelUp();
        // As a paid level does after its last item.
        size.UpdateBoosterPriceTag();
        Assert.Equal(stopsAt, size.CurrentLevelIndex);
        Assert.True(size.IsLevelLimitReached);
        Assert.Equal(maxLook ? Deepdrill.Game.Buildings.Booster.MaxLevelCaption : $"LEVEL {stopsAt + 1}", size.BoosterPriceTag!.Caption);

        // At the cap, the developer key and a lifted finger in the area buy nothing more.
        var rig = ControllerTestKit.Miner(size.Transform.Position);
        // Twenty crystals are more than the three level prices together (3 + 4 + 5 = 12), so a
        // lack of crystals cannot be what holds the level, and all 20 must still be there at the
        // end.
        for (int i = 0; i < 20; i++) rig.Character.Resources!.AddItemCrystalNow();
        host.Frames(3);
        size.DebugHandleEKey();
        host.Tap();
        host.Seconds(2f);
        Assert.Equal(stopsAt, size.CurrentLevelIndex);
        Assert.Equal(20, rig.Items());
    }

    [Fact]
    public void A_bought_boosters_level_comes_back_after_a_restart_without_a_popup()
    {
        var plant = Plant();
        var size = SizeBooster(plant);
        size.DebugBuyAndOpen();
        size.LevelUp();
        // A part payment on the level at index 1: its price of 4 drops to 2, and that remainder
        // has to survive the restore along with the index.
        size.CurrentBoosterPriceAtLevel.DecreaseCurrentPrice(ResourceType.Crystal, 2);
        var stored = size.GetSaveData();

        // The restart is played by a second plant and a second booster that has never been bought;
        // the stored data alone must make it bought, open and at index 1.
        var again = Plant();
        var restored = SizeBooster(again);
        // The first booster's own pulse is over before the restore.
        host.Seconds(2.5f);
        // Clears the messages of the first booster, so that a pulse found in the log below could
        // only come from the restore.
        Log.Reset();
        restored.LoadData(stored);
        host.Seconds(1f);
        Assert.True(restored.IsBoughtAndOpen);
        Assert.Equal(1, restored.CurrentLevelIndex);
        Assert.Equal(24, again.GasStack!.MaxItemsCount);
        Assert.Equal(2, restored.CurrentBoosterPriceAtLevel.CurrentPriceCrystals);
        Assert.False(restored.blockTagPopupCrutch);
        // No pulse of the stack's size tag: a restore shows nothing off.
        Assert.DoesNotContain(Log.Recent(), l => l.Message.StartsWith("DoScaleCor", StringComparison.Ordinal));
    }
}
