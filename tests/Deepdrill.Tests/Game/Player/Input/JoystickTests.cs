/*
 * Simulates touches on an on-screen joystick and checks the origin, drag and axis that come out.
 * Make builds a Fixture with its own host, a bare camera and the stick; At turns camera-plane
 * units into the pixels that the touch calls need. Touch changes are followed by a host frame
 * before the asserts, because the stick picks up input while a frame runs. With a radius of 1,
 * expected lengths and axis values share one scale, so a drag of 0.5 reads as an axis of 0.5.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Input;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, so scene tests never overlap each
/// other.
/// </summary>
[Collection("Scene")]
public class JoystickTests
{
    private const float CamZ = 10f;
    private const float Radius = 1f;

    private sealed record Fixture(TestHost Host, Camera Camera, InputJoyStick Stick) : IDisposable
    {
        /// <summary>
        /// The bare camera stands at the origin looking along +Z, so a point at depth CamZ projects
        /// to the pixel whose stick coordinates are the same x and y.
        /// </summary>
        public Vector2 At(float x, float y) => PlayerTestKit.Pixel(Camera, new Vector3(x, y, CamZ));
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With the default smoothness of -1 the axis reaches the full drag within one frame; a
    /// positive value makes the drag approach its target gradually.
    /// </summary>
    private static Fixture Make(bool fixedOrigin = false, float smoothness = -1f)
    {
        var host = PlayerTestKit.Host();
        var camera = PlayerTestKit.BareCamera();
        var go = new GameObject("Input");
        go.AddComponent<InputController>();
        go.AddComponent<CustomStandaloneInputModule>();
        var stick = go.AddComponent<InputJoyStick>();
        stick.radius = Radius;
        stick.camZ = CamZ;
        stick.fixedInitialPosition = fixedOrigin;
        stick.smoothness = smoothness;
        host.Frame();
        return new Fixture(host, camera, stick);
    }

    [Fact]
    public void Dragging_three_radii_with_a_free_origin_drags_the_origin_two_radii_and_saturates_the_axis()
    {
        using var f = Make();
        f.Host.TouchDown(f.At(0.5f, -0.2f));
        f.Host.Frame();
        Assert.Equal(0.5f, f.Stick.startCamLocalPosition.X, 3);
        Assert.Equal(Vector2.Zero, f.Stick.GetAxis());

        // The finger lands at x = 3.5, three radii from the origin at 0.5. The origin is pulled to
        // 2.5, which leaves it one radius behind the finger.
        f.Host.TouchMove(f.At(0.5f + 3 * Radius, -0.2f));
        f.Host.Frame();
        Assert.Equal(0.5f + 2 * Radius, f.Stick.startCamLocalPosition.X, 3);
        Assert.Equal(-0.2f, f.Stick.startCamLocalPosition.Y, 3);
        // The drag keeps its full length this frame; the axis is capped at 1 anyway.
        Assert.Equal(3 * Radius, f.Stick.targetDragLocalCamDirection.X, 3);
        var axis = f.Stick.GetAxis();
        Assert.Equal(1f, axis.X, 3);
        Assert.Equal(0f, axis.Y, 3);

        // Turning back responds from the dragged origin: half a radius back is a drag of half a radius.
        f.Host.TouchMove(f.At(0.5f + 2.5f * Radius, -0.2f));
        f.Host.Frame();
        Assert.Equal(0.5f, f.Stick.GetAxis().X, 3);
    }

    [Fact]
    public void A_fixed_origin_stays_where_the_finger_landed()
    {
        using var f = Make(fixedOrigin: true);
        f.Host.TouchDown(f.At(0f, 0f));
        f.Host.Frame();
        f.Host.TouchMove(f.At(0f, 3 * Radius));
        f.Host.Frame();
        Assert.Equal(0f, f.Stick.startCamLocalPosition.Y, 3);
        Assert.Equal(1f, f.Stick.GetAxis().Y, 3);
        // With the origin still at 0, a finger at 0.5 gives 0.5. An origin dragged along to 2
        // would give a negative axis here.
        f.Host.TouchMove(f.At(0f, 0.5f * Radius));
        f.Host.Frame();
        Assert.Equal(0.5f, f.Stick.GetAxis().Y, 3);
    }

    /// <summary>
    /// The second case is a drag of length 0.1, which shows that a drag this short is not swallowed
    /// by a dead zone.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]     // half a radius: axis 0.5 in the drag's direction
    [InlineData(-0.06f, 0.08f, -0.06f, 0.08f)]
    [InlineData(0f, 0f, 0f, 0f)]             // no drag, no axis
    public void The_axis_maps_the_drag_length_linearly_onto_0_to_1(float dx, float dy, float ax, float ay)
    {
        using var f = Make();
        f.Host.TouchDown(f.At(0f, 0f));
        f.Host.Frame();
        f.Host.TouchMove(f.At(dx, dy));
        f.Host.Frame();
        var axis = f.Stick.GetAxis();
        Assert.Equal(ax, axis.X, 3);
        Assert.Equal(ay, axis.Y, 3);
    }

    [Fact]
    public void Lifting_the_finger_clears_the_target_drag_and_the_next_touch_down_leaves_the_drag_alone()
    {
        using var f = Make();
        f.Host.TouchDown(f.At(0f, 0f));
        f.Host.Frame();
        f.Host.TouchMove(f.At(0.4f, 0f));
        f.Host.Frame();
        f.Host.TouchUp();
        f.Host.Frame();
        Assert.Equal(Vector3.Zero, f.Stick.targetDragLocalCamDirection);
        Assert.Equal(Vector2.Zero, f.Stick.GetAxis());

        // Two fingers: nothing is read, the joystick keeps its last drag.
        f.Host.TouchDown(f.At(0f, 0f));
        f.Host.Frame();
        f.Host.TouchMove(f.At(0.4f, 0f));
        f.Host.Frame();
        // Finger 0 also moves to 0.9 here, so an axis still at 0.4 shows that not even the first
        // finger was read.
        f.Host.SetTouches(new Touch(0, f.At(0.9f, 0f), Vector2.Zero, TouchPhase.Moved), new Touch(1, f.At(-0.5f, 0f), Vector2.Zero, TouchPhase.Began));
        f.Host.Frame();
        Assert.Equal(0.4f, f.Stick.GetAxis().X, 3);
    }

    [Fact]
    public void Smoothing_closes_frame_time_times_smoothness_of_the_gap_each_frame()
    {
        using var f = Make(smoothness: 6f);
        f.Host.TouchDown(f.At(0f, 0f));
        f.Host.Frame();
        f.Host.TouchMove(f.At(1f, 0f));
        f.Host.Frame(0.05f);   // factor 0.3
        Assert.Equal(0.3f, f.Stick.dragLocalCamDirection.X, 3);
        f.Host.Frame(0.05f);   // 0.3 + 0.3 × 0.7
        Assert.Equal(0.51f, f.Stick.dragLocalCamDirection.X, 3);
        // 0.5 × 6 is 3; unclamped, the drag would jump from 0.51 to about 1.98 instead of landing
        // on 1.
        f.Host.Frame(0.5f);    // factor clamped to 1
        Assert.Equal(1f, f.Stick.dragLocalCamDirection.X, 3);
    }
}
