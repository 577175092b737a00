using Deepdrill.Cli;
using Deepdrill.Engine;

namespace Deepdrill.Hosting;

/// <summary>The scenes the command line can start.</summary>
public static class SceneCatalog
{
    public static void Populate(Scene scene, Options options)
    {
        switch (options.Scene)
        {
            case "sandbox":
                Sandbox.SandboxScene.Build(scene);
                break;
            default:
                Game.GameScene.Build(scene, options.Autoplay);
                break;
        }
    }
}
