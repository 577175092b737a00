using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

namespace Deepdrill.Bench.Game;

/// <summary>
/// Headless frames of the developer scene "works": a working factory and two belts full of items
/// riding to the ship, every riding item projected onto its path and placed each frame. The scene
/// plays 600 frames before the first measurement, so the belts are full; one operation is 600
/// frames, ten seconds of play.
/// </summary>
[MemoryDiagnoser]
public class WorksYardFrameBench
{
    public const int FramesPerOperation = 600;

    private Scene scene = null!;
    private string directory = null!;

    [GlobalSetup]
    public void Setup()
    {
        directory = HeadlessGame.Prepare("works");
        scene = Scene.CreateCurrent("works");
        WorksYardScene.Build(scene);
        scene.GetSystem<RenderWorld>().Culling = false;
        Play(FramesPerOperation);
        int riding = 0;
        foreach (var belt in LevelsGenerator.Instance.CurrentLevel!.Conveyors) riding += belt.Conveyor!.immediateItems.Count;
        Console.WriteLine($"// {riding} items on the belts, {scene.FindObjectsOfType<MeshRenderer>().Count} renderers");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Clear();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public void SixHundredFrames() => Play(FramesPerOperation);

    private void Play(int frames) => HeadlessGame.Play(scene, frames);
}
