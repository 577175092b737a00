using Deepdrill.Engine;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Backpacks;

/// <summary>
/// The three item templates: a crystal, a gas and a gold-crystal brick, each a <see cref="BackpackItem"/>
/// of its kind on a root of scale 1 with the bevelled brick as a child. All items of a kind share
/// one mesh and two materials, so a whole stack draws as a couple of instanced batches.
/// </summary>
public static class ItemTemplates
{
    public const string MeshChildName = "Block";

    public static readonly Template Crystal = new("CrystalItem", () => Build(ResourceType.Crystal));
    public static readonly Template Gas = new("GasItem", () => Build(ResourceType.Gas));
    public static readonly Template GoldCrystal = new("GoldCrystalItem", () => Build(ResourceType.GoldCrystal));

    /// <summary>The template of a kind; nothing for a number that names no kind.</summary>
    public static Template? For(ResourceType type) => type switch
    {
        ResourceType.Crystal => Crystal,
        ResourceType.Gas => Gas,
        ResourceType.GoldCrystal => GoldCrystal,
        _ => null,
    };

    /// <summary>An item of a kind in the current scene (gas from the pool), or nothing for an unknown kind.</summary>
    public static BackpackItem? Spawn(ResourceType type, Transform? parent = null) => ItemPool.Spawn(For(type), parent);

    public static Material[] MaterialsOf(ResourceType type) => type switch
    {
        ResourceType.Crystal => CrystalMaterials,
        ResourceType.Gas => GasMaterials,
        ResourceType.GoldCrystal => GoldCrystalMaterials,
        _ => CrystalMaterials,
    };

    private static readonly Material[] CrystalMaterials = Pair("CrystalItem", ResourceColors.CrystalColor, ResourceColors.CrystalEdgeColor, ResourceColors.CrystalGlow);
    private static readonly Material[] GasMaterials = Pair("GasItem", ResourceColors.GasColor, ResourceColors.GasEdgeColor, null);
    private static readonly Material[] GoldCrystalMaterials = Pair("GoldCrystalItem", ResourceColors.GoldCrystalColor, ResourceColors.GoldCrystalEdgeColor, ResourceColors.GoldCrystalGlow);

    private static Material[] Pair(string name, Color face, Color edge, Color? glow)
    {
        var faces = new Material(name + "Face", Material.LitShader, face);
        var edges = new Material(name + "Edge", Material.LitShader, edge);
        if (glow is { } g)
        {
            faces.SetColor(ShaderPropertySet.EmissionColorName, g);
            edges.SetColor(ShaderPropertySet.EmissionColorName, g);
        }
        return new[] { faces, edges };
    }

    private static GameObject Build(ResourceType type)
    {
        var root = new GameObject(type + "Item");
        var item = root.AddComponent<BackpackItem>();
        item.id = (int)type;

        var block = new GameObject(MeshChildName);
        block.Transform.SetParent(root.Transform, false);
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = BevelBlock.Get(ItemTuning.BlockSize, ItemTuning.BlockBevel);
        renderer.Materials = MaterialsOf(type);
        return root;
    }
}
