namespace Deepdrill.Engine.Tweening;

/// <summary>
/// Fluent settings, chained right after a tween is made; each returns the tween itself with its own
/// type, so <c>t.DOScale(1f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(Done)</c> reads in order.
/// Settings take effect before the tween's first update; delay and loops of a tween that already
/// started, or that sits in a sequence, no longer change.
/// </summary>
public static class TweenSettings
{
    /// <summary>The identifier that kills, completes or pauses it by <see cref="Tweens.Kill"/> and friends.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>The object (component or scene object) whose destruction kills the tween silently.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
        => tween.SetEase(ease, float.NaN, float.NaN);

    /// <summary>An ease with its overshoot (Back) or amplitude (Elastic).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tween
        => tween.SetEase(ease, overshootOrAmplitude, float.NaN);

    /// <summary>An Elastic ease with its amplitude and its period (a fraction of the duration).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        tween.ease = ease;
        tween.easeCurve = null;
        tween.easeAmplitude = amplitude;
        tween.easePeriod = period;
        return tween;
    }

    /// <summary>A keyed curve as the ease: the tween's normalised time is spread over the curve's keys.</summary>
    public static T SetEase<T>(this T tween, Curve curve) where T : Tween
    {
        tween.easeCurve = curve;
        return tween;
    }

    /// <summary>Seconds to wait before starting; the delay is waited once, not before every loop.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (Settled(tween, nameof(SetDelay))) return tween;
        tween.delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return tween;
    }

    /// <summary>How many times to play: -1 (or any negative) forever, 0 and 1 once.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (Settled(tween, nameof(SetLoops))) return tween;
        tween.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.loopType = loopType;
        return tween;
    }

    public static T SetUpdate<T>(this T tween, UpdateMode mode) where T : Tween
    {
        tween.updateMode = mode;
        return tween;
    }

    /// <summary>True plays on unscaled time (on while the game is paused); false on game time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
        => tween.SetUpdate(ignoreTimeScale ? UpdateMode.Unscaled : UpdateMode.Game);

    /// <summary>Off keeps a completed tween alive, so that it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>Runs once, when the tween starts after its delay and has read its start values.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Runs after every update that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Runs at the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Runs when the tween completes (never when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    private static bool Settled(Tween tween, string setting)
    {
        if (tween.started)
        {
            Log.Warning($"{setting}: the tween has already started");
            return true;
        }
        if (tween.parent != null)
        {
            Log.Warning($"{setting}: set it before adding the tween to a sequence");
            return true;
        }
        return false;
    }
}
