namespace Deepdrill.Game.Interface;

/// <summary>What the upgrades window's second row sells: the backpack's capacity. The player side answers it (registered with the scene).</summary>
public interface IBackpackUpgrade
{
    /// <summary>The capacity level and the gold its next level costs; false while there is no miner.</summary>
    bool TryGetBackpack(out int level, out ulong nextPrice);

    void TryToLevelUpBackpack();
}
