using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Robots;
using BuildingTypes = Deepdrill.Game.Levels.LevelsManager.Settings.BuildingTypes;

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
        // A warehouse brings a depot along; it shows once the warehouse is bought.
        if (built.TryGetValue(BuildingTypes.Warehouse, out var warehouse) && DepotPlace(size, slots, warehouse, built.Values) is { } place)
        {
            var depot = DepotModel.BuildDepot(root);
            depot.Transform.LocalPosition = place;
            warehouse.buildingsToOpen = warehouse.buildingsToOpen.Append(depot.GetComponent<Building>()!).ToArray();
        }
        return root;
    }

    /// <summary>Half the depot's depth, the room it keeps from other buildings and from the crystal line, and how far it stands out from its slot.</summary>
    private const float DepotHalfDepth = 2.2f;
    private const float DepotClearance = 4.2f;
    private const float SectionClearance = 3.9f;
    private const float DepotLineGap = 0.9f;
    private const float DepotOutward = 0.5f;
    /// <summary>Half the depot's width, half a belt block's paying area and a miner's width: the depot's centre keeps this far from a belt.</summary>
    public const float DepotBeltClearance = 4.2f;

    /// <summary>
    /// A slot no building took (belts do not stand in slots), else a place one row or more behind
    /// the warehouse or behind another slot, set a little outward, clear of every building, every
    /// belt's path, the ship, its section and the crystal line; none if there is none.
    /// </summary>
    private static Vector3? DepotPlace(OutpostLevelBlockSize size, List<Vector3> slots, Building warehouse, ICollection<Building> others)
    {
        float line = float.PositiveInfinity;
        foreach (var shape in Enum.GetValues<OutpostCrystalLines.Shape>())
            foreach (var point in OutpostCrystalLines.Points(shape, size)) line = MathF.Min(line, point.Z);
        var from = warehouse.Transform.LocalPosition;
        var behind = new[] { from }.Concat(slots).SelectMany(slot => Enumerable.Range(1, 3).Select(row => slot + new Vector3(0f, 0f, SlotStep * row)));
        var candidates = slots.Concat(behind);
        foreach (var slot in candidates)
        {
            var place = slot + new Vector3(MathF.Sign(slot.X) * DepotOutward, 0f, 0f);
            if (place.Z + DepotHalfDepth > line - DepotLineGap) continue;
            bool clear = Vector3.Distance(ShipPosition, place) > DepotClearance && Vector3.Distance(SectionPosition, place) > SectionClearance;
            foreach (var other in others)
            {
                // A belt stands along its path, not at its building's place: the depot keeps off the path,
                // or the belt's blocks under it could never be paid.
                if (other is ConveyorBuilding { Conveyor.spline: { } path }) clear &= DistanceToPath(path, place) >= DepotBeltClearance;
                else if (Vector3.Distance(other.Transform.LocalPosition, place) < DepotClearance) clear = false;
            }
            if (clear) return place;
        }
        return null;
    }

    /// <summary>How far <paramref name="point"/> lies from the path's stretches, seen from above.</summary>
    public static float DistanceToPath(SplinePath path, Vector3 point)
    {
        float best = float.PositiveInfinity;
        var p = new Vector2(point.X, point.Z);
        for (int i = 1; i < path.PointCount; i++)
        {
            var a = new Vector2(path.GetPoint(i - 1).X, path.GetPoint(i - 1).Z);
            var b = new Vector2(path.GetPoint(i).X, path.GetPoint(i).Z);
            var ab = b - a;
            float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>A building of the set: a working factory, a belt that carries its output to the ship, or any other kind.</summary>
    private static Building BuildKind(BuildingTypes kind, GameObject root, Vector3 at, Dictionary<BuildingTypes, Building> built, MainShip ship)
    {
        switch (kind)
        {
            case BuildingTypes.Factory:
                var factory = FactoryModel.Build(root, "Factory", LevelWorks.FactoryPrice);
                factory.Transform.LocalPosition = at;
                return factory;
            // The belt carries the gas plant's gas to the ship, or else the factory's.
            case BuildingTypes.Conveyor when built.TryGetValue(BuildingTypes.Gas, out var source) && source is GasPlant plant:
                return ConveyorModel.Build(root, "Conveyor", LevelWorks.BeltToShip(plant, ShipPosition), plant.gasStack, ship, LevelWorks.BeltBlockPrice);
            case BuildingTypes.Conveyor when built.TryGetValue(BuildingTypes.Factory, out var source) && source is Factory feeding:
                return ConveyorModel.Build(root, "Conveyor", LevelWorks.BeltToShip(feeding, ShipPosition), feeding.outStack, ship, LevelWorks.BeltBlockPrice);
            default:
                var building = OutpostBuildings.Build(kind, root, at);
                WorksBoosterSettings.Apply(building);
                RobotBoosterSettings.Apply(building);
                return building;
        }
    }
}
