using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Robots;

/// <summary>
/// The depot, on one ground block: a plate with lanes side by side, each a belt with its robot's
/// parking spot at the top end; small crystals slide down every belt into a coin bin at the bottom,
/// where a burst of coins shows the gold each one paid. The first lane is free, the next shows
/// closed and buying it reveals the one after, up to three.
/// </summary>
public static class DepotModel
{
    public const int Price = 8;
    public const int LanePrice = 8;
    public const int Lanes = 3;
    public const int LanesShownAtStart = 1;
    public const float LaneSpacing = 1.6f;
    public const float SlideTime = 2.4f;
    public const float SlideDistance = 3f;

    public static readonly Color PlateColor = new(0.4f, 0.42f, 0.48f);
    public static readonly Color BeltColor = new(0.18f, 0.19f, 0.22f);
    public static readonly Color RailColor = new(0.98f, 0.72f, 0.16f);
    public static readonly Color BinColor = new(0.86f, 0.62f, 0.12f);
    public static readonly Color CrystalColor = new(0.35f, 0.75f, 1f);
    public static readonly Color GoldColor = new(1f, 0.85f, 0.25f);

    /// <summary>Lane geometry along its own z axis: the belt runs from its top end down (−z) to the bin.</summary>
    public const float BeltTop = 1f;
    public const float BeltLength = 3.4f;
    public static readonly Vector3 RobotPark = new(0f, 0f, 1.8f);

    public static readonly Template Segment = new("DepotSegment", BuildSegment);
    public static readonly Template SlidingCrystal = new("DepotCrystal", BuildSlidingCrystal);
    public static readonly Template GoldBurst = new("GoldBurst", BuildGoldBurst);

    /// <summary>A depot on its own, for placing anywhere.</summary>
    public static readonly Template Depot = new("Depot", () => BuildDepot(null));

    /// <summary>Builds a depot under <paramref name="parent"/>; a level template builds it in place, detached from any scene.</summary>
    public static GameObject BuildDepot(GameObject? parent)
    {
        var root = parent == null ? new GameObject("Depot") : BuildingParts.Child(parent, "Depot");
        var depot = root.AddComponent<DepotSegments>();
        depot.buildingPrice = new Price(Price);
        depot.segmentTemplate = Segment;
        depot.maxSegmentsCount = Lanes;
        depot.initialSegmentsCount = LanesShownAtStart;
        depot.margin = LaneSpacing;
        var content = BuildingParts.Child(root, "Content");
        depot.content = content;
        BuildingPieces.Placeholder(depot, new Vector2(4.6f, 4.4f), Vector3.Zero, 1.6f);
        Piece(content, "Plate", MeshLibrary.Box(), BuildingPieces.Lit("DepotPlate", PlateColor), new Vector3(0f, 0.02f, -0.4f), new Vector3(4.8f, 0.04f, 3.8f));
        var lanes = BuildingParts.Child(content, "Lanes");
        lanes.Transform.LocalPosition = new Vector3(LaneSpacing, 0f, 0f);
        depot.parent = lanes.Transform;
        return root;
    }

    private static GameObject BuildSegment()
    {
        var root = new GameObject("DepotSegment");
        var segment = root.AddComponent<DepotSegment>();
        var laneGo = BuildingParts.Child(root, "DepotLane");
        var lane = laneGo.AddComponent<DepotLane>();
        lane.buildingPrice = new Price(LanePrice);
        lane.robotTemplate = RobotTemplates.Mining;
        lane.crystalTemplate = SlidingCrystal;
        lane.goldBurstTemplate = GoldBurst;
        lane.conveyorTime = SlideTime;
        lane.conveyorDistance = SlideDistance;
        segment.lane = lane;

        float beltCenter = BeltTop - BeltLength * 0.5f;
        var content = BuildingParts.Child(laneGo, "Content");
        lane.content = content;
        BuildingPieces.Placeholder(lane, new Vector2(1.3f, BeltLength + 0.8f), new Vector3(0f, 0f, beltCenter + 0.3f), 1.2f);

        var belt = BuildingParts.Child(content, "Belt");
        BuildingPieces.Solid(belt, new Vector3(0f, 0.15f, beltCenter), new Vector3(1f, 0.3f, BeltLength));
        Piece(belt, "Surface", MeshLibrary.Box(), BuildingPieces.Lit("DepotBelt", BeltColor), new Vector3(0f, 0.12f, beltCenter), new Vector3(0.8f, 0.24f, BeltLength));
        var rail = BuildingPieces.Lit("DepotRail", RailColor);
        Piece(belt, "RailLeft", MeshLibrary.Box(), rail, new Vector3(-0.45f, 0.2f, beltCenter), new Vector3(0.1f, 0.3f, BeltLength));
        Piece(belt, "RailRight", MeshLibrary.Box(), rail, new Vector3(0.45f, 0.2f, beltCenter), new Vector3(0.1f, 0.3f, BeltLength));
        Piece(belt, "Bin", MeshLibrary.Cylinder(8), BuildingPieces.Lit("DepotBin", BinColor), new Vector3(0f, 0.2f, BeltTop - BeltLength - 0.05f), new Vector3(0.9f, 0.4f, 0.5f));

        var start = BuildingParts.Child(content, "CrystalSpawnPoint");
        start.Transform.LocalPosition = new Vector3(0f, 0.32f, BeltTop - 0.2f);
        lane.crystalSpawnPoint = start.Transform;

        // The robot parks above the belt's top end, facing down the lane.
        var park = BuildingParts.Child(content, "RobotSpawnPoint");
        park.Transform.LocalPosition = RobotPark;
        park.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        lane.robotSpawnPoint = park.Transform;
        BuildingPieces.Marking(content, "ParkMark", RobotPark, new Vector2(1.2f, 1.2f), new Color(1f, 1f, 1f, 0.5f));
        return root;
    }

    /// <summary>A small faceted crystal; the lane shrinks it to a fifth, so it is authored five times as big.</summary>
    private static GameObject BuildSlidingCrystal()
    {
        var root = new GameObject("DepotCrystal");
        Piece(root, "Shard", CrystalShardShapes.Mesh(CrystalShardShapes.Heart), BuildingPieces.Lit("DepotCrystal", CrystalColor), Vector3.Zero, new Vector3(2.2f));
        return root;
    }

    private static GameObject BuildGoldBurst()
    {
        var root = new GameObject("GoldBurst");
        var burst = root.AddComponent<GoldBurst>();
        burst.amountText = BuildingPieces.Label(root, "Amount", Vector3.Zero, 0.8f, GoldColor);
        var coinsGo = BuildingParts.Child(root, "Coins");
        coinsGo.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        var coins = coinsGo.AddComponent<ParticleSystem>();
        coins.PlayOnAwake = false;
        coins.Looping = false;
        coins.RateOverTime = 0f;
        coins.Duration = 0.5f;
        coins.SimulationSpace = ParticleSimulationSpace.World;
        coins.Shape = ParticleShape.Hemisphere;
        coins.Radius = 0.2f;
        coins.Bursts = new[] { new ParticleBurst(0f, 6, 9) };
        coins.StartLifetime = new MinMaxFloat(0.4f, 0.7f);
        coins.StartSpeed = new MinMaxFloat(2f, 3.5f);
        coins.StartSize = new MinMaxFloat(0.1f, 0.16f);
        coins.StartColor = MinMaxColor.RandomBetween(new Color(1f, 0.8f, 0.2f), new Color(1f, 0.95f, 0.5f));
        coins.GravityModifier = 1.2f;
        coins.RenderMode = ParticleRenderMode.Cube;
        coins.MaxParticles = 60;
        burst.coins = coins;
        return root;
    }
}
