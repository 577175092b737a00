/*
 * Feeds the run report with four parts under one section, each built by a method that is handed
 * over as a callback and reads live game state when called. Register must run first: it hands over
 * the callbacks and subscribes the handlers that count belt deliveries and factory output. Those
 * counts live in an object held per scene, so they carry on when the level changes, while the
 * other parts look only at the level in play and give null when there is none. Kinds passes each
 * array of buildings through one generic helper, which adds an entry to a shared dictionary.
 */
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The run report's view of the level's buildings: for each kind on the level in play, how many
/// stand, are shown and are bought and open, the boosters' levels (counted from 1, 0 while not
/// bought) and what each store holds; the ship's fuel (the gas paid into this level's ship and
/// into every ship of the run); and the working of its conveyors and factories.
/// </summary>
internal static class BuildingsReport
{
    public const string SectionName = "buildings";

    /// <summary>What every belt and factory of the run did, on whichever level.</summary>
    private sealed class RunTotals
    {
        public int Delivered;
        public int Produced;
    }

    private static readonly SceneLocal<RunTotals> totals = new(static () => new RunTotals());

    /// <summary>Registers the report's parts and starts counting the run's totals in the current scene.</summary>
    public static void Register()
    {
        RunReportSections.RegisterPart(SectionName, "kinds", Kinds);
        RunReportSections.RegisterPart(SectionName, "conveyors", Conveyors);
        RunReportSections.RegisterPart(SectionName, "factories", Factories);
        RunReportSections.RegisterPart(SectionName, "run", Run);
        // The totals object is fetched once and captured, so the handlers add to the one that
        // belonged to the scene current at registration. Call this once per scene: a second call
        // would add a second pair of handlers and count each item twice.
        var counted = totals.Value;
        Conveyor.OnItemDelivered += _ => counted.Delivered++;
        Factory.OnItemProduced += _ => counted.Produced++;
    }

    private static object? Run() => new Dictionary<string, object?>
    {
        ["itemsDeliveredByBelts"] = totals.Value.Delivered,
        ["itemsMadeByFactories"] = totals.Value.Produced,
    };

    /// <summary>
    /// A level that has been destroyed but is still referenced counts as no level, so callers need
    /// only a null check.
    /// </summary>
    private static Level? CurrentLevel => LevelsGenerator.InstanceOrNull?.CurrentLevel is { IsAlive: true } level ? level : null;

    private static object? Conveyors()
    {
        if (CurrentLevel is not { } level) return null;
        var list = new List<object?>();
        foreach (var building in level.Conveyors)
        {
            // A building without a belt is left out, so the list can be shorter than the level's
            // array.
            if (building.Conveyor is not { } belt) continue;
            int bought = 0;
            foreach (var block in belt.Blocks) if (block.IsBoughtAndOpen) bought++;
            list.Add(new Dictionary<string, object?>
            {
                ["name"] = building.Name,
                ["shown"] = building.GameObject.ActiveInHierarchy,
                ["blocks"] = belt.Blocks.Count,
                ["blocksBought"] = bought,
                ["running"] = belt.IsRunning,
                ["itemsRiding"] = belt.immediateItems.Count,
                ["itemsWaiting"] = belt.finishedItems.Count,
                ["itemsDelivered"] = belt.DeliveredCount,
                ["itemsPickedUp"] = belt.PickedUpCount,
            });
        }
        return new Dictionary<string, object?> { ["conveyors"] = list };
    }

    private static object? Factories()
    {
        if (CurrentLevel is not { } level) return null;
        var list = new List<object?>();
        foreach (var factory in level.Factories)
        {
            // A missing stack reads as 0, the same as an empty one. Items on the way in and on the
            // way out are added together under one key.
            list.Add(new Dictionary<string, object?>
            {
                ["name"] = factory.Name,
                ["shown"] = factory.GameObject.ActiveInHierarchy,
                ["bought"] = factory.IsBoughtAndOpen,
                ["input"] = factory.inStack?.CurrentItemsCount ?? 0,
                ["buffer"] = factory.productionBuffer,
                ["output"] = factory.outStack?.CurrentItemsCount ?? 0,
                ["onPaths"] = factory.itemsInConveyour.Count + factory.itemsOutConveyour.Count,
                ["takenIn"] = factory.TakenInCount,
                ["produced"] = factory.ProducedCount,
            });
        }
        return new Dictionary<string, object?> { ["factories"] = list };
    }

    private static object? Kinds()
    {
        if (CurrentLevel is not { } level) return null;
        var result = new Dictionary<string, object?>();
        Kind(result, nameof(GasPlant), level.GasPlants, plant => plant.GasStack?.CurrentItemsCount ?? 0, plant => plant.Produced);
        Kind(result, nameof(GasBoosterSize), level.GasBoosterSize);
        Kind(result, nameof(GasBoosterSpeed), level.GasBoosterSpeed);
        Kind(result, nameof(BackpackBooster), level.BackpackBoosters);
        Kind(result, nameof(Factory), level.Factories);
        Kind(result, nameof(ConveyorBuilding), level.Conveyors);
        Kind(result, nameof(Warehouse), level.Warehouses);
        Kind(result, nameof(WarehouseGas), level.WarehousesGas);
        // The single section is wrapped in an array of one so that it goes through the same tally
        // as the other kinds.
        if (level.MainBuilding is { } section) Kind(result, nameof(ShipUpgradeSection), new[] { section });
        // What is left to pay is held at 0 or above, so a remaining price of -3 is reported as 0.
        if (level.Ship is { } ship)
            result["ship"] = new Dictionary<string, object?>
            {
                ["bought"] = ship.IsBoughtAndOpen,
                ["crystalsLeft"] = Math.Max(ship.Price.CurrentPriceCrystals, 0),
                ["gasLeft"] = Math.Max(ship.Price.CurrentPriceGas, 0),
                ["gasPaid"] = ship.GasPaid,
                ["gasPaidThisRun"] = MainShip.GasDeliveredThisRun,
            };
        return result;
    }

    /// <summary>
    /// The type parameter lets the two optional readers use members of the concrete building; a
    /// kind without a reader gets no key for that figure.
    /// </summary>
    private static void Kind<T>(Dictionary<string, object?> into, string name, T[] buildings,
        Func<T, int>? storeItems = null, Func<T, int>? produced = null) where T : Building
    {
        // An empty kind leaves no key at all, rather than an entry full of zeros.
        if (buildings.Length == 0) return;
        int shown = 0, bought = 0;
        var levels = new List<int>();
        var items = new List<int>();
        var made = new List<int>();
        foreach (var building in buildings)
        {
            // Destroyed buildings add nothing to the tallies or lists, yet the count stays the
            // array's length: three buildings with one destroyed give a count of 3 and lists of
            // two.
            if (building == null || !building.IsAlive) continue;
            if (building.GameObject.ActiveInHierarchy) shown++;
            if (building.IsBoughtAndOpen) bought++;
            // The index starts at 0, so a booster bought at index 0 gives 1 and 0 stays free to
            // mean not bought. Other buildings add nothing, which is why the key is later written
            // only when the list has entries.
            if (building is Booster booster) levels.Add(booster.IsBoughtAndOpen ? booster.CurrentLevelIndex + 1 : 0);
            if (storeItems != null) items.Add(storeItems(building));
            if (produced != null) made.Add(produced(building));
        }
        var entry = new Dictionary<string, object?> { ["count"] = buildings.Length, ["shown"] = shown, ["boughtAndOpen"] = bought };
        if (levels.Count > 0) entry["levels"] = levels;
        if (storeItems != null) entry["items"] = items;
        if (produced != null) entry["produced"] = made;
        into[name] = entry;
    }
}
