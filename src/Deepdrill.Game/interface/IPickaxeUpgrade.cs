namespace Deepdrill.Game.Interface;

/// <summary>What the upgrades window sells: the miner's pickaxe. The player side answers it (registered with the scene).</summary>
public interface IPickaxeUpgrade
{
    /// <summary>The pickaxe's level and the gold its next level costs; false while there is no miner.</summary>
    bool TryGetPickaxe(out int level, out ulong nextPrice);

    void TryToLevelUpPickaxe();
}
