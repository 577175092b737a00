using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Player;

/// <summary>
/// The camera rig. It follows its target smoothly in every physics step (the step the miner moves
/// in, so the two never beat against each other), keeps a constant horizontal field of view on any
/// window shape, can fly over to a building, pause there and fly back, and can shake.
///
/// A flight pauses the following and the player's input; a finger held during the return flight
/// ends it at once, so the player is never kept waiting, while the outbound flight and the pause
/// always play out.
/// </summary>
public sealed class CameraComponent : Component
{
    public Camera? mainCamera;
    /// <summary>A camera that draws the interface, if there is one; it copies the main camera's view.</summary>
    public Camera? uiCamera;
    public Transform? target;
    public Vector3 positionOffset;
    /// <summary>Share of the remaining distance closed per physics step while following.</summary>
    public float smoothness = 0.1f;
    /// <summary>Turning rate per second; the share per step is this times the step.</summary>
    public float rotationSmoothness = 5f;
    public float lookYOffset;
    /// <summary>Horizontal field of view in degrees, held on screens up to <see cref="phoneAspect"/>.</summary>
    public float fov = 20f;
    /// <summary>Width over height of the phone the framing is made for.</summary>
    public float phoneAspect = 0.6f;
    /// <summary>Axis and angle of an extra tilt of the rig.</summary>
    public Vector3 debug = Vector3.UnitX;
    public float debugAngle;
    /// <summary>Extra offset along the rig's own axes: y along its up, z along its forward.</summary>
    public Vector3 debugPos;
    public float moveAtTargetPauseDuration = 1.5f;
    public float moveAtTargetTime = 0.5f;
    public Curve? moveAtTargetEasingCurve;
    /// <summary>Easing of the flights; <see cref="EasingFunction.Ease.None"/> uses the curve.</summary>
    public EasingFunction.Ease moveAtTargetEasingFunction;
    /// <summary>Share of the outbound flight after which the "target reached" callback runs.</summary>
    public float moveAtTimeShift = 1f;
    public bool lockWidth;
    public Vector2 referenceResolution = new(1334f, 750f);
    public float pixelsPerUnit = 100f;
    public Transform? lookTarget;

    private Quaternion initialLocalRot = Quaternion.Identity;
    private Transform? initialTarget;
    private float initialSmoothness;
    private float initialCameraSize;
    private Vector3 cameraRestLocalPosition;
    private Routine? looking;
    private Routine? lookingParallel;

    public bool IsLookingAtBuilding { get; private set; }

    public Camera? Camera => mainCamera;
    public Vector3 Position => Transform.Position;
    public Quaternion InitialLocalRotation => initialLocalRot;
    public Transform? InitialTarget => initialTarget;
    public float InitialSmoothness => initialSmoothness;

    protected override void Awake()
    {
        initialLocalRot = Transform.LocalRotation;
        initialTarget = target;
        initialSmoothness = smoothness;
        if (mainCamera == null) return;
        initialCameraSize = mainCamera.OrthographicSize;
        cameraRestLocalPosition = mainCamera.Transform.LocalPosition;
        if (lockWidth)
        {
            float size = MathF.Max(initialCameraSize,
                referenceResolution.Y * 0.5f / pixelsPerUnit * (referenceResolution.X / referenceResolution.Y / mainCamera.Aspect));
            mainCamera.OrthographicSize = size;
            if (uiCamera != null) uiCamera.OrthographicSize = size;
        }
    }

    /// <summary>The vertical field of view that shows <paramref name="horizontalFov"/> degrees across a screen of this aspect.</summary>
    public static float VerticalFieldOfView(float horizontalFov, float aspect)
        => 2f * MathF.Atan(MathF.Tan(horizontalFov * 0.5f * Mathf.Deg2Rad) / aspect) * Mathf.Rad2Deg;

    /// <summary>
    /// The vertical field of view of the window: up to the phone's shape the horizontal view is held
    /// (the phone framing); a window wider than that keeps the phone's vertical view and shows more
    /// to the sides, so a wider window never shows less of the level.
    /// </summary>
    public static float WindowFieldOfView(float horizontalFov, float aspect, float phoneAspect)
        => VerticalFieldOfView(horizontalFov, MathF.Min(aspect, phoneAspect));

    protected override void Update() => ApplyFieldOfView();

    public void ApplyFieldOfView()
    {
        if (mainCamera == null) return;
        float vertical = WindowFieldOfView(fov, mainCamera.Aspect, phoneAspect);
        mainCamera.FieldOfView = vertical;
        if (uiCamera != null)
        {
            uiCamera.FieldOfView = vertical;
            uiCamera.OrthographicSize = mainCamera.OrthographicSize;
        }
    }

    protected override void FixedUpdate()
    {
        if (IsLookingAtBuilding) return;
        if (target != null && target.IsAlive)
            Transform.Position = Vector3.Lerp(Transform.Position, FollowPoint(target.Position), smoothness);

        var tilt = Engine.Rotation.AngleAxis(debugAngle, debug == Vector3.Zero ? Vector3.UnitX : debug);
        float k = Mathf.Clamp01(rotationSmoothness * Time.FixedDeltaTime);
        if (lookTarget != null && lookTarget.IsAlive)
        {
            var aim = lookTarget.Position + new Vector3(0f, lookYOffset, 0f) - Transform.Position;
            var desired = tilt * Engine.Rotation.LookRotation(aim, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, desired, k);
        }
        else
        {
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, initialLocalRot * tilt, k);
        }
    }

    /// <summary>Where the rig sits to look at a point: the offset, plus the extra offset along its own axes.</summary>
    private Vector3 FollowPoint(Vector3 point)
        => point + positionOffset + Transform.Forward * debugPos.Z + Transform.Up * debugPos.Y;

    public bool IsVisible(Vector3 position) => mainCamera != null && mainCamera.IsInViewIgnoringDepth(position);

    // ---- flights to a building ----

    public void MoveAt(Transform target, Action? onTargetReached, Action? onComplete)
        => MoveAt(target, moveAtTargetPauseDuration, onTargetReached, onComplete);

    public void MoveAt(Transform target, float pauseDuration, Action? onTargetReached, Action? onComplete)
    {
        StopMoveAt();
        looking = StartRoutine(FlightCor(target, pauseDuration));
        lookingParallel = StartRoutine(FlightCallbacksCor(pauseDuration, onTargetReached, onComplete));
    }

    public void StopMoveAt()
    {
        if (looking == null) return;
        StopRoutine(looking);
        StopRoutine(lookingParallel);
        looking = null;
        lookingParallel = null;
        IsLookingAtBuilding = false;
    }

    private IEnumerator FlightCor(Transform building, float pauseDuration)
    {
        IsLookingAtBuilding = true;
        var to = building.IsAlive ? building.Position : Transform.Position;
        foreach (var step in Fly(to, cutShortByFinger: false)) yield return step;
        yield return new WaitSeconds(pauseDuration);
        var back = this.target != null && this.target.IsAlive ? this.target.Position : Transform.Position;
        foreach (var step in Fly(back, cutShortByFinger: true)) yield return step;
        IsLookingAtBuilding = false;
    }

    /// <summary>One eased flight of <see cref="moveAtTargetTime"/> seconds from where the rig is to its place over <paramref name="to"/>.</summary>
    private IEnumerable<object?> Fly(Vector3 to, bool cutShortByFinger)
    {
        var from = Transform.Position;
        float t = 0f;
        while (t < moveAtTargetTime)
        {
            if (cutShortByFinger && InputController.InstanceOrNull is { } input && input.GetPointerHeld(true, false))
            {
                StopMoveAt();
                yield break;
            }
            t += Time.DeltaTime;
            float k = Ease(moveAtTargetTime > 0f ? Mathf.Clamp01(t / moveAtTargetTime) : 1f);
            Transform.Position = Vector3.Lerp(from, FollowPoint(to), k);
            yield return null;
        }
    }

    private float Ease(float x)
    {
        if (moveAtTargetEasingFunction != EasingFunction.Ease.None)
            return EasingFunction.EvaluateEasingFunction(moveAtTargetEasingFunction, 0f, 1f, x);
        return moveAtTargetEasingCurve != null ? moveAtTargetEasingCurve.Evaluate(x) : x;
    }

    private IEnumerator FlightCallbacksCor(float pauseDuration, Action? onTargetReached, Action? onComplete)
    {
        yield return new WaitSeconds(moveAtTargetTime * moveAtTimeShift);
        onTargetReached?.Invoke();
        yield return new WaitSeconds(pauseDuration + moveAtTargetTime * (1f - moveAtTimeShift));
        onComplete?.Invoke();
    }

    // ---- shaking ----

    public void StartShake(float strength, int vibrato)
    {
        StopShake();
        if (mainCamera == null) return;
        mainCamera.Transform.DOShakePosition(0.5f, strength, vibrato, 90f, false, false)
            .SetLoops(-1)
            .SetId(this);
    }

    public void StopShake()
    {
        Tweens.Kill(this);
        // A killed shake leaves the camera wherever it was thrown; put it back on the rig.
        if (mainCamera != null) mainCamera.Transform.LocalPosition = cameraRestLocalPosition;
    }
}
