using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A conveyor as it stands on a level: a dark rubber band on rollers and legs along a path, bought
/// block by block. A block not bought yet shows as a translucent ghost of its stretch, edged in
/// white, with its price over it; standing on it with the finger lifted pays it. Every number of
/// the belt's look and motion is here.
/// </summary>
public static class ConveyorModel
{
    public const int BlocksCount = 3;
    /// <summary>World units a second along the belt, and the spacing of items on it.</summary>
    public const float Speed = 1.6f;
    public const float ItemSpacing = 0.42f;
    /// <summary>The path runs along the top of the band this high over the ground; items ride just above it.</summary>
    public const float BeltHeight = 0.55f;
    public const float ItemsOffsetY = 0.09f;
    public const float BeltWidth = 0.8f;
    public const float BeltThickness = 0.1f;
    public const float PickupRadius = 1.4f;
    /// <summary>The area that pays a block: as wide as this across the belt, and tall.</summary>
    public const float BlockAreaWidth = 2.2f;
    public const float BlockAreaHeight = 2f;
    public const float PriceHeight = 1.3f;
    public const float PriceSize = 0.8f;
    public const float GhostEdgeWidth = 0.06f;
    /// <summary>The feed plate under the belt's head, where what it carries comes aboard: its link to what it serves.</summary>
    public static readonly Vector3 FeedPlateSize = new(1.2f, 0.04f, 1.2f);

    public static readonly Color RubberColor = new(0.17f, 0.18f, 0.2f);
    public static readonly Color CleatColor = new(0.36f, 0.38f, 0.42f);
    public static readonly Color RollerColor = new(0.72f, 0.74f, 0.78f);
    public static readonly Color LegColor = new(0.96f, 0.62f, 0.18f);
    public static readonly Color GhostColor = new(1f, 1f, 1f, 0.2f);
    public static readonly Color GhostEdgeColor = new(1f, 1f, 1f, 0.85f);

    private static readonly Lazy<Material> rubber = new(() => new Material("BeltRubber", Material.LitShader, RubberColor));
    private static readonly Lazy<Material> cleat = new(() => new Material("BeltCleat", Material.LitShader, CleatColor));
    private static readonly Lazy<Material> roller = new(() => new Material("BeltRoller", Material.LitShader, RollerColor));
    private static readonly Lazy<Material> leg = new(() => new Material("BeltLeg", Material.LitShader, LegColor));
    private static readonly Lazy<Material> ghost = new(() => new Material("BeltGhost", Material.UnlitShader, GhostColor) { Transparent = true });
    private static readonly Lazy<Material> ghostEdge = new(() => new Material("BeltGhostEdge", Material.UnlitShader, GhostEdgeColor) { Transparent = true });

    /// <summary>
    /// A conveyor under <paramref name="parent"/> along <paramref name="groundPoints"/> (in the parent's
    /// space, on the ground; the belt runs <see cref="BeltHeight"/> above them), from the stack
    /// <paramref name="from"/> to <paramref name="to"/>, in <paramref name="blocks"/> blocks of
    /// <paramref name="blockPrice"/> each.
    /// </summary>
    public static ConveyorBuilding Build(GameObject parent, string name, IReadOnlyList<Vector3> groundPoints, Backpack? from, Building? to,
        Price blockPrice, int blocks = BlocksCount)
    {
        var root = BuildingParts.Child(parent, name);
        var building = root.AddComponent<ConveyorBuilding>();
        // Bought the moment it shows: its price is never asked.
        building.buildingPrice = new Price(1);
        building.movePlayerOnOpen = false;

        var beltGo = BuildingParts.Child(root, "Belt");
        var path = beltGo.AddComponent<SplinePath>();
        path.Mode = SplineMode.Linear;
        var points = new Vector3[groundPoints.Count];
        for (int i = 0; i < points.Length; i++) points[i] = groundPoints[i] + new Vector3(0f, BeltHeight, 0f);
        path.SetPoints(points);

        var conveyor = beltGo.AddComponent<Conveyor>();
        building.conveyor = conveyor;
        conveyor.spline = path;
        conveyor.blocksCount = blocks;
        conveyor.fromBackpack = from;
        conveyor.toBuilding = to;
        conveyor.transportationSpeed = Speed;
        conveyor.offsetY = ItemsOffsetY;
        conveyor.distanceBetweenItems = ItemSpacing;
        conveyor.playerPickupRadius = PickupRadius;

        var band = BuildingParts.Child(beltGo, "Band");
        conveyor.mesh = Band(band, path, rubber.Value, BeltWidth, BeltThickness);

        var view = beltGo.AddComponent<BeltView>();
        view.conveyor = conveyor;
        view.rollerMesh = MeshLibrary.Cylinder(10);
        view.rollerMaterial = roller.Value;
        view.cleatMesh = MeshLibrary.Box();
        view.cleatMaterial = cleat.Value;
        view.legMaterial = leg.Value;
        view.rollerLength = BeltWidth + 0.16f;
        view.cleatSize = new Vector3(BeltWidth * 0.96f, 0.03f, 0.07f);

        conveyor.firstBlock = BuildBlock(beltGo, path, blockPrice);
        building.boosterConnection = BuildingParts.Piece(root, "FeedPlate", MeshLibrary.Box(), leg.Value,
            groundPoints[0] + new Vector3(0f, FeedPlateSize.Y * 0.5f, 0f), FeedPlateSize);
        return building;
    }

    /// <summary>A path mesh along <paramref name="path"/> drawn with <paramref name="material"/>.</summary>
    private static SplineMesh Band(GameObject go, SplinePath path, Material material, float width, float thickness)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = material;
        var mesh = go.AddComponent<SplineMesh>();
        mesh.Width = width;
        mesh.Thickness = thickness;
        mesh.Path = path;
        return mesh;
    }

    /// <summary>
    /// The first block: a building kept by a positioner in the middle of its stretch, whose ghost
    /// (the fill and two edges, each a path mesh the conveyor clips to the stretch) stands for it
    /// until it is bought.
    /// </summary>
    private static Building BuildBlock(GameObject belt, SplinePath path, Price price)
    {
        var go = BuildingParts.Child(belt, "ConveyorBlock");
        go.AddComponent<SplinePositioner>().Path = path;
        var block = go.AddComponent<Building>();
        block.buildingPrice = new Price(price);
        block.movePlayerOnOpen = false;

        var placeholder = BuildingParts.Child(go, "Ghost");
        block.placeholderContent = placeholder;
        Band(BuildingParts.Child(placeholder, "Fill"), path, ghost.Value, BeltWidth + 0.3f, BeltThickness);
        foreach (float side in new[] { -1f, 1f })
            Band(BuildingParts.Child(placeholder, side < 0f ? "EdgeLeft" : "EdgeRight"), EdgePath(belt, path, side), ghostEdge.Value, GhostEdgeWidth, 0.02f);

        var area = BuildingParts.Child(go, "Area");
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(BlockAreaWidth, BlockAreaHeight, 1f);
        trigger.Center = new Vector3(0f, BlockAreaHeight * 0.5f - BeltHeight, 0f);
        var detector = area.AddComponent<BuildingCollisionDetector>();
        detector.id = Building.PayingAreaId;
        block.collisionDetectors = new[] { detector };

        block.priceTag = PriceTagContent.Create(placeholder.Transform, PriceTag.Type.Horizontal, new Vector3(0f, PriceHeight, 0f), PriceSize);
        return block;
    }

    /// <summary>A path beside <paramref name="path"/>, a ghost's half width to one side: where a ghost's edge runs.</summary>
    private static SplinePath EdgePath(GameObject belt, SplinePath path, float side)
    {
        var go = BuildingParts.Child(belt, side < 0f ? "GhostEdgeLeft" : "GhostEdgeRight");
        var edge = go.AddComponent<SplinePath>();
        edge.Mode = SplineMode.Linear;
        float half = (BeltWidth + 0.3f) * 0.5f;
        var points = new Vector3[path.PointCount];
        for (int i = 0; i < points.Length; i++)
        {
            // At a corner the edge keeps its distance from both stretches: it goes out along the mitre.
            var here = path.GetPoint(i);
            var incoming = i > 0 ? SideOf(here - path.GetPoint(i - 1)) : (Vector3?)null;
            var outgoing = i + 1 < points.Length ? SideOf(path.GetPoint(i + 1) - here) : (Vector3?)null;
            var a = incoming ?? outgoing ?? Vector3.UnitX;
            var b = outgoing ?? a;
            var mitre = Vector3.Normalize(a + b);
            float stretch = 1f / MathF.Max(Vector3.Dot(mitre, a), 0.3f);
            points[i] = here + mitre * (side * half * stretch) + new Vector3(0f, 0.01f, 0f);
        }
        edge.SetPoints(points);
        return edge;
    }

    /// <summary>The unit vector to the right of a stretch seen from above; none for a stretch without length across the ground.</summary>
    private static Vector3? SideOf(Vector3 along)
    {
        along.Y = 0f;
        return along.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) : null;
    }
}
