using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Levels;

/// <summary>
/// Assembles every level at run time for the main-building level: a ground, a main block with a
/// crystal line and a building set, and extra blocks (water with islands, high ground, trenches)
/// laid out in the quarters around it. The rule whose range covers the main-building level decides
/// the block size and which pieces are drawn from; the pieces are drawn at random.
///
/// Quarters: the main block takes the top-left one. With one extra block the two stand side by
/// side; with two or three each takes a quarter of a 2 × 2 square. An extra block is authored as
/// if it stood top-right, with its shore (the sides toward the level's middle) to the left and the
/// front, and is turned toward the middle for the quarter it gets.
/// </summary>
public sealed class OutpostLevelGenerator : Component, IOutpostLevelGenerator
{
    public const string LevelNameFormat = "Level {0}";
    public const string MainBlockName = "MainBlock";
    /// <summary>The level goes at this place among the scene's root objects.</summary>
    public const int LevelRootIndex = 3;

    public static readonly Vector3 SmallDimensins = new(20f, 0f, 20f);
    public static readonly Vector3 MediumDimensins = new(30f, 0f, 30f);
    public static readonly Vector3 BigDimensins = new(40f, 0f, 40f);

    public Template? groundDefaultTemplate;
    /// <summary>Restores crystals out of view once the level runs low, on the levels the progression allows it.</summary>
    public Template? regeneratorTemplate;
    public Template? tutorialTemplate;
    /// <summary>How a generated level's walkable grid is baked: its clearance is the miner's own, so a path never hugs a wall closer than the miner fits.</summary>
    public NavBakeSettings navigationSettings = NavBakeSettings.Default;
    public bool skipTutorial;
    /// <summary>In ascending order of <see cref="OutpostLevelGeneratorRule.shipLevelUntil"/>.</summary>
    public List<OutpostLevelGeneratorRule> rules = new();

    /// <summary>The scene's generator; none in a scene that plays templates only.</summary>
    public static OutpostLevelGenerator? InstanceOrNull => Scene.Current?.Services.TryGetOrFind<OutpostLevelGenerator>();

    public bool SkipTutorial => skipTutorial;

    /// <summary>The rule of the level generated last, for the report.</summary>
    public OutpostLevelGeneratorRule? LastRule { get; private set; }

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy() => Services.Unregister(this);

    // ---- rules ----

    /// <summary>
    /// The first rule whose range holds <paramref name="mainBuildingLevel"/> (both ends included, so
    /// a boundary level belongs to the lower rule); the last rule above every range. False only
    /// without rules.
    /// </summary>
    public bool TryToFindRuleByMainBuilding(int mainBuildingLevel, out OutpostLevelGeneratorRule? rule)
    {
        rule = null;
        if (rules.Count == 0) return false;
        int from = 0;
        foreach (var candidate in rules)
        {
            if (mainBuildingLevel >= from && mainBuildingLevel <= candidate.shipLevelUntil)
            {
                rule = candidate;
                return true;
            }
            from = candidate.shipLevelUntil;
        }
        rule = rules[^1];
        return true;
    }

    public bool HasRuleFor(int mainBuildingLevel) => TryToFindRuleByMainBuilding(mainBuildingLevel, out _);

    public int? MainUpgradesCount(int mainBuildingLevel)
        => TryToFindRuleByMainBuilding(mainBuildingLevel, out var rule) ? rule!.MainUpgradesCount : null;

    // ---- generating ----

    public Level? Generate(int mainBuildingLevel)
        => TryToFindRuleByMainBuilding(mainBuildingLevel, out var rule) ? Generate(mainBuildingLevel, rule!, false) : null;

    public Level Generate(int mainBuildingLevel, OutpostLevelGeneratorRule rule, bool test)
    {
        LastRule = rule;
        return Generate(mainBuildingLevel, rule.blockSize, rule.crystalLines, rule.buildings, rule.additionalBlocks, rule.spawnTutorial, rule.ground, test);
    }

    /// <summary>
    /// Builds the level object, its ground, main block, crystal line, building set and extra
    /// blocks, lays the blocks out and, unless <paramref name="test"/> (a skeleton only), initializes
    /// the crystals, the level (which cuts the crystal line's cracks into the ground), the islands
    /// and the water's hole, and places the tutorial.
    /// </summary>
    public Level Generate(int mainBuildingLevel, OutpostLevelBlockSize size, IReadOnlyList<Template> crystalLinesTemplates,
        IReadOnlyList<Template> buildingsTemplate, IReadOnlyList<Template> aditionalBlocksTemplates, bool spawnTutorial, Template? groundTemplate, bool test)
    {
        var scene = GameObject.Scene ?? Scene.Current ?? throw new InvalidOperationException("No scene to generate a level into");
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            var root = new GameObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelNameFormat, mainBuildingLevel));
            scene.AddRootAt(root, LevelRootIndex);
            root.Transform.Position = Vector3.Zero;
            var level = root.AddComponent<Level>();
            root.AddComponent<NavMeshSurface>().Settings = navigationSettings;

            var ground = (groundTemplate ?? groundDefaultTemplate)?.SpawnNamedLikeTemplate(root.Transform);
            var groundRenderer = ground != null ? GroundRendererOf(ground) : null;

            var mainGo = new GameObject(MainBlockName);
            mainGo.Transform.SetParent(root.Transform, false);
            var mainBlock = mainGo.AddComponent<OutpostLevelBlock>();
            mainBlock.Initialize(OutpostLevelBlockType.Main, size, OutpostLevelBlockArrangement.TopLeft, OutpostLevelBlockArrangement.TopLeft);
            level.RegisterOutpostLevelBlock(mainBlock);

            CrystalsLine? crystalsLine = null;
            var crystals = Array.Empty<Cutable>();
            if (crystalLinesTemplates.Count > 0)
            {
                var line = SpawnUnder(crystalLinesTemplates[GameRandom.Range(0, crystalLinesTemplates.Count)], mainGo.Transform);
                crystalsLine = line.GetComponent<CrystalsLine>();
                if (crystalsLine == null) Log.Error("CrystalLine component not added to the prefab!", line);
                crystals = line.GetComponentsInChildren<Cutable>(true).ToArray();
            }
            GameObject? buildings = null;
            if (buildingsTemplate.Count > 0)
                buildings = SpawnUnder(buildingsTemplate[GameRandom.Range(0, buildingsTemplate.Count)], mainGo.Transform);

            CrystalsRegenerator? regenerator = null;
            if (regeneratorTemplate != null && (LevelsManager.InstanceOrNull?.IsCrystalsRegenerationAllowed ?? false))
            {
                var regeneratorGo = regeneratorTemplate.SpawnNamedLikeTemplate(root.Transform);
                regeneratorGo.Transform.LocalPosition = Vector3.Zero;
                regenerator = regeneratorGo.GetComponent<CrystalsRegenerator>();
            }

            foreach (var template in aditionalBlocksTemplates) SpawnAdditionalBlock(level, template);
            LayOut(level);
            ground?.GetComponent<OutpostGround>()?.Fit(FootprintMin(level), FootprintMax(level));

            if (test) return level;

            // The crystals standing on the extra blocks are the level's too; those on islands and
            // behind areas join it when they open.
            crystals = crystals.Concat(StandingCrystalsOfBlocks(level)).ToArray();
            foreach (var crystal in crystals) crystal.Initialize();
            // Buildings stand in the building set and on islands: the level finds them all.
            level.buildingsParent = root.Transform;
            level.Initialize(mainBuildingLevel, groundRenderer, crystalsLine, crystals);
            regenerator?.Initialize(CalculateCrystalsMinRestorationValue(crystals));

            foreach (var block in level.OutpostLevelBlocks)
            {
                if (block.Type != OutpostLevelBlockType.Water || block.AdditionalData == null) continue;
                level.SetHoleWater(block.AdditionalData.GetComponent<MeshRenderer>());
                foreach (var island in block.GetComponentsInChildren<Island>(true)) island.Initialize();
            }

            if (spawnTutorial && tutorialTemplate != null) SpawnTutorial(mainGo, buildings, crystals);
            return level;
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }

    private static IEnumerable<Cutable> StandingCrystalsOfBlocks(Level level)
    {
        foreach (var block in level.OutpostLevelBlocks)
        {
            if (block.Type == OutpostLevelBlockType.Main) continue;
            foreach (var crystal in block.GetComponentsInChildren<Cutable>(true))
                if (crystal.GetComponentInParent<Island>(true) == null && crystal.GetComponentInParent<Area>(true) == null) yield return crystal;
        }
    }

    /// <summary>The mesh renderer of the first object below the ground whose name holds "ground".</summary>
    private static MeshRenderer? GroundRendererOf(GameObject ground)
    {
        foreach (var renderer in ground.GetComponentsInChildren<MeshRenderer>(true))
            if (renderer.Name.Contains("ground", StringComparison.OrdinalIgnoreCase)) return renderer;
        return null;
    }

    private static GameObject SpawnUnder(Template template, Transform parent)
    {
        var go = template.Spawn(parent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        return go;
    }

    /// <summary>Spawns an extra block when the level has room for it in its target quarters; a fixed block whose quarter is taken is skipped.</summary>
    private static void SpawnAdditionalBlock(Level level, Template template)
    {
        // The template's own authored block says where it wants to go.
        var authored = template.Build();
        var wanted = authored.GetComponent<OutpostLevelBlock>();
        var target = wanted?.TargetArrangement ?? OutpostLevelBlockArrangement.None;
        bool isFixed = wanted?.ArrangementFixed ?? true;
        if (wanted == null)
        {
            Log.Error($"Extra block {template.Name} has no OutpostLevelBlock");
            return;
        }
        if (!level.CheckIfArrangementFree(target, out var arrangement, isFixed)) return;
        var go = template.Spawn(level.Transform);
        var block = go.GetComponent<OutpostLevelBlock>()!;
        block.Initialize(arrangement);
        level.RegisterOutpostLevelBlock(block);
    }

    /// <summary>Puts every block in its quarter; extra blocks turn their shore toward the level's middle.</summary>
    private static void LayOut(Level level)
    {
        var blocks = level.OutpostLevelBlocks;
        foreach (var block in blocks)
        {
            block.Transform.LocalPosition = GetLocalPositionForBlock(block.Size, blocks.Count, block.CurrnetArrangement);
            if (block.Type != OutpostLevelBlockType.Main)
                block.Transform.LocalRotation = Rotation.Euler(0f, InwardTurn(block.CurrnetArrangement), 0f);
        }
    }

    /// <summary>The turn about the vertical that brings a block authored top-right into <paramref name="arrangement"/>.</summary>
    public static float InwardTurn(OutpostLevelBlockArrangement arrangement) => arrangement switch
    {
        OutpostLevelBlockArrangement.BottomRight => 90f,
        OutpostLevelBlockArrangement.BottomLeft => 180f,
        OutpostLevelBlockArrangement.TopLeft => 270f,
        _ => 0f,
    };

    private static Vector2 FootprintMin(Level level)
    {
        var min = new Vector2(float.PositiveInfinity);
        foreach (var block in level.OutpostLevelBlocks)
        {
            var half = GetDimensions(block.Size) * 0.5f;
            var p = block.Transform.LocalPosition;
            min = Vector2.Min(min, new Vector2(p.X - half.X, p.Z - half.Z));
        }
        return min;
    }

    private static Vector2 FootprintMax(Level level)
    {
        var max = new Vector2(float.NegativeInfinity);
        foreach (var block in level.OutpostLevelBlocks)
        {
            var half = GetDimensions(block.Size) * 0.5f;
            var p = block.Transform.LocalPosition;
            max = Vector2.Max(max, new Vector2(p.X + half.X, p.Z + half.Z));
        }
        return max;
    }

    private void SpawnTutorial(GameObject mainBlock, GameObject? buildings, Cutable[] crystals)
    {
        var tutorial = tutorialTemplate!.SpawnNamedLikeTemplate(mainBlock.Transform);
        MainShip? ship = null;
        if (buildings != null)
            foreach (var candidate in buildings.GetComponentsInChildren<MainShip>(false))
            {
                ship = candidate;
                break;
            }
        if (ship == null)
        {
            Log.Error("Tutorial spawn failed. Ship == null.");
            return;
        }
        tutorial.GetComponent<TutorialManager>()?.Initialize(crystals, ship);
    }

    // ---- geometry ----

    /// <summary>
    /// Where a block of <paramref name="size"/> stands among <paramref name="blocksCount"/> blocks:
    /// quarters of a 2 × 2 square for 3 or 4, side by side for 2, the middle for one.
    /// </summary>
    public static Vector3 GetLocalPositionForBlock(OutpostLevelBlockSize size, int blocksCount, OutpostLevelBlockArrangement arrangement)
    {
        var d = GetDimensions(size);
        float x = d.X * 0.5f, z = d.Z * 0.5f;
        switch (blocksCount)
        {
            case 3:
            case 4:
                return arrangement switch
                {
                    OutpostLevelBlockArrangement.BottomLeft => new Vector3(-x, 0f, -z),
                    OutpostLevelBlockArrangement.TopLeft => new Vector3(-x, 0f, z),
                    OutpostLevelBlockArrangement.TopRight => new Vector3(x, 0f, z),
                    OutpostLevelBlockArrangement.BottomRight => new Vector3(x, 0f, -z),
                    _ => Vector3.Zero,
                };
            case 2:
                return arrangement is OutpostLevelBlockArrangement.BottomLeft or OutpostLevelBlockArrangement.TopLeft
                    ? new Vector3(-x, 0f, 0f)
                    : new Vector3(x, 0f, 0f);
            default:
                return Vector3.Zero;
        }
    }

    public static Vector3 GetDimensions(OutpostLevelBlockSize size) => size switch
    {
        OutpostLevelBlockSize.Small => SmallDimensins,
        OutpostLevelBlockSize.Medium => MediumDimensins,
        OutpostLevelBlockSize.Big => BigDimensins,
        _ => Vector3.Zero,
    };

    /// <summary>Half the gem units the crystals hold now: below that, regeneration starts restoring them.</summary>
    public static int CalculateCrystalsMinRestorationValue(IEnumerable<Cutable> crystals)
    {
        int sum = 0;
        foreach (var crystal in crystals) sum += crystal.CalculateCurrentOverallValue();
        return sum / 2;
    }

}
