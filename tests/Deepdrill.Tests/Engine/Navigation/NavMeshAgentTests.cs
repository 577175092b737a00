/*
 * Drives agents over freshly baked grids frame by frame and checks path state, motion, turning and
 * height. Most tests bake a floor through the scene's NavigationSystem, place an agent, give it a
 * destination and then let the host advance time. The agent takes its grid from the scene, so Bake
 * and Agent share nothing but the current host. Changes to path state are read straight after the
 * call, while movement shows only after frames have run.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Navigation;

[Collection("Scene")]
public class NavMeshAgentTests
{
    /// <summary>
    /// Replaces the grid of the host's scene and returns the system, so that a test can look up
    /// cells in the grid its agents walk on.
    /// </summary>
    private static NavigationSystem Bake(TestHost host, NavGeometry geometry, NavBakeSettings? settings = null)
    {
        var nav = host.Scene.GetSystem<NavigationSystem>();
        nav.Bake(geometry, settings);
        return nav;
    }

    /// <summary>
    /// The position is set before the component is added, so the agent starts out at that place
    /// instead of being moved there afterwards. Called before a bake, it gives an agent that is not
    /// yet on any grid.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, string name = "Agent")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// One corner sits at the origin, so valid coordinates run from 0 to size and are never
    /// negative.
    /// </summary>
    private static NavGeometry Floor(float size = 20f) => new NavGeometry().AddWalkableRect(0, 0, size, size, 0f);

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_arrives_and_stops_at_its_stopping_distance_with_the_remaining_distance_falling_steadily(float stopping)
    {
        using var host = new TestHost();
        Bake(host, Floor());
        var agent = Agent(new Vector3(2, 0, 2));
        agent.StoppingDistance = stopping;
        var target = new Vector3(14, 0, 10);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        // The floor is open, so the path is the straight line: √(12² + 8²), about 14.42. The
        // stopping distance is not taken off.
        Assert.Equal(Vector3.Distance(new Vector3(2, 0, 2), target), agent.RemainingDistance, 3);

        float previous = agent.RemainingDistance;
        float topSpeed = 0f;
        // NaN means not yet measured; only the first frame within a quarter unit of the stop fills
        // it in.
        float speedNearStop = float.NaN;
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            // The small allowance absorbs float rounding; a real step backwards or an overshoot
            // would fail here.
            Assert.True(agent.RemainingDistance <= previous + 1e-4f, $"frame {i}: {agent.RemainingDistance} after {previous}");
            previous = agent.RemainingDistance;
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            if (float.IsNaN(speedNearStop) && agent.RemainingDistance - stopping < 0.25f) speedNearStop = agent.Velocity.Length();
        }
        // Braking: a quarter unit before the stop it has slowed to about √(2·a·0.25) = 2, not 3.5.
        Assert.InRange(speedNearStop, 0.1f, 2.3f);

        // The lower bound shows that full speed was reached, the upper one that it was not
        // exceeded.
        Assert.InRange(topSpeed, agent.Speed - 0.01f, agent.Speed + 1e-3f);
        Assert.InRange(agent.RemainingDistance, stopping - 0.01f, stopping + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(stopping, Vector3.Distance(agent.Transform.Position, target), 1);
        Assert.True(agent.HasPath, "an arrived agent keeps its path until it is reset");
    }

    [Fact]
    public void Speed_builds_up_at_the_acceleration()
    {
        using var host = new TestHost();
        Bake(host, Floor());
        var agent = Agent(new Vector3(2, 0, 2));
        agent.Acceleration = 6f;
        agent.SetDestination(new Vector3(18, 0, 2));
        host.Frame();
        // One frame adds acceleration times frame time, and ten frames add ten times that, still
        // below the top speed, so no limit hides the slope.
        Assert.Equal(6f * TestHost.FrameTime, agent.Velocity.Length(), 3);
        host.Frames(9);
        Assert.Equal(6f * 10 * TestHost.FrameTime, agent.Velocity.Length(), 2);
        Assert.True(agent.Velocity.X > 0f && MathF.Abs(agent.Velocity.Z) < 1e-4f);
    }

    [Fact]
    public void Before_any_path_the_agent_reads_no_path_no_distance_and_its_own_position_as_destination()
    {
        using var host = new TestHost();
        Bake(host, Floor());
        var agent = Agent(new Vector3(3, 0, 4));
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // Without a path the destination reads as the agent's own place, so callers get a usable
        // point rather than zero.
        Assert.Equal(new Vector3(3, 0, 4), agent.Destination);
        host.Frames(5);
        Assert.Equal(new Vector3(3, 0, 4), agent.Transform.Position);

        agent.SetDestination(new Vector3(10, 0, 4));
        host.Frames(10);
        agent.ResetPath();
        // ResetPath halts the agent on the spot: five more frames add no braking distance, unlike
        // IsStopped, which lets it slow down.
        var stoppedAt = agent.Transform.Position;
        host.Frames(5);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(stoppedAt, agent.Transform.Position);
    }

    [Fact]
    public void Set_destination_fails_with_a_warning_off_the_grid_and_on_a_disabled_agent()
    {
        using var host = new TestHost();
        var agent = Agent(new Vector3(3, 0, 4));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        // The counts are absolute, so the test relies on the warning counter standing at zero when
        // it begins; each refused call adds one.
        Assert.Equal(1, Log.WarningCount);

        // The agent already exists and is not added again; the bake itself has to pick it up.
        Bake(host, Floor());
        Assert.True(agent.IsOnNavMesh, "a bake places agents that were waiting for a grid");
        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.Equal(2, Log.WarningCount);
    }

    [Fact]
    public void A_destination_inside_a_blocker_snaps_to_the_nearest_walkable_point_and_the_agent_reaches_it()
    {
        using var host = new TestHost();
        Bake(host, Floor().AddBlockerRect(8f, 8f, 12f, 12f), new NavBakeSettings { AgentRadius = 0f });
        var agent = Agent(new Vector3(2, 0, 10));
        Assert.True(agent.SetDestination(new Vector3(8.7f, 0, 10.2f)));
        // From (8.7, 10.2) the west edge is 0.7 away and the north edge 1.8, so the point moves to
        // x = 8 and keeps its Z. The radius of 0 puts the open ground right at the blocker's edge.
        Assert.Equal(8f, agent.Destination.X, 2);
        Assert.Equal(10.2f, agent.Destination.Z, 3);
        host.Seconds(5f);
        // Arrival is exact: the agent ends on the snapped destination itself, not merely near it.
        Assert.Equal(agent.Destination, agent.Transform.Position);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    [Fact]
    public void An_agent_walks_round_a_wall_never_setting_foot_on_a_closed_cell()
    {
        using var host = new TestHost();
        // The wall leaves only z 8 to 10 open, less the agent's radius, so the route must climb
        // past z = 8 and come back down.
        var nav = Bake(host, new NavGeometry().AddWalkableRect(0, 0, 10, 10, 0f).AddBlockerRect(4.5f, 0f, 5.5f, 8f));
        var agent = Agent(new Vector3(2, 0, 2));
        agent.Speed = 5f;
        agent.SetDestination(new Vector3(8, 0, 2));
        Assert.Equal(agent.Path.Length, agent.RemainingDistance, 3);
        // The straight line would be just 6.
        Assert.True(agent.RemainingDistance > 15f, "measured along the path round the wall, not straight through it");
        float maxZ = 0f;
        // Stops on arrival; the 600 frames are an upper limit that turns a stuck agent into a
        // failed position check instead of an endless loop.
        for (int i = 0; i < 600 && agent.RemainingDistance > 0f; i++)
        {
            host.Frame();
            var p = agent.Transform.Position;
            Assert.True(nav.Grid!.TryGetCell(p, out int x, out int z) && nav.Grid.IsWalkable(x, z), $"frame {i}: {p}");
            maxZ = MathF.Max(maxZ, p.Z);
        }
        Assert.Equal(new Vector3(8, 0, 2), agent.Transform.Position);
        Assert.True(maxZ > 8f, "it went through the gap at the wall's end");
    }

    [Fact]
    public void Warp_moves_the_agent_at_once_onto_walkable_ground_and_drops_its_path()
    {
        using var host = new TestHost();
        Bake(host, Floor().AddBlockerRect(8f, 8f, 12f, 12f), new NavBakeSettings { AgentRadius = 0f });
        var agent = Agent(new Vector3(2, 0, 2));
        agent.BaseOffset = 1f;
        agent.SetDestination(new Vector3(18, 0, 18));
        host.Frames(3);

        Assert.True(agent.Warp(new Vector3(15, 3, 4)));
        // The height asked for, 3, is dropped: the agent lands on the ground at 0 and BaseOffset
        // lifts the transform to 1, while NextPosition stays on the ground.
        Assert.Equal(new Vector3(15, 1, 4), agent.Transform.Position);
        Assert.Equal(new Vector3(15, 0, 4), agent.NextPosition);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // Further frames show that neither the old path nor its speed carries the agent on after
        // the warp.
        host.Frames(3);
        Assert.Equal(new Vector3(15, 1, 4), agent.Transform.Position);

        // Inside the blocker, 0.5 from its west edge, so the warp still succeeds but ends on that
        // edge.
        Assert.True(agent.Warp(new Vector3(8.5f, 0, 10)));
        Assert.Equal(8f, agent.NextPosition.X, 2);
    }

    [Fact]
    public void With_update_position_off_the_next_position_advances_while_the_transform_stays()
    {
        using var host = new TestHost();
        Bake(host, Floor());
        var agent = Agent(new Vector3(2, 0, 2));
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(12, 0, 2));
        host.Seconds(1f);
        // The simulated position and the transform part ways here; the caller would be the one to
        // move the transform.
        Assert.Equal(new Vector3(2, 0, 2), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > 3f);
        Assert.True(agent.RemainingDistance < 9f);

        agent.UpdatePosition = true;
        // Switching back moves the transform at once, with no frame in between.
        Assert.Equal(agent.NextPosition, agent.Transform.Position);
    }

    [Fact]
    public void Moving_the_transform_from_outside_carries_the_agent_and_its_path_along()
    {
        using var host = new TestHost();
        Bake(host, Floor());
        var agent = Agent(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(2, 0, 18));
        host.Frames(10);
        agent.Transform.Position = new Vector3(10, 0, 10);
        // The frame picks up the outside move first and then takes one ordinary step, which is why
        // the agent is close to (10, 0, 10) but not on it.
        host.Frame();
        var p = agent.Transform.Position;
        Assert.True(Vector3.Distance(p, new Vector3(10, 0, 10)) < 0.1f, $"{p}");
        Assert.True(p.X < 10f && p.Z > 10f, "it heads from the new place straight for the destination");
        Assert.Equal(Vector3.Distance(p, new Vector3(2, 0, 18)), agent.RemainingDistance, 3);
    }

    [Fact]
    public void The_agent_turns_toward_its_velocity_at_the_angular_speed_unless_told_not_to()
    {
        using var host = new TestHost();
        Bake(host, Floor());
        var agent = Agent(new Vector3(2, 0, 2));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(18, 0, 2)); // along +X, a quarter turn from its forward +Z
        host.Frames(30);
        // 30 frames are half a second, so 90° per second gives 45°.
        Assert.Equal(45f, Vec.Angle(Vector3.UnitZ, agent.Transform.Forward), 0);
        // Another 40 frames allow 60° with only 45° left, so this also shows that the turn ends at
        // the heading and does not swing past it.
        host.Frames(40);
        Assert.Equal(0f, Vec.Angle(Vector3.UnitX, agent.Transform.Forward), 1);

        var still = Agent(new Vector3(2, 0, 6));
        still.UpdateRotation = false;
        still.SetDestination(new Vector3(18, 0, 6));
        host.Frames(30);
        Assert.Equal(Quaternion.Identity, still.Transform.Rotation);
    }

    [Fact]
    public void A_stopped_agent_brakes_to_rest_and_goes_on_when_released()
    {
        using var host = new TestHost();
        Bake(host, Floor());
        var agent = Agent(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(18, 0, 2));
        host.Seconds(1f);
        agent.IsStopped = true;
        // One second is ample: slowing from 3.5 at 8 per second takes under half of it.
        host.Seconds(1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var restAt = agent.Transform.Position;
        host.Frames(10);
        Assert.Equal(restAt, agent.Transform.Position);
        // No new SetDestination is needed, because stopping keeps the path.
        agent.IsStopped = false;
        host.Seconds(6f);
        Assert.Equal(new Vector3(18, 0, 2), agent.Transform.Position);
    }

    [Fact]
    public void Agents_follow_the_ground_onto_a_low_block_and_up_a_ramp_but_not_up_a_cliff()
    {
        using var host = new TestHost();
        var geometry = new NavGeometry()
            .AddWalkableRect(0, 0, 30, 10, 0f)
            .AddWalkable(Bounds.FromMinMax(new Vector3(4, 0, 4), new Vector3(7, 0.3f, 7)))   // low block
            .AddWalkable(Bounds.FromMinMax(new Vector3(20, 0, 2), new Vector3(24, 1.5f, 8))) // high block...
            // ...with a ramp up its west side, 1.5 over 6 units
            .AddWalkable(new NavBox(new Vector3(17, 0.75f - 0.1f, 5), new Vector3(6.2f, 0.2f, 2f), Rotation.Euler(0, 0, MathF.Atan2(1.5f, 6f) * Mathf.Rad2Deg)))
            .AddWalkable(Bounds.FromMinMax(new Vector3(10, 0, 0), new Vector3(13, 2f, 3)));  // cliff
        Bake(host, geometry);

        var low = Agent(new Vector3(1, 0, 1), "Low");
        low.BaseOffset = 0.5f;
        low.SetDestination(new Vector3(5.5f, 0, 5.5f));
        var ramp = Agent(new Vector3(12, 0, 5), "Ramp");
        ramp.SetDestination(new Vector3(22, 0, 5));
        var cliff = Agent(new Vector3(9, 0, 5), "Cliff");
        // The target lies on a block whose sides rise 2 straight up, so the path can only lead to
        // the nearest reachable ground and is partial.
        cliff.SetDestination(new Vector3(11.5f, 2f, 1.5f));
        Assert.Equal(NavMeshPathStatus.PathPartial, cliff.PathStatus);

        float rampMid = float.NaN;
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            // Takes the height on the first frame at or past the ramp's centre, where its surface
            // is near 0.75, half of the 1.5 climb.
            if (float.IsNaN(rampMid) && ramp.Transform.Position.X >= 17f) rampMid = ramp.Transform.Position.Y;
        }
        // The height is 0.3 of block plus 0.5 of BaseOffset.
        Assert.Equal(new Vector3(5.5f, 0.8f, 5.5f), low.Transform.Position);
        Assert.Equal(new Vector3(22f, 1.5f, 5f), ramp.Transform.Position);
        Assert.InRange(rampMid, 0.5f, 1.0f);
        Assert.Equal(0f, cliff.Transform.Position.Y);
    }
}
