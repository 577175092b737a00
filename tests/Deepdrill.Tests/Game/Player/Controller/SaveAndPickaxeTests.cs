/*
 * Spawns a miner that is not yet initialized, pulls a set of saved values and reads back what the
 * miner took over: the backpack, the pickaxe level and the damage that follows from it. The order
 * matters: host first, then the rig with initialize false, then the pull, because the pull is what
 * sets the miner up. The later tests go on to buy levels with gold and to count blows on a
 * crystal.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Controller;

/// <summary>What the miner takes from the save at start, and the pickaxe upgrade.</summary>
[Collection("Scene")]
public class SaveAndPickaxeTests
{
    /// <summary>
    /// The saved numbers come back in order as 1 for Crystal, 2 for Gas and 3 for GoldCrystal. The
    /// 9 yields no item and does not stop the rest, so 3, 9, 1 gives two items. A level that is
    /// missing or below 3 leaves the backpack empty whatever was saved.
    /// </summary>
    public static TheoryData<int?, int[]?, ResourceType[]> BackpackCases => new()
    {
        // saved level (none: not stored), saved backpack, what the backpack holds after the pull
        { null, new[] { 1, 3, 1 }, Array.Empty<ResourceType>() },
        { 2, new[] { 1, 3, 1 }, Array.Empty<ResourceType>() },
        { 3, new[] { 1, 3, 2, 1 }, new[] { ResourceType.Crystal, ResourceType.GoldCrystal, ResourceType.Gas, ResourceType.Crystal } },
        { 7, new[] { 3, 9, 1 }, new[] { ResourceType.GoldCrystal, ResourceType.Crystal } },
        { 5, null, Array.Empty<ResourceType>() },
    };

    [Theory]
    [MemberData(nameof(BackpackCases))]
    public void A_saved_backpack_comes_back_from_level_three_on_and_never_in_the_tutorial(int? level, int[]? saved, ResourceType[] expected)
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner(initialize: false);
        var entries = new List<(string, object?)>();
        // A null case adds no entry, so the key is absent from the save instead of being stored as
        // null.
        if (level is { } l) entries.Add((SaveKeys.CurrentLevel, l));
        if (saved != null) entries.Add((SaveKeys.Backpack, saved));
        ControllerTestKit.PullSave(entries.ToArray());

        var items = rig.Character.Resources!.Backpack!.Items;
        Assert.Equal(expected, items.Select(i => i.Kind));
        Assert.True(rig.Character.isInitialized);
    }

    [Fact]
    public void The_miner_is_set_up_once_a_second_pull_adds_nothing()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner(initialize: false);
        ControllerTestKit.PullSave((SaveKeys.CurrentLevel, 4), (SaveKeys.Backpack, new[] { 1, 1 }));
        // Reading the save a second time would add the two crystals again and make four.
        ZRS.Pull(-1);
        Assert.Equal(2, rig.Items());
    }

    /// <summary>
    /// A missing, zero or negative level counts as 1, so these cases give 20 damage, while level 3
    /// gives 20 * 3 = 60.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void The_bought_pickaxe_level_is_read_back_at_start(int? stored, int expected)
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner(initialize: false);
        if (stored is { } s) ControllerTestKit.PullSave((SaveKeys.PickaxeDamageLevel, s));
        else ControllerTestKit.PullSave();
        Assert.Equal(expected, rig.Character.CurrentPickaxeDamageLevel);
        Assert.Equal(20f * expected, rig.Character.PickaxeDamage);
    }

    [Fact]
    public void The_pickaxe_costs_thirty_gold_per_next_level_and_is_bought_only_with_enough_gold()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner(initialize: false);
        var handler = ControllerTestKit.PullSave();
        var currency = new GameObject("Currency").AddComponent<CurrencyController>();
        var miner = rig.Character;

        // The next price is 30 * (level + 1): 60 at level 1 and 90 at level 2.
        Assert.Equal((1, 20f, 60UL), (miner.CurrentPickaxeDamageLevel, miner.PickaxeDamage, miner.GetPickaxeNextPrice()));

        currency.IncreaseGold(59);
        Assert.False(miner.TryToLevelUpPickaxe());
        Assert.Equal((1, 59UL), (miner.CurrentPickaxeDamageLevel, currency.GoldAmount));
        // A refused purchase leaves the gold alone and writes no key; a successful one stores the
        // new level at once.
        Assert.False(ZRS.KeyExists(SaveKeys.PickaxeDamageLevel, -1));

        currency.IncreaseGold(1);
        Assert.True(miner.TryToLevelUpPickaxe());
        Assert.Equal((2, 40f, 90UL, 0UL), (miner.CurrentPickaxeDamageLevel, miner.PickaxeDamage, miner.GetPickaxeNextPrice(), currency.GoldAmount));
        Assert.Equal(2, ZRS.Load<int>(SaveKeys.PickaxeDamageLevel, -1));

        currency.IncreaseGold(100);
        Assert.True(miner.TryToLevelUpPickaxe());
        Assert.Equal((3, 60f, 10UL), (miner.CurrentPickaxeDamageLevel, miner.PickaxeDamage, currency.GoldAmount));
    }

    [Fact]
    public void A_stronger_pickaxe_bursts_a_big_crystal_in_fewer_blows()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner(initialize: false);
        ControllerTestKit.PullSave((SaveKeys.PickaxeDamageLevel, 2));
        var crystal = ControllerTestKit.Big(new System.Numerics.Vector3(0f, 0f, 1.6f));
        int blows = 0;
        Character.OnSlash += _ => blows++;
        host.StepFrames(10);
        host.Tap();
        host.Until(() => crystal.IsDestroyed, 600);
        // Level 2 deals 40 a blow, so 100 health goes to 60, 20 and 0.
        Assert.Equal(3, blows);
    }
}
