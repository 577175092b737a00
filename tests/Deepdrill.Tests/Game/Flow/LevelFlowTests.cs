/*
 * Exercises the level flow in the scene made by BuildFlowScene: restoring the stored number,
 * completing, losing, the final sequence and the reset. Three things are told apart throughout:
 * the number in memory (Controller.CurrentLevel), the stored one (StoredLevel) and the events sent
 * to host.Analytics. Completing raises the number in memory, and ResetLevel starts the level that
 * number names. The number reaches the store at the reset once the tutorial is over, or already at
 * the start of the final sequence from level three on. Counts of log entries show that a repeated
 * call or a left-over cinematic has no second effect.
 */
using Deepdrill.Engine;
using static Deepdrill.Tests.Game.Flow.FlowTestKit;
using GameUI = Deepdrill.Game.Interface.UI;

namespace Deepdrill.Tests.Game.Flow;

/// <summary>The level flow through start-up, completion, failure and reset, against a real save file.</summary>
[Collection("Scene")]
public sealed class LevelFlowTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The stored number is read during this call, so StoreSave has to come first.
    /// </summary>
    private void Start()
    {
        BuildFlowScene();
        host.Frame();
    }

    [Fact]
    public void The_first_run_starts_level_one_in_the_first_frame_and_stores_nothing()
    {
        Start();
        Assert.Equal(1, Controller.CurrentLevel);
        Assert.True(Controller.IsOnLevel);
        Assert.False(Controller.IsLevelFailed);
        Assert.True(LevelTime.Instance.isWorking);
        Assert.True(HUD.Instance.IsOpen);
        Assert.Equal("Level 1", HUD.Instance.levelText!.Content);
        Assert.Equal(new[] { "started 0001" }, host.Analytics.Events());

        host.Seconds(2f);
        // Null means that the key is absent, which differs from a stored 0. Two seconds leave time
        // for a delayed write.
        Assert.Null(StoredLevel);
    }

    /// <summary>
    /// Numbers below 1 are raised to 1, so 0 and -7 both start level one. The event pads the number
    /// to four digits, so 5 is reported as 0005, while the menu shows it plain.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]   // a damaged file: no level 0
    [InlineData(-7, 1)]
    public void The_stored_level_number_is_restored(int stored, int expected)
    {
        StoreSave((SaveKeys.CurrentLevel, stored));
        Start();
        Assert.Equal(expected, Controller.CurrentLevel);
        Assert.Equal($"Level {expected}", MainMenu.Instance.levelText!.Content);
        Assert.Equal(new[] { $"started {expected:0000}" }, host.Analytics.Events());
    }

    /// <summary>
    /// Too large a number falls back to level one and not to the last level. Exactly one warning is
    /// allowed, and it has to contain the rejected number so that the log tells what the save held.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_000)]
    [InlineData(int.MaxValue)]
    public void A_level_number_past_the_last_level_starts_level_one_with_a_warning_naming_it(int stored)
    {
        StoreSave((SaveKeys.CurrentLevel, stored));
        Start();
        Assert.Equal(1, Controller.CurrentLevel);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(Log.Recent(), l => l.Level == LogLevel.Warning).Message);
    }

    [Fact]
    public void The_last_level_completes_into_itself_instead_of_wrapping_round()
    {
        // MaxLevel itself is still a valid stored number. Both ways of moving on, completing and
        // storing the number plus one, have to stop at it.
        StoreSave((SaveKeys.CurrentLevel, SaveKeys.MaxLevel));
        Start();
        Controller.CompleteLevel();
        Assert.Equal(SaveKeys.MaxLevel, Controller.CurrentLevel);
        Controller.SaveLevelNumberPlusOne();
        Assert.Equal(SaveKeys.MaxLevel, StoredLevel);
    }

    [Fact]
    public void A_level_number_stored_as_another_kind_starts_level_one_instead_of_stopping_the_restore()
    {
        // A float is not converted: 4.5 leads to level one and not to level 4. The level still has
        // to start, with a single warning.
        StoreSave((SaveKeys.CurrentLevel, 4.5f));
        Start();
        Assert.Equal(1, Controller.CurrentLevel);
        Assert.True(Controller.IsOnLevel);
        Assert.Equal(1, Log.Recent().Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Completing_the_tutorial_stores_nothing_until_the_reset_into_level_three()
    {
        Start();
        Controller.CompleteLevel();                  // level 1 done
        Assert.Equal(2, Controller.CurrentLevel);
        Controller.ResetLevel();
        host.Frames(10);
        // Ten frames after the reset into level two there is still no stored number, so a player
        // who quits in the tutorial begins again at level one.
        Assert.Null(StoredLevel);

        Controller.CompleteLevel();                  // level 2 done: the number is 3 from here on
        Assert.Equal(3, Controller.CurrentLevel);
        Assert.False(TutorialManager.IsTutorial);
        // The number in memory is already 3 and the tutorial counts as over, yet only the reset
        // below writes it.
        Assert.Null(StoredLevel);
        Controller.ResetLevel();
        Assert.Equal(3, StoredLevel);

        host.Frames(2);
        Assert.Equal(3, ReadSave()[SaveKeys.CurrentLevel].AsInt);
        // Finishing reports the old number, and the next start is reported only by the reset, so
        // the pairs never overlap.
        Assert.Equal(new[] { "started 0001", "finished 0001 True 0", "started 0002", "finished 0002 True 0", "started 0003" },
            host.Analytics.Events());
    }

    [Fact]
    public void From_level_three_the_next_number_is_stored_when_the_final_sequence_starts()
    {
        StoreSave((SaveKeys.CurrentLevel, 3));
        Start();
        host.Frames(5);
        Controller.StartFinalSequence();
        // Store and memory differ on purpose during the cinematic: 4 is stored while level 3 is
        // still the running one, with its timer stopped.
        Assert.Equal(4, StoredLevel);
        Assert.Equal(3, Controller.CurrentLevel);
        Assert.True(Controller.IsOnLevel);
        Assert.False(LevelTime.Instance.isWorking);

        // A restart in the middle of the cinematic continues with the next level.
        host.Frames(2);
        // Replacing the scene stands for a new run of the program. The old controller still held
        // 3, so the 4 expected below can only come from what was stored.
        Scene.Current!.Clear();
        Scene.CreateCurrent("Next run");
        BuildFlowScene();
        Scene.Current!.Tick(TestHost.FrameTime);
        Assert.Equal(4, LevelController.Instance.CurrentLevel);
    }

    [Fact]
    public void The_final_sequence_ends_in_black_and_completes_the_level()
    {
        Start();
        int completions = 0;
        // The handler is attached before the sequence starts, so that it counts each completion
        // the sequence causes; there must be exactly one.
        LevelController.OnCompleteLevel += () => completions++;
        Controller.StartFinalSequence();
        Assert.True(Controller.IsInFinalSequence);
        host.Until(() => !Controller.IsInFinalSequence);

        Assert.Equal(1, completions);
        Assert.Equal(2, Controller.CurrentLevel);
        // Completing ends the level but does not start the next one; that waits for the button of
        // the completed window.
        Assert.False(Controller.IsOnLevel);
        Assert.Equal(1f, GameUI.Instance.black!.Alpha, 3);
        Assert.True(CompletedWindow.Instance.IsOpen);
        Assert.Equal(1, Log.Recent().Count(LevelController.CompleteLevelLog));

        // The next button leaves the black and starts the next level.
        Click(CompletedWindow.Instance.nextButton!);
        Assert.True(HUD.Instance.IsOpen);
        // The black goes away over time, so its object is checked for being inactive only after a
        // little more than a second.
        host.Seconds(1.1f);
        Assert.False(GameUI.Instance.black.GameObject.ActiveSelf);
        Assert.True(Controller.IsOnLevel);
    }

    [Fact]
    public void Losing_twice_fails_once_and_the_reset_repeats_the_level()
    {
        StoreSave((SaveKeys.CurrentLevel, 4));
        Start();
        host.Seconds(1f);
        Controller.LooseLevel();
        // The second call must do nothing: one finished event in the list below is the proof.
        Controller.LooseLevel();
        Assert.True(Controller.IsLevelFailed);
        Assert.False(Controller.IsOnLevel);
        Assert.False(LevelTime.Instance.isWorking);
        Assert.True(GameOverWindow.Instance.IsOpen);
        Assert.Equal(new[] { "started 0004", "finished 0004 True 0" }, host.Analytics.Events());

        Click(GameOverWindow.Instance.resetButton!);
        Assert.False(Controller.IsLevelFailed);
        Assert.Equal(4, Controller.CurrentLevel);
        // No frame runs between the click and this check, so the timer has to read exactly zero.
        Assert.Equal(0f, LevelTime.Instance.currentTime);
        // A lost level keeps its number, in memory and in the store, where a completed one would
        // have moved on to 5.
        Assert.Equal(4, StoredLevel);
        Assert.Equal("started 0004", host.Analytics.Events()[^1]);
        Assert.Equal(1, Log.Recent().Count(LevelController.ResetLevelLog));
    }

    [Fact]
    public void A_reset_during_the_cinematic_stops_it_so_it_cannot_complete_the_new_run()
    {
        Start();
        Controller.StartFinalSequence();
        // A few frames put the reset in the middle of the cinematic and not before its first step.
        host.Frames(3);
        Controller.LooseLevel();
        Controller.ResetLevel();
        // Gives a cinematic that was still running time to reach its end. It would complete the
        // new run, which would show as level 2 and as a completion in the log.
        host.Seconds(3f);
        Assert.Equal(1, Controller.CurrentLevel);
        Assert.True(Controller.IsOnLevel);
        Assert.Equal(0, Log.Recent().Count(LevelController.CompleteLevelLog));
    }

    [Fact]
    public void Pressing_next_twice_resets_once()
    {
        Start();
        Controller.CompleteLevel();
        // The button is kept in a local because the second click comes after the first has already
        // reset the level and left the window.
        var next = CompletedWindow.Instance.nextButton!;
        Click(next);
        Click(next);
        Assert.Equal(1, Log.Recent().Count(LevelController.ResetLevelLog));
        Assert.Equal(2, Controller.CurrentLevel);
    }

    [Fact]
    public void The_HUD_developer_buttons_complete_the_level_and_step_back()
    {
        StoreSave((SaveKeys.CurrentLevel, 5));
        Start();
        // The two buttons are used in a row: completing goes from 5 to 6, and stepping back
        // returns to 5, starts that level and leaves 5 in the store.
        Click(HUD.Instance.degubLevelCompleteButton!);
        Assert.Equal(6, Controller.CurrentLevel);
        Assert.True(CompletedWindow.Instance.IsOpen);

        Click(HUD.Instance.degubLevelBackButton!);
        Assert.Equal(5, Controller.CurrentLevel);
        Assert.True(Controller.IsOnLevel);
        Assert.Equal(5, StoredLevel);

        // The tutorial cannot be stepped back into.
        Controller.CurrentLevel = 3;
        // One step back from 3 would reach level 2, which belongs to the tutorial, so the number
        // has to stay.
        Controller.DebugKKey();
        Assert.Equal(3, Controller.CurrentLevel);
    }

    /// <summary>
    /// PlayerController.IsOnLevel follows the flow at once: it turns false on completion and true
    /// on the reset, with no frame in between.
    /// </summary>
    [Fact]
    public void The_character_walks_only_while_a_level_runs()
    {
        Start();
        Assert.True(PlayerController.IsOnLevel());
        Controller.CompleteLevel();
        Assert.False(PlayerController.IsOnLevel());
        Controller.ResetLevel();
        Assert.True(PlayerController.IsOnLevel());
    }

    [Fact]
    public void The_T_key_stops_and_restarts_game_time()
    {
        Start();
        host.PressKey(Key.T);
        // A pressed key is seen by the next frame, so one has to run before the time scale is
        // read.
        host.Frame();
        Assert.Equal(0f, Time.TimeScale);
        float timer = LevelTime.Instance.currentTime;
        host.Frames(30);
        // At a time scale of 0 the frames still run but add nothing, so the timer must be exactly
        // equal and not just close.
        Assert.Equal(timer, LevelTime.Instance.currentTime);
        host.PressKey(Key.T);
        host.Frame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_report_tells_the_level_state()
    {
        StoreSave((SaveKeys.CurrentLevel, 6));
        Start();
        host.Seconds(2f);
        Controller.LooseLevel();
        var level = (Dictionary<string, object?>)RunReportSections.Collect(Scene.Current!)["level"]!;
        Assert.Equal(6, level["CurrentLevel"]);
        Assert.Equal(false, level["IsOnLevel"]);
        Assert.Equal(true, level["IsLevelFailed"]);
        // The timer is a sum of frame times, hence the range around two seconds. The loss stopped
        // it but did not clear it.
        Assert.InRange((float)level["timerSeconds"]!, 1.95f, 2.05f);
    }
}
