/*
 * Connects a gas plant, a belt and the ship in one generated level and checks that gas flows
 * between them without a player. Build assembles the level from a template, lets the generator
 * spawn it and shows the three buildings; the belt is opened later by the test. Gas then passes
 * from the plant's stack along the belt into the ship's price. The plant's priority object decides
 * whether the belt may load, so a player registered there holds the flow back.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Buildings;

/// <summary>The idle link of the economy: a gas plant's stack feeds a belt that pays the ship with nobody touching anything.</summary>
[Collection("Scene")]
public sealed class GasBeltTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Holds the live objects of the spawned level, not the ones made while the template is built.
    /// </summary>
    private sealed record Yard(Level Level, MainShip Ship, GasPlant Plant, ConveyorBuilding Belt);

    /// <summary>A level with the ship at the origin asking <paramref name="gas"/> gas, a working gas plant to its left and a bought belt between them.</summary>
    private static Yard Build(int gas)
    {
        var generator = new GameObject("Levels").AddComponent<LevelsGenerator>();
        generator.SpawnLevel(new Template("GasYard", () =>
        {
            var root = new GameObject("GasYard");
            var level = root.AddComponent<Level>();
            var buildings = new GameObject("Buildings");
            buildings.Transform.SetParent(root.Transform, false);
            level.buildingsParent = buildings.Transform;
            var ship = ShipModel.BuildShip(buildings).GetComponent<MainShip>()!;
            ship.buildingPrice = new Price(-1, gas);

            var plantGo = new GameObject("GasPlant");
            plantGo.Transform.SetParent(buildings.Transform, false);
            plantGo.Transform.LocalPosition = new Vector3(-8f, 0f, 0f);
            var plant = plantGo.AddComponent<GasPlant>();
            plant.buildingPrice = new Price(5);
            plant.isOpenOnStart = true;
            // A speed of 2 over a spacing of 0.5 yields 4 gas a second until the stack of 10 is
            // full.
            plant.minDistance = 0.5f;
            plant.outSpeed = 2f;
            var stackGo = new GameObject("GasStack");
            stackGo.Transform.SetParent(plantGo.Transform, false);
            stackGo.Transform.LocalPosition = new Vector3(1f, 0.2f, 0f);
            plant.gasStack = stackGo.AddComponent<Deepdrill.Game.Backpacks.Backpack>();
            plant.gasStack.initialMaxCount = 10;
            var pathGo = new GameObject("OutPath");
            pathGo.Transform.SetParent(plantGo.Transform, false);
            plant.outPath = pathGo.AddComponent<SplinePath>();
            plant.outPath.SetPoints(new[] { new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f) });

            // The stack stands at x = -8 + 1 = -7, just before the belt's start at -6.5. The belt
            // is given the stack as its source and the ship as its target.
            ConveyorModel.Build(buildings, "GasBelt", new[] { new Vector3(-6.5f, 0f, 0f), new Vector3(-2f, 0f, 0f) },
                plant.gasStack, ship, new Price(2));
            return root;
        }));
        var current = generator.CurrentLevel!;
        // Single throws unless the level has registered exactly one gas plant and one conveyor, so
        // a failed registration shows up here.
        var yard = new Yard(current, current.Ship!, current.GasPlants.Single(), current.Conveyors.Single());
        yard.Ship.Show();
        yard.Plant.Show();
        yard.Belt.Show();
        return yard;
    }

    [Fact]
    public void A_gas_plant_feeding_a_belt_into_the_ship_pays_the_ships_gas_without_the_player()
    {
        var yard = Build(gas: 6);
        host.Frame();
        var belt = yard.Belt.Conveyor!;
        // The belt was handed only the stack; it must have found the plant that owns it, whose
        // priority it has to respect.
        Assert.Same(yard.Plant, belt.fromBuilding);
        belt.DebugBuyAndOpen();
        Assert.True(belt.IsBoughtAndOpen);

        // The wait ends as soon as the ship is paid, and the delivered count must then be exactly
        // the 6 asked for.
        host.Until(() => yard.Ship.IsBoughtAndOpen, 60 * 60);

        Assert.Equal(0, yard.Ship.Price.CurrentPriceGas);
        Assert.Equal(6, belt.DeliveredCount);
        // Once the ship is paid the belt takes no more gas from the plant.
        host.Seconds(5f);
        Assert.Equal(6, belt.DeliveredCount);
        Assert.Empty(belt.immediateItems);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void While_the_player_or_a_robot_is_served_at_the_source_the_belt_takes_nothing()
    {
        var yard = Build(gas: 20);
        host.Frame();
        var belt = yard.Belt.Conveyor!;
        // The miner stands at z = -20, away from the plant, and is registered by hand. The test
        // therefore depends on the priority alone and not on the pick-up area.
        var rig = ControllerTestKit.Miner(new Vector3(0f, 0f, -20f));
        // The claim is made before the belt opens, so there is no moment in which the belt could
        // load first.
        yard.Plant.Priority.SetPlayer(rig.Character);
        belt.DebugBuyAndOpen();
        host.Seconds(6f);
        // Gas in the stack shows that the belt's zero below comes from the priority and not from
        // an empty source.
        Assert.True(yard.Plant.GasStack!.CurrentItemsCount > 0);
        Assert.Equal(0, belt.immediateItems.Count + belt.DeliveredCount);

        yard.Plant.Priority.UnsetPlayer();
        host.Seconds(3f);
        Assert.NotEmpty(belt.immediateItems);
    }
}
