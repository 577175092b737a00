/*
 * Plays the end of a level in the composed game scene, from a filled backpack to the start of the
 * next level. The test gives the collector the ship's price, warps the player into the ship's area
 * and taps, then steps frames until the ship is bought and again until the final sequence ends. It
 * then checks the state the cinematic leaves behind and clicks next. The steps share the static
 * Instance objects of the scene, so their order is fixed and each depends on the one before.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Tests.Game.Player.Controller;
using GameUI = Deepdrill.Game.Interface.UI;

namespace Deepdrill.Tests.Game.Flow;

/// <summary>The whole game scene: the miner pays the ship in its area, the cinematic plays the ship's props to the end, and next starts the new level.</summary>
[Collection("Scene")]
public sealed class FinalCinematicTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Paying_the_ship_in_its_area_plays_the_cinematic_to_the_completed_level_and_next_starts_the_new_one()
    {
        // Unguided, the fuel area is out from the start.
        TutorialManager.Skip = true;
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frames(3);
        var level = LevelsGenerator.Instance.CurrentLevel!;
        var ship = level.Ship!;
        var character = PlayerController.Instance.Player!;
        var collector = character.Resources!;
        // The level start bought the section without payment.
        Assert.True(level.MainBuilding!.IsBoughtAndOpen);
        // The ship asks crystals and gas: its fuel.
        int price = ship.Price.CurrentPriceCrystals, gas = ship.Price.CurrentPriceGas;
        Assert.True(price > 0 && gas > 0);
        Assert.Equal($"{price} {gas}", ship.priceTag!.ShownAmounts);
        // Three crystals more than the price, so that the empty backpack checked after the
        // cinematic is not just the result of exact payment.
        for (int i = 0; i < price + 3; i++) collector.AddItemCrystalNow();
        for (int i = 0; i < gas; i++) collector.AddItemGasNow();

        character.Warp(ship.collisionDetectors[0].Transform.Position);
        host.Frames(5);
        Assert.True(ship.collisionDetectors[0].IsPlayerInside);
        host.TouchDown(300f, 300f);
        host.Frame();
        host.TouchUp();
        host.Frame();
        host.NoTouch();

        var shown = new List<string>();
        host.Until(() =>
        {
            // Only changes are kept, so the frames during which the price stands still add no
            // entries.
            if (shown.Count == 0 || shown[^1] != ship.priceTag.ShownAmounts) shown.Add(ship.priceTag.ShownAmounts);
            return ship.IsBoughtAndOpen;
        }, 3000);
        // The price over the ship counted down one item at a time: the crystals, then the gas.
        var expected = Enumerable.Range(1, price).Reverse().Select(n => $"{n} {gas}")
            .Concat(Enumerable.Range(1, gas).Reverse().Select(n => $"{n}")).Append("");
        // For 2 crystals and 1 gas the list is "2 1", "1 1", "1" and an empty text: a finished
        // amount drops out of the tag.
        Assert.Equal(expected, shown);
        Assert.True(LevelController.Instance.IsInFinalSequence);

        host.Until(() => !LevelController.Instance.IsInFinalSequence, 6000);

        Assert.False(character.GameObject.ActiveSelf);
        Assert.Equal(0, collector.Backpack!.CurrentItemsCount);
        Assert.False(ship.shipModel!.GameObject.GetComponent<Collider>()!.Enabled);
        Assert.False(ship.pricesContainer!.ActiveSelf);
        Assert.Equal(ShipModel.MovementSteps()[2].position.Y, ship.shipModel.LocalPosition.Y, 2);
        Assert.True(ship.groundHole!.GameObject.ActiveSelf);
        Assert.Equal(1f, ship.groundHole.LocalScale.X, 2);
        // A quaternion and its negative are the same rotation, hence the absolute value; near 1
        // means the door stands at identity.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, ship.shipDoor!.LocalRotation)) > 0.999f);
        Assert.Equal(1f, GameUI.Instance.black!.Alpha, 3);
        Assert.True(CompletedWindow.Instance.IsOpen);
        Assert.Equal(2, LevelController.Instance.CurrentLevel);
        // The drill may still be slowing when the sequence ends, so it gets 1.5 seconds to reach
        // zero.
        host.Seconds(1.5f);
        Assert.Equal(0f, ship.currentDrillSpeed, 3);

        FlowTestKit.Click(CompletedWindow.Instance.nextButton!);
        host.Frames(3);
        var next = LevelsGenerator.Instance.CurrentLevel!;
        Assert.NotSame(level, next);
        Assert.True(next.MainBuilding!.IsBoughtAndOpen);
        Assert.False(next.Ship!.IsBoughtAndOpen);
        Assert.True(character.GameObject.ActiveSelf);
        Assert.True(PlayerController.Instance.IsActive);
        Assert.True(LevelController.Instance.IsOnLevel);
        Assert.Equal(0, Log.ErrorCount);
    }
}
