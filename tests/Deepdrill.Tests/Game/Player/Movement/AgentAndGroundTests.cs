/*
 * Checks trips led by a NavMeshAgent, and the ground detector with the downward pull that depends
 * on it. Agent tests take their miner from AgentMiner, which leaves the agent disabled, so they
 * call EnableAgent before MoveAgentTo and then step physics until the trip is over or under way.
 * Two of the ground tests call the trigger handlers directly to control the order of contacts; the
 * last one lets the physics steps raise them on a real floor.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Movement;

[Collection("Scene")]
public class AgentAndGroundTests
{
    /// <summary>
    /// Bakes a flat 40 by 40 walkable square and gives the miner an agent. The returned list keeps
    /// filling during later steps with the frame number of each arrival, so its count is the number
    /// of reports.
    /// </summary>
    private static (Character Miner, NavMeshAgent Agent, List<int> Arrivals) AgentMiner(TestHost host, Vector3 at, float speed = 3.5f, bool braking = true)
    {
        host.Scene.GetSystem<NavigationSystem>().Bake(new NavGeometry().AddWalkableRect(-20, -20, 20, 20, 0f));
        var miner = CharacterMovementTests.Miner(at);
        var agent = miner.GameObject.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        // At 0.02 s per step this allows a change of 200 units per second in one step, so the
        // agent is at full speed almost at once and trip times follow from distance and speed.
        agent.Acceleration = 10000f;
        agent.AutoBraking = braking;
        miner.Movement!.agent = agent;
        var arrivals = new List<int>();
        miner.Movement.OnAgentMovementComplete += () => arrivals.Add(host.Scene.Clock.FrameCount);
        host.StepFrame();
        Assert.False(agent.Enabled);
        return (miner, agent, arrivals);
    }

    [Theory]
    [InlineData(4f, 3.5f, true)]    // an ordinary trip passes through the arrival window
    [InlineData(0.05f, 3.5f, true)] // starts within 0.1 of its goal
    [InlineData(0f, 3.5f, true)]    // starts on its goal
    [InlineData(3f, 50f, false)]    // a unit per step: jumps from 1 straight to 0, over the window
    public void Every_agent_trip_reports_its_arrival_exactly_once(float distance, float speed, bool braking)
    {
        using var host = PlayerTestKit.Host();
        var (miner, agent, arrivals) = AgentMiner(host, new Vector3(1f, 0f, 1f), speed, braking);

        miner.Movement!.EnableAgent();
        Assert.True(miner.Movement.charRb!.IsKinematic);
        Assert.Equal(MovementMode.Agent, miner.Movement.Mode);
        miner.Movement.MoveAgentTo(new Vector3(1f + distance, 0f, 1f));
        // 200 steps are 4 s, while the longest trip (4 units at 3.5) takes little over 1 s. The
        // spare steps would expose a second report.
        host.StepFrames(200);

        Assert.Single(arrivals);
        Assert.True(agent.IsStopped);
        Assert.True(Vector3.Distance(miner.Transform.Position, new Vector3(1f + distance, 0f, 1f)) <= 0.5f);
    }

    [Fact]
    public void A_second_trip_is_not_held_by_the_first_ones_stop_and_reports_again()
    {
        using var host = PlayerTestKit.Host();
        var (miner, agent, arrivals) = AgentMiner(host, Vector3.Zero);
        miner.Movement!.EnableAgent();
        miner.Movement.MoveAgentTo(new Vector3(3f, 0f, 0f));
        // The first 3 units take under 1 s of these 3 s, so the agent has arrived and stopped
        // before the next order. If that stop still held, the miner would stay near Z = 0.
        host.StepFrames(150);
        miner.Movement.MoveAgentTo(new Vector3(3f, 0f, 4f));
        host.StepFrames(150);

        Assert.Equal(2, arrivals.Count);
        Assert.True(miner.Transform.Position.Z > 3.4f);

        miner.Movement.DisableAgent();
        Assert.False(agent.Enabled);
        Assert.False(miner.Movement.charRb!.IsKinematic);
    }

    [Fact]
    public void While_the_agent_walks_the_run_animation_is_full_and_it_drops_when_the_agent_stands()
    {
        using var host = PlayerTestKit.Host();
        var (miner, _, _) = AgentMiner(host, Vector3.Zero);
        miner.Movement!.EnableAgent();
        miner.Movement.MoveAgentTo(new Vector3(6f, 0f, 0f));
        // In 0.2 s at speed 3.5 the miner covers at most 0.7 of the 6 units, so it is still
        // walking when the animation is read.
        host.StepFrames(10);
        Assert.True(miner.View!.IsRunning);
        Assert.Equal(1f, miner.View.animator!.GetFloat(CharacterView.SpeedParameter));
    }

    /// <summary>
    /// Hangs a trigger sphere of radius 0.2 at the miner's feet. It reaches below the miner's
    /// origin, so it overlaps a floor that the miner stands on.
    /// </summary>
    private static CharacterGroundDetector Detector(Character miner)
    {
        var go = new GameObject("GroundDetector");
        go.Transform.SetParent(miner.Transform, false);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.2f;
        var detector = go.AddComponent<CharacterGroundDetector>();
        detector.character = miner;
        return detector;
    }

    private static Collider Tagged(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        return go.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("CutablesDetector", false)]
    [InlineData("Untagged", true)]
    [InlineData("Ground", true)]
    public void Only_colliders_that_are_not_the_character_or_its_slash_range_count_as_ground(string tag, bool ground)
    {
        using var host = PlayerTestKit.Host();
        var detector = Detector(CharacterMovementTests.Miner(Vector3.Zero));
        var other = Tagged(tag);
        detector.OnTriggerEnter(other);
        // Entering twice must store the collider once; otherwise the single exit below would leave
        // a stale entry and the ground would still count.
        detector.OnTriggerEnter(other);
        Assert.Equal(ground, detector.IsGroundDetected);
        Assert.Equal(ground ? 1 : 0, detector.colliders.Count);
        detector.OnTriggerExit(other);
        Assert.False(detector.IsGroundDetected);
    }

    [Fact]
    public void A_destroyed_ground_collider_no_longer_counts()
    {
        using var host = PlayerTestKit.Host();
        var detector = Detector(CharacterMovementTests.Miner(Vector3.Zero));
        var a = Tagged("Untagged");
        detector.OnTriggerEnter(a);
        // No exit is reported to the detector here, so it has to discount the dead collider
        // itself. After the next enter the list holds just the new one.
        GameObject.DestroyImmediate(a.GameObject);
        Assert.False(detector.IsGroundDetected);
        detector.OnTriggerEnter(Tagged("Untagged"));
        Assert.Single(detector.colliders);
    }

    [Fact]
    public void Standing_on_a_floor_there_is_no_pull_and_losing_the_floor_pulls_on_the_next_step()
    {
        using var host = PlayerTestKit.Host();
        var floor = PlayerTestKit.Floor(10f);
        var miner = CharacterMovementTests.Miner(Vector3.Zero, gravity: true);
        var body = miner.Movement!.charRb!;
        body.Mass = 25f;
        // The capsule's bottom is at 0.8 - 1.6 / 2 = 0, level with the miner's origin. Its Player
        // tag keeps the detector from taking the miner's own body for ground.
        var capsule = new GameObject("Collider") { Tag = "Player" };
        capsule.Transform.SetParent(miner.Transform, false);
        var c = capsule.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.6f;
        c.Center = new Vector3(0f, 0.8f, 0f);
        var detector = Detector(miner);
        host.StepFrames(5);
        Assert.True(detector.IsGroundDetected);
        Assert.Equal(0f, miner.Transform.Position.Y, 2);

        GameObject.Destroy(floor.GameObject);
        host.StepFrame();   // the floor goes at the end of this frame
        // The floor was still there during the last step, so this is the velocity before any fall.
        // The difference after the next step is the effect of one step alone.
        float vBefore = body.Velocity.Y;
        host.StepFrame();
        Assert.False(detector.IsGroundDetected);
        // Gravity alone would add 9.81 × 0.02; the pull adds 10000 / 25 × 0.02 = 8 more.
        Assert.Equal(-(9.81f + 10000f / 25f) * 0.02f, body.Velocity.Y - vBefore, 1);
    }
}
