/*
 * Checks the ship's drill, moves, hole and door over simulated time, and the saved prices, upgrade
 * cap and selling events of its upgrade section. The tests build their objects in code through the
 * helpers below, then let the host run frames or seconds and read the resulting poses and values.
 * Tests that look at the save first call Store and Flow, so that the store and the current level
 * exist before a ship or section initializes. The store, the log and the section's events are
 * static, which is why the class belongs to a shared collection that xUnit does not run in
 * parallel.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Game.Levels.LevelsTestKit;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>The ship's props as the final sequence drives them, its stored price, and its upgrade section's per-run cap and areas.</summary>
[Collection("Scene")]
public sealed class MainShipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory starts
    /// with its own host.
    /// </summary>
    private readonly TestHost host = LevelsTestKit.Host();

    public void Dispose() => host.Dispose();

    private static MainShip Ship()
    {
        var parent = new GameObject("Buildings");
        var ship = ShipModel.BuildShip(parent).GetComponent<MainShip>()!;
        ship.Initialize();
        return ship;
    }

    /// <summary>
    /// A negative time selects the authored acceleration time, while 0.5 is taken as given.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, ShipModel.DrillAccelerationTime)]
    public void The_drill_reaches_its_speed_over_the_given_time_or_the_authored_one(float given, float expected)
    {
        var ship = Ship();
        ship.StartDrill(25f, given);
        host.Seconds(expected * 0.5f);
        // Halfway through, the speed must have left 0 and not yet be at 25, which rules out both a
        // drill that has not started and one that jumps to full speed.
        Assert.InRange(ship.currentDrillSpeed, 1f, 24f);
        // The extra 0.05 seconds carries the clock past the end of the ramp even when the frames
        // do not divide the time evenly.
        host.Seconds(expected * 0.5f + 0.05f);
        Assert.Equal(25f, ship.currentDrillSpeed, 3);
    }

    [Fact]
    public void The_drill_turns_a_fixed_amount_per_frame_whatever_the_frame_time()
    {
        var ship = Ship();
        // Setting the speed directly skips the ramp of StartDrill, so each frame turns by the same
        // 10 degrees.
        ship.currentDrillSpeed = 10f;
        var drill = ship.shipDrill!;
        var start = drill.LocalRotation;
        host.Frame(1f / 60f);
        host.Frame(1f / 20f);
        host.Frame(1f / 120f);
        // Three frames of 10 degrees about the drill's own x axis.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Mathf.Deg2Rad);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared. Above 0.9999 the two differ by less than two degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, drill.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void The_moves_report_their_durations_and_end_on_the_authored_poses()
    {
        var ship = Ship();
        var steps = ShipModel.MovementSteps();
        // The move hands back its duration at once, and the test uses that value to know how long
        // to wait. Step 1 of the authored list is the landing and step 2 the descent.
        ship.MoveToTheGround(out float ground);
        Assert.Equal(steps[1].duration, ground);
        host.Seconds(ground + 0.05f);
        Assert.Equal(steps[1].position.Y, ship.shipModel!.LocalPosition.Y, 3);

        ship.MoveUnderground(out float under);
        Assert.Equal(steps[2].duration, under);
        host.Seconds(under + 0.05f);
        Assert.Equal(steps[2].position.Y, ship.shipModel.LocalPosition.Y, 3);

        // No time passes between this call and the check, so the model must be back at zero
        // immediately and not through another move.
        ship.InitializeMovement();
        Assert.Equal(Vector3.Zero, ship.shipModel.LocalPosition);
    }

    [Fact]
    public void The_hole_opens_after_its_delay_and_the_door_turns_open_and_closed()
    {
        var ship = Ship();
        Assert.False(ship.groundHole!.GameObject.ActiveSelf);
        // The hole becomes active at once but stays at scale 0 during the delay. At 0.2 seconds it
        // is still closed, and at 1.1 seconds, 0.85 after the delay ended, it must be fully open.
        ship.ShowHole(0.25f);
        Assert.True(ship.groundHole.GameObject.ActiveSelf);
        host.Seconds(0.2f);
        Assert.Equal(0f, ship.groundHole.LocalScale.X, 3);
        host.Seconds(0.9f);
        Assert.Equal(1f, ship.groundHole.LocalScale.X, 3);

        ship.OpenDoor(0.5f);
        host.Seconds(0.55f);
        var open = Rotation.Euler(ShipModel.DoorOpen);
        Assert.True(MathF.Abs(Quaternion.Dot(open, ship.shipDoor!.LocalRotation)) > 0.9999f);
        ship.CloseDoor(0.5f);
        host.Seconds(0.55f);
        // The closed door has no rotation of its own, so it is compared with the identity.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, ship.shipDoor.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// Level 2 still counts as the tutorial and level 3 is the first one past it, so the two rows
    /// stand on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_ships_remaining_price_is_stored_only_past_the_tutorial_but_the_sections_level_price_always(int level, bool shipStored)
    {
        Store();
        LevelsTestKit.Flow(level);
        var ship = Ship();
        ship.SaveShipPrice();
        Assert.Equal(shipStored, Stored.ContainsKey(SaveKeys.MainBuildingCurrentPrice));

        var section = ShipModel.BuildUpgradeSection(new GameObject("Buildings")).GetComponent<ShipUpgradeSection>()!;
        section.Initialize();
        section.SaveCurrentBoosterPrice();
        Assert.True(Stored.ContainsKey(SaveKeys.ShipUpgradeSectionCurrentPrice));
    }

    /// <summary>A generator whose rule allows <see cref="Cap"/> upgrades per run.</summary>
    private sealed class CappingGenerator : IOutpostLevelGenerator
    {
        /// <summary>
        /// The same cap is returned for every main-building level, so a test need not match a rule
        /// to a level.
        /// </summary>
        public int Cap = 3;
        public bool HasRuleFor(int mainBuildingLevel) => true;
        public Level? Generate(int mainBuildingLevel) => null;
        public int? MainUpgradesCount(int mainBuildingLevel) => Cap;
    }

    /// <summary>
    /// Builds a manager, a generator with the capping rule and then a bought section. The manager
    /// and generator come first because the section takes its cap from the rule.
    /// </summary>
    private static ShipUpgradeSection CappedSection()
    {
        var levels = new GameObject("Levels");
        var manager = levels.AddComponent<LevelsManager>();
        manager.mainSettings = LevelTuning.MainSettings();
        manager.MainBuildingCurrentLevel = 1;
        levels.AddComponent<LevelsGenerator>().outpostLevelGenerator = new CappingGenerator();
        var section = ShipModel.BuildUpgradeSection(new GameObject("Buildings")).GetComponent<ShipUpgradeSection>()!;
        section.Initialize();
        section.DebugBuyAndOpen();
        return section;
    }

    [Fact]
    public void The_third_upgrade_of_a_run_capped_at_three_makes_the_section_fully_upgraded_and_a_restart_caps_it_again()
    {
        Store();
        LevelsTestKit.Flow(4);
        var section = CappedSection();
        var text = section.upgradeSection.text!.GameObject;
        // Two upgrades stay below the cap of 3, so the text is still shown; the third one reaches
        // the cap and hides it.
        section.LevelUp();
        section.LevelUp();
        Assert.False(section.IsLevelLimitReached);
        Assert.True(text.ActiveSelf);
        section.LevelUp();
        Assert.Equal(3, section.currentMainUpgradesPerGameLevel);
        Assert.True(section.IsLevelLimitReached);
        Assert.False(text.ActiveSelf);
        Assert.Equal(3, Stored[SaveKeys.CurrentMainUpgradesPerGameLevel].AsInt);
        Assert.Equal(3, Log.Recent().Count(l => l.Message == ShipUpgradeSection.LevelUpLog));

        // The same run after a restart: the stored count caps the new section at the level start.
        var again = CappedSection();
        // LevelUp was not called on this section, so the count of 3 can only come from the store.
        Assert.Equal(3, again.currentMainUpgradesPerGameLevel);
        // The limit is first opened to the whole settings table, and the check then applies the
        // stored count of 3 against the cap.
        again.SetLevelLimit(LevelsManager.Instance.SettingsCount);
        again.CheckMainUpgradesPerGameLevel();
        Assert.True(again.IsLevelLimitReached);

        again.ResetCurrentMainUpgradesPerGameLevel();
        Assert.Equal(0, Stored[SaveKeys.CurrentMainUpgradesPerGameLevel].AsInt);
    }

    [Theory]
    [InlineData(ShipUpgradeSection.SellingAreaId, 1)]
    [InlineData(Deepdrill.Game.Buildings.Building.PayingAreaId, 0)]
    public void Lifting_the_finger_raises_the_selling_event_only_in_the_area_of_id_78(int insideId, int expected)
    {
        var section = ShipModel.BuildUpgradeSection(new GameObject("Buildings")).GetComponent<ShipUpgradeSection>()!;
        section.Initialize();
        int sold = 0, stopped = 0;
        ShipUpgradeSection.OnPlayerEnterAndInputUpEvent += _ => sold++;
        ShipUpgradeSection.OnPlayerExitOrInputDownEvent += _ => stopped++;
        // The flag is set by hand, so no player body or physics step is needed.
        section.collisionDetectors.Single(d => d.Id == insideId).isPlayerInside = true;

        section.OnPlayerInputUpEventHandler();
        Assert.Equal(expected, sold);
        section.OnPlayerInputDownEventHandler();
        section.OnPlayerExit(insideId);
        // Both rows expect two stops, from the press and the exit together, so stopping does not
        // depend on the selling area as selling does.
        Assert.Equal(2, stopped);
        Assert.Contains(Log.Recent(), l => l.Message == ShipUpgradeSection.PlayerExitLog);
    }
}
