using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Interface;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Autoplay;

/// <summary>
/// The bot's shopping, when <see cref="BuysUpgrades"/> is on: with a full backpack it walks to the
/// ship section's selling square and lifts the finger to sell everything, then, while the gold
/// covers the next pickaxe level, taps the HUD's upgrades button, the pickaxe's buy button and the
/// window's close button, like a player's thumb.
/// </summary>
public sealed partial class AutoplayBot
{
    private const float SellWalkSeconds = 30f;
    private const float SellStandSeconds = 12f;
    /// <summary>Time between two taps, so a window has opened before the next tap lands in it.</summary>
    private const float TapPause = 0.6f;

    /// <summary>Off: no selling and no upgrades. On: a full backpack is sold and the gold buys pickaxe levels.</summary>
    public bool BuysUpgrades { get; set; }
    public int Sales { get; private set; }
    public int PickaxeLevelsBought { get; private set; }

    private bool tapDown;
    private bool leaveAfterTap;
    private float nextTapTime;

    private static BuildingCollisionDetector? SellingArea()
    {
        if (LevelsGenerator.InstanceOrNull?.CurrentLevel?.MainBuilding is not ShipUpgradeSection section || !section.IsBoughtAndOpen) return null;
        foreach (var detector in section.collisionDetectors)
            if (detector != null && detector.Id == ShipUpgradeSection.SellingAreaId && detector.GameObject.ActiveInHierarchy) return detector;
        return null;
    }

    private bool StartSellingIfFull(Character character)
    {
        if (!BuysUpgrades || character.Resources is not { } collector || !collector.IsBackpackFull() || SellingArea() == null) return false;
        Target = null;
        hasPath = false;
        nextPathTime = 0f;
        Enter(Phase.Selling);
        WalkToSell(character);
        return true;
    }

    private void WalkToSell(Character character)
    {
        var area = SellingArea();
        if (area == null || Now - phaseStart > SellWalkSeconds)
        {
            Release();
            Enter(Phase.Looking);
            return;
        }
        if (area.IsPlayerInside)
        {
            // Standing on the square: lifting the finger sells what is carried.
            Release();
            Sales++;
            Enter(Phase.AtSell);
            return;
        }
        Steer(character, NextWaypoint(character.Position, area.Transform.Position));
    }

    private void StandAtSell(Character character)
    {
        Release();
        int carried = character.Resources?.Backpack?.CurrentItemsCount ?? 0;
        if (carried > 0 && Now - phaseStart < SellStandSeconds) return;
        // Selling for gold to buy ground with (the way out of a level with nothing left to mine) ends here.
        if (!BuysUpgrades)
        {
            Enter(Phase.Looking);
            return;
        }
        nextTapTime = Now + TapPause;
        Enter(Phase.Shopping);
    }

    /// <summary>One step of the upgrades errand: open the window, buy while it can, close it.</summary>
    private void Shop(Character character)
    {
        if (tapDown)
        {
            SetTouch(touch.Position, TouchPhase.Ended);
            TouchesUp++;
            tapDown = false;
            nextTapTime = Now + TapPause;
            if (leaveAfterTap) Enter(Phase.Looking);
            leaveAfterTap = false;
            return;
        }
        Release();
        if (Now < nextTapTime) return;
        var window = UpgradesWindow.InstanceOrNull;
        var hud = HUD.InstanceOrNull;
        bool affordable = (CurrencyController.InstanceOrNull?.GoldAmount ?? 0UL) >= character.GetPickaxeNextPrice();
        if (window == null || hud?.upgradesButton == null) { Enter(Phase.Looking); return; }
        if (!window.IsOpen)
        {
            if (affordable) TapOn(hud.upgradesButton);
            else Enter(Phase.Looking);
            return;
        }
        if (window.pickaxeDamageButton is { isInteractive: true } buy && affordable)
        {
            PickaxeLevelsBought++;
            TapOn(buy);
            return;
        }
        if (window.closeButton == null) { Enter(Phase.Looking); return; }
        TapOn(window.closeButton);
        leaveAfterTap = true;
    }

    private void TapOn(Component button)
    {
        if (button.Transform is not RectTransform rect) return;
        var r = rect.ScreenRect;
        fingerDown = false;
        SetTouch(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), TouchPhase.Began);
        TouchesDown++;
        tapDown = true;
    }
}
