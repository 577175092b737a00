using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

namespace Deepdrill.Bench.Buildings;

/// <summary>
/// Six bought gas plants of the levels making gas as fast as their paths carry it: each path holds
/// fifty gas items riding at once (300 in flight over the six), a new one setting off whenever the
/// last has ridden its spacing, and each stack of sixty empties itself when full so production
/// never waits. The plants work for 600 frames before the first measurement; one operation is 600
/// frames (ten seconds), so time and bytes per frame are the operation's divided by 600.
/// </summary>
[MemoryDiagnoser]
public class GasPlantsFrameBench
{
    public const int Plants = 6;
    public const int ItemsPerPath = 50;
    public const int FramesPerOperation = 600;
    private const float FrameTime = 1f / 60f;

    private Scene scene = null!;
    private readonly List<GasPlant> plants = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.InfoEnabled = false;
        GameRandom.Seed(3);
        scene = Scene.CreateCurrent("gas plants");
        PlayedLevel.Answer = () => 3;
        for (int i = 0; i < Plants; i++)
        {
            var root = new Template("Plant", () =>
            {
                var go = new GameObject("Buildings");
                var p = GasPlantModel.Build(go);
                p.gasStack!.initialMaxCount = 60;
                p.debugClearWhenFull = true;
                return go;
            }).Spawn();
            root.Transform.Position = new Vector3((i % 3) * 8f, 0f, (i / 3) * 8f);
            var plant = root.GetComponentInChildren<GasPlant>()!;
            plant.Initialize(null);
            plant.outSpeed = 1f;
            // A new item sets off the frame after the last has passed the spacing, a frame's ride later.
            plant.minDistance = plant.outPath!.Length / ItemsPerPath - plant.outSpeed * FrameTime;
            plant.DebugBuyAndOpen();
            plants.Add(plant);
        }
        for (int i = 0; i < FramesPerOperation; i++) scene.Tick(FrameTime);
    }

    /// <summary>Gas items riding the six paths right now (about 300).</summary>
    public int InFlight => plants.Sum(p => p.gasOnConveyor.Count);

    [Benchmark(OperationsPerInvoke = FramesPerOperation)]
    public void Frame()
    {
        for (int i = 0; i < FramesPerOperation; i++) scene.Tick(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => Console.WriteLine($"// gas items in flight at the end: {InFlight}");
}
