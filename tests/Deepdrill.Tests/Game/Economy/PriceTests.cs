/*
 * Checks the price model, which keeps a full price and a remaining amount for crystals, gas and
 * gold crystals, plus a remaining gold amount of its own. A full price of -1 means that kind is
 * not asked. Initialize turns full prices into remaining amounts, after which payments write the
 * remaining ones; writing earlier logs an error. Other tests cover arithmetic, copying between
 * prices and the paid-out state, with Errors counting the logged warnings where that matters.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Economy;

// The write rules log through the process-wide log, so these run with the scene tests, one at a time.
[Collection("Scene")]
public class PriceTests
{
    private const string NotInitialized = "Price price must be initialized before use.";

    /// <summary>
    /// Counts exact matches of the one message at error level, so unrelated log entries do not
    /// disturb the totals.
    /// </summary>
    private static int Errors() => Log.Recent().Count(e => e.Level == LogLevel.Error && e.Message == NotInitialized);

    /// <summary>
    /// Gold crystals are ruled out before Initialize, so their remaining amount starts at 0 even
    /// when a full price is given.
    /// </summary>
    private static Price Initialized(int crystals, int gas = -1, int goldCrystals = -1, bool noGoldCrystals = false)
    {
        var p = new Price(crystals, gas, goldCrystals);
        if (noGoldCrystals) p.DisallowGoldCrystals();
        p.Initialize();
        return p;
    }

    /// <summary>
    /// Negative amounts are stored as 0. Gold has an upper limit as well: 9,999,999 is kept, while
    /// 10,000,000 is stored as 0 rather than cut down to the limit.
    /// </summary>
    public static TheoryData<string, long, bool, long> WriteRules => new()
    {
        // property, written, gold crystals allowed, stored
        { "crystals", -5, true, 0 },
        { "crystals", 7, true, 7 },
        { "gas", -1, true, 0 },
        { "gas", 3, true, 3 },
        { "gold", 10_000_000, true, 0 },
        { "gold", 9_999_999, true, 9_999_999 },
        { "goldCrystals", 3, true, 3 },
        { "goldCrystals", -2, true, 0 },
        { "goldCrystals", 3, false, 0 },
    };

    [Theory]
    [MemberData(nameof(WriteRules))]
    public void Remaining_amounts_are_written_through_their_rules(string property, long written, bool allowed, long stored)
    {
        using var host = new TestHost();
        // Crystals and gas start at 10, so a stored 0 proves the write replaced the old amount and
        // was not just skipped.
        var p = Initialized(10, 10, 10, noGoldCrystals: !allowed);
        switch (property)
        {
            case "crystals": p.CurrentPriceCrystals = (int)written; break;
            case "gas": p.CurrentPriceGas = (int)written; break;
            case "gold": p.CurrentPriceGold = (ulong)written; break;
            default: p.CurrentPriceGoldCrystals = (int)written; break;
        }
        long actual = property switch
        {
            "crystals" => p.CurrentPriceCrystals,
            "gas" => p.CurrentPriceGas,
            "gold" => (long)p.CurrentPriceGold,
            _ => p.CurrentPriceGoldCrystals,
        };
        Assert.Equal(stored, actual);
        Assert.Equal(0, Errors());
    }

    [Fact]
    public void Writing_an_uninitialized_price_logs_once_per_write_and_keeps_the_value()
    {
        using var host = new TestHost();
        var p = new Price(5, 5, 5);
        // The error is a report, not a refusal: the 4 is stored all the same.
        p.CurrentPriceCrystals = 4;
        Assert.Equal(4, p.CurrentPriceCrystals);
        Assert.Equal(1, Errors());

        var allowing = new Price(5, 5, 5);
        // PayOut writes all four remaining amounts on an uninitialized price, so the count goes
        // from 1 to 5.
        allowing.PayOut();
        Assert.Equal(5, Errors());

        // A price without gold crystals does not check that write at all.
        var disallowing = new Price(5, 5, 5);
        disallowing.DisallowGoldCrystals();
        disallowing.PayOut();
        // Three checked writes instead of four: 5 + 3 = 8.
        Assert.Equal(8, Errors());
        Assert.True(disallowing.IsPayedOut);
    }

    [Fact]
    public void Initialize_asks_the_full_prices_and_leaves_gold_alone()
    {
        using var host = new TestHost();
        // The initializer sets the field and not the property, so gold is in place before
        // Initialize without logging an error. Gas at -1 is not asked and starts at 0.
        var p = new Price(5, -1, 2) { currentPriceGold = 300 };
        p.Initialize();
        Assert.Equal((5, 0, 2, 300UL), (p.CurrentPriceCrystals, p.CurrentPriceGas, p.CurrentPriceGoldCrystals, p.CurrentPriceGold));
        Assert.True(p.IsInitialized);

        var noGold = new Price(5, -1, 2);
        noGold.DisallowGoldCrystals();
        noGold.Initialize();
        // The ban affects what remains to be paid; the full price of 2 is kept.
        Assert.Equal(0, noGold.CurrentPriceGoldCrystals);
        Assert.Equal(2, noGold.PriceGoldCrystals);
    }

    [Fact]
    public void Arithmetic_changes_only_the_asked_full_prices_of_the_left_operand()
    {
        var a = new Price(10, -1, 4);
        a.Initialize();
        // The left price is changed and returned. Crystals become 10 + 5; gas stays -1 because the
        // left side does not ask for it, and gold crystals stay 4 because the right side does not.
        var sum = a + new Price(5, 7, -1);
        Assert.Same(a, sum);
        Assert.Equal((15, -1, 4), (a.PriceCrystals, a.PriceGas, a.PriceGoldCrystals));

        // A plain number is applied to each asked kind: 15 + 3 and 4 + 3, then doubled to 36 and
        // 14. Gas at -1 is passed over both times.
        _ = a + 3;
        Assert.Equal((18, -1, 7), (a.PriceCrystals, a.PriceGas, a.PriceGoldCrystals));
        _ = a * 2;
        Assert.Equal((36, -1, 14), (a.PriceCrystals, a.PriceGas, a.PriceGoldCrystals));
        // Remaining amounts wait for the next Initialize.
        Assert.Equal((10, 0, 4), (a.CurrentPriceCrystals, a.CurrentPriceGas, a.CurrentPriceGoldCrystals));
    }

    [Fact]
    public void A_level_past_the_end_of_a_list_is_the_last_price_plus_the_increment_per_level_beyond()
    {
        var last = new Price(100, 20, 0);
        var increment = new Price(10, 5, 3);
        // Both operands are copied first because the operators write into their left side; without
        // the copies the shared last price and increment would grow on each use. Crystals: 100 + 3
        // * 10 = 130.
        var price = new Price(last) + new Price(increment) * 3;
        price.Initialize();
        Assert.Equal((130, 35, 9), (price.PriceCrystals, price.PriceGas, price.PriceGoldCrystals));
        Assert.Equal((130, 35, 9), (price.CurrentPriceCrystals, price.CurrentPriceGas, price.CurrentPriceGoldCrystals));
        Assert.Equal((100, 20, 0), (last.PriceCrystals, last.PriceGas, last.PriceGoldCrystals));

        // A copy starts from a fresh price, whose full prices are 0: a kind the original leaves out
        // is asked for in the copy, at 0, and then grows with the increment.
        var withoutGas = new Price(new Price(100, -1, 0)) + new Price(increment) * 2;
        // Gas starts at 0 in the copy, so two increments of 5 give 10.
        Assert.Equal(10, withoutGas.PriceGas);
    }

    /// <summary>
    /// InitializeFrom fills the remaining amounts from the full prices, CopyFrom takes the source's
    /// remaining ones. With 5 crystals asked and 1 remaining, the first gives 5 and 5, the second 5
    /// and 1. A source at -1 leaves this price's own 8 in place.
    /// </summary>
    public static TheoryData<string, (int, int, int), (int, int, int), (int, int, int, ulong, bool)> Copies => new()
    {
        // operation, this price's full prices, the other price's full prices (its remaining: 1, 2, 3),
        // result: full crystals, remaining crystals, remaining gold crystals, remaining gold, gold crystals allowed
        { "InitializeFrom", (8, 8, 8), (-1, 4, 6), (8, 8, 6, 77UL, true) },
        { "InitializeFrom", (8, 8, 8), (5, 4, 6), (5, 5, 6, 77UL, true) },
        { "CopyFrom", (8, 8, 8), (-1, 4, 6), (8, 1, 3, 77UL, true) },
        { "CopyFrom", (8, 8, 8), (5, 4, 6), (5, 1, 3, 77UL, true) },
        { "CopyFromNoGoldCrystals", (8, 8, 8), (5, 4, 6), (5, 1, 0, 77UL, false) },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void Copies_take_the_asked_full_prices_and_keep_their_own_gold_and_gold_crystal_rule(
        string operation, (int, int, int) own, (int, int, int) other, (int fullCrystals, int crystals, int goldCrystals, ulong gold, bool allowed) expected)
    {
        var p = new Price(own.Item1, own.Item2, own.Item3) { currentPriceGold = 77 };
        // The name's ending only switches gold crystals off; the call made below is still
        // CopyFrom.
        if (operation.EndsWith("NoGoldCrystals", StringComparison.Ordinal)) p.DisallowGoldCrystals();
        // The source's gold of 999 differs from the 77 kept by the receiver, so a copied gold
        // amount would be noticed.
        var source = new Price(other.Item1, other.Item2, other.Item3)
        {
            currentPriceCrystals = 1, currentPriceGas = 2, currentPriceGoldCrystals = 3,
            currentPriceGold = 999, isInitialized = true,
        };
        if (operation == "InitializeFrom") p.InitializeFrom(source); else p.CopyFrom(source);

        Assert.True(p.IsInitialized);
        Assert.Equal(expected, (p.PriceCrystals, p.CurrentPriceCrystals, p.CurrentPriceGoldCrystals, p.CurrentPriceGold, !p.GoldCrystalsAreNotAllowed));
    }

    [Fact]
    public void Paid_out_means_nothing_remains_of_any_of_the_four()
    {
        using var host = new TestHost();
        // A price with no amounts counts as paid out even without Initialize.
        Assert.True(new Price().IsPayedOut);
        var p = Initialized(0, 3, -1);
        Assert.False(p.IsPayedOut);
        p.DecreaseCurrentPrice(ResourceType.Gas, 2);
        Assert.Equal(1, p.GetCurrentPrice(ResourceType.Gas));
        // Taking 5 from the remaining 1 stops at 0, so an overpayment still ends as paid out.
        p.DecreaseCurrentPrice(ResourceType.Gas, 5);
        Assert.True(p.IsPayedOut);
        // Gold has no full price here, yet one remaining gold is enough to make the price unpaid
        // again.
        p.CurrentPriceGold = 1;
        Assert.False(p.IsPayedOut);
        p.PayOut();
        Assert.True(p.IsPayedOut);
        Assert.Equal(0, Errors());
    }
}
