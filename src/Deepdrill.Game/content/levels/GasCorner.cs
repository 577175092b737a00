using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using BuildingTypes = Deepdrill.Game.Levels.LevelsManager.Settings.BuildingTypes;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The gas plant, its two boosters and the backpack booster, each with its tuning and prices, for
/// whoever places them on a level: one look and one set of numbers for every level.
/// </summary>
public static class GasCorner
{
    /// <summary>A closed building of <paramref name="kind"/> at <paramref name="at"/>, or none for a kind that is not the gas corner's.</summary>
    public static Building? Build(BuildingTypes kind, GameObject parent, Vector3 at, Building? boosterParent = null, Vector3? linkTo = null)
    {
        var link = linkTo ?? at + new Vector3(0f, 0f, 2f);
        switch (kind)
        {
            case BuildingTypes.Gas:
                var plant = GasPlantModel.Build(parent);
                plant.Transform.LocalPosition = at;
                return plant;
            case BuildingTypes.GasSize:
                var size = BoosterModel.Build<GasBoosterSize>(parent, "GasBoosterSize", at, boosterParent, BoosterIcon.Size,
                    PriceTable.GasBooster, PriceTable.GasBoosterLevels(), link);
                size.settings = GasTuning.StackSizes();
                return size;
            case BuildingTypes.GasSpeed:
                var speed = BoosterModel.Build<GasBoosterSpeed>(parent, "GasBoosterSpeed", at, boosterParent, BoosterIcon.Speed,
                    PriceTable.GasBooster, PriceTable.GasBoosterLevels(), link, GasBoosterSpeed.DefaultHint);
                speed.settings = GasTuning.PathSpeeds();
                return speed;
            case BuildingTypes.Backpack:
                var backpack = BoosterModel.Build<BackpackBooster>(parent, "BackpackBooster", at, boosterParent, BoosterIcon.Backpack,
                    PriceTable.BackpackBooster, PriceTable.BackpackBoosterLevels(), link, BackpackBooster.Hint);
                backpack.settings = GasTuning.BackpackSizes();
                return backpack;
            default:
                return null;
        }
    }
}
