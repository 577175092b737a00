using System.Numerics;

namespace Deepdrill.Engine.Tweening;

/// <summary>
/// Tweens of transforms, colours and fades. Each carries its target as identifier (change it with
/// SetId) and dies silently with its target's object. Positions, rotations and scales are read when
/// the tween starts, on its first update.
/// </summary>
public static class TweenExtensions
{
    // ---- moves ----

    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration)
        => On(transform, new TransformVectorTween(transform, VectorChannel.Position, endValue, duration));

    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.X, endValue, duration));

    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.Y, endValue, duration));

    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.Z, endValue, duration));

    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration)
        => On(transform, new TransformVectorTween(transform, VectorChannel.LocalPosition, endValue, duration));

    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.LocalX, endValue, duration));

    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.LocalY, endValue, duration));

    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.LocalZ, endValue, duration));

    /// <summary>
    /// Along straight segments in world space at an even speed, from where the transform is when the
    /// tween starts through every point; a closed path returns to that start. Loop it with SetLoops.
    /// </summary>
    public static Tween DOPath(this Transform transform, ReadOnlySpan<Vector3> path, float duration, bool closed = false)
        => On(transform, new PathTween(transform, path, local: false, closed, duration));

    /// <summary>As <see cref="DOPath"/>, with the points in the parent's space.</summary>
    public static Tween DOLocalPath(this Transform transform, ReadOnlySpan<Vector3> path, float duration, bool closed = false)
        => On(transform, new PathTween(transform, path, local: true, closed, duration));

    // ---- rotations ----

    /// <summary>To world Euler angles in degrees.</summary>
    public static Tween DORotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? On(transform, new RotationTween(transform, world: true, Rotation.Euler(endEuler), duration))
            : On(transform, new TransformVectorTween(transform, VectorChannel.Euler, endEuler, duration));

    /// <summary>To local Euler angles in degrees; <c>Vector3.Zero</c> turns back to no rotation.</summary>
    public static Tween DOLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? On(transform, new RotationTween(transform, world: false, Rotation.Euler(endEuler), duration))
            : On(transform, new TransformVectorTween(transform, VectorChannel.LocalEuler, endEuler, duration));

    public static Tweener<Quaternion> DORotateQuaternion(this Transform transform, Quaternion endValue, float duration)
        => On(transform, new RotationTween(transform, world: true, endValue, duration));

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration)
        => On(transform, new RotationTween(transform, world: false, endValue, duration));

    /// <summary>Turns to face a world point, as seen from where the transform is when the tween starts.</summary>
    public static Tweener<Quaternion> DOLookAt(this Transform transform, Vector3 worldPoint, float duration, Vector3? up = null)
        => On(transform, new RotationTween(transform, worldPoint, up ?? Vector3.UnitY, duration));

    // ---- punches ----

    /// <summary>A kick of the local position by <paramref name="punch"/> that swings back to the start; see <see cref="DOPunchRotation"/>.</summary>
    public static Tween DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => On(transform, new PunchTween(transform, PunchChannel.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>
    /// A kick of the local rotation by <paramref name="punch"/> Euler degrees that oscillates back to
    /// the start: <paramref name="vibrato"/> swings over the duration, each smaller, with
    /// <paramref name="elasticity"/> (0..1) setting how far it swings past the start. It ends exactly
    /// on the start rotation. Linear unless eased otherwise.
    /// </summary>
    public static Tween DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => On(transform, new PunchTween(transform, PunchChannel.LocalRotation, punch, duration, vibrato, elasticity));

    public static Tween DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => On(transform, new PunchTween(transform, PunchChannel.LocalScale, punch, duration, vibrato, elasticity));

    // ---- scales ----

    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration)
        => transform.DOScale(new Vector3(endValue), duration);

    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration)
        => On(transform, new TransformVectorTween(transform, VectorChannel.LocalScale, endValue, duration));

    public static Tweener<float> DOScaleX(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.ScaleX, endValue, duration));

    public static Tweener<float> DOScaleY(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.ScaleY, endValue, duration));

    public static Tweener<float> DOScaleZ(this Transform transform, float endValue, float duration)
        => On(transform, new TransformAxisTween(transform, AxisChannel.ScaleZ, endValue, duration));

    // ---- shakes ----

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> on every axis; see the vector overload.
    /// </summary>
    public static Tween DOShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => transform.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Shakes the local position: about <paramref name="vibrato"/> jolts a second, each up to
    /// <paramref name="strength"/> per axis and within <paramref name="randomness"/> degrees (0..180)
    /// of straight back from the last, rounded to whole units with <paramref name="snapping"/>, dying
    /// away with <paramref name="fadeOut"/>. Each loop ends back on the start, so SetLoops(-1) shakes
    /// without end; a kill leaves the position wherever the shake had put it. Linear unless eased otherwise.
    /// </summary>
    public static Tween DOShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => On(transform, new ShakeTween(transform, duration, strength, vibrato, randomness, snapping, fadeOut));

    // ---- colours and fades ----

    public static Tweener<Color> DOColor(this IColorTarget target, Color endValue, float duration)
        => On(target, new ColorTween(target, endValue, duration));

    public static Tweener<float> DOFade(this IAlphaTarget target, float endValue, float duration)
        => On(target, new AlphaTween(target, endValue, duration));

    // ---- kills ----

    /// <summary>Kills the tweens whose identifier is this component (a transform is one).</summary>
    public static int DOKill(this Component component, bool complete = false)
        => RunnerOf(component)?.Kill(component, complete) ?? 0;

    public static int DOKill(this GameObject gameObject, bool complete = false)
        => (gameObject.Scene ?? Scene.Current)?.FindSystem<TweenRunner>()?.Kill(gameObject, complete) ?? 0;

    public static bool IsTweening(this Component component) => RunnerOf(component)?.IsTweening(component) ?? false;

    private static TweenRunner? RunnerOf(Component component)
        => (component.GameObject?.Scene ?? Scene.Current)?.FindSystem<TweenRunner>();

    private static T On<T>(object target, T tween) where T : Tween
    {
        tween.id = target;
        tween.target = target;
        var scene = target is Component { GameObject: { Scene: { } s } } ? s : null;
        return Tweens.Register(tween, scene);
    }
}
