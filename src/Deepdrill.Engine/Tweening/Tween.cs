namespace Deepdrill.Engine.Tweening;

/// <summary>How a tween with several loops plays them: each from the start again, or forth and back.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// Which clock drives a tween: scaled game time in the frame (the default), the fixed physics step
/// (so it freezes with the physics at time scale 0), or unscaled time in the frame (it runs on while
/// the game is paused).
/// </summary>
public enum UpdateMode { Game, Physics, Unscaled }

/// <summary>
/// How a rotation to Euler angles turns: the shortest way to the target orientation, or through the
/// angles as written (so 0 to 360 spins a whole turn).
/// </summary>
public enum RotateMode { Fast, FastBeyond360 }

/// <summary>
/// Something animated over time: a single tween or a <see cref="Sequence"/>.
///
/// Life of a tween: it is made by a factory (<see cref="Tweens"/> or the <c>DO…</c> extensions) and
/// does nothing until the next update of its clock, so settings chained right after creation (ease,
/// delay, loops, callbacks) all apply. On that update it waits out its delay, then starts: the start
/// values are read from the target at that moment and OnStart runs. It then plays its loops; when the
/// last one ends the tween lands exactly on its end value, OnComplete runs and (unless auto-kill was
/// turned off) it is killed. A kill stops it where it stands: no end value, no callbacks, unless
/// <c>Kill(complete: true)</c> asks for completion first. A tween whose target object was destroyed is
/// killed silently on its next update.
///
/// A tween is also an <see cref="IWait"/>: a routine that yields it resumes once it completes or is killed.
/// A tween added to a sequence belongs to it: it is driven by the sequence's time and cannot be
/// controlled on its own.
/// </summary>
public abstract class Tween : IWait
{
    // Settings.
    internal object? id;
    internal object? target;
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal Curve? easeCurve;
    internal float easeAmplitude = float.NaN, easePeriod = float.NaN;
    internal UpdateMode updateMode;
    internal bool autoKill = true;
    internal Action? onStart, onUpdate, onStepComplete, onComplete;

    // Ownership.
    internal TweenRunner? runner;
    internal Sequence? parent;

    // Playhead.
    internal bool started, playing = true, complete, killed;
    internal float delayElapsed;
    internal int loop;
    internal float local;
    // Bumped by every jump (restart, completion, rewind): a callback that jumps the tween makes the
    // step that called it stop instead of overwriting the jump.
    internal int stamp;

    private protected Tween(float duration, Ease ease)
    {
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        this.ease = ease;
    }

    public object? Id => id;
    /// <summary>The object whose destruction kills the tween (the transform, image or group it animates).</summary>
    public object? Target => target;
    /// <summary>The length of one loop in seconds, without the delay.</summary>
    public float Duration => duration;
    /// <summary>All loops together, without the delay; infinite for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : duration * Math.Max(loops, 1);
    public float Delay => delay;
    /// <summary>The number of loops; -1 loops forever.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public UpdateMode UpdateMode => updateMode;
    /// <summary>Seconds played past the delay, over all loops so far.</summary>
    public float Elapsed => loop * duration + local;
    public int CompletedLoops => complete ? loop + 1 : loop;

    /// <summary>False once the tween was killed (a completed tween is killed unless auto-kill is off).</summary>
    public bool IsActive => !killed;
    /// <summary>Active, not paused and not yet complete (a delay counts as playing).</summary>
    public bool IsPlaying => !killed && playing && !complete;
    public bool IsComplete => complete;
    public bool HasStarted => started;
    public bool IsInSequence => parent != null;

    /// <summary>For routines: keep waiting while the tween is neither complete nor killed.</summary>
    public bool KeepWaiting => !killed && !complete;

    /// <summary>Something a routine can yield to wait for the end of this tween.</summary>
    public IWait WaitForCompletion() => this;

    // ---- control ----

    public void Play()
    {
        if (Controllable(nameof(Play))) playing = true;
    }

    public void Pause()
    {
        if (Controllable(nameof(Pause))) playing = false;
    }

    public void TogglePause()
    {
        if (Controllable(nameof(TogglePause))) playing = !playing;
    }

    /// <summary>
    /// Plays again from the start values captured when the tween first started (a tween that has not
    /// started yet simply starts over). A killed tween stays dead; so does a completed one with auto-kill on.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable(nameof(Restart))) return;
        stamp++;
        complete = false;
        playing = true;
        delayElapsed = includeDelay ? 0f : delay;
        if (!started) return;
        loop = 0;
        local = 0f;
        Rewind();
    }

    /// <summary>
    /// Jumps to the end now: skips the delay, starts the tween if it had not, sets the end values and
    /// runs OnComplete. An endless tween completes at the end of its current loop.
    /// </summary>
    public void Complete()
    {
        if (!Controllable(nameof(Complete)) || complete) return;
        delayElapsed = delay;
        stamp++;
        Advance(0f, toEnd: true);
    }

    /// <summary>Stops the tween where it stands, with no callbacks; with <paramref name="complete"/> it completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable(nameof(Kill))) return;
        if (complete && !this.complete) Complete();
        MarkKilled();
    }

    private bool Controllable(string action)
    {
        if (killed) return false;
        if (parent == null) return true;
        Log.Warning($"{action}: a tween inside a sequence is controlled through its sequence");
        return false;
    }

    // ---- the playhead ----

    /// <summary>One update of a top-level tween by its clock.</summary>
    internal void Tick(float dt)
    {
        if (killed || complete || !playing) return;
        if (TargetLost())
        {
            MarkKilled();
            return;
        }
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        Advance(dt, toEnd: false);
    }

    /// <summary>Moves the playhead forward by dt, through loop ends, to the end when asked.</summary>
    internal void Advance(float dt, bool toEnd)
    {
        if (!started && !TryStart()) return;
        int s = stamp;
        // An endless tween asked to end finishes the loop it is in.
        int last = loops >= 0 ? Math.Max(loops - 1, 0) : toEnd ? loop : int.MaxValue;

        if (duration <= 0f)
        {
            if (loops < 0 && !toEnd)
            {
                // An instant endless tween plays one round per update.
                RenderLoop(0f); if (Interrupted(s)) return;
                Invoke(onUpdate); if (Interrupted(s)) return;
                Invoke(onStepComplete); if (Interrupted(s)) return;
                loop++;
                BeginLoop();
                return;
            }
            loop = last;
            local = 0f;
            RenderLoop(0f); if (Interrupted(s)) return;
            Invoke(onUpdate); if (Interrupted(s)) return;
            Finish(s);
            return;
        }

        float t = toEnd ? float.PositiveInfinity : local + dt;
        int crossed = 0;
        while (t >= duration && loop < last)
        {
            if (++crossed > 1000)
            {
                // Absurdly short loops for the time that passed: drop the backlog.
                if (toEnd) loop = last; else t = duration;
                break;
            }
            t -= duration;
            RenderLoop(duration); if (Interrupted(s)) return;
            Invoke(onStepComplete); if (Interrupted(s)) return;
            loop++;
            local = 0f;
            BeginLoop(); if (Interrupted(s)) return;
        }

        bool done = loop >= last && t >= duration;
        local = MathF.Min(t, duration);
        RenderLoop(local); if (Interrupted(s)) return;
        Invoke(onUpdate); if (Interrupted(s)) return;
        if (done) Finish(s);
    }

    /// <summary>
    /// A sequence moves a child to a point of the child's own time (past its delay). Forward moves pass
    /// through loop ends and callbacks; backward moves (a restart or a yoyo of the sequence) jump.
    /// </summary>
    internal void GotoFromParent(float elapsed, bool toEnd)
    {
        if (killed) return;
        if (!started && !TryStart()) return;
        if (toEnd || elapsed >= FullDuration)
        {
            if (!complete) Advance(0f, toEnd: true);
            return;
        }
        if (elapsed < 0f) elapsed = 0f;
        float now = Elapsed;
        if (elapsed >= now)
        {
            if (!complete) Advance(elapsed - now, toEnd: false);
            return;
        }
        stamp++;
        int s = stamp;
        complete = false;
        int target = duration > 0f ? Math.Min((int)(elapsed / duration), Math.Max(loops - 1, 0)) : 0;
        loop = target;
        local = Math.Clamp(elapsed - target * duration, 0f, duration);
        RenderLoop(local); if (Interrupted(s)) return;
        Invoke(onUpdate);
    }

    private bool TryStart()
    {
        started = true;
        int s = stamp;
        Begin();
        if (Interrupted(s)) return false;
        Invoke(onStart);
        return !Interrupted(s);
    }

    private void Finish(int s)
    {
        complete = true;
        Invoke(onStepComplete); if (Interrupted(s)) return;
        Invoke(onComplete); if (Interrupted(s)) return;
        if (parent == null && autoKill) MarkKilled();
    }

    private void RenderLoop(float raw)
        => Render(loopType == LoopType.Yoyo && (loop & 1) == 1 ? duration - raw : raw);

    internal bool Interrupted(int s)
    {
        if (killed || stamp != s) return true;
        for (var p = parent; p != null; p = p.parent)
            if (p.killed) return true;
        return false;
    }

    internal void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, id ?? GetType().Name); }
    }

    /// <summary>The tween's ease (or curve) at a normalised time.</summary>
    internal float EaseAt(float t)
        => easeCurve != null ? easeCurve.EvaluateNormalized(t) : Easing.Evaluate(ease, t, easeAmplitude, easePeriod);

    // ---- what each kind of tween does ----

    /// <summary>The tween starts: read the start values from the target.</summary>
    internal abstract void Begin();

    /// <summary>Shows the state at a time within one loop, 0..Duration (already mirrored for a yoyo's way back).</summary>
    internal abstract void Render(float loopTime);

    /// <summary>A new loop begins (after the previous one was shown at its end).</summary>
    internal virtual void BeginLoop() { }

    /// <summary>Back to the state at time 0 without callbacks, for a restart.</summary>
    internal virtual void Rewind() => Render(0f);

    internal virtual bool TargetLost() => IsGone(target);

    internal virtual void MarkKilled() => killed = true;

    internal static bool IsGone(object? o) => o switch
    {
        Component c => !c.IsAlive,
        GameObject g => !g.IsAlive,
        _ => false,
    };

    /// <summary>
    /// Identifiers match by identity for objects (a transform and another component of the same object
    /// are different identifiers), by value for strings and value types such as numbers.
    /// </summary>
    public static bool SameId(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        if (a is string sa) return b is string sb && string.Equals(sa, sb, StringComparison.Ordinal);
        return a.GetType().IsValueType && a.Equals(b);
    }
}
