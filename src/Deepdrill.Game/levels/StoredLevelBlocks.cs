using System.Numerics;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The ground blocks a player paid for on a template level, kept across a restart under
/// "levelBlocksData": for every block bought or partly paid, its place counted in blocks from the
/// level's origin and its remaining price (0 when bought), three ints a block, in the order the level
/// lists them, so a block always follows the bought neighbour that spawned it. Like the building
/// states it is kept from level 3 on and emptied when a level is reset; the tutorial stores nothing.
/// </summary>
public static class StoredLevelBlocks
{
    private const int IntsPerBlock = 3;

    /// <summary>Stores the paid state of every block of <paramref name="level"/> (nothing during the tutorial).</summary>
    public static void Save(Level level)
    {
        if (TolerantStore.LoadInt(SaveKeys.CurrentLevel, 1) < Level.FirstRestoredLevel) return;
        var paid = new List<int>();
        foreach (var block in level.AllBlocks())
        {
            if (!block.IsInitialized || block.CurrentPrice >= block.MaxPrice && !block.IsBought) continue;
            var (column, row) = PlaceOf(level, block.Transform.Position);
            paid.Add(column);
            paid.Add(row);
            paid.Add(block.IsBought ? 0 : block.CurrentPrice);
        }
        TolerantStore.Save(SaveKeys.LevelBlocksData, paid.ToArray());
    }

    /// <summary>Gives the level back what was paid for it: bought blocks open (spawning their
    /// neighbours), partly paid ones their remaining price.</summary>
    public static void Restore(Level level)
    {
        if (TolerantStore.LoadInt(SaveKeys.CurrentLevel, 1) < Level.FirstRestoredLevel) return;
        var stored = TolerantStore.Load<int[]?>(SaveKeys.LevelBlocksData, null);
        if (stored == null) return;
        for (int i = 0; i + IntsPerBlock <= stored.Length; i += IntsPerBlock)
        {
            var block = BlockAt(level, stored[i], stored[i + 1]);
            if (block == null || block.IsBought) continue;
            int remaining = stored[i + 2];
            if (remaining <= 0) block.BuyWithoutPayment();
            else if (remaining < block.CurrentPrice) block.SetCurrentPrice(remaining);
        }
    }

    public static void Clear() => TolerantStore.Save<object?>(SaveKeys.LevelBlocksData, null);

    private static (int Column, int Row) PlaceOf(Level level, Vector3 position)
    {
        var local = position - level.Transform.Position;
        return ((int)MathF.Round(local.X / LevelBlock.Size), (int)MathF.Round(local.Z / LevelBlock.Size));
    }

    private static LevelBlock? BlockAt(Level level, int column, int row)
    {
        foreach (var block in level.AllBlocks())
            if (PlaceOf(level, block.Transform.Position) == (column, row)) return block;
        return null;
    }
}
