/*
 * Fills an already created scene with the content the options name, called by GameLauncher before
 * the frame loop when headless and from the window-opened handler otherwise. A scene name without
 * its own case builds the game.
 */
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
            case "robots":
                Game.Flow.RobotYardScene.Build(scene);
                break;
            case "works":
                Game.Flow.WorksYardScene.Build(scene);
                break;
            default:
                // Assigned on each pass through this case, so null clears an override left by an
                // earlier call.
                Game.Levels.LevelsGenerator.ModeOverride = options.Levels switch
                {
                    "templates" => Game.Levels.LevelsMode.Templates,
                    "generated" => Game.Levels.LevelsMode.Generated,
                    _ => null,
                };
                Game.GameScene.Build(scene, options.Autoplay, options.AutoplayLevels);
                // The bot is looked up only after Build; if the scene holds none, the flag has no
                // effect.
                if (options.AutoplayUpgrades && scene.FindObjectOfType<Game.Autoplay.AutoplayBot>() is { } bot) bot.BuysUpgrades = true;
                break;
        }
    }
}
