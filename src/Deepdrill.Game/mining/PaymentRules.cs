using Deepdrill.Engine;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Mining;

/// <summary>
/// What paying asks of the things being paid beyond <see cref="IPayable"/>: whether a payable is
/// the main ship (which is paid fast and then takes everything else), which price a bought booster
/// is paid with and where its items fly, and how long to hesitate before throwing everything into
/// a ship that cannot be bought yet. The ship and boosters are recognised by the interfaces they
/// implement (<see cref="IMainShipPayable"/>, <see cref="ILevelledPayable"/>); a
/// booster's own absorb point, its level-up cooldown and the progression settings' delay are
/// answered by whoever builds them, through these hooks.
/// </summary>
public static class PaymentRules
{
    /// <summary>The price a payment is made against and where its items fly.</summary>
    public readonly record struct Payment(Price Price, Transform Target);

    public const float DefaultPayEverythingDelay = 1f;

    /// <summary>Whether <paramref name="payable"/> is the level's main ship.</summary>
    public static Func<IPayable, bool> IsMainShip { get => isMainShip.Value; set => isMainShip.Value = value; }
    private static readonly SceneLocal<Func<IPayable, bool>> isMainShip = new(static () => DefaultIsMainShip);

    /// <summary>
    /// The payment of a bought booster's next level, or null when the payable is paid with its own
    /// price at its own absorb point.
    /// </summary>
    public static Func<IPayable, Payment?> BoosterLevelPayment { get => boosterLevelPayment.Value; set => boosterLevelPayment.Value = value; }
    private static readonly SceneLocal<Func<IPayable, Payment?>> boosterLevelPayment = new(static () => DefaultBoosterLevelPayment);

    /// <summary>A payment of a booster's next level starts: its level-ups hold back for a moment.</summary>
    public static Action<IPayable> BoosterLevelPaymentStarted { get => boosterLevelPaymentStarted.Value; set => boosterLevelPaymentStarted.Value = value; }
    private static readonly SceneLocal<Action<IPayable>> boosterLevelPaymentStarted = new(static () => DefaultBoosterLevelPaymentStarted);

    /// <summary>Seconds to wait before throwing everything into a ship the character cannot buy yet.</summary>
    public static Func<float> PayEverythingDelay { get => payEverythingDelay.Value; set => payEverythingDelay.Value = value; }
    private static readonly SceneLocal<Func<float>> payEverythingDelay = new(static () => DefaultDelay);

    /// <summary>The price and target of a payment that starts now, booster levels included.</summary>
    public static Payment StartPayment(IPayable payable)
    {
        if (BoosterLevelPayment(payable) is { } level)
        {
            BoosterLevelPaymentStarted(payable);
            return level;
        }
        return new Payment(payable.Price, payable.ItemsAbsorbPoint);
    }

    /// <summary>Where items thrown into <paramref name="payable"/> go (a bought booster's own point if it has one).</summary>
    public static Transform TargetOf(IPayable payable) => BoosterLevelPayment(payable)?.Target ?? payable.ItemsAbsorbPoint;

    private static bool DefaultIsMainShip(IPayable payable) => payable is IMainShipPayable;

    /// <summary>A bought and open booster is paid for its next level, at its own absorb point.</summary>
    private static Payment? DefaultBoosterLevelPayment(IPayable payable)
        => payable is ILevelledPayable { IsBoughtAndOpen: true } levelled
            ? new Payment(levelled.CurrentBoosterPriceAtLevel, payable.ItemsAbsorbPoint)
            : null;
    private static void DefaultBoosterLevelPaymentStarted(IPayable payable) { }
    private static float DefaultDelay() => DefaultPayEverythingDelay;
}
