using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The game scene, put together in the one order start-up depends on.
///
/// Every component that restores itself from the save subscribes to <see cref="ZRS.OnDefaultSavePulled"/>
/// when it wakes, and the handlers run in subscription order, so the order below is the order in
/// which the game restores itself:
///   1. the save store (<see cref="ZRSInitializer"/>): the store must exist before anyone subscribes;
///   2. the level flow (<see cref="GameManager"/>, <see cref="LevelController"/>, <see cref="LevelTime"/>):
///      its handler restores the level number and spawns and starts the level;
///   3. the player (input, the player controller with the miner, the camera rig);
///   4. the interface: its windows close or open themselves when they first run, which must come
///      before the pull, or they would undo the HUD the level start opens;
///   5. the sun and the developer menu;
///   6. last, the puller (<see cref="ZRSPuller"/>): its first run pulls the save, after every object
///      above has woken and subscribed, and the whole restore happens inside that call.
/// </summary>
public static class GameScene
{
    /// <summary>The desktop game: analytics go to a file in the data directory, then the scene is built.</summary>
    public static void Build(Scene scene, bool autoplay)
    {
        Application.Analytics = new AnalyticsFile(Application.PersistentDataPath);
        Compose(scene, autoplay);
    }

    /// <summary>Builds the scene with whichever ports the caller installed.</summary>
    public static void Compose(Scene scene, bool autoplay)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            new GameObject("Save").AddComponent<ZRSInitializer>();

            var flow = new GameObject("LevelFlow");
            flow.AddComponent<GameManager>();
            flow.AddComponent<LevelController>();
            flow.AddComponent<LevelTime>();

            PlayerTemplates.Spawn(Vector3.Zero);

            GameInterface.Template.SpawnNamedLikeTemplate();

            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
            new GameObject("DeveloperMenu").AddComponent<DeveloperMenu>();

            new GameObject("SavePuller").AddComponent<ZRSPuller>();
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }
}
