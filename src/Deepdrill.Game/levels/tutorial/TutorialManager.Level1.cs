using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Levels;

public sealed partial class TutorialManager
{
    public const string MineHint = "Mine the crystals";
    public const string MineMoreHint = "Mine more crystals";
    public const string BuyPlantHint = "Buy the gas plant";
    public const string TakeGasHint = "Take the gas";
    public const string FuelHint = "Fuel the ship";
    /// <summary>Carrying this many crystals ends the step of the crystal pointed at, standing or not.</summary>
    public const int CrystalsShortcut = 10;
    public const int GasToCarry = 5;
    public static readonly Vector3 GasPickUpOffset = new(0f, 0f, -2f);

    /// <summary>
    /// Level 1: cut crystals, buy the gas plant, carry its gas, fuel the ship. At first only the
    /// crystals are out; the plant comes out once the player carries its price, the ship's fuel
    /// area once the player carries gas.
    /// </summary>
    private IEnumerator Level1Cor()
    {
        var section = ship?.ShipUpgradeSection;
        Enter(1, MineHint);
        HideSectionArea(section);
        HideAndForbidLevelTag(section);
        ship?.HideFuel();
        CarryArrow();
        arrow?.GameObject.SetActive(true);
        MakeCrystalsUndestroyable();
        ship?.BuildingPriceTag?.HideNow();
        var plant = ship != null ? ThisLevel(ship)?.GasPlants.FirstOrDefault() : null;
        plant?.Hide();
        ShowFingerUntilFirstTouch();

        for (int i = 0; i < Math.Min(2, crystals.Length); i++)
        {
            var crystal = crystals[i];
            if (IsGone(crystal)) continue;
            Enter(2, MineHint);
            Point(crystal.Transform);
            highlight?.SetPositionGround(crystal.Transform.Position);
            crystal.GameObject.Tag = Cutable.CutableTag;
            // The carried count is first looked at one frame into the wait.
            yield return null;
            while (!IsGone(crystal) && Carried(ResourceType.Crystal) < CrystalsShortcut) yield return null;
        }

        Enter(3, MineMoreHint);
        // The rest of the line is minable again: on a level whose only crystals are the line's,
        // the plant and the ship could not be paid otherwise.
        MakeCrystalsDestroyable();
        arrow?.GameObject.SetActive(false);
        highlight?.HideAnimated(0.2f);
        while (plant != null && Carried(ResourceType.Crystal) < plant.Price.CurrentPriceCrystals) yield return null;

        Enter(5, BuyPlantHint);
        plant?.Show();
        Point(plant?.Transform);
        if (plant != null) highlight?.SetPositionGround(plant.Transform.Position);
        while (plant != null && !plant.IsBoughtAndOpen) yield return null;

        Enter(6, TakeGasHint);
        var toGas = plant != null ? GasOffset(plant) : GasPickUpOffset;
        arrow?.SetOffset(toGas);
        if (plant != null) highlight?.SetPositionGround(plant.Transform.Position + toGas);
        HideSectionArea(section);
        while (Carried(ResourceType.Gas) < GasToCarry) yield return null;

        Enter(8, FuelHint);
        arrow?.ResetOffset();
        arrow?.SetArrowDistanceOffset(1f);
        var fuel = ship?.FuelArea.CenterPoint;
        Point(fuel);
        if (fuel != null) highlight?.SetPositionGround(fuel.Position);
        ship?.BuildingPriceTag?.ShowAnimated(0.2f);
        ship?.ShowFuel();
        arrow?.GameObject.SetActive(true);
        while (ship != null && !ship.IsBoughtAndOpen) yield return null;

        Enter(9, null);
        arrow?.ResetArrowDistanceOffset();
        Complete();
    }

    /// <summary>From the plant to the middle of its gas pick-up area; a plant without one, the usual spot in front of it.</summary>
    public static Vector3 GasOffset(GasPlant plant)
    {
        foreach (var detector in plant.collisionDetectors)
            if (detector != null && detector.Id == GasPlant.PickUpAreaId)
            {
                var d = detector.Transform.Position - plant.Transform.Position;
                return new Vector3(d.X, 0f, d.Z);
            }
        return GasPickUpOffset;
    }

    /// <summary>The hand shows the drag at the very start and leaves with the first touch.</summary>
    private void ShowFingerUntilFirstTouch()
    {
        if (TutorialFinger.InstanceOrNull is not { } finger) return;
        finger.Show();
        finger.Play();
        Action? onDown = null;
        onDown = () =>
        {
            PlayerController.OnPlayerInputDown -= onDown;
            if (Component.Exists(finger)) finger.Hide();
        };
        PlayerController.OnPlayerInputDown += onDown;
    }
}
