using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>
/// The low-poly miner, built from the generated boxes, spheres, cylinders and cones: a torso in a
/// work shirt, a head under a hard hat with a lamp, arms, legs in boots, a pickaxe in the right hand
/// and a backpack frame with a shelf on the back, where carried items stack from
/// <see cref="ItemsAnchorName"/>. The joints are empty pivots the animation clips turn:
/// <c>Hips</c> (and everything above the belt), <c>Hips/HeadPivot</c>, <c>Hips/ShoulderL</c>,
/// <c>Hips/ShoulderR</c>, <c>Hips/ShoulderR/HandR</c>, <c>LegL</c> and <c>LegR</c>.
/// The feet stand at y = 0; the miner faces +Z.
/// </summary>
public static class MinerModel
{
    public const string ItemsAnchorName = "ItemsAnchor";
    public const string TorsoName = "Torso";

    // Joint paths below the model's root, as the clips address them.
    public const string Hips = "Hips";
    public const string Head = "Hips/HeadPivot";
    public const string ShoulderL = "Hips/ShoulderL";
    public const string ShoulderR = "Hips/ShoulderR";
    public const string HandR = "Hips/ShoulderR/HandR";
    public const string Backpack = "Hips/Backpack";
    public const string Torso = "Hips/Torso";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    // The rest pose the clips move away from and back to.
    public static readonly Vector3 HipsRest = new(0f, 0.78f, 0f);
    public const float ShoulderRRestPitch = -15f;
    public const float HandRRestPitch = -40f;

    /// <summary>The shared colours: one material each, so every miner part of a colour draws in one batch.</summary>
    public static class Palette
    {
        public static readonly Material Skin = Lit("MinerSkin", new Color(0.96f, 0.76f, 0.6f));
        public static readonly Material Shirt = Lit("MinerShirt", new Color(0.93f, 0.45f, 0.16f));
        public static readonly Material Pants = Lit("MinerPants", new Color(0.2f, 0.3f, 0.52f));
        public static readonly Material Boots = Lit("MinerBoots", new Color(0.32f, 0.2f, 0.12f));
        public static readonly Material Leather = Lit("MinerLeather", new Color(0.45f, 0.28f, 0.15f));
        public static readonly Material Helmet = Lit("MinerHelmet", new Color(1f, 0.82f, 0.1f));
        public static readonly Material Metal = Lit("MinerMetal", new Color(0.62f, 0.66f, 0.7f));
        public static readonly Material DarkMetal = Lit("MinerDarkMetal", new Color(0.22f, 0.24f, 0.27f));
        public static readonly Material Wood = Lit("MinerWood", new Color(0.6f, 0.4f, 0.22f));
        public static readonly Material Eyes = Lit("MinerEyes", new Color(0.1f, 0.1f, 0.12f));
        public static readonly Material Lamp = Glowing("MinerLamp", new Color(1f, 0.97f, 0.75f), new Color(1f, 0.92f, 0.55f));

        private static Material Lit(string name, Color color) => new(name, Material.LitShader, color);

        private static Material Glowing(string name, Color color, Color emission)
        {
            var m = Lit(name, color);
            m.SetColor(ShaderPropertySet.EmissionColorName, emission);
            return m;
        }
    }

    /// <summary>Builds the model under <paramref name="parent"/>; returns its root (the object the animator goes on).</summary>
    public static GameObject Build(Transform parent, out MeshRenderer torsoRenderer, out Transform itemsAnchor)
    {
        var root = Node("Model", parent, Vector3.Zero);
        var box = MeshLibrary.Box();
        var sphere = MeshLibrary.Sphere(1);
        var cylinder = MeshLibrary.Cylinder(10);
        var cone = MeshLibrary.Cone(8);

        // Above the belt: everything the hips carry.
        var hips = Node("Hips", root.Transform, HipsRest);
        torsoRenderer = Part(TorsoName, hips, box, Palette.Shirt, new(0f, 0.32f, 0f), new(0.52f, 0.58f, 0.32f));
        Part("Collar", hips, box, Palette.Shirt, new(0f, 0.6f, 0f), new(0.34f, 0.06f, 0.24f));
        Part("Belt", hips, box, Palette.Leather, new(0f, 0.04f, 0f), new(0.54f, 0.09f, 0.34f));
        Part("Buckle", hips, box, Palette.Metal, new(0f, 0.04f, 0.17f), new(0.1f, 0.07f, 0.02f));
        Part("Pelvis", hips, box, Palette.Pants, new(0f, -0.06f, 0f), new(0.5f, 0.14f, 0.3f));

        var head = Node("HeadPivot", hips.Transform, new(0f, 0.62f, 0f));
        Part("Neck", head, cylinder, Palette.Skin, new(0f, 0.03f, 0f), new(0.14f, 0.08f, 0.14f));
        Part("Head", head, sphere, Palette.Skin, new(0f, 0.21f, 0f), new(0.36f, 0.36f, 0.36f));
        Part("Nose", head, sphere, Palette.Skin, new(0f, 0.19f, 0.18f), new(0.08f, 0.07f, 0.08f));
        Part("EyeL", head, box, Palette.Eyes, new(-0.075f, 0.24f, 0.165f), new(0.04f, 0.05f, 0.02f));
        Part("EyeR", head, box, Palette.Eyes, new(0.075f, 0.24f, 0.165f), new(0.04f, 0.05f, 0.02f));
        Part("Helmet", head, sphere, Palette.Helmet, new(0f, 0.31f, -0.01f), new(0.42f, 0.3f, 0.44f));
        Part("Brim", head, cylinder, Palette.Helmet, new(0f, 0.28f, 0.02f), new(0.5f, 0.03f, 0.52f));
        Part("HelmetRidge", head, box, Palette.Helmet, new(0f, 0.44f, 0f), new(0.06f, 0.05f, 0.4f));
        Part("LampHousing", head, cylinder, Palette.DarkMetal, new(0f, 0.35f, 0.2f), new(0.13f, 0.07f, 0.13f), new(90f, 0f, 0f));
        Part("Lamp", head, cylinder, Palette.Lamp, new(0f, 0.35f, 0.24f), new(0.095f, 0.02f, 0.095f), new(90f, 0f, 0f));

        var shoulderL = Node("ShoulderL", hips.Transform, new(-0.33f, 0.54f, 0f));
        Part("ArmL", shoulderL, box, Palette.Shirt, new(0f, -0.2f, 0f), new(0.15f, 0.42f, 0.16f));
        Part("HandL", shoulderL, sphere, Palette.Leather, new(0f, -0.47f, 0f), new(0.15f, 0.15f, 0.15f));

        var shoulderR = Node("ShoulderR", hips.Transform, new(0.33f, 0.54f, 0f), new(ShoulderRRestPitch, 0f, 0f));
        Part("ArmR", shoulderR, box, Palette.Shirt, new(0f, -0.2f, 0f), new(0.15f, 0.42f, 0.16f));
        var hand = Node("HandR", shoulderR.Transform, new(0f, -0.47f, 0f), new(HandRRestPitch, 0f, 0f));
        Part("Glove", hand, sphere, Palette.Leather, Vector3.Zero, new(0.15f, 0.15f, 0.15f));
        // The pickaxe continues the arm: handle along the hand's -Y, the pick across it, points fore and aft.
        var pickaxe = Node("Pickaxe", hand.Transform, Vector3.Zero);
        Part("Handle", pickaxe, cylinder, Palette.Wood, new(0f, -0.3f, 0f), new(0.05f, 0.72f, 0.05f));
        Part("PickHead", pickaxe, box, Palette.DarkMetal, new(0f, -0.63f, 0f), new(0.09f, 0.1f, 0.14f));
        Part("PickFront", pickaxe, cone, Palette.Metal, new(0f, -0.63f, 0.2f), new(0.07f, 0.28f, 0.07f), new(90f, 0f, 0f));
        Part("PickBack", pickaxe, cone, Palette.Metal, new(0f, -0.63f, -0.17f), new(0.07f, 0.22f, 0.07f), new(-90f, 0f, 0f));

        // The backpack frame: two uprights, cross bars, shoulder straps and a shelf the items sit on.
        var pack = Node("Backpack", hips.Transform, new(0f, 0.3f, -0.2f));
        Part("UprightL", pack, box, Palette.DarkMetal, new(-0.23f, 0.1f, -0.05f), new(0.05f, 0.78f, 0.05f));
        Part("UprightR", pack, box, Palette.DarkMetal, new(0.23f, 0.1f, -0.05f), new(0.05f, 0.78f, 0.05f));
        Part("BarTop", pack, box, Palette.DarkMetal, new(0f, 0.46f, -0.05f), new(0.51f, 0.05f, 0.05f));
        Part("BarMiddle", pack, box, Palette.DarkMetal, new(0f, 0.12f, -0.05f), new(0.51f, 0.04f, 0.04f));
        Part("StrapL", pack, box, Palette.Leather, new(-0.14f, 0.08f, 0.03f), new(0.06f, 0.52f, 0.03f));
        Part("StrapR", pack, box, Palette.Leather, new(0.14f, 0.08f, 0.03f), new(0.06f, 0.52f, 0.03f));
        Part("Shelf", pack, box, Palette.Wood, new(0f, -0.27f, -0.18f), new(0.52f, 0.04f, 0.3f));
        Part("ShelfLip", pack, box, Palette.DarkMetal, new(0f, -0.24f, -0.33f), new(0.52f, 0.06f, 0.03f));
        var anchor = Node(ItemsAnchorName, pack.Transform, new(0f, -0.25f, -0.18f));
        itemsAnchor = anchor.Transform;

        // The legs hang from the hips' height but are not carried by them, so leaning keeps the feet down.
        foreach (var (name, x) in new[] { ("LegL", -0.13f), ("LegR", 0.13f) })
        {
            var leg = Node(name, root.Transform, new(x, 0.72f, 0f));
            Part("Thigh", leg, box, Palette.Pants, new(0f, -0.32f, 0f), new(0.19f, 0.62f, 0.22f));
            Part("Boot", leg, box, Palette.Boots, new(0f, -0.66f, 0.04f), new(0.22f, 0.12f, 0.31f));
        }
        return root;
    }

    private static GameObject Node(string name, Transform parent, Vector3 localPosition, Vector3? localEuler = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    private static MeshRenderer Part(string name, GameObject parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale, Vector3? localEuler = null)
    {
        var go = Node(name, parent.Transform, localPosition, localEuler);
        go.Transform.LocalScale = localScale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
