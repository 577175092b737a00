using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The main ship standing on its block, nose to the far side, with the miner's spawn point in
/// front of it, and the pad of its upgrade section. Low-poly pieces of the shared mesh library.
/// </summary>
public static class ShipModel
{
    public static readonly Color HullColor = new(0.92f, 0.93f, 0.96f);
    public static readonly Color AccentColor = new(0.96f, 0.47f, 0.22f);
    public static readonly Color GlassColor = new(0.3f, 0.62f, 0.92f);
    public static readonly Color MetalColor = new(0.42f, 0.45f, 0.5f);

    private static readonly Lazy<Material> hull = new(() => new Material("ShipHull", Material.LitShader, HullColor));
    private static readonly Lazy<Material> accent = new(() => new Material("ShipAccent", Material.LitShader, AccentColor));
    private static readonly Lazy<Material> glass = new(() => new Material("ShipGlass", Material.LitShader, GlassColor));
    private static readonly Lazy<Material> metal = new(() => new Material("ShipMetal", Material.LitShader, MetalColor));

    public static GameObject BuildShip(GameObject parent)
    {
        var root = LevelTemplates.Child(parent, "MainShip");
        var ship = root.AddComponent<MainShip>();
        ship.buildingPrice = new Price(LevelTuning.ShipAuthoredPrice);

        var model = LevelTemplates.Child(root, "ShipModel");
        var body = model.AddComponent<BoxCollider>();
        body.Size = new Vector3(2.6f, 2.6f, 4.2f);
        body.Center = new Vector3(0f, 1.3f, 0.2f);

        Piece(model, "Hull", MeshLibrary.Box(), hull.Value, new Vector3(0f, 1.3f, 0f), new Vector3(2.2f, 1.5f, 3.2f));
        Piece(model, "Nose", MeshLibrary.Cone(8), accent.Value, new Vector3(0f, 1.3f, 2.3f), new Vector3(2f, 1.4f, 1.5f), Rotation.Euler(90f, 0f, 0f));
        Piece(model, "Cockpit", MeshLibrary.Box(), glass.Value, new Vector3(0f, 2.15f, 0.6f), new Vector3(1.3f, 0.5f, 1.2f));
        Piece(model, "FinLeft", MeshLibrary.Box(), accent.Value, new Vector3(-1.35f, 0.9f, -1.1f), new Vector3(0.5f, 1.2f, 1.2f));
        Piece(model, "FinRight", MeshLibrary.Box(), accent.Value, new Vector3(1.35f, 0.9f, -1.1f), new Vector3(0.5f, 1.2f, 1.2f));
        Piece(model, "Engine", MeshLibrary.Cylinder(10), metal.Value, new Vector3(0f, 1.3f, -1.85f), new Vector3(1.2f, 0.5f, 1.2f), Rotation.Euler(90f, 0f, 0f));
        foreach (var (x, z) in new[] { (-0.9f, -1.2f), (0.9f, -1.2f), (-0.9f, 1.2f), (0.9f, 1.2f) })
            Piece(model, "Leg", MeshLibrary.Cylinder(6), metal.Value, new Vector3(x, 0.3f, z), new Vector3(0.25f, 0.6f, 0.25f));

        var spawn = LevelTemplates.Child(root, "PlayerSpawnPoint");
        spawn.Transform.LocalPosition = LevelTuning.PlayerSpawnOffset;
        ship.playerSpawnPoint = spawn.Transform;
        return root;
    }

    public static GameObject BuildUpgradeSection(GameObject parent)
    {
        var root = LevelTemplates.Child(parent, "ShipUpgradeSection");
        var section = root.AddComponent<ShipUpgradeSection>();
        section.buildingPrice = new Price(LevelTuning.UpgradeSectionAuthoredPrice);
        Piece(root, "Pad", MeshLibrary.Cylinder(12), metal.Value, new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.1f, 3f));
        Piece(root, "Ring", MeshLibrary.Cylinder(12), accent.Value, new Vector3(0f, 0.12f, 0f), new Vector3(2.2f, 0.06f, 2.2f));
        Piece(root, "Beacon", MeshLibrary.Cone(6), accent.Value, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.6f), Rotation.Euler(180f, 0f, 0f));
        return root;
    }

    private static void Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = LevelTemplates.Child(parent, name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
