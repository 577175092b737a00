using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>
/// The floating joystick: where the finger lands becomes the origin, and the drag from there gives a
/// direction and a strength. The drag is measured in the main camera's own coordinates on a plane
/// <see cref="camZ"/> units in front of it (x to the screen's right, y to its top), so a full
/// deflection is the same share of the view on every screen. Beyond <see cref="radius"/> a free
/// origin is dragged along behind the finger, so turning back responds at once instead of first
/// crossing the whole overshoot.
///
/// It tracks the finger whatever else blocks input, and keeps its last drag while two fingers are
/// down (nothing reads it then).
/// </summary>
public sealed class InputJoyStick : Component
{
    public static InputJoyStick Instance => SceneServices.Current.Get<InputJoyStick>();
    public static InputJoyStick? InstanceOrNull => Scene.Current?.Services.TryGet<InputJoyStick>();

    /// <summary>Drag length of a full axis, and the leash of the floating origin.</summary>
    public float radius = 1f;
    /// <summary>Depth in front of the camera of the plane the drag is measured on.</summary>
    public float camZ = 10f;
    public bool fixedInitialPosition;
    /// <summary>Smoothing rate per second; negative means the drag is used as measured.</summary>
    public float smoothness = -1f;

    public Vector3 startCamLocalPosition;
    public Vector3 targetDragLocalCamDirection;
    public Vector3 dragLocalCamDirection;

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    protected override void Update()
    {
        var input = InputController.InstanceOrNull;
        var camera = InputController.MainCamera;
        if (input == null || camera == null) return;

        if (input.GetPointerDown(false, true))
        {
            // Only the origin moves in the frame the finger lands; the drag starts next frame.
            startCamLocalPosition = InputController.ScreenToLocalCamPos(input.PointerPosition, camZ, camera);
        }
        else if (input.GetPointerUp(false, true))
        {
            targetDragLocalCamDirection = Vector3.Zero;
        }
        else if (input.GetPointerHeld(false, true))
        {
            var p = InputController.ScreenToLocalCamPos(input.PointerPosition, camZ, camera);
            targetDragLocalCamDirection = p - startCamLocalPosition;
            float m = targetDragLocalCamDirection.Length();
            if (!fixedInitialPosition && m > radius)
                startCamLocalPosition += targetDragLocalCamDirection / m * (m - radius);
        }

        if (smoothness >= 0f)
        {
            float k = Mathf.Clamp01(Time.DeltaTime * smoothness);
            dragLocalCamDirection = Vector3.Lerp(dragLocalCamDirection, targetDragLocalCamDirection, k);
        }
        else
        {
            dragLocalCamDirection = targetDragLocalCamDirection;
        }
    }

    /// <summary>The direction of the drag on the screen, with a length from 0 (no drag) to 1 (<see cref="radius"/> or more).</summary>
    public Vector2 GetAxis()
    {
        var flat = new Vector2(dragLocalCamDirection.X, dragLocalCamDirection.Y);
        float flatLength = flat.Length();
        if (flatLength <= 0f) return Vector2.Zero;
        float strength = radius > 0f ? Mathf.Clamp01(dragLocalCamDirection.Length() / radius) : 1f;
        return flat / flatLength * strength;
    }
}
