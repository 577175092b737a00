using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The game scene, put together in the one order start-up depends on.
///
/// Every component that restores itself from the save subscribes to <see cref="ZRS.OnDefaultSavePulled"/>
/// when it wakes, and the handlers run in subscription order, so the order below is the order in
/// which the game restores itself when the save is pulled:
///   1. the save store (<see cref="ZRSInitializer"/>): it must exist before anyone subscribes;
///   2. level spawning with the progression settings (<see cref="LevelContent"/>): spawning restores
///      the template index, which the level flow needs when it spawns the level;
///   3. the level flow (<see cref="GameManager"/>, <see cref="LevelController"/>, <see cref="LevelTime"/>):
///      restores the level number, loads the main-building level, spawns and starts the level;
///   4. the currency, which restores gold and gems;
///   5. the player (input, the player controller with the miner, the camera rig);
///   6. the colour themes, which pick the theme by the level number the flow has just restored;
///   7. the shared particle effects (the confetti rides with the camera), the vibrations and the
///      sound (its switch restores itself from the save);
///   8. the interface: its windows close themselves when they first run, which must come before
///      the pull, or they would close the HUD the level start opens;
///   9. the sun and the developer menu;
///  10. last, the puller (<see cref="ZRSPuller"/>): its first run pulls the save, after every object
///      above has woken and subscribed, and the whole restore happens inside that call;
///  11. with autoplay, the bot that plays through the screen.
/// </summary>
public static class GameScene
{
    /// <summary>The desktop game: analytics go to a file in the data directory, then the scene is built.</summary>
    public static void Build(Scene scene, bool autoplay, bool autoplayPaysShip = false)
    {
        Application.Analytics = new AnalyticsFile(Application.PersistentDataPath);
        Compose(scene, autoplay, autoplayPaysShip);
    }

    /// <summary>Builds the scene with whichever ports the caller installed.</summary>
    public static void Compose(Scene scene, bool autoplay, bool autoplayPaysShip = false)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            new GameObject("Save").AddComponent<ZRSInitializer>();

            var levels = LevelContent.Spawn();
            // The colour themes live with the level systems but must restore after the level flow:
            // their theme depends on the level number the flow restores.
            var colors = levels.GetComponent<ColorsController>();
            if (colors != null) ZRS.OnDefaultSavePulled -= colors.OnSave;

            var flow = new GameObject("LevelFlow");
            flow.AddComponent<GameManager>();
            flow.AddComponent<LevelController>();
            flow.AddComponent<LevelTime>();

            new GameObject("Currency").AddComponent<CurrencyController>();

            var rig = PlayerTemplates.Spawn(Vector3.Zero);

            if (colors != null) ZRS.OnDefaultSavePulled += colors.OnSave;

            ParticleTemplates.Spawn(rig.Camera.mainCamera?.Transform);
            new GameObject("Vibrations").AddComponent<VibrationsController>();
            SoundTemplates.Spawn();

            GameInterface.Template.SpawnNamedLikeTemplate();

            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
            new GameObject("DeveloperMenu").AddComponent<DeveloperMenu>();

            new GameObject("SavePuller").AddComponent<ZRSPuller>();

            if (autoplay) AutoplayBot.Attach(scene, autoplayPaysShip);
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }
}
