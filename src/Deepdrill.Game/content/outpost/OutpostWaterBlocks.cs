using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Mining;
using BuildingTypes = Deepdrill.Game.Levels.LevelsManager.Settings.BuildingTypes;

namespace Deepdrill.Game.Levels;

/// <summary>
/// Water blocks: a lake of 5 × 5 cells with a tree of islands. The first island touches the shore
/// in the lake's inner corner and is buyable from the start; each bought island makes its
/// children buyable. Open water is closed to the miner; an island's cell opens with it.
/// </summary>
public static class OutpostWaterBlocks
{
    public const float Cell = 5f;
    /// <summary>The water lies this deep; the ground above it is cut away.</summary>
    public const float WaterDepth = -0.45f;

    public enum Holds { Tree, Crystals, Warehouse }

    /// <summary>One island of a tree: its cell (0, 0 is the inner corner), its parent (−1 for the first) and what stands on it.</summary>
    public sealed record IslandPlan(int Column, int Row, int Parent, Holds Holds);

    /// <summary>One lake's island tree; it fits every block whose lake has room for its farthest cell.</summary>
    public sealed record LakePlan(string Name, params IslandPlan[] Islands)
    {
        public int Reach => Islands.Max(i => Math.Max(i.Column, i.Row)) + 1;
    }

    public static readonly LakePlan Pond = new("Pond",
        new IslandPlan(0, 0, -1, Holds.Crystals),
        new IslandPlan(1, 0, 0, Holds.Tree),
        new IslandPlan(1, 1, 1, Holds.Crystals));

    public static readonly LakePlan Cove = new("Cove",
        new IslandPlan(0, 0, -1, Holds.Tree),
        new IslandPlan(0, 1, 0, Holds.Crystals),
        new IslandPlan(1, 1, 1, Holds.Warehouse),
        new IslandPlan(2, 1, 2, Holds.Crystals));

    public static readonly LakePlan Lagoon = new("Lagoon",
        new IslandPlan(0, 0, -1, Holds.Crystals),
        new IslandPlan(1, 0, 0, Holds.Tree),
        new IslandPlan(2, 0, 1, Holds.Crystals),
        new IslandPlan(1, 1, 1, Holds.Warehouse),
        new IslandPlan(1, 2, 3, Holds.Crystals));

    public static readonly LakePlan Archipelago = new("Archipelago",
        new IslandPlan(0, 0, -1, Holds.Tree),
        new IslandPlan(1, 0, 0, Holds.Crystals),
        new IslandPlan(1, 1, 1, Holds.Crystals),
        new IslandPlan(2, 1, 2, Holds.Warehouse),
        new IslandPlan(1, 2, 2, Holds.Crystals),
        new IslandPlan(3, 1, 3, Holds.Crystals));

    public static Template For(LakePlan plan, OutpostLevelBlockSize size, OutpostLevelBlockArrangement target, bool arrangementFixed)
    {
        if (plan.Reach > CellsPerSide(size)) throw new ArgumentException($"The islands of {plan.Name} do not fit a {size} lake", nameof(plan));
        return new($"Water{plan.Name}{size}", () => Build(plan, size, target, arrangementFixed));
    }

    /// <summary>Cells per side of the lake of a block of <paramref name="size"/>: it leaves half a cell of shore all round.</summary>
    public static int CellsPerSide(OutpostLevelBlockSize size) => (int)(OutpostLevelGenerator.GetDimensions(size).X / Cell) - 1;

    /// <summary>The centre of a cell in the block's space.</summary>
    public static Vector3 CellCentre(OutpostLevelBlockSize size, int column, int row)
    {
        float start = -CellsPerSide(size) * Cell * 0.5f + Cell * 0.5f;
        return new Vector3(start + column * Cell, 0f, start + row * Cell);
    }

    private static GameObject Build(LakePlan plan, OutpostLevelBlockSize size, OutpostLevelBlockArrangement target, bool arrangementFixed)
    {
        LevelLayers.Name();
        var root = new GameObject("Water" + plan.Name);
        var block = root.AddComponent<OutpostLevelBlock>();
        block.type = OutpostLevelBlockType.Water;
        block.size = size;
        block.targetArrangement = target;
        block.arrangementFixed = arrangementFixed;

        int n = CellsPerSide(size);
        float side = n * Cell;
        var water = OutpostKit.Piece(root, "Water", MeshLibrary.Box(), OutpostKit.Water, new Vector3(0f, WaterDepth, 0f), new Vector3(side, 0.2f, side));
        block.additionalData = water.GameObject;

        // Open water: every cell without an island is closed to the miner.
        for (int column = 0; column < n; column++)
            for (int row = 0; row < n; row++)
                if (!plan.Islands.Any(i => i.Column == column && i.Row == row))
                    OutpostKit.Blocker(root, $"OpenWater {column},{row}", CellCentre(size, column, row), new Vector3(Cell, 2f, Cell));

        var islands = new Island[plan.Islands.Length];
        for (int i = 0; i < plan.Islands.Length; i++)
        {
            var p = plan.Islands[i];
            islands[i] = BuildIsland(root, $"Island {i}", CellCentre(size, p.Column, p.Row), p.Holds, i == 0);
        }
        for (int i = 0; i < plan.Islands.Length; i++)
        {
            int parent = plan.Islands[i].Parent;
            if (parent >= 0) islands[parent].islandsToOpen = islands[parent].islandsToOpen.Append(islands[i]).ToArray();
        }
        return root;
    }

    private static Island BuildIsland(GameObject parent, string name, Vector3 at, Holds holds, bool buyable)
    {
        var root = OutpostKit.Child(parent, name, at);
        var island = root.AddComponent<Island>();
        island.isOpenOnStart = buyable;
        // The miner cannot stand on a closed island (its water is closed), so nobody needs pushing off.
        island.movePlayerOnOpen = false;

        // Locked: a dark shoal under the water, and the water stays closed.
        var locked = OutpostKit.Child(root, "Locked");
        OutpostKit.Piece(locked, "Shoal", MeshLibrary.Box(), OutpostKit.Shoal, new Vector3(0f, WaterDepth + 0.15f, 0f), new Vector3(Cell * 0.8f, 0.2f, Cell * 0.8f));
        OutpostKit.Blocker(locked, "Water", Vector3.Zero, new Vector3(Cell, 2f, Cell));
        island.inactiveContent = locked;

        // Buyable: a sand bank just under the surface, outlined, with the price over it.
        var buyableLook = OutpostKit.Child(root, "Buyable");
        island.placeholderRenderer = OutpostKit.Piece(buyableLook, "SandBank", MeshLibrary.Box(), OutpostKit.Sand, new Vector3(0f, -0.2f, 0f), new Vector3(Cell * 0.85f, 0.2f, Cell * 0.85f));
        OutpostKit.Outline(buyableLook, "Outline", new Vector3(0f, -0.05f, 0f), new Vector2(Cell * 0.9f, Cell * 0.9f), OutpostKit.OutlineColor);
        OutpostKit.Blocker(buyableLook, "Water", Vector3.Zero, new Vector3(Cell, 2f, Cell));
        island.priceTag = OutpostKit.Tag(buyableLook, new Vector3(0f, 1.4f, 0f));
        island.placeholderContent = buyableLook;

        // Open: grassland level with the shore, on the ground below, with what it holds.
        var land = OutpostKit.Child(root, "Land");
        island.contentAvatar = OutpostKit.Piece(land, "Grass", MeshLibrary.Box(), OutpostKit.Grass, new Vector3(0f, -0.33f, 0f), new Vector3(Cell, 0.7f, Cell));
        switch (holds)
        {
            case Holds.Crystals:
                // Two crystals on the diagonal leave room to walk round both on a small island.
                Crystal(land, CrystalTuning.Big, new Vector3(-0.8f, 0f, 0.8f));
                Crystal(land, CrystalTuning.Big, new Vector3(0.8f, 0f, -0.8f));
                OutpostKit.Tree(land, new Vector3(1.6f, 0f, 1.6f), 1.8f);
                break;
            case Holds.Warehouse:
                OutpostBuildings.Build(BuildingTypes.Warehouse, land, Vector3.Zero);
                break;
            default:
                OutpostKit.Tree(land, new Vector3(-0.8f, 0f, 0.6f));
                OutpostKit.Tree(land, new Vector3(1f, 0f, -0.9f), 1.7f);
                break;
        }
        island.content = land;

        // The paying area reaches onto the shore or the island beside it.
        island.collisionDetectors = new[] { OutpostKit.Area(root, "PayingArea", Vector3.Zero, new Vector3(Cell + 3f, 2f, Cell + 3f), Building.PayingAreaId) };
        return island;
    }

    private static void Crystal(GameObject parent, CrystalKind kind, Vector3 at)
    {
        var crystal = CrystalTemplates.Build(kind);
        crystal.Transform.SetParent(parent.Transform, false);
        crystal.Transform.LocalPosition = at;
    }
}
