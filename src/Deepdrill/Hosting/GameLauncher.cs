using Deepdrill.Audio;
using Deepdrill.Cli;
using Deepdrill.Engine;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Reactions;
using Deepdrill.Rendering;
using Deepdrill.UI;

namespace Deepdrill.Hosting;

/// <summary>Builds the chosen scene and runs it in the window or headless.</summary>
public static class GameLauncher
{
    public const int DefaultWidth = 600, DefaultHeight = 1000;

    /// <summary>The scene as the run left it, and how long its frames took.</summary>
    public readonly record struct Result(Scene Scene, FrameTimes Frames);

    public static Result Run(Options options, InputScript? script)
    {
        var size = options.Size ?? (DefaultWidth, DefaultHeight);
        Screen.Width = size.Width;
        Screen.Height = size.Height;
        var scene = Scene.CreateCurrent(options.Scene);
        GameSounds.RegisterAll();
        SoundClips.LogMissing(SoundTemplates.Clips, AudioClipLibrary.All.Select(c => c.Name));
        if (options.Headless)
        {
            SceneCatalog.Populate(scene, options);
            var headless = new HeadlessHost(script);
            headless.Run(scene, options.Frames, BotFor(options));
            return new Result(scene, headless.Frames);
        }

        var host = new RaylibWindowHost(size.Width, size.Height, options.FontFile, options.ScreenshotFile, options.Frames)
        {
            FitToMonitor = options.Size == null,
            Quality = Enum.Parse<RenderQuality>(options.Quality, ignoreCase: true),
            FixedFrameTime = script != null ? HeadlessHost.DefaultFrameTime : null,
        };
        InterfaceDrawer.Attach(host, scene);
        RaylibAudioBackend? audio = null;
        // The scene is built once the window exists, so it sees the real window size and the sound output.
        host.WindowOpened += h =>
        {
            if (h.AudioAvailable) audio = RaylibAudioBackend.TryOpen();
            AudioOutput.Backend = audio;
            SceneCatalog.Populate(scene, options);
        };
        host.WindowClosing += _ =>
        {
            AudioOutput.Backend = null;
            audio?.Dispose();
            audio = null;
        };
        int frame = 0;
        var bot = BotFor(options);
        host.Run(scene, s =>
        {
            audio?.Update();
            script?.Apply(s.Input, ++frame, Screen.Width, Screen.Height);
            bot?.Invoke(s);
        });
        if (host.FramesRun > 0)
        {
            Log.Info($"Window: first frame presented {host.FirstPresented.TotalSeconds:F2} s after start");
            Log.Info($"Window: {host.FramesRun} frames, {host.Frames.Summary()}; tick {host.AverageTickMilliseconds:F2} ms, draw {host.AverageDrawMilliseconds:F2} ms, present {host.AveragePresentMilliseconds:F2} ms");
        }
        return new Result(scene, host.Frames);
    }

    /// <summary>The autoplay bot's finger, written over whatever the host fed before each frame.</summary>
    private static Action<Scene>? BotFor(Options options) => options.Autoplay && options.Scene == "game" ? Game.Autoplay.AutoplayBot.BeforeFrame : null;
}
