using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The main ship standing on its block: a drilling ship, nose (a big drill) to the far side, the
/// door at its back facing the miner's spawn point, with the paying area marked on the ground in
/// front of the door and the remaining price floating over the hull. Beside it, the pad of its
/// upgrade section with the marked area where carried items are sold for gold. Low-poly pieces of
/// the shared mesh library; every number of the ship's look and motion is here.
/// </summary>
public static class ShipModel
{
    public static readonly Color HullColor = new(0.92f, 0.93f, 0.96f);
    public static readonly Color AccentColor = new(0.96f, 0.47f, 0.22f);
    public static readonly Color GlassColor = new(0.3f, 0.62f, 0.92f);
    public static readonly Color MetalColor = new(0.42f, 0.45f, 0.5f);
    public static readonly Color DrillColor = new(0.7f, 0.72f, 0.76f);
    public static readonly Color HoleColor = new(0.12f, 0.09f, 0.07f);
    public static readonly Color AreaColor = new(1f, 1f, 1f, 0.8f);
    public static readonly Color SellAreaColor = new(1f, 0.85f, 0.3f, 0.85f);

    /// <summary>The drill's turn per frame when it spins normally, and its ramp times.</summary>
    public const float DrillSpeed = 10f;
    public const float DrillAccelerationTime = 1f;
    public const float DrillDecelerationTime = 1f;

    /// <summary>The ship's poses: standing on its legs, settled on the ground nose down, and deep underground.</summary>
    public static MainShip.AnimationStep[] MovementSteps() => new[]
    {
        new MainShip.AnimationStep(Vector3.Zero, Vector3.Zero, 0.5f, Ease.InOutQuad),
        new MainShip.AnimationStep(new Vector3(0f, -0.55f, 0f), new Vector3(10f, 0f, 0f), 1.2f, Ease.InOutQuad),
        new MainShip.AnimationStep(new Vector3(0f, -8f, 3f), new Vector3(38f, 0f, 0f), 2.6f, Ease.InQuad),
    };

    /// <summary>The door hinges at its foot and folds down into a ramp toward the miner.</summary>
    public static readonly Vector3 DoorOpen = new(-80f, 0f, 0f);
    public static readonly Vector3 DoorClosed = Vector3.Zero;

    /// <summary>The paying area in front of the door, and the height of the price over the hull.</summary>
    public static readonly Vector3 PayingAreaCenter = new(0f, 0f, -3.1f);
    public static readonly Vector3 PayingAreaSize = new(2.6f, 2f, 2.2f);
    /// <summary>Low enough over the ship that the tag stays clear of the HUD in the phone framing.</summary>
    public const float PriceHeight = 2.3f;
    public const float PriceSize = 1.1f;
    public const float SectionTagHeight = 2f;
    public const float SectionTagSize = 1.2f;

    /// <summary>
    /// The selling area of the upgrade section lies in front of its pad, with a clear gap between
    /// them wider than the miner, so standing at the pad's edge never sells.
    /// </summary>
    public static readonly Vector3 SellAreaOffset = new(0f, 0f, -3.3f);
    public const string FuelLabel = "FUEL";
    public static readonly Color FuelLabelColor = new(0.62f, 0.95f, 0.35f);
    public const float SellAreaSize = 1.8f;

    private static readonly Lazy<Material> hull = new(() => new Material("ShipHull", Material.LitShader, HullColor));
    private static readonly Lazy<Material> accent = new(() => new Material("ShipAccent", Material.LitShader, AccentColor));
    private static readonly Lazy<Material> glass = new(() => new Material("ShipGlass", Material.LitShader, GlassColor));
    private static readonly Lazy<Material> metal = new(() => new Material("ShipMetal", Material.LitShader, MetalColor));
    private static readonly Lazy<Material> drill = new(() => new Material("ShipDrill", Material.LitShader, DrillColor));
    private static readonly Lazy<Material> holeMaterial = new(() => new Material("ShipHole", Material.UnlitShader, HoleColor));
    private static readonly Lazy<Material> areaMaterial = new(() => new Material("ShipArea", Material.UnlitShader, AreaColor));
    private static readonly Lazy<Material> sellAreaMaterial = new(() => new Material("ShipSellArea", Material.UnlitShader, SellAreaColor));

    public static GameObject BuildShip(GameObject parent)
    {
        var root = BuildingParts.Child(parent, "MainShip");
        var ship = root.AddComponent<MainShip>();
        ship.buildingPrice = new Price(LevelTuning.ShipAuthoredPrice);
        // The ship has no placeholder to push the miner out of: it boards it.
        ship.movePlayerOnOpen = false;
        ship.shipMovementSteps = MovementSteps();
        ship.doorLocalRotationOpen = DoorOpen;
        ship.doorLocalRotationClosed = DoorClosed;
        ship.drillSpeed = DrillSpeed;
        ship.drillAccelerationTime = DrillAccelerationTime;
        ship.drillDecelerationTime = DrillDecelerationTime;

        var model = BuildingParts.Child(root, "ShipModel");
        ship.shipModel = model.Transform;
        var body = model.AddComponent<BoxCollider>();
        body.Size = new Vector3(2.6f, 2.6f, 4.2f);
        body.Center = new Vector3(0f, 1.3f, 0.2f);

        Piece(model, "Hull", MeshLibrary.Box(), hull.Value, new Vector3(0f, 1.3f, 0f), new Vector3(2.2f, 1.5f, 3.2f));
        Piece(model, "Stripe", MeshLibrary.Box(), accent.Value, new Vector3(0f, 1.3f, 0f), new Vector3(2.26f, 0.3f, 3.0f));
        Piece(model, "Cockpit", MeshLibrary.Box(), glass.Value, new Vector3(0f, 2.15f, 0.6f), new Vector3(1.3f, 0.5f, 1.2f));
        Piece(model, "Collar", MeshLibrary.Cylinder(10), metal.Value, new Vector3(0f, 1.3f, 1.75f), new Vector3(1.9f, 0.3f, 1.9f), Rotation.Euler(90f, 0f, 0f));
        Piece(model, "FinLeft", MeshLibrary.Box(), accent.Value, new Vector3(-1.35f, 0.9f, -1.1f), new Vector3(0.5f, 1.2f, 1.2f));
        Piece(model, "FinRight", MeshLibrary.Box(), accent.Value, new Vector3(1.35f, 0.9f, -1.1f), new Vector3(0.5f, 1.2f, 1.2f));
        Piece(model, "ThrusterLeft", MeshLibrary.Cylinder(10), metal.Value, new Vector3(-0.75f, 1.9f, -1.75f), new Vector3(0.5f, 0.4f, 0.5f), Rotation.Euler(90f, 0f, 0f));
        Piece(model, "ThrusterRight", MeshLibrary.Cylinder(10), metal.Value, new Vector3(0.75f, 1.9f, -1.75f), new Vector3(0.5f, 0.4f, 0.5f), Rotation.Euler(90f, 0f, 0f));
        foreach (var (x, z) in new[] { (-0.9f, -1.2f), (0.9f, -1.2f), (-0.9f, 1.2f), (0.9f, 1.2f) })
            Piece(model, "Leg", MeshLibrary.Cylinder(6), metal.Value, new Vector3(x, 0.3f, z), new Vector3(0.25f, 0.6f, 0.25f));

        // The drill: its own x axis points along the ship's nose, so spinning about x turns it in place.
        var drillGo = BuildingParts.Child(model, "Drill");
        drillGo.Transform.LocalPosition = new Vector3(0f, 1.3f, 1.85f);
        drillGo.Transform.LocalRotation = Rotation.Euler(0f, -90f, 0f);
        ship.shipDrill = drillGo.Transform;
        var alongX = Rotation.Euler(0f, 0f, -90f);
        Piece(drillGo, "Bit", MeshLibrary.Cone(8), drill.Value, new Vector3(0.9f, 0f, 0f), new Vector3(1.6f, 1.8f, 1.6f), alongX);
        // Flutes winding round the bit make the spin visible.
        for (int i = 0; i < 6; i++)
        {
            float along = 0.25f + 0.25f * i;
            float radius = 0.72f * (1f - along / 1.9f);
            float angle = i * 75f * Mathf.Deg2Rad;
            var at = new Vector3(along, MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
            Piece(drillGo, "Flute", MeshLibrary.Box(), accent.Value, at, new Vector3(0.3f, 0.16f, 0.16f), Rotation.Euler(i * 75f, 0f, 0f));
        }

        // The door hinges at the foot of the hull's back.
        var door = BuildingParts.Child(model, "Door");
        door.Transform.LocalPosition = new Vector3(0f, 0.6f, -1.62f);
        ship.shipDoor = door.Transform;
        Piece(door, "Panel", MeshLibrary.Box(), metal.Value, new Vector3(0f, 0.6f, 0f), new Vector3(1.1f, 1.2f, 0.1f));
        Piece(door, "Window", MeshLibrary.Box(), glass.Value, new Vector3(0f, 0.85f, -0.04f), new Vector3(0.5f, 0.3f, 0.06f));

        var dirt = BuildingParts.Child(root, "Dirt");
        dirt.Transform.LocalPosition = new Vector3(0f, 0.1f, 1.2f);
        ship.dirtPs = Dirt(dirt);

        var hole = BuildingParts.Child(root, "GroundHole");
        hole.Transform.LocalPosition = new Vector3(0f, 0.03f, 1.4f);
        Piece(hole, "Hole", MeshLibrary.FlatShape("Circle"), holeMaterial.Value, Vector3.Zero, new Vector3(4.2f, 3.6f, 1f), Rotation.Euler(90f, 0f, 0f));
        hole.SetActive(false);
        ship.groundHole = hole.Transform;

        var spawn = BuildingParts.Child(root, "PlayerSpawnPoint");
        spawn.Transform.LocalPosition = LevelTuning.PlayerSpawnOffset;
        ship.playerSpawnPoint = spawn.Transform;

        // From the spawn point up the door's ramp into the hull.
        var boarding = BuildingParts.Child(root, "BoardingPath");
        var spline = boarding.AddComponent<SplinePath>();
        spline.SetPoints(new[] { LevelTuning.PlayerSpawnOffset, new Vector3(0f, 0f, -2.3f), new Vector3(0f, 0f, -1.3f), new Vector3(0f, 0f, -0.2f) });
        ship.playersSpline = spline;

        var area = BuildingParts.Child(root, "PayingArea");
        area.Transform.LocalPosition = PayingAreaCenter;
        var areaTrigger = area.AddComponent<BoxCollider>();
        areaTrigger.IsTrigger = true;
        areaTrigger.Size = PayingAreaSize;
        areaTrigger.Center = new Vector3(0f, PayingAreaSize.Y * 0.5f, 0f);
        var detector = area.AddComponent<BuildingCollisionDetector>();
        detector.id = Building.PayingAreaId;
        ship.collisionDetectors = new[] { detector };

        // The paying area is the fuel area: crystals and gas go in here. Its outline and label go
        // with the price: all leave when the ship is bought.
        var prices = BuildingParts.Child(root, "Prices");
        ship.pricesContainer = prices;
        var stroke = Piece(prices, "PayingAreaOutline", MeshLibrary.FlatShape("Frame"), areaMaterial.Value, PayingAreaCenter + new Vector3(0f, 0.04f, 0f),
            new Vector3(PayingAreaSize.X, PayingAreaSize.Z, 1f), Rotation.Euler(90f, 0f, 0f));
        var fuelLabel = BuildingParts.Child(prices, "FuelText");
        fuelLabel.Transform.LocalPosition = PayingAreaCenter + new Vector3(0f, 0.6f, -PayingAreaSize.Z * 0.5f);
        var fuelText = fuelLabel.AddComponent<TextMesh>();
        fuelText.Text = FuelLabel;
        fuelText.CharacterSize = 0.5f;
        fuelText.Color = FuelLabelColor;
        ship.fuelArea = new Building.Section
        {
            stroke = stroke.GetComponent<MeshRenderer>(),
            text = fuelText,
            trigger = areaTrigger,
            centerPoint = area.Transform,
        };
        var tag = PriceTagContent.Create(prices.Transform, PriceTag.Type.Horizontal, new Vector3(0f, PriceHeight, 0f), PriceSize);
        ship.priceTag = tag;
        ship.itemsAbsorbPoint = tag.Transform;
        return root;
    }

    /// <summary>Brown clods thrown up round the ship's nose while it digs in.</summary>
    private static ParticleSystem Dirt(GameObject go)
    {
        go.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 45f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Hemisphere;
        ps.Radius = 1.6f;
        ps.StartLifetime = new MinMaxFloat(0.6f, 1.1f);
        ps.StartSpeed = new MinMaxFloat(2.5f, 5.5f);
        ps.StartSize = new MinMaxFloat(0.12f, 0.3f);
        ps.StartColor = MinMaxColor.RandomBetween(new Color(0.45f, 0.3f, 0.18f), new Color(0.62f, 0.45f, 0.28f));
        ps.StartRotation = new MinMaxFloat(0f, 360f);
        ps.AngularVelocity = new MinMaxFloat(-360f, 360f);
        ps.GravityModifier = 1.2f;
        ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0.4f);
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.MaxParticles = 200;
        return ps;
    }

    public static GameObject BuildUpgradeSection(GameObject parent)
    {
        var root = BuildingParts.Child(parent, "ShipUpgradeSection");
        var section = root.AddComponent<ShipUpgradeSection>();
        section.buildingPrice = new Price(LevelTuning.UpgradeSectionAuthoredPrice);
        section.boosterPrices = LevelTuning.UpgradeSectionPrices();
        // The pad is the section's own trigger and its paying area.
        var pad = root.AddComponent<BoxCollider>();
        pad.IsTrigger = true;
        pad.Size = new Vector3(2.6f, 2f, 2.6f);
        pad.Center = new Vector3(0f, 1f, 0f);
        var payDetector = root.AddComponent<BuildingCollisionDetector>();
        payDetector.id = Building.PayingAreaId;

        Piece(root, "Pad", MeshLibrary.Cylinder(12), metal.Value, new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.1f, 3f));
        var ring = Piece(root, "Ring", MeshLibrary.Cylinder(12), accent.Value, new Vector3(0f, 0.12f, 0f), new Vector3(2.2f, 0.06f, 2.2f));
        section.optionalRotator = Piece(root, "Beacon", MeshLibrary.Cone(6), accent.Value, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.6f), Rotation.Euler(180f, 0f, 0f)).Transform;
        _ = ring;
        // A cable toward the ship that lights up once the ship is bought.
        section.boosterConnection = Piece(root, "Link", MeshLibrary.Box(), accent.Value, new Vector3(-1.9f, 0.08f, 0f), new Vector3(1.2f, 0.08f, 0.2f));

        var levelTag = PriceTagContent.Create(root.Transform, PriceTag.Type.Vertical, new Vector3(0f, SectionTagHeight, 0f), SectionTagSize, withCaption: true);
        section.priceTagBoosterLevel = levelTag;
        section.itemsAbsorbPoint = levelTag.Transform;

        // The selling area: a marked square in front of the pad.
        var sell = BuildingParts.Child(root, "SellArea");
        sell.Transform.LocalPosition = SellAreaOffset;
        var sellTrigger = sell.AddComponent<BoxCollider>();
        sellTrigger.IsTrigger = true;
        sellTrigger.Size = new Vector3(SellAreaSize, 2f, SellAreaSize);
        sellTrigger.Center = new Vector3(0f, 1f, 0f);
        var sellDetector = sell.AddComponent<BuildingCollisionDetector>();
        sellDetector.id = ShipUpgradeSection.SellingAreaId;
        var stroke = Piece(sell, "Stroke", MeshLibrary.FlatShape("Frame"), sellAreaMaterial.Value, new Vector3(0f, 0.04f, 0f),
            new Vector3(SellAreaSize, SellAreaSize, 1f), Rotation.Euler(90f, 0f, 0f));
        var sellLabel = BuildingParts.Child(sell, "Text");
        sellLabel.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var sellText = sellLabel.AddComponent<TextMesh>();
        sellText.Text = "SELL";
        sellText.CharacterSize = 0.6f;
        sellText.Color = SellAreaColor;
        section.upgradeSection = new Building.Section
        {
            stroke = stroke.GetComponent<MeshRenderer>(),
            text = sellText,
            trigger = sellTrigger,
            centerPoint = sell.Transform,
        };

        section.collisionDetectors = new[] { payDetector, sellDetector };
        return root;
    }

    private static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = BuildingParts.Child(parent, name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }
}
