using Deepdrill.Engine;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The level side of the game scene: one object "Levels" with level spawning (its templates,
/// block template, tiles, layers and crystal templates), the level generator with its rules, the
/// progression settings and the colour themes. It must be created before the level flow, so that spawning restores its template index
/// from the save before the flow spawns the level.
/// </summary>
public static class LevelContent
{
    public static readonly Template Systems = new("Levels", BuildSystems);

    /// <summary>Spawns the level systems into the current scene, keeping the name "Levels".</summary>
    public static GameObject Spawn() => Systems.SpawnNamedLikeTemplate();

    private static GameObject BuildSystems()
    {
        LevelLayers.Name();
        var root = new GameObject("Levels");

        var generator = root.AddComponent<LevelsGenerator>();
        generator.startingLevelTemplates = LevelTemplates.Starting;
        generator.randomLevelTemplates = LevelTemplates.Random;
        generator.levelBlockTemplate = LevelTemplates.Block;
        generator.groundLayer = LevelLayers.GroundMask;
        generator.levelBoundsBloksLayer = LevelLayers.LevelBoundsMask;
        generator.centerTile = GroundTiles.Center;
        generator.leftTile = GroundTiles.Left;
        generator.leftBottomCornerTile = GroundTiles.LeftBottomCorner;
        generator.top3SidesTile = GroundTiles.Top3Sides;
        generator.twosTileHorizontal = GroundTiles.TwosHorizontal;
        generator.twosTileVertical = GroundTiles.TwosVertical;
        generator.crystalsBig = new List<Template> { CrystalTemplates.Big };
        generator.crystalsSmall = new List<Template> { CrystalTemplates.Small };
        var outpost = root.AddComponent<OutpostLevelGenerator>();
        OutpostRules.Configure(outpost);
        generator.outpostLevelGenerator = outpost;

        root.AddComponent<Levels.BelowLevelRescue>();
        root.AddComponent<Levels.DryLevelGuard>();

        var manager = root.AddComponent<LevelsManager>();
        manager.allowSpendingAllToShipFrom = LevelTuning.AllowSpendingAllToShipFrom;
        manager.allowCrystalsRegenerateFrom = LevelTuning.AllowCrystalsRegenerateFrom;
        manager.payEverythingDelay = LevelTuning.PayEverythingDelay;
        manager.shipPrices = LevelTuning.ShipPrices();
        manager.mainSettings = LevelTuning.MainSettings();
        manager.settingsAtZeroLevel = LevelTuning.SettingsAtZeroLevel;
        manager.waterBlockPrices = LevelTuning.WaterBlockPrices();

        var colors = root.AddComponent<ColorsController>();
        colors.initialThemes = LevelThemes.Initial;
        colors.randomThemes = LevelThemes.Random;
        colors.groundMaterial = LevelThemes.GroundMaterial;
        colors.innerColors = CrystalTuning.InnerColors;
        return root;
    }
}
