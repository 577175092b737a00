using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Robots;
using BuildingTypes = Deepdrill.Game.Levels.LevelsManager.Settings.BuildingTypes;

namespace Deepdrill.Game.Levels;

/// <summary>The state a ground block is authored in.</summary>
public enum AuthoredBlockState { Open, Closed, Hidden }

/// <summary>
/// The templates of level spawning: the ground block, the template levels built from their
/// <see cref="LevelLayout"/>s, and the ship that stands on each.
///
/// A block is a root "LevelBlock" with the closed floor collider, and below it the tile
/// ("GroundTile", scaled to 5 × 5 by the block), the open tile's collider ("GroundTileCollider"),
/// the content that carries the crystals and the price display ("Info"). For the walkable grid the
/// open tile's collider counts as ground and the closed floor as nothing, so robots keep to bought
/// ground. A level is a root with its <see cref="Level"/>, the surface the grid is baked from, the
/// blocks, the bounds and the buildings (the ship and its upgrade section).
/// </summary>
public static class LevelTemplates
{
    public const string TileName = "GroundTile";
    public const string TileColliderName = "GroundTileCollider";
    public const string ContentName = "Content";
    public const string InfoName = "Info";
    public const string BuildingsName = "Buildings";
    public const string BoundsName = "Bounds";

    public static readonly Template Block = new("LevelBlock", () => BuildBlock(AuthoredBlockState.Hidden, LevelTuning.SpawnedBlockPrice, true, default));

    public static readonly Template[] Starting = Array.ConvertAll(LevelLayouts.Starting, For);
    public static readonly Template[] Random = Array.ConvertAll(LevelLayouts.Random, For);

    public static Template For(LevelLayout layout) => new("Level" + layout.Name, () => BuildLevel(layout));

    private static readonly Lazy<Material> outlineMaterial = new(() => new Material("BlockOutline", Material.UnlitShader, LevelTuning.ClosedOutlineColor) { Transparent = true });
    private static readonly Lazy<Material> fillMaterial = new(() => new Material("BlockFill", Material.UnlitShader, LevelTuning.ClosedFillColor) { Transparent = true });

    // ---- a block ----

    /// <summary>A detached block in <paramref name="state"/>; an open one shows <paramref name="tile"/>.</summary>
    public static GameObject BuildBlock(AuthoredBlockState state, int price, bool spawnCrystals, TileChoice tile)
    {
        LevelLayers.Name();
        var root = new GameObject("LevelBlock") { Layer = LevelLayers.Blocks };
        var block = root.AddComponent<LevelBlock>();
        block.price = price;
        block.currentPrice = price;
        block.priceReduceStep = LevelTuning.PriceReduceStep;
        block.spawnCrystalsOnInitialize = spawnCrystals;
        root.AddComponent<NavMeshModifier>().Mode = NavMeshSourceMode.Ignore;

        var floor = root.AddComponent<BoxCollider>();
        floor.Size = new Vector3(LevelBlock.Size, 1f, LevelBlock.Size);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        block.blockCollider = floor;

        var tileGo = BuildingParts.Child(root, TileName);
        tileGo.Layer = LevelLayers.Blocks;
        var renderer = tileGo.AddComponent<MeshRenderer>();
        renderer.Mesh = GroundTiles.Get(tile.Tile);
        renderer.Material = LevelThemes.GroundMaterial;
        tileGo.Transform.LocalRotation = tile.Turn is { } d ? Rotation.LookRotation(d, Vector3.UnitY) : Quaternion.Identity;
        block.mesh = renderer;
        block.meshRenderer = renderer;

        var colliderGo = BuildingParts.Child(root, TileColliderName);
        colliderGo.Layer = LevelLayers.Blocks;
        colliderGo.AddComponent<NavMeshModifier>().Mode = NavMeshSourceMode.Walkable;
        var tileCollider = colliderGo.AddComponent<BoxCollider>();
        tileCollider.Size = new Vector3(LevelBlock.Size, 1f, LevelBlock.Size);
        tileCollider.Center = new Vector3(0f, -0.5f, 0f);
        block.meshCollider = tileCollider;

        block.content = BuildingParts.Child(root, ContentName);

        var info = BuildingParts.Child(root, InfoName);
        info.Transform.LocalPosition = new Vector3(0f, LevelTuning.ClosedOutlineLift, 0f);
        var flat = Rotation.Euler(90f, 0f, 0f);
        var fill = BuildingParts.Child(info, "Fill");
        fill.Transform.LocalRotation = flat;
        fill.Transform.LocalScale = new Vector3(LevelTuning.ClosedOutlineSize);
        var fillRenderer = fill.AddComponent<MeshRenderer>();
        fillRenderer.Mesh = MeshLibrary.FlatShape("Square");
        fillRenderer.Material = fillMaterial.Value;
        var outline = BuildingParts.Child(info, "Outline");
        outline.Transform.LocalRotation = flat;
        outline.Transform.LocalScale = new Vector3(LevelTuning.ClosedOutlineSize);
        var outlineRenderer = outline.AddComponent<MeshRenderer>();
        outlineRenderer.Mesh = MeshLibrary.FlatShape("Frame");
        outlineRenderer.Material = outlineMaterial.Value;
        block.infoParent = info;
        block.priceText = PriceTagContent.Create(info.Transform, PriceTag.Type.Horizontal,
            new Vector3(0f, LevelTuning.PriceTextHeight, 0f), LevelTuning.PriceTextSize);
        block.UpdatePriceText();

        bool open = state == AuthoredBlockState.Open;
        tileGo.Transform.LocalScale = open ? new Vector3(LevelBlock.Size) : Vector3.Zero;
        tileGo.SetActive(open);
        colliderGo.SetActive(open);
        floor.Enabled = !open;
        block.content.SetActive(open);
        info.SetActive(state == AuthoredBlockState.Closed);
        return root;
    }

    // ---- a level ----

    public static GameObject BuildLevel(LevelLayout layout)
    {
        LevelLayers.Name();
        var root = new GameObject("Level" + layout.Name);
        var level = root.AddComponent<Level>();
        level.levelID = layout.Id;
        var surface = root.AddComponent<NavMeshSurface>();
        surface.Settings = NavBakeSettings.Default;

        var (shipColumn, shipRow) = layout.Ship;
        Vector3 PositionOf(int column, int row) => new((column - shipColumn) * LevelBlock.Size, 0f, (shipRow - row) * LevelBlock.Size);

        int Ring(int column, int row) => Math.Max(Math.Abs(column - shipColumn), Math.Abs(row - shipRow));
        int nearestClosed = int.MaxValue;
        for (int row = 0; row < layout.Depth; row++)
            for (int column = 0; column < layout.Width; column++)
                if (LevelLayout.IsBlock(layout.At(column, row)) && !LevelLayout.IsOpen(layout.At(column, row)))
                    nearestClosed = Math.Min(nearestClosed, Ring(column, row));

        var blocks = BuildingParts.Child(root, "Blocks");
        level.initialBlocks = new List<LevelBlock>();
        for (int row = 0; row < layout.Depth; row++)
        {
            for (int column = 0; column < layout.Width; column++)
            {
                char c = layout.At(column, row);
                if (!LevelLayout.IsBlock(c)) continue;
                var state = LevelLayout.IsOpen(c) ? AuthoredBlockState.Open : c == 'C' ? AuthoredBlockState.Closed : AuthoredBlockState.Hidden;
                int price = layout.BlockPrice + layout.PriceStep * Math.Max(Ring(column, row) - nearestClosed, 0);
                var go = BuildBlock(state, price, c == 'O' || !LevelLayout.IsOpen(c), TileChoice.For(ClosedSidesOf(layout, column, row)));
                go.Name = $"LevelBlock {column},{row}";
                go.Transform.SetParent(blocks.Transform, false);
                go.Transform.LocalPosition = PositionOf(column, row);
                level.initialBlocks.Add(go.GetComponent<LevelBlock>()!);
            }
        }

        // A ring of holes round the map, and the holes inside it, keep bought blocks from spawning neighbours there.
        var bounds = BuildingParts.Child(root, BoundsName);
        bounds.AddComponent<NavMeshModifier>().Mode = NavMeshSourceMode.Ignore;
        for (int row = -1; row <= layout.Depth; row++)
        {
            for (int column = -1; column <= layout.Width; column++)
            {
                if (layout.At(column, row) != 'X') continue;
                var hole = BuildingParts.Child(bounds, $"Bound {column},{row}");
                hole.Layer = LevelLayers.LevelBounds;
                hole.Transform.LocalPosition = PositionOf(column, row) + new Vector3(0f, LevelTuning.BoundsDepth, 0f);
                hole.AddComponent<BoxCollider>().Size = new Vector3(LevelBlock.Size, 1f, LevelBlock.Size);
            }
        }

        var buildings = BuildingParts.Child(root, BuildingsName);
        level.buildingsParent = buildings.Transform;
        var ship = ShipModel.BuildShip(buildings);
        ship.Transform.LocalPosition = PositionOf(shipColumn, shipRow);
        for (int row = 0; row < layout.Depth; row++)
        {
            int column = layout.Rows[row].IndexOf('U');
            if (column < 0) continue;
            var section = ShipModel.BuildUpgradeSection(buildings);
            section.Transform.LocalPosition = PositionOf(column, row);
            var mainShip = ship.GetComponent<MainShip>()!;
            mainShip.shipUpgradeSection = section.GetComponent<ShipUpgradeSection>();
            mainShip.shipUpgradeSection!.parentBuilding = mainShip;
            break;
        }
        PlaceRobotBuildings(layout, buildings, PositionOf);
        var gasPlant = BuildGasCorner(layout, buildings, PositionOf, ship.GetComponent<MainShip>()!.shipUpgradeSection);
        layout.Works?.Build(buildings, ship.GetComponent<MainShip>()!, ship.Transform.LocalPosition, PositionOf, gasPlant);
        if (layout.Tutorial) AddTutorial(root, buildings, ship.GetComponent<MainShip>()!);

        var regenerator = root.AddComponent<CrystalsRegenerator>();
        regenerator.minRestorationValue = LevelTuning.RegenerateAtGemUnits;
        return root;
    }

    /// <summary>The warehouses, gas warehouses, depots and further gas plants of the layout; a depot shows once the first warehouse is bought.</summary>
    private static void PlaceRobotBuildings(LevelLayout layout, GameObject buildings, Func<int, int, Vector3> positionOf)
    {
        Building? firstWarehouse = null;
        var depots = new List<Building>();
        for (int row = 0; row < layout.Depth; row++)
        {
            for (int column = 0; column < layout.Width; column++)
            {
                GameObject? go = layout.At(column, row) switch
                {
                    'W' => WarehouseModel.BuildWarehouse(buildings),
                    'T' => WarehouseModel.BuildGasWarehouse(buildings),
                    'D' => DepotModel.BuildDepot(buildings),
                    'P' => GasCorner.Build(BuildingTypes.Gas, buildings, Vector3.Zero)!.GameObject,
                    _ => null,
                };
                if (go == null) continue;
                go.Transform.LocalPosition = positionOf(column, row);
                if (go.GetComponent<Warehouse>() is { } warehouse) firstWarehouse ??= warehouse;
                if (go.GetComponent<Depot>() is { } depot) depots.Add(depot);
            }
        }
        if (firstWarehouse != null) firstWarehouse.buildingsToOpen = firstWarehouse.buildingsToOpen.Concat(depots).ToArray();
    }

    /// <summary>
    /// The gas plant on its 'G' block and, on the 'L' block, the crystal line with the plant's two
    /// boosters in front of it and the backpack booster behind it. Gives the plant, if the layout has one.
    /// </summary>
    private static GasPlant? BuildGasCorner(LevelLayout layout, GameObject buildings, Func<int, int, Vector3> positionOf, ShipUpgradeSection? section)
    {
        var plantCell = layout.Find('G');
        var lineCell = layout.Find('L');
        if (plantCell is not { } g || lineCell is not { } l) return null;
        var plantAt = positionOf(g.Column, g.Row);
        var plant = GasCorner.Build(BuildingTypes.Gas, buildings, plantAt)!;
        var lineAt = positionOf(l.Column, l.Row);
        CrystalLineModel.Build(buildings, lineAt);

        var size = GasCorner.Build(BuildingTypes.GasSize, buildings, lineAt + LevelTuning.GasSizeBoosterOffset, plant, plantAt)!;
        var speed = GasCorner.Build(BuildingTypes.GasSpeed, buildings, lineAt + LevelTuning.GasSpeedBoosterOffset, plant, plantAt)!;
        // Buying the plant brings out the boosters whose kind the ship has unlocked already.
        plant.buildingsToOpen = new[] { size, speed };
        if (section != null)
            GasCorner.Build(BuildingTypes.Backpack, buildings, lineAt + LevelTuning.BackpackBoosterOffset, section, section.Transform.LocalPosition);
        return (GasPlant)plant;
    }

    /// <summary>The tutorial, pointing at the crystal line's crystals in order and leading to the ship.</summary>
    private static void AddTutorial(GameObject level, GameObject buildings, MainShip ship)
    {
        var line = buildings.GetComponentInChildren<CrystalsLine>(true);
        var crystals = line != null ? line.GetComponentsInChildren<Cutable>(true).ToArray() : Array.Empty<Cutable>();
        TutorialModel.Tutorial.SpawnNamedLikeTemplate(level.Transform).GetComponent<TutorialManager>()!.Initialize(crystals, ship);
    }

    /// <summary>The sides of a layout cell that have no open block next to them.</summary>
    public static ClosedSides ClosedSidesOf(LevelLayout layout, int column, int row)
    {
        var sides = ClosedSides.None;
        if (!LevelLayout.IsOpen(layout.At(column - 1, row))) sides |= ClosedSides.Left;
        if (!LevelLayout.IsOpen(layout.At(column, row - 1))) sides |= ClosedSides.Top;
        if (!LevelLayout.IsOpen(layout.At(column + 1, row))) sides |= ClosedSides.Right;
        if (!LevelLayout.IsOpen(layout.At(column, row + 1))) sides |= ClosedSides.Bottom;
        return sides;
    }
}
