using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Flow;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Autoplay;

/// <summary>
/// A player that plays by itself, through the screen only: it puts a finger down, drags it the way
/// it wants the miner to run and lifts it to swing, exactly as a person would. It reads the game
/// only to choose where to go: the nearest standing crystal. The loop: walk to that crystal, lift
/// the finger as soon as the crystal is in the pickaxe's reach, wait while the miner swings until
/// it bursts, wait for the pieces to fly into the backpack, pick the next crystal.
///
/// The bot decides after every frame (its after-frame hook) and writes the touch for the next
/// frame into the scene's input. A host that feeds its own pointer before each frame (the window
/// feeds the mouse) calls <see cref="BeforeFrame"/> after that, so the bot's finger wins.
///
/// Walking goes along a path over the walkable grid when the level has one, straight at the
/// crystal otherwise. A crystal the miner makes no headway toward is given up for a while.
///
/// With <see cref="PaysShip"/> on, once the backpack is full, or it carries all that the ship still
/// asks for, the bot walks to the ship's paying area and lifts the finger there, so the ship is paid item by item; it stands
/// still until the payment is over and goes mining again. When the level is complete it taps the
/// completion window's next button where the button shows on the screen, like a player.
/// When no crystal is left to mine it takes the other ways out a player has: it stands on the
/// cheapest ground block on offer while it has gold, which buys the block and its crystals, and
/// without gold it sells what it carries in the ship section's selling area.
/// </summary>
public sealed partial class AutoplayBot : Component
{
    public const string ObjectName = "Autoplay";

    public enum Phase { Looking, Walking, Detour, Slashing, Collecting, Delivering, Paying, Errand, AtErrand, Selling, AtSell, Shopping, Buying, Smashing, Island, AtIsland }

    public Phase CurrentPhase { get; private set; } = Phase.Looking;
    /// <summary>Errands that took gas from a gas plant's stack.</summary>
    public int GasPlantTakes => errands.GasPlantTakes;
    public int BuildingsBought => errands.Purchases;

    /// <summary>Off: the bot mines and carries only. On: it also pays the ship and goes on level after level.</summary>
    public bool PaysShip { get; set; }
    /// <summary>The crystal the bot is walking to or slashing.</summary>
    public Cutable? Target { get; private set; }
    /// <summary>Crystals the bot saw burst under the miner's pickaxe.</summary>
    public int CrystalsBurst { get; private set; }
    public int TouchesDown { get; private set; }
    public int TouchesUp { get; private set; }
    /// <summary>Trips to the ship that ended with the finger lifted in its paying area.</summary>
    public int Deliveries { get; private set; }
    /// <summary>Presses of the completion window's next button.</summary>
    public int NextPresses { get; private set; }
    /// <summary>Ground blocks bought by standing on them.</summary>
    public int BlocksBought { get; private set; }

    // The finger, as it will be shown in the next frame.
    private Touch touch;
    private bool hasTouch;
    private bool fingerDown;
    private Vector2 origin;

    private float phaseStart;
    private float progressCheckTime;
    private float distanceAtCheck;
    private int detours;
    private Vector3 detourDirection;
    private float nextLookTime;
    private float nextPathTime;
    private readonly NavMeshPath path = new();
    private bool hasPath;
    private readonly Dictionary<Component, float> givenUp = new(ReferenceEqualityComparer.Instance);

    private readonly List<Cutable> scratch = new();

    /// <summary>Puts the bot into <paramref name="scene"/>; it starts playing with the next frame.</summary>
    public static AutoplayBot Attach(Scene scene, bool paysShip = false)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            var go = new GameObject(ObjectName);
            var bot = go.AddComponent<AutoplayBot>();
            bot.PaysShip = paysShip;
            return bot;
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }

    /// <summary>
    /// For hosts that write their own pointer into the input before each frame: call this after
    /// that, so the bot's finger replaces it. Does nothing in a scene without a bot.
    /// </summary>
    public static void BeforeFrame(Scene scene)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            scene.FindObjectOfType<AutoplayBot>()?.ApplyTouch(scene.Input);
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }

    protected override void Awake()
    {
        RunReportSections.Register("autoplay", Report);
    }

    protected override void LateUpdate()
    {
        Think();
        ApplyTouch(GameObject.Scene!.Input);
    }

    private void ApplyTouch(InputState input)
    {
        if (hasTouch) input.SetTouch(touch);
        else input.ClearTouches();
    }

    // ---- the finger ----

    /// <summary>Finger on the screen, dragged from where it went down toward <paramref name="screenDirection"/>.</summary>
    private void Press(Vector2 screenDirection)
    {
        if (!fingerDown)
        {
            fingerDown = true;
            origin = TouchOrigin();
            SetTouch(origin, TouchPhase.Began);
            TouchesDown++;
            return;
        }
        var at = origin;
        if (screenDirection.LengthSquared() > 1e-8f) at += Vector2.Normalize(screenDirection) * DragLength();
        SetTouch(at, at == touch.Position ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    /// <summary>Finger off the screen: one frame of the lift, then nothing.</summary>
    private void Release()
    {
        if (fingerDown)
        {
            fingerDown = false;
            SetTouch(touch.Position, TouchPhase.Ended);
            TouchesUp++;
            return;
        }
        hasTouch = false;
    }

    private void SetTouch(Vector2 position, TouchPhase phase)
    {
        var delta = hasTouch && phase != TouchPhase.Began ? position - touch.Position : Vector2.Zero;
        touch = new Touch(0, position, delta, phase);
        hasTouch = true;
    }

    /// <summary>Low in the middle of the screen, where a thumb rests and no interface sits.</summary>
    private static Vector2 TouchOrigin() => new(Screen.Width * 0.5f, Screen.Height * 0.3f);

    /// <summary>Far enough past a full deflection of the joystick that the miner runs at full speed.</summary>
    private static float DragLength()
    {
        float fallback = 0.2f * Math.Min(Screen.Width, Screen.Height);
        var stick = InputJoyStick.InstanceOrNull;
        var camera = CameraController.InstanceOrNull?.MainCamera?.mainCamera ?? Camera.Main;
        if (stick == null || camera == null || stick.radius <= 0f) return fallback;
        var centre = camera.Transform.TransformPoint(new Vector3(0f, 0f, stick.camZ));
        var rim = camera.Transform.TransformPoint(new Vector3(stick.radius, 0f, stick.camZ));
        var a = camera.WorldToScreenPoint(centre);
        var b = camera.WorldToScreenPoint(rim);
        float full = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return full > 1f ? full * 1.5f : fallback;
    }

    // ---- deciding ----

    private float Now => Time.Now;

    private void Think()
    {
        if (PressNextWhenComplete()) return;
        var controller = PlayerController.InstanceOrNull;
        var character = controller?.Player;
        if (controller == null || character == null || !controller.IsActive || !character.GameObject.ActiveInHierarchy
            || LevelController.InstanceOrNull is { IsOnLevel: false })
        {
            Release();
            return;
        }

        switch (CurrentPhase)
        {
            case Phase.Looking: Look(character); break;
            case Phase.Walking: Walk(character); break;
            case Phase.Detour: Detour(character); break;
            case Phase.Slashing: Slash(character); break;
            case Phase.Collecting: Collect(); break;
            case Phase.Delivering: Deliver(character); break;
            case Phase.Paying: Pay(character); break;
            case Phase.Errand: WalkToErrand(character); break;
            case Phase.AtErrand: StandAtErrand(character); break;
            case Phase.Selling: WalkToSell(character); break;
            case Phase.AtSell: StandAtSell(character); break;
            case Phase.Shopping: Shop(character); break;
            case Phase.Buying: Buy(character); break;
            case Phase.Smashing: Smash(character); break;
            case Phase.Island: WalkToIsland(character); break;
            case Phase.AtIsland: StandAtIsland(); break;
        }
    }

    private void Enter(Phase phase)
    {
        CurrentPhase = phase;
        phaseStart = Now;
    }

    private void Look(Character character)
    {
        Release();
        if (FollowTutorialArrow(character)) return;
        if (StartErrandIfAny(character)) return;
        if (StartIslandIfAny(character, nothingToMine: false)) return;
        if (StartSellingIfFull(character)) return;
        if (ShouldDeliver(character))
        {
            StartDelivery(character);
            return;
        }
        if (SellWhatTheShipCannotTake(character)) return;
        if (Now < nextLookTime) return;
        Target = NearestStandingCrystal(character.Position);
        if (SmashObstacleFirst(character)) return;
        if (Target == null)
        {
            if (!StartIslandIfAny(character, nothingToMine: true) && !TakeAnotherWayOut(character)) nextLookTime = Now + 0.5f;
            return;
        }
        detours = 0;
        hasPath = false;
        nextPathTime = 0f;
        StartProgressWatch(character);
        Enter(Phase.Walking);
    }

    /// <summary>Seconds in which the miner must get noticeably closer to its crystal.</summary>
    private const float ProgressWindow = 1.2f;
    private const float RequiredProgress = 0.3f;
    private const int DetoursBeforeGivingUp = 4;
    private const float DetourSeconds = 0.6f;
    private const float GiveUpSeconds = 30f;

    private void Walk(Character character)
    {
        if (ShouldDeliver(character))
        {
            StartDelivery(character);
            return;
        }
        if (!IsStanding(Target))
        {
            Enter(Phase.Looking);
            Release();
            return;
        }
        if (InReach(character) is { } reached)
        {
            // A crystal already in reach (one grown back beside the miner) needs a tap: only a
            // finger that was down can lift.
            if (!fingerDown)
            {
                Press(Vector2.Zero);
                return;
            }
            // Lifting the finger swings at whatever is in reach; that is the crystal to watch.
            Target = reached;
            Release();
            Enter(Phase.Slashing);
            return;
        }

        var position = character.Position;
        var goal = Target!.Transform.Position;
        if (Now >= progressCheckTime)
        {
            float distance = FlatDistance(position, goal);
            if (distanceAtCheck - distance < RequiredProgress)
            {
                if (++detours > DetoursBeforeGivingUp)
                {
                    GiveUp(Target);
                    return;
                }
                // Blocked: step aside, to alternate sides, then try again.
                var toward = Flat(goal - position);
                toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitZ;
                var side = Vector3.Cross(Vector3.UnitY, toward);
                detourDirection = (detours % 2 == 0 ? side : -side) + 0.3f * toward;
                hasPath = false;
                Enter(Phase.Detour);
                Steer(character, position + detourDirection);
                return;
            }
            distanceAtCheck = distance;
            progressCheckTime = Now + ProgressWindow;
        }
        var waypoint = NextWaypoint(position, goal);
        // Walled in (a trench without its gate open, ground not bought yet): another crystal first.
        if (hasPath && path.Status == NavMeshPathStatus.PathPartial)
        {
            GiveUp(Target);
            return;
        }
        Steer(character, waypoint);
    }

    private void Detour(Character character)
    {
        if (!IsStanding(Target))
        {
            Enter(Phase.Looking);
            Release();
            return;
        }
        if (Now - phaseStart > DetourSeconds)
        {
            StartProgressWatch(character);
            Enter(Phase.Walking);
        }
        Steer(character, character.Position + detourDirection);
    }

    private void StartProgressWatch(Character character)
    {
        distanceAtCheck = Target != null ? FlatDistance(character.Position, Target.Transform.Position) : 0f;
        progressCheckTime = Now + ProgressWindow;
    }

    private void Slash(Character character)
    {
        Release();
        var target = Target;
        if (target == null || !Component.Exists(target))
        {
            Enter(Phase.Looking);
            return;
        }
        if (target.IsDestroyed)
        {
            if (target.Attacker == character.Transform) CrystalsBurst++;
            Enter(Phase.Collecting);
            return;
        }
        bool swinging = character.View?.IsSlashing ?? false;
        // The swing stopped with the crystal still standing (it went out of reach): go again.
        if (!swinging && Now - phaseStart > 0.5f) Enter(Phase.Looking);
        else if (Now - phaseStart > 30f) GiveUp(target);
    }

    private void Collect()
    {
        Release();
        var crystal = Target;
        float waited = Now - phaseStart;
        if (waited < Cutable.HandOverDelay) return;
        bool allTaken = crystal == null || !Component.Exists(crystal) || AllPiecesTaken(crystal);
        // Pieces that found no room stay on the ground; do not wait for them forever.
        if (allTaken || waited > Cutable.HandOverDelay + 2.5f)
        {
            Target = null;
            Enter(Phase.Looking);
        }
    }

    private static bool AllPiecesTaken(Cutable crystal)
    {
        foreach (var piece in crystal.fragments)
            if (Component.Exists(piece) && !piece.IsBusy) return false;
        return true;
    }

    private void GiveUp(Cutable? crystal)
    {
        if (crystal != null) givenUp[crystal] = Now + GiveUpSeconds;
        Target = null;
        Release();
        Enter(Phase.Looking);
    }

    // ---- paying the ship ----

    private const float DeliverySeconds = 40f;
    private const float PayingSeconds = 30f;
    private const float NextButtonDelay = 1.5f;
    private float nextDeliveryTime;
    private float completedSince = -1f;
    private bool nextButtonDown;

    private static MainShip? Ship => LevelsGenerator.InstanceOrNull?.CurrentLevel?.Ship;

    private static BuildingCollisionDetector? PayingArea(MainShip ship)
    {
        foreach (var detector in ship.collisionDetectors)
            if (detector != null && detector.Id == Building.PayingAreaId) return detector;
        return null;
    }

    /// <summary>Time to go to the ship: the backpack is full, or it holds everything the ship still asks for.</summary>
    private bool ShouldDeliver(Character character)
    {
        if (!PaysShip || Now < nextDeliveryTime) return false;
        var ship = Ship;
        var collector = character.Resources;
        var backpack = collector?.Backpack;
        if (ship == null || ship.IsBoughtAndOpen || collector == null || backpack == null || PayingArea(ship) is not { } area) return false;
        // An area not out yet (the tutorial keeps the fuel area back) takes nothing.
        if (!area.GameObject.ActiveInHierarchy) return false;
        if (!Pays(backpack, ship.Price)) return false;
        return collector.IsBackpackFull() || collector.CanBuy(ship);
    }

    /// <summary>The backpack holds at least one item the price still asks for.</summary>
    private static bool Pays(Backpack backpack, Price price)
        => (price.CurrentPriceCrystals > 0 && backpack.GetItemsCount(ResourceType.Crystal) > 0)
           || (price.CurrentPriceGas > 0 && backpack.GetItemsCount(ResourceType.Gas) > 0)
           || (price.CurrentPriceGoldCrystals > 0 && backpack.GetItemsCount(ResourceType.GoldCrystal) > 0);

    private void StartDelivery(Character character)
    {
        Target = null;
        hasPath = false;
        nextPathTime = 0f;
        detours = 0;
        Enter(Phase.Delivering);
        Deliver(character);
    }

    private void Deliver(Character character)
    {
        var ship = Ship;
        var area = ship != null ? PayingArea(ship) : null;
        if (ship == null || area == null || ship.IsBoughtAndOpen || Now - phaseStart > DeliverySeconds)
        {
            // No way there this time: mine on and try again a little later.
            nextDeliveryTime = Now + 10f;
            Release();
            Enter(Phase.Looking);
            return;
        }
        if (area.IsPlayerInside)
        {
            // Standing in the area: lifting the finger starts the payment.
            Release();
            Deliveries++;
            Enter(Phase.Paying);
            return;
        }
        var goal = area.Transform.Position;
        Steer(character, NextWaypoint(character.Position, goal));
    }

    private void Pay(Character character)
    {
        Release();
        var ship = Ship;
        var backpack = character.Resources?.Backpack;
        if (ship == null || backpack == null) { Enter(Phase.Looking); return; }
        bool paying = character.Resources!.Payments.CurrentBuilding == ship;
        bool nothingToPay = !Pays(backpack, ship.Price);
        // Stand still until the payment is over; items in the air still arrive.
        if ((!paying && Now - phaseStart > 1f) || nothingToPay || Now - phaseStart > PayingSeconds)
        {
            if (!ship.IsBoughtAndOpen && !nothingToPay) nextDeliveryTime = Now + 5f;
            Enter(Phase.Looking);
        }
    }

    // ---- nothing left to mine: buying ground and selling ----

    private const float BuyingSeconds = 40f;
    private const float OnBlockDistance = 1.2f;
    private LevelBlock? targetBlock;

    /// <summary>With the ship still unpaid and nothing to mine: buy ground with gold, or sell for gold.</summary>
    private bool TakeAnotherWayOut(Character character)
    {
        if (!PaysShip || Ship is not { IsBoughtAndOpen: false } || LevelsGenerator.InstanceOrNull?.CurrentLevel is not { } level) return false;
        if ((CurrencyController.InstanceOrNull?.GoldAmount ?? 0) > 0 && level.CheapestBlockOnOffer(character.Position) is { } block)
        {
            targetBlock = block;
            Enter(Phase.Buying);
            return true;
        }
        if (character.Resources?.Backpack is { CurrentItemsCount: > 0 } && SellingArea() != null)
        {
            hasPath = false;
            nextPathTime = 0f;
            Enter(Phase.Selling);
            return true;
        }
        return false;
    }

    /// <summary>A backpack full of what the ship does not ask for (gold crystals, gas it has): sold for gold.</summary>
    private bool SellWhatTheShipCannotTake(Character character)
    {
        if (!PaysShip || Ship is not { IsBoughtAndOpen: false } ship || character.Resources is not { } collector || collector.Backpack is not { } backpack) return false;
        if (!collector.IsBackpackFull() || Pays(backpack, ship.Price) || SellingArea() == null) return false;
        Target = null;
        hasPath = false;
        nextPathTime = 0f;
        Enter(Phase.Selling);
        return true;
    }

    /// <summary>Walks onto the block and stands there while its price is taken from the gold.</summary>
    private void Buy(Character character)
    {
        var block = targetBlock;
        ulong gold = CurrencyController.InstanceOrNull?.GoldAmount ?? 0;
        if (block == null || !Component.Exists(block) || block.IsBought || gold == 0 || Now - phaseStart > BuyingSeconds)
        {
            if (block != null && Component.Exists(block) && block.IsBought) BlocksBought++;
            targetBlock = null;
            Release();
            Enter(Phase.Looking);
            return;
        }
        var goal = block.Transform.Position;
        if (FlatDistance(character.Position, goal) > OnBlockDistance) Steer(character, goal);
        else Release();
    }

    /// <summary>
    /// The level is complete: once the completion window has been open a moment, tap its next
    /// button in the middle of where it shows on the screen. True while the window holds the bot.
    /// </summary>
    private bool PressNextWhenComplete()
    {
        var window = CompletedWindow.InstanceOrNull;
        if (window == null || !window.IsOpen || window.nextButton is not { } button)
        {
            completedSince = -1f;
            nextButtonDown = false;
            return false;
        }
        if (completedSince < 0f)
        {
            completedSince = Now;
            Enter(Phase.Looking);
            // The level is over: nothing of it may be held into the next one.
            Target = null;
            targetBlock = null;
            givenUp.Clear();
            errand = null;
            errandsGivenUp.Clear();
        }
        if (!button.isInteractive || Now - completedSince < NextButtonDelay || button.Transform is not RectTransform rect)
        {
            Release();
            return true;
        }
        var r = rect.ScreenRect;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (!nextButtonDown)
        {
            fingerDown = false;
            SetTouch(centre, TouchPhase.Began);
            TouchesDown++;
            nextButtonDown = true;
        }
        else
        {
            SetTouch(centre, TouchPhase.Ended);
            TouchesUp++;
            nextButtonDown = false;
            NextPresses++;
            completedSince = Now;
        }
        return true;
    }

    // ---- errands at buildings ----

    private const float ErrandWalkSeconds = 40f;
    private const float ErrandStandSeconds = 25f;
    private const float ErrandGiveUpSeconds = 20f;
    private readonly BuildingErrands errands = new();
    private BuildingErrands.Errand? errand;
    private int errandStartCount;
    private readonly Dictionary<Building, float> errandsGivenUp = new(ReferenceEqualityComparer.Instance);
    private Func<Building, bool>? givenUpNow;

    /// <summary>
    /// With the ship's level to pay, something to buy, a factory to feed or its output to take,
    /// the bot goes there; a full backpack that could pay the whole ship goes to the ship first.
    /// </summary>
    private bool StartErrandIfAny(Character character)
    {
        if (!PaysShip || LevelsGenerator.InstanceOrNull?.CurrentLevel is not { } level || character.Resources is not { } collector) return false;
        var ship = Ship;
        bool full = collector.IsBackpackFull() && !(ship != null && !ship.IsBoughtAndOpen && collector.CanBuy(ship));
        int gameLevel = LevelController.InstanceOrNull?.CurrentLevel ?? 1;
        givenUpNow ??= building => errandsGivenUp.TryGetValue(building, out float blocked) && Now < blocked;
        var chosen = errands.Choose(character, level, gameLevel, full, givenUpNow);
        if (chosen == null || (errandsGivenUp.TryGetValue(chosen.Building, out float until) && Now < until)) return false;
        BeginErrand(chosen, character);
        return true;
    }

    private void BeginErrand(BuildingErrands.Errand chosen, Character character)
    {
        errand = chosen;
        errandStartCount = BuildingErrands.StartCount(chosen);
        Target = null;
        hasPath = false;
        nextPathTime = 0f;
        Enter(Phase.Errand);
        WalkToErrand(character);
    }

    private void WalkToErrand(Character character)
    {
        var area = errand?.Area;
        if (errand == null || area == null || !Component.Exists(area) || !area.GameObject.ActiveInHierarchy || Now - phaseStart > ErrandWalkSeconds)
        {
            GiveUpErrand();
            return;
        }
        if (area.IsPlayerInside)
        {
            // Standing in the area: lifting the finger pays, hands over or takes.
            Release();
            Enter(Phase.AtErrand);
            return;
        }
        Steer(character, NextWaypoint(character.Position, area.Transform.Position));
    }

    private void StandAtErrand(Character character)
    {
        Release();
        var level = LevelsGenerator.InstanceOrNull?.CurrentLevel;
        if (errand == null || level == null) { Enter(Phase.Looking); return; }
        if (errands.IsOver(errand, character, level, errandStartCount))
        {
            errands.Count(errand, errandStartCount);
            errand = null;
            Enter(Phase.Looking);
        }
        else if (Now - phaseStart > ErrandStandSeconds || !errand.Area.IsPlayerInside) GiveUpErrand();
    }

    private void GiveUpErrand()
    {
        if (errand != null) errandsGivenUp[errand.Building] = Now + ErrandGiveUpSeconds;
        errand = null;
        Release();
        Enter(Phase.Looking);
    }

    // ---- where to go ----

    private static Cutable? InReach(Character character)
        => character.Collisions?.GetClosest(character.Position);

    private static bool IsStanding(Cutable? crystal)
        => crystal != null && Component.Exists(crystal) && crystal.GameObject.ActiveInHierarchy && crystal.IsInitialized && !crystal.IsDestroyed
           && crystal.GameObject.Tag == Cutable.CutableTag;

    private Cutable? NearestStandingCrystal(Vector3 from)
    {
        scratch.Clear();
        if (LevelsGenerator.InstanceOrNull?.CurrentLevel is { } level && level.Crystals.Count > 0)
            foreach (var crystal in level.Crystals) scratch.Add(crystal);
        else
            scratch.AddRange(GameObject.Scene!.FindObjectsOfType<Cutable>());

        // The nearest few are checked against the walkable grid: one it leads nowhere near (behind
        // a trench's obstacles, on an island not bought) is passed over for a while.
        for (int check = 0; check < PathChecksPerLook; check++)
        {
            Cutable? best = null;
            float bestD = float.PositiveInfinity;
            foreach (var crystal in scratch)
            {
                if (!IsStanding(crystal)) continue;
                if (givenUp.TryGetValue(crystal, out float until) && Now < until) continue;
                float d = FlatDistance(from, crystal.Transform.Position);
                if (d < bestD)
                {
                    bestD = d;
                    best = crystal;
                }
            }
            if (best == null || Leads(from, best.Transform.Position, CrystalReach))
            {
                scratch.Clear();
                return best;
            }
            givenUp[best] = Now + UnreachableSeconds;
        }
        scratch.Clear();
        return null;
    }

    /// <summary>How near the walkable grid must lead to a crystal for the pickaxe to reach it.</summary>
    private const float CrystalReach = 1.6f;
    private const int PathChecksPerLook = 6;
    private const float UnreachableSeconds = 15f;

    /// <summary>The next corner of a path over the walkable grid, or the goal itself when there is no grid.</summary>
    private Vector3 NextWaypoint(Vector3 position, Vector3 goal)
    {
        if (NavMesh.Grid == null) return goal;
        if (!hasPath || Now >= nextPathTime)
        {
            hasPath = NavMesh.CalculatePath(position, goal, path);
            nextPathTime = Now + 0.5f;
        }
        if (!hasPath) return goal;
        var corners = path.Corners;
        // The first corner is where the path began, the cell the miner stood in up to half a second
        // ago: heading back to it would undo the way made since.
        for (int i = corners.Count > 1 ? 1 : 0; i < corners.Count; i++)
            if (FlatDistance(position, corners[i]) > 0.4f) return corners[i];
        return goal;
    }

    /// <summary>Drags the finger so the miner runs toward <paramref name="point"/> as the camera shows it.</summary>
    private void Steer(Character character, Vector3 point)
    {
        var camera = CameraController.InstanceOrNull?.MainCamera?.mainCamera ?? Camera.Main;
        var from = character.Position;
        Vector2 direction;
        if (camera != null)
        {
            var a = camera.WorldToScreenPoint(from);
            var b = camera.WorldToScreenPoint(new Vector3(point.X, from.Y, point.Z));
            direction = new Vector2(b.X - a.X, b.Y - a.Y);
        }
        else
        {
            direction = new Vector2(point.X - from.X, point.Z - from.Z);
        }
        Press(direction);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();

    private object Report() => new Dictionary<string, object?>
    {
        ["phase"] = CurrentPhase.ToString(),
        ["errand"] = errand is { } running ? $"{running.What} {running.Building.Name}" : null,
        ["crystalsBurst"] = CrystalsBurst,
        ["touchesDown"] = TouchesDown,
        ["touchesUp"] = TouchesUp,
        ["deliveries"] = Deliveries,
        ["nextPresses"] = NextPresses,
        ["obstaclesSmashed"] = ObstaclesSmashed,
        ["islandsBought"] = IslandsBought,
        ["buildingsBought"] = errands.Purchases,
        ["factoryFeeds"] = errands.Feeds,
        ["factoryOutputsTaken"] = errands.OutputTakes,
        ["storesEmptied"] = errands.StoresEmptied,
        ["sales"] = Sales,
        ["pickaxeLevelsBought"] = PickaxeLevelsBought,
        ["blocksBought"] = BlocksBought,
        ["gasPlantTakes"] = errands.GasPlantTakes,
        ["salesWaitingForGas"] = errands.Sales,
    };
}
