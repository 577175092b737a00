/*
 * Runs the player rig as a whole: simulated touches move the joystick, its axis drives the miner,
 * and the static player events report the finger going down and up. A session object builds the
 * host and rig, counts the events and turns joystick radii into screen pixels, so the tests can
 * speak of drags as axis values. Timing matters throughout, because a physics step reads the axis
 * left by the frame before; a test therefore runs one more frame after a drag before it measures.
 * The cases cover running, stopping, the joystick's display and the states that hold the miner
 * still.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Input;

/// <summary>The whole player side in a scene: a finger on the screen, the joystick, the miner running, the events.</summary>
[Collection("Scene")]
public class InputCycleTests
{
    private sealed class Session : IDisposable
    {
        public readonly TestHost Host = PlayerTestKit.Host();
        public readonly PlayerRig Rig;
        public int Downs, Ups;
        private readonly Action down, up;
        public Vector2 Origin = new(300f, 400f);

        /// <summary>
        /// The counters are attached before any touch is made, and ten frames then let the rig
        /// settle so that positions are measured from rest.
        /// </summary>
        public Session()
        {
            Rig = PlayerTestKit.SpawnRig();
            down = () => Downs++;
            up = () => Ups++;
            PlayerController.OnPlayerInputDown += down;
            PlayerController.OnPlayerInputUp += up;
            Host.StepFrames(10);
        }

        public Camera Camera => Rig.Camera.Camera!;
        public Vector3 Position => Rig.Character.Transform.Position;
        public float Speed => Rig.Character.View!.animator!.GetFloat(CharacterView.SpeedParameter);

        /// <summary>The pixel a drag of (x, y) joystick radii from <see cref="Origin"/> reaches.</summary>
        public Vector2 Drag(float x, float y)
        {
            // The drag is worked out in the camera's space at the joystick's depth and projected
            // back to a pixel. This keeps (1, 0) a full deflection whatever the screen size or the
            // camera's view.
            var start = InputController.ScreenToLocalCamPos(new Vector3(Origin, 0f), Rig.Joystick.camZ, Camera);
            return PlayerTestKit.Pixel(Camera, start + new Vector3(x, y, 0f) * Rig.Joystick.radius);
        }

        /// <summary>Finger down at the origin, then dragged to (x, y) radii.</summary>
        public void Press(float x, float y)
        {
            // The touch down and the move need a frame each: the first fixes the joystick's
            // origin, the second gives the offset from it.
            Host.TouchDown(Origin);
            Host.StepFrame();
            Host.TouchMove(Drag(x, y));
            Host.StepFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Dragging_right_runs_the_miner_right_at_the_axis_speed_and_lifting_stops_it()
    {
        using var s = new Session();
        s.Press(0.5f, 0f);
        Assert.Equal(1, s.Downs);
        // The step of the drag's own frame still read the axis of the frame before.
        Assert.Equal(0f, s.Speed);
        // The finger now rests, and the extra frame lets a step read the new axis.
        s.Host.TouchHold();
        s.Host.StepFrame();
        Assert.Equal(0.5f, s.Speed, 2);

        var before = s.Position;
        s.Host.StepFrames(10);
        var moved = s.Position - before;
        // Each frame here makes one physics step, and distance scales with the axis: ten steps at
        // axis 0.5 cover the length of five full steps.
        Assert.Equal(10 * 0.5f * PlayerTuning.RunSpeedPerStep, moved.X, 2);
        Assert.Equal(0f, moved.Z, 2);
        Assert.Equal(MovementMode.Joystick, s.Rig.Character.Movement!.Mode);

        s.Host.TouchUp();
        s.Host.StepFrame();
        Assert.Equal(1, s.Ups);
        Assert.Equal(0f, s.Speed);
        // The frame of the lift still moves the miner, so the resting position is taken only after
        // a frame without touches.
        s.Host.NoTouch();
        s.Host.StepFrame();
        var rest = s.Position;
        s.Host.StepFrames(5);
        Assert.Equal(rest.X, s.Position.X, 3);
        Assert.Equal(MovementMode.Idle, s.Rig.Character.Movement.Mode);
    }

    [Fact]
    public void Screen_up_runs_the_miner_away_from_the_camera_and_it_turns_to_face_its_way()
    {
        using var s = new Session();
        s.Press(0f, 1f);
        s.Host.TouchHold();
        var before = s.Position;
        s.Host.StepFrames(60);
        // The 5 percent allowance means at least 57 full steps' worth of distance in 60 frames.
        Assert.True(s.Position.Z - before.Z > 60 * PlayerTuning.RunSpeedPerStep * 0.95f);
        // The identity rotation faces along positive Z, the direction of the run; zero decimals
        // allow an angle of up to about half a degree.
        Assert.Equal(0f, Rotation.Angle(s.Rig.Character.Transform.Rotation, Quaternion.Identity), 0);
    }

    [Fact]
    public void Inside_the_dead_zone_the_miner_stands_idle()
    {
        using var s = new Session();
        s.Press(0.025f, 0f);   // axis 0.025: squared 0.000625, not above 0.001
        s.Host.TouchHold();
        var before = s.Position;
        s.Host.StepFrames(10);
        Assert.Equal(before.X, s.Position.X, 4);
        Assert.Equal(0f, s.Speed);

        s.Host.TouchMove(s.Drag(0.04f, 0f));   // squared 0.0016: runs
        s.Host.StepFrames(10);
        Assert.True(s.Position.X > before.X);
    }

    [Fact]
    public void The_ended_frame_still_runs_and_a_second_finger_stops_the_miner()
    {
        using var s = new Session();
        s.Press(1f, 0f);
        s.Host.TouchHold();
        s.Host.StepFrame();
        var before = s.Position;
        // An ending touch still counts as held, so this frame adds one full step.
        s.Host.TouchUp();
        s.Host.StepFrame();
        Assert.Equal(PlayerTuning.RunSpeedPerStep, s.Position.X - before.X, 3);

        s.Press(1f, 0f);
        s.Host.SetTouches(new Touch(0, s.Drag(1f, 0f), Vector2.Zero, TouchPhase.Stationary), new Touch(1, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began));
        s.Host.StepFrame();
        // The position is taken after the frame in which the second finger arrives, since that
        // frame's step may still use the earlier axis.
        before = s.Position;
        s.Host.StepFrames(5);
        Assert.Equal(before.X, s.Position.X, 4);
        // Two presses give two downs, but only the first was lifted alone, so the second finger
        // adds no up event.
        Assert.Equal(1 + 1, s.Downs);
        Assert.Equal(1, s.Ups);
    }

    [Fact]
    public void A_touch_that_begins_over_the_interface_shows_no_joystick_but_still_drives_the_cycle()
    {
        using var s = new Session();
        // The panel spans 250 to 350 across and 350 to 450 up, so it covers the origin at (300,
        // 400), where the press begins.
        PlayerTestKit.InterfacePanel(250f, 350f, 100f, 100f);
        s.Press(1f, 0f);
        Assert.False(s.Rig.JoystickView.IsShown);
        Assert.Equal(1, s.Downs);
        var before = s.Position;
        s.Host.TouchHold();
        s.Host.StepFrames(3);
        Assert.True(s.Position.X > before.X);
    }

    [Fact]
    public void The_ring_appears_under_the_finger_sized_to_a_full_drag_and_the_knob_eases_to_the_axis()
    {
        using var s = new Session();
        var view = s.Rig.JoystickView;
        Assert.False(view.IsShown);
        // Two radii is past a full deflection, so the axis is held to 1 and the knob must stop at
        // the rim instead of following the finger.
        s.Press(2f, 0f);
        Assert.True(view.IsShown);

        var ring = view.outline!.RectTransform!.ScreenRect;
        Assert.Equal(s.Origin.X, ring.Center.X, 0);
        Assert.Equal(s.Origin.Y, ring.Center.Y, 0);
        float fullDrag = Vector2.Distance(s.Origin, s.Drag(1f, 0f));
        Assert.Equal(fullDrag * view.outlineDiameter, ring.Width, 0);

        // Full axis: each physics step the knob closes a quarter of the way to the rim.
        s.Host.TouchHold();
        // Closing a quarter of the gap each step leaves 0.75 to the power of 20, about 0.3
        // percent, which is well under a pixel of tolerance for a drag of this size.
        s.Host.StepFrames(20);
        var knob = view.point!.RectTransform!.ScreenRect;
        Assert.Equal(s.Origin.X + fullDrag, knob.Center.X, 0);
        Assert.Equal(s.Origin.Y, knob.Center.Y, 0);

        s.Host.TouchUp();
        s.Host.StepFrame();
        Assert.False(view.IsShown);
    }

    [Fact]
    public void Nothing_moves_and_no_event_is_raised_while_the_camera_shows_a_building_or_the_player_is_inactive()
    {
        using var s = new Session();
        var building = new GameObject("Building");
        building.Transform.Position = new Vector3(0f, 0f, 40f);
        // While the camera is sent to the building, the whole press, hold and lift must pass
        // without an event or a move.
        s.Rig.Camera.MoveAt(building.Transform, 5f, null, null);
        var before = s.Position;
        s.Press(1f, 0f);
        s.Host.TouchHold();
        s.Host.StepFrames(5);
        s.Host.TouchUp();
        s.Host.StepFrame();
        Assert.Equal((0, 0), (s.Downs, s.Ups));
        Assert.Equal(before.X, s.Position.X, 4);
        Assert.True(s.Rig.Joystick.GetAxis().Length() == 0f, "the joystick itself kept tracking, then cleared on the lift");

        // The camera is released before the player is switched off, so the second half tests the
        // inactive flag alone.
        s.Rig.Camera.StopMoveAt();
        s.Rig.Player.IsActive = false;
        s.Press(1f, 0f);
        s.Host.TouchHold();
        s.Host.StepFrames(5);
        Assert.Equal((0, 0), (s.Downs, s.Ups));
        Assert.Equal(before.X, s.Position.X, 4);
    }

    [Fact]
    public void Off_the_level_the_events_still_come_but_the_miner_does_not_run()
    {
        using var s = new Session();
        // This gate stops only the running: the down event is still counted, unlike in the
        // building and inactive cases.
        PlayerController.IsOnLevel = () => false;
        var before = s.Position;
        s.Press(1f, 0f);
        s.Host.TouchHold();
        s.Host.StepFrames(5);
        Assert.Equal(1, s.Downs);
        Assert.Equal(before.X, s.Position.X, 4);
    }
}
