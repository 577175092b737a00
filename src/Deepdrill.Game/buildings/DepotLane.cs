using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// One lane of a depot: a building with a mining robot that unloads without ever waiting for room.
/// Every item the robot hands over becomes a small crystal that slides down the lane and pays the
/// player one crystal's worth of gold when it arrives, crystal and gold crystal alike. The robot
/// comes once both the lane and its depot are bought and open, when the lane opens or its object is
/// next enabled.
/// </summary>
public sealed class DepotLane : Building
{
    public const float SlidingCrystalScale = 0.2f;
    /// <summary>The gold text rises this high over the end of the lane.</summary>
    public const float GoldTextHeight = 2f;
    public const float GoldTextSpread = 0.3f;

    public Depot? depot;
    public Template? robotTemplate;
    public Transform? robotSpawnPoint;
    public Template? crystalTemplate;
    /// <summary>Where a sliding crystal starts; it slides along this point's −z axis.</summary>
    public Transform? crystalSpawnPoint;
    public float conveyorTime = 2f;
    public float conveyorDistance = 4f;
    /// <summary>The burst that shows the gold a crystal paid where it arrived.</summary>
    public Template? goldBurstTemplate;

    private IMiningRobot? robot;
    private Action<BackpackItem>? onItemUnloaded;

    public IMiningRobot? Robot => robot;
    public Transform? RobotSpawnPoint => robotSpawnPoint;
    /// <summary>Gold this lane's crystals have paid out.</summary>
    public ulong GoldEarned { get; private set; }
    /// <summary>Crystals sliding down the lane just now.</summary>
    public int CrystalsSliding { get; private set; }

    private static readonly SceneEvent<Action<IMiningRobot>> robotSpawned = new();
    private static readonly SceneLocal<ulong> goldPaidInScene = new(static () => 0ul);
    /// <summary>Gold every lane of the scene has paid out, levels gone included.</summary>
    public static ulong GoldPaidInScene => goldPaidInScene.Value;

    public static event Action<IMiningRobot>? OnRobotSpawned { add => robotSpawned.Add(value); remove => robotSpawned.Remove(value); }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        robot = null;
        onItemUnloaded = null;
        GoldEarned = 0;
        CrystalsSliding = 0;
    }

    public void SetDepot(Depot owner) => depot = owner;

    protected override void OnEnable() => SpawnRobot();

    protected override void OnBoughtAndOpen() => SpawnRobot();

    public void SpawnRobot()
    {
        if (robot != null || depot == null || !depot.IsBoughtAndOpen || !IsBoughtAndOpen) return;
        if (robotTemplate == null || robotSpawnPoint == null) return;
        var go = robotTemplate.Spawn(robotSpawnPoint.Position, robotSpawnPoint.Rotation, depot.Transform.Parent);
        go.Name = go.Name + "_" + Name;
        var spawned = go.GetComponent<IMiningRobot>();
        if (spawned == null)
        {
            GameObject.Destroy(go);
            return;
        }
        robot = spawned;
        spawned.Initialize(robotSpawnPoint, null);
        robotSpawned.Handlers?.Invoke(spawned);
        onItemUnloaded ??= OnRobotItemUnloaded;
        spawned.OnItemUnloaded += onItemUnloaded;
    }

    private void OnRobotItemUnloaded(BackpackItem item)
    {
        item.DestroyItem();
        SpawnCrystal();
    }

    /// <summary>Sends one paying crystal down the lane.</summary>
    public void SpawnCrystal()
    {
        if (crystalTemplate == null || crystalSpawnPoint == null) return;
        var crystal = crystalTemplate.Spawn(crystalSpawnPoint);
        crystal.Transform.LocalPosition = Vector3.Zero;
        crystal.Transform.LocalScale = new Vector3(SlidingCrystalScale);
        CrystalsSliding++;
        crystal.Transform.DOLocalMoveZ(-conveyorDistance, conveyorTime).SetEase(Ease.Linear).SetId(this)
            .OnComplete(() => Arrive(crystal));
    }

    private void Arrive(GameObject crystal)
    {
        CrystalsSliding--;
        ulong gold = PlayerController.InstanceOrNull?.oneGemGold ?? 0;
        CurrencyController.Instance.IncreaseGold(gold);
        GoldEarned += gold;
        goldPaidInScene.Value += gold;
        if (goldBurstTemplate != null && crystalSpawnPoint != null)
        {
            var at = crystal.Transform.Position + new Vector3(0f, GoldTextHeight, 0f)
                     + GoldTextSpread * (GameRandom.OnUnitSphere + Vector3.UnitY);
            GoldBurst.Spawn(goldBurstTemplate, at, gold);
        }
        GameObject.Destroy(crystal);
    }

    protected override void OnDestroy()
    {
        if (robot != null)
        {
            if (onItemUnloaded != null) robot.OnItemUnloaded -= onItemUnloaded;
            GameObject.Destroy(robot.GameObject);
        }
        Tweens.Kill(this);
        base.OnDestroy();
    }

}
