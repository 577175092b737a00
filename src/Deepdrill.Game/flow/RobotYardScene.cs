using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Levels;

namespace Deepdrill.Game.Flow;

/// <summary>
/// The developer scene "robots": the yard level with every warehouse, gas warehouse, gas plant and
/// the depot bought and all the depot's lanes open, so the robots work on their own from the first frame. The miner stands
/// by the ship and the camera shows the yard; nobody plays. The run report tells how the robots did.
/// </summary>
public static class RobotYardScene
{
    /// <summary>A wider view than in play, so the camera takes in a warehouse and the depot at once.</summary>
    public const float CameraFov = 34f;
    /// <summary>The miner stands between the south-west warehouse and the depot.</summary>
    public static readonly Vector3 MinerPosition = new(-9f, 0f, -7f);

    public static void Build(Scene scene) => DeveloperYardScene.Build<RobotYard>(scene, MinerPosition, CameraFov);
}

/// <summary>Spawns the yard when it first runs and buys everything on it.</summary>
public sealed class RobotYard : Component
{
    protected override void Start()
    {
        var generator = LevelsGenerator.Instance;
        generator.SpawnLevel(LevelTemplates.For(LevelLayouts.Yard));
        var level = generator.CurrentLevel;
        if (level == null) return;
        foreach (var plant in level.GasPlants) BuyShown(plant);
        foreach (var warehouse in level.Warehouses) BuyShown(warehouse);
        foreach (var warehouse in level.WarehousesGas) BuyShown(warehouse);
        foreach (var depot in level.DepotSegments)
        {
            BuyShown(depot);
            foreach (var segment in depot.Segments) segment.Lane?.DebugBuyAndOpen();
        }
    }

    private static void BuyShown(Building building)
    {
        building.Show();
        building.DebugBuyAndOpen();
    }
}
