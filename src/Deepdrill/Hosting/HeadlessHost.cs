using System.Diagnostics;
using Deepdrill.Cli;
using Deepdrill.Engine;

namespace Deepdrill.Hosting;

/// <summary>The same frame loop as the window, with a fixed frame time, no window, no GPU and no culling.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly float frameTime;
    private readonly InputScript? script;

    public HeadlessHost(InputScript? script, float frameTime = DefaultFrameTime)
    {
        this.script = script;
        this.frameTime = frameTime;
    }

    /// <summary>The real time each frame's tick and interface pass took.</summary>
    public FrameTimes Frames { get; } = new();

    /// <summary>Runs until the frame limit, or until the game asks to quit when there is none.</summary>
    public void Run(Scene scene, int? frames, Action<Scene>? beforeFrame = null)
    {
        // Nothing is drawn, so nothing is culled.
        scene.GetSystem<RenderWorld>().Culling = false;
        int limit = frames ?? int.MaxValue;
        for (int frame = 1; frame <= limit && !Application.QuitRequested; frame++)
        {
            script?.Apply(scene.Input, frame, Screen.Width, Screen.Height);
            long start = Stopwatch.GetTimestamp();
            beforeFrame?.Invoke(scene);
            scene.Tick(frameTime);
            scene.RunInterfacePass();
            Frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
