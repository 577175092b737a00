using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Autoplay;

/// <summary>
/// During the tutorial the bot does what the arrow shows, as a person reads the arrow: a crystal
/// it points at is mined first, and a section or booster it points at is paid as soon as the
/// backpack holds the price, and a bought gas plant it points at is where the bot waits for gas;
/// until then the bot mines on. The ship's fuel area it points at is
/// the ordinary trip to the ship.
/// </summary>
public sealed partial class AutoplayBot
{
    private bool FollowTutorialArrow(Character character)
    {
        if (!PaysShip || PointedAt() is not { } target) return false;
        if (target.GetComponent<Cutable>() is { } crystal)
        {
            if (!IsStanding(crystal) || (givenUp.TryGetValue(crystal, out float until) && Now < until)) return false;
            Target = crystal;
            detours = 0;
            hasPath = false;
            nextPathTime = 0f;
            StartProgressWatch(character);
            Enter(Phase.Walking);
            return true;
        }
        if (character.Resources is not { Backpack: { } backpack } collector) return false;
        if (target.GetComponentInParent<GasPlant>() is { IsBoughtAndOpen: true } plant)
        {
            // The arrow leads to the plant's gas: stand in its pick-up area while there is room.
            if (collector.IsBackpackFull() || !collector.IsGasPickingAllowed || BuildingErrands.AreaOf(plant, GasPlant.PickUpAreaId) is not { } pickUp) return false;
            if (pickUp.IsPlayerInside) return false;
            BeginErrand(new BuildingErrands.Errand(BuildingErrands.Kind.TakeOutput, plant, pickUp), character);
            return true;
        }
        if (target.GetComponentInParent<Booster>() is not { } booster) return false;
        var price = booster.IsBoughtAndOpen ? booster.CurrentBoosterPriceAtLevel : booster.Price;
        if ((booster.IsBoughtAndOpen && (booster.IsLevelLimitReached || booster.IsCoolingDown)) || !BuildingErrands.Holds(backpack, price)) return false;
        if (BuildingErrands.AreaOf(booster, Building.PayingAreaId) is not { } area) return false;
        if (errandsGivenUp.TryGetValue(booster, out float wait) && Now < wait) return false;
        BeginErrand(new BuildingErrands.Errand(booster.IsBoughtAndOpen ? BuildingErrands.Kind.LevelUp : BuildingErrands.Kind.Buy, booster, area), character);
        return true;
    }

    /// <summary>What the tutorial's arrow points at, while it is out.</summary>
    private GameObject? PointedAt()
    {
        var arrow = GameObject.Scene!.FindObjectOfType<TutorialArrow>();
        return arrow != null && arrow.GameObject.ActiveInHierarchy && arrow.Target is { IsAlive: true } target ? target.GameObject : null;
    }
}
