namespace Deepdrill.Game;

/// <summary>
/// A building that improves its parent level by level, each level paid at the price its list gives.
/// Here is what the level works with: the level index and the price of the next level, which are
/// stored with the building's own state, the price list (gold crystals can be taken out of it) and
/// the spinning part that the level stops at the end. Paying for levels and applying their
/// settings arrive with the boosters themselves.
/// </summary>
public class Booster : Building
{
    public Building? parentBuilding;
    public AutoPricesList boosterPrices = new();
    public int currentBoosterLevelIndex;
    private Price currentBoosterPriceAtLevel = new();

    /// <summary>The optional rotator spins only while set.</summary>
    public bool Rotate { get; set; } = true;

    public int CurrentLevelIndex => currentBoosterLevelIndex;
    public Price CurrentBoosterPriceAtLevel => currentBoosterPriceAtLevel;

    /// <summary>The pair (building state, (level index, price of the next level)).</summary>
    public override object GetSaveData() => (((bool, Price))base.GetSaveData(), (currentBoosterLevelIndex, currentBoosterPriceAtLevel));

    /// <summary>Restores the building's state first, then the level price, then (for a bought booster) the level.</summary>
    public override void LoadData(object? data)
    {
        if (data is not ValueTuple<ValueTuple<bool, Price>, ValueTuple<int, Price>> saved) return;
        base.LoadData(saved.Item1);
        if (saved.Item2.Item2 != null) currentBoosterPriceAtLevel = saved.Item2.Item2;
        if (!saved.Item1.Item1) return;
        currentBoosterLevelIndex = saved.Item2.Item1;
        OnLevelUp();
    }

    /// <summary>Applies the setting of the current level; a kind with settings does it.</summary>
    protected virtual void OnLevelUp() { }

    /// <summary>Every price of the level list stops asking for gold crystals.</summary>
    public void DisallowGoldCrystals() => boosterPrices.DisallowGoldCrystals();
}
