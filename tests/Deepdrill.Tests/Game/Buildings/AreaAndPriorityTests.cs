/*
 * Covers two separate rules about buildings: who may load when several carriers are registered at
 * once, and how an area follows the building that opens it. The first test drives an
 * UnloadPriority directly and then removes the carriers from the top down. The second builds a
 * bare level with an opener, an area and one crystal, initializes it, and then buys the opener and
 * closes the area again.
 */
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Levels;

namespace Deepdrill.Tests.Game.Buildings;

[Collection("Scene")]
public sealed class AreaAndPriorityTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row gets its
    /// own host and Dispose ends it.
    /// </summary>
    private readonly TestHost host = LevelsTestKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The priority test needs a robot only as something to register, so this one has no trunk and
    /// ignores both commands.
    /// </summary>
    private sealed class FakeRobot : IGasRobot
    {
        public GameObject GameObject { get; } = new("Robot");
        public Deepdrill.Game.Backpacks.Backpack? Trunk => null;
        public void StopReceivingGas() { }
        public void MoveBackToBase() { }
    }

    [Theory]
    // player, robot, conveyor registered -> who may load
    [InlineData(false, false, false, false, false, false)]
    [InlineData(true, true, true, true, false, false)]
    [InlineData(false, true, true, false, true, false)]
    [InlineData(false, false, true, false, false, true)]
    [InlineData(true, false, false, true, false, false)]
    public void The_player_comes_first_then_a_gas_robot_then_a_conveyor(bool player, bool robot, bool conveyor,
        bool playerLoads, bool robotLoads, bool conveyorLoads)
    {
        var priority = new Building.UnloadPriority();
        if (player) priority.SetPlayer(new GameObject("Miner").AddComponent<Character>());
        if (robot) priority.SetRobot(new FakeRobot());
        if (conveyor) priority.SetConveyor(new GameObject("Belt").AddComponent<SplinePath>());
        Assert.Equal(playerLoads, priority.IsPlayerCanLoad());
        Assert.Equal(robotLoads, priority.IsRobotCanLoad());
        Assert.Equal(conveyorLoads, priority.IsConveyorCanLoad());

        // Called in the rows without a player too, so unsetting nobody must leave the others as
        // they are. With all three registered, the right to load passes from player to robot here
        // and to the conveyor after UnsetRobot.
        priority.UnsetPlayer();
        Assert.Equal(robot, priority.IsRobotCanLoad());
        priority.UnsetRobot();
        Assert.Equal(conveyor, priority.IsConveyorCanLoad());
    }

    [Fact]
    public void An_area_opens_when_its_building_is_bought_and_its_crystals_join_the_level()
    {
        LevelsTestKit.Store();
        var level = LevelsTestKit.BareLevel();
        // The opener goes under the level's buildings parent, and the area is wired up completely,
        // before level.Initialize runs; the closed state checked below is what that call and one
        // frame leave behind.
        var opener = LevelsTestKit.Building<AreaOpener>(level.buildingsParent!);
        var go = new GameObject("Area");
        go.Transform.SetParent(level.Transform, false);
        var area = go.AddComponent<Area>();
        area.content = new GameObject("Content");
        area.placeholder = new GameObject("Placeholder");
        area.buildingsToOpen = opener;
        var crystal = new GameObject("Crystal").AddComponent<Cutable>();
        area.crystals = new[] { crystal };
        level.Initialize();
        host.Frame();

        Assert.False(area.IsOpened);
        Assert.False(area.content.ActiveSelf);
        Assert.True(area.placeholder.ActiveSelf);
        Assert.DoesNotContain(crystal, level.Crystals);

        opener.DebugBuyAndOpen();
        Assert.True(area.IsOpened);
        Assert.True(area.content.ActiveSelf);
        Assert.False(area.placeholder.ActiveSelf);
        Assert.False(opener.GameObject.ActiveSelf);
        Assert.Contains(crystal, level.Crystals);

        // Closing brings back the opener that the purchase had hidden, together with the
        // placeholder.
        area.Close();
        Assert.True(opener.GameObject.ActiveSelf);
        Assert.True(area.placeholder.ActiveSelf);
    }
}
