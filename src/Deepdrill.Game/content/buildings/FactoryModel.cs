using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A factory as it stands on a level, seen from the front (−z, where the camera is): on the left a
/// hopper over the input stack, where the player hands over crystals; in the middle the machine
/// with its chimney; on the right a chute down which the output slides onto the output stack, where
/// the player takes it. Three marked areas in front: input (left), price (middle), output (right).
/// Closed, an outline of its footprint with the price stands in its place. Every number is here.
/// </summary>
public static class FactoryModel
{
    public const int StackCapacity = 20;
    public const float InSpeed = 2f;
    public const float MinDistance = 1f;
    public const float OutSpeedMultiplier = 0.7f;

    /// <summary>The three areas in front, each this wide and deep, centred on the z below.</summary>
    public const float AreaWidth = 1.6f;
    public const float AreaDepth = 1.6f;
    public const float AreaZ = -1.9f;
    public static readonly Vector3 FootprintSize = new(4.8f, 1f, 2.6f);
    public const float FootprintZ = 0.2f;
    public const float PriceHeight = 3f;
    public const float PriceSize = 1f;
    public const float SizeTagHeight = 1.9f;

    public static readonly Vector3 InStackPosition = new(-1.6f, 0.22f, -0.6f);
    public static readonly Vector3 OutStackPosition = new(1.6f, 0.22f, -0.6f);

    public static readonly Color BodyColor = new(0.27f, 0.66f, 0.7f);
    public static readonly Color TrimColor = new(0.96f, 0.62f, 0.18f);
    public static readonly Color MetalColor = new(0.55f, 0.58f, 0.63f);
    public static readonly Color PadColor = new(0.3f, 0.32f, 0.36f);
    public static readonly Color PuffColor = new(0.95f, 0.97f, 1f);
    public static readonly Color InAreaColor = new(0.45f, 0.75f, 1f, 0.85f);
    public static readonly Color OutAreaColor = new(0.62f, 0.95f, 0.35f, 0.85f);
    public static readonly Color OutlineColor = new(1f, 1f, 1f, 0.8f);
    public static readonly Color FillColor = new(1f, 1f, 1f, 0.14f);

    private static readonly Lazy<Material> body = new(() => new Material("FactoryBody", Material.LitShader, BodyColor));
    private static readonly Lazy<Material> trim = new(() => new Material("FactoryTrim", Material.LitShader, TrimColor));
    private static readonly Lazy<Material> metal = new(() => new Material("FactoryMetal", Material.LitShader, MetalColor));
    private static readonly Lazy<Material> pad = new(() => new Material("FactoryPad", Material.LitShader, PadColor));
    private static readonly Lazy<Material> puff = new(() => new Material("FactoryPuff", Material.LitShader, PuffColor));
    private static readonly Lazy<Material> inArea = new(() => new Material("FactoryInArea", Material.UnlitShader, InAreaColor) { Transparent = true });
    private static readonly Lazy<Material> outArea = new(() => new Material("FactoryOutArea", Material.UnlitShader, OutAreaColor) { Transparent = true });
    private static readonly Lazy<Material> outline = new(() => new Material("FactoryOutline", Material.UnlitShader, OutlineColor) { Transparent = true });
    private static readonly Lazy<Material> fill = new(() => new Material("FactoryFill", Material.UnlitShader, FillColor) { Transparent = true });

    private static readonly Quaternion Flat = Rotation.Euler(90f, 0f, 0f);

    /// <summary>A closed factory under <paramref name="parent"/> that asks <paramref name="price"/>, crystals in and gas out.</summary>
    public static Factory Build(GameObject parent, string name, Price price)
    {
        var root = BuildingParts.Child(parent, name);
        var factory = root.AddComponent<Factory>();
        factory.buildingPrice = new Price(price);
        // It is paid from an area in front of its footprint, so nobody stands where it opens.
        factory.movePlayerOnOpen = false;
        factory.inSpeed = InSpeed;
        factory.minInDistance = MinDistance;
        factory.minOutDistance = MinDistance;
        factory.outSpeedMultiplier = OutSpeedMultiplier;

        BuildPlaceholder(root, factory);
        var content = BuildingParts.Child(root, "Content");
        factory.content = content;
        BuildMachine(content, factory);

        factory.inStack = Stack(content, "InStack", InStackPosition);
        factory.outStack = Stack(content, "OutStack", OutStackPosition);
        // The output's size tag stands with the output stack, where it finds it; it turns red when the output is full.
        factory.backpackSizeTag = SizeTagContent.Create(factory.outStack.Transform, new Vector3(0f, SizeTagHeight, 0f));
        factory.backpackSizeTag.GameObject.AddComponent<LookAtCamera>();
        factory.inPath = Path(content, "InPath", InStackPosition + new Vector3(0f, 1.2f, 0f), new Vector3(-1.55f, 2.35f, 0.55f), new Vector3(-0.55f, 1.5f, 0.55f));
        factory.outPath = Path(content, "OutPath", new Vector3(0.85f, 1.45f, 0.55f), new Vector3(1.6f, 0.95f, -0.1f), OutStackPosition + new Vector3(0f, 0.9f, 0f));

        var paying = Area(root, "PayingArea", Building.PayingAreaId, 0f);
        var input = Area(content, "InputArea", Factory.InputAreaId, -1.6f);
        var output = Area(content, "OutputArea", Factory.OutputAreaId, 1.6f);
        Mark(content, "InputMark", -1.6f, inArea.Value);
        Mark(content, "OutputMark", 1.6f, outArea.Value);
        factory.collisionDetectors = new[] { paying, input, output };
        return factory;
    }

    private static void BuildPlaceholder(GameObject root, Factory factory)
    {
        var placeholder = BuildingParts.Child(root, "Placeholder");
        factory.placeholderContent = placeholder;
        var size = new Vector3(FootprintSize.X, FootprintSize.Z, 1f);
        var at = new Vector3(0f, 0.04f, FootprintZ);
        factory.placeholderRenderer = Piece(placeholder, "Fill", MeshLibrary.FlatShape("Square"), fill.Value, at, size, Flat).GetComponent<MeshRenderer>();
        Piece(placeholder, "Outline", MeshLibrary.FlatShape("Frame"), outline.Value, at + new Vector3(0f, 0.01f, 0f), size, Flat);
        var tag = PriceTagContent.Create(placeholder.Transform, PriceTag.Type.Horizontal, new Vector3(0f, PriceHeight * 0.6f, FootprintZ), PriceSize);
        factory.priceTag = tag;
        factory.itemsAbsorbPoint = tag.Transform;
    }

    private static void BuildMachine(GameObject content, Factory factory)
    {
        var slab = Piece(content, "Base", MeshLibrary.Box(), pad.Value, new Vector3(0f, 0.1f, FootprintZ), new Vector3(FootprintSize.X, 0.2f, FootprintSize.Z));
        var solid = slab.AddComponent<BoxCollider>();
        // Only the machine stops the miner (the slab's scale stretches the box): there is room to walk round it on either side.
        solid.Size = new Vector3(1.7f / FootprintSize.X, 10f, 1.5f / FootprintSize.Z);
        solid.Center = new Vector3(0f, 0f, 0.35f / FootprintSize.Z);

        var machine = BuildingParts.Child(content, "Machine");
        machine.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.55f);
        Piece(machine, "Body", MeshLibrary.Box(), body.Value, new Vector3(0f, 0.8f, 0f), new Vector3(1.7f, 1.6f, 1.5f));
        Piece(machine, "Band", MeshLibrary.Box(), trim.Value, new Vector3(0f, 1.2f, 0f), new Vector3(1.76f, 0.22f, 1.56f));
        Piece(machine, "Window", MeshLibrary.Box(), metal.Value, new Vector3(0f, 0.75f, -0.76f), new Vector3(0.8f, 0.5f, 0.04f));
        Piece(machine, "Chimney", MeshLibrary.Cylinder(10), metal.Value, new Vector3(0.45f, 1.95f, 0.25f), new Vector3(0.36f, 0.9f, 0.36f));
        Piece(machine, "ChimneyCap", MeshLibrary.Cylinder(10), trim.Value, new Vector3(0.45f, 2.42f, 0.25f), new Vector3(0.46f, 0.1f, 0.46f));
        var puffs = new Transform[3];
        for (int i = 0; i < puffs.Length; i++)
            puffs[i] = Piece(machine, "Puff", MeshLibrary.Sphere(1), puff.Value, new Vector3(0.45f, 2.6f, 0.25f), Vector3.Zero).Transform;

        // The hopper: a funnel on legs over the input stack, feeding the machine's left side.
        Piece(content, "Hopper", MeshLibrary.Cone(10), trim.Value, new Vector3(-1.55f, 2.1f, 0.55f), new Vector3(1.1f, 0.8f, 1.1f), Rotation.Euler(180f, 0f, 0f));
        Piece(content, "HopperNeck", MeshLibrary.Cylinder(8), metal.Value, new Vector3(-1.2f, 1.55f, 0.55f), new Vector3(0.3f, 0.8f, 0.3f), Rotation.Euler(0f, 0f, 60f));
        foreach (float x in new[] { -1.95f, -1.15f })
            Piece(content, "HopperLeg", MeshLibrary.Box(), metal.Value, new Vector3(x, 0.95f, 0.55f), new Vector3(0.08f, 1.5f, 0.08f));

        // The chute: a sloping trough from the machine's right side down to the output stack.
        Piece(content, "Chute", MeshLibrary.Box(), metal.Value, new Vector3(1.25f, 1.05f, 0.22f), new Vector3(0.55f, 0.08f, 1.3f), Rotation.Euler(-28f, 40f, 0f));
        Piece(content, "ChuteRail", MeshLibrary.Box(), trim.Value, new Vector3(1.45f, 1.15f, 0.3f), new Vector3(0.06f, 0.16f, 1.3f), Rotation.Euler(-28f, 40f, 0f));

        Piece(content, "InPad", MeshLibrary.Box(), pad.Value, InStackPosition - new Vector3(0f, 0.12f, 0f), new Vector3(1.1f, 0.06f, 1.1f));
        Piece(content, "OutPad", MeshLibrary.Box(), pad.Value, OutStackPosition - new Vector3(0f, 0.12f, 0f), new Vector3(1.1f, 0.06f, 1.1f));

        var view = content.AddComponent<FactoryMachineView>();
        view.factory = factory;
        view.machine = machine.Transform;
        view.puffs = puffs;
    }

    private static Backpack Stack(GameObject content, string name, Vector3 position)
    {
        var go = BuildingParts.Child(content, name);
        go.Transform.LocalPosition = position;
        var stack = go.AddComponent<Backpack>();
        stack.widthCount = 2;
        stack.depthCount = 2;
        stack.heightCount = StackCapacity / 4;
        stack.widthSpacing = ItemTuning.BackpackWidthSpacing;
        stack.depthSpacing = ItemTuning.BackpackDepthSpacing;
        stack.heightSpacing = ItemTuning.BackpackHeightSpacing;
        stack.initialMaxCount = StackCapacity;
        return stack;
    }

    private static SplinePath Path(GameObject content, string name, params Vector3[] points)
    {
        var path = BuildingParts.Child(content, name).AddComponent<SplinePath>();
        path.SetPoints(points);
        return path;
    }

    private static BuildingCollisionDetector Area(GameObject parent, string name, int id, float x)
    {
        var go = BuildingParts.Child(parent, name);
        go.Transform.LocalPosition = new Vector3(x, 0f, AreaZ);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(AreaWidth, 2f, AreaDepth);
        trigger.Center = new Vector3(0f, 1f, 0f);
        var detector = go.AddComponent<BuildingCollisionDetector>();
        detector.id = id;
        return detector;
    }

    private static void Mark(GameObject content, string name, float x, Material material)
        => Piece(content, name, MeshLibrary.FlatShape("Frame"), material, new Vector3(x, 0.05f, AreaZ), new Vector3(AreaWidth - 0.1f, AreaDepth - 0.1f, 1f), Flat);

    private static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
        => BuildingParts.Piece(parent, name, mesh, material, position, scale, rotation);
}
