namespace Deepdrill.Game;

/// <summary>
/// What is still to be paid for something buyable, beside the full amounts asked at the start.
/// A negative full price means that resource is not part of the price.
///
/// The save file stores a price field by field under these exact field names, so renaming a field
/// breaks existing saves. The fields stay reachable inside the game assembly because the save
/// codec reads and restores them directly, and a parameterless constructor must remain for it.
/// </summary>
[Serializable]
public sealed class Price
{
    internal int priceCrystals;
    internal int priceGas;
    internal int priceGoldCrystals;
    internal int currentPriceCrystals;
    internal int currentPriceGas;
    internal ulong currentPriceGold;
    internal int currentPriceGoldCrystals;
    internal bool isInitialized;
    internal bool goldCrystalsAreNotAllowed;

    public Price() { }
}
