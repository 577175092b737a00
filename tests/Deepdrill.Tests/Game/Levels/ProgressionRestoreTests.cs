/*
 * Composes the whole game scene from a prepared save and checks that the upgrade section and the
 * stored main-building level agree in both directions. The save is stored before the scene is
 * composed, because the scene reads it while starting, and two frames then run before the section
 * is examined.
 */
using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>The level start buys the ship's section, which takes the main-building level; a level bought there raises and stores it.</summary>
[Collection("Scene")]
public sealed class ProgressionRestoreTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The stored level counts from 1 and the section's index from 0, so a stored 3 gives index 2
    /// and the caption "LEVEL 3".
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void The_section_starts_each_level_at_the_stored_main_building_level(int stored, int index)
    {
        Flow.FlowTestKit.StoreSave((SaveKeys.CurrentLevel, 4), (SaveKeys.CurrentLevelsIndex, 3), (SaveKeys.MainBuildingCurrentLevel, stored));
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frames(2);
        var section = LevelsGenerator.Instance.CurrentLevel!.MainBuilding!;
        Assert.True(section.IsBoughtAndOpen);
        Assert.Equal(index, section.CurrentLevelIndex);
        Assert.Equal(LevelsManager.Instance.SettingsCount, section.currentLevelLimit);
        Assert.Equal($"LEVEL {index + 1}", section.priceTagBoosterLevel!.Caption);
    }

    [Fact]
    public void A_level_bought_at_the_section_raises_and_stores_the_main_building_level_once()
    {
        Flow.FlowTestKit.StoreSave((SaveKeys.CurrentLevel, 4), (SaveKeys.CurrentLevelsIndex, 3), (SaveKeys.MainBuildingCurrentLevel, 2));
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frames(2);
        var section = LevelsGenerator.Instance.CurrentLevel!.MainBuilding!;
        int levelUps = 0;
        section.OnLevelUpEvent += _ => levelUps++;

        // One purchase takes the level from 2 to 3 in the manager and in the save, and counts as
        // one upgrade of the run.
        section.DebugAddMainLevel();
        Assert.Equal(1, levelUps);
        Assert.Equal(3, LevelsManager.Instance.MainBuildingCurrentLevel);
        Assert.Equal(3, ZRS.Load(SaveKeys.MainBuildingCurrentLevel, 0, -1));
        Assert.Equal(1, section.currentMainUpgradesPerGameLevel);
        Assert.Equal(0, Log.ErrorCount);
    }
}
