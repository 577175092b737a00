using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// Keeps a level from locking the player in. Every <see cref="CheckInterval"/> seconds it asks
/// whether the player can still move on: a standing crystal on open ground it can walk to, carried items
/// that finish paying the ship, or gold (with what the carried items sell for at the ship) enough
/// for the cheapest ground block on offer. When none of these is left, for instance after every
/// crystal went into the ship and no gold remains, the destroyed crystals on open ground grow back.
/// </summary>
public sealed class DryLevelGuard : Component
{
    public const float CheckInterval = 2f;
    public const string GrowBackLog = "The level ran dry: {0} crystals on open ground grow back";

    private float nextCheck;
    private readonly List<Cutable> crystals = new();

    /// <summary>Crystals grown back in this run, for the run report.</summary>
    public int GrownBack { get; private set; }

    protected override void Awake() => RunReportSections.RegisterPart("crystals", "grownBackOnDryLevel", () => GrownBack);

    protected override void Update()
    {
        if (Time.Now < nextCheck) return;
        nextCheck = Time.Now + CheckInterval;
        if (LevelsGenerator.InstanceOrNull?.CurrentLevel is { IsAlive: true } level && IsStuck(level)) GrowBack(level);
        // Nothing of a level is held between checks: it may be gone by the next one.
        crystals.Clear();
    }

    /// <summary>True when nothing on the level or in the player's hands can move the level on.</summary>
    public bool IsStuck(Level level)
    {
        var ship = level.Ship;
        var collector = PlayerController.InstanceOrNull?.Player?.Resources;
        if (ship == null || ship.IsBoughtAndOpen || collector?.Backpack is not { } backpack) return false;
        crystals.Clear();
        level.GameObject.CollectInChildren(crystals, true);
        var from = PlayerController.InstanceOrNull!.Player!.Position;
        foreach (var crystal in crystals)
            if (crystal.IsInitialized && !crystal.IsDestroyed && IsOnOpenGround(crystal) && IsReachable(from, crystal)) return false;
        if (collector.CanBuy(ship)) return false;
        ulong means = CurrencyController.InstanceOrNull?.GoldAmount ?? 0;
        var seller = PlayerController.InstanceOrNull;
        if (seller != null)
            for (int i = 0; i < backpack.Items.Count; i++) means += seller.GoldFor(backpack.Items[i]);
        var cheapest = level.CheapestBlockOnOffer(ship.Transform.Position);
        return cheapest == null || (ulong)Math.Max(cheapest.CurrentPrice, 0) > means;
    }

    private void GrowBack(Level level)
    {
        int grown = 0;
        foreach (var crystal in crystals)
        {
            if (!crystal.IsDestroyed || !IsOnOpenGround(crystal)) continue;
            crystal.Restore();
            level.AddCrystal(crystal);
            grown++;
        }
        if (grown == 0) return;
        GrownBack += grown;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, GrowBackLog, grown));
    }

    private readonly NavMeshPath path = new();

    /// <summary>The miner can walk there: a crystal walled in does not count as one to mine.</summary>
    private bool IsReachable(Vector3 from, Cutable crystal)
        => NavMesh.Grid == null || (NavMesh.CalculatePath(from, crystal.Transform.Position, path) && path.Status == NavMeshPathStatus.PathComplete);

    /// <summary>On an open block, or, on a level without blocks, shown at all.</summary>
    private static bool IsOnOpenGround(Cutable crystal)
    {
        var block = crystal.GetComponentInParent<LevelBlock>(true);
        return block != null ? block.IsOpen : crystal.GameObject.ActiveInHierarchy;
    }
}
