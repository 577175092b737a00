using Deepdrill.Engine;

namespace Deepdrill.Game.Util;

/// <summary>
/// The shared timings of item transfers between the character, the buildings and the robots, the
/// frame rate the game asks for, and a place to run timed work that belongs to no level object
/// (the colour helpers run their gradients here through the inherited <see cref="Component.StartRoutine"/>
/// and <see cref="Component.StopRoutine"/>). The values below are a new manager's; the scene may
/// set others.
/// </summary>
public sealed class GameManager : Component
{
    public int targetFPS = 60;
    /// <summary>Flight time of an item handed between buildings, or received by a building or island.</summary>
    public float buildingsItemsMovementTime = 0.2f;
    /// <summary>Kept for the scene's values; nothing reads it.</summary>
    public float buildingsItemsMovementInterval = 0.04f;
    /// <summary>Flight time of an item leaving the backpack to pay or unload.</summary>
    public float playerUnloadTime = 0.5f;
    public float playerUnloadInterval = 0.5f;
    /// <summary>Flight time of an item taken into the backpack from a building.</summary>
    public float playerUploadTime = 0.5f;
    public float playerUploadInterval = 0.5f;
    /// <summary>The pair used instead of the unload pair when paying the ship fast.</summary>
    public float playerUnloadTimeFast = 0.5f;
    public float playerUnloadIntervalFast = 0.5f;
    /// <summary>Paying the ship goes fast only when the character carries more items than this.</summary>
    public int playerFastTimeMinCount = 15;

    public static GameManager Instance => SceneServices.Current.GetOrFind<GameManager>();
    public static GameManager? InstanceOrNull => Scene.Current?.Services.TryGetOrFind<GameManager>();

    protected override void Awake()
    {
        Log.InfoEnabled = true;
        Services.Register(this);
        SetTargetFPS();
    }

    /// <summary>Developer tools may silence the log; the game always wants it on.</summary>
    protected override void Update() => Log.InfoEnabled = true;

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    public void SetTargetFPS() => Application.TargetFrameRate = targetFPS;

    /// <summary>Whether paying the ship uses the fast pair: the character must be paying the main
    /// ship, be able to buy it, and carry more than <see cref="playerFastTimeMinCount"/> items.</summary>
    public bool UsesFastUnload(bool payingMainShip, bool canBuy, int carriedItemsCount)
        => payingMainShip && canBuy && carriedItemsCount > playerFastTimeMinCount;

    /// <summary>The flight time and interval of items paid out of the backpack.</summary>
    public (float Time, float Interval) PlayerUnloadTiming(bool payingMainShip, bool canBuy, int carriedItemsCount)
        => UsesFastUnload(payingMainShip, canBuy, carriedItemsCount)
            ? (playerUnloadTimeFast, playerUnloadIntervalFast)
            : (playerUnloadTime, playerUnloadInterval);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public Routine DoAfter(float delay, Action callback) => StartRoutine(DoAfterCor(delay, callback));

    private static System.Collections.IEnumerator DoAfterCor(float delay, Action callback)
    {
        yield return new WaitSeconds(delay);
        callback();
    }
}
