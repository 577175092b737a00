using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Robots;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>Where levels come from: copies of authored templates, or the rule-driven generator.</summary>
public enum LevelsMode { Templates, Generated }

/// <summary>
/// Puts the current level into the scene and owns what template levels are made of at run time.
///
/// Two modes. Generated: every level is assembled by the outpost generator for the current
/// main-building level. Templates: levels are copies of templates, the starting templates in order,
/// then random templates drawn from a bag without repetition. With a generator attached the
/// tutorial levels come from the templates and every later level is generated (<see cref="Mode"/>);
/// <see cref="ModeOverride"/> lets the command line force either mode throughout; forced into
/// generated mode without a generator, nothing spawns.
///
/// The running template index (<see cref="currentLevelsIndex"/>) counts 0 .. s − 1 over the s
/// starting templates, then s + i for random template i, so a restart respawns the same template.
/// Spawning a level destroys the old one and the crystal pieces left lying at the scene's root,
/// then bakes the new level's walkable grid.
/// </summary>
public sealed class LevelsGenerator : Component, IPlayedLevel, IShipPriceSource
{
    public const float BoundsRayHeight = 50f;
    public const float GroundRayHeight = 20f;

    public IOutpostLevelGenerator? outpostLevelGenerator;
    public Template[] startingLevelTemplates = Array.Empty<Template>();
    public Template[] randomLevelTemplates = Array.Empty<Template>();
    private Level? currentLevel;
    public Template? levelBlockTemplate;
    public LayerMask groundLayer;
    public LayerMask levelBoundsBloksLayer;
    public Mesh? centerTile;
    public Mesh? leftTile;
    public Mesh? leftBottomCornerTile;
    public Mesh? top3SidesTile;
    public Mesh? twosTileHorizontal;
    public Mesh? twosTileVertical;
    public List<Template> crystalsBig = new();
    public List<Template> crystalsSmall = new();
    public List<int> levelsIndices = new();
    public int currentLevelsIndex;

    /// <summary>Forces a mode regardless of whether a generator is attached; null lets the scene decide.</summary>
    public static LevelsMode? ModeOverride { get => modeOverride.Value; set => modeOverride.Value = value; }
    private static readonly SceneLocal<LevelsMode?> modeOverride = new(static () => null);

    public static LevelsGenerator Instance => SceneServices.Current.GetOrFind<LevelsGenerator>();
    public static LevelsGenerator? InstanceOrNull => Scene.Current?.Services.TryGetOrFind<LevelsGenerator>();

    public Level? CurrentLevel => currentLevel;
    Transform? IPlayedLevel.PlayerSpawnPoint => currentLevel?.PlayerSpawnPoint;
    IReadOnlyList<Component>? IPlayedLevel.Conveyors => currentLevel?.Conveyors;
    Price? IShipPriceSource.ShipPrice => currentLevel?.Ship?.Price;

    /// <summary>
    /// Where the level about to be spawned comes from. Unforced, a scene with a generator plays its
    /// tutorial levels from the starting templates and generates every level after them; a scene
    /// without one plays templates throughout.
    /// </summary>
    public LevelsMode Mode => ModeFor(TutorialManager.IsTutorial);

    private LevelsMode ModeFor(bool tutorial)
        => ModeOverride ?? (outpostLevelGenerator != null && (!tutorial || StartingCount == 0) ? LevelsMode.Generated : LevelsMode.Templates);

    private int StartingCount => startingLevelTemplates.Length;
    private int RandomCount => randomLevelTemplates.Length;

    protected override void Awake()
    {
        Services.Register(this);
        Services.Register<IPlayedLevel>(this);
        Services.Register<IShipPriceSource>(this);
        FillLevelsIndices();
        ZRS.AddPullHandler(RestoreStep.LevelTemplate, OnDefaultSavePulled);
        LevelBlock.OnBlockBought += OnBlockBought;
        Island.OnBoughtStatic += OnIslandBought;
        ZRSInitializer.SpawnedLevelId = SpawnedLevelId;
        RobotsWorld.Crystals = CurrentCrystals;
        RobotsWorld.GasPlants = CurrentGasPlants;
        RunReportSections.RegisterPart(LevelsReport.SectionName, LevelsReport.PartName, LevelsReport.Read);
        BuildingsReport.Register();
    }

    protected override void OnDestroy()
    {
        ZRS.RemovePullHandler(OnDefaultSavePulled);
        LevelBlock.OnBlockBought -= OnBlockBought;
        Island.OnBoughtStatic -= OnIslandBought;
        Services.Unregister<IPlayedLevel>(this);
        Services.Unregister<IShipPriceSource>(this);
        if (Services.Unregister(this)) ZRSInitializer.SpawnedLevelId = null;
    }

    private static IReadOnlyList<Cutable> CurrentCrystals() => InstanceOrNull?.currentLevel is { IsAlive: true } level ? level.crystals : Array.Empty<Cutable>();
    private static IReadOnlyList<GasPlant> CurrentGasPlants() => InstanceOrNull?.currentLevel is { IsAlive: true } level ? level.gasPlants : Array.Empty<GasPlant>();

    private static int? SpawnedLevelId() => InstanceOrNull?.currentLevel is { IsAlive: true } level ? level.LevelID : null;

    /// <summary>Restores the running template index; it must run before the level flow restores the
    /// level. An index that names no template (only a damaged or edited file holds one) starts from
    /// the first template with a warning.</summary>
    private void OnDefaultSavePulled()
    {
        currentLevelsIndex = TolerantStore.LoadInt(SaveKeys.CurrentLevelsIndex, 0);
        int templates = StartingCount + RandomCount;
        // The level flow restores the level number after this: the stored one tells the mode.
        bool tutorial = TolerantStore.LoadInt(SaveKeys.CurrentLevel, 1) <= TutorialManager.LastTutorialLevel;
        if (ModeFor(tutorial) == LevelsMode.Templates && templates > 0 && (currentLevelsIndex < 0 || currentLevelsIndex >= templates))
        {
            Log.Warning($"The save's \"{SaveKeys.CurrentLevelsIndex}\" holds {currentLevelsIndex}, which names no level template (0 to {templates - 1}); the first template is used.");
            currentLevelsIndex = 0;
        }
    }

    private void OnBlockBought(LevelBlock block)
    {
        if (currentLevel == null || block.parentLevel != currentLevel) return;
        currentLevel.RebuildNavigation();
        currentLevel.AddBlockCrystals(block, true);
    }

    /// <summary>A bought island is new ground: the walkable grid is baked again.</summary>
    private void OnIslandBought(Island island)
    {
        if (currentLevel != null && island.GetComponentInParent<Level>(true) == currentLevel) currentLevel.RebuildNavigation();
    }

    // ---- spawning levels ----

    /// <summary>Spawns the level of the running index: at load, and at a reset after a failure.</summary>
    public void SpawnCurrentLevel()
    {
        if (Mode == LevelsMode.Generated)
        {
            int m = 0;
            if (currentLevelsIndex != 0)
            {
                m = MainBuildingCurrentLevel;
                var status = TolerantStore.Load(SaveKeys.LevelCompleteStatus, (-1, false));
                // A generated level that was not finished is built again for the level it had.
                if (status.Item1 != -1 && !status.Item2) m = status.Item1;
            }
            if (outpostLevelGenerator != null && outpostLevelGenerator.HasRuleFor(m)) GenerateLevel(m);
            return;
        }
        int s = StartingCount, r = RandomCount, i = currentLevelsIndex;
        if (s > 0 && r > 0)
        {
            if (i > s - 1) SpawnLevel(randomLevelTemplates[Math.Clamp(i - s, 0, r - 1)]);
            else SpawnLevel(startingLevelTemplates[Math.Max(i, 0)]);
        }
        else if (s > 0)
        {
            SpawnLevel(startingLevelTemplates[Math.Clamp(i, 0, s - 1)]);
        }
    }

    /// <summary>Moves the running index on and spawns that level: at a reset after a completion.</summary>
    public void SpawnNextLevel()
    {
        currentLevelsIndex += 1;
        if (Mode == LevelsMode.Generated)
        {
            int m = MainBuildingCurrentLevel;
            if (outpostLevelGenerator != null && outpostLevelGenerator.HasRuleFor(m)) GenerateLevel(m);
            return;
        }
        if (currentLevelsIndex > StartingCount - 1) SpawnRandomLevel();
        else SpawnLevel(startingLevelTemplates[currentLevelsIndex]);
    }

    /// <summary>Spawns a random template not played in this round; the running index then names it.</summary>
    public void SpawnRandomLevel()
    {
        if (RandomCount == 0) return;
        int k = GetRandomLevelsIndex();
        SpawnLevel(randomLevelTemplates[k]);
        currentLevelsIndex = k + StartingCount;
    }

    public void SpawnLevel(Template template)
    {
        RemoveCurrentLevel();
        var root = template.Spawn();
        currentLevel = root.GetComponent<Level>();
        if (currentLevel == null)
        {
            Log.Error($"Level template {template.Name} has no Level", root);
            return;
        }
        currentLevel.Initialize();
        currentLevel.RebuildNavigation();
        LevelsManager.InstanceOrNull?.SignEventsToCurrentLevel();
    }

    public void GenerateLevel(int mainBuildingLevel)
    {
        RemoveCurrentLevel();
        var level = outpostLevelGenerator?.Generate(mainBuildingLevel);
        if (level == null)
        {
            Log.Error("Generated level is null");
            return;
        }
        currentLevel = level;
        if (!TutorialManager.IsTutorial) TolerantStore.Save(SaveKeys.LevelCompleteStatus, (MainBuildingCurrentLevel, false));
        currentLevel.RebuildNavigation();
        LevelsManager.InstanceOrNull?.SignEventsToCurrentLevel();
    }

    private void RemoveCurrentLevel()
    {
        if (currentLevel == null) return;
        if (currentLevel.IsAlive) GameObject.Destroy(currentLevel.GameObject);
        currentLevel = null;
        ClearFragments();
    }

    private static int MainBuildingCurrentLevel => LevelsManager.InstanceOrNull?.MainBuildingCurrentLevel ?? 0;

    /// <summary>Destroys the crystal pieces left lying at the scene's root from the old level.</summary>
    public void ClearFragments()
    {
        var scene = GameObject.Scene;
        if (scene == null) return;
        var roots = scene.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (roots[i].GetComponent<CutableFragment>() != null) GameObject.Destroy(roots[i]);
    }

    // ---- the running index ----

    /// <summary>Puts every random template back into the bag.</summary>
    public void FillLevelsIndices()
    {
        for (int i = 0; i < RandomCount; i++) levelsIndices.Add(i);
    }

    /// <summary>Draws a random template from the bag, refilling it once every template has been played.</summary>
    public int GetRandomLevelsIndex()
    {
        if (levelsIndices.Count == 0) FillLevelsIndices();
        int position = GameRandom.Range(0, levelsIndices.Count);
        int index = levelsIndices[position];
        levelsIndices.RemoveAt(position);
        return index;
    }

    public int GetNextLevelsIndex() => ++currentLevelsIndex;

    public void SaveCurrentLevelIndex() => TolerantStore.Save(SaveKeys.CurrentLevelsIndex, currentLevelsIndex);

    public void SaveCurrentLevelIndexPlusOne() => TolerantStore.Save(SaveKeys.CurrentLevelsIndex, currentLevelsIndex + 1);

    // ---- ground blocks ----

    /// <summary>
    /// Spawns a block at <paramref name="position"/> as a child of the current level, unless the
    /// level's bounds lie below (no block) or a block is already there (that block). Only a newly
    /// spawned block gives true.
    /// </summary>
    public bool SpawnLevelBlock(Vector3 position, bool initialize, out LevelBlock? block)
    {
        if (CheckLevelBoundsBlock(position))
        {
            block = null;
            return false;
        }
        if (GetLevelBlock(position, out block)) return false;
        if (levelBlockTemplate == null || currentLevel == null)
        {
            block = null;
            return false;
        }
        var root = levelBlockTemplate.Spawn(position, Quaternion.Identity, currentLevel.Transform);
        block = root.GetComponent<LevelBlock>();
        if (block == null)
        {
            Log.Error($"Block template {levelBlockTemplate.Name} has no LevelBlock", root);
            return false;
        }
        if (initialize) block.Initialize(currentLevel, (0, 0), null, -1);
        currentLevel.RegisterBlock(block);
        return true;
    }

    /// <summary>The block whose collider lies straight below <paramref name="position"/>.</summary>
    public bool GetLevelBlock(Vector3 position, out LevelBlock? block)
    {
        block = null;
        if (!Physics.Raycast(position + Vector3.UnitY * GroundRayHeight, -Vector3.UnitY, out var hit, float.PositiveInfinity, groundLayer)) return false;
        block = LevelBlock.BlockOf(hit.Collider);
        return block != null;
    }

    /// <summary>True where the level's bounds forbid a block.</summary>
    public bool CheckLevelBoundsBlock(Vector3 position)
        => Physics.Raycast(position + Vector3.UnitY * BoundsRayHeight, -Vector3.UnitY, float.PositiveInfinity, levelBoundsBloksLayer);

    public Mesh? GetTile(GroundTile tile) => tile switch
    {
        GroundTile.Center => centerTile,
        GroundTile.Left => leftTile,
        GroundTile.LeftBottomCorner => leftBottomCornerTile,
        GroundTile.Top3Sides => top3SidesTile,
        GroundTile.TwosHorizontal => twosTileHorizontal,
        GroundTile.TwosVertical => twosTileVertical,
        _ => null,
    };

    // ---- crystals of blocks ----

    public Cutable? SpawnRandomBigCrystal(Vector3 position, Transform parent) => SpawnRandomCrystal(crystalsBig, position, parent);

    public Cutable? SpawnRandomSmallCrystal(Vector3 position, Transform parent) => SpawnRandomCrystal(crystalsSmall, position, parent);

    /// <summary>A copy of a random template, turned by a random angle about the vertical.</summary>
    private static Cutable? SpawnRandomCrystal(List<Template> templates, Vector3 position, Transform parent)
    {
        if (templates.Count == 0) return null;
        var template = templates[GameRandom.Range(0, templates.Count)];
        var turn = Rotation.Euler(0f, GameRandom.Range(0f, 360f), 0f);
        return template.Spawn(position, turn, parent).GetComponent<Cutable>();
    }
}
