using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Levels;

/// <summary>Where a belt of a template level picks items up and where it hands them on.</summary>
public enum BeltEnd { FactoryOutput, GasPlantStack, Ship }

/// <summary>A belt of a template level: its ends and its path over the ground, relative to the ship.</summary>
public sealed record BeltRoute(BeltEnd From, BeltEnd To, params Vector3[] Points);

/// <summary>
/// The working buildings a template level places beside its ship: a factory on a layout cell, if
/// any, and belts from it or from the level's gas plant. The progression decides when each kind shows.
/// </summary>
public sealed record LevelWorks((int Column, int Row)? Factory, params BeltRoute[] Belts)
{
    public static readonly Price FactoryPrice = new(15);
    public static readonly Price BeltBlockPrice = new(4);

    /// <summary>How far right of a building's stack a belt from it starts, and how far in front of its areas it runs.</summary>
    public const float BeltStartRight = 1.1f;
    public const float BeltLaneFront = 1f;
    /// <summary>A belt ends beside the ship, this far from its middle.</summary>
    public const float BeltEndBesideShip = 1.9f;

    /// <summary>
    /// The path of a belt from the stack of a building at <paramref name="building"/> (which faces
    /// the camera, the stack at <paramref name="stack"/> in its space, its areas reaching
    /// <paramref name="areasFront"/> in front of it) to the side of the ship at <paramref name="ship"/>:
    /// out in front of the building's areas, across, and up beside the ship.
    /// </summary>
    public static Vector3[] BeltToShip(Vector3 building, Vector3 stack, float areasFront, Vector3 ship)
    {
        var start = building + new Vector3(stack.X + BeltStartRight, 0f, stack.Z);
        float lane = building.Z - areasFront - BeltLaneFront;
        float side = start.X < ship.X ? -1f : 1f;
        var end = new Vector3(ship.X + side * BeltEndBesideShip, 0f, ship.Z - 0.4f);
        var points = new List<Vector3> { start, new(start.X, 0f, lane), new(end.X, 0f, lane), end };
        // Corners that fall together would leave a stretch without a direction.
        for (int i = points.Count - 1; i > 0; i--)
            if (Vector3.DistanceSquared(points[i], points[i - 1]) < 0.01f) points.RemoveAt(i);
        return points.ToArray();
    }

    public static Vector3[] BeltToShip(Factory factory, Vector3 ship)
        => BeltToShip(factory.Transform.LocalPosition, FactoryModel.OutStackPosition, -FactoryModel.AreaZ + FactoryModel.AreaDepth * 0.5f, ship);

    public static Vector3[] BeltToShip(GasPlant plant, Vector3 ship)
        => BeltToShip(plant.Transform.LocalPosition, GasPlantModel.StackPosition, -GasPlantModel.AreaZ + GasPlantModel.AreaSize.Y * 0.5f, ship);

    /// <summary>
    /// Builds the works under <paramref name="buildings"/>; <paramref name="cellPosition"/> gives a
    /// cell's place, the ship stands at <paramref name="shipPosition"/>, <paramref name="gasPlant"/>
    /// is the level's gas plant if it has one. A belt whose source the level lacks is left out.
    /// </summary>
    public void Build(GameObject buildings, MainShip ship, Vector3 shipPosition, Func<int, int, Vector3> cellPosition, GasPlant? gasPlant)
    {
        Factory? factory = null;
        if (Factory is { } cell)
        {
            factory = FactoryModel.Build(buildings, "Factory", FactoryPrice);
            factory.Transform.LocalPosition = cellPosition(cell.Column, cell.Row);
        }
        for (int i = 0; i < Belts.Length; i++)
        {
            var route = Belts[i];
            var from = route.From switch
            {
                BeltEnd.FactoryOutput => factory?.outStack,
                BeltEnd.GasPlantStack => gasPlant?.gasStack,
                _ => null,
            };
            Building? to = route.To == BeltEnd.Ship ? ship : factory;
            if (from == null || to == null) continue;
            var points = Array.ConvertAll(route.Points, p => p + shipPosition);
            ConveyorModel.Build(buildings, "Conveyor " + i, points, from, to, BeltBlockPrice);
        }
    }
}
