/*
 * Turns a building kind into a game object whose Building component has its price, tags, paying
 * area and two looks wired up. Build tries GasCorner first, then the two warehouse models, and
 * assembles the remaining kinds from their row in Pieces: AddKind picks the component and
 * BuildLook shapes the content. Pieces is read by index, so its rows must stay in step with the
 * numbers of BuildingTypes. Boosters leave here without a parentBuilding; OutpostBuildingSets
 * links them afterwards, using the Parent of the row from PieceOf.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Robots;
using BuildingTypes = Deepdrill.Game.Levels.LevelsManager.Settings.BuildingTypes;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The buildings a generated level's building set places, one look per kind: a placeholder outline
/// with the price while closed, the building itself once bought, the paying area round it. A
/// booster stands beside the building it improves and answers to it; the backpack booster and the
/// conveyor answer to the ship's upgrade section, which is bought at every level start.
/// </summary>
public static class OutpostBuildings
{
    /// <summary>
    /// BuildLook picks the meshes by this value. Pad has no case of its own there and lands in the
    /// default branch, so a new shape without a case would also look like a pad.
    /// </summary>
    public enum Shape { Shed, Tank, Works, Belt, Silo, Pad }

    /// <summary>One kind's piece: its look, footprint, price in crystals, the prices of its levels and whom it answers to.</summary>
    public sealed record KindPiece(BuildingTypes Kind, string Name, Shape Shape, Color Color, float Footprint, int Price, AutoPricesList? LevelPrices, BuildingTypes? Parent);

    /// <summary>
    /// Wraps each crystal amount in a Price and passes the array behind a fixed Price(10).
    /// Levels(8, 12, 18, 25) gives a list made from Price(10) and four prices, in the order
    /// written.
    /// </summary>
    private static AutoPricesList Levels(params int[] crystals) => new(new Price(10), Array.ConvertAll(crystals, c => new Price(c)));

    /// <summary>Every kind, in the order of the kinds' numbers.</summary>
    public static readonly IReadOnlyList<KindPiece> Pieces = new KindPiece[]
    {
        new(BuildingTypes.Gas, "GasPlant", Shape.Tank, new Color(0.4f, 0.78f, 0.45f), 3f, 25, null, null),
        new(BuildingTypes.GasSize, "GasBoosterSize", Shape.Pad, new Color(0.4f, 0.78f, 0.45f), 1.8f, 10, Levels(10, 15, 20, 30), BuildingTypes.Gas),
        new(BuildingTypes.GasSpeed, "GasBoosterSpeed", Shape.Pad, new Color(0.3f, 0.65f, 0.4f), 1.8f, 10, Levels(10, 15, 20, 30), BuildingTypes.Gas),
        new(BuildingTypes.Factory, "Factory", Shape.Works, new Color(0.85f, 0.55f, 0.3f), 3f, 30, null, null),
        new(BuildingTypes.FactorySize, "FactoryBoosterSize", Shape.Pad, new Color(0.85f, 0.55f, 0.3f), 1.8f, 12, Levels(12, 18, 25, 35), BuildingTypes.Factory),
        new(BuildingTypes.FactorySpeed, "FactoryBoosterSpeed", Shape.Pad, new Color(0.75f, 0.45f, 0.25f), 1.8f, 12, Levels(12, 18, 25, 35), BuildingTypes.Factory),
        new(BuildingTypes.Backpack, "BackpackBooster", Shape.Pad, new Color(0.55f, 0.5f, 0.9f), 1.8f, 8, Levels(8, 12, 18, 25), null),
        new(BuildingTypes.Conveyor, "Conveyor", Shape.Belt, new Color(0.45f, 0.47f, 0.52f), 3f, 20, Levels(10, 15, 20), null),
        new(BuildingTypes.ConveyorSpeed, "ConveyorBoosterSpeed", Shape.Pad, new Color(0.45f, 0.6f, 0.75f), 1.8f, 10, Levels(10, 15, 20, 30), BuildingTypes.Conveyor),
        new(BuildingTypes.Warehouse, "Warehouse", Shape.Shed, new Color(0.3f, 0.55f, 0.85f), 3f, 20, null, null),
        new(BuildingTypes.WarehouseSpeed, "WarehouseBoosterSpeed", Shape.Pad, new Color(0.3f, 0.55f, 0.85f), 1.8f, 10, Levels(10, 15, 20, 30), BuildingTypes.Warehouse),
        new(BuildingTypes.WarehouseSize, "WarehouseBoosterSize", Shape.Pad, new Color(0.25f, 0.45f, 0.7f), 1.8f, 10, Levels(10, 15, 20, 30), BuildingTypes.Warehouse),
        new(BuildingTypes.WarehouseGas, "WarehouseGas", Shape.Silo, new Color(0.55f, 0.8f, 0.7f), 3f, 30, null, null),
        new(BuildingTypes.WarehouseGasSpeed, "WarehouseGasBoosterSpeed", Shape.Pad, new Color(0.55f, 0.8f, 0.7f), 1.8f, 12, Levels(12, 18, 25, 35), BuildingTypes.WarehouseGas),
        new(BuildingTypes.WarehouseGasSize, "WarehouseGasBoosterSize", Shape.Pad, new Color(0.45f, 0.7f, 0.6f), 1.8f, 12, Levels(12, 18, 25, 35), BuildingTypes.WarehouseGas),
    };

    /// <summary>
    /// The kind's number is the row's index, and nothing compares the row's Kind with the one asked
    /// for. A row inserted or moved out of step would silently give other kinds the wrong price,
    /// look and parent, while a number past the last row throws.
    /// </summary>
    public static KindPiece PieceOf(BuildingTypes kind) => Pieces[(int)kind];

    /// <summary>A building of <paramref name="kind"/> standing at <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static Building Build(BuildingTypes kind, GameObject parent, Vector3 at)
    {
        // The gas economy's buildings are the working ones of the template levels.
        if (GasCorner.Build(kind, parent, at) is { } gas) return gas;
        // The robots' buildings come with their robots, stores and parking spots.
        if (kind == BuildingTypes.Warehouse) return Placed(WarehouseModel.BuildWarehouse(parent), at).GetComponent<Warehouse>()!;
        // Like the warehouse above, this kind returns before the table is read, so changing the
        // price, colour or footprint in its row does not change what is built here. The row's
        // Parent is still read by OutpostBuildingSets.
        if (kind == BuildingTypes.WarehouseGas) return Placed(WarehouseModel.BuildGasWarehouse(parent), at).GetComponent<WarehouseGas>()!;
        var piece = PieceOf(kind);
        // Everything below hangs under this root, so the offsets that follow are relative to the
        // building's own place and need no knowledge of the slot.
        var root = OutpostKit.Child(parent, piece.Name, at);
        // The component comes first because the steps below fill its fields as they create the
        // parts, and its type decides whether the booster step runs.
        var building = AddKind(root, kind);
        building.buildingPrice = new Price(piece.Price);
        float f = piece.Footprint;

        // Outline, fill and price tag share this one parent, apart from the content, so the closed
        // look can be shown or hidden as a whole. This method switches neither half off; it only
        // hands both to the building.
        var placeholder = OutpostKit.Child(root, "Placeholder");
        building.placeholderRenderer = OutpostKit.Outline(placeholder, "Outline", Vector3.Zero, new Vector2(f, f), OutpostKit.OutlineColor);
        OutpostKit.Outline(placeholder, "Fill", Vector3.Zero, new Vector2(f, f), new Color(piece.Color.R, piece.Color.G, piece.Color.B, 0.25f), "Square");
        building.placeholderContent = placeholder;
        building.priceTag = OutpostKit.Tag(placeholder, new Vector3(0f, 1.6f, 0f), 0.9f);

        var content = OutpostKit.Child(root, "Content");
        // Gives the beacon's transform for a pad and null for other shapes; it is kept for the
        // booster step further down.
        var spinning = BuildLook(content, piece);
        building.content = content;

        // The paying area reaches past the building, so the miner can stand beside it.
        var area = OutpostKit.Area(root, "PayingArea", Vector3.Zero, new Vector3(f + 2.4f, 2f, f + 2.4f), Building.PayingAreaId);
        // The area must stay wider than the solid box from BuildLook, or the miner would be
        // stopped before reaching it. With a footprint of 3 the area is 5.4 wide and the box 2.7,
        // which leaves 1.35 on each side.
        building.collisionDetectors = new[] { area };

        // Only boosters have these fields. The parent is not set here, since the building it
        // answers to may be any other one in the set.
        if (building is Booster booster)
        {
            // A booster whose row has no level prices still gets a list, made from Price(10)
            // alone, so the field is not left null.
            booster.boosterPrices = piece.LevelPrices ?? new AutoPricesList(new Price(10));
            // The strip starts at the pad's edge and points along +z: with a footprint of 1.8 its
            // centre is at 1.3 and its length 0.8, so it runs from 0.9 to 1.7.
            booster.boosterConnection = OutpostKit.Block(content, "Link", piece.Color, new Vector3(0f, 0f, f * 0.5f + 0.4f), new Vector3(0.2f, 0.08f, 0.8f)).GameObject;
            booster.priceTagBoosterLevel = OutpostKit.Tag(content, new Vector3(0f, 2f, 0f), 0.8f, withCaption: true);
            booster.optionalRotator = spinning;
        }
        return building;
    }

    private static GameObject Placed(GameObject go, Vector3 at)
    {
        // The warehouse builders take no position, so the finished object is moved afterwards,
        // relative to its parent. It is returned to let the caller go straight on to GetComponent.
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>
    /// A new kind needs an arm here as well as a row in Pieces, unless Build returns earlier for
    /// it; a kind with a row but no arm throws.
    /// </summary>
    private static Building AddKind(GameObject go, BuildingTypes kind) => kind switch
    {
        BuildingTypes.Gas => go.AddComponent<GasPlant>(),
        BuildingTypes.GasSize => go.AddComponent<GasBoosterSize>(),
        BuildingTypes.GasSpeed => go.AddComponent<GasBoosterSpeed>(),
        BuildingTypes.Factory => go.AddComponent<Factory>(),
        BuildingTypes.FactorySize => go.AddComponent<FactoryBoosterSize>(),
        BuildingTypes.FactorySpeed => go.AddComponent<FactoryBoosterSpeed>(),
        BuildingTypes.Backpack => go.AddComponent<BackpackBooster>(),
        BuildingTypes.Conveyor => go.AddComponent<ConveyorBuilding>(),
        BuildingTypes.ConveyorSpeed => go.AddComponent<ConveyorBoosterSpeed>(),
        BuildingTypes.Warehouse => go.AddComponent<Warehouse>(),
        BuildingTypes.WarehouseSpeed => go.AddComponent<WarehouseBoosterSpeed>(),
        BuildingTypes.WarehouseSize => go.AddComponent<WarehouseBoosterSize>(),
        BuildingTypes.WarehouseGas => go.AddComponent<WarehouseGas>(),
        BuildingTypes.WarehouseGasSpeed => go.AddComponent<WarehouseGasBoosterSpeed>(),
        BuildingTypes.WarehouseGasSize => go.AddComponent<WarehouseGasBoosterSize>(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such building kind"),
    };

    /// <summary>The bought building: solid, low-poly, in the kind's colour. A pad's beacon is what spins.</summary>
    private static Transform? BuildLook(GameObject content, KindPiece piece)
    {
        float f = piece.Footprint;
        var c = piece.Color;
        var body = OutpostKit.Child(content, "Body");
        Transform? spinning = null;
        switch (piece.Shape)
        {
            case Shape.Shed:
                OutpostKit.Block(body, "Walls", c, Vector3.Zero, new Vector3(f, 1.6f, f));
                OutpostKit.Piece(body, "Roof", MeshLibrary.Cone(4), OutpostKit.Metal, new Vector3(0f, 2.05f, 0f), new Vector3(f * 1.35f, 0.9f, f * 1.35f), Rotation.Euler(0f, 45f, 0f));
                break;
            case Shape.Tank:
                OutpostKit.Piece(body, "Tank", MeshLibrary.Cylinder(12), c, new Vector3(0f, 1.1f, 0f), new Vector3(f * 0.85f, 2.2f, f * 0.85f));
                OutpostKit.Piece(body, "Dome", MeshLibrary.Sphere(1), OutpostKit.Metal, new Vector3(0f, 2.2f, 0f), new Vector3(f * 0.8f, 0.8f, f * 0.8f));
                break;
            case Shape.Works:
                OutpostKit.Block(body, "Hall", c, Vector3.Zero, new Vector3(f, 1.4f, f * 0.8f));
                OutpostKit.Piece(body, "Chimney", MeshLibrary.Cylinder(8), OutpostKit.Metal, new Vector3(f * 0.3f, 2f, f * 0.2f), new Vector3(0.45f, 1.6f, 0.45f));
                break;
            case Shape.Belt:
                OutpostKit.Block(body, "Belt", c, Vector3.Zero, new Vector3(f * 1.2f, 0.5f, 1f));
                // The rollers sit at -1.2, 0 and 1.2 for a footprint of 3, within the belt's
                // length of 3.6. The quarter turn about x lays them across the belt, and at 1.05
                // they are slightly longer than its width of 1, so their ends show.
                for (int i = -1; i <= 1; i++)
                    OutpostKit.Piece(body, "Roller", MeshLibrary.Cylinder(8), OutpostKit.Metal, new Vector3(i * f * 0.4f, 0.55f, 0f), new Vector3(0.3f, 1.05f, 0.3f), Rotation.Euler(90f, 0f, 0f));
                break;
            case Shape.Silo:
                OutpostKit.Block(body, "Base", OutpostKit.Metal, Vector3.Zero, new Vector3(f, 0.4f, f));
                OutpostKit.Piece(body, "Silo", MeshLibrary.Cylinder(10), c, new Vector3(-f * 0.2f, 1.4f, 0f), new Vector3(f * 0.5f, 2f, f * 0.5f));
                OutpostKit.Piece(body, "Silo2", MeshLibrary.Cylinder(10), c, new Vector3(f * 0.25f, 1.1f, 0f), new Vector3(f * 0.4f, 1.4f, f * 0.4f));
                break;
            default:
                OutpostKit.Piece(body, "Pad", MeshLibrary.Cylinder(10), OutpostKit.Metal, new Vector3(0f, 0.06f, 0f), new Vector3(f, 0.12f, f));
                // Turned upside down, the cone points at the pad. Its transform is the only one
                // handed back, so the pad beneath is not part of what spins.
                spinning = OutpostKit.Piece(body, "Beacon", MeshLibrary.Cone(6), c, new Vector3(0f, 0.8f, 0f), new Vector3(0.7f, 0.9f, 0.7f), Rotation.Euler(180f, 0f, 0f)).Transform;
                break;
        }
        // What the miner bumps into once the building stands.
        var solid = body.AddComponent<BoxCollider>();
        // One box serves every shape and follows the footprint, not the meshes. Its centre at half
        // its height makes it stand on the ground, from 0 to 2.
        solid.Size = new Vector3(f * 0.9f, 2f, f * 0.9f);
        solid.Center = new Vector3(0f, 1f, 0f);
        return spinning;
    }
}
