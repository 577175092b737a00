using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Autoplay;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Flow;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Player;
using Deepdrill.Game.Reactions;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game;

/// <summary>
/// The game scene, put together from its parts: the composition root, the one place that knows
/// every folder of the game.
///
/// The order in which the game restores itself from the save is not this order: every part that
/// restores itself names its <see cref="RestoreStep"/>, and the steps run in their declared order
/// when the save is pulled. The <see cref="Parts"/> may come in any order; around them:
///   1. the save store (<see cref="ZRSInitializer"/>) comes first, so that its files exist when
///      the others wake;
///   2. last, the puller (<see cref="ZRSPuller"/>): its first run pulls the save, after every part
///      has woken and added its pull handler (and after the interface's windows have closed
///      themselves, which would otherwise close the HUD the level start opens); the whole restore
///      happens inside that call;
///   3. with autoplay, the bot that plays through the screen.
/// </summary>
public static class GameScene
{
    /// <summary>The game's parts, in the order the game builds them.</summary>
    public static readonly IReadOnlyList<Action> Parts = new Action[]
    {
        SpawnLevels, SpawnLevelFlow, SpawnCurrency, SpawnPlayer, SpawnFeedback, SpawnInterface, SpawnSunAndDeveloperMenu,
    };

    /// <summary>The desktop game: analytics go to a file in the data directory, then the scene is built.</summary>
    public static void Build(Scene scene, bool autoplay, bool autoplayPaysShip = false)
    {
        Application.Analytics = new AnalyticsFile(Application.PersistentDataPath);
        Compose(scene, autoplay, autoplayPaysShip);
    }

    /// <summary>Builds the scene with whichever ports the caller installed.</summary>
    public static void Compose(Scene scene, bool autoplay, bool autoplayPaysShip = false) => Compose(scene, Parts, autoplay, autoplayPaysShip);

    /// <summary>Builds the scene from <paramref name="parts"/> in the given order, between the save store and the puller.</summary>
    public static void Compose(Scene scene, IEnumerable<Action> parts, bool autoplay, bool autoplayPaysShip)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            new GameObject("Save").AddComponent<ZRSInitializer>();
            foreach (var part in parts) part();
            new GameObject("SavePuller").AddComponent<ZRSPuller>();

            if (autoplay) AutoplayBot.Attach(scene, autoplayPaysShip);
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }

    private static void SpawnLevels() => LevelContent.Spawn();

    private static void SpawnLevelFlow()
    {
        var flow = new GameObject("LevelFlow");
        flow.AddComponent<GameManager>();
        flow.AddComponent<LevelController>();
        flow.AddComponent<LevelTime>();
        flow.AddComponent<Flow.LevelHeapRecord>();
    }

    private static void SpawnCurrency() => new GameObject("Currency").AddComponent<CurrencyController>();

    private static void SpawnPlayer() => PlayerTemplates.Spawn(Vector3.Zero);

    /// <summary>The shared particle effects (the confetti rides with the camera, when there is one yet), the vibrations and the sound.</summary>
    private static void SpawnFeedback()
    {
        ParticleTemplates.Spawn(CameraController.InstanceOrNull?.MainCamera?.Camera?.Transform);
        var vibrations = new GameObject("Vibrations");
        vibrations.AddComponent<VibrationsController>();
        vibrations.AddComponent<VibrationGameEvents>();
        SoundTemplates.Spawn();
        Feedback.HitTextContent.SpawnController();
    }

    /// <summary>The interface, and the completion's fireworks, which live in the world in front of the camera.</summary>
    private static void SpawnInterface()
    {
        GameInterface.Template.SpawnNamedLikeTemplate();
        if (Interface.CompletedWindow.InstanceOrNull is { } completed) completed.fireworks = Interface.CelebrationContent.CreateFireworks();
    }

    public const string GoldButtonName = "Gold +100";

    private static void SpawnSunAndDeveloperMenu()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        if (!DeveloperAids.Enabled) return;
        var menu = new GameObject("DeveloperMenu").AddComponent<DeveloperMenu>();
        // Gold to try the upgrades window with, without selling first.
        menu.AddButton(GoldButtonName, () => Currency.CurrencyController.InstanceOrNull?.Add100Gold());
    }
}
