using System.Numerics;
using Deepdrill.Engine;
using BuildingTypes = Deepdrill.Game.Levels.LevelsManager.Settings.BuildingTypes;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Robots;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The building sets of the main block: the ship with its upgrade section in front of the crystal
/// line, and beside them, in slots nearest the ship first, the kinds a rule's levels unlock. Which
/// ones show is the progression's business; a set holds every kind its rule may reach. A set's
/// mirror places the same kinds from the other side.
/// </summary>
public static class OutpostBuildingSets
{
    public static readonly Vector3 ShipPosition = new(0f, 0f, -2f);
    public static readonly Vector3 SectionPosition = new(3.5f, 0f, -2f);
    /// <summary>Slots keep this far from the middle, clear of the ship and its section.</summary>
    public const float SlotMinX = 6.5f;
    public const float SlotStep = 4.5f;

    public static Template For(OutpostLevelBlockSize size, IReadOnlyList<BuildingTypes> kinds, bool mirrored)
        => new($"Buildings{size}{kinds.Count}{(mirrored ? "Mirrored" : "")}", () => Build(size, kinds, mirrored));

    /// <summary>The slots of a block, nearest the ship first; mirrored, the right side comes first.</summary>
    public static List<Vector3> Slots(OutpostLevelBlockSize size, bool mirrored)
    {
        float half = OutpostLevelGenerator.GetDimensions(size).X * 0.5f;
        var slots = new List<Vector3>();
        for (float x = half - 3f; x >= SlotMinX; x -= 4f)
            for (float z = -half + 3.5f; z <= 0.5f; z += SlotStep)
            {
                slots.Add(new Vector3(-x, 0f, z));
                slots.Add(new Vector3(x, 0f, z));
            }
        float side = mirrored ? -1f : 1f;
        return slots.OrderBy(p => Vector3.Distance(p, ShipPosition)).ThenBy(p => p.X * side).ToList();
    }

    private static GameObject Build(OutpostLevelBlockSize size, IReadOnlyList<BuildingTypes> kinds, bool mirrored)
    {
        var root = new GameObject("Buildings");
        var shipGo = ShipModel.BuildShip(root);
        shipGo.Transform.LocalPosition = ShipPosition;
        var sectionGo = ShipModel.BuildUpgradeSection(root);
        sectionGo.Transform.LocalPosition = SectionPosition;
        var ship = shipGo.GetComponent<MainShip>()!;
        var section = sectionGo.GetComponent<ShipUpgradeSection>()!;
        ship.shipUpgradeSection = section;
        section.parentBuilding = ship;

        var slots = Slots(size, mirrored);
        if (kinds.Count > slots.Count)
            throw new InvalidOperationException($"A {size} block has {slots.Count} building slots, not {kinds.Count}");
        var built = new Dictionary<BuildingTypes, Building>();
        // Parents first, so every booster finds the building it answers to.
        var ordered = kinds.OrderBy(k => LevelsManager.Settings.IsBooster(k) ? 1 : 0).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var kind = ordered[i];
            var building = BuildKind(kind, root, slots[i], built, ship);
            built[kind] = building;
            if (building is not Booster booster) continue;
            var parentKind = OutpostBuildings.PieceOf(kind).Parent;
            Building parent = parentKind is { } p && built.TryGetValue(p, out var b) ? b : section;
            booster.parentBuilding = parent;
            parent.buildingsToOpen = parent.buildingsToOpen.Append(booster).ToArray();
        }
        // A warehouse brings a depot along in the next free slot; it shows once the warehouse is bought.
        if (built.TryGetValue(BuildingTypes.Warehouse, out var warehouse) && ordered.Count < slots.Count)
        {
            var depot = DepotModel.BuildDepot(root);
            depot.Transform.LocalPosition = slots[ordered.Count];
            warehouse.buildingsToOpen = warehouse.buildingsToOpen.Append(depot.GetComponent<Building>()!).ToArray();
        }
        return root;
    }

    /// <summary>A building of the set: a working factory, a belt that carries its output to the ship, or any other kind.</summary>
    private static Building BuildKind(BuildingTypes kind, GameObject root, Vector3 at, Dictionary<BuildingTypes, Building> built, MainShip ship)
    {
        switch (kind)
        {
            case BuildingTypes.Factory:
                var factory = FactoryModel.Build(root, "Factory", new Price(OutpostBuildings.PieceOf(kind).Price));
                factory.Transform.LocalPosition = at;
                return factory;
            case BuildingTypes.Conveyor when built.TryGetValue(BuildingTypes.Factory, out var source) && source is Factory feeding:
                return ConveyorModel.Build(root, "Conveyor", LevelWorks.BeltToShip(feeding.Transform.LocalPosition, ShipPosition),
                    feeding.outStack, ship, LevelWorks.BeltBlockPrice);
            default:
                var building = OutpostBuildings.Build(kind, root, at);
                WorksBoosterSettings.Apply(building);
                return building;
        }
    }
}
