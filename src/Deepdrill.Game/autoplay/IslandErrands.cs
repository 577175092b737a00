using System.Numerics;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Levels;

namespace Deepdrill.Game.Autoplay;

/// <summary>
/// When the bot buys an island: with a full backpack that cannot buy the ship, or with nothing
/// left to mine, the nearest buyable island whose whole price it carries. It only chooses; the bot
/// walks into the island's paying area and lifts the finger there like a player.
/// </summary>
internal static class IslandErrands
{
    /// <summary>The nearest buyable island of the level whose whole price <paramref name="backpack"/> holds, with its paying area.</summary>
    public static (Island Island, BuildingCollisionDetector Area)? Nearest(Level level, Backpack backpack, Vector3 from)
    {
        (Island, BuildingCollisionDetector)? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var island in level.GetComponentsInChildren<Island>(false))
        {
            if (island.IsBoughtAndOpen || !island.IsCanBePayed || !Holds(backpack, island.Price)) continue;
            if (PayingArea(island) is not { } area) continue;
            float d = Vector3.Distance(from, area.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = (island, area);
            }
        }
        return best;
    }

    private static BuildingCollisionDetector? PayingArea(Island island)
    {
        foreach (var detector in island.collisionDetectors)
            if (detector != null && detector.Id == Building.PayingAreaId) return detector;
        return null;
    }

    /// <summary>The backpack holds everything the price still asks for, and the price asks for something.</summary>
    private static bool Holds(Backpack backpack, Price price)
        => !price.IsPayedOut
           && backpack.GetItemsCount(ResourceType.Crystal) >= price.CurrentPriceCrystals
           && backpack.GetItemsCount(ResourceType.Gas) >= price.CurrentPriceGas
           && backpack.GetItemsCount(ResourceType.GoldCrystal) >= price.CurrentPriceGoldCrystals;
}
