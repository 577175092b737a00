using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Mining;

/// <summary>
/// A collector's giving out: it pays buildings with the items of its backpack (crystals, then gas,
/// then gold crystals, each item lowering the price as it arrives, the rest of the backpack after
/// them for a ship the character can buy) and unloads items into anything that takes them. It runs
/// its routines on the collector, which keeps the bookkeeping of every item that leaves.
/// </summary>
public sealed class BackpackPayments
{
    private readonly CharacterResourcesCollector owner;
    private GameObject? currentTarget;

    public BackpackPayments(CharacterResourcesCollector owner) => this.owner = owner;

    /// <summary>The building being paid, null while none is.</summary>
    public IPayable? CurrentBuilding { get; private set; }

    /// <summary>The routine of the payment under way.</summary>
    public Routine? Paying { get; private set; }

    private Backpack? Backpack => owner.backpack;

    // ---- unloading ----

    /// <summary>Unloads every item <paramref name="match"/> accepts into <paramref name="target"/>, one per interval, until stopped.</summary>
    public void StartUnloading(GameObject target, float interval, Func<BackpackItem, bool> match, Action<BackpackItem> process)
        => Backpack?.StartUnloading(target, interval, match, owner.Leaving(process));

    /// <summary>Unloads given numbers of given kinds into <paramref name="target"/>; <paramref name="callback"/> once they are all out.</summary>
    public void StartUnloading(GameObject target, float interval, Action<BackpackItem> processItem, Action? callback, IEnumerable<(int id, int count)> itemsToUnload)
        => Backpack?.StartUnloading(target, interval, owner.Leaving(processItem), callback, itemsToUnload);

    public void StopUnloading(GameObject? target) => Backpack?.StopUnloading(target);

    // ---- paying ----

    /// <summary>The backpack holds at least what remains of each kind.</summary>
    public bool CanBuy(IPayable building)
    {
        var price = building.Price;
        return Held(ResourceType.Crystal) >= price.CurrentPriceCrystals
            && Held(ResourceType.Gas) >= price.CurrentPriceGas
            && Held(ResourceType.GoldCrystal) >= price.CurrentPriceGoldCrystals;
    }

    /// <summary>No kind is held partially: of each, the backpack holds none or at least what remains.</summary>
    public bool CanNotBuyAnything(IPayable building)
    {
        var price = building.Price;
        return NoneOrEnough(ResourceType.Crystal, price.CurrentPriceCrystals)
            && NoneOrEnough(ResourceType.Gas, price.CurrentPriceGas)
            && NoneOrEnough(ResourceType.GoldCrystal, price.CurrentPriceGoldCrystals);
    }

    private bool NoneOrEnough(ResourceType kind, int remaining)
    {
        int held = Held(kind);
        return held == 0 || held >= remaining;
    }

    private int Held(ResourceType kind) => Backpack?.GetItemsCount(kind) ?? 0;

    /// <summary>
    /// Pays <paramref name="building"/>'s price with backpack items: crystals, then gas, then gold
    /// crystals, each item lowering the price as it arrives. With <paramref name="payEverything"/>
    /// (or for a main ship the character can buy) the rest of the backpack follows.
    /// </summary>
    public void StartPaying(IPayable building, Action? onItemReceived, Action? onComplete, bool payEverything)
    {
        StopPaying();
        CurrentBuilding = building;
        currentTarget = TargetObjectOf(building);
        var routine = owner.StartRoutine(PayingCor(building, currentTarget, onItemReceived, onComplete, payEverything));
        if (routine.IsRunning && CurrentBuilding == building) Paying = routine;
    }

    /// <summary>Ends the payment; items already in the air still arrive and count.</summary>
    public void StopPaying()
    {
        if (CurrentBuilding == null) return;
        StopUnloading(currentTarget);
        CurrencyController.InstanceOrNull?.StopSpendingGold();
        if (Paying != null) owner.StopRoutine(Paying);
        Paying = null;
        CurrentBuilding = null;
        currentTarget = null;
    }

    private IEnumerator PayingCor(IPayable building, GameObject target, Action? onItemReceived, Action? onComplete, bool payEverything)
    {
        var payment = PaymentRules.StartPayment(building);
        var price = payment.Price;
        var targetPoint = payment.Target.Position;
        bool canBuy = CanBuy(building);
        bool cantBuyAnything = CanNotBuyAnything(building);
        bool mainShip = PaymentRules.IsMainShip(building);
        var (flight, interval) = UnloadTiming(mainShip, canBuy);

        for (int k = 0; k < PaidKinds.Length; k++)
        {
            var kind = PaidKinds[k];
            int remaining = price.GetCurrentPrice(kind);
            if (remaining <= 0) continue;
            int n = Math.Min(Held(kind), remaining);
            bool allOut = false;
            StopUnloading(target);
            StartUnloading(target, interval,
                item => item.MoveWorld(targetPoint, flight, Vector3.Zero, null, true, arrived =>
                {
                    price.DecreaseCurrentPrice(kind);
                    onItemReceived?.Invoke();
                    arrived.DestroyItem();
                }),
                () => allOut = true,
                new[] { ((int)kind, n) });
            // The next kind starts while the last items of this one are still in the air.
            while (!allOut) yield return null;
        }

        if (!payEverything && !(mainShip && canBuy))
        {
            onComplete?.Invoke();
            StopPaying();
            yield break;
        }

        if (!cantBuyAnything && !canBuy) yield return new WaitSeconds(PaymentRules.PayEverythingDelay());
        // Everything goes, one item per flight time, until the backpack is empty.
        var flightWait = new WaitSeconds(flight);
        while (true)
        {
            if (Backpack == null || Backpack.CurrentItemsCount == 0)
            {
                onComplete?.Invoke();
                StopPaying();
                yield break;
            }
            StopUnloading(target);
            StartUnloading(target, interval, MatchAll, item => item.MoveWorld(targetPoint, flight, Vector3.Zero, null, true, DestroyOnArrival));
            yield return flightWait;
        }
    }

    /// <summary>Throws the whole backpack into <paramref name="building"/> (the level's final sequence).</summary>
    public void PayEverythingTo(IPayable building, float unloadTime, float unloadInterval)
        => owner.StartRoutine(PayEverythingToCor(building, unloadTime, unloadInterval));

    private IEnumerator PayEverythingToCor(IPayable building, float unloadTime, float unloadInterval)
    {
        var targetPoint = PaymentRules.TargetOf(building);
        var target = TargetObjectOf(building);
        var wait = new WaitSeconds(unloadInterval);
        for (int j = 0; ; j++)
        {
            // The unloading started last keeps running and empties the rest of the backpack.
            if (Backpack == null || j >= Backpack.CurrentItemsCount) yield break;
            StopUnloading(target);
            StartUnloading(target, unloadInterval, MatchAll,
                item => item.MoveWorld(targetPoint.Position, unloadTime, Vector3.Zero, null, true, DestroyOnArrival));
            yield return wait;
        }
    }

    private static readonly ResourceType[] PaidKinds = { ResourceType.Crystal, ResourceType.Gas, ResourceType.GoldCrystal };
    private static readonly Func<BackpackItem, bool> MatchAll = static _ => true;
    private static readonly Action<BackpackItem> DestroyOnArrival = static item => item.DestroyItem();

    private static GameObject TargetObjectOf(IPayable building)
        => building is Component component ? component.GameObject : building.ItemsAbsorbPoint.GameObject;

    private (float Time, float Interval) UnloadTiming(bool mainShip, bool canBuy)
    {
        int carried = Backpack?.CurrentItemsCount ?? 0;
        return GameManager.InstanceOrNull is { } manager
            ? manager.PlayerUnloadTiming(mainShip, canBuy, carried)
            : (CharacterResourcesCollector.DefaultTransferTime, CharacterResourcesCollector.DefaultTransferTime);
    }
}
