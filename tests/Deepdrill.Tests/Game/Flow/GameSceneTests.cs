/*
 * Runs the fully composed game scene on a TestHost and checks the spawned level, the stored
 * progress, the windows and the analytics events against each other. A test that needs earlier
 * progress writes it with StoreSave, and sets LevelsGenerator.ModeOverride where it wants
 * templates, before Start composes the scene and ticks the first frame, in which the restore and
 * the first spawn happen. After that it drives the flow through Controller. Stored reads single
 * values from the running store, while ReadSave looks at the save file, so a test lets a few
 * frames pass before using the latter.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game;
using static Deepdrill.Tests.Game.Flow.FlowTestKit;

namespace Deepdrill.Tests.Game.Flow;

/// <summary>The whole game scene as the executable builds it, with its real levels, restored from a real save file.</summary>
[Collection("Scene")]
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host, and
    /// Dispose ends it before the next test of the collection runs.
    /// </summary>
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Saves and overrides have to be in place before this call: the first frame already spawns the
    /// level from them.
    /// </summary>
    private void Start()
    {
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frame();
    }

    private static LevelsGenerator Spawner => LevelsGenerator.Instance;
    /// <summary>
    /// Looks the level up again on each access and is null before the first spawn. A test that
    /// compares levels across a reset has to keep the earlier one in a local.
    /// </summary>
    private static Level SpawnedLevel => Spawner.CurrentLevel!;

    /// <summary>
    /// A missing key reads as the default, so an absent int looks like a stored 0. The expected
    /// values are non-zero for that reason, and absence is checked with KeyExists instead.
    /// </summary>
    private static T? Stored<T>(string key) => ZRS.KeyExists(key, -1) ? ZRS.Load<T>(key, -1) : default;

    [Fact]
    public void A_first_run_spawns_the_first_level_places_the_miner_at_its_ship_and_stores_no_progress()
    {
        Start();
        Assert.Equal(1, Controller.CurrentLevel);
        Assert.Equal(0, Spawner.currentLevelsIndex);
        Assert.Equal(LevelTemplates.Starting[0].Name + Template.CloneSuffix, SpawnedLevel.GameObject.Name);
        var spawn = SpawnedLevel.PlayerSpawnPoint!.Position;
        var miner = PlayerController.Instance.Player!.Transform.Position;
        // Only X and Z are compared, because the miner's height may differ from that of the spawn
        // point.
        Assert.True(Vector2.Distance(new Vector2(spawn.X, spawn.Z), new Vector2(miner.X, miner.Z)) < 0.01f);
        Assert.True(HUD.Instance.IsOpen);
        Assert.Equal(new[] { "started 0001" }, host.Analytics.Events());

        // A second of play gives any delayed write its chance before the keys are looked for.
        host.Seconds(1f);
        foreach (var key in new[] { SaveKeys.CurrentLevel, SaveKeys.CurrentLevelsIndex, SaveKeys.MainBuildingCurrentLevel, SaveKeys.LevelCompleteStatus })
            Assert.False(ZRS.KeyExists(key, -1), key);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_spawner_restores_its_template_index_before_the_flow_spawns_and_the_theme_follows_the_restored_level()
    {
        // Without the override the flow generates its levels from level three on, and the template
        // index would not show in the name of the spawned level.
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        StoreSave((SaveKeys.CurrentLevel, 3), (SaveKeys.CurrentLevelsIndex, 2));
        Start();
        Assert.Equal(3, Controller.CurrentLevel);
        // Level numbers count from 1 and template and theme indices from 0, so level 3 goes with
        // entry 2 of both lists.
        Assert.Equal(LevelTemplates.Starting[2].Name + Template.CloneSuffix, SpawnedLevel.GameObject.Name);
        Assert.Equal(LevelThemes.Initial[2].name, ColorsController.Instance.AppliedTheme!.name);
    }

    [Fact]
    public void Completing_level_two_stores_level_three_its_template_and_the_main_building_level_at_the_reset()
    {
        StoreSave((SaveKeys.CurrentLevel, 2), (SaveKeys.CurrentLevelsIndex, 1));
        Start();
        host.Frames(5);
        Controller.CompleteLevel();
        Assert.Equal(3, Controller.CurrentLevel);
        // Completion records its status at once, while the number in memory (3) runs ahead of the
        // stored one (2) until ResetLevel.
        Assert.Equal((1, true), Stored<(int, bool)>(SaveKeys.LevelCompleteStatus));
        Assert.Equal(2, Stored<int>(SaveKeys.CurrentLevel)); // the number moves on only at the reset

        Controller.ResetLevel();
        Assert.Equal(3, Stored<int>(SaveKeys.CurrentLevel));
        Assert.Equal(2, Stored<int>(SaveKeys.CurrentLevelsIndex));
        Assert.Equal(1, Stored<int>(SaveKeys.MainBuildingCurrentLevel));
        // After the tutorial the game generates its levels, for the main-building level.
        Assert.Equal("Level 1", SpawnedLevel.GameObject.Name);
        Assert.Equal(LevelsMode.Generated, Spawner.Mode);
        Assert.True(Controller.IsOnLevel);

        // The checks above read the running store; two more frames pass before the same values are
        // expected in the file.
        host.Frames(2);
        var file = ReadSave();
        Assert.Equal(3, file[SaveKeys.CurrentLevel].AsInt);
        Assert.Equal(2, file[SaveKeys.CurrentLevelsIndex].AsInt);
    }

    [Fact]
    public void The_final_sequence_of_level_three_stores_the_next_level_and_clears_the_buildings()
    {
        StoreSave((SaveKeys.CurrentLevel, 3), (SaveKeys.CurrentLevelsIndex, 2));
        Start();
        host.Frames(5);
        Controller.StartFinalSequence();

        // The next level is stored as soon as the sequence starts, before the cinematic has
        // played, so these checks run without a frame in between.
        Assert.Equal(4, Stored<int>(SaveKeys.CurrentLevel));
        Assert.Equal(3, Stored<int>(SaveKeys.CurrentLevelsIndex));
        Assert.Equal((1, true), Stored<(int, bool)>(SaveKeys.LevelCompleteStatus));
        Assert.Equal(1, Stored<int>(SaveKeys.MainBuildingCurrentLevel));
        Assert.True(Stored<Price>(SaveKeys.MainBuildingCurrentPrice)!.IsPayedOut);
        // The building keys are emptied, not deleted: each must still exist and hold the None
        // value.
        foreach (var key in SaveKeys.BuildingKeys)
            Assert.True(ZRS.KeyExists(key, -1) && ZRS.Load<SaveValue>(key, -1).IsNone, key);

        host.Until(() => !Controller.IsInFinalSequence);
        Assert.Equal(4, Controller.CurrentLevel);
        Assert.True(CompletedWindow.Instance.IsOpen);
        Assert.False(PlayerController.Instance.Player!.GameObject.ActiveSelf);
        // The finish is reported for the level just played, 3, although 4 has been in the store
        // since the sequence began.
        Assert.Equal(new[] { "started 0003", "finished 0003 True 0" }, host.Analytics.Events());

        Click(CompletedWindow.Instance.nextButton!);
        Assert.True(PlayerController.Instance.Player.GameObject.ActiveSelf);
        Assert.True(PlayerController.Instance.IsActive);
        // The sequence already stored 4, so neither the completion nor the reset behind the button
        // may raise it again to 5.
        Assert.Equal(4, Stored<int>(SaveKeys.CurrentLevel));
        Assert.Equal("started 0004", host.Analytics.Events()[^1]);
    }

    [Fact]
    public void A_failed_level_is_spawned_again_and_a_completed_one_moves_on()
    {
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        // Level number and template index are deliberately out of step (4 and 1), which shows that
        // each is restored and advanced on its own.
        StoreSave((SaveKeys.CurrentLevel, 4), (SaveKeys.CurrentLevelsIndex, 1));
        Start();
        var first = SpawnedLevel;
        Controller.LooseLevel();
        Controller.ResetLevel();
        // The repeated level has the same name as the first, so only the object identity proves
        // that it was spawned anew.
        Assert.NotSame(first, SpawnedLevel);
        Assert.Equal(LevelTemplates.Starting[1].Name + Template.CloneSuffix, SpawnedLevel.GameObject.Name);
        Assert.Equal(1, Spawner.currentLevelsIndex);
        Assert.Equal(4, Controller.CurrentLevel);

        Controller.CompleteLevel();
        Controller.ResetLevel();
        Assert.Equal(2, Spawner.currentLevelsIndex);
        Assert.Equal(LevelTemplates.Starting[2].Name + Template.CloneSuffix, SpawnedLevel.GameObject.Name);
        Assert.Equal(5, Controller.CurrentLevel);
        Assert.Equal(5, Stored<int>(SaveKeys.CurrentLevel));
        Assert.Equal(2, Stored<int>(SaveKeys.CurrentLevelsIndex));
    }

    [Fact]
    public void The_desktop_game_records_its_analytics_in_the_data_directory()
    {
        // Build, unlike the Compose used by Start, sends the events to the analytics file in the
        // data directory, so the file is read here and not host.Analytics.
        GameScene.Build(host.Scene, autoplay: false);
        host.Frame();
        Controller.CompleteLevel();
        Assert.Equal(
            "{\"event\":\"game_started\",\"level\":\"0001\"}\n" +
            "{\"event\":\"game_finished\",\"completed\":true,\"score\":0,\"level\":\"0001\"}\n",
            File.ReadAllText(Path.Join(host.DataDir, AnalyticsFile.FileName)));
    }

    [Fact]
    public void The_scene_is_composed_in_the_start_up_order()
    {
        GameScene.Compose(host.Scene, autoplay: false);
        var names = host.Scene.RootObjects.Select(o => o.Name).ToList();
        // Objects instantiated from a template carry the clone suffix, so a name matches with or
        // without it.
        int Index(string name) => names.FindIndex(n => n == name || n == name + Template.CloneSuffix);
        // No frame has run yet, so the list shows the order in which Compose created the root
        // objects. Save has to come first and SavePuller last.
        Assert.Equal(0, Index("Save"));
        Assert.True(Index("Levels") < Index("LevelFlow"));
        Assert.True(Index("LevelFlow") < Index("Currency"));
        Assert.True(Index("Currency") < Index("Player"));
        Assert.True(Index(GameInterface.Name) < Index("SavePuller"));
        Assert.Equal(names.Count - 1, Index("SavePuller"));
    }
}
