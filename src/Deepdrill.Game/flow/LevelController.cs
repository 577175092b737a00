using System.Collections;
using Deepdrill.Engine;

namespace Deepdrill.Game;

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

    public static LevelController? Instance { get; private set; }

    /// <summary>Raised when a level is completed.</summary>
    public static event Action? OnCompleteLevel;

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
        Instance = this;
        ZRS.OnDefaultSavePulled += OnLoad;
        PlayerController.IsOnLevel = IsLevelRunning;
        RunReportSections.Register("level", Report);
    }

    protected override void OnDestroy()
    {
        ZRS.OnDefaultSavePulled -= OnLoad;
        if (Instance == this) Instance = null;
    }

    private static bool IsLevelRunning() => Instance == null || Instance.IsOnLevel;

    /// <summary>Developer aid: T stops and restarts game time.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.T)) Time.TimeScale = Time.TimeScale == 1f ? 0f : 1f;
    }

    // ---- start-up ----

    /// <summary>The save has been pulled: restore the level number and start that level.</summary>
    public void OnLoad()
    {
        CurrentLevel = LoadLevelNumber();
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

    public void PrepareLevel() => StartLevel();

    /// <summary>Opens the HUD, runs the timer and reports that a game started.</summary>
    public void StartLevel()
    {
        HUD.Instance?.OpenAnimated();
        IsOnLevel = true;
        if (LevelTime.Instance is { } timer) timer.isWorking = true;
        Analytics.GameStarted(CurrentLevel);
    }

    // ---- the end of a level ----

    /// <summary>The ship has been bought: store the progress the next run continues from and play
    /// the final cinematic.</summary>
    public void StartFinalSequence()
    {
        HUD.Instance?.HideResources();
        StopTimer();
        if (!TutorialManager.IsTutorial) SaveLevelNumberPlusOne();
        StopRoutine(finalSequence);
        finalSequence = StartRoutine(FinalSequenceCor());
    }

    private IEnumerator FinalSequenceCor()
    {
        UI.Instance?.CinematicLines?.Show();
        float fade = 0f;
        UI.Instance?.BlackOn(ref fade);
        yield return new WaitSeconds(fade);
        finalSequence = null;
        CompleteLevel();
    }

    public void CompleteLevel()
    {
        FinishLevel();
        CurrentLevel += 1;
        CompletedWindow.Instance?.OpenAnimated();
        StopTimer();
        OnCompleteLevel?.Invoke();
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
        GameOverWindow.Instance?.OpenAnimated();
        StopTimer();
    }

    /// <summary>The player leaves the completion or failure window: set up the next run (or the
    /// same level again after a failure) and start it.</summary>
    public void ResetLevel()
    {
        // A cinematic cut short by a failure must not complete the new level when it ends.
        StopRoutine(finalSequence);
        finalSequence = null;

        HUD.Instance?.OpenAnimated();
        CameraController.Instance?.MainCamera?.StopMoveAt();

        TellLevelNumber();
        if (UI.Instance is { } ui)
        {
            ui.CinematicLines?.HideNow();
            float fade = 0f;
            ui.BlackOff(ref fade);
        }

        if (LevelTime.Instance is { } timer) timer.currentTime = 0f;
        HUD.Instance?.ShowResources();

        StartLevel();

        if (!TutorialManager.IsTutorial) SaveLevelNumber();

        IsLevelFailed = false;
        Log.Info(ResetLevelLog);
    }

    public void SaveLevelNumber() => ZRS.Save(SaveKeys.CurrentLevel, CurrentLevel, -1);

    public void SaveLevelNumberPlusOne() => ZRS.Save(SaveKeys.CurrentLevel, CurrentLevel + 1, -1);

    // ---- developer aids ----

    /// <summary>Completes the level at once.</summary>
    public void DebugCKey() => CompleteLevel();

    /// <summary>Finishes the run and resets.</summary>
    public void DebugRKey()
    {
        FinishLevel();
        ResetLevel();
    }

    /// <summary>Steps back: above level 3 the level number drops by one before finishing and resetting.</summary>
    public void DebugKKey()
    {
        if (CurrentLevel <= 3) return;
        CurrentLevel -= 1;
        FinishLevel();
        ResetLevel();
    }

    // ---- helpers ----

    private void TellLevelNumber()
    {
        MainMenu.Instance?.SetLevel(CurrentLevel);
        HUD.Instance?.SetLevel(CurrentLevel);
    }

    private static void StopTimer()
    {
        if (LevelTime.Instance is { } timer) timer.isWorking = false;
    }

    private object Report() => new Dictionary<string, object?>
    {
        ["CurrentLevel"] = CurrentLevel,
        ["IsOnLevel"] = IsOnLevel,
        ["IsLevelFailed"] = IsLevelFailed,
        ["timerSeconds"] = MathF.Round(LevelTime.Instance?.currentTime ?? 0f, 3),
    };

    public static void ResetStatics()
    {
        Instance = null;
        OnCompleteLevel = null;
    }
}
