using Deepdrill.Engine;

namespace Deepdrill.Game.Economy;

/// <summary>
/// What is still to be paid for something buyable, beside the full amounts asked at the start.
/// A negative full price means that resource is not part of the price. There is no full price in
/// gold: the remaining gold is only ever set directly or restored from a save.
///
/// The remaining amounts are written through properties that keep them sane (never negative, gold
/// below <see cref="MaxGold"/>, no gold crystals where they are not allowed) and complain in the log
/// when the price was never initialized, because a price used before <see cref="Initialize"/> has
/// forgotten what it was asked to be.
///
/// The save file stores a price field by field under these exact field names, so renaming a field
/// breaks existing saves. The fields stay reachable inside the game assembly because the save
/// codec reads and restores them directly, and a parameterless constructor must remain for it.
/// </summary>
[Serializable]
public sealed class Price
{
    /// <summary>Remaining gold is always below this; a larger write stores 0.</summary>
    public const ulong MaxGold = 10_000_000UL;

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

    /// <summary>A new price that takes the full prices of <paramref name="otherPrice"/> and starts unpaid.</summary>
    public Price(Price otherPrice) => InitializeFrom(otherPrice);

    /// <summary>
    /// An authored price: the full amounts asked (negative = not asked for). It still needs
    /// <see cref="Initialize"/> before it is paid.
    /// </summary>
    public Price(int crystals, int gas = -1, int goldCrystals = -1)
    {
        priceCrystals = crystals;
        priceGas = gas;
        priceGoldCrystals = goldCrystals;
    }

    // ---- full prices ----

    public int PriceCrystals => priceCrystals;
    public int PriceGas => priceGas;
    public int PriceGoldCrystals => priceGoldCrystals;
    public bool GoldCrystalsAreNotAllowed => goldCrystalsAreNotAllowed;
    public bool IsInitialized => isInitialized;

    /// <summary>True when nothing at all remains to be paid; a price never given any amounts is paid out from the start.</summary>
    public bool IsPayedOut => currentPriceCrystals == 0 && currentPriceGas == 0 && currentPriceGold == 0 && currentPriceGoldCrystals == 0;

    // ---- remaining amounts, with their write rules ----

    public int CurrentPriceCrystals
    {
        get => currentPriceCrystals;
        set
        {
            currentPriceCrystals = value < 0 ? 0 : value;
            InitializationCheck();
        }
    }

    public int CurrentPriceGas
    {
        get => currentPriceGas;
        set
        {
            currentPriceGas = value < 0 ? 0 : value;
            InitializationCheck();
        }
    }

    public ulong CurrentPriceGold
    {
        get => currentPriceGold;
        set
        {
            currentPriceGold = value < MaxGold ? value : 0UL;
            InitializationCheck();
        }
    }

    /// <summary>Always 0 on a price that does not allow gold crystals; such a write is not checked either.</summary>
    public int CurrentPriceGoldCrystals
    {
        get => currentPriceGoldCrystals;
        set
        {
            if (goldCrystalsAreNotAllowed)
            {
                currentPriceGoldCrystals = 0;
                return;
            }
            currentPriceGoldCrystals = value < 0 ? 0 : value;
            InitializationCheck();
        }
    }

    /// <summary>The remaining amount of one kind of carried item.</summary>
    public int GetCurrentPrice(ResourceType type) => type switch
    {
        ResourceType.Crystal => currentPriceCrystals,
        ResourceType.Gas => currentPriceGas,
        ResourceType.GoldCrystal => currentPriceGoldCrystals,
        _ => 0,
    };

    /// <summary>The full price of one kind of carried item (negative: not asked for).</summary>
    public int GetFullPrice(ResourceType type) => type switch
    {
        ResourceType.Crystal => priceCrystals,
        ResourceType.Gas => priceGas,
        ResourceType.GoldCrystal => priceGoldCrystals,
        _ => -1,
    };

    /// <summary>Lowers the remaining amount of a kind through its write rule: what a paid item does when it arrives.</summary>
    public void DecreaseCurrentPrice(ResourceType type, int amount = 1)
    {
        switch (type)
        {
            case ResourceType.Crystal: CurrentPriceCrystals = currentPriceCrystals - amount; break;
            case ResourceType.Gas: CurrentPriceGas = currentPriceGas - amount; break;
            case ResourceType.GoldCrystal: CurrentPriceGoldCrystals = currentPriceGoldCrystals - amount; break;
        }
    }

    // ---- set-up ----

    /// <summary>Starts the price unpaid: each remaining amount is its full price (0 where that is negative). Remaining gold is left alone.</summary>
    public void Initialize()
    {
        isInitialized = true;
        currentPriceCrystals = Math.Max(priceCrystals, 0);
        currentPriceGas = Math.Max(priceGas, 0);
        currentPriceGoldCrystals = goldCrystalsAreNotAllowed ? 0 : Math.Max(priceGoldCrystals, 0);
    }

    /// <summary>Takes the other price's full prices where they are asked for (0 or more), keeps this one's elsewhere, then <see cref="Initialize"/>.</summary>
    public void InitializeFrom(Price price)
    {
        TakeFullPrices(price);
        Initialize();
    }

    /// <summary>
    /// Takes the full prices as <see cref="InitializeFrom"/> does and the other price's remaining
    /// amounts of items. Remaining gold and this price's rule on gold crystals are its own and stay.
    /// </summary>
    public void CopyFrom(Price price)
    {
        TakeFullPrices(price);
        isInitialized = true;
        currentPriceCrystals = Math.Max(price.currentPriceCrystals, 0);
        currentPriceGas = Math.Max(price.currentPriceGas, 0);
        currentPriceGoldCrystals = goldCrystalsAreNotAllowed ? 0 : Math.Max(price.currentPriceGoldCrystals, 0);
    }

    private void TakeFullPrices(Price price)
    {
        if (price.priceCrystals >= 0) priceCrystals = price.priceCrystals;
        if (price.priceGas >= 0) priceGas = price.priceGas;
        if (price.priceGoldCrystals >= 0) priceGoldCrystals = price.priceGoldCrystals;
    }

    /// <summary>Nothing remains: all four remaining amounts go to 0 through their write rules.</summary>
    public void PayOut()
    {
        CurrentPriceCrystals = 0;
        CurrentPriceGas = 0;
        CurrentPriceGold = 0;
        CurrentPriceGoldCrystals = 0;
    }

    public void AllowGoldCrystals() => goldCrystalsAreNotAllowed = false;

    /// <summary>For levels without gold crystals: nothing on them may ask for any.</summary>
    public void DisallowGoldCrystals()
    {
        currentPriceGoldCrystals = 0;
        goldCrystalsAreNotAllowed = true;
    }

    /// <summary>Logs that the price is used before it was initialized; the caller's write still stands.</summary>
    public void InitializationCheck()
    {
        if (!isInitialized) Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} price must be initialized before use.", this));
    }

    // ---- arithmetic of price lists ----
    // These change the left operand itself and return it, and leave the remaining amounts alone:
    // a price built with them gets its remaining amounts from a later Initialize().

    /// <summary>Adds <paramref name="b"/>'s full prices to <paramref name="a"/>'s where both ask for the kind.</summary>
    public static Price operator +(Price a, Price b)
    {
        if (a.priceCrystals >= 0 && b.priceCrystals >= 0) a.priceCrystals += b.priceCrystals;
        if (a.priceGas >= 0 && b.priceGas >= 0) a.priceGas += b.priceGas;
        if (a.priceGoldCrystals >= 0 && b.priceGoldCrystals >= 0) a.priceGoldCrystals += b.priceGoldCrystals;
        return a;
    }

    /// <summary>Adds <paramref name="n"/> to every full price that is asked for.</summary>
    public static Price operator +(Price a, int n)
    {
        if (a.priceCrystals >= 0) a.priceCrystals += n;
        if (a.priceGas >= 0) a.priceGas += n;
        if (a.priceGoldCrystals >= 0) a.priceGoldCrystals += n;
        return a;
    }

    /// <summary>Multiplies every full price that is asked for by <paramref name="n"/>.</summary>
    public static Price operator *(Price a, int n)
    {
        if (a.priceCrystals >= 0) a.priceCrystals *= n;
        if (a.priceGas >= 0) a.priceGas *= n;
        if (a.priceGoldCrystals >= 0) a.priceGoldCrystals *= n;
        return a;
    }

    /// <summary>The type's name: what the log shows for a price.</summary>
    public override string ToString() => nameof(Price);
}
