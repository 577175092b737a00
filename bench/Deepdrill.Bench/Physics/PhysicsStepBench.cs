using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

namespace Deepdrill.Bench.PhysicsBenchmarks;

/// <summary>
/// The physics world alone, at the size of a busy level: a ground of 300 tiles, 100 dynamic bodies
/// (boxes, spheres and capsules, a tenth of them run by MovePosition under a strong down force like
/// the character), 50 static trigger areas, and rays cast straight down the way ground blocks look
/// for their neighbours. Warmed up first, so the figures are the steady state: a step should stay
/// well under 0.2 ms and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Scene scene = null!;
    private PhysicsWorld world = null!;
    private readonly List<Rigidbody> runners = new();
    private int tick;

    [GlobalSetup]
    public void Setup()
    {
        Log.InfoEnabled = false;
        scene = Scene.CreateCurrent("physics bench");
        world = scene.GetSystem<PhysicsWorld>();

        for (int x = 0; x < 20; x++)
        for (int z = 0; z < 15; z++)
        {
            var tile = new GameObject("Tile");
            tile.Transform.Position = new Vector3(x * 4f - 40f, -0.5f, z * 4f - 30f);
            tile.Layer = 3;
            tile.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        }
        for (int i = 0; i < 50; i++)
        {
            var area = new GameObject("Area");
            area.Transform.Position = new Vector3(i % 10 * 7f - 35f, 1f, i / 10 * 11f - 25f);
            var box = area.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 2f, 3f);
            box.IsTrigger = true;
        }
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Body");
            go.Transform.Position = new Vector3(i % 10 * 7f - 36f, 1.5f, i / 10 * 5f - 24f);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(0.8f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.4f; break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.4f;
                    capsule.Height = 1.6f;
                    break;
            }
            var body = go.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            if (i % 10 == 0) runners.Add(body);
        }
        scene.Tick(0.02f);
        for (int i = 0; i < 200; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Clear();

    [Benchmark]
    public void Step()
    {
        tick++;
        var move = new Vector3(MathF.Cos(tick * 0.02f), 0f, MathF.Sin(tick * 0.02f)) * 0.08f;
        foreach (var body in runners)
        {
            body.AddForce(new Vector3(0f, -10000f, 0f));
            body.MovePosition(body.Position + move);
        }
        world.Simulate(0.02f);
    }

    [Benchmark]
    public int RaysStraightDown()
    {
        int hits = 0;
        for (int i = 0; i < 16; i++)
        {
            var origin = new Vector3(i * 4.5f - 36f, 20f, i * 3.5f - 27f);
            if (world.Raycast(new Ray(origin, -Vector3.UnitY), out _, float.PositiveInfinity, 1 << 3)) hits++;
        }
        return hits;
    }
}
