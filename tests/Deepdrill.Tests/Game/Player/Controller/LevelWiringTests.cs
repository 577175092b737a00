/*
 * Checks the miner together with the gold, a level, its conveyors and the ship.
 * LevelWithShipAndBelts builds a level from a template, with one ship that holds the spawn point
 * and two conveyors that carry a FakeBelt each; Section builds a ship section to sell to, bought
 * or not. The host is created first, then the miner, then what surrounds him. The tests drive him
 * by touches or by calls on the player, and compare what the backpack, the gold and the belts hold
 * afterwards.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Controller;

/// <summary>The miner and the level around it: the ship's spawn point, selling at the ship, conveyor pick-up.</summary>
[Collection("Scene")]
public class LevelWiringTests
{
    /// <summary>A belt holding a few items; it records what it was asked.</summary>
    private sealed class FakeBelt : Component, IConveyorItemsPickup
    {
        public readonly List<BackpackItem> waiting = new();
        /// <summary>
        /// Keeps the count of each request in order, so a test can tell a belt that was not asked
        /// from one that was asked and gave little.
        /// </summary>
        public readonly List<int> asked = new();

        /// <summary>
        /// The centre is ignored: whatever waits counts as in reach. A request for more than is
        /// waiting gets what there is, and items handed over leave the belt, so none is given
        /// twice. With 3 waiting, a request for 4 returns 3.
        /// </summary>
        public List<BackpackItem> GetItemsInRadius(Vector3 center, int count)
        {
            asked.Add(count);
            var taken = waiting.Take(count).ToList();
            waiting.RemoveRange(0, taken.Count);
            return taken;
        }
    }

    private static readonly Vector3 SpawnPoint = new(4f, 0f, -3f);

    /// <summary>A generator with one level: a ship whose spawn point is at <see cref="SpawnPoint"/>, and two conveyors with belts.</summary>
    private static (Level Level, FakeBelt[] Belts) LevelWithShipAndBelts()
    {
        var generator = new GameObject("Levels").AddComponent<LevelsGenerator>();
        generator.SpawnLevel(new Template("Level", () =>
        {
            var root = new GameObject("Level");
            var level = root.AddComponent<Level>();
            var buildings = new GameObject("Buildings");
            buildings.Transform.SetParent(root.Transform, false);
            level.buildingsParent = buildings.Transform;
            var ship = new GameObject("Ship").AddComponent<MainShip>();
            ship.Transform.SetParent(buildings.Transform, false);
            ship.buildingPrice = new Price(10);
            var spawn = new GameObject("SpawnPoint");
            spawn.Transform.SetParent(ship.Transform, false);
            // Set as a local position but compared with world positions in the tests, so the ship
            // and its parents must stay unmoved and unturned at the origin.
            spawn.Transform.LocalPosition = SpawnPoint;
            ship.playerSpawnPoint = spawn.Transform;
            for (int i = 0; i < 2; i++)
            {
                var conveyor = new GameObject("Conveyor" + i).AddComponent<ConveyorBuilding>();
                conveyor.Transform.SetParent(buildings.Transform, false);
                conveyor.buildingPrice = new Price(10);
                conveyor.GameObject.AddComponent<FakeBelt>();
            }
            return root;
        }));
        var current = generator.CurrentLevel!;
        foreach (var conveyor in current.Conveyors) conveyor.Show();
        // The belts follow the order of Conveyors, and the pick-up test counts on the first one
        // being served first.
        return (current, current.Conveyors.Select(c => c.GetComponent<FakeBelt>()!).ToArray());
    }

    [Fact]
    public void Conveyor_pick_up_takes_no_more_than_the_free_places_over_all_belts_and_only_while_no_finger_is_held()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var (_, belts) = LevelWithShipAndBelts();
        var collector = rig.Character.Resources!;
        // The backpack holds 30, so 26 crystals leave 4 places for the 6 gas items on the belts.
        for (int i = 0; i < 26; i++) Assert.True(collector.AddItemCrystalNow());
        foreach (var belt in belts)
            for (int i = 0; i < 3; i++) belt.waiting.Add(ItemTemplates.Spawn(ResourceType.Gas)!);

        // Three states of the finger are covered, down, held and lifted; the frame of the lift
        // must not ask the belts either.
        host.TouchDown(300f, 300f);
        host.StepFrame();
        host.TouchHold();
        host.StepFrames(3);
        host.TouchUp();
        host.StepFrame();
        Assert.All(belts, b => Assert.Empty(b.asked));

        host.NoTouch();
        host.StepFrame();
        // The first belt is offered all 4 free places and has 3 items; the second is then asked
        // only for the 1 place left and keeps 2 of its 3.
        Assert.Equal(new[] { 4 }, belts[0].asked);
        Assert.Equal(new[] { 1 }, belts[1].asked);
        Assert.Equal(30, rig.Items());
        Assert.Equal((0, 2), (belts[0].waiting.Count, belts[1].waiting.Count));

        // With the backpack full the belts are not asked again, not even for 0 items.
        host.StepFrames(3);
        Assert.Single(belts[0].asked);
        Assert.Single(belts[1].asked);
    }

    [Fact]
    public void Preparing_puts_the_miner_at_the_ship_facing_the_camera_without_gold_and_resetting_also_empties_the_backpack()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        LevelWithShipAndBelts();
        var currency = new GameObject("Currency").AddComponent<CurrencyController>();
        var collector = rig.Character.Resources!;
        var backpack = collector.Backpack!;
        for (int i = 0; i < 3; i++) collector.AddItemCrystalNow();
        // A limit other than the default, so that preparing can be seen to keep it and resetting
        // to put the default back.
        backpack.SetCustomMaxItemsCount(40);
        currency.IncreaseGold(50);
        rig.Player.DisablePlayer();
        Assert.False(rig.Character.GameObject.ActiveSelf);

        rig.Player.PreparePlayer();
        Assert.True(rig.Player.IsActive && rig.Character.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(SpawnPoint, rig.Character.Position) < 1e-3f);
        var toCamera = rig.Camera.Camera!.Transform.Position - rig.Character.Position;
        // Height is dropped before comparing, so that a camera above the miner does not count as a
        // facing error. A dot product over 0.999 means within about 2.6 degrees.
        var flat = Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z));
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Character.Transform.Rotation);
        Assert.True(Vector3.Dot(flat, forward) > 0.999f, $"facing {forward}, camera at {flat}");
        Assert.Equal(0UL, currency.GoldAmount);
        Assert.Equal((3, 40), (backpack.CurrentItemsCount, backpack.MaxItemsCount));

        rig.Character.Warp(Vector3.Zero);
        currency.IncreaseGold(50);
        rig.Player.ResetPlayer();
        Assert.True(Vector3.Distance(SpawnPoint, rig.Character.Position) < 1e-3f);
        Assert.Equal(0UL, currency.GoldAmount);
        Assert.Equal((0, CharacterReachTuning.BackpackCapacity), (backpack.CurrentItemsCount, backpack.MaxItemsCount));
        // The bookkeeping was emptied too: the backpack takes a full load again.
        for (int i = 0; i < CharacterReachTuning.BackpackCapacity; i++) Assert.True(collector.AddItemCrystalNow());
        Assert.True(collector.IsBackpackFull());
    }

    private static ShipUpgradeSection Section(Vector3 at, bool bought)
    {
        var section = new GameObject("ShipSection").AddComponent<ShipUpgradeSection>();
        section.Transform.Position = at;
        section.buildingPrice = new Price(10);
        section.isOpenOnStart = bought;
        section.Initialize();
        return section;
    }

    [Theory]
    [InlineData(ResourceType.Crystal, 4UL)]
    [InlineData(ResourceType.Gas, 6UL)]
    [InlineData(ResourceType.GoldCrystal, 8UL)]
    public void Two_items_sold_at_the_ship_pay_two_gold_a_crystal_three_a_gas_and_four_a_gold_crystal(ResourceType kind, ulong gold)
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var currency = new GameObject("Currency").AddComponent<CurrencyController>();
        var texts = Deepdrill.Game.Feedback.HitTextContent.SpawnController();
        var collector = rig.Character.Resources!;
        for (int i = 0; i < 2; i++)
            Assert.True(kind switch
            {
                ResourceType.Gas => collector.AddItemGasNow(),
                ResourceType.GoldCrystal => collector.AddItemGoldCrystalNow(),
                _ => collector.AddItemCrystalNow(),
            });
        var section = Section(new Vector3(0f, 0f, 4f), bought: true);

        rig.Player.SellToMainShip(section);
        // A label stays up for many frames, so a set keeps each text once. For two crystals it
        // must hold just "+2": each item pays on its own, with no "+4" for both.
        var shown = new HashSet<string>();
        for (int f = 0; f < 180; f++)
        {
            host.Frame();
            foreach (var label in texts.Pool)
                if (label.GameObject.ActiveSelf)
                {
                    shown.Add(label.Content);
                    // Each "+N" rises from over the section, within the random spread.
                    Assert.InRange(Vector3.Distance(label.Transform.Position, section.Transform.Position + rig.Player.hitTextOffset),
                        0f, rig.Player.hitTextRadnomScale.Length() + label.moveUpDistance + 0.01f);
                }
        }
        Assert.Equal(new[] { "+" + gold / 2 }, shown);
        Assert.Equal(gold, currency.GoldAmount);
        Assert.Equal(0, rig.Items());
        // Sold items must also be gone from the scene, not just from the backpack's count.
        Assert.Empty(host.Scene.FindObjectsOfType<BackpackItem>());
    }

    [Fact]
    public void A_section_not_bought_buys_nothing_and_stopping_keeps_the_rest_in_the_backpack()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var currency = new GameObject("Currency").AddComponent<CurrencyController>();
        var collector = rig.Character.Resources!;
        for (int i = 0; i < 6; i++) collector.AddItemCrystalNow();

        rig.Player.SellToMainShip(Section(new Vector3(0f, 0f, 4f), bought: false));
        host.Seconds(2f);
        Assert.Equal((0UL, 6), (currency.GoldAmount, rig.Items()));

        var open = Section(new Vector3(0f, 0f, -4f), bought: true);
        rig.Player.SellToMainShip(open);
        // Long enough to sell at least one crystal and too short for all six; the range check
        // below guards this, since stopping would show nothing at either end.
        host.Seconds(1.2f);
        rig.Player.StopSellingToMainShip(open);
        int left = rig.Items();
        Assert.InRange(left, 1, 5);
        host.Seconds(2f);
        Assert.Equal(left, rig.Items());
        // Whatever left the backpack is paid for in full: with 2 left, 4 sold crystals make 8
        // gold.
        Assert.Equal((ulong)(6 - left) * 2UL, currency.GoldAmount);
    }
}
