using Deepdrill.Engine;

namespace Deepdrill.Game.Economy;

/// <summary>
/// Prices by level: entry i is the price at level i + 1; past the end of the list every further
/// level adds <see cref="priceIncrement"/> to the last entry.
/// </summary>
[Serializable]
public sealed class AutoPricesList
{
    public Price[] pricesList = Array.Empty<Price>();
    public Price priceIncrement = new();

    public AutoPricesList() { }

    public AutoPricesList(Price increment, params Price[] prices)
    {
        pricesList = prices;
        priceIncrement = increment;
    }

    public int Length => pricesList.Length;

    /// <summary>
    /// The price at <paramref name="level"/>. Within the list it is the list's own entry (not a
    /// copy); beyond it, a copy of the last entry plus the increment once per level past the end;
    /// at level 0 or below, a copy of the last entry. An empty list logs an error and gives none.
    /// </summary>
    public Price? GetCurrentPrice(int level)
    {
        if (pricesList.Length == 0)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} prices list is empty.", this));
            return null;
        }
        var p = new Price(pricesList[^1]);
        if (level > Length) p = p + new Price(priceIncrement) * (level - Length);
        else if (level >= 1) p = pricesList[level - 1];
        if (p.GoldCrystalsAreNotAllowed) p.CurrentPriceGoldCrystals = 0;
        return p;
    }

    public void DisallowGoldCrystals()
    {
        foreach (var price in pricesList) price.DisallowGoldCrystals();
    }

    public override string ToString() => nameof(AutoPricesList);
}
