using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Player;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Robots;

/// <summary>
/// The parts every building of the robots' side is made of: the closed placeholder (an outline on
/// the ground with the price over it and the paying area), marked areas, labels, solid bodies that
/// the walkable grid keeps robots out of, and plain coloured pieces.
/// </summary>
public static class BuildingPieces
{
    public static readonly Color OutlineColor = new(1f, 1f, 1f, 0.8f);
    public static readonly Color FillColor = new(1f, 1f, 1f, 0.14f);
    /// <summary>Robots keep this far from a building's walls.</summary>
    public const float Clearance = 0.45f;

    private static readonly Lazy<Material> outline = new(() => new Material("BuildingOutline", Material.UnlitShader, OutlineColor) { Transparent = true });
    private static readonly Lazy<Material> fill = new(() => new Material("BuildingFill", Material.UnlitShader, FillColor) { Transparent = true });
    private static readonly Dictionary<string, Material> materials = new();

    /// <summary>A lit material of this colour, shared by every piece that asks for the same name.</summary>
    public static Material Lit(string name, Color color)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(name, out var m)) materials[name] = m = new Material(name, Material.LitShader, color);
            return m;
        }
    }

    /// <summary>An unlit, see-through material of this colour, shared like <see cref="Lit"/>.</summary>
    public static Material Unlit(string name, Color color)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(name, out var m)) materials[name] = m = new Material(name, Material.UnlitShader, color) { Transparent = color.A < 1f };
            return m;
        }
    }

    /// <summary>
    /// The closed look of <paramref name="building"/>: a filled outline of <paramref name="size"/>
    /// (x by z) centred at <paramref name="center"/>, the price over it and the paying area (id 0).
    /// </summary>
    public static void Placeholder(Building building, Vector2 size, Vector3 center, float priceHeight)
    {
        var root = building.GameObject;
        var placeholder = BuildingParts.Child(root, "Placeholder");
        placeholder.Transform.LocalPosition = center;
        var flat = Rotation.Euler(90f, 0f, 0f);
        var area = Piece(placeholder, "Fill", MeshLibrary.FlatShape("Square"), fill.Value, new Vector3(0f, 0.03f, 0f), new Vector3(size.X, size.Y, 1f), flat);
        Piece(placeholder, "Outline", MeshLibrary.FlatShape("Frame"), outline.Value, new Vector3(0f, 0.04f, 0f), new Vector3(size.X, size.Y, 1f), flat);
        building.placeholderContent = placeholder;
        building.placeholderRenderer = area.GetComponent<MeshRenderer>();
        building.priceTag = PriceTagContent.Create(placeholder.Transform, PriceTag.Type.Horizontal, new Vector3(0f, priceHeight, 0f));
        building.itemsAbsorbPoint = building.priceTag.Transform;

        // The area keeps the miner's width inside the outline: whoever it holds stands on the
        // placeholder, so buying can push them off it.
        float inset = 2f * PlayerTuning.ColliderRadius;
        var inner = new Vector2(MathF.Max(size.X - inset, 0.3f), MathF.Max(size.Y - inset, 0.3f));
        var detector = BuildingParts.Area(placeholder, "PayingArea", Building.PayingAreaId, Vector3.Zero, inner);
        building.collisionDetectors = building.collisionDetectors.Append(detector).ToArray();
    }

    /// <summary>An outline on the ground marking an area.</summary>
    public static void Marking(GameObject parent, string name, Vector3 center, Vector2 size, Color color)
        => Piece(parent, name, MeshLibrary.FlatShape("Frame"), Unlit(name, color),
            center + new Vector3(0f, 0.04f, 0f), new Vector3(size.X, size.Y, 1f), Rotation.Euler(90f, 0f, 0f));

    public static TextMesh Label(GameObject parent, string name, Vector3 position, float size, Color color)
    {
        var go = BuildingParts.Child(parent, name);
        go.Transform.LocalPosition = position;
        var text = go.AddComponent<TextMesh>();
        text.CharacterSize = size;
        text.Color = color;
        return text;
    }

    /// <summary>
    /// A solid body the player bumps into, and that robots drive round: the walkable grid is carved
    /// under it, with room to spare, whenever it is active.
    /// </summary>
    public static void Solid(GameObject go, Vector3 center, Vector3 size)
    {
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = center;
        collider.Size = size;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Box;
        obstacle.Center = center;
        obstacle.Size = size + new Vector3(2f * Clearance, 0f, 2f * Clearance);
        obstacle.Carving = true;
    }
}
