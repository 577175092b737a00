using Deepdrill.Engine;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// Levels 1 and 2 teach the game. While they run, nothing about level progress is stored (level
/// number, template index, completion status, main-building level) and stored building states and
/// backpack contents are not restored; from level 3 on they are. The guided sequences of the two
/// tutorial levels live on this component once it is placed on a tutorial level.
/// </summary>
public sealed class TutorialManager : Component
{
    /// <summary>The last tutorial level; the game proper begins with the next.</summary>
    public const int LastTutorialLevel = 2;

    /// <summary>True while the level being played is one of the tutorial levels. Without a level
    /// flow the game counts as being on its first level.</summary>
    public static bool IsTutorial => PlayedLevel.NumberOr(1) <= LastTutorialLevel;

    /// <summary>The crystals the tutorial points at, in order, and the ship it leads to.</summary>
    public Cutable[] crystals = Array.Empty<Cutable>();
    public MainShip? ship;
    public bool IsInitialized { get; private set; }

    /// <summary>Takes the tutorial's crystals and ship, once; the generator calls it on a level whose rule asks for the tutorial.</summary>
    public void Initialize(Cutable[] tutorialCrystals, MainShip tutorialShip)
    {
        if (IsInitialized) return;
        crystals = tutorialCrystals;
        ship = tutorialShip;
        IsInitialized = true;
    }
}
