using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>
/// Playing without a mouse: WASD, the arrow keys or a gamepad's left stick put a finger down in the
/// middle of the screen and drag it the way they point, and letting go lifts it, so the miner runs
/// and swings exactly as under a real drag. Space (or the gamepad's A button, which the host reports
/// as Space) with no direction held is a quick tap: a lift of the finger. A real touch or the mouse
/// always wins. The host writes the real touches before each frame, ahead of the physics steps that
/// move the miner, so the virtual finger is put down at the first hook of the frame, physics step
/// or update, whichever comes first; it is made before the input controller for the same reason.
/// </summary>
public sealed class KeyboardJoystick : Component
{
    /// <summary>How far the virtual finger is dragged, as a share of the screen's shorter side.</summary>
    public float dragShare = 0.15f;
    /// <summary>A stick nearer its centre than this counts as released.</summary>
    public float stickDeadZone = 0.25f;

    private bool fingerDown;
    private int appliedFrame = -1;
    private bool tapPending;
    private Vector2 lastPosition;

    public bool IsSteering => fingerDown;

    /// <summary>The direction the keys and the stick point, on the screen (y up), at most 1 long.</summary>
    public static Vector2 Direction(InputState input)
    {
        var d = Vector2.Zero;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) d.X += 1f;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) d.X -= 1f;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) d.Y += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) d.Y -= 1f;
        d += input.Stick;
        return d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
    }

    protected override void FixedUpdate() => ApplyOncePerFrame();

    protected override void Update() => ApplyOncePerFrame();

    private void ApplyOncePerFrame()
    {
        int frame = Time.FrameCount;
        if (frame == appliedFrame) return;
        appliedFrame = frame;
        var input = GameObject.Scene!.Input;
        if (!fingerDown && !tapPending && input.TouchCount > 0) return;

        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var direction = Direction(input);
        if (direction.Length() < stickDeadZone) direction = Vector2.Zero;

        if (tapPending)
        {
            tapPending = false;
            Put(input, centre, TouchPhase.Ended);
            return;
        }
        if (direction != Vector2.Zero)
        {
            var target = centre + direction * dragShare * MathF.Min(Screen.Width, Screen.Height);
            if (!fingerDown)
            {
                fingerDown = true;
                Put(input, centre, TouchPhase.Began);
            }
            else Put(input, target, target == lastPosition ? TouchPhase.Stationary : TouchPhase.Moved);
            return;
        }
        if (fingerDown)
        {
            fingerDown = false;
            Put(input, lastPosition, TouchPhase.Ended);
            return;
        }
        if (input.GetKeyDown(Key.Space))
        {
            tapPending = true;
            Put(input, centre, TouchPhase.Began);
        }
    }

    private void Put(InputState input, Vector2 position, TouchPhase phase)
    {
        var delta = phase == TouchPhase.Began ? Vector2.Zero : position - lastPosition;
        input.SetTouch(new Touch(0, position, delta, phase));
        lastPosition = position;
    }
}
