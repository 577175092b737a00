using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests;

/// <summary>Scene tests share the engine's process-wide ports (the log, the application, the audio output) and the current scene, so they never run in parallel.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection { }

/// <summary>
/// A fresh scene made current, stepped frame by frame at a fixed frame time, with touches at screen
/// points. The game's managers, events and save store belong to the scene, so a new host starts
/// them clean; disposing it destroys the scene and puts the engine's ports back.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public Scene Scene { get; }
    public HapticsRecorder Haptics { get; } = new();
    public AnalyticsRecorder Analytics { get; } = new();
    public string DataDir { get; }

    public TestHost(int seed = 1234, int width = 600, int height = 1000)
    {
        ResetPorts();
        GameRandom.Seed(seed);
        Screen.Width = width;
        Screen.Height = height;
        DataDir = Path.Combine(Path.GetTempPath(), "deepdrill-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        Application.Haptics = Haptics;
        Application.Analytics = Analytics;
        // The tests drive the developer aids too; a test of their absence turns them off.
        global::Deepdrill.Game.Util.DeveloperAids.Enabled = true;
        Scene = Scene.CreateCurrent("Test");
    }

    private static void ResetPorts()
    {
        Log.Reset();
        Application.Reset();
        AudioOutput.Backend = null;
    }

    public void Frame(float dt = FrameTime) => Scene.Tick(dt);

    public void Frames(int count, float dt = FrameTime)
    {
        for (int i = 0; i < count; i++) Scene.Tick(dt);
    }

    /// <summary>Runs frames until at least the given seconds of unscaled time have passed.</summary>
    public void Seconds(float seconds, float dt = FrameTime)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frames(frames, dt);
    }

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void Until(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {maxFrames} frames");
    }

    // ---- touches, at pixel positions from the bottom-left corner ----

    private Vector2 lastTouch;

    public void TouchDown(float x, float y) => Touch(TouchPhase.Began, x, y);
    public void TouchMove(float x, float y) => Touch(TouchPhase.Moved, x, y);
    public void TouchHold() => Touch(TouchPhase.Stationary, lastTouch.X, lastTouch.Y);
    public void TouchUp() => Touch(TouchPhase.Ended, lastTouch.X, lastTouch.Y);
    public void NoTouch() => Scene.Input.ClearTouches();

    private void Touch(TouchPhase phase, float x, float y)
    {
        var p = new Vector2(x, y);
        Scene.Input.SetTouch(new global::Deepdrill.Engine.Touch(0, p, p - lastTouch, phase));
        lastTouch = p;
    }

    public void PressKey(Key key) => Scene.Input.PressKey(key);

    public void Dispose()
    {
        Scene.Clear();
        if (Scene.Current == Scene) Scene.Current = null;
        ResetPorts();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
