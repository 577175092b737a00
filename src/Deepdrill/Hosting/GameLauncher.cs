using Deepdrill.Cli;
using Deepdrill.Engine;

namespace Deepdrill.Hosting;

/// <summary>Builds the chosen scene and runs it in the window or headless.</summary>
public static class GameLauncher
{
    public static Scene Run(Options options, InputScript? script)
    {
        var size = options.Size ?? (600, 1000);
        Screen.Width = size.Width;
        Screen.Height = size.Height;
        var scene = Scene.CreateCurrent(options.Scene);
        SceneCatalog.Populate(scene, options);
        if (options.Headless)
        {
            new HeadlessHost(script).Run(scene, options.Frames);
        }
        else
        {
            throw new NotSupportedException("the window host is not wired yet");
        }
        return scene;
    }
}
