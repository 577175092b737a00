using Deepdrill.Engine;

namespace Deepdrill.Bench.Game;

/// <summary>
/// What the benchmarks of whole game scenes share: the state the headless host prepares before a
/// scene exists, and its frame, a tick at 1/60 s followed by the interface pass.
/// </summary>
internal static class HeadlessGame
{
    public const float FrameTime = 1f / 60f;

    /// <summary>No info lines, a 1280 x 720 screen, seed 3 and a fresh data directory, which it returns.</summary>
    public static string Prepare(string name)
    {
        Log.InfoEnabled = false;
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.Seed(3);
        string directory = Path.Combine(Path.GetTempPath(), "deepdrill-bench-" + name, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        Application.PersistentDataPath = directory;
        return directory;
    }

    /// <summary>Plays frames as the headless host does; with the bot, it touches the screen before each.</summary>
    public static void Play(Scene scene, int frames, bool botPlaying = false)
    {
        for (int i = 0; i < frames; i++)
        {
            if (botPlaying) AutoplayBot.BeforeFrame(scene);
            scene.Tick(FrameTime);
            scene.RunInterfacePass();
        }
    }
}
