using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Player;

/// <summary>
/// The player object: owns the miner and runs the player's input cycle. Each frame a finger going
/// down stops the swing and tells the level (<see cref="OnPlayerInputDown"/>), a finger lifting
/// lets the miner swing and tells the level (<see cref="OnPlayerInputUp"/>), and while no finger is
/// held the miner takes items off the conveyors it stands next to. Each physics step a held finger
/// runs the miner along the joystick's axis; inside the dead zone it stands idle. Nothing happens
/// while the player is inactive or the camera is showing a building.
///
/// It also wires the miner to the crystals (the pieces of a crystal it burst fly to it, loose
/// pieces it walks into are picked up), sells carried items to the main ship for gold, holds the
/// item templates, and places the miner at the ship whenever a level is prepared or reset.
///
/// The backpack's saved contents come back at start only from level 3 on: the tutorial always
/// starts with an empty backpack.
/// </summary>
public sealed class PlayerController : Component, IPickaxeUpgrade, IBackpackUpgrade
{
    /// <summary>Squared axis length at or below which the joystick counts as centred (a length of about 0.0316).</summary>
    public const float DeadZoneSquared = 0.001f;
    /// <summary>The first level whose saved backpack is restored at start.</summary>
    public const int FirstLevelWithSavedBackpack = 3;

    public static PlayerController Instance => SceneServices.Current.Get<PlayerController>();
    public static PlayerController? InstanceOrNull => Scene.Current?.Services.TryGet<PlayerController>();

    private static readonly SceneEvent<Action> onPlayerInputDownEvent = new();
    public static event Action? OnPlayerInputDown { add => onPlayerInputDownEvent.Add(value); remove => onPlayerInputDownEvent.Remove(value); }
    private static readonly SceneEvent<Action> onPlayerInputUpEvent = new();
    public static event Action? OnPlayerInputUp { add => onPlayerInputUpEvent.Add(value); remove => onPlayerInputUpEvent.Remove(value); }
    /// <summary>Developer aid: the E key went down; every building answers it (a bought booster levels up, anything else is bought).</summary>
    private static readonly SceneEvent<Action> onDebugBuildingKeyEvent = new();
    public static event Action? OnDebugBuildingKey { add => onDebugBuildingKeyEvent.Add(value); remove => onDebugBuildingKeyEvent.Remove(value); }

    /// <summary>
    /// Whether a level is being played; the level flow answers it. Until it takes over, the game is
    /// always on its level.
    /// </summary>
    public static Func<bool> IsOnLevel { get => isOnLevel.Value; set => isOnLevel.Value = value; }
    private static readonly SceneLocal<Func<bool>> isOnLevel = new(static () => static () => true);

    public Character? player;
    /// <summary>Gold the ship pays for one crystal item; a gold-crystal item pays twice this.</summary>
    public ulong oneGemGold = 2;
    /// <summary>Gold the ship pays for one gas item.</summary>
    public ulong oneGasGold = 3;
    public bool autoMovementOnStart;
    public AutoMovementData[] autoMovementSplines = Array.Empty<AutoMovementData>();
    public Template? goldCrystalBackpackItemTemplate = ItemTemplates.GoldCrystal;
    public Template? crystalBackpackItemTemplate = ItemTemplates.Crystal;
    public Template? gasBackpackItemTemplate = ItemTemplates.Gas;
    /// <summary>Per-axis spread of the gold amounts shown over the ship.</summary>
    public Vector3 hitTextRadnomScale = Vector3.One;
    /// <summary>Offset of the gold amounts from the ship's section.</summary>
    public Vector3 hitTextOffset = new(0f, 2f, 0f);
    public bool IsActive { get; set; } = true;
    public Routine? autoMovementCor;

    public Character? Player => player;
    public ulong OneCrystalPriceInGold => oneGemGold;

    private Action? onSavePulled;
    private Action<CutableFragment>? onFragmentDetected;
    private Action<Cutable, CutableFragment>? onCutableFragment;
    private readonly List<BackpackItem> pickedUp = new();

    protected override void Awake()
    {
        Services.Register(this);
        Services.Register<IPickaxeUpgrade>(this);
        Services.Register<IBackpackUpgrade>(this);
        // The collector makes its items from this player's templates.
        CharacterResourcesCollector.SpawnItem = GetBackpackItemInstance;
        onSavePulled = OnDefaultSavePulled;
        ZRS.AddPullHandler(RestoreStep.Player, onSavePulled);
        if (autoMovementOnStart) AutoMovement();
    }

    protected override void Start()
    {
        onFragmentDetected = OnFragmentDetected;
        onCutableFragment = OnCutableDestroyFragmentsProcess;
        CharacterCollisions.OnFragmentDetected += onFragmentDetected;
        Cutable.OnCutableDestroyFragmentsProcess += onCutableFragment;
    }

    protected override void OnDestroy()
    {
        Services.Unregister<IPickaxeUpgrade>(this);
        Services.Unregister<IBackpackUpgrade>(this);
        if (onSavePulled != null) ZRS.RemovePullHandler(onSavePulled);
        if (onFragmentDetected != null) CharacterCollisions.OnFragmentDetected -= onFragmentDetected;
        if (onCutableFragment != null) Cutable.OnCutableDestroyFragmentsProcess -= onCutableFragment;
        onSavePulled = null;
        onFragmentDetected = null;
        onCutableFragment = null;
        Services.Unregister(this);
    }

    protected override void OnCopied(Component original)
    {
        onSavePulled = null;
        onFragmentDetected = null;
        onCutableFragment = null;
        autoMovementCor = null;
    }

    /// <summary>The save is in: set the miner up, with the saved backpack from level 3 on.</summary>
    private void OnDefaultSavePulled()
    {
        int level = TolerantStore.LoadInt(SaveKeys.CurrentLevel, 1);
        int[]? backpack = level < FirstLevelWithSavedBackpack ? null : TolerantStore.Load<int[]?>(SaveKeys.Backpack, null);
        player?.Initialize(backpack);
    }

    // ---- the input cycle ----

    private static bool IsLookingAtBuilding => CameraController.InstanceOrNull?.MainCamera?.IsLookingAtBuilding ?? false;

    protected override void Update()
    {
        var input = InputController.InstanceOrNull;
        if (!IsActive || IsLookingAtBuilding || input == null || input.IsTouchClaimed) return;

        if (input.GetPointerDown(false, false))
        {
            player?.View?.StopSlashing();
            onPlayerInputDownEvent.Handlers?.Invoke();
        }
        if (!input.GetPointerHeld(false, false)) ConveyourItemsPickup();
        if (input.GetPointerUp(false, false))
        {
            player?.SlashNearest();
            onPlayerInputUpEvent.Handlers?.Invoke();
        }
        if (DeveloperAids.Enabled && Input.GetKeyDown(Key.E)) onDebugBuildingKeyEvent.Handlers?.Invoke();
    }

    protected override void FixedUpdate()
    {
        var input = InputController.InstanceOrNull;
        var stick = InputJoyStick.InstanceOrNull;
        if (!IsActive || !IsOnLevel() || IsLookingAtBuilding || input == null || stick == null || input.IsTouchClaimed) return;
        if (!input.GetPointerHeld(false, false)) return;

        var axis = stick.GetAxis();
        if (axis.LengthSquared() <= DeadZoneSquared)
        {
            player?.View?.PlayIdle();
            return;
        }
        player?.Movement?.MoveInDirectionContinuous(new Vector3(axis.X, 0f, axis.Y));
        player?.View?.SetSpeed(axis.Length());
    }

    // ---- crystal pieces ----

    /// <summary>A loose piece nobody is taking touched the pick-up range: take it.</summary>
    private void OnFragmentDetected(CutableFragment fragment)
    {
        if (fragment.IsUnfitted && !fragment.IsBusy) player?.Resources?.TryToAbsorbFragment(fragment);
    }

    /// <summary>A burst crystal offers its pieces: the miner takes those of the crystals it burst.</summary>
    private void OnCutableDestroyFragmentsProcess(Cutable crystal, CutableFragment fragment)
    {
        if (player != null && crystal.Attacker == player.Transform) player.Resources?.TryToAbsorbFragment(fragment);
    }

    // ---- selling to the main ship ----

    /// <summary>
    /// The miner stands in the ship's section with the finger lifted: carried items fly to the
    /// section one by one and each pays its gold on arrival. Nothing while the section is not bought.
    /// </summary>
    public void SellToMainShip(ISellingPoint section)
    {
        var collector = player?.Resources;
        if (collector == null || !section.IsBoughtAndOpen) return;
        var manager = GameManager.InstanceOrNull;
        float interval = manager?.playerUnloadInterval ?? 0.5f;
        float time = manager?.playerUnloadTime ?? 0.5f;
        collector.StopUnloading(section.GameObject);
        collector.StartUnloading(section.GameObject, interval, IsSellable, item =>
            item.MoveWorld(section.Transform.Position, time, Vector3.Zero, null, true, arrived =>
            {
                ulong gold = GoldFor(arrived);
                CurrencyController.Instance.IncreaseGold(gold);
                var spread = GameRandom.OnUnitSphere * hitTextRadnomScale;
                HitGoldTextController.InstanceOrNull?.Show(section.Transform.Position + hitTextOffset + spread, gold);
                arrived.DestroyItem();
            }));
    }

    /// <summary>The miner left the ship's section or touched the screen: stop selling.</summary>
    public void StopSellingToMainShip(ISellingPoint section) => player?.Resources?.StopUnloading(section.GameObject);

    private static bool IsSellable(BackpackItem item) => item.ID is (int)ResourceType.Crystal or (int)ResourceType.Gas or (int)ResourceType.GoldCrystal;

    /// <summary>What the ship pays for one item: gas its own rate, a gold crystal twice a crystal.</summary>
    public ulong GoldFor(BackpackItem item) => item.ID switch
    {
        (int)ResourceType.Gas => oneGasGold,
        (int)ResourceType.GoldCrystal => 2 * oneGemGold,
        _ => oneGemGold,
    };

    // ---- the upgrades window ----

    bool IPickaxeUpgrade.TryGetPickaxe(out int level, out ulong nextPrice)
    {
        level = player?.pickaxeDamageLevel ?? 0;
        nextPrice = player?.GetPickaxeNextPrice() ?? 0UL;
        return player != null;
    }

    void IPickaxeUpgrade.TryToLevelUpPickaxe() => player?.TryToLevelUpPickaxe();

    bool IBackpackUpgrade.TryGetBackpack(out int level, out ulong nextPrice)
    {
        level = player?.jarCapacityLevel ?? 0;
        nextPrice = player?.GetJarNextPrice() ?? 0UL;
        return player != null;
    }

    void IBackpackUpgrade.TryToLevelUpBackpack() => player?.TryToLevelUpJar();

    // ---- conveyors ----

    /// <summary>
    /// Takes items off the level's conveyors near the miner, never more than the backpack's free
    /// places, counted over all conveyors together.
    /// </summary>
    public void ConveyourItemsPickup()
    {
        var collector = player?.Resources;
        if (collector?.Backpack == null) return;
        // Items still flying in count: a belt item handed to a backpack counted full would be refused and lost.
        int free = collector.FreePlaces;
        if (free <= 0) return;
        var conveyors = Scene.Current?.Services.TryGet<IPlayedLevel>()?.Conveyors;
        if (conveyors == null || conveyors.Count == 0) return;

        var center = player!.Position;
        foreach (var building in conveyors)
        {
            if (!Component.Exists(building) || building.GetComponentInChildren<IConveyorItemsPickup>() is not { } belt) continue;
            pickedUp.Clear();
            pickedUp.AddRange(belt.GetItemsInRadius(center, free));
            foreach (var item in pickedUp)
            {
                if (free <= 0) break;
                collector.AddResource(item);
                free--;
            }
            pickedUp.Clear();
            if (free <= 0) return;
        }
    }

    // ---- items ----

    public BackpackItem? GetCrystalBackpackItemInstance() => Spawn(crystalBackpackItemTemplate);
    public BackpackItem? GetGasBackpackItemInstance() => Spawn(gasBackpackItemTemplate);
    public BackpackItem? GetGoldCrystalBackpackItemInstance() => Spawn(goldCrystalBackpackItemTemplate);

    /// <summary>A new item of <paramref name="type"/>, or nothing for a number that names no kind.</summary>
    public BackpackItem? GetBackpackItemInstance(ResourceType type) => type switch
    {
        ResourceType.Crystal => GetCrystalBackpackItemInstance(),
        ResourceType.Gas => GetGasBackpackItemInstance(),
        ResourceType.GoldCrystal => GetGoldCrystalBackpackItemInstance(),
        _ => null,
    };

    private static BackpackItem? Spawn(Template? template) => ItemPool.Spawn(template);

    // ---- levels ----

    public void EnablePlayer()
    {
        IsActive = true;
        player?.GameObject.SetActive(true);
    }

    public void DisablePlayer()
    {
        IsActive = false;
        player?.GameObject.SetActive(false);
    }

    /// <summary>A level was put into the scene: the miner stands at the ship, facing the camera, without gold.</summary>
    public void PreparePlayer()
    {
        PlaceAtShip();
        CurrencyController.Instance.ClearGold();
    }

    /// <summary>The next level starts: as <see cref="PreparePlayer"/>, and the backpack is emptied and back to its first size.</summary>
    public void ResetPlayer()
    {
        PlaceAtShip();
        if (player?.Resources is { } collector)
        {
            collector.ClearBackpack();
            collector.Backpack?.InitializeDimensions();
        }
        CurrencyController.Instance.ClearGold();
    }

    private void PlaceAtShip()
    {
        EnablePlayer();
        if (player == null) return;
        if (Scene.Current?.Services.TryGet<IPlayedLevel>()?.PlayerSpawnPoint is { } spawn) player.Warp(spawn.Position);
        var camera = CameraController.InstanceOrNull?.MainCamera?.mainCamera ?? Camera.Main;
        if (camera != null) player.Movement?.LookAt(camera.Transform.Position - player.Position);
    }

    // ---- the automatic walk ----

    /// <summary>Walks the automatic paths in order, swinging at the end of each and pausing as each leg says.</summary>
    public void AutoMovement()
    {
        StopRoutine(autoMovementCor);
        autoMovementCor = StartRoutine(AutoMovementCor());
    }

    private IEnumerator AutoMovementCor()
    {
        foreach (var leg in autoMovementSplines)
        {
            var character = player;
            var movement = character?.Movement;
            if (character == null || movement == null) yield break;
            character.View?.StopSlashing();
            character.View?.PlayRun();
            bool arrived = false;
            movement.MoveOnSpline(leg.spline, false, true, _ => arrived = true);
            while (!arrived) yield return null;
            character.SlashNearest();
            yield return new WaitSeconds(leg.waitTimOnComplete);
        }
        autoMovementCor = null;
    }
}
