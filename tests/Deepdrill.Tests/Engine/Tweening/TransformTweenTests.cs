/*
 * Runs the Transform tween methods on real objects in a TestHost and checks where position,
 * rotation and scale stand after a known number of frames. Each test creates the host first, sets
 * up objects, starts tweens, advances time and compares the result. Parents that are moved, scaled
 * or turned separate world space from local space. Punches, shakes and paths are sampled over many
 * frames or at computed points, since their course matters as much as their end. Linear easing is
 * used where a value part way has to be predicted.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using static Deepdrill.Tests.Engine.VectorAssert;

namespace Deepdrill.Tests.Engine.Tweening;

[Collection("Scene")]
public class TransformTweenTests
{
    /// <summary>
    /// Exact in binary, so eight steps make precisely one second and a tween ends on the expected
    /// frame.
    /// </summary>
    private const float Step = 0.125f;

    private static Transform NewObject(string name = "t") => new GameObject(name).Transform;

    [Fact]
    public void World_and_local_moves_follow_the_parent_and_axis_moves_leave_the_other_axes_alone()
    {
        using var host = new TestHost();
        var parent = NewObject("parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var child = NewObject("child");
        child.SetParent(parent, false);

        // The parent sits at 10 with scale 2, so world 14 is local (14 - 10) / 2 = 2.
        child.DOMove(new Vector3(14f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Frames(8, Step);
        Near(new Vector3(14f, 0f, 0f), child.Position);
        Near(new Vector3(2f, 0f, 0f), child.LocalPosition);

        var solo = NewObject("solo");
        // Three tweens share one vector, so each may write only its own axis; writing the whole
        // vector would undo the others. After 0.5 s X and Y are half way and Z is done.
        solo.DOLocalMoveX(4f, 1f).SetEase(Ease.Linear);
        solo.DOLocalMoveY(-2f, 1f).SetEase(Ease.Linear);
        solo.DOLocalMoveZ(1f, 0.5f).SetEase(Ease.Linear);
        host.Frames(4, Step);
        Near(new Vector3(2f, -1f, 1f), solo.LocalPosition);
    }

    [Theory]
    [InlineData("MoveX", "world", 0)]
    [InlineData("MoveY", "world", 1)]
    [InlineData("MoveZ", "world", 2)]
    [InlineData("LocalMoveX", "local", 0)]
    [InlineData("LocalMoveY", "local", 1)]
    [InlineData("LocalMoveZ", "local", 2)]
    [InlineData("ScaleX", "scale", 0)]
    [InlineData("ScaleY", "scale", 1)]
    [InlineData("ScaleZ", "scale", 2)]
    public void An_axis_tween_reaches_its_end_on_its_own_axis_and_space_only(string tween, string space, int axis)
    {
        using var host = new TestHost();
        // Under a moved and scaled parent, world and local positions differ on every axis.
        var parent = NewObject("parent");
        // The child's world position works out as (12, 24, 36) against a local (1, 2, 3), so a
        // tween in the wrong space cannot match.
        parent.LocalPosition = new Vector3(10f, 20f, 30f);
        parent.LocalScale = new Vector3(2f);
        var t = NewObject("child");
        t.SetParent(parent, false);
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.LocalScale = new Vector3(4f, 5f, 6f);
        // Reads the transform at the time of the call, so it serves for both the before and the
        // after values.
        Vector3 Of(string s) => s switch { "world" => t.Position, "local" => t.LocalPosition, _ => t.LocalScale };
        var before = Of(space);
        // A scale tween is checked for leaving the position alone, and a position tween for
        // leaving the scale alone.
        var untouched = space == "scale" ? "local" : "scale";
        var untouchedBefore = Of(untouched);

        _ = tween switch
        {
            "MoveX" => t.DOMoveX(7f, 0.5f), "MoveY" => t.DOMoveY(7f, 0.5f), "MoveZ" => t.DOMoveZ(7f, 0.5f),
            "LocalMoveX" => t.DOLocalMoveX(7f, 0.5f), "LocalMoveY" => t.DOLocalMoveY(7f, 0.5f), "LocalMoveZ" => t.DOLocalMoveZ(7f, 0.5f),
            "ScaleX" => t.DOScaleX(7f, 0.5f), "ScaleY" => t.DOScaleY(7f, 0.5f), _ => t.DOScaleZ(7f, 0.5f),
        };
        // These tweens keep their default ease, so they are run to their full 0.5 s and only the
        // end is compared.
        host.Frames(4, Step);

        // Vector3 is a struct, so this is a copy. MoveX, for example, expects (7, 24, 36).
        var expected = before;
        expected[axis] = 7f;
        Near(expected, Of(space));
        Near(untouchedBefore, Of(untouched));
    }

    [Fact]
    public void Scales_are_uniform_or_per_vector()
    {
        using var host = new TestHost();
        var a = NewObject("a");
        var b = NewObject("b");
        a.DOScale(3f, 0.5f).SetEase(Ease.Linear);
        b.DOScale(new Vector3(1f, 0f, 1f), 0.5f).SetEase(Ease.Linear);
        b.DOScaleX(5f, 0.25f).SetEase(Ease.Linear); // runs after the vector tween, so it owns X
        // At 0.25 s, a is half way from 1 to 3 and b's Y half way from 1 to 0, while the X tween
        // has just finished at 5.
        host.Frames(2, Step);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(new Vector3(5f, 0.5f, 1f), b.LocalScale);
    }

    [Fact]
    public void Local_rotation_to_euler_angles_takes_the_short_way_and_back_to_zero_ends_at_identity()
    {
        using var host = new TestHost();
        var t = NewObject();
        t.LocalRotation = Rotation.Euler(0f, 350f, 0f);
        // From 350 to 10 degrees the short way is 20 degrees, so half way stands at 0; the long
        // way would pass 180.
        t.DOLocalRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        host.Frames(4, Step);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, 0f), t.LocalRotation) < 0.01f); // through 0, not 180

        var u = NewObject("u");
        u.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        u.DOLocalRotate(Vector3.Zero, 1f).SetEase(Ease.Linear);
        host.Frames(4, Step);
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, u.LocalRotation), 1e-2f);
        host.Frames(4, Step);
        // Compared exactly, so no rounding may be left once the rotation is back at zero.
        Assert.Equal(Quaternion.Identity, u.LocalRotation);

        var spinner = NewObject("spinner");
        // A full turn ends in the same orientation as it starts, so the short way would not move
        // at all. This mode turns through the whole angle and stands at 180 half way.
        spinner.DOLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Frames(4, Step);
        Assert.Equal(180f, Rotation.Angle(Quaternion.Identity, spinner.LocalRotation), 1e-2f);
    }

    [Fact]
    public void World_rotations_reach_a_quaternion_or_a_facing_under_a_turned_parent()
    {
        using var host = new TestHost();
        var parent = NewObject("parent");
        parent.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        var a = NewObject("a");
        a.SetParent(parent, false);
        var target = Rotation.Euler(30f, 0f, 0f);
        // The target is in world space, so the parent's 90 degree turn has to be cancelled in the
        // local rotation.
        a.DORotateQuaternion(target, 0.5f);

        var b = NewObject("b");
        b.Position = new Vector3(1f, 0f, 1f);
        // From (1, 0, 1) to (1, 0, -5) the direction is straight along negative Z.
        b.DOLookAt(new Vector3(1f, 0f, -5f), 0.5f);
        host.Frames(4, Step);

        Assert.True(Rotation.Angle(target, a.Rotation) < 0.01f);
        Near(-Vector3.UnitZ, b.Forward);
    }

    [Fact]
    public void A_punch_swings_both_ways_within_its_strength_and_ends_exactly_on_the_start()
    {
        using var host = new TestHost();
        var t = NewObject();
        t.LocalRotation = Rotation.Euler(0f, 0f, 20f);
        var start = t.LocalRotation;
        var punch = t.DOPunchRotation(new Vector3(0f, 0f, 10f), 0.5f, 7, 1f);
        float most = 0f, least = 0f;
        // 29 frames of 1/60 s are about 0.48 s, so every sample falls before the punch ends at 0.5
        // s.
        for (int i = 0; i < 29; i++)
        {
            host.Frame(1f / 60f);
            // The signed difference from the 20 degree start keeps the sign of the swing and
            // avoids the jump where angles wrap at 360.
            float z = Mathf.DeltaAngle(20f, t.LocalEulerAngles.Z);
            most = MathF.Max(most, z);
            least = MathF.Min(least, z);
        }
        // The upper limit is the strength plus a little rounding room; the lower one proves a real
        // swing. The next check does the same for the other side.
        Assert.InRange(most, 5f, 10.001f);
        Assert.InRange(least, -10.001f, -3f);
        host.Frames(3, 1f / 60f);
        Assert.False(punch.IsActive);
        // Exact equality, so repeated punches cannot make an object drift.
        Assert.Equal(start, t.LocalRotation);
    }

    [Fact]
    public void A_punch_without_elasticity_never_swings_past_the_start()
    {
        using var host = new TestHost();
        var t = NewObject();
        // The last argument is the elasticity: 0 here, against 1 in the rotation punch, which
        // swings to both sides.
        t.DOPunchPosition(new Vector3(0f, 1f, 0f), 0.5f, 5, 0f);
        float lowest = 0f, highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Frame(1f / 60f);
            lowest = MathF.Min(lowest, t.LocalPosition.Y);
            highest = MathF.Max(highest, t.LocalPosition.Y);
        }
        // The minimum starts at 0, so a single sample below the start would fail this.
        Assert.True(lowest >= 0f);
        Assert.True(highest > 0.5f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void An_endless_shake_stays_within_its_strength_and_a_kill_leaves_the_offset_where_it_is()
    {
        using var host = new TestHost();
        var cam = NewObject("camera");
        var rest = new Vector3(0f, 10f, -5f);
        cam.LocalPosition = rest;
        var shake = cam.DOShakePosition(0.5f, 0.2f, 20, 90f, false, false).SetLoops(-1).SetId("rig");

        float farthest = 0f;
        int moved = 0;
        // 150 frames are 2.5 s, five rounds of the 0.5 s shake, so the joins between rounds are
        // sampled too.
        for (int i = 0; i < 150; i++)
        {
            host.Frame(1f / 60f);
            var offset = cam.LocalPosition - rest;
            // The strength limits each axis by itself, so the length of the offset may exceed 0.2.
            Assert.True(MathF.Abs(offset.X) <= 0.2001f && MathF.Abs(offset.Y) <= 0.2001f && MathF.Abs(offset.Z) <= 0.2001f);
            farthest = MathF.Max(farthest, offset.Length());
            if (offset.LengthSquared() > 1e-6f) moved++;
        }
        Assert.True(shake.IsPlaying);
        Assert.True(farthest > 0.1f);
        // Counting the displaced frames shows that the shake goes on through the rounds instead of
        // stopping after the first.
        Assert.True(moved > 100);

        while ((cam.LocalPosition - rest).LengthSquared() < 1e-4f) host.Frame(1f / 60f);
        // The loop above waits for an offset of at least 0.01, so a kill that snapped back to rest
        // would be noticed.
        var held = cam.LocalPosition;
        Tweens.Kill("rig");
        host.Frames(30);
        Assert.Equal(held, cam.LocalPosition);
    }

    [Fact]
    public void A_finite_shake_ends_back_on_its_start()
    {
        using var host = new TestHost();
        var t = NewObject();
        t.LocalPosition = new Vector3(3f, 0f, 0f);
        t.DOShakePosition(0.5f, new Vector3(1f, 1f, 0f));
        // 1.25 s is well past the 0.5 s shake, so the start must be restored and then left alone.
        host.Frames(10, Step);
        Assert.Equal(new Vector3(3f, 0f, 0f), t.LocalPosition);
    }

    [Fact]
    public void A_local_path_moves_at_an_even_speed_through_its_points_and_can_loop()
    {
        using var host = new TestHost();
        var parent = NewObject("parent");
        parent.LocalPosition = new Vector3(0f, 5f, 0f);
        var finger = NewObject("finger");
        finger.SetParent(parent, false);
        // Segments of length 2 and 1: an even speed spends twice as long on the first.
        Vector3[] points = { new(2f, 0f, 0f), new(2f, 0f, 1f) };
        // The path starts from the finger's own place at local zero and is 3 units long, so 3 s
        // gives one unit per second.
        finger.DOLocalPath(points, 3f).SetEase(Ease.Linear).SetLoops(-1);

        host.Frames(8, Step); // 1 s
        Near(new Vector3(1f, 0f, 0f), finger.LocalPosition);
        // After 2.5 units the first segment's 2 are used up, leaving 0.5 along the second.
        host.Frames(12, Step); // 2.5 s
        Near(new Vector3(2f, 0f, 0.5f), finger.LocalPosition);
        Near(new Vector3(2f, 5f, 0.5f), finger.Position);
        // The second round begins at local zero again, not at the last point, so 0.5 s into it the
        // finger is at X 0.5.
        host.Frames(8, Step); // 3.5 s: the second round
        Near(new Vector3(0.5f, 0f, 0f), finger.LocalPosition);
    }

    [Fact]
    public void A_closed_path_returns_to_where_it_started()
    {
        using var host = new TestHost();
        var t = NewObject();
        t.Position = new Vector3(1f, 0f, 0f);
        Vector3[] points = { new(1f, 0f, 2f), new(3f, 0f, 2f) };
        // Closing adds a third side from the last point back to the start, sqrt(8) or about 2.83
        // units long.
        var path = t.DOPath(points, 1f, closed: true).SetEase(Ease.Linear);
        host.Frames(4, Step);
        // Half of the 2 + 2 + 2.83 units: 1.41 along the second side.
        Near(new Vector3(1f + MathF.Sqrt(2f), 0f, 2f), t.Position, 1e-3f);
        host.Frames(4, Step);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.Position);
        Assert.True(path.IsComplete);
    }

    [Fact]
    public void A_keyed_curve_can_be_the_ease()
    {
        using var host = new TestHost();
        var t = NewObject();
        // This curve returns to 0, so the tween ends at its start value even though it completes.
        var pop = Curve.Linear((0f, 0f), (0.5f, 1f), (1f, 0f));
        t.DOScale(2f, 1f).SetEase(pop);
        host.Frames(4, Step);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        // At 0.75 s the curve is back down to 0.5, which puts the scale half way between 1 and 2.
        host.Frames(2, Step);
        Near(new Vector3(1.5f), t.LocalScale);
        host.Frames(2, Step);
        Assert.Equal(Vector3.One, t.LocalScale); // the curve's own end, not the tween's
    }
}
