using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Autoplay;

/// <summary>
/// What the bot does at buildings besides paying the ship, chosen the way a player would: with
/// what it carries it buys the next level of the ship's section (which opens new kinds of
/// building), a gas plant, the gas size booster and its next level, a factory, the blocks of a
/// belt, a warehouse, a depot and its lanes; it empties the warehouses' stores into its backpack;
/// while the ship still asks gas it takes gas from a gas plant's stack, or hands crystals to a
/// factory and takes the gas that comes out; and a full backpack that waits for gas sells crystals
/// at the ship. Each errand names the area to stand in with the
/// finger lifted and says when it is over.
/// </summary>
internal sealed class BuildingErrands
{
    public enum Kind { Buy, LevelUp, Feed, TakeOutput, EmptyStore, Sell }

    public sealed record Errand(Kind What, Building Building, BuildingCollisionDetector Area);

    /// <summary>Below this level the section's levels are not kept: the tutorial.</summary>
    public const int FirstLevelWithProgress = 3;

    /// <summary>Buys the bot made, for the run report.</summary>
    public int Purchases { get; private set; }
    public int Feeds { get; private set; }
    public int OutputTakes { get; private set; }
    public int StoresEmptied { get; private set; }
    public int GasPlantTakes { get; private set; }
    public int Sales { get; private set; }

    /// <summary>A plant's stack is worth the walk once it holds this much of the gas still asked (or is full).</summary>
    public const int GasWorthFetching = 4;
    /// <summary>A warehouse's store is worth the walk once it holds this much, or all the ship still lacks (or is full).</summary>
    public const int StoreWorthFetching = 8;
    /// <summary>Crystals beyond the ship's that are worth a walk to a factory.</summary>
    public const int SpareWorthFeeding = 4;

    /// <summary>The building's shown area of <paramref name="id"/>, or none.</summary>
    public static BuildingCollisionDetector? AreaOf(Building building, int id)
    {
        foreach (var detector in building.collisionDetectors)
            if (detector != null && detector.Id == id && detector.GameObject.ActiveInHierarchy) return detector;
        return null;
    }

    /// <summary>
    /// The errand worth running now, or none. <paramref name="backpackFull"/>: nothing more can be
    /// carried, so crystals may go into a factory rather than wait for the ship.
    /// </summary>
    public Errand? Choose(Character character, Level level, int gameLevel, bool backpackFull, Func<Building, bool>? givenUp = null)
    {
        var collector = character.Resources;
        var backpack = collector?.Backpack;
        if (collector == null || backpack == null) return null;
        int gasNeeded = GasNeeded(level, backpack);

        // Whatever works the level offers is bought as soon as it can be paid in full, belts first of all.
        foreach (var plant in level.GasPlants)
            if (IsForSale(plant) && Holds(backpack, plant.Price) && AreaOf(plant, Building.PayingAreaId) is { } plantArea)
                return new Errand(Kind.Buy, plant, plantArea);
        foreach (var booster in level.GasBoosterSize)
        {
            if (!booster.GameObject.ActiveInHierarchy || AreaOf(booster, Building.PayingAreaId) is not { } boosterPad) continue;
            if (!booster.IsBoughtAndOpen && Holds(backpack, booster.Price)) return new Errand(Kind.Buy, booster, boosterPad);
            if (booster.IsBoughtAndOpen && !booster.IsLevelLimitReached && !booster.IsCoolingDown && Holds(backpack, booster.CurrentBoosterPriceAtLevel))
                return new Errand(Kind.LevelUp, booster, boosterPad);
        }
        foreach (var factory in level.Factories)
            if (IsForSale(factory) && Holds(backpack, factory.Price) && AreaOf(factory, Building.PayingAreaId) is { } area)
                return new Errand(Kind.Buy, factory, area);
        foreach (var building in level.Conveyors)
        {
            if (building.Conveyor is not { } belt || !SourceIsWorking(belt)) continue;
            foreach (var block in belt.Blocks)
                if (IsForSale(block) && Holds(backpack, block.Price) && AreaOf(block, Building.PayingAreaId) is { } area)
                    return new Errand(Kind.Buy, block, area);
        }
        // The robots' buildings too: a warehouse's robot brings crystals without end.
        // One the bot could not reach a moment ago (on an island not bought yet) does not hide the next.
        foreach (var building in RobotBuildingsForSale(level))
            if (givenUp?.Invoke(building) != true && Holds(backpack, building.Price) && AreaOf(building, Building.PayingAreaId) is { } robotsArea)
                return new Errand(Kind.Buy, building, robotsArea);
        // Then gas for the ship: from a gas plant's stack, or by the factory, whose belt (once bought) carries it there.
        if (gasNeeded > 0)
        {
            foreach (var plant in level.GasPlants)
            {
                if (!plant.IsBoughtAndOpen || !plant.GameObject.ActiveInHierarchy || plant.GasStack is not { } stack || HasBeltToShip(level, stack)) continue;
                // With the ship's crystals carried the bot waits at the plant for the gas to come.
                bool crystalsCarried = backpack.GetItemsCount(ResourceType.Crystal) >= level.Ship!.Price.CurrentPriceCrystals;
                if (!collector.IsBackpackFull() && collector.IsGasPickingAllowed
                    && (stack.CurrentItemsCount >= Math.Min(gasNeeded, GasWorthFetching) || stack.IsFull || crystalsCarried)
                    && AreaOf(plant, GasPlant.PickUpAreaId) is { } pickUp)
                    return new Errand(Kind.TakeOutput, plant, pickUp);
            }
            foreach (var factory in level.Factories)
            {
                if (!factory.IsBoughtAndOpen || !factory.GameObject.ActiveInHierarchy) continue;
                // A bought belt carries the output to the ship by itself.
                var output = factory.outStack;
                if (output != null && !HasBeltToShip(level, output) && output.GetItemsCount(factory.OutType) > 0 && !collector.IsBackpackFull()
                    && AreaOf(factory, Factory.OutputAreaId) is { } take)
                    return new Errand(Kind.TakeOutput, factory, take);
                // Crystals go in once the backpack is full, or as soon as it holds all the gas still missing.
                var input = factory.inStack;
                int missing = gasNeeded - Coming(factory);
                int held = backpack.GetItemsCount(factory.inType);
                if (input != null && !input.IsFull && missing > 0 && held > 0 && (backpackFull || held >= missing)
                    && AreaOf(factory, Factory.InputAreaId) is { } feed)
                    return new Errand(Kind.Feed, factory, feed);
            }
        }
        // A store is emptied while there is room to carry, once it holds a load worth the walk: what the
        // robots bring pays the ship, and a walk for every few items the robots drop left no time to mine.
        if (!collector.IsBackpackFull())
        {
            int shipLacks = ShipCrystalsLeft(level) - backpack.GetItemsCount(ResourceType.Crystal);
            foreach (var warehouse in level.Warehouses)
                if (givenUp?.Invoke(warehouse) != true && warehouse.IsBoughtAndOpen && warehouse.Store is { IsEmpty: false } store
                    && (store.CurrentItemsCount >= Math.Min(StoreWorthFetching, Math.Max(shipLacks, 1)) || store.IsFull)
                    && AreaOf(warehouse, Warehouse.PickUpAreaId) is { } pickUp)
                    return new Errand(Kind.EmptyStore, warehouse, pickUp);
            foreach (var warehouse in level.WarehousesGas)
                if (givenUp?.Invoke(warehouse) != true && warehouse.IsBoughtAndOpen && warehouse.Store is { IsEmpty: false } && collector.IsGasPickingAllowed
                    && AreaOf(warehouse, WarehouseGas.PickUpAreaId) is { } pickUp)
                    return new Errand(Kind.EmptyStore, warehouse, pickUp);
        }
        // The section's next level is worth its price while it has works of this level to open, while
        // robots work (they bring crystals without end), or while the level still holds enough crystals
        // to pay the ship afterwards: it opens the next kind of building, here or on the levels to come
        // (how many one run may buy is the section's own cap).
        if (gameLevel >= FirstLevelWithProgress && level.MainBuilding is { IsBoughtAndOpen: true } section
            && !section.IsLevelLimitReached && !section.IsCoolingDown && Holds(backpack, section.CurrentBoosterPriceAtLevel)
            && (HasWorksToOpen(level) || RobotsMine(level)
                || CrystalsToHave(level, backpack) >= section.CurrentBoosterPriceAtLevel.CurrentPriceCrystals + ShipCrystalsLeft(level))
            && AreaOf(section, Building.PayingAreaId) is { } pad)
            return new Errand(Kind.LevelUp, section, pad);
        // Crystals the ship will not miss go into a factory that can work them, so the factory
        // makes gas even when a gas plant already covers the ship.
        int spare = SpareCrystals(level, backpack);
        foreach (var factory in level.Factories)
            if (factory.IsBoughtAndOpen && factory.GameObject.ActiveInHierarchy && factory.inType == ResourceType.Crystal && spare >= SpareWorthFeeding
                && factory.inStack is { IsFull: false } && factory.outStack is { IsFull: false } && AreaOf(factory, Factory.InputAreaId) is { } spareFeed)
                return new Errand(Kind.Feed, factory, spareFeed);
        // A booster's level (or a booster not bought yet) when nothing else is to be done, past the
        // tutorial, as long as the level still holds the ship's crystals and a backpackful afterwards.
        foreach (var booster in gameLevel >= FirstLevelWithProgress ? Boosters(level) : Array.Empty<Booster>())
        {
            if (!booster.GameObject.ActiveInHierarchy || AreaOf(booster, Building.PayingAreaId) is not { } boosterArea) continue;
            var price = booster.IsBoughtAndOpen ? booster.CurrentBoosterPriceAtLevel : booster.Price;
            if (booster.IsBoughtAndOpen && (booster.IsLevelLimitReached || booster.IsCoolingDown)) continue;
            if (Holds(backpack, price) && (RobotsMine(level) || CrystalsToHave(level, backpack) >= price.CurrentPriceCrystals + ShipCrystalsLeft(level) + backpack.MaxItemsCount))
                return new Errand(booster.IsBoughtAndOpen ? Kind.LevelUp : Kind.Buy, booster, boosterArea);
        }
        // A full backpack the ship takes nothing of while it waits for gas: sell the crystals to
        // make room, keeping nothing the ship still asks.
        if (backpackFull && gasNeeded > 0 && level.Ship is { } waiting && waiting.Price.CurrentPriceCrystals <= 0
            && level.MainBuilding is { IsBoughtAndOpen: true } seller && AreaOf(seller, ShipUpgradeSection.SellingAreaId) is { } sellArea)
            return new Errand(Kind.Sell, seller, sellArea);
        return null;
    }

    /// <summary>Every booster of the level but the ship's section, which has its own rule.</summary>
    private static IEnumerable<Booster> Boosters(Level level)
    {
        foreach (var b in level.GasBoosterSize) yield return b;
        foreach (var b in level.gasBoostersSpeed) yield return b;
        foreach (var b in level.BackpackBoosters) yield return b;
        foreach (var b in level.FactoryBoosterSize) yield return b;
        foreach (var b in level.FactoryBoosterSpeed) yield return b;
        foreach (var b in level.conveyorBoostersSpeed) yield return b;
        foreach (var b in level.WarehouseBoostersSize) yield return b;
        foreach (var b in level.warehouseBoostersSpeed) yield return b;
        foreach (var b in level.warehouseGasBoostersSize) yield return b;
        foreach (var b in level.warehouseGasBoostersSpeed) yield return b;
        foreach (var b in level.DepotBoosterSegmentsSize) yield return b;
        foreach (var b in level.DepotBoosterSegmentsSpeed) yield return b;
    }

    /// <summary>A factory, belt or warehouse of the level still waits for the progression to show it.</summary>
    private static bool HasWorksToOpen(Level level)
    {
        foreach (var factory in level.Factories) if (!factory.GameObject.ActiveSelf) return true;
        foreach (var belt in level.Conveyors) if (!belt.GameObject.ActiveSelf) return true;
        foreach (var warehouse in level.Warehouses) if (!warehouse.GameObject.ActiveSelf) return true;
        return false;
    }

    private static bool RobotsMine(Level level)
    {
        foreach (var warehouse in level.Warehouses) if (warehouse.Robot != null) return true;
        return false;
    }

    /// <summary>Warehouses, gas warehouses, depots and the depots' shown lanes that are shown and not bought yet.</summary>
    private static IEnumerable<Building> RobotBuildingsForSale(Level level)
    {
        foreach (var warehouse in level.Warehouses) if (IsForSale(warehouse)) yield return warehouse;
        foreach (var warehouse in level.WarehousesGas) if (IsForSale(warehouse)) yield return warehouse;
        foreach (var depot in level.DepotSegments)
        {
            if (IsForSale(depot)) yield return depot;
            else if (depot.IsBoughtAndOpen)
                foreach (var lane in depot.Lanes) if (IsForSale(lane)) yield return lane;
        }
    }

    /// <summary>The errand has done what it came for, or can do no more.</summary>
    public bool IsOver(Errand errand, Character character, Level level, int startCount)
    {
        var backpack = character.Resources?.Backpack;
        if (backpack == null) return true;
        switch (errand.What)
        {
            case Kind.Buy:
                return errand.Building.IsBoughtAndOpen || !Holds(backpack, errand.Building.Price);
            case Kind.LevelUp:
                var section = (Booster)errand.Building;
                return section.CurrentLevelIndex != startCount || section.IsLevelLimitReached;
            case Kind.Feed:
                var factory = (Factory)errand.Building;
                return backpack.GetItemsCount(factory.inType) == 0 || factory.inStack is not { IsFull: false }
                    || (Coming(factory) >= GasNeeded(level, backpack) && SpareCrystals(level, backpack) <= 0);
            case Kind.EmptyStore:
                return errand.Building is not (Warehouse or WarehouseGas) || StoreOf(errand.Building) is not { IsEmpty: false }
                    || character.Resources!.IsBackpackFull();
            case Kind.Sell:
                return backpack.GetItemsCount(ResourceType.Crystal) <= backpack.MaxItemsCount / 2;
            case Kind.TakeOutput:
                if (character.Resources!.IsBackpackFull() || GasNeeded(level, backpack) <= 0) return true;
                // A plant keeps making gas while it stands: the bot waits for what is on its way.
                if (errand.Building is GasPlant plant) return plant.GasStack == null || plant.precalculatedStackCount == 0;
                var source = (Factory)errand.Building;
                return source.outStack is not { } stack || stack.CurrentItemsCount == 0;
            default:
                return true;
        }
    }

    /// <summary>Counts an errand that is over and did what it came for, for the report.</summary>
    public void Count(Errand errand, int startCount)
    {
        switch (errand.What)
        {
            case Kind.Buy when errand.Building.IsBoughtAndOpen:
            case Kind.LevelUp when errand.Building is Booster booster && booster.CurrentLevelIndex != startCount:
                Purchases++;
                break;
            case Kind.Feed: Feeds++; break;
            case Kind.TakeOutput when errand.Building is GasPlant: GasPlantTakes++; break;
            case Kind.Sell: Sales++; break;
            case Kind.TakeOutput: OutputTakes++; break;
            case Kind.EmptyStore: StoresEmptied++; break;
        }
    }

    /// <summary>The errand's progress as a number: the section's level, so its change ends a level payment.</summary>
    public static int StartCount(Errand errand) => errand.Building is Booster booster ? booster.CurrentLevelIndex : 0;

    /// <summary>Gas the ship still asks that is neither carried nor already riding a belt to it.</summary>
    public static int GasNeeded(Level level, Backpack backpack)
    {
        if (level.Ship is not { IsBoughtAndOpen: false } ship) return 0;
        int needed = ship.Price.CurrentPriceGas - backpack.GetItemsCount(ResourceType.Gas);
        foreach (var building in level.Conveyors)
            if (building.Conveyor is { } belt && belt.toBuilding == ship)
                needed -= belt.immediateItems.Count;
        return needed;
    }

    /// <summary>Crystal items carried, lying in the warehouses' stores and still in the standing crystals of the level.</summary>
    private static int CrystalsToHave(Level level, Backpack backpack)
    {
        int items = backpack.GetItemsCount(ResourceType.Crystal);
        foreach (var warehouse in level.Warehouses) items += warehouse.Store?.GetItemsCount(ResourceType.Crystal) ?? 0;
        foreach (var crystal in level.Crystals)
            if (crystal != null && crystal.IsInitialized && !crystal.IsDestroyed && crystal.Type == (int)ResourceType.Crystal)
                items += crystal.CalculateCurrentOverallValue() / Math.Max(crystal.blockFillStep, 1);
        return items;
    }

    /// <summary>
    /// Crystals carried that the ship will not miss: the level holds enough besides them to pay it,
    /// with a backpackful to spare so that feeding a factory never leaves the bot hunting for the last few.
    /// </summary>
    private static int SpareCrystals(Level level, Backpack backpack)
        => Math.Min(backpack.GetItemsCount(ResourceType.Crystal), CrystalsToHave(level, backpack) - ShipCrystalsLeft(level) - backpack.MaxItemsCount);

    private static int ShipCrystalsLeft(Level level) => level.Ship is { IsBoughtAndOpen: false } ship ? ship.Price.CurrentPriceCrystals : 0;

    private static Backpack? StoreOf(Building building) => building switch
    {
        Warehouse w => w.Store,
        WarehouseGas g => g.Store,
        _ => null,
    };

    /// <summary>A bought belt carries what <paramref name="stack"/> holds to the ship by itself.</summary>
    private static bool HasBeltToShip(Level level, Backpack stack)
    {
        foreach (var building in level.Conveyors)
            if (building.Conveyor is { IsBoughtAndOpen: true } belt && belt.fromBackpack == stack && belt.toBuilding == level.Ship)
                return true;
        return false;
    }

    /// <summary>Output the factory will have: promised (on its way or stacked) and still waiting in its input.</summary>
    private static int Coming(Factory factory) => factory.precalculatedCount + (factory.inStack?.CurrentItemsCount ?? 0);

    private static bool IsForSale(Building building) => !building.IsBoughtAndOpen && building.GameObject.ActiveInHierarchy;

    /// <summary>A belt is worth buying once what feeds it works.</summary>
    private static bool SourceIsWorking(Conveyor belt) => belt.fromBuilding is not { } source || source.IsBoughtAndOpen;

    /// <summary>The backpack holds everything that is still asked.</summary>
    public static bool Holds(Backpack backpack, Price price)
        => backpack.GetItemsCount(ResourceType.Crystal) >= price.CurrentPriceCrystals
           && backpack.GetItemsCount(ResourceType.Gas) >= price.CurrentPriceGas
           && backpack.GetItemsCount(ResourceType.GoldCrystal) >= price.CurrentPriceGoldCrystals
           && price.CurrentPriceGold == 0;
}
