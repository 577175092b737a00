using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// Levels 1 and 2 teach the game. While they run, nothing about level progress is stored (level
/// number, template index, completion status, main-building level) and stored building states and
/// backpack contents are not restored; from level 3 on they are.
///
/// Placed on a tutorial level, this component runs that level's guided sequence: the arrow the
/// miner carries points at the next thing to do, a ring marks it, the parts of the level come out
/// step by step, and each step waits for the player's progress (crystals cut, items carried,
/// buildings bought). Placed on any later level it removes itself at once.
/// </summary>
public sealed partial class TutorialManager : Component
{
    /// <summary>The last tutorial level; the game proper begins with the next.</summary>
    public const int LastTutorialLevel = 2;
    public const string CompleteLog = "<color=green>Tutorial is complete!</color>";
    public const string UndestroyableTag = "Untagged";
    /// <summary>Where the standing arrow goes, from the ship's upgrade section.</summary>
    public static readonly Vector3 StaticArrowOffset = new(-3.7f, 0f, -1f);

    /// <summary>True while the level being played is one of the tutorial levels. Without a level
    /// flow the game counts as being on its first level.</summary>
    public static bool IsTutorial => PlayedLevel.NumberOr(1) <= LastTutorialLevel;

    /// <summary>Set, the tutorial levels play unguided, with everything out from the start: for
    /// those who exercise the level's own mechanics.</summary>
    public static bool Skip { get => skip.Value; set => skip.Value = value; }
    private static readonly SceneLocal<bool> skip = new(static () => false);

    public TutorialArrow? arrow;
    public Template? mainStaticArrowTemplate;
    public TutorialHighlight? highlight;
    /// <summary>The crystals the tutorial points at, in order, and the ship it leads to.</summary>
    public Cutable[] crystals = Array.Empty<Cutable>();
    public MainShip? ship;
    private Routine? tutorial;
    private TutorialStaticArrow? mainStaticArrow;

    public bool IsInitialized { get; private set; }
    public bool IsRunning => tutorial is { IsRunning: true };
    /// <summary>The step the running sequence waits in, counted from 1; 0 before it starts.</summary>
    public int Step { get; private set; }
    public TutorialStaticArrow? MainStaticArrow => Component.Exists(mainStaticArrow) ? mainStaticArrow : null;

    /// <summary>Takes the tutorial's crystals and ship, once; whoever builds a tutorial level calls it.</summary>
    public void Initialize(Cutable[] tutorialCrystals, MainShip tutorialShip)
    {
        if (IsInitialized) return;
        crystals = tutorialCrystals;
        ship = tutorialShip;
        IsInitialized = true;
    }

    protected override void Awake() => TutorialReport.Register();

    protected override void Start()
    {
        int level = PlayedLevel.NumberOr(1);
        TutorialReport.Current = (level, 0);
        if (level == 2 && !Skip) StartTutorialSequenceLevel2();
        else if (level == 1 && !Skip) StartTutorialSequence();
        else GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        DestroyArrow();
        StopCountingCrystals();
        if (tutorial != null) ClearScreenPointers();
    }

    public void StartTutorialSequence() => Run(Level1Cor());

    public void StartTutorialSequenceLevel2() => Run(Level2Cor());

    private void Run(IEnumerator sequence)
    {
        StopTutorialSequence();
        tutorial = StartRoutine(sequence);
    }

    /// <summary>Ends a running sequence and takes its pointers away; without one it does nothing.</summary>
    public void StopTutorialSequence()
    {
        if (tutorial == null) return;
        StopRoutine(tutorial);
        StopCountingCrystals();
        DestroyArrow();
        highlight?.HideAnimated(0.2f);
        Collector?.AllowPickingGas();
        ClearScreenPointers();
        tutorial = null;
    }

    /// <summary>The arrow goes at once: nobody reads it in the frame before it is gone.</summary>
    private void DestroyArrow()
    {
        if (!Component.Exists(arrow)) return;
        arrow!.Stop();
        arrow.GameObject.SetActive(false);
        GameObject.Destroy(arrow.GameObject);
    }

    private static void ClearScreenPointers()
    {
        TutorialFinger.InstanceOrNull?.Hide();
        TutorialHintLine.InstanceOrNull?.Hide();
    }

    private void Complete()
    {
        Log.Info(CompleteLog);
        TutorialReport.Completed(PlayedLevel.NumberOr(1));
        StopTutorialSequence();
    }

    // ---- crystals ----

    public void MakeCrystalsUndestroyable()
    {
        foreach (var crystal in crystals) if (Component.Exists(crystal)) crystal.GameObject.Tag = UndestroyableTag;
    }

    public void MakeCrystalsDestroyable()
    {
        foreach (var crystal in crystals) if (Component.Exists(crystal)) crystal.GameObject.Tag = Cutable.CutableTag;
    }

    public bool AreAllCrystalsDestroyed()
    {
        if (crystals.Length == 0) return false;
        foreach (var crystal in crystals)
            if (Component.Exists(crystal) && !crystal.IsDestroyed) return false;
        return true;
    }

    private static bool IsGone(Cutable crystal) => !Component.Exists(crystal) || crystal.IsDestroyed;

    // ---- the standing arrow ----

    public void SpawnMainStaticArrow()
    {
        if (mainStaticArrowTemplate == null || ship?.ShipUpgradeSection is not { } section) return;
        DestroyMainStaticArrow();
        var go = mainStaticArrowTemplate.Spawn(section.Transform.Position + StaticArrowOffset, Quaternion.Identity, Transform);
        go.Transform.Rotation = go.Transform.LocalRotation;
        mainStaticArrow = go.GetComponent<TutorialStaticArrow>();
    }

    public void DestroyMainStaticArrow()
    {
        if (Component.Exists(mainStaticArrow)) GameObject.Destroy(mainStaticArrow!.GameObject);
        mainStaticArrow = null;
    }

    // ---- what the steps read and move ----

    private static Character? Character => PlayerController.InstanceOrNull?.Player;
    private static CharacterResourcesCollector? Collector => Character?.Resources;

    private static int Carried(ResourceType kind) => Collector?.Backpack?.GetItemsCount(kind) ?? 0;

    private static Level? ThisLevel(Component part) => part.GetComponentInParent<Level>(true);

    /// <summary>The arrow rides on the miner from now on, in its local frame.</summary>
    private void CarryArrow()
    {
        if (arrow == null || Character is not { } character) return;
        arrow.Transform.SetParent(character.Transform, false);
        arrow.Transform.LocalPosition = Vector3.Zero;
    }

    private void Point(Transform? target)
    {
        if (arrow == null) return;
        arrow.GameObject.SetActive(true);
        arrow.LookAt(target);
    }

    private void Enter(int step, string? hint)
    {
        Step = step;
        TutorialReport.Current = (PlayedLevel.NumberOr(1), step);
        if (hint == null) TutorialHintLine.InstanceOrNull?.Hide();
        else TutorialHintLine.InstanceOrNull?.Show(hint);
    }

    private static void HideSectionArea(ShipUpgradeSection? section)
    {
        if (section == null) return;
        section.upgradeSection.HideAll();
    }

    private static void HideAndForbidLevelTag(ShipUpgradeSection? section)
    {
        if (section?.BoosterPriceTag is not { } tag) return;
        tag.HideNow();
        tag.ForbidShowing();
    }
}
