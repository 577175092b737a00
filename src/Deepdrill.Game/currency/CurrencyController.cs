using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Currency;

/// <summary>
/// The keeper of gold and gems, both 64-bit unsigned. Gold is earned by selling at the ship and
/// from depots and spent on blocks and pickaxe upgrades; gems only change through the developer
/// operations. Both are loaded when the default save has been pulled and, after every change, the
/// change event is raised, the amount is stored and the HUD is told, in that order.
/// </summary>
public sealed class CurrencyController : Component
{
    /// <summary>Gems held before the save is loaded.</summary>
    public const ulong GemsBeforeLoad = 256;

    public static CurrencyController Instance => SceneServices.Current.Get<CurrencyController>();
    public static CurrencyController? InstanceOrNull => Scene.Current?.Services.TryGet<CurrencyController>();

    private ulong goldAmount;
    private ulong gemsAmount = GemsBeforeLoad;
    private Routine? spendingGoldCor;

    public ulong GoldAmount => goldAmount;
    public ulong GemsAmount => gemsAmount;

    /// <summary>Raised after every gold operation, also when the amount did not change.</summary>
    public event Action? OnGoldChanged;
    /// <summary>Raised after every gems operation, also when the amount did not change.</summary>
    public event Action? OnGemsChanged;

    protected override void Awake()
    {
        Services.Register(this);
        ZRS.AddPullHandler(RestoreStep.Currency, OnDefaultSavePulled);
        RunReportSections.Register("currency", Report);
    }

    protected override void OnDestroy()
    {
        ZRS.RemovePullHandler(OnDefaultSavePulled);
        Services.Unregister(this);
    }

    private void OnDefaultSavePulled()
    {
        goldAmount = Load(SaveKeys.GoldAmount);
        gemsAmount = Load(SaveKeys.GemsAmount);
        var view = CurrencyViewController.InstanceOrNull;
        view?.UpdateGoldAmount(goldAmount);
        view?.UpdateGemsAmount(gemsAmount);
    }

    private static ulong Load(string key)
    {
        try
        {
            return ZRS.Load(key, 0UL, -1);
        }
        catch (InvalidCastException ex)
        {
            Log.Warning($"{key}: {ex.Message}");
            return 0UL;
        }
    }

    // ---- gold ----

    /// <summary>Adds gold; an amount that would pass the largest number stops there instead of wrapping to nothing.</summary>
    public void IncreaseGold(ulong count)
    {
        goldAmount = SaturatingAdd(goldAmount, count);
        GoldChanged();
    }

    /// <summary>Takes gold, never below 0; returns the part of <paramref name="amount"/> that could not be taken.</summary>
    public ulong ReduceGold(ulong amount)
    {
        ulong missing = 0;
        if (goldAmount < amount)
        {
            missing = amount - goldAmount;
            goldAmount = 0;
        }
        else goldAmount -= amount;
        GoldChanged();
        return missing;
    }

    public void ClearGold()
    {
        goldAmount = 0;
        GoldChanged();
    }

    private void GoldChanged()
    {
        OnGoldChanged?.Invoke();
        SaveGold();
        CurrencyViewController.InstanceOrNull?.UpdateGoldAmount(goldAmount);
    }

    public void SaveGold() => Store(SaveKeys.GoldAmount, goldAmount);

    // ---- gems ----

    public void IncreaseGems(ulong amount)
    {
        gemsAmount = SaturatingAdd(gemsAmount, amount);
        GemsChanged();
    }

    /// <summary>
    /// Takes gems. Callers must not take more than there is; if one does, the amount stops at 0
    /// rather than wrapping round to an enormous number.
    /// </summary>
    public void ReduceGems(ulong amount)
    {
        gemsAmount = gemsAmount < amount ? 0 : gemsAmount - amount;
        GemsChanged();
    }

    private void GemsChanged()
    {
        OnGemsChanged?.Invoke();
        SaveGems();
        CurrencyViewController.InstanceOrNull?.UpdateGemsAmount(gemsAmount);
    }

    public void SaveGems() => Store(SaveKeys.GemsAmount, gemsAmount);

    private static void Store(string key, ulong value)
    {
        // Without a save store (a bare scene) there is simply nothing to write to.
        if (ZRS.DefaultSaveNumber < 1 || ZRS.DefaultSaveNumber > ZRS.ZRSFiles.Count) return;
        ZRS.Save(key, value, -1);
    }

    private static ulong SaturatingAdd(ulong a, ulong b) => a > ulong.MaxValue - b ? ulong.MaxValue : a + b;

    /// <summary>
    /// Stops any step-wise spending of gold: its tweens (identified by the controller) and its
    /// routine. Paying stops call it every time, so it is harmless when nothing is being spent.
    /// </summary>
    public void StopSpendingGold()
    {
        Tweens.Kill(this);
        if (spendingGoldCor != null) StopRoutine(spendingGoldCor);
        spendingGoldCor = null;
    }

    // ---- developer operations ----

    public void Add107Gold() => IncreaseGold(107);
    public void Add93Gold() => IncreaseGold(93);
    public void Add100Gold() => IncreaseGold(100);
    public void Add100000Gold() => IncreaseGold(100000);
    public void Add1000Gems() => IncreaseGems(1000);

    private object Report() => new Dictionary<string, object?>
    {
        ["gold"] = goldAmount,
        ["gems"] = gemsAmount,
    };
}
