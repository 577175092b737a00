using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The grounds of generated levels: one floor under all the blocks, drawn with the level's colour
/// theme, and a rim round it that keeps the miner on the level. The grounds differ in their rim: a
/// hedge, a wall of quarry stone, a wooden fence.
/// </summary>
public static class OutpostGrounds
{
    /// <summary>How a ground looks: the rim's colour and height, and how far the floor reaches past the blocks.</summary>
    public sealed record GroundLook(string Name, Color RimColor, float RimHeight, float Margin);

    public static readonly GroundLook MeadowLook = new("Meadow", new Color(0.32f, 0.58f, 0.3f), 0.9f, 4f);
    public static readonly GroundLook QuarryLook = new("Quarry", OutpostKit.Rock, 1.3f, 3f);
    public static readonly GroundLook TerraceLook = new("Terrace", OutpostKit.Wood, 0.6f, 5f);

    public static readonly Template Meadow = For(MeadowLook);
    public static readonly Template Quarry = For(QuarryLook);
    public static readonly Template Terrace = For(TerraceLook);

    public static readonly IReadOnlyList<Template> All = new[] { Meadow, Quarry, Terrace };

    public static Template For(GroundLook look) => new(look.Name, () => Build(look));

    private static GameObject Build(GroundLook look)
    {
        LevelLayers.Name();
        var root = new GameObject(look.Name);
        var ground = root.AddComponent<OutpostGround>();
        ground.margin = look.Margin;

        // A unit box scaled to the area: the top lies at the level's height 0.
        var floor = OutpostKit.Child(root, "Ground", new Vector3(0f, -0.5f, 0f));
        floor.Layer = LevelLayers.Ground;
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshLibrary.Box();
        renderer.Material = LevelThemes.GroundMaterial;
        floor.AddComponent<BoxCollider>();
        ground.floor = floor.Transform;

        var walls = new Transform[4];
        string[] names = { "RimLeft", "RimRight", "RimBack", "RimFront" };
        for (int i = 0; i < walls.Length; i++)
        {
            // The wall stops the miner well above its visible height; only its foot shows.
            var wall = OutpostKit.Child(root, names[i]);
            wall.AddComponent<NavMeshModifier>().Mode = NavMeshSourceMode.Blocking;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, OutpostGround.WallHeight, 1f);
            box.Center = new Vector3(0f, OutpostGround.WallHeight * 0.5f, 0f);
            OutpostKit.Piece(wall, "Rim", MeshLibrary.Box(), look.RimColor, new Vector3(0f, look.RimHeight * 0.5f, 0f), new Vector3(1f, look.RimHeight, 1f));
            walls[i] = wall.Transform;
        }
        ground.walls = walls;
        return root;
    }
}
