namespace Deepdrill.Engine.Tweening;

/// <summary>
/// The scene's tween player. Physics-step tweens advance in every physics step by the fixed step;
/// game-time tweens (by the scaled frame time) and unscaled tweens (by the unscaled frame time)
/// advance in the frame phase, after the routines. Tweens update in the order they were made.
///
/// A tween made while the runner is updating (in a callback) joins after the pass and first moves on
/// the next update. Killed and completed tweens are dropped after each pass. The lists are reused, so
/// a steady set of running tweens costs no allocation per frame.
/// </summary>
public sealed class TweenRunner : EngineSystem
{
    private readonly List<Tween> tweens = new(256);
    private readonly List<Tween> joining = new(32);
    private int passDepth;

    /// <summary>Top-level tweens and sequences not yet killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (IsRoot(tweens[i])) n++;
            for (int i = 0; i < joining.Count; i++) if (IsRoot(joining[i])) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.runner = this;
        (passDepth > 0 ? joining : tweens).Add(tween);
    }

    protected internal override void PhysicsStep()
    {
        float dt = Scene.Clock.FixedDeltaTime;
        Run(dt, 0f, physics: true);
    }

    protected internal override void Frame()
    {
        var clock = Scene.Clock;
        Run(clock.FrameDeltaTime, clock.UnscaledDeltaTime, physics: false);
    }

    private void Run(float scaledDt, float unscaledDt, bool physics)
    {
        passDepth++;
        try
        {
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!IsRoot(t)) continue;
                if (physics != (t.updateMode == UpdateMode.Physics)) continue;
                float dt = t.updateMode == UpdateMode.Unscaled ? unscaledDt : scaledDt;
                try
                {
                    t.Tick(dt);
                }
                catch (Exception ex)
                {
                    // A setter or getter that throws would throw every frame: stop that tween only.
                    Log.Exception(ex, t.id ?? t.GetType().Name);
                    t.MarkKilled();
                }
            }
        }
        finally
        {
            passDepth--;
        }
        if (passDepth == 0) Compact();
    }

    private static bool IsRoot(Tween t) => !t.killed && t.parent == null;

    /// <summary>Drops dead and nested tweens in place, keeping the order, then lets the newcomers in.</summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (IsRoot(t)) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
        for (int i = 0; i < joining.Count; i++)
            if (IsRoot(joining[i])) tweens.Add(joining[i]);
        joining.Clear();
    }

    // ---- by identifier ----

    /// <summary>Kills every top-level tween with the identifier (completing it first when asked); returns how many.</summary>
    public int Kill(object id, bool complete = false)
    {
        int n = KillIn(tweens, id, complete);
        return n + KillIn(joining, id, complete);
    }

    private static int KillIn(List<Tween> list, object id, bool complete)
    {
        int n = 0;
        // Only the tweens there now: completion callbacks may add new ones, which this kill leaves alone.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (!IsRoot(t) || !Tween.SameId(t.id, id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0, count = tweens.Count, joiningCount = joining.Count;
        for (int i = 0; i < count; i++) if (IsRoot(tweens[i])) { tweens[i].Kill(complete); n++; }
        for (int i = 0; i < joiningCount; i++) if (IsRoot(joining[i])) { joining[i].Kill(complete); n++; }
        return n;
    }

    /// <summary>Completes every top-level tween with the identifier; returns how many.</summary>
    public int Complete(object id) => ForEach(id, static t => t.Complete());

    public int Pause(object id) => ForEach(id, static t => t.Pause());

    public int Play(object id) => ForEach(id, static t => t.Play());

    public int Restart(object id) => ForEach(id, static t => t.Restart());

    /// <summary>Whether any top-level tween with the identifier is alive (playing, paused or waiting out its delay).</summary>
    public bool IsTweening(object id)
    {
        for (int i = 0; i < tweens.Count; i++) if (IsRoot(tweens[i]) && Tween.SameId(tweens[i].id, id)) return true;
        for (int i = 0; i < joining.Count; i++) if (IsRoot(joining[i]) && Tween.SameId(joining[i].id, id)) return true;
        return false;
    }

    private int ForEach(object id, Action<Tween> action)
    {
        int n = 0, count = tweens.Count, joiningCount = joining.Count;
        for (int i = 0; i < count; i++)
            if (IsRoot(tweens[i]) && Tween.SameId(tweens[i].id, id)) { action(tweens[i]); n++; }
        for (int i = 0; i < joiningCount; i++)
            if (IsRoot(joining[i]) && Tween.SameId(joining[i].id, id)) { action(joining[i]); n++; }
        return n;
    }
}
