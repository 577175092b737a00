using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;
using Deepdrill.Game;

namespace Deepdrill.Bench.Game;

/// <summary>
/// Headless frames of the real game scene, as the headless host runs them (no culling, the
/// interface pass after every tick), on level 6 (the "LevelLagoon" template, the largest: 60
/// ground blocks and over 200 crystals) with the autoplay bot mining through the touch screen.
/// The scene plays 600 frames before the first measurement, so what is measured is steady play:
/// the bot walking, swinging, bursting crystals and collecting the pieces, and the save committing;
/// or, without the bot, the level standing idle.
/// One operation is 600 frames, ten seconds of play, so that an allocation made only now and
/// then still shows in the bytes per operation. Beside <see cref="Engine.FrameBench"/>, which
/// measures the engine on a synthetic sandbox.
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrameBench
{
    public const int Level = 6;
    public const int LagoonTemplateIndex = 4;
    public const int FramesPerOperation = 600;

    /// <summary>Off: the level stands idle, nothing touches the screen.</summary>
    [Params(false, true)]
    public bool BotPlaying { get; set; }

    private Scene scene = null!;
    private string directory = null!;

    [GlobalSetup]
    public void Setup()
    {
        directory = HeadlessGame.Prepare("game");
        var save = new Dictionary<string, SaveValue>
        {
            [SaveKeys.CurrentLevel] = SaveValue.FromInt(Level),
            [SaveKeys.CurrentLevelsIndex] = SaveValue.FromInt(LagoonTemplateIndex),
        };
        var file = new LocalSaveHandler(false, null);
        file.Commit(save, ZRSInitializer.MainSaveFileName);
        file.WaitForWrites();

        scene = Scene.CreateCurrent("game");
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        GameScene.Compose(scene, autoplay: BotPlaying);
        scene.GetSystem<RenderWorld>().Culling = false;
        Play(FramesPerOperation);
        var level = LevelsGenerator.Instance?.CurrentLevel ?? throw new InvalidOperationException("no level spawned");
        if (LevelController.Instance?.CurrentLevel != Level) throw new InvalidOperationException($"on level {LevelController.Instance?.CurrentLevel}, not {Level}");
        Console.WriteLine($"// {level.GameObject.Name}: {scene.FindObjectsOfType<MeshRenderer>().Count} renderers");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Clear();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public void SixHundredFrames() => Play(FramesPerOperation);

    private void Play(int frames) => HeadlessGame.Play(scene, frames, BotPlaying);
}
