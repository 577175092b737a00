using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

namespace Deepdrill.Bench.Rendering;

/// <summary>
/// The end-of-frame cull that fills the renderer groups the window draws from: 3,000 renderers in
/// 20 groups (five meshes, four materials) spread over a field larger than the view, so about a
/// quarter lie outside it; every fifth renderer has its own colour.
/// <see cref="CullStill"/> culls a scene where nothing moved; <see cref="CullWithMovers"/> first
/// turns a third of the renderers, so their world bounds and matrices must be worked out anew, as
/// when crystal pieces fly. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderWorldCullBench
{
    public const int Renderers = 3000;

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
        cameraObject.Transform.Position = new Vector3(0, 14, -12);
        cameraObject.Transform.EulerAngles = new Vector3(50, 0, 0);
        camera = cameraObject.AddComponent<Camera>();

        Mesh[] meshes = { MeshLibrary.Box(), MeshLibrary.Sphere(1), MeshLibrary.Cylinder(10), MeshLibrary.Cone(8), MeshLibrary.Tile() };
        var materials = new Material[4];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material($"Bench{i}", Material.LitShader, new Color(0.2f * i, 0.5f, 0.8f));
        var ownColour = new MaterialPropertyBlock();
        ownColour.SetColor(ShaderPropertySet.ColorName, new Color(1f, 0.3f, 0.2f));

        var random = new Random(5);
        for (int i = 0; i < Renderers; i++)
        {
            var go = new GameObject("Piece");
            go.Transform.Position = new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 2f, random.NextSingle() * 60f - 20f);
            go.Transform.LocalScale = new Vector3(0.3f + random.NextSingle() * 0.5f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[i % meshes.Length];
            var material = materials[i / meshes.Length % materials.Length];
            renderer.Material = material;
            if (i % 5 == 0) renderer.SetPropertyBlock(ownColour);
            if (i % 3 == 0) movers.Add(go.Transform);
        }
        scene.Tick(1f / 60f);
        world = scene.FindSystem<RenderWorld>() ?? throw new InvalidOperationException("no render world");
        if (world.VisibleCount is 0 or Renderers) throw new InvalidOperationException($"{world.VisibleCount} of {Renderers} visible: the view should hold most but not all");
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
