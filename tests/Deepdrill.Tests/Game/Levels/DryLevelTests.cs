/*
 * Puts the game on a level with no crystal left standing and checks the two ways on. Without gold
 * the ground must grow back; with gold for a block it must not, and the bot has to buy one.
 * MinedOutCrossing builds that state from a stored save, and each test then sets the gold before
 * time moves on, so the dry-level check meets the finished situation.
 */
using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Hosting;
using Deepdrill.Tests.Game.Flow;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>A level whose open ground is mined out: the player still has a way on, and the bot takes it.</summary>
[Collection("Scene")]
public sealed class DryLevelTests
{
    /// <summary>The fourth template level (ground blocks at 50 gold), its open ground mined out by someone else.</summary>
    private static Level MinedOutCrossing(TestHost host, int[] carried, bool bot)
    {
        // The save goes in before Compose, and the mode override before the first frames, so that
        // the level is made from both. Index 3 counts from 0, which gives the fourth template.
        FlowTestKit.StoreSave((SaveKeys.CurrentLevel, 7), (SaveKeys.CurrentLevelsIndex, 3), (SaveKeys.Backpack, carried));
        GameScene.Compose(host.Scene, autoplay: bot, autoplayPaysShip: bot);
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        host.Frames(30);
        var level = LevelsGenerator.Instance.CurrentLevel!;
        // The largest float breaks any crystal in one hit. The helper returns a list made
        // beforehand, so breaking crystals does not disturb the loop.
        foreach (var crystal in StandingOnOpenGround(level)) crystal.Damage(float.MaxValue, crystal.Transform.Position, null);
        host.Frames(5);
        Assert.Empty(StandingOnOpenGround(level));
        return level;
    }

    /// <summary>
    /// Searches inactive children too and then drops whatever is not active in the scene, so
    /// crystals that are not out yet do not count as standing.
    /// </summary>
    private static List<Cutable> StandingOnOpenGround(Level level)
        => level.GetComponentsInChildren<Cutable>(true).Where(c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy).ToList();

    [Theory]
    [InlineData(0UL, true)]     // nothing to mine, carry or spend: the open ground grows back
    [InlineData(500UL, false)]  // gold for a block: that is the way on, nothing grows
    public void Mined_out_open_ground_grows_back_only_when_nothing_else_can_move_the_level_on(ulong gold, bool growsBack)
    {
        using var host = ControllerTestKit.Host();
        var level = MinedOutCrossing(host, Array.Empty<int>(), bot: false);
        CurrencyController.Instance.IncreaseGold(gold);

        // Two intervals make sure that a whole check falls after the gold was set.
        host.Seconds(DryLevelGuard.CheckInterval * 2f);

        Assert.Equal(growsBack, StandingOnOpenGround(level).Count > 0);
        Assert.Equal(growsBack, Log.Recent().Any(l => l.Message.StartsWith("The level ran dry", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_nothing_left_to_mine_and_gold_in_hand_the_bot_stands_on_the_cheapest_ground_block_until_it_is_bought()
    {
        using var host = ControllerTestKit.Host();
        var level = MinedOutCrossing(host, Array.Empty<int>(), bot: true);
        CurrencyController.Instance.IncreaseGold(500);
        // Looked up before the bot acts, because a bought block is no longer on offer.
        var cheapest = level.CheapestBlockOnOffer(level.Ship!.Transform.Position)!;
        var bot = host.Scene.FindObjectOfType<AutoplayBot>()!;

        var headless = new HeadlessHost(null);
        // Ends as soon as a block is bought and gives up after 60 rounds, so a stuck bot fails the
        // check below and does not hang the test.
        for (int i = 0; i < 60 && bot.BlocksBought == 0; i++) headless.Run(host.Scene, 60);

        Assert.Equal(1, bot.BlocksBought);
        Assert.True(level.GetComponentsInChildren<LevelBlock>(true).Count(b => b.IsBought) >= 1);
        // At a price of 50, no more than 450 of the 500 gold may be left.
        Assert.True(CurrencyController.Instance.GoldAmount <= 500UL - (ulong)cheapest.MaxPrice);
        Assert.True(StandingOnOpenGround(level).Count > 0, "the bought block's crystals are open ground now");
        Assert.DoesNotContain(Log.Recent(), l => l.Message.StartsWith("The level ran dry", StringComparison.Ordinal));
        Assert.Equal(0, Log.ErrorCount);
    }
}
