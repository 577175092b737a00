/*
 * Assembles a gas plant's object tree in code and wires it into its GasPlant component. Build is
 * the entry: it makes the root, sets the price and path values, then hangs two subtrees under it,
 * the placeholder with the price tag and the content with tank, stack, output path and pick-up
 * area. BuildPlaceholder writes its results straight into the plant's fields, Stack returns the
 * backpack for Build to assign, and BuildMachine hands the plant to a GasPlantView that it fills
 * with the lights and smoke. Positions are local to the parent, so the constants shared between
 * methods keep stack, pad, path, marks and detectors lined up.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Player;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A gas plant as it stands on a level, seen from the front (−z, where the camera is): on the
/// left a round tank under a dome with blinking lights and a chimney, and a pipe that carries the
/// gas out to the right, where it stacks on a pad; in front of the stack the marked pick-up area.
/// Closed, an outline of its footprint with the price stands in its place, the paying area in
/// front of it on the left, well apart from the pick-up area. Every number of its look is here.
/// </summary>
public static class GasPlantModel
{
    public static readonly Vector3 FootprintSize = new(4.4f, 1f, 3f);
    /// <summary>
    /// Centre of the footprint in depth: with a depth of 3 it runs from z = -1 to z = 2, and the
    /// paying and pick-up areas straddle its front edge.
    /// </summary>
    public const float FootprintZ = 0.5f;
    /// <summary>The areas lie in front, within the plant's own ground block.</summary>
    public const float AreaZ = -1.6f;
    public static readonly Vector2 AreaSize = new(1.6f, 1.6f);
    /// <summary>
    /// With areas 1.6 wide, this one spans x from -1.6 to 0 and the pick-up area from 0.55 to 2.15.
    /// Widening AreaSize or moving either centre eats into that 0.55 gap.
    /// </summary>
    public const float PayingAreaX = -0.8f;
    public const float PickUpAreaX = 1.35f;
    /// <summary>
    /// Shares its x with PickUpAreaX, so the stack stands straight behind the pick-up area. The
    /// pad, the end of the output path and the size tag are all offset from this point and move
    /// with it.
    /// </summary>
    public static readonly Vector3 StackPosition = new(1.35f, 0.22f, -0.25f);
    public static readonly Vector3 TankPosition = new(-0.9f, 0f, 0.9f);
    public const float PriceHeight = 2.2f;
    public const float PriceSize = 1f;
    public const float SizeTagHeight = 1.9f;

    public static readonly Color TankColor = new(0.55f, 0.82f, 0.3f);
    public static readonly Color DomeColor = new(0.9f, 0.93f, 0.86f);
    public static readonly Color MetalColor = new(0.5f, 0.54f, 0.58f);
    public static readonly Color PadColor = new(0.3f, 0.32f, 0.36f);
    public static readonly Color StripeColor = new(0.98f, 0.8f, 0.2f);
    public static readonly Color LightOnColor = new(1f, 0.95f, 0.4f);
    public static readonly Color LightOffColor = new(0.32f, 0.3f, 0.22f);
    public static readonly Color PickUpAreaColor = new(0.62f, 0.95f, 0.35f, 0.85f);
    public static readonly Color OutlineColor = new(1f, 1f, 1f, 0.8f);
    public static readonly Color FillColor = new(1f, 1f, 1f, 0.14f);
    public static readonly Color SmokeColor = new(0.78f, 0.95f, 0.6f, 0.7f);

    /// <summary>
    /// Each material is created when its Value is first read and then reused by every later plant,
    /// so changing one of these at run time changes all plants that use it.
    /// </summary>
    private static readonly Lazy<Material> tank = new(() => Lit("GasTank", TankColor));
    private static readonly Lazy<Material> dome = new(() => Lit("GasDome", DomeColor));
    private static readonly Lazy<Material> metal = new(() => Lit("GasMetal", MetalColor));
    private static readonly Lazy<Material> pad = new(() => Lit("GasPad", PadColor));
    private static readonly Lazy<Material> stripe = new(() => Lit("GasStripe", StripeColor));
    private static readonly Lazy<Material> lightOn = new(() => Glowing("GasLightOn", LightOnColor, LightOnColor));
    private static readonly Lazy<Material> lightOff = new(() => Lit("GasLightOff", LightOffColor));
    private static readonly Lazy<Material> pickUpArea = new(() => Overlay("GasPickUpArea", PickUpAreaColor));
    private static readonly Lazy<Material> outline = new(() => Overlay("GasOutline", OutlineColor));
    private static readonly Lazy<Material> fill = new(() => Overlay("GasFill", FillColor));

    /// <summary>A closed gas plant under <paramref name="parent"/>.</summary>
    public static GasPlant Build(GameObject parent, string name = "GasPlant")
    {
        var root = Child(parent, name);
        var plant = root.AddComponent<GasPlant>();
        plant.buildingPrice = new Price(PriceTable.GasPlant);
        plant.minDistance = GasTuning.MinDistance;
        plant.outSpeed = GasTuning.OutSpeed;
        // The plant is paid from in front of its footprint: there is nobody to push out of it.
        plant.movePlayerOnOpen = false;

        BuildPlaceholder(root, plant);
        var content = Child(root, "Content");
        plant.content = content;
        BuildMachine(content, plant);

        // The stack is a child of the content, so it shows and hides with the machine and not with
        // the placeholder.
        plant.gasStack = Stack(content);
        var path = Child(content, "OutPath").AddComponent<SplinePath>();
        // The points run in travel order, from the tank's right side at (-0.15, 1.1, 0.7) to 0.9
        // above the foot of the stack. They are in the content's space, as are both positions they
        // start from.
        path.SetPoints(new[]
        {
            TankPosition + new Vector3(0.75f, 1.1f, -0.2f),
            new Vector3(0.3f, 1.25f, 0.1f),
            new Vector3(1.1f, 1.15f, -0.2f),
            StackPosition + new Vector3(0f, 0.9f, 0f),
        });
        plant.outPath = path;
        // Lies 1.6 in front of the pick-up area's centre, at z = -3.2, which is 0.8 beyond that
        // area's front edge at -2.4.
        plant.waitpoint = Child(content, "Waitpoint", new Vector3(PickUpAreaX, 0f, AreaZ - 1.6f)).Transform;
        plant.backpackSizeTag = SizeTagContent.Create(content.Transform, StackPosition + new Vector3(0f, SizeTagHeight, 0f));
        plant.backpackSizeTag.GameObject.AddComponent<LookAtCamera>();

        // The paying area hangs from the root and the pick-up area from the content, so switching
        // the content on or off affects only the pick-up area. Their ids tell the two detectors
        // apart.
        var paying = BuildingParts.Area(root, "PayingArea", Building.PayingAreaId, new Vector3(PayingAreaX, 0f, AreaZ), AreaSize);
        var pickUp = BuildingParts.Area(content, "PickUpArea", GasPlant.PickUpAreaId, new Vector3(PickUpAreaX, 0f, AreaZ), AreaSize);
        // Drawn with the same centre and size as the detector above, so what the player sees
        // matches where the pick-up triggers; change both together.
        Mark(content, "PickUpMark", new Vector3(PickUpAreaX, 0f, AreaZ), AreaSize, pickUpArea.Value);
        plant.collisionDetectors = new[] { paying, pickUp };
        return plant;
    }

    private static void BuildPlaceholder(GameObject root, GasPlant plant)
    {
        var placeholder = Child(root, "Placeholder");
        plant.placeholderContent = placeholder;
        // The flat shapes are drawn upright in x and y and laid down by the Flat rotation, so the
        // footprint's depth goes into the y scale here.
        var size = new Vector3(FootprintSize.X, FootprintSize.Z, 1f);
        var at = new Vector3(0f, 0.04f, FootprintZ);
        plant.placeholderRenderer = Piece(placeholder, "Fill", MeshLibrary.FlatShape("Square"), fill.Value, at, size, Flat).GetComponent<MeshRenderer>();
        // Raised 0.01 above the fill, because two flat pieces at the same height would flicker
        // against each other.
        Piece(placeholder, "Outline", MeshLibrary.FlatShape("Frame"), outline.Value, at + new Vector3(0f, 0.01f, 0f), size, Flat);
        Mark(placeholder, "PayingMark", new Vector3(PayingAreaX, 0f, AreaZ), AreaSize, outline.Value);
        // A ghost of the tank shows what will stand here.
        Piece(placeholder, "Ghost", MeshLibrary.Cylinder(12), fill.Value, TankPosition + new Vector3(0f, 0.7f, 0f), new Vector3(1.5f, 1.4f, 1.5f));
        var tag = PriceTagContent.Create(placeholder.Transform, PriceTag.Type.Horizontal, new Vector3(0f, PriceHeight, FootprintZ), PriceSize);
        plant.priceTag = tag;
        // Uses the price tag's own transform, so moving the tag moves this point too.
        plant.itemsAbsorbPoint = tag.Transform;
    }

    private static void BuildMachine(GameObject content, GasPlant plant)
    {
        var slab = Piece(content, "Base", MeshLibrary.Box(), pad.Value, new Vector3(0f, 0.1f, FootprintZ), new Vector3(FootprintSize.X, 0.2f, FootprintSize.Z));
        // The tank stops the miner; the stack in front stays within reach.
        var solid = slab.AddComponent<BoxCollider>();
        // Size and centre are in the slab's local space and get multiplied by its scale of (4.4,
        // 0.2, 3). The box therefore comes out 1.76 wide, 2 high and 1.5 deep, centred near x =
        // -0.88, z = 0.95, which is round the tank. Changing FootprintSize changes this box as
        // well.
        solid.Size = new Vector3(0.4f, 10f, 0.5f);
        solid.Center = new Vector3(-0.2f, 0f, 0.15f);

        // The tank's parts are placed relative to this object, so moving TankPosition carries
        // drum, dome, chimney, lights and smoke along, while the collider on the slab and the
        // pipes stay where they are.
        var body = Child(content, "Tank", TankPosition);
        Piece(body, "Drum", MeshLibrary.Cylinder(14), tank.Value, new Vector3(0f, 0.95f, 0f), new Vector3(1.5f, 1.5f, 1.5f));
        Piece(body, "Band", MeshLibrary.Cylinder(14), stripe.Value, new Vector3(0f, 1.2f, 0f), new Vector3(1.56f, 0.16f, 1.56f));
        Piece(body, "Dome", MeshLibrary.Sphere(2), dome.Value, new Vector3(0f, 1.7f, 0f), new Vector3(1.5f, 0.8f, 1.5f));
        Piece(body, "Chimney", MeshLibrary.Cylinder(10), metal.Value, new Vector3(-0.35f, 2.4f, 0.3f), new Vector3(0.28f, 1.3f, 0.28f));
        Piece(body, "ChimneyCap", MeshLibrary.Cylinder(10), stripe.Value, new Vector3(-0.35f, 3.08f, 0.3f), new Vector3(0.38f, 0.1f, 0.38f));
        foreach (float x in new[] { -0.6f, 0.6f })
            Piece(body, "Leg", MeshLibrary.Box(), metal.Value, new Vector3(x, 0.3f, -0.55f), new Vector3(0.12f, 0.5f, 0.12f));

        // The pipe from the tank out to the stack, along which the gas rides.
        Piece(content, "PipeOut", MeshLibrary.Cylinder(8), metal.Value, new Vector3(0.15f, 1.2f, -0.05f), new Vector3(0.22f, 1.1f, 0.22f), Rotation.Euler(0f, 0f, 90f));
        Piece(content, "PipeDown", MeshLibrary.Cylinder(8), metal.Value, new Vector3(1.35f, 1.55f, -0.3f), new Vector3(0.22f, 0.5f, 0.22f));
        Piece(content, "StackPad", MeshLibrary.Box(), pad.Value, StackPosition - new Vector3(0f, 0.12f, 0f), new Vector3(1.1f, 0.06f, 1.1f));

        var lights = new MeshRenderer[3];
        for (int i = 0; i < lights.Length; i++)
        {
            // Gives -40, 0 and 40 degrees for the three lights. The minus before the cosine below
            // turns them to the front, and 0.78 is half the band's width of 1.56, so they sit on
            // its surface: the first lands near x = -0.5, z = -0.6.
            float angle = (-40f + 40f * i) * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(angle) * 0.78f, 1.2f, -MathF.Cos(angle) * 0.78f);
            lights[i] = Piece(body, "Light", MeshLibrary.Sphere(1), lightOff.Value, at, new Vector3(0.16f)).GetComponent<MeshRenderer>()!;
        }

        var view = content.AddComponent<GasPlantView>();
        view.plant = plant;
        view.lights = lights;
        // The view receives both shared materials, while the lights themselves start out with the
        // unlit one.
        view.lightOn = lightOn.Value;
        view.lightOff = lightOff.Value;
        view.chimneyPuffs = GasPuffs.Build(Child(body, "Smoke", new Vector3(-0.35f, 3.2f, 0.3f)), 5f, SmokeColor, false);
    }

    /// <summary>
    /// Builds the gas stack as a grid of 2 by 2 by 10, which gives 40 places, as many as the
    /// highest level in GasTuning.StackSizes. The starting limit of 12 fills three layers of four.
    /// Raising the top level above 40 calls for a larger grid here.
    /// </summary>
    private static Backpack Stack(GameObject content)
    {
        var go = Child(content, "GasStack", StackPosition);
        var stack = go.AddComponent<Backpack>();
        stack.widthCount = 2;
        stack.depthCount = 2;
        stack.heightCount = 10;
        stack.widthSpacing = ItemTuning.BackpackWidthSpacing;
        stack.depthSpacing = ItemTuning.BackpackDepthSpacing;
        stack.heightSpacing = ItemTuning.BackpackHeightSpacing;
        stack.initialMaxCount = GasTuning.StackCapacity;
        return stack;
    }
}
