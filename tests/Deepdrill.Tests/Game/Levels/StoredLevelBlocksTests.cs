/*
 * Plays a template level twice with a restart in between, to check that payments on blocks survive
 * through the save alone. The first host buys one block and pays part of another, then its save is
 * read out. A second host receives that save before its scene is composed, and the same two blocks
 * are looked up by position, since all objects are new.
 */
using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Tests.Game.Flow;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>Ground paid for on a template level is still paid for after the program was closed.</summary>
[Collection("Scene")]
public sealed class StoredLevelBlocksTests
{
    private static Level StartTemplateLevel(TestHost host)
    {
        // The mode is overridden before the first frame runs, and the frames then give the
        // generator time to build the level.
        GameScene.Compose(host.Scene, autoplay: false);
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        host.Frames(30);
        return LevelsGenerator.Instance.CurrentLevel!;
    }

    private static void Pay(LevelBlock block, int gold)
    {
        for (int i = 0; i < gold; i++) block.ReducePrice();
    }

    [Theory]
    [InlineData(3, true)]   // from level 3 on the level keeps what was paid
    [InlineData(2, false)]  // the tutorial stores nothing, as its rules say (the README tells)
    public void A_bought_and_a_partly_paid_block_are_still_so_after_a_restart(int levelNumber, bool kept)
    {
        Dictionary<string, SaveValue> saved;
        (float X, float Z) boughtAt, partlyAt;
        int partlyRemaining;
        using (var first = ControllerTestKit.Host())
        {
            // The level number counts from 1 and the index from 0, so level 3 is stored with index
            // 2.
            FlowTestKit.StoreSave((SaveKeys.CurrentLevel, levelNumber), (SaveKeys.CurrentLevelsIndex, levelNumber - 1));
            var level = StartTemplateLevel(first);
            CurrencyController.Instance.IncreaseGold(500);
            var bought = level.CheapestBlockOnOffer(level.Ship!.Transform.Position)!;
            Pay(bought, bought.MaxPrice);
            Assert.True(bought.IsBought);
            // The first block is bought by now and off the offer, so the same query gives a
            // different one.
            var partly = level.CheapestBlockOnOffer(level.Ship.Transform.Position)!;
            Pay(partly, 2 * LevelBlock.StoredPaymentStep);
            (boughtAt, partlyAt, partlyRemaining) = ((bought.Transform.Position.X, bought.Transform.Position.Z), (partly.Transform.Position.X, partly.Transform.Position.Z), partly.CurrentPrice);
            // The scene is cleared first, so the save that is read includes whatever is written as
            // the level goes down.
            first.Scene.Clear();
            saved = FlowTestKit.ReadSave();
        }

        using var second = ControllerTestKit.Host();
        new LocalSaveHandler(false, null).Commit(saved, ZRSInitializer.MainSaveFileName);
        var again = StartTemplateLevel(second);
        var boughtAgain = again.AllBlocks().Single(b => MathF.Abs(b.Transform.Position.X - boughtAt.X) < 0.1f && MathF.Abs(b.Transform.Position.Z - boughtAt.Z) < 0.1f);
        // The partly paid block may be missing when nothing was kept, so its lookup allows null
        // and it is read only if kept.
        var partlyAgain = again.AllBlocks().SingleOrDefault(b => MathF.Abs(b.Transform.Position.X - partlyAt.X) < 0.1f && MathF.Abs(b.Transform.Position.Z - partlyAt.Z) < 0.1f);

        Assert.Equal(kept, boughtAgain.IsBought && boughtAgain.IsOpen);
        if (kept) Assert.Equal(partlyRemaining, partlyAgain!.CurrentPrice);
        Assert.Equal(0, Log.ErrorCount);
    }
}
