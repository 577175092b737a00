using System.Numerics;

namespace Deepdrill.Engine.Tweening;

/// <summary>
/// The way game code makes and controls tweens in the current scene. Transform, colour and fade
/// tweens come from the <c>DO…</c> extensions in <see cref="TweenExtensions"/>; value tweens,
/// sequences and delayed calls from here.
///
/// Identifiers: a tween can carry any object, string or number as its identifier, and
/// <see cref="Kill"/> and the other calls by identifier act on every top-level tween that carries it.
/// Objects match by identity, strings and numbers by value (see <see cref="Tween.SameId"/>). Transform
/// tweens carry their transform, colour and fade tweens their target, unless <c>SetId</c> says otherwise.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of every new tween: fast at first, slowing into the end. Sequences, punches and shakes start Linear.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>The tween player of the current scene.</summary>
    public static TweenRunner Runner
        => (Scene.Current ?? throw new InvalidOperationException("No current scene to run tweens in")).GetSystem<TweenRunner>();

    internal static T Register<T>(T tween, Scene? scene = null) where T : Tween
    {
        var s = scene ?? Scene.Current ?? throw new InvalidOperationException("No current scene to run tweens in");
        s.GetSystem<TweenRunner>().Add(tween);
        return tween;
    }

    // ---- value tweens ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Register(new ValueTween<float>(FloatMath.Instance, getter, setter, endValue, duration));

    /// <summary>Whole numbers, rounded to the nearest at every step.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => Register(new ValueTween<int>(IntMath.Instance, getter, setter, endValue, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Register(new ValueTween<Vector2>(Vector2Math.Instance, getter, setter, endValue, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Register(new ValueTween<Vector3>(Vector3Math.Instance, getter, setter, endValue, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Register(new ValueTween<Color>(ColorMath.Instance, getter, setter, endValue, duration));

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Register(new ValueTween<Quaternion>(QuaternionMath.Instance, getter, setter, endValue, duration));

    // ---- sequences and calls ----

    /// <summary>An empty sequence, to be filled before the next update.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls back after a delay of game time (or of the clock set with SetUpdate).</summary>
    public static Sequence DelayedCall(float delay, Action callback)
        => Sequence().AppendInterval(delay).AppendCallback(callback);

    // ---- by identifier, in the current scene ----

    /// <summary>Kills the tweens with this identifier, completing them first only when asked; returns how many.</summary>
    public static int Kill(object id, bool complete = false) => Scene.Current?.FindSystem<TweenRunner>()?.Kill(id, complete) ?? 0;

    public static int KillAll(bool complete = false) => Scene.Current?.FindSystem<TweenRunner>()?.KillAll(complete) ?? 0;

    public static int Complete(object id) => Scene.Current?.FindSystem<TweenRunner>()?.Complete(id) ?? 0;

    public static int Pause(object id) => Scene.Current?.FindSystem<TweenRunner>()?.Pause(id) ?? 0;

    public static int Play(object id) => Scene.Current?.FindSystem<TweenRunner>()?.Play(id) ?? 0;

    public static int Restart(object id) => Scene.Current?.FindSystem<TweenRunner>()?.Restart(id) ?? 0;

    public static bool IsTweening(object id) => Scene.Current?.FindSystem<TweenRunner>()?.IsTweening(id) ?? false;

    public static int ActiveCount => Scene.Current?.FindSystem<TweenRunner>()?.ActiveCount ?? 0;
}
