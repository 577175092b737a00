/*
 * Drives the second tutorial level as one coroutine, which the component's start-up code runs
 * through Run. Each step calls Enter to publish its number and hint, changes what is shown or
 * allowed, then polls once per frame until the player's progress ends the wait. Missing scene
 * objects mostly skip their own step instead of stalling the sequence. Crystal counting hangs on a
 * static event, so it must be detached again, here or when the tutorial is stopped or destroyed.
 */
using System.Collections;
using Deepdrill.Engine;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Levels;

public sealed partial class TutorialManager
{
    public const string UpgradeHint = "Upgrade the ship";
    public const string BoosterHint = "Buy the gas booster";
    /// <summary>
    /// The 5 in this text is typed by hand; change it together with CrystalsToCarry.
    /// </summary>
    public const string CarryCrystalsHint = "Carry 5 crystals";
    public const int CrystalsToCount = 2;
    public const int CrystalsToCarry = 5;

    private int crystalsDestroyed;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed.
    /// </summary>
    private Action<Cutable>? countCrystal;

    /// <summary>
    /// Level 2: the ship's upgrade section and a gas booster. The player cuts a couple of crystals
    /// and buys the gas plant by now familiar means; then, carrying crystals, the camera shows the
    /// section and the player buys its first level; the gas booster follows, and only then the
    /// ship's fuel area comes out.
    /// </summary>
    private IEnumerator Level2Cor()
    {
        var section = ship?.ShipUpgradeSection;
        // Without a ship this is null, so plant and booster are null too and the waits on them
        // fall through.
        var level = ship != null ? ThisLevel(ship) : null;
        Enter(1, MineHint);
        highlight?.Hide();
        arrow?.GameObject.SetActive(false);
        CarryArrow();
        HideSectionArea(section);
        HideAndForbidLevelTag(section);
        var plant = level?.GasPlants.FirstOrDefault();
        ship?.BuildingPriceTag?.HideNow();
        ship?.HideFuel();
        // Stays in force until step 6; StopTutorialSequence lifts it as well, should the sequence
        // end earlier.
        Collector?.DisallowPickingGas();
        StartCountingCrystals();

        while (crystalsDestroyed < CrystalsToCount) yield return null;
        StopCountingCrystals();
        MakeCrystalsUndestroyable();

        Enter(3, BuyPlantHint);
        while (plant != null && !plant.IsBoughtAndOpen) yield return null;

        Enter(4, CarryCrystalsHint);
        // Picked only after the plant is bought, so the ring never lands on a crystal already cut.
        var standing = crystals.FirstOrDefault(c => !IsGone(c));
        if (standing != null) highlight?.SetPositionGround(standing.Transform.Position);
        MakeCrystalsDestroyable();
        while (Carried(ResourceType.Crystal) < CrystalsToCarry) yield return null;

        Enter(6, UpgradeHint);
        highlight?.HideAnimated(0.3f);
        Collector?.AllowPickingGas();
        if (Character is { } character)
        {
            character.View?.StopSlashing();
            character.View?.PlayIdle();
        }
        // Control stays off through the camera move and the reveal, and returns once the camera
        // stops looking at the building.
        if (PlayerController.InstanceOrNull is { } player) player.IsActive = false;
        // Lifts the ban set by HideAndForbidLevelTag, ahead of the ShowAnimated call below.
        section?.BoosterPriceTag?.AllowShowing();
        // Starts true so that a missing section or camera skips the wait; it turns false before
        // MoveAt, so even an immediate callback is not overwritten.
        bool arrived = true;
        if (section != null && CameraController.InstanceOrNull?.MainCamera is { } camera)
        {
            arrived = false;
            camera.MoveAt(section.Transform, () => arrived = true, null);
        }
        while (!arrived) yield return null;

        section?.upgradeSection.ShowAll();
        section?.ResetCollisionDetectors();
        if (section != null)
        {
            highlight?.SetPositionGround(section.Transform.Position);
            Point(section.Transform);
        }
        section?.BoosterPriceTag?.ShowAnimated(0.3f);
        // Slightly longer than the 0.3 given to ShowAnimated, so the popup follows it.
        yield return new WaitSeconds(0.35f);

        Enter(8, UpgradeHint);
        section?.BoosterPriceTag?.Popup(0.2f, 0.1f, 2);
        while (CameraController.InstanceOrNull?.MainCamera is { IsLookingAtBuilding: true }) yield return null;
        if (PlayerController.InstanceOrNull is { } again) again.IsActive = true;

        Enter(9, UpgradeHint);
        while (section != null && section.CurrentLevelIndex < 1) yield return null;
        section?.MakeFullyUpgraded();
        section?.UpdateBoosterPriceTag();
        highlight?.HideAnimated(0.2f);
        arrow?.GameObject.SetActive(false);

        Enter(10, BoosterHint);
        var booster = level?.GasBoosterSpeed.FirstOrDefault();
        if (booster != null)
        {
            // The progression may not have brought this booster out yet: the lesson needs it now.
            if (!booster.GameObject.ActiveSelf) booster.Show();
            // Point also switches the arrow back on, which was turned off after the upgrade.
            Point(booster.Transform);
            highlight?.SetPositionGround(booster.Transform.Position);
        }
        while (booster != null && !booster.IsBoughtAndOpen) yield return null;
        highlight?.HideAnimated(0.2f);
        ship?.BuildingPriceTag?.ShowAnimated(0.3f);
        ship?.ShowFuel();
        DestroyArrow();
        DestroyMainStaticArrow();

        Enter(11, FuelHint);
        while (plant != null && !plant.IsBoughtAndOpen) yield return null;
        // Ends in StopTutorialSequence, whose second DestroyArrow call is harmless because it
        // checks that the arrow exists.
        Complete();
    }

    private void StartCountingCrystals()
    {
        crystalsDestroyed = 0;
        // The handler ignores its argument, so every cutable the event reports counts, listed in
        // crystals or not.
        countCrystal ??= _ => crystalsDestroyed++;
        Cutable.OnCutableDestroyed += countCrystal;
    }

    private void StopCountingCrystals()
    {
        // May run repeatedly, or on level 1 where nothing was subscribed: removing an absent
        // handler does nothing.
        if (countCrystal != null) Cutable.OnCutableDestroyed -= countCrystal;
    }
}
