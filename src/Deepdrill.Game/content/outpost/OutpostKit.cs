using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The small means every generated piece is built with: named children, low-poly parts of the
/// shared mesh library, solid and walkable boxes for the miner and the walkable grid, trigger
/// areas, and the palette of the outpost's pieces.
/// </summary>
internal static class OutpostKit
{
    public static readonly Color Rock = new(0.55f, 0.52f, 0.5f);
    public static readonly Color DarkRock = new(0.38f, 0.36f, 0.36f);
    public static readonly Color Sand = new(0.93f, 0.83f, 0.58f);
    public static readonly Color Grass = new(0.45f, 0.75f, 0.38f);
    public static readonly Color Leaves = new(0.3f, 0.62f, 0.3f);
    public static readonly Color Trunk = new(0.55f, 0.38f, 0.24f);
    public static readonly Color Water = new(0.25f, 0.58f, 0.86f, 0.9f);
    public static readonly Color Shoal = new(0.2f, 0.4f, 0.55f);
    public static readonly Color Wood = new(0.7f, 0.5f, 0.3f);
    public static readonly Color Metal = new(0.5f, 0.53f, 0.58f);
    public static readonly Color Crack = new(0.16f, 0.12f, 0.1f);
    public static readonly Color Gas = new(0.62f, 0.9f, 0.55f, 0.8f);
    public static readonly Color OutlineColor = new(1f, 1f, 1f, 0.8f);
    public static readonly Color BarBack = new(0.15f, 0.15f, 0.15f);
    public static readonly Color BarFill = new(0.95f, 0.35f, 0.3f);

    private static readonly Dictionary<(Color, bool), Material> materials = new();
    private static readonly object gate = new();

    /// <summary>One shared lit (or unlit) material per colour.</summary>
    public static Material Lit(Color color, bool unlit = false)
    {
        lock (gate)
        {
            if (materials.TryGetValue((color, unlit), out var m)) return m;
            m = new Material("Outpost" + color, unlit ? Material.UnlitShader : Material.LitShader, color) { Transparent = color.A < 1f };
            materials[(color, unlit)] = m;
            return m;
        }
    }

    public static GameObject Child(GameObject parent, string name, Vector3? position = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        if (position is { } p) go.Transform.LocalPosition = p;
        return go;
    }

    public static MeshRenderer Piece(GameObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion? rotation = null, bool unlit = false)
    {
        var go = Child(parent, name, position);
        go.Transform.LocalScale = scale;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Lit(color, unlit);
        return renderer;
    }

    /// <summary>A box part whose bottom rests at <paramref name="bottom"/>.</summary>
    public static MeshRenderer Block(GameObject parent, string name, Color color, Vector3 centreOnGround, Vector3 size, float bottom = 0f)
        => Piece(parent, name, MeshLibrary.Box(), color, new Vector3(centreOnGround.X, bottom + size.Y * 0.5f, centreOnGround.Z), size);

    /// <summary>A flat outline lying on the ground.</summary>
    public static MeshRenderer Outline(GameObject parent, string name, Vector3 centre, Vector2 size, Color color, string shape = "Frame")
        => Piece(parent, name, MeshLibrary.FlatShape(shape), color, centre + new Vector3(0f, 0.04f, 0f), new Vector3(size.X, size.Y, 1f), Rotation.Euler(90f, 0f, 0f), unlit: true);

    /// <summary>An invisible solid box the miner cannot pass, which closes the walkable grid under it.</summary>
    public static BoxCollider Blocker(GameObject parent, string name, Vector3 centreOnGround, Vector3 size)
    {
        var go = Child(parent, name, centreOnGround);
        go.AddComponent<NavMeshModifier>().Mode = NavMeshSourceMode.Blocking;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return box;
    }

    /// <summary>A solid box whose top is walked on.</summary>
    public static BoxCollider Walkable(GameObject parent, string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = Child(parent, name, centre);
        if (rotation is { } r) go.Transform.LocalRotation = r;
        go.Layer = LevelLayers.Ground;
        go.AddComponent<NavMeshModifier>().Mode = NavMeshSourceMode.Walkable;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A trigger area that senses the miner, with its id.</summary>
    public static BuildingCollisionDetector Area(GameObject parent, string name, Vector3 centre, Vector3 size, int id)
    {
        var go = Child(parent, name, centre);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        var detector = go.AddComponent<BuildingCollisionDetector>();
        detector.id = id;
        return detector;
    }

    /// <summary>A floating price tag.</summary>
    public static PriceTag Tag(GameObject parent, Vector3 position, float size = 1f, bool withCaption = false)
        => PriceTagContent.Create(parent.Transform, withCaption ? PriceTag.Type.Vertical : PriceTag.Type.Horizontal, position, size, withCaption);

    /// <summary>A floating label in black, as a bar's hit points show.</summary>
    public static TextMesh Label(GameObject parent, string name, Vector3 position, float size)
    {
        var go = Child(parent, name, position);
        var text = go.AddComponent<TextMesh>();
        text.CharacterSize = size;
        text.Color = Color.Black;
        return text;
    }

    /// <summary>A palm-like tree: a leaning trunk and a crown of leaves.</summary>
    public static void Tree(GameObject parent, Vector3 at, float height = 2.2f)
    {
        var tree = Child(parent, "Tree", at);
        Piece(tree, "Trunk", MeshLibrary.Cylinder(6), Trunk, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.25f, height, 0.25f), Rotation.Euler(0f, 0f, 6f));
        Piece(tree, "Crown", MeshLibrary.Cone(7), Leaves, new Vector3(0.1f, height + 0.3f, 0f), new Vector3(1.6f, 0.9f, 1.6f));
    }
}
