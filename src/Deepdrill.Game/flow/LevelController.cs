using System.Collections;
using Deepdrill.Engine;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Flow;

/// <summary>
/// Runs one level after another. When the save has been pulled it restores the level number and
/// has the level spawned and started; when the ship is bought it plays the final cinematic and
/// completes the level; on the player's button it resets to the next level (or, after a failure,
/// the same one).
///
/// The saved level number is the number of the level being played, except between the start of a
/// final sequence and the following reset, when it is already the next number: a restart in that
/// span begins the next level. During the tutorial (levels 1 and 2) none of this is stored.
/// </summary>
public sealed class LevelController : Component
{
    public const string CompleteLevelLog = "CompleteLevel";
    public const string ResetLevelLog = "ResetLevel";

    public static LevelController Instance => SceneServices.Current.Get<LevelController>();
    public static LevelController? InstanceOrNull => Scene.Current?.Services.TryGet<LevelController>();

    /// <summary>Raised when a level is completed.</summary>
    private static readonly SceneEvent<Action> onCompleteLevelEvent = new();
    public static event Action? OnCompleteLevel { add => onCompleteLevelEvent.Add(value); remove => onCompleteLevelEvent.Remove(value); }

    /// <summary>The level number, counted from 1.</summary>
    public int CurrentLevel = 1;
    /// <summary>A level run is in progress; while false the character does not walk under the joystick.</summary>
    public bool IsOnLevel;
    /// <summary>The current run failed; the next reset repeats the level.</summary>
    public bool IsLevelFailed;
    /// <summary>Kept for the scene's values; nothing reads it.</summary>
    public bool IsFirstGame = true;
    /// <summary>Kept for the scene's values; nothing reads it.</summary>
    public float debugPerLevelProgress;

    private Routine? finalSequence;

    /// <summary>True while the final cinematic is playing.</summary>
    public bool IsInFinalSequence => finalSequence is { IsRunning: true };

    protected override void Awake()
    {
        Services.Register(this);
        ZRS.AddPullHandler(RestoreStep.LevelFlow, OnLoad);
        PlayerController.IsOnLevel = IsLevelRunning;
        PlayedLevel.Answer = PlayedLevelNumber;
        MainShip.OnShipBought += StartFinalSequence;
        CompletedWindow.OnNextPressed += ResetLevel;
        GameOverWindow.OnResetPressed += ResetLevel;
        HUD.OnWinPressed += StopTutorial;
        HUD.OnWinPressed += CompleteLevel;
        HUD.OnBackPressed += DebugKKey;
        HUD.OnLevelUpPressed += DebugAddMainLevel;
        RunReportSections.Register("level", Report);
    }

    protected override void OnDestroy()
    {
        ZRS.RemovePullHandler(OnLoad);
        MainShip.OnShipBought -= StartFinalSequence;
        CompletedWindow.OnNextPressed -= ResetLevel;
        GameOverWindow.OnResetPressed -= ResetLevel;
        HUD.OnWinPressed -= StopTutorial;
        HUD.OnWinPressed -= CompleteLevel;
        HUD.OnBackPressed -= DebugKKey;
        HUD.OnLevelUpPressed -= DebugAddMainLevel;
        if (Services.Unregister(this)) PlayedLevel.Answer = null;
    }

    /// <summary>The level number as the lower folders read it: the scene's flow answers for its current level.</summary>
    private static int? PlayedLevelNumber() => InstanceOrNull?.CurrentLevel;

    private static bool IsLevelRunning() => InstanceOrNull is not { } controller || controller.IsOnLevel;

    /// <summary>Developer aid: T stops and restarts game time.</summary>
    protected override void Update()
    {
        if (DeveloperAids.Enabled && Input.GetKeyDown(Key.T)) Time.TimeScale = Time.TimeScale == 1f ? 0f : 1f;
    }

    // ---- start-up ----

    /// <summary>The save has been pulled: restore the level number and start that level.</summary>
    public void OnLoad()
    {
        CurrentLevel = LoadLevelNumber();
        LevelsManager.InstanceOrNull?.LoadMainBuildingCurrentLevel();
        TellLevelNumber();
        PrepareLevel();
    }

    /// <summary>
    /// The stored level number. A value that cannot be a level (not an int, or below 1, as only a
    /// damaged or edited file holds) starts the game from level 1 with a warning instead of
    /// aborting the whole restore.
    /// </summary>
    private static int LoadLevelNumber()
    {
        int level;
        try { level = ZRS.Load(SaveKeys.CurrentLevel, 1, -1); }
        catch (InvalidCastException)
        {
            Log.Warning("The saved level number is not a number; starting from level 1");
            return 1;
        }
        if (level >= 1) return level;
        Log.Warning($"The saved level number {level} is below 1; starting from level 1");
        return 1;
    }

    /// <summary>Spawns the current level, then starts it.</summary>
    public void PrepareLevel()
    {
        LevelsGenerator.InstanceOrNull?.SpawnCurrentLevel();
        PlayerController.InstanceOrNull?.PreparePlayer();
        // Buying the section restores which buildings are shown and how far each booster may go.
        SpawnedLevel?.MainBuilding?.DebugBuyAndOpen();
        StartLevel();
    }

    /// <summary>Opens the HUD, runs the timer and reports that a game started.</summary>
    public void StartLevel()
    {
        HUD.InstanceOrNull?.OpenAnimated();
        IsOnLevel = true;
        if (LevelTime.InstanceOrNull is { } timer) timer.isWorking = true;
        Analytics.GameStarted(CurrentLevel);
    }

    // ---- the end of a level ----

    /// <summary>The ship has been bought: store the progress the next run continues from and play
    /// the final cinematic.</summary>
    public void StartFinalSequence()
    {
        var level = SpawnedLevel;
        level?.HideAllBuildingsPriceTags();
        HUD.InstanceOrNull?.HideResources();
        StopTimer();
        level?.StopEverything();

        // The next level gets a fresh ship price.
        PayOutShipPrice(level);
        level?.ResetAllBuildingsSavedData();

        if (!TutorialManager.IsTutorial)
        {
            SaveLevelNumberPlusOne();
            LevelsGenerator.InstanceOrNull?.SaveCurrentLevelIndexPlusOne();
            SaveLevelCompleteStatus();
        }
        if (CurrentLevel == 3) LevelsManager.InstanceOrNull?.SaveMainBuildingCurrentLevel();

        StopRoutine(finalSequence);
        finalSequence = StartRoutine(FinalSequenceCor());
    }

    /// <summary>Longest wait for the character's walk to the boarding path before it is walked there along the path itself.</summary>
    public const float BoardingApproachTimeout = 6f;

    /// <summary>
    /// The final cinematic, in game time: the character pays everything it carries into the ship and
    /// stands still, the bars come in and the camera shakes while the ship starts its drill and
    /// settles onto the ground; the door opens, the character walks to the boarding path and along
    /// it aboard, the door closes, the ship drills underground leaving a hole, the screen fades to
    /// black and the level is complete.
    /// </summary>
    private IEnumerator FinalSequenceCor()
    {
        var manager = GameManager.InstanceOrNull;
        var player = PlayerController.InstanceOrNull;
        var character = player?.Player;
        var movement = character?.Movement;
        var ship = SpawnedLevel?.Ship;
        var camera = CameraController.InstanceOrNull?.MainCamera;

        if (character?.Resources is { } collector)
        {
            collector.StopPaying();
            if (ship != null)
                collector.PayEverythingTo(ship,
                    manager?.playerUnloadTimeFast ?? CharacterResourcesCollector.DefaultTransferTime,
                    manager?.playerUnloadIntervalFast ?? CharacterResourcesCollector.DefaultTransferTime);
        }
        if (player != null) player.IsActive = false;
        character?.View?.PlayIdle();

        bool reachedPath = false;
        void OnReachedPath()
        {
            reachedPath = true;
            movement?.DisableAgent();
            character?.View?.PlayIdle();
        }
        Action onReachedPath = OnReachedPath;
        var spline = ship?.Spline;
        if (movement != null && spline != null)
        {
            movement.EnableAgent();
            movement.OnAgentMovementComplete += onReachedPath;
            movement.MoveAgentTo(spline.EvaluatePosition(0f));
        }
        else reachedPath = true;

        UI.InstanceOrNull?.CinematicLines?.Show();
        ship?.DisableColliders();
        ship?.HidePriceTags();
        ship?.StartDrill();
        camera?.StartShake(0.05f, 40);
        yield return new WaitSeconds(2f);

        ship?.PlayDirt();
        float groundTime = 0f;
        ship?.MoveToTheGround(out groundTime);
        yield return new WaitSeconds(groundTime);

        ship?.StopDirt();
        camera?.StopShake();
        ship?.StartDrill(25f, 0.5f);
        ship?.OpenDoor(0.5f);
        yield return new WaitSeconds(0.5f);

        // A walk that finds no way (the agent never arrives) must not hold the level forever: the
        // path walk below starts by walking to the path's start anyway.
        float approachEnd = Time.Now + BoardingApproachTimeout;
        while (!reachedPath && Time.Now < approachEnd) yield return null;
        if (!reachedPath)
        {
            movement?.DisableAgent();
            reachedPath = true;
        }

        if (movement != null && spline != null)
        {
            bool aboard = false;
            movement.MoveOnSpline(spline, false, false, _ => aboard = true);
            while (!aboard) yield return null;
        }

        if (movement != null) movement.OnAgentMovementComplete -= onReachedPath;
        ship?.CloseDoor(0.5f);
        yield return new WaitSeconds(0.5f);

        character?.GameObject.SetActive(false);
        ship?.StartDrill();
        yield return new WaitSeconds(1f);

        camera?.StartShake(0.2f, 20);
        ship?.PlayDirt();
        float undergroundTime = 0f;
        ship?.MoveUnderground(out undergroundTime);
        ship?.ShowHole(0.25f);
        yield return new WaitSeconds(undergroundTime);

        ship?.StopDirt();
        camera?.StopShake();
        ship?.StopDrill();
        float fade = 0f;
        UI.InstanceOrNull?.BlackOn(ref fade);
        yield return new WaitSeconds(fade);

        finalSequence = null;
        CompleteLevel();
    }

    public void CompleteLevel()
    {
        FinishLevel();
        CurrentLevel = NextLevelNumber;
        CompletedWindow.InstanceOrNull?.OpenAnimated();
        ParticlesController.InstanceOrNull?.PlayConfetti();
        StopTimer();
        SpawnedLevel?.StopEverything();
        onCompleteLevelEvent.Handlers?.Invoke();
        if (CurrentLevel > 2) PlayerController.InstanceOrNull?.Player?.Resources?.AllowPickingGas();
        // Judged with the new number: completing level 2 already counts as past the tutorial.
        if (!TutorialManager.IsTutorial) SaveLevelCompleteStatus();
        Log.Info(CompleteLevelLog);
    }

    /// <summary>The run is over: the character stops and the publisher hears that a game finished.</summary>
    public void FinishLevel()
    {
        IsOnLevel = false;
        Analytics.GameFinished(CurrentLevel);
    }

    /// <summary>Fails the run once; a second call while failed does nothing.</summary>
    public void LooseLevel()
    {
        if (IsLevelFailed) return;
        IsLevelFailed = true;
        FinishLevel();
        GameOverWindow.InstanceOrNull?.OpenAnimated();
        VibrationsController.InstanceOrNull?.TriggerFailure();
        StopTimer();
    }

    /// <summary>The player leaves the completion or failure window: set up the next run (or the
    /// same level again after a failure) and start it.</summary>
    public void ResetLevel()
    {
        // A cinematic cut short by a failure must not complete the new level when it ends.
        StopRoutine(finalSequence);
        finalSequence = null;

        HUD.InstanceOrNull?.OpenAnimated();
        CameraController.InstanceOrNull?.MainCamera?.StopMoveAt();

        var old = SpawnedLevel;
        PayOutShipPrice(old);
        // The next level's section starts from its list price.
        if (old?.MainBuilding is { } section)
        {
            section.CurrentBoosterPriceAtLevel.PayOut();
            section.SaveCurrentBoosterPrice();
        }
        old?.ResetAllBuildingsSavedData();

        // Spawning destroys the old level.
        var spawner = LevelsGenerator.InstanceOrNull;
        if (IsLevelFailed)
        {
            spawner?.SpawnCurrentLevel();
        }
        else
        {
            spawner?.SpawnNextLevel();
            if (!TutorialManager.IsTutorial) ColorsController.InstanceOrNull?.ApplyCurrentLevelTheme();
        }

        TellLevelNumber();
        ParticlesController.InstanceOrNull?.StopContettiNow();
        if (UI.InstanceOrNull is { } ui)
        {
            ui.CinematicLines?.HideNow();
            float fade = 0f;
            ui.BlackOff(ref fade);
        }

        PlayerController.InstanceOrNull?.ResetPlayer();
        SpawnedLevel?.Clear();
        if (LevelTime.InstanceOrNull is { } timer) timer.currentTime = 0f;
        HUD.InstanceOrNull?.ShowResources();
        SpawnedLevel?.MainBuilding?.DebugBuyAndOpen();

        StartLevel();

        if (!TutorialManager.IsTutorial)
        {
            SaveLevelNumber();
            spawner?.SaveCurrentLevelIndex();
        }
        if (CurrentLevel == 3) LevelsManager.InstanceOrNull?.SaveMainBuildingCurrentLevel();

        IsLevelFailed = false;
        Log.Info(ResetLevelLog);
    }

    public void SaveLevelNumber() => ZRS.Save(SaveKeys.CurrentLevel, CurrentLevel, -1);

    public void SaveLevelNumberPlusOne() => ZRS.Save(SaveKeys.CurrentLevel, NextLevelNumber, -1);

    /// <summary>The level after this one; the count stops at the last level the save keeps instead
    /// of wrapping round.</summary>
    private int NextLevelNumber => Math.Min(CurrentLevel + 1, SaveKeys.MaxLevel);

    // ---- developer aids ----

    /// <summary>The developer's completion leaves no tutorial pointer behind on the way to the next level.</summary>
    private static void StopTutorial() => SpawnedLevel?.GetComponentInChildren<TutorialManager>()?.StopTutorialSequence();

    /// <summary>Completes the level at once.</summary>
    public void DebugCKey() => CompleteLevel();

    /// <summary>Finishes the run and resets.</summary>
    public void DebugRKey()
    {
        FinishLevel();
        ResetLevel();
    }

    /// <summary>Developer aid: the level's ship section goes up one main level.</summary>
    public void DebugAddMainLevel() => SpawnedLevel?.MainBuilding?.DebugAddMainLevel();

    /// <summary>Steps back: above level 3 the level number drops by one before finishing and resetting.</summary>
    public void DebugKKey()
    {
        if (CurrentLevel <= 3) return;
        CurrentLevel -= 1;
        FinishLevel();
        ResetLevel();
    }

    // ---- helpers ----

    private static Level? SpawnedLevel => LevelsGenerator.InstanceOrNull?.CurrentLevel is { IsAlive: true } level ? level : null;

    /// <summary>Pays the ship's price out and stores it, so the next level number gets a new price.</summary>
    private static void PayOutShipPrice(Level? level)
    {
        if (level?.Ship is not { } ship) return;
        ship.Price.PayOut();
        ship.SaveShipPrice();
    }

    private static void SaveLevelCompleteStatus()
    {
        if (LevelsManager.InstanceOrNull is { } manager)
            ZRS.Save(SaveKeys.LevelCompleteStatus, (manager.MainBuildingCurrentLevel, true), -1);
    }

    private void TellLevelNumber()
    {
        MainMenu.InstanceOrNull?.SetLevel(CurrentLevel);
        HUD.InstanceOrNull?.SetLevel(CurrentLevel);
    }

    private static void StopTimer()
    {
        if (LevelTime.InstanceOrNull is { } timer) timer.isWorking = false;
    }

    private object Report() => new Dictionary<string, object?>
    {
        ["CurrentLevel"] = CurrentLevel,
        ["IsOnLevel"] = IsOnLevel,
        ["IsLevelFailed"] = IsLevelFailed,
        ["timerSeconds"] = MathF.Round(LevelTime.InstanceOrNull?.currentTime ?? 0f, 3),
    };
}
