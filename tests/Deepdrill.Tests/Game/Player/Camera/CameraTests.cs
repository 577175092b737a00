/*
 * Checks the camera rig: the field of view it picks for a window shape, its smoothed following of
 * a target, its flights to a building and back, its viewport test and its shake. The angle
 * formulas are tested without a host; the other tests create one, let Rig spawn a target with a
 * camera rig already at its resting place, and then advance the clock. Following is measured in
 * physics steps, flights in seconds of the scene clock.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Tests.Game.Player;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because they write the
/// static Screen size and read CameraController.Instance.
/// </summary>
[Collection("Scene")]
public class CameraTests
{
    /// <summary>
    /// The expected angle is 2 * atan(tan(fov / 2) / aspect): for 20 degrees at 9/16, 0.1763 /
    /// 0.5625 = 0.3135, whose arctangent is 17.4 degrees, so 34.81 in all.
    /// </summary>
    [Theory]
    [InlineData(20f, 9f / 16f, 34.81f)]   // a 16:9 phone held upright
    [InlineData(20f, 16f / 9f, 11.33f)]   // the same phone on its side
    [InlineData(20f, 1f, 20f)]
    [InlineData(60f, 0.5f, 98.21f)]
    public void The_vertical_view_keeps_the_horizontal_field_of_view_constant(float fov, float aspect, float vertical)
        => Assert.Equal(vertical, CameraComponent.VerticalFieldOfView(fov, aspect), 2);

    [Theory]
    [InlineData(0.5f)]   // narrower than the phone: the phone's width, a taller view
    [InlineData(0.6f)]   // the phone itself
    [InlineData(1.778f)] // landscape 16:9
    [InlineData(1f)]
    public void A_window_never_shows_less_of_the_level_than_the_phone_in_either_direction(float aspect)
    {
        const float phone = 0.6f;
        float vertical = CameraComponent.WindowFieldOfView(20f, aspect, phone);
        float phoneVertical = CameraComponent.WindowFieldOfView(20f, phone, phone);
        // Turns the vertical angle back into the horizontal one by multiplying the half-angle's
        // tangent by the aspect: 38.85 degrees at aspect 0.5 gives 20.
        float horizontal = 2f * MathF.Atan(MathF.Tan(vertical * 0.5f * Mathf.Deg2Rad) * aspect) * Mathf.Rad2Deg;
        Assert.True(vertical >= phoneVertical - 0.01f, $"vertical {vertical} < phone {phoneVertical}");
        Assert.True(horizontal >= 20f - 0.01f, $"horizontal {horizontal} < 20");
    }

    private static (CameraComponent Rig, GameObject Target) Rig(Vector3 targetAt)
    {
        var target = new GameObject("Target");
        target.Transform.Position = targetAt;
        var root = PlayerTemplates.CameraRigFor(target.Transform).Spawn(targetAt + CameraTuning.PositionOffset, CameraTuning.RigRotation);
        return (root.GetComponent<CameraComponent>()!, target);
    }

    [Fact]
    public void Every_frame_the_field_of_view_follows_the_window_shape()
    {
        using var host = PlayerTestKit.Host(1080, 1920);
        var (rig, _) = Rig(Vector3.Zero);
        host.Frame();
        Assert.Equal(34.81f, rig.Camera!.FieldOfView, 2);
        Assert.Same(rig, CameraController.Instance.MainCamera);

        Screen.Width = 1920;
        Screen.Height = 1080;
        host.Frame();
        // Wider than the phone: the phone's vertical view, so more shows to the sides.
        Assert.Equal(CameraComponent.VerticalFieldOfView(20f, rig.phoneAspect), rig.Camera.FieldOfView, 2);
    }

    [Fact]
    public void The_rig_closes_its_share_of_the_way_to_the_target_each_physics_step()
    {
        using var host = PlayerTestKit.Host();
        var (rig, target) = Rig(Vector3.Zero);
        host.StepFrame();
        var home = CameraTuning.PositionOffset;
        Assert.Equal(home, rig.Position);

        target.Transform.Position = new Vector3(10f, 0f, 0f);
        host.StepFrame();
        Assert.Equal(10f * CameraTuning.Smoothness, rig.Position.X, 3);
        host.StepFrame();
        // Each step covers the same share s of what is left, so (1 - s) squared of the 10 remains
        // after two. With s = 0.1, for example, the rig would stand at 1 and then at 1.9.
        Assert.Equal(10f * (1f - MathF.Pow(1f - CameraTuning.Smoothness, 2f)), rig.Position.X, 3);
        Assert.Equal(0f, Rotation.Angle(rig.Transform.Rotation, CameraTuning.RigRotation), 2);
    }

    [Fact]
    public void A_building_flight_reaches_the_building_after_half_a_second_and_completes_after_two()
    {
        using var host = PlayerTestKit.Host();
        var (rig, _) = Rig(Vector3.Zero);
        var building = new GameObject("Building");
        building.Transform.Position = new Vector3(0f, 0f, 20f);
        host.Frame();
        float? reached = null, completed = null;
        float start = host.Scene.Clock.Time;

        rig.MoveAt(building.Transform, () => reached = host.Scene.Clock.Time - start, () => completed = host.Scene.Clock.Time - start);
        Assert.True(rig.IsLookingAtBuilding);
        host.Seconds(0.6f);
        Assert.Equal(0.5f, reached!.Value, 1);
        Assert.Equal(building.Transform.Position + CameraTuning.PositionOffset, rig.Position);
        Assert.Null(completed);

        // Now 2.1 seconds in: the half second out and the pause up to second 2 are over, so
        // completion has been reported although the flight back has only just begun.
        host.Seconds(1.5f);
        Assert.Equal(2f, completed!.Value, 1);
        Assert.True(rig.IsLookingAtBuilding, "the return flight is still under way");
        host.Seconds(0.6f);
        Assert.False(rig.IsLookingAtBuilding);
        Assert.Equal(CameraTuning.PositionOffset.Z, rig.Position.Z, 1);
    }

    [Fact]
    public void A_held_finger_ends_the_return_flight_but_not_the_outbound_flight_or_the_pause()
    {
        using var host = PlayerTestKit.Host();
        PlayerTemplates.Input.Spawn();
        var (rig, _) = Rig(Vector3.Zero);
        var building = new GameObject("Building");
        building.Transform.Position = new Vector3(30f, 0f, 0f);
        host.Frame();

        rig.MoveAt(building.Transform, null, null);
        float start = host.Scene.Clock.Time;
        host.TouchDown(300, 500);
        host.Frame();
        host.TouchHold();
        // Together with the frame above this ends just before second 2, so the finger has been
        // down through the outbound flight and the pause without effect.
        host.Seconds(1.9f);
        Assert.True(rig.IsLookingAtBuilding);
        Assert.Equal(30f, rig.Position.X, 2);

        // The return begins at second 2 and, left alone, is still under way at 2.1, so an end by
        // 2.04 can come only from the finger.
        host.Until(() => !rig.IsLookingAtBuilding, maxFrames: 30);
        // Cut in the return's first frame: the rig has hardly left the building.
        Assert.InRange(host.Scene.Clock.Time - start, 1.99f, 2.04f);
        float cutAt = rig.Position.X;
        Assert.InRange(cutAt, 29f, 30f);
        // Following again: the rig heads for the miner by its own smoothing.
        host.StepFrames(3);
        Assert.True(rig.Position.X < cutAt - 5f);
    }

    [Fact]
    public void A_new_flight_during_a_flight_starts_from_where_the_rig_is()
    {
        using var host = PlayerTestKit.Host();
        var (rig, _) = Rig(Vector3.Zero);
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(20f, 0f, 0f);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(0f, 0f, 20f);
        host.Frame();
        // Counts both callbacks of the first flight; it must stay 0, since the second flight takes
        // over before either is due.
        int firstCallbacks = 0;

        rig.MoveAt(a.Transform, () => firstCallbacks++, () => firstCallbacks++);
        host.Seconds(0.25f);
        var midway = rig.Position;
        // The rig must be at least 1 unit out, or the distance check below could not tell going on
        // from here from jumping back to the start.
        Assert.InRange(midway.X, 1f, 19f);

        rig.MoveAt(b.Transform, null, null);
        host.Frame();
        Assert.True(Vector3.Distance(rig.Position, midway) < 1f, "no jump back to the start");
        host.Seconds(0.6f);
        Assert.Equal(b.Transform.Position + CameraTuning.PositionOffset, rig.Position);
        // Runs past second 2 of the first flight, when its completion would have been due.
        host.Seconds(3f);
        Assert.Equal(0, firstCallbacks);
    }

    [Fact]
    public void Visibility_checks_the_viewport_rectangle_and_not_the_depth()
    {
        using var host = PlayerTestKit.Host();
        var (rig, _) = Rig(Vector3.Zero);
        host.Frame();
        Assert.True(rig.IsVisible(Vector3.Zero));
        Assert.False(rig.IsVisible(new Vector3(40f, 0f, 0f)));
        // Straight behind the camera's position, on its axis, still projects into the view.
        Assert.True(rig.IsVisible(rig.Position + (rig.Position - Vector3.Zero)));
    }

    [Fact]
    public void A_shake_runs_until_stopped_and_leaves_the_camera_back_on_the_rig()
    {
        using var host = PlayerTestKit.Host();
        var (rig, _) = Rig(Vector3.Zero);
        host.Frame();
        var cam = rig.Camera!.Transform;
        rig.StartShake(0.2f, 20);
        float farthest = 0f;
        for (int i = 0; i < 90; i++)
        {
            host.Frame();
            farthest = MathF.Max(farthest, cam.LocalPosition.Length());
        }
        // The upper bound is the corner of a cube reaching 0.2 along each axis, 0.2 * 1.732 =
        // 0.346; the lower one shows that the camera moved at all.
        Assert.InRange(farthest, 0.02f, 0.2f * MathF.Sqrt(3f) + 1e-3f);
        Assert.True(Tweens.IsTweening(rig), "still shaking after one and a half seconds");

        rig.StopShake();
        // No frame runs between the stop and these checks: the tween must end and the offset
        // return to zero within the call.
        Assert.False(Tweens.IsTweening(rig));
        Assert.Equal(Vector3.Zero, cam.LocalPosition);
    }
}
