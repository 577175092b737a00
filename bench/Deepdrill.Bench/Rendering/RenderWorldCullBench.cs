using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

namespace Deepdrill.Bench.Rendering;

/// <summary>
/// The end-of-frame cull that fills the renderer groups the window draws from, over scenes of 750
/// to 12,000 renderers in 20 groups (five meshes, four materials), every fifth with its own colour.
/// The renderers keep one density over a field that grows with their number, while the camera
/// looks at the same patch from one of two heights, so about the same number are in view whatever
/// the total (about 1,300 from the higher camera, a few hundred from the lower): a cull that costs
/// what is visible stays flat along the totals and steps with the height. <see cref="CullStill"/> culls a scene
/// where nothing moved; <see cref="CullWithMovers"/> first turns 200 of the renderers in view, so
/// they must be followed to their new bounds, as when crystal pieces fly. Both allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderWorldCullBench
{
    private const float Density = 1f / 1.2f; // renderers per square unit
    private const int Movers = 200;

    [Params(750, 1500, 3000, 6000, 12000)]
    public int Renderers { get; set; }

    [Params(6f, 14f)]
    public float CameraHeight { get; set; }

    private Scene scene = null!;
    private RenderWorld world = null!;
    private Camera camera = null!;
    private readonly List<Transform> movers = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.InfoEnabled = false;
        Screen.Width = 1280;
        Screen.Height = 720;
        scene = Scene.CreateCurrent("bench");
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, CameraHeight, -12);
        cameraObject.Transform.EulerAngles = new Vector3(50, 0, 0);
        camera = cameraObject.AddComponent<Camera>();

        Mesh[] meshes = { MeshLibrary.Box(), MeshLibrary.Sphere(1), MeshLibrary.Cylinder(10), MeshLibrary.Cone(8), MeshLibrary.Tile() };
        var materials = new Material[4];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material($"Bench{i}", Material.LitShader, new Color(0.2f * i, 0.5f, 0.8f));
        var ownColour = new MaterialPropertyBlock();
        ownColour.SetColor(ShaderPropertySet.ColorName, new Color(1f, 0.3f, 0.2f));

        float side = MathF.Sqrt(Renderers / Density);
        var random = new Random(5);
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < Renderers; i++)
        {
            var go = new GameObject("Piece");
            go.Transform.Position = new Vector3(random.NextSingle() * side - side / 2, random.NextSingle() * 2f, random.NextSingle() * side - side / 3);
            go.Transform.LocalScale = new Vector3(0.3f + random.NextSingle() * 0.5f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[i % meshes.Length];
            renderer.Material = materials[i / meshes.Length % materials.Length];
            if (i % 5 == 0) renderer.SetPropertyBlock(ownColour);
            pieces.Add(renderer);
        }
        scene.Tick(1f / 60f);
        world = scene.FindSystem<RenderWorld>() ?? throw new InvalidOperationException("no render world");
        foreach (var piece in pieces)
            if (piece.IsVisible && movers.Count < Movers) movers.Add(piece.Transform);
        if (movers.Count < Movers) throw new InvalidOperationException($"only {world.VisibleCount} of {Renderers} visible");
        Console.WriteLine($"// {Renderers} renderers, camera at {CameraHeight}: {world.VisibleCount} visible");
    }

    [Benchmark]
    public int CullStill()
    {
        world.Cull(camera);
        return world.VisibleCount;
    }

    [Benchmark]
    public int CullWithMovers()
    {
        foreach (var t in movers) t.Rotate(new Vector3(0f, 3f, 1f));
        world.Cull(camera);
        return world.VisibleCount;
    }
}
