/*
 * Checks a single crystal piece: its pull towards a target, its scaling, its change between
 * attached and loose, and its delayed callback. The tests build a small crystal, and Initialize
 * fills crystal.fragments, from which the piece is taken. MoveToPlayer runs over several frames
 * and ends by calling back; it does not destroy the piece or clear its busy state, which is left
 * to the receiver. Simulated time moves just when the host is stepped, so durations can be checked
 * to within a few frames.
 */
using System.Numerics;
using static Deepdrill.Tests.Game.Mining.MiningTestKit;

namespace Deepdrill.Tests.Game.Mining;

[Collection("Scene")]
public sealed class CutableFragmentTests
{
    [Theory]
    [InlineData(1f, 0.3f)]   // 0.1 s by speed, raised to the minimum
    [InlineData(3f, 0.3f)]   // exactly the minimum
    [InlineData(10f, 1f)]
    public void A_pull_at_speed_ten_lasts_the_distance_over_the_speed_but_at_least_0_3_seconds(float distance, float seconds)
    {
        using var host = NewHost();
        var crystal = Crystal(Row(1));
        crystal.Initialize();
        var piece = crystal.fragments[0];
        var target = Target(piece.Position + new Vector3(0f, 0f, distance));
        float? arrivedAfter = null;
        object? data = null;
        float start = host.Scene.Clock.Time;

        // The last argument is handed to the callback unchanged. When the callback has run,
        // moveToPointCor is null again, which shows that no pull is running.
        piece.MoveToPlayer(target, 10f, false, (f, d) => { arrivedAfter = host.Scene.Clock.Time - start; data = d; }, -1f, "payload");
        Assert.True(piece.IsBusy);
        host.Seconds(seconds + 0.1f);

        Assert.NotNull(arrivedAfter);
        Assert.InRange(arrivedAfter!.Value, seconds, seconds + 2.5f * TestHost.FrameTime);
        Assert.Equal("payload", data);
        Assert.Null(piece.moveToPointCor);
        Assert.True(piece.IsBusy); // left as it is for the receiver to decide
    }

    [Fact]
    public void A_pulled_piece_arcs_two_and_a_half_units_high_and_shrinks_away_at_the_end()
    {
        using var host = NewHost();
        var crystal = Crystal(Row(1), at: new Vector3(0f, 0f, 0f));
        crystal.Initialize();
        var piece = crystal.fragments[0];
        var from = piece.Position;
        var target = Target(from + new Vector3(10f, 0f, 0f));
        float peak = float.MinValue;
        bool arrived = false;
        piece.MoveToPlayer(target, 10f, false, (_, _) => arrived = true);

        // 10 units at speed 10 take 1 s. The height is sampled from the half-way point on, where
        // the arc is highest; frames may step over the very top, hence the lower bound of 2.45.
        host.Seconds(0.5f);
        Assert.True(piece.Transform.LocalScale.X > 0.9f, "still full size half way");
        while (!arrived)
        {
            peak = MathF.Max(peak, piece.Position.Y);
            host.Frame();
        }
        Assert.InRange(peak - from.Y, 2.45f, 2.5001f);
        Assert.True(Vector3.Distance(piece.Position, target.Position) < 1e-3f);
        Assert.True(piece.Transform.LocalScale.X < 0.01f);
    }

    /// <summary>
    /// The target's position is read during the flight, so the piece ends where the target has
    /// moved to. Starting a second pull drops the first together with its callback, so one arrival
    /// is reported, not two.
    /// </summary>
    [Fact]
    public void A_pull_follows_a_moving_target_and_a_new_pull_replaces_the_running_one()
    {
        using var host = NewHost();
        var crystal = Crystal(Row(1));
        crystal.Initialize();
        var piece = crystal.fragments[0];
        var first = Target(new Vector3(-5f, 0f, 0f));
        var second = Target(new Vector3(4f, 0f, 0f));
        int firstArrivals = 0, secondArrivals = 0;

        piece.MoveToPlayer(first, 10f, false, (_, _) => firstArrivals++);
        host.Frames(5);
        piece.MoveToPlayer(second, 10f, false, (_, _) => secondArrivals++);
        host.Frames(10);
        second.Position = new Vector3(4f, 0f, 6f);
        host.Seconds(1f);

        Assert.Equal(0, firstArrivals);
        Assert.Equal(1, secondArrivals);
        Assert.True(Vector3.Distance(piece.Position, second.Position) < 1e-3f);
    }

    [Fact]
    public void A_delayed_pull_waits_up_to_a_fifth_of_a_second_before_it_leaves()
    {
        using var host = NewHost(); // seeded, so the delay is the same on every run
        var crystal = Crystal(Row(1));
        crystal.Initialize();
        var piece = crystal.fragments[0];
        var start = piece.Position;
        var target = Target(start + new Vector3(0f, 0f, 3f));
        float? left = null;
        float? arrived = null;
        float t0 = host.Scene.Clock.Time;
        piece.MoveToPlayer(target, 10f, true, (_, _) => arrived = host.Scene.Clock.Time - t0);
        for (int i = 0; i < 60 && arrived == null; i++)
        {
            host.Frame();
            if (left == null && piece.Position != start) left = host.Scene.Clock.Time - t0;
        }
        Assert.InRange(left!.Value, 0f, CutableFragment.MaxPullDelay + TestHost.FrameTime);
        // 3 units at speed 10 take 0.3 s, counted from the departure and not from the call. The
        // departure is noticed on the first frame that shows movement, so the bounds allow for a
        // frame or two.
        Assert.InRange(arrived!.Value - left.Value, 0.3f - TestHost.FrameTime, 0.3f + 2 * TestHost.FrameTime);
    }

    [Theory]
    // loose, scaleActivated, scale called, expected local scale (the crystal is scaled 2)
    [InlineData(false, false, 0.5f, 0.5f)]
    [InlineData(false, true, 0.5f, 0.5f)]
    [InlineData(true, false, 0.5f, 2f)]    // a loose piece ignores it
    [InlineData(true, true, 0.5f, 1f)]     // the crystal's scale times 0.5
    public void Scale_sets_a_size_relative_to_the_crystal_only_when_a_loose_piece_is_asked_to(bool loose, bool scaleActivated, float scale, float expected)
    {
        using var host = NewHost();
        var crystal = Crystal(Row(1));
        crystal.Transform.LocalScale = new Vector3(2f);
        crystal.Initialize();
        var piece = crystal.fragments[0];
        if (loose) piece.Activate();

        piece.Scale(scale, scaleActivated);
        Assert.Equal(new Vector3(expected), piece.Transform.LocalScale);

        piece.AddScale(scale, scaleActivated);
        // AddScale multiplies the present scale, and for a loose piece by the crystal's scale of 2
        // as well. Attached: 0.5 x 0.5 = 0.25. Loose with the flag: 1 x 2 x 0.5 = 1. Loose without
        // it: the piece stays at 2.
        float added = loose && !scaleActivated ? expected : expected * (loose ? 2f : 1f) * scale;
        Assert.Equal(new Vector3(added), piece.Transform.LocalScale);
    }

    [Fact]
    public void Scaling_a_piece_that_was_never_set_up_does_nothing()
    {
        using var host = NewHost();
        var crystal = Crystal(Row(1));
        // Initialize has not run, so the piece is taken from the child order instead of
        // crystal.fragments.
        var piece = PiecesInChildOrder(crystal)[0];
        piece.Scale(0.1f, true);
        piece.AddScale(0.1f, true);
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
    }

    /// <summary>
    /// SetUnfitted clears the busy state just when no pull is running, so a flying piece is not
    /// offered as free. The pull over about 5 units ends within the second, but the piece stays
    /// busy until SetUnfitted is called again.
    /// </summary>
    [Fact]
    public void An_unfitted_piece_stays_busy_only_while_its_pull_runs()
    {
        using var host = NewHost();
        var crystal = Crystal(Row(2));
        crystal.Initialize();
        var pulled = crystal.fragments[0];
        var lying = crystal.fragments[1];
        pulled.MoveToPlayer(Target(new Vector3(0f, 0f, 5f)), 10f, false, null);

        pulled.SetUnfitted();
        lying.SetUnfitted();
        Assert.True(pulled.IsUnfitted && pulled.IsBusy);
        Assert.True(lying.IsUnfitted && !lying.IsBusy);

        host.Seconds(1f);
        pulled.SetUnfitted();
        Assert.False(pulled.IsBusy);
    }

    [Fact]
    public void Deactivate_takes_a_loose_piece_out_of_the_physics_and_activate_twice_changes_nothing()
    {
        using var host = NewHost();
        var crystal = Crystal(Row(1));
        crystal.Initialize();
        var piece = crystal.fragments[0];
        piece.Activate();
        var body = piece.rigidbody;
        // The odd scale is a marker: an activation that ran again would set the scale anew and
        // wipe it out.
        piece.Transform.LocalScale = new Vector3(0.3f);
        piece.Activate();
        Assert.Same(body, piece.rigidbody);
        Assert.Equal(new Vector3(0.3f), piece.Transform.LocalScale);

        // Deactivating keeps the rigidbody but makes it kinematic and turns the collider off.
        piece.Deactivate();
        Assert.False(piece.IsActivated);
        Assert.True(piece.rigidbody!.IsKinematic);
        Assert.False(piece.collider1!.Enabled);
    }

    [Fact]
    public void DoAfter_calls_back_with_the_piece_once_the_delay_is_over()
    {
        using var host = NewHost();
        var crystal = Crystal(Row(1));
        crystal.Initialize();
        var piece = crystal.fragments[0];
        CutableFragment? called = null;
        piece.DoAfter(f => called = f, 0.5f);
        host.Seconds(0.45f);
        Assert.Null(called);
        host.Seconds(0.1f);
        Assert.Same(piece, called);
    }
}
