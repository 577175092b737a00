using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The main ship: the goal of every level. The player pays its price with carried items; once it
/// is paid out the ship is bought and the level flow's final sequence takes over, using the props
/// the ship carries: its model that moves in authored steps (standing, settled on the ground,
/// underground), a door, a drill that spins by a fixed amount every frame, dirt thrown up while it
/// drills, the hole it leaves, and the character's boarding path. The character starts each level
/// at <see cref="PlayerSpawnPoint"/>. Its remaining price is kept in the store (outside the
/// tutorial) so that a partly paid ship survives a restart.
/// </summary>
public class MainShip : Building, IMainShipPayable
{
    /// <summary>The ship is bought: the level's final sequence begins (the level flow listens).</summary>
    public static event Action? OnShipBought { add => onShipBoughtEvent.Add(value); remove => onShipBoughtEvent.Remove(value); }
    private static readonly SceneEvent<Action> onShipBoughtEvent = new();

    /// <summary>One authored pose of the ship's model and how it is reached.</summary>
    [Serializable]
    public struct AnimationStep
    {
        public Vector3 position;
        public Vector3 rotation;
        public float duration;
        public Ease ease;

        public AnimationStep(Vector3 position, Vector3 rotation, float duration, Ease ease)
        {
            this.position = position;
            this.rotation = rotation;
            this.duration = duration;
            this.ease = ease;
        }
    }

    public const float HoleGrowTime = 0.8f;

    /// <summary>Holds the ship's price displays.</summary>
    public GameObject? pricesContainer;
    /// <summary>The moving model; its collider is the ship's body.</summary>
    public Transform? shipModel;
    public Transform? shipDoor;
    /// <summary>Spun about its own x axis.</summary>
    public Transform? shipDrill;
    public SplinePath? playersSpline;
    public ParticleSystem? dirtPs;
    public Transform? groundHole;
    public Transform? playerSpawnPoint;
    public Section fuelArea;
    public ShipUpgradeSection? shipUpgradeSection;
    /// <summary>Step 0: the initial pose; step 1: settled on the ground; step 2: underground.</summary>
    public AnimationStep[] shipMovementSteps = Array.Empty<AnimationStep>();
    public Vector3 doorLocalRotationOpen;
    public Vector3 doorLocalRotationClosed;
    /// <summary>Degrees per frame, not scaled by frame time.</summary>
    public float drillSpeed = 10f;
    public float drillAccelerationTime = 1f;
    public float drillDecelerationTime = 1f;
    public float currentDrillSpeed;

    private Action? onSpendingItemReceived;
    private int gasPaidCounted;

    /// <summary>Gas paid into every ship of this run: the fuel the player brought.</summary>
    public static int GasDeliveredThisRun { get => gasDeliveredOfScene.Value; private set => gasDeliveredOfScene.Value = value; }
    private static readonly SceneLocal<int> gasDeliveredOfScene = new(static () => 0);

    /// <summary>Gas paid into this ship so far.</summary>
    public int GasPaid => Math.Max(Price.PriceGas, 0) - Math.Max(Price.CurrentPriceGas, 0);

    public Transform? PlayerSpawnPoint => playerSpawnPoint;
    public ShipUpgradeSection? ShipUpgradeSection => shipUpgradeSection;
    public SplinePath? Spline => playersSpline;
    public Section FuelArea => fuelArea;
    /// <summary>Kept for the scene's values; nothing reads it.</summary>
    public bool SpendAll { get; set; } = true;

    public override void Initialize()
    {
        base.Initialize();
        InitializeMovement();
        HideHoleNow();
    }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        onSpendingItemReceived = null;
        gasPaidCounted = 0;
    }

    // ---- paying ----

    public override void OnPlayerEnter(int id)
    {
        if (id != PayingAreaId) return;
        priceTag?.ScaleUp();
    }

    public override void OnPlayerExit(int id)
    {
        if (id != PayingAreaId) return;
        priceTag?.ScaleDown(PriceTagHideTime);
        StopSpending();
    }

    public override void OnPlayerInputDownEventHandler()
    {
        int id = -1;
        if (CheckIfPlayerInside(ref id)) StopSpending();
    }

    public override void OnPlayerInputUpEventHandler()
    {
        int id = -1;
        if (CheckIfPlayerInside(ref id)) HandleSpending();
    }

    public void StopSpending() => PlayerCollector?.StopPaying();

    /// <summary>Starts paying the ship item by item; from the level the progression names on, everything carried goes in.</summary>
    public void HandleSpending()
    {
        if (IsBoughtAndOpen) return;
        onSpendingItemReceived ??= OnSpendingItemReceived;
        PlayerCollector?.StartPaying(this, onSpendingItemReceived, null, LevelsManager.InstanceOrNull?.IsAllowedToSpendAllToShip ?? false);
    }

    private void OnSpendingItemReceived()
    {
        if (GasPaid > gasPaidCounted)
        {
            GasDeliveredThisRun += GasPaid - gasPaidCounted;
            gasPaidCounted = GasPaid;
        }
        if (Price.IsPayedOut)
        {
            BuyAndOpen();
            StopSpending();
        }
        UpdatePriceTag();
        SaveShipPrice();
    }

    /// <summary>Bought: the payment ends and the level's final sequence begins.</summary>
    protected override void OnBoughtAndOpen()
    {
        PlayerCollector?.StopPaying();
        onShipBoughtEvent.Handlers?.Invoke();
    }

    // ---- props ----

    public void DisableColliders()
    {
        var body = shipModel?.GameObject.GetComponent<Collider>();
        if (body != null) body.Enabled = false;
    }

    public override void HidePriceTags() => pricesContainer?.SetActive(false);

    public void StartDrill() => StartDrill(drillSpeed, drillAccelerationTime);

    /// <summary>Speeds the drill up to <paramref name="speed"/> over <paramref name="accelerationTime"/> seconds (−1: the authored time).</summary>
    public void StartDrill(float speed, float accelerationTime)
    {
        if (accelerationTime == -1f) accelerationTime = drillAccelerationTime;
        TweenDrillSpeed(speed, accelerationTime);
    }

    public void StopDrill() => TweenDrillSpeed(0f, drillDecelerationTime);

    private void TweenDrillSpeed(float speed, float time)
    {
        if (shipDrill == null) return;
        Tweens.Kill(shipDrill);
        Tweens.To(() => currentDrillSpeed, v => currentDrillSpeed = v, speed, time).SetId(shipDrill);
    }

    protected override void Update() => RotateDrill();

    /// <summary>Turns the drill about its own x axis by the current speed: a fixed amount per frame.</summary>
    public void RotateDrill()
    {
        if (currentDrillSpeed <= 0f || shipDrill == null) return;
        shipDrill.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, currentDrillSpeed * Mathf.Deg2Rad);
    }

    public void OpenDoor(float duration) => TurnDoor(doorLocalRotationOpen, duration);

    public void CloseDoor(float duration) => TurnDoor(doorLocalRotationClosed, duration);

    public void CloseDoorNow()
    {
        if (shipDoor == null) return;
        Tweens.Kill(shipDoor);
        shipDoor.LocalRotation = Engine.Rotation.Euler(doorLocalRotationClosed);
    }

    private void TurnDoor(Vector3 euler, float duration)
    {
        if (shipDoor == null) return;
        Tweens.Kill(shipDoor);
        shipDoor.DOLocalRotate(euler, duration).SetId(shipDoor);
    }

    /// <summary>Puts the model in its first pose at once.</summary>
    public void InitializeMovement()
    {
        Tweens.Kill(Transform);
        if (shipModel == null || shipMovementSteps.Length == 0) return;
        shipModel.LocalPosition = shipMovementSteps[0].position;
        shipModel.LocalRotation = Engine.Rotation.Euler(shipMovementSteps[0].rotation);
    }

    public void MoveToTheInitialPosition(out float duration) => MoveToStep(0, out duration);

    public void MoveToTheGround(out float duration) => MoveToStep(1, out duration);

    public void MoveUnderground(out float duration) => MoveToStep(2, out duration);

    /// <summary>Turns and moves the model to one authored pose together, over the step's duration.</summary>
    private void MoveToStep(int index, out float duration)
    {
        duration = 0f;
        if (shipModel == null || index >= shipMovementSteps.Length) return;
        var step = shipMovementSteps[index];
        Tweens.Kill(Transform);
        var sequence = Tweens.Sequence().SetId(Transform).SetEase(step.ease);
        sequence.Append(shipModel.DOLocalRotate(step.rotation, step.duration));
        sequence.Join(shipModel.DOLocalMove(step.position, step.duration));
        duration = step.duration;
    }

    /// <summary>The hole opens under the ship after <paramref name="delay"/> seconds.</summary>
    public void ShowHole(float delay)
    {
        if (groundHole == null) return;
        groundHole.GameObject.SetActive(true);
        groundHole.LocalScale = Vector3.Zero;
        Tweens.Kill(groundHole);
        groundHole.DOScale(Vector3.One, HoleGrowTime).SetDelay(delay).SetId(groundHole);
    }

    public void HideHoleNow()
    {
        if (groundHole == null) return;
        Tweens.Kill(groundHole);
        groundHole.GameObject.SetActive(false);
    }

    public void PlayDirt() => dirtPs?.Play();

    public void StopDirt() => dirtPs?.Stop();

    public void ShowFuel() => fuelArea.ShowAll();

    public void HideFuel() => fuelArea.HideAll();

    // ---- the stored price ----

    /// <summary>Stores the remaining price; during the tutorial nothing about progress is stored.</summary>
    public void SaveShipPrice()
    {
        if (!TutorialManager.IsTutorial) TolerantStore.Save(SaveKeys.MainBuildingCurrentPrice, buildingPrice);
    }

    /// <summary>The stored remaining price, or none.</summary>
    public Price? LoadShipPrice() => TolerantStore.Load<Price?>(SaveKeys.MainBuildingCurrentPrice, null);
}
