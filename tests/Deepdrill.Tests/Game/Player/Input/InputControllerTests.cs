/*
 * Feeds made-up touches to the input controller and checks its answers. The touch queries depend
 * on the touches present in the frame, while the pointer queries add two filters: a global block,
 * and a latch that remembers that a touch began over the interface. Tests of the plain queries set
 * touches and ask directly; those of the latch must run a frame after each change, because the
 * latch is updated by the frame and not by the query.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Input;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they work
/// on a shared scene.
/// </summary>
[Collection("Scene")]
public class InputControllerTests
{
    private static InputController Controller()
    {
        var go = new GameObject("Input");
        var c = go.AddComponent<InputController>();
        go.AddComponent<CustomStandaloneInputModule>();
        return c;
    }

    private static Touch T(TouchPhase phase, int finger = 0, float x = 100f, float y = 100f) => new(finger, new Vector2(x, y), Vector2.Zero, phase);

    /// <summary>
    /// The queries answer only when exactly one touch is present; with none or two, all three are
    /// false. One finger counts as held in every phase, including the frames where it begins and
    /// ends, so down and held, or up and held, can be true together.
    /// </summary>
    public static TheoryData<string, TouchPhase[], bool, bool, bool> Cases => new()
    {
        // name, touches present, down, held, up
        { "no finger", new TouchPhase[0], false, false, false },
        { "began frame counts as held", new[] { TouchPhase.Began }, true, true, false },
        { "moving", new[] { TouchPhase.Moved }, false, true, false },
        { "resting", new[] { TouchPhase.Stationary }, false, true, false },
        { "ended frame counts as held", new[] { TouchPhase.Ended }, false, true, true },
        { "cancelled is never up", new[] { TouchPhase.Canceled }, false, true, false },
        { "two fingers suspend all", new[] { TouchPhase.Began, TouchPhase.Began }, false, false, false },
        { "lift beside a second finger", new[] { TouchPhase.Ended, TouchPhase.Stationary }, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Touch_queries_follow_the_single_finger_rules(string name, TouchPhase[] phases, bool down, bool held, bool up)
    {
        using var host = PlayerTestKit.Host();
        var input = Controller();
        // The index serves as the finger id, so two phases become two distinct fingers.
        host.SetTouches(phases.Select((p, i) => T(p, i)).ToArray());

        Assert.True((down, held, up) == (input.GetTouchDown(), input.GetTouchHeld(), input.GetTouchUp()), name);
        // Unblocked and not over the interface, the pointer queries agree with the touch queries.
        Assert.Equal((down, held, up), (input.GetPointerDown(true, false), input.GetPointerHeld(true, false), input.GetPointerUp(true, false)));
    }

    [Fact]
    public void The_global_block_silences_every_query_that_does_not_ignore_it()
    {
        using var host = PlayerTestKit.Host();
        var input = Controller();
        input.IsBlocked = true;
        host.SetTouches(T(TouchPhase.Began));

        Assert.False(input.GetPointerDown(false, false));
        Assert.False(input.GetPointerHeld(false, false));
        // The second argument lets a caller pass through the block; the first asks for touches
        // over the interface to be refused and is off here, so only the block is tested.
        Assert.True(input.GetPointerDown(false, true));
        Assert.True(input.GetPointerHeld(false, true));
    }

    [Fact]
    public void A_touch_that_begins_over_the_interface_latches_until_a_later_single_touch_ends()
    {
        using var host = PlayerTestKit.Host();
        var input = Controller();
        PlayerTestKit.InterfacePanel(0, 0, 200, 200);
        // A frame runs with the panel in place before the finger lands on it.
        host.Frame();

        host.TouchDown(50, 50);
        host.Frame();
        Assert.True(input.IsOverUI);
        Assert.False(input.GetPointerDown(true, false));
        Assert.True(input.GetPointerDown(false, false), "callers that do not pass blockUIClick still see the touch");

        // Dragged off the panel, the touch still counts as over the interface.
        host.TouchMove(400, 600);
        host.Frame();
        Assert.True(input.IsOverUI);
        Assert.False(input.GetPointerHeld(true, false));

        // Lifted while a second finger rests: no single-touch end, the latch stays.
        host.SetTouches(T(TouchPhase.Ended, 0, 400, 600), T(TouchPhase.Stationary, 1));
        host.Frame();
        Assert.True(input.IsOverUI);

        // A later single touch that ends releases it, after that frame's updates.
        host.SetTouches(T(TouchPhase.Began, 2, 400, 600));
        // A new touch that begins away from the panel does not clear the latch either; only its
        // end does.
        host.Frame();
        Assert.True(input.IsOverUI);
        host.SetTouches(T(TouchPhase.Ended, 2, 400, 600));
        host.Frame();
        Assert.False(input.IsOverUI);
    }

    [Fact]
    public void The_latch_ignores_other_layers_and_is_not_released_while_blocked()
    {
        using var host = PlayerTestKit.Host();
        var input = Controller();
        // The first panel is put on layer 0 and must not latch; the second keeps the helper's
        // default layer and must. They do not overlap, so each touch meets only one of them.
        PlayerTestKit.InterfacePanel(0, 0, 200, 200, layer: 0);
        PlayerTestKit.InterfacePanel(300, 300, 100, 100);
        host.Frame();

        host.TouchDown(50, 50);
        host.Frame();
        Assert.False(input.IsOverUI);
        // The first touch is lifted before the next begins, so the two never count as two fingers.
        host.TouchUp();
        host.Frame();

        host.TouchDown(350, 350);
        host.Frame();
        Assert.True(input.IsOverUI);
        // The block is set before the lift, so the frame that would have released the latch leaves
        // it on.
        input.IsBlocked = true;
        host.TouchUp();
        host.Frame();
        Assert.True(input.IsOverUI);
    }

    [Fact]
    public void Screen_points_convert_to_the_camera_plane_at_the_given_depth()
    {
        using var host = PlayerTestKit.Host();
        var camera = PlayerTestKit.BareCamera();
        // The camera is moved and turned so that a result in world space could not pass for one in
        // the camera's own space.
        camera.Transform.Position = new Vector3(3f, 4f, 5f);
        camera.Transform.Rotation = Rotation.Euler(30f, 40f, 0f);
        var local = new Vector3(0.7f, -0.4f, 8f);
        var pixel = PlayerTestKit.Pixel(camera, local);

        // The 123 in the point's z has no effect: the depth comes from the second argument, and
        // the z that returns is 8.
        var back = InputController.ScreenToLocalCamPos(new Vector3(pixel, 123f), 8f, camera);
        Assert.Equal(local.X, back.X, 3);
        Assert.Equal(local.Y, back.Y, 3);
        Assert.Equal(8f, back.Z, 3);
    }
}
