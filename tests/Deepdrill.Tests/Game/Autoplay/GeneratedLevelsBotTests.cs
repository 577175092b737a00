/*
 * Runs the autoplay bot on two composed levels and judges it by its own counters, the state of the
 * level's objects and the log's error count. PlayFrom stores a save, composes the scene with
 * autoplay on and runs one frame, so the current level can be read as soon as it returns. RunUntil
 * then advances that scene until the bot has done enough, has pressed next or the frame budget is
 * spent.
 */
using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Hosting;
using Deepdrill.Tests.Game.Flow;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Autoplay;

/// <summary>The bot on generated levels, through the touch screen only: it buys islands, smashes obstacles and upgrades the ship's section.</summary>
[Collection("Scene")]
public sealed class GeneratedLevelsBotTests
{
    private static AutoplayBot PlayFrom(TestHost host, int mainBuildingLevel)
    {
        FlowTestKit.StoreSave((SaveKeys.CurrentLevel, 5), (SaveKeys.CurrentLevelsIndex, 4), (SaveKeys.MainBuildingCurrentLevel, mainBuildingLevel));
        GameScene.Compose(host.Scene, autoplay: true, autoplayPaysShip: true);
        new HeadlessHost(null).Run(host.Scene, 1);
        return host.Scene.FindObjectOfType<AutoplayBot>()!;
    }

    private static void RunUntil(TestHost host, Func<bool> done, int maxFrames)
    {
        var headless = new HeadlessHost(null);
        // The condition is read once per 60 frames, so 30000 frames give at most 500 checks.
        // Running out is not reported here; the asserts after the call have to show it.
        for (int frames = 0; frames < maxFrames && !done(); frames += 60) headless.Run(host.Scene, 60);
    }

    [Fact]
    public void On_a_level_with_a_pond_the_bot_buys_the_islands_item_by_item()
    {
        using var host = ControllerTestKit.Host();
        var bot = PlayFrom(host, mainBuildingLevel: 2);
        var islands = LevelsGenerator.Instance.CurrentLevel!.GetComponentsInChildren<Island>(true);

        // Before the level is over.
        RunUntil(host, () => bot.NextPresses > 0 || bot.IslandsBought >= 2, 30000);

        Assert.True(bot.IslandsBought >= 2, $"islands bought: {bot.IslandsBought}");
        Assert.True(islands[0].IsBoughtAndOpen && islands[1].IsBoughtAndOpen);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void On_a_level_with_a_trench_the_bot_smashes_its_way_in_and_mines_the_crystals_behind()
    {
        using var host = ControllerTestKit.Host();
        var bot = PlayFrom(host, mainBuildingLevel: 4);
        var level = LevelsGenerator.Instance.CurrentLevel!;
        var trench = level.OutpostLevelBlocks.Single(b => b.Type == OutpostLevelBlockType.Trench);
        // Listed before the run, so the same objects can be asked afterwards whether they were
        // destroyed. Cutables nested deeper than the trench's direct children are left out.
        var pocket = trench.GetComponentsInChildren<Cutable>(true).Where(c => c.Transform.Parent == trench.Transform).ToList();

        // Before the level is over.
        RunUntil(host, () => bot.NextPresses > 0 || (bot.ObstaclesSmashed >= 1 && pocket.Any(c => c.IsDestroyed)), 30000);

        Assert.True(bot.ObstaclesSmashed >= 1);
        Assert.Contains(pocket, c => c.IsDestroyed);
        Assert.Equal(0, Log.ErrorCount);
    }
}
