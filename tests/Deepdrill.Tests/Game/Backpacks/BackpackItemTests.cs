/*
 * Pins down how one backpack item moves, changes holder, is destroyed and is reused. A test
 * creates its TestHost first, starts a move or pick-up, steps time by frames or seconds and then
 * reads the transform and the callbacks. The recurring subject is when a completion callback runs:
 * at the end of a timed move, at the start of the next move, on a drop, or not at all once the
 * item is destroyed.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Game.Backpacks.BackpackTestKit;

namespace Deepdrill.Tests.Game.Backpacks;

[Collection("Scene")]
public class BackpackItemTests
{
    [Fact]
    public void A_move_at_once_keeps_its_callback_pending_until_the_next_move_starts()
    {
        using var host = new TestHost();
        var item = Item();
        var order = new List<string>();
        // A duration of 0 places the item within this call, yet the callback is only stored: five
        // frames later the list is still empty.
        item.MoveLocal(new Vector3(1f, 2f, 3f), 0f, Vector3.Zero, null, false, _ => order.Add("first"));

        Near(new Vector3(1f, 2f, 3f), item.Transform.LocalPosition);
        host.Frames(5);
        Assert.Empty(order);

        // Starting this move runs "first" inside the call, before a frame passes. "second" waits
        // for its own 0.1 seconds, which the 0.15 below cover.
        item.MoveWorld(Vector3.Zero, 0.1f, Vector3.Zero, null, false, _ => order.Add("second"));
        Assert.Equal(new[] { "first" }, order);
        host.Seconds(0.15f);
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void Destroying_never_calls_the_pending_callback_and_dropping_always_does()
    {
        using var host = new TestHost();
        var holder = new GameObject("Holder").Transform;
        int destroyedCalls = 0, droppedCalls = 0;

        var destroyed = Item();
        destroyed.MoveLocal(Vector3.One, 1f, Vector3.Zero, null, false, _ => destroyedCalls++);
        // Destroyed at the start of a one-second move; the 1.2 seconds waited below go past its
        // end, so a late callback would be counted.
        destroyed.DestroyItem();

        var dropped = Item();
        dropped.PickUp(holder, Vector3.One, 0f, Vector3.Zero, null, false, false, _ => droppedCalls++);
        dropped.Drop();
        // The first drop already ran the callback left pending by the zero-length pick-up; a
        // second drop must not run it again.
        dropped.Drop();

        host.Seconds(1.2f);
        Assert.Equal((0, 1), (destroyedCalls, droppedCalls));
        Assert.False(destroyed.IsAlive);
    }

    [Fact]
    public void A_parabolic_move_peaks_two_above_the_line_half_way_and_lands_exactly()
    {
        using var host = new TestHost();
        var item = Item(at: new Vector3(0f, 1f, 0f));
        // Makes the last frame a quarter second long, because the move takes its first step with
        // that time: k is 0.25 as soon as MoveWorld returns.
        host.Frame(0.25f);
        var landedAt = new List<Vector3>();
        item.MoveWorld(new Vector3(4f, 1f, 0f), 1f, Vector3.Zero, null, true, i => landedAt.Add(i.Position));

        // The first step is taken when the move starts, with the last frame's time; the second in the next frame: k = 0.5.
        Near(new Vector3(1f, 1f + 1.5f, 0f), item.Position);
        host.Frame(0.25f);
        // The arc adds 8k(1 - k) to the straight line: 1.5 at k = 0.25 above, and its peak of 2
        // here at k = 0.5.
        Near(new Vector3(2f, 3f, 0f), item.Position);

        // Two more quarters finish the move; the extra two show that the callback comes only once.
        host.Frames(4, 0.25f);
        Assert.Equal(new[] { new Vector3(4f, 1f, 0f) }, landedAt);
        Assert.False(item.IsMoving);
    }

    /// <summary>
    /// A zero target means "do not scale", not "shrink to nothing", so the size stays 2. A target
    /// of one goes from 2 through 1.5 to 1.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Scales => new()
    {
        // target scale, scale half way, scale at the end (from 2, 2, 2)
        { Vector3.Zero, new(2f), new(2f) },
        { Vector3.One, new(1.5f), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void A_zero_scale_leaves_the_scale_alone_and_any_other_is_animated(Vector3 target, Vector3 halfWay, Vector3 end)
    {
        using var host = new TestHost();
        var item = Item();
        item.Transform.LocalScale = new Vector3(2f);
        host.Frame();
        item.MoveLocal(Vector3.UnitX, 1f, target, null, false, null);
        // The step at the start (with the last frame's sixtieth) and 29 more: half a second.
        host.Frames(29);
        Near(halfWay, item.Transform.LocalScale);
        host.Seconds(0.6f);
        Near(end, item.Transform.LocalScale);
    }

    [Fact]
    public void A_rotation_turns_only_when_one_is_given()
    {
        using var host = new TestHost();
        var turning = Item();
        var keeping = Item();
        var tilt = Rotation.Euler(0f, 0f, 30f);
        // A tilt other than the default, so that a move which reset the rotation would be noticed.
        keeping.Transform.LocalRotation = tilt;
        var target = Rotation.Euler(0f, 90f, 0f);
        turning.MoveLocal(Vector3.UnitY, 0.2f, Vector3.Zero, target, false, null);
        keeping.MoveLocal(Vector3.UnitY, 0.2f, Vector3.Zero, null, false, null);
        host.Seconds(0.3f);
        Assert.True(Rotation.Angle(target, turning.Transform.LocalRotation) < 0.01f);
        Assert.True(Rotation.Angle(tilt, keeping.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_spline_ride_starts_nearest_the_item_and_takes_the_time_of_the_whole_rest_of_the_path()
    {
        using var host = new TestHost();
        var path = new GameObject("Belt").AddComponent<SplinePath>();
        path.Mode = SplineMode.Linear;
        path.SetPoints(new[] { Vector3.Zero, new Vector3(10f, 0f, 0f) });
        var item = Item(at: new Vector3(6f, 3f, 0f));
        float? endedAt = null;
        float start = Scene.Current!.Clock.Time;

        // From the nearest point (0.6) to 0.8 at 2 units a second: 4 units of path left, so 2 seconds.
        item.MoveSpline(path, 2f, 0.5f, 0f, 0.8f, false, _ => endedAt = Scene.Current!.Clock.Time - start);
        Assert.True(item.Position.X > 5.9f && item.Position.X < 6.2f, $"starts near x = 6, at {item.Position}");
        // The item began at height 3 but rides 0.5 above the path, the height passed to
        // MoveSpline.
        Assert.Equal(0.5f, item.Position.Y, 4);
        Assert.True(Vector3.Dot(item.Transform.Forward, Vector3.UnitX) > 0.999f);

        host.Seconds(1f);
        // The duration counts the 4 units up to the path's end, although the ride stops at 0.8,
        // which is x = 8. Two units in 2 seconds make 1 unit a second, so after one second the
        // item is at 7.
        Assert.Equal(7f, item.Position.X, 1);
        host.Seconds(1.2f);
        Assert.NotNull(endedAt);
        Assert.InRange(endedAt!.Value, 1.98f, 2.05f);
        Near(new Vector3(8f, 0.5f, 0f), item.Position, 1e-3f);
    }

    [Fact]
    public void Picking_a_picked_item_is_ignored_unless_forced_and_both_changes_are_announced()
    {
        using var host = new TestHost();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var item = Item();
        var events = new List<string>();
        BackpackItem.OnPicked += i => events.Add("picked " + i.Transform.Parent!.Name);
        BackpackItem.OnDropped += _ => events.Add("dropped");

        item.PickUp(a, Vector3.Zero, 0f, Vector3.Zero, null, false, false, null);
        // Without the force flag, the sixth argument, this call leaves the item with A and raises
        // no event.
        item.PickUp(b, Vector3.Zero, 0f, Vector3.Zero, null, false, false, null);
        Assert.Same(a, item.Transform.Parent);
        // Forcing moves the item straight from A to B: it is announced as a pick, with no
        // "dropped" in between.
        item.PickUp(b, Vector3.Zero, 0f, Vector3.Zero, null, true, false, null);
        Assert.Same(b, item.Transform.Parent);
        item.Drop();

        Assert.Equal(new[] { "picked A", "picked B", "dropped" }, events);
    }

    [Fact]
    public void A_used_up_gas_item_comes_back_fresh_from_the_pool_once_and_crystals_are_copied_new()
    {
        using var host = new TestHost();
        var holder = new GameObject("Holder").Transform;
        holder.Position = new Vector3(5f, 0f, 0f);
        int calls = 0;

        var gas = ItemTemplates.Spawn(ResourceType.Gas)!;
        // Leaves the item parented, shrinking, turning and in flight for a second, so that the
        // reuse below has something to reset.
        gas.PickUp(holder, new Vector3(0f, 1f, 0f), 1f, new Vector3(0.5f, 0.5f, 0.5f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), false, false, _ => calls++);
        host.Frames(3);
        gas.DestroyItem();
        gas.DestroyItem();
        Assert.True(gas.IsInPool);
        Assert.False(gas.GameObject.ActiveSelf);
        Assert.Null(gas.Transform.Parent);

        var again = ItemTemplates.Spawn(ResourceType.Gas, holder)!;
        Assert.Same(gas, again);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.False(again.IsPicked || again.IsMoving || again.IsInPool);
        Assert.Same(holder, again.Transform.Parent);
        // The item sits exactly at its new parent, so the offset and scale of the unfinished
        // flight are gone.
        Near(new Vector3(5f, 0f, 0f), again.Transform.Position);
        Near(Vector3.One, again.Transform.LocalScale);
        // Waits past the end of the old one-second flight: neither the destruction nor the reuse
        // may let its callback through.
        host.Seconds(1.2f);
        Assert.Equal(0, calls);
        // Used up twice, it was pooled once: the next gas item is a new one.
        Assert.NotSame(again, ItemTemplates.Spawn(ResourceType.Gas));

        var crystal = ItemTemplates.Spawn(ResourceType.Crystal)!;
        crystal.DestroyItem();
        // The crystal is checked after a frame has passed. Unlike gas it is not kept for reuse, so
        // it stops existing.
        host.Frames(1);
        Assert.False(Component.Exists(crystal));
        Assert.NotSame(crystal, ItemTemplates.Spawn(ResourceType.Crystal));
    }
}
