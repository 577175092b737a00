/*
 * Checks how gold and gems are loaded, changed, saved and shown. The fixture fills an in-memory
 * save, builds the HUD counters and the controller, then pulls the save so the stored amounts
 * reach them. Tests then call the controller and compare four views of the same amount: its
 * property, the store, the label and the change events. Each test owns a host and disposes of it
 * at the end.
 */
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Tests.Game.Economy;

namespace Deepdrill.Tests.Game.Currency;

[Collection("Scene")]
public class CurrencyTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly CurrencyController Currency;
        public readonly HUDPrice Gold;
        public readonly Deepdrill.Engine.UI.Text Gems;

        /// <summary>
        /// The order matters: the store has to exist before anything is pulled from it, and the HUD
        /// and controller are built first so that the pull has something to fill. With no arguments
        /// the save is empty.
        /// </summary>
        public Fixture(params (string, object?)[] stored)
        {
            EconomyTestKit.Store(stored);
            (_, Gold, Gems) = EconomyTestKit.Hud();
            Currency = new GameObject("Currency").AddComponent<CurrencyController>();
            ZRS.Pull(-1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Loading_takes_the_stored_amounts_and_shows_them_without_change_events()
    {
        using var host = new TestHost();
        // Five billion does not fit in 32 bits, so a narrowing anywhere between store, controller
        // and label would show up here.
        EconomyTestKit.Store((SaveKeys.GoldAmount, 5_000_000_000UL), (SaveKeys.GemsAmount, 7UL));
        var (_, gold, gems) = EconomyTestKit.Hud();
        var currency = new GameObject("Currency").AddComponent<CurrencyController>();
        int events = 0;
        // Subscribing before the pull is what lets the zero count below prove that loading is
        // silent.
        currency.OnGoldChanged += () => events++;
        currency.OnGemsChanged += () => events++;
        // Until the pull, gold reads 0 while gems hold a marker value, so the gems amount can be
        // told apart from a loaded one.
        Assert.Equal((0UL, CurrencyController.GemsBeforeLoad), (currency.GoldAmount, currency.GemsAmount));

        ZRS.Pull(-1);

        Assert.Equal((5_000_000_000UL, 7UL), (currency.GoldAmount, currency.GemsAmount));
        Assert.Equal("5000000000", gold.Shown);
        Assert.Equal("7", gems.Content);
        Assert.Equal(0, events);
        Assert.Same(currency, CurrencyController.Instance);
    }

    [Fact]
    public void Missing_keys_load_as_nothing()
    {
        using var f = new Fixture();
        Assert.Equal((0UL, 0UL), (f.Currency.GoldAmount, f.Currency.GemsAmount));
        Assert.Equal("0", f.Gems.Content);
    }

    /// <summary>
    /// Reducing by more than is held empties the gold and returns the part that was not covered: 40
    /// - 50 leaves 0 and returns 10. An exact 40 returns 0.
    /// </summary>
    public static TheoryData<string, ulong, ulong, ulong> GoldOperations => new()
    {
        // operation, argument, gold after (from 40), returned shortfall
        { "increase", 0, 40, 0 },
        { "increase", 60, 100, 0 },
        { "reduce", 50, 0, 10 },
        { "reduce", 40, 0, 0 },
        { "reduce", 0, 40, 0 },
        { "clear", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(GoldOperations))]
    public void Every_gold_operation_raises_then_stores_then_shows(string operation, ulong argument, ulong goldAfter, ulong shortfall)
    {
        using var f = new Fixture();
        // The starting 40 is added before the listener is attached, so the list below holds just
        // the operation under test.
        f.Currency.IncreaseGold(40);
        var seen = new List<(ulong Stored, string Shown, ulong Amount)>();
        // Store, label and amount are captured inside the event, because after the call they agree
        // again and the order could no longer be seen.
        f.Currency.OnGoldChanged += () => seen.Add((EconomyTestKit.Stored(SaveKeys.GoldAmount), f.Gold.Shown, f.Currency.GoldAmount));

        ulong returned = 0;
        switch (operation)
        {
            case "increase": f.Currency.IncreaseGold(argument); break;
            case "reduce": returned = f.Currency.ReduceGold(argument); break;
            default: f.Currency.ClearGold(); break;
        }

        // The listener sees the new amount while the store and the counter still hold the old one.
        Assert.Equal(new[] { (40UL, "40", goldAfter) }, seen);
        Assert.Equal(goldAfter, f.Currency.GoldAmount);
        Assert.Equal(shortfall, returned);
        Assert.Equal(goldAfter, EconomyTestKit.Stored(SaveKeys.GoldAmount));
        Assert.Equal(goldAfter.ToString(), f.Gold.Shown);
    }

    [Fact]
    public void A_gold_counter_shows_amounts_beyond_the_32_bit_range_exactly_and_stays_visible()
    {
        using var f = new Fixture();
        f.Gold.EnableAutoHide();
        // With 0 on the label, switching auto-hide on hides the counter at once, so the later
        // visible state must come from the increase.
        Assert.False(f.Gold.GameObject.ActiveSelf);

        // 3,000,000,000 taken as a 32-bit int would read -1,294,967,296 and hide the counter.
        f.Currency.IncreaseGold(3_000_000_000UL);
        Assert.Equal("3000000000", f.Gold.Shown);
        Assert.True(f.Gold.GameObject.ActiveSelf);
        // Its pill widens so the ten digits stay inside it.
        var pill = f.Gold.fitRect!;
        // The pill must cover the text's preferred width plus its padding; the small tolerance
        // absorbs float rounding.
        Assert.True(pill.SizeDelta.X >= f.Gold.text!.PreferredWidth + f.Gold.fitPadding - 1e-3f);
        Assert.True(pill.SizeDelta.X > HudCounters.CounterSize.X);

        // At the very top the amount stops instead of wrapping round to almost nothing.
        f.Currency.IncreaseGold(ulong.MaxValue);
        // 3,000,000,000 is already held, so adding the largest ulong would overflow; the sum is
        // held at the maximum instead.
        Assert.Equal(ulong.MaxValue, f.Currency.GoldAmount);
        Assert.Equal("18446744073709551615", f.Gold.Shown);
        Assert.True(f.Gold.GameObject.ActiveSelf);

        f.Currency.ClearGold();
        // The pill shrinks back too: a short amount returns it to the standard counter width.
        Assert.Equal(HudCounters.CounterSize.X, pill.SizeDelta.X);
    }

    [Fact]
    public void Gems_change_raise_store_and_show_and_never_wrap_below_nothing()
    {
        using var f = new Fixture();
        int events = 0;
        f.Currency.OnGemsChanged += () => events++;
        f.Currency.Add1000Gems();
        f.Currency.ReduceGems(400);
        Assert.Equal(600UL, f.Currency.GemsAmount);
        Assert.Equal("600", f.Gems.Content);
        // 1000 - 400 leaves 600, so taking 601 is one too many and ends at 0 rather than near the
        // top of the ulong range. The call still counts as a change, which makes three events for
        // three calls.
        f.Currency.ReduceGems(601);
        Assert.Equal(0UL, f.Currency.GemsAmount);
        Assert.Equal(0UL, EconomyTestKit.Stored(SaveKeys.GemsAmount));
        Assert.Equal(3, events);
    }

    [Fact]
    public void Developer_operations_add_their_amounts()
    {
        using var f = new Fixture();
        f.Currency.Add107Gold();
        f.Currency.Add93Gold();
        f.Currency.Add100Gold();
        f.Currency.Add100000Gold();
        // 107 + 93 + 100 + 100,000 = 100,300.
        Assert.Equal(100300UL, f.Currency.GoldAmount);
    }

    [Fact]
    public void Stopping_gold_spending_kills_the_controllers_tweens_and_is_harmless_when_nothing_runs()
    {
        using var f = new Fixture();
        // The first call has no tween to kill and must pass without logging an error.
        f.Currency.StopSpendingGold();
        float v = 0f;
        // The tween carries the controller as its id, which is how StopSpendingGold finds it. It
        // lasts one second, so it is still running after the single frame below.
        Tweens.To(() => v, x => v = x, 1f, 1f).SetId(f.Currency);
        f.Host.Frame();
        Assert.True(Tweens.IsTweening(f.Currency));
        f.Currency.StopSpendingGold();
        Assert.False(Tweens.IsTweening(f.Currency));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_run_report_lists_gold_and_gems()
    {
        using var f = new Fixture();
        f.Currency.IncreaseGold(12);
        // The section is looked up by its key in the report collected from the current scene, and
        // its amounts stay ulong values, not text.
        var section = Assert.IsType<Dictionary<string, object?>>(RunReportSections.Collect(Scene.Current!)["currency"]);
        Assert.Equal(12UL, section["gold"]);
        Assert.Equal(0UL, section["gems"]);
    }
}
