using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Levels;

/// <summary>Where a belt of a template level picks items up and where it hands them on.</summary>
public enum BeltEnd { FactoryOutput, Ship }

/// <summary>A belt of a template level: its ends and its path over the ground, relative to the ship.</summary>
public sealed record BeltRoute(BeltEnd From, BeltEnd To, params Vector3[] Points);

/// <summary>
/// The working buildings a template level places beside its ship: a factory on a layout cell and
/// the belts between them. The progression decides when each kind shows.
/// </summary>
public sealed record LevelWorks((int Column, int Row) Factory, params BeltRoute[] Belts)
{
    public static readonly Price FactoryPrice = new(15);
    public static readonly Price BeltBlockPrice = new(4);

    /// <summary>Builds the works under <paramref name="buildings"/>; <paramref name="cellPosition"/> gives a cell's place, the ship stands at <paramref name="ship"/>.</summary>
    public void Build(GameObject buildings, MainShip ship, Vector3 shipPosition, Func<int, int, Vector3> cellPosition)
    {
        var factory = FactoryModel.Build(buildings, "Factory", FactoryPrice);
        factory.Transform.LocalPosition = cellPosition(Factory.Column, Factory.Row);
        for (int i = 0; i < Belts.Length; i++)
        {
            var route = Belts[i];
            var from = route.From == BeltEnd.FactoryOutput ? factory.outStack : null;
            Building to = route.To == BeltEnd.Ship ? ship : factory;
            var points = Array.ConvertAll(route.Points, p => p + shipPosition);
            ConveyorModel.Build(buildings, "Conveyor " + i, points, from, to, BeltBlockPrice);
        }
    }
}
