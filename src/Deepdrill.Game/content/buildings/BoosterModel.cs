using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Economy;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Buildings;

/// <summary>The icon a booster's pad carries: what the booster makes bigger or faster.</summary>
public enum BoosterIcon { Size, Speed, Backpack }

/// <summary>
/// One booster look for every kind: a round pad with the kind's icon spinning over it (faster
/// with every level) and its level tag ("LEVEL 2" and the next level's price). Closed, an outline
/// of the pad with the booster's own price. A strip on the ground links it to its parent once the
/// parent is bought. The pad is the paying area.
/// </summary>
public static class BoosterModel
{
    public const float PadSize = 1.3f;
    public const float TagHeight = 1.9f;
    public const float TagSize = 0.9f;
    public static readonly Vector3 IconSpin = new(0f, 0f, 0f);

    public static readonly Color PadColor = new(0.3f, 0.32f, 0.36f);
    public static readonly Color RimColor = new(0.98f, 0.8f, 0.2f);
    public static readonly Color IconColor = new(0.56f, 0.86f, 0.24f);
    public static readonly Color BackpackIconColor = new(0.96f, 0.47f, 0.22f);
    public static readonly Color OutlineColor = new(1f, 1f, 1f, 0.8f);

    private static readonly Lazy<Material> pad = new(() => Lit("BoosterPad", PadColor));
    private static readonly Lazy<Material> rim = new(() => Lit("BoosterRim", RimColor));
    private static readonly Lazy<Material> icon = new(() => Glowing("BoosterIcon", IconColor, IconColor * 0.25f));
    private static readonly Lazy<Material> backpackIcon = new(() => Glowing("BoosterBackpackIcon", BackpackIconColor, BackpackIconColor * 0.25f));
    private static readonly Lazy<Material> outline = new(() => Overlay("BoosterOutline", OutlineColor));

    /// <summary>
    /// A closed booster of kind <typeparamref name="T"/> under <paramref name="parent"/> at
    /// <paramref name="localPosition"/>, improving <paramref name="parentBuilding"/>; its link runs
    /// toward <paramref name="linkTo"/> (local to the same parent).
    /// </summary>
    public static T Build<T>(GameObject parent, string name, Vector3 localPosition, Building? parentBuilding, BoosterIcon kind,
        int price, AutoPricesList levelPrices, Vector3 linkTo, string? hint = null) where T : Booster, new()
    {
        var root = Child(parent, name, localPosition);
        var booster = root.AddComponent<T>();
        booster.buildingPrice = new Price(price);
        booster.boosterPrices = levelPrices;
        booster.parentBuilding = parentBuilding;
        booster.optionalRotatorRotation = IconSpin;
        // The pad is no obstacle: whoever buys it may stay standing on it.
        booster.movePlayerOnOpen = false;

        var area = BuildingParts.Area(root, "PayingArea", Building.PayingAreaId, Vector3.Zero, new Vector2(PadSize, PadSize));
        booster.collisionDetectors = new[] { area };

        var placeholder = Child(root, "Placeholder");
        booster.placeholderContent = placeholder;
        booster.placeholderRenderer = Piece(placeholder, "Outline", MeshLibrary.FlatShape("Ring"), outline.Value, new Vector3(0f, 0.05f, 0f),
            new Vector3(PadSize, PadSize, 1f), Flat).GetComponent<MeshRenderer>();
        var tag = PriceTagContent.Create(placeholder.Transform, PriceTag.Type.Horizontal, new Vector3(0f, TagHeight * 0.7f, 0f), TagSize);
        booster.priceTag = tag;

        var content = Child(root, "Content");
        booster.content = content;
        Piece(content, "Pad", MeshLibrary.Cylinder(14), pad.Value, new Vector3(0f, 0.05f, 0f), new Vector3(PadSize, 0.1f, PadSize));
        Piece(content, "Rim", MeshLibrary.Cylinder(14), rim.Value, new Vector3(0f, 0.11f, 0f), new Vector3(PadSize * 0.8f, 0.04f, PadSize * 0.8f));
        var rotator = Child(content, "Icon", new Vector3(0f, 0.7f, 0f));
        Icon(rotator, kind);
        booster.optionalRotator = rotator.Transform;
        var levelTag = PriceTagContent.Create(content.Transform, PriceTag.Type.Vertical, new Vector3(0f, TagHeight, 0f), TagSize, withCaption: true, hint: hint);
        booster.priceTagBoosterLevel = levelTag;
        booster.itemsAbsorbPoint = levelTag.Transform;

        // The link: a strip on the ground from the pad toward the parent.
        var toward = new Vector3(linkTo.X - localPosition.X, 0f, linkTo.Z - localPosition.Z);
        float length = MathF.Max(toward.Length() - PadSize * 0.5f, 0.1f);
        var direction = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitX;
        var link = Piece(root, "Link", MeshLibrary.Box(), rim.Value, direction * (PadSize * 0.5f + length * 0.5f) + new Vector3(0f, 0.03f, 0f),
            new Vector3(0.12f, 0.04f, length), Rotation.LookRotation(direction, Vector3.UnitY));
        link.SetActive(false);
        booster.boosterConnection = link;
        return booster;
    }

    private static void Icon(GameObject rotator, BoosterIcon kind)
    {
        switch (kind)
        {
            case BoosterIcon.Size:
                // Three bricks stacked: a bigger stack.
                for (int i = 0; i < 3; i++)
                    Piece(rotator, "Brick", MeshLibrary.Box(), icon.Value, new Vector3(0f, -0.2f + 0.2f * i, 0f), new Vector3(0.5f - 0.08f * i, 0.16f, 0.36f));
                break;
            case BoosterIcon.Speed:
                // Two chevrons pointing ahead: faster.
                for (int i = 0; i < 2; i++)
                    Piece(rotator, "Chevron", MeshLibrary.Cone(4), icon.Value, new Vector3(0f, 0f, -0.15f + 0.3f * i), new Vector3(0.45f, 0.35f, 0.12f), Rotation.Euler(90f, 0f, 0f));
                break;
            case BoosterIcon.Backpack:
                Piece(rotator, "Pack", MeshLibrary.Box(), backpackIcon.Value, Vector3.Zero, new Vector3(0.4f, 0.5f, 0.26f));
                Piece(rotator, "Flap", MeshLibrary.Box(), rim.Value, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.42f, 0.14f, 0.3f));
                break;
        }
    }
}
