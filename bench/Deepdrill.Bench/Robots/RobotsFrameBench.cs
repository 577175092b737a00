using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;
using Deepdrill.Game.Robots;

namespace Deepdrill.Bench.Robots;

/// <summary>
/// Twenty mining robots at work on an open yard of 40 × 40 with twenty crystals: driving over the
/// walkable grid to their crystals, sawing, driving home with full trunks and unloading, round and
/// round. Each robot's base takes what it unloads and lets the item go. The yard works for 600
/// frames before the first measurement; one operation is 600 frames (ten seconds of work), so the
/// time and the bytes per frame are the operation's divided by 600.
/// </summary>
[MemoryDiagnoser]
public class RobotsFrameBench
{
    public const int Robots = 20;
    public const int FramesPerOperation = 600;
    private const float FrameTime = 1f / 60f;

    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.InfoEnabled = false;
        GameRandom.Seed(5);
        scene = Scene.CreateCurrent("robots");
        var root = new GameObject("Yard");
        var surface = root.AddComponent<NavMeshSurface>();
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(root.Transform, false);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var crystals = new List<Cutable>();
        for (int i = 0; i < Robots; i++)
        {
            float angle = i * MathF.Tau / Robots;
            crystals.Add(CrystalTemplates.Spawn(CrystalTuning.Small, new Vector3(MathF.Cos(angle) * 15f, 0f, MathF.Sin(angle) * 15f), root.Transform));
        }
        RobotsWorld.Crystals = () => crystals;
        scene.Tick(FrameTime);
        surface.BuildNavMesh();

        Action<BackpackItem> takeItem = item => item.DestroyItem();
        for (int i = 0; i < Robots; i++)
        {
            float angle = (i + 0.5f) * MathF.Tau / Robots;
            var home = new GameObject("Base");
            home.Transform.SetParent(root.Transform, false);
            home.Transform.Position = new Vector3(MathF.Cos(angle) * 4f, 0f, MathF.Sin(angle) * 4f);
            var robot = RobotTemplates.Mining.Spawn(home.Transform.Position, Quaternion.Identity, root.Transform).GetComponent<RobotV2>()!;
            robot.OnItemUnloaded += takeItem;
            robot.Initialize(home.Transform, null);
        }
        Play(FramesPerOperation);
        Console.WriteLine($"// {Robots} robots: {RobotsReport.Robots.Sum(r => r.ItemsLoaded)} items mined while warming up, {RobotsReport.StuckCount} stuck");
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Clear();

    [Benchmark]
    public void SixHundredFrames() => Play(FramesPerOperation);

    private void Play(int frames)
    {
        for (int i = 0; i < frames; i++) scene.Tick(FrameTime);
    }
}
