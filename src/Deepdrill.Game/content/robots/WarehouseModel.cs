using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Player;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Robots;

/// <summary>
/// The warehouses, each on one ground block: a shed at the back with a striped roller door, the
/// store stacked on a pad in front of it with its marked pick-up area and a count over it, and the
/// robot's parking spot in front of the door. The gas warehouse is the same shed in the gas colour.
/// </summary>
public static class WarehouseModel
{
    public const int Price = 10;
    public const int GasPrice = 30;
    public const int StoreMaxCount = 30;

    public static readonly Color ShedColor = new(0.86f, 0.52f, 0.26f);
    public static readonly Color GasShedColor = new(0.46f, 0.74f, 0.28f);
    public static readonly Color RoofColor = new(0.36f, 0.38f, 0.44f);
    public static readonly Color DoorColor = new(0.78f, 0.8f, 0.84f);
    public static readonly Color DoorStripeColor = new(0.52f, 0.55f, 0.6f);
    public static readonly Color PadColor = new(0.55f, 0.57f, 0.62f);
    public static readonly Color PickUpColor = new(0.55f, 0.95f, 1f, 0.85f);

    public static readonly Vector3 ShedCenter = new(0f, 1.1f, 1.25f);
    public static readonly Vector3 ShedSize = new(3.6f, 2.2f, 2f);
    /// <summary>How high over the store's pad its size tag floats.</summary>
    public const float StoreTagHeight = 1.9f;
    public static readonly Vector3 StoreOrigin = new(-1.05f, 0.08f, -1.35f);
    public static readonly Vector3 PickUpCenter = new(-1.05f, 0f, -0.95f);
    public static readonly Vector3 PickUpSize = new(2f, 2f, 2f);
    public static readonly Vector3 RobotPark = new(0.95f, 0f, -0.8f);

    /// <summary>A gas warehouse on its own, for placing anywhere.</summary>
    public static readonly Template GasWarehouse = new("WarehouseGas", () => BuildGasWarehouse(null));

    /// <summary>Builds a gas warehouse under <paramref name="parent"/>, like <see cref="BuildWarehouse"/>.</summary>
    public static GameObject BuildGasWarehouse(GameObject? parent)
    {
        var root = parent == null ? new GameObject("WarehouseGas") : BuildingParts.Child(parent, "WarehouseGas");
        var warehouse = root.AddComponent<WarehouseGas>();
        warehouse.robotTemplate = RobotTemplates.Gas;
        warehouse.buildingPrice = new Price(GasPrice);
        Build(warehouse, GasShedColor);
        return root;
    }

    /// <summary>A warehouse on its own, for placing anywhere.</summary>
    public static readonly Template Warehouse = new("Warehouse", () => BuildWarehouse(null));

    /// <summary>Builds a warehouse under <paramref name="parent"/>; a level template builds it in place, detached from any scene.</summary>
    public static GameObject BuildWarehouse(GameObject? parent)
    {
        var root = parent == null ? new GameObject("Warehouse") : BuildingParts.Child(parent, "Warehouse");
        var warehouse = root.AddComponent<Buildings.Warehouse>();
        warehouse.robotTemplate = RobotTemplates.Mining;
        warehouse.buildingPrice = new Price(Price);
        Build(warehouse, ShedColor);
        return root;
    }

    private static void Build<TRobot>(RobotWarehouse<TRobot> warehouse, Color shedColor) where TRobot : class, IWorkerRobot
    {
        var content = BuildingParts.Child(warehouse.GameObject, "Content");
        warehouse.content = content;
        BuildingPieces.Placeholder(warehouse, new Vector2(4f, 4f), Vector3.Zero, 1.6f);
        Store(content, warehouse);

        var shed = BuildingParts.Child(content, "Shed");
        BuildingPieces.Solid(shed, ShedCenter, ShedSize);
        var walls = BuildingPieces.Lit(warehouse.GetType().Name + "Shed", shedColor);
        var roof = BuildingPieces.Lit("WarehouseRoof", RoofColor);
        Piece(shed, "Walls", MeshLibrary.Box(), walls, ShedCenter, ShedSize);
        Piece(shed, "Roof", MeshLibrary.Box(), roof, ShedCenter + new Vector3(0f, ShedSize.Y * 0.5f + 0.08f, 0f), new Vector3(ShedSize.X + 0.3f, 0.16f, ShedSize.Z + 0.3f));
        // The roller door: a light panel with darker slats, under its housing.
        float doorZ = ShedCenter.Z - ShedSize.Z * 0.5f - 0.02f;
        Piece(shed, "Door", MeshLibrary.Box(), BuildingPieces.Lit("WarehouseDoor", DoorColor), new Vector3(RobotPark.X, 0.8f, doorZ), new Vector3(1.5f, 1.6f, 0.04f));
        for (int i = 0; i < 5; i++)
            Piece(shed, "Slat", MeshLibrary.Box(), BuildingPieces.Lit("WarehouseDoorSlat", DoorStripeColor),
                new Vector3(RobotPark.X, 0.2f + 0.3f * i, doorZ - 0.02f), new Vector3(1.5f, 0.05f, 0.03f));
        Piece(shed, "Housing", MeshLibrary.Box(), roof, new Vector3(RobotPark.X, 1.7f, doorZ - 0.08f), new Vector3(1.7f, 0.22f, 0.2f));

        // The robot parks in front of the door, facing it.
        var park = BuildingParts.Child(content, "RobotSpawnPoint");
        park.Transform.LocalPosition = RobotPark;
        warehouse.robotSpawnPoint = park.Transform;
        BuildingPieces.Marking(content, "ParkMark", RobotPark, new Vector2(1.2f, 1.4f), new Color(1f, 1f, 1f, 0.5f));
    }

    private static void Store<TRobot>(GameObject content, RobotWarehouse<TRobot> warehouse) where TRobot : class, IWorkerRobot
    {
        Piece(content, "StorePad", MeshLibrary.Box(), BuildingPieces.Lit("WarehousePad", PadColor),
            new Vector3(StoreOrigin.X, 0.04f, StoreOrigin.Z + 0.3f), new Vector3(1.2f, 0.08f, 1.2f));
        var holder = BuildingParts.Child(content, "Store");
        holder.Transform.LocalPosition = StoreOrigin;
        var store = holder.AddComponent<Backpack>();
        store.widthCount = 3;
        store.depthCount = 3;
        store.heightCount = 8;
        store.widthSpacing = 0.3f;
        store.depthSpacing = 0.3f;
        store.heightSpacing = ItemTuning.BackpackHeightSpacing;
        store.initialMaxCount = StoreMaxCount;
        warehouse.store = store;
        warehouse.backpackSizeTag = SizeTagContent.Create(content.Transform, new Vector3(StoreOrigin.X, StoreTagHeight, StoreOrigin.Z + 0.3f));
        warehouse.backpackSizeTag.GameObject.AddComponent<LookAtCamera>();
        var pickUp = BuildingParts.Area(content, "PickUpArea", RobotWarehouse<TRobot>.PickUpAreaId, PickUpCenter, new Vector2(PickUpSize.X, PickUpSize.Z));
        BuildingPieces.Marking(content, "PickUpMark", PickUpCenter, new Vector2(PickUpSize.X, PickUpSize.Z), PickUpColor);
        warehouse.collisionDetectors = warehouse.collisionDetectors.Append(pickUp).ToArray();
    }
}
