namespace Deepdrill.Engine;

/// <summary>
/// Components on an animator's own object that implement this receive every animation event of that
/// animator by name, like a method the clip calls.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string eventName);
}

/// <summary>Where an animator's state stands: the state's name, its normalized time (past 1 after a full pass) and clip.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object's transforms. Parameters are set by game
/// code in its Update; in the frame's animation phase (after every Update, routine and tween, before
/// LateUpdate) the animator advances its state by the frame's game time (or unscaled time) times
/// <see cref="Speed"/> and the state's own speed, takes at most one transition, writes the blended pose
/// into the transforms and then delivers the animation events that the play head crossed.
///
/// Events: each event of the current state's clip fires once per pass of the clip, in the frame whose
/// advance reaches or passes its time, even when a long frame skips over it (a frame that covers several
/// passes delivers it once for each). When a state is entered its events at time 0 fire with its first
/// advance. A state that is being faded out plays on but fires no more events, so stopping a looping
/// swing never adds a blow. Events go to the handlers added with <see cref="AddEventHandler"/> and to the
/// enabled components of this object that implement <see cref="IAnimationEventReceiver"/>; an event that
/// nobody receives is logged once.
///
/// Cross-fades: a transition with a duration blends the outgoing state's pose into the incoming one
/// linearly over that many seconds. A transition taken during a fade freezes the pose reached so far
/// and fades from it, so nothing ever snaps.
///
/// Unknown parameter or state names are logged once per animator and name, and the call does nothing.
/// Disabling the animator pauses it where it is; enabling it again resumes.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Passes of one frame whose events are delivered; beyond that a stalled frame drops them.</summary>
    public const int MaxPassesPerFrame = 16;

    private AnimatorController? controller;
    private Runtime? rt;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            rt = null;
        }
    }

    /// <summary>Multiplies the speed of every state (0 freezes the animator).</summary>
    public float Speed { get; set; } = 1f;

    public float PlaybackSpeed
    {
        get => Speed;
        set => Speed = value;
    }

    /// <summary>Advance on unscaled time, so the animation runs on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    // ---- runtime ----

    private struct Playback
    {
        public AnimatorState? State;
        /// <summary>Normalized time, unwrapped: 2.25 is a quarter into the third pass.</summary>
        public double Time;
        /// <summary>Just entered: events exactly at the start time still fire.</summary>
        public bool Fresh;
    }

    private sealed class Runtime
    {
        public readonly AnimatorController? Controller;
        public readonly float[] Values;
        public readonly PoseBindings Bindings;
        public readonly AnimationPose Current, Source, Frozen, Output;
        public Playback Now, From;
        public bool Started, Fading, FromFrozen;
        public float FadeDuration, FadeElapsed;
        public readonly HashSet<string> Logged = new();
        public readonly Dictionary<string, Action> Handlers = new();
        public readonly List<string> Pending = new();

        public Runtime(AnimatorController? controller, Transform root)
        {
            Controller = controller;
            var ps = controller?.Parameters;
            Values = new float[ps?.Count ?? 0];
            for (int i = 0; i < Values.Length; i++) Values[i] = ps![i].DefaultValue;
            Bindings = new PoseBindings(root);
            Current = new AnimationPose(Bindings);
            Source = new AnimationPose(Bindings);
            Frozen = new AnimationPose(Bindings);
            Output = new AnimationPose(Bindings);
        }
    }

    private Runtime Rt => rt ??= new Runtime(controller, Transform);

    protected override void OnEnable() => GameObject.Scene?.GetSystem<AnimationSystem>().Register(this);
    protected override void OnDisable() => GameObject.Scene?.FindSystem<AnimationSystem>()?.Unregister(this);

    // Handlers belong to the components of the original; the copy's own components add theirs when they wake.
    protected override void OnCopied(Component original) => rt = null;

    // ---- parameters ----

    public bool HasParameter(string name) => controller != null && controller.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float);
        if (i >= 0) Rt.Values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? Rt.Values[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0) Rt.Values[i] = value ? 1f : 0f;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterType.Bool, allowTrigger: true);
        return i >= 0 && Rt.Values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) Rt.Values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) Rt.Values[i] = 0f;
    }

    private int Find(string name, AnimatorParameterType type, bool allowTrigger = false)
    {
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i < 0)
        {
            LogOnce("p:" + name, $"Animator on '{Name}': no parameter '{name}'");
            return -1;
        }
        var actual = controller!.Parameters[i].Type;
        if (actual != type && !(allowTrigger && actual == AnimatorParameterType.Trigger))
        {
            LogOnce("t:" + name, $"Animator on '{Name}': parameter '{name}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    private void LogOnce(string key, string message)
    {
        if (Rt.Logged.Add(key)) Log.Warning(message, this);
    }

    // ---- events ----

    /// <summary>Calls <paramref name="handler"/> whenever the clip's event of that name fires.</summary>
    public void AddEventHandler(string eventName, Action handler)
    {
        var h = Rt.Handlers;
        h[eventName] = h.TryGetValue(eventName, out var existing) ? existing + handler : handler;
    }

    public void RemoveEventHandler(string eventName, Action handler)
    {
        var h = Rt.Handlers;
        if (!h.TryGetValue(eventName, out var existing)) return;
        var rest = existing - handler;
        if (rest == null) h.Remove(eventName); else h[eventName] = rest;
    }

    // ---- state ----

    public string? CurrentStateName => CurrentState?.Name;

    private AnimatorState? CurrentState => rt is { Started: true } r ? r.Now.State : controller?.DefaultState;

    public bool IsInTransition => rt is { Fading: true };

    /// <summary>How far the current cross-fade has come, 0..1; 1 when none is running.</summary>
    public float TransitionWeight => rt is { Fading: true } r ? Math.Clamp(r.FadeElapsed / r.FadeDuration, 0f, 1f) : 1f;

    /// <summary>
    /// The weight of a state in the pose being written: the current state's and the outgoing state's
    /// share of a fade, 0 for other states (and for states blended into a frozen pose).
    /// </summary>
    public float GetStateWeight(string stateName)
    {
        var current = CurrentState;
        if (current == null) return 0f;
        float w = TransitionWeight;
        if (current.Name == stateName) return w;
        if (rt is { Fading: true, FromFrozen: false } r && r.From.State?.Name == stateName) return 1f - w;
        return 0f;
    }

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        var s = CurrentState;
        if (s == null) return default;
        double t = rt is { Started: true } r ? r.Now.Time : 0.0;
        return new AnimatorStateInfo(s.Name, (float)t, s.Length, s.Speed, s.Loop);
    }

    /// <summary>Jumps to a state at once, ending any fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => CrossFade(stateName, 0f, normalizedTime);

    /// <summary>Fades into a state over <paramref name="duration"/> seconds from wherever the pose is.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        var state = controller?.FindState(stateName);
        if (state == null)
        {
            LogOnce("s:" + stateName, $"Animator on '{Name}': no state '{stateName}'");
            return;
        }
        var r = Rt;
        if (!r.Started) { r.Started = true; r.Now = new Playback { State = controller!.DefaultState, Fresh = true }; }
        Enter(r, state, duration, normalizedTime);
    }

    // ---- the animation phase ----

    internal void Tick()
    {
        if (controller?.DefaultState == null) return;
        var clock = GameObject.Scene!.Clock;
        float dt = (UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime) * MathF.Max(0f, Speed);
        var r = Rt;
        if (!r.Started)
        {
            r.Started = true;
            r.Now = new Playback { State = controller.DefaultState, Fresh = true };
        }

        double prev = r.Now.Time;
        r.Now.Time += dt * StateSpeed(r, r.Now.State!) / r.Now.State!.Length;
        double now = r.Now.Time;
        bool fresh = r.Now.Fresh;
        r.Now.Fresh = false;
        CollectEvents(r, r.Now.State!, prev, now, fresh);

        if (r.Fading)
        {
            if (!r.FromFrozen) r.From.Time += dt * StateSpeed(r, r.From.State!) / r.From.State!.Length;
            r.FadeElapsed += dt;
            if (r.FadeElapsed >= r.FadeDuration) r.Fading = false;
        }

        var taken = FindTransition(r, prev, now, fresh);
        if (taken != null)
        {
            ConsumeTriggers(r, taken);
            Enter(r, taken.Destination, taken.Duration, taken.Offset);
        }

        WritePose(r);
        Deliver(r);
    }

    private void Enter(Runtime r, AnimatorState state, float duration, float offset)
    {
        if (duration > 0f)
        {
            if (r.Fading)
            {
                // Interrupted: fade from the pose reached so far.
                r.Frozen.CopyFrom(r.Output);
                r.FromFrozen = true;
            }
            else
            {
                r.From = r.Now;
                r.FromFrozen = false;
            }
            r.Fading = true;
            r.FadeDuration = duration;
            r.FadeElapsed = 0f;
        }
        else r.Fading = false;
        r.Now = new Playback { State = state, Time = offset, Fresh = true };
    }

    private float StateSpeed(Runtime r, AnimatorState s)
    {
        float speed = s.Speed;
        if (s.SpeedParameter != null)
        {
            int i = Find(s.SpeedParameter, AnimatorParameterType.Float);
            if (i >= 0) speed *= r.Values[i];
        }
        return MathF.Max(0f, speed);
    }

    private AnimatorTransition? FindTransition(Runtime r, double prev, double now, bool fresh)
    {
        var state = r.Now.State!;
        // Index loops: these lists are walked every frame, and foreach over the read-only
        // interface would box an enumerator each time.
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (Ready(r, t, state, prev, now, fresh)) return t;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(r, own[i], state, prev, now, fresh)) return own[i];
        return null;
    }

    private bool Ready(Runtime r, AnimatorTransition t, AnimatorState from, double prev, double now, bool fresh)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime, from.Loop, prev, now, fresh)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(r, conditions[i])) return false;
        return true;
    }

    internal static bool ExitReached(float exitTime, bool loop, double prev, double now, bool fresh)
    {
        if (!loop) return now >= exitTime;
        // Exit points are e, e + 1, e + 2, ...: the first one past prev (or at it, on entry).
        double point = exitTime + Math.Max(0.0, Math.Ceiling(prev - exitTime));
        if (point == prev && !fresh) point += 1.0;
        return point <= now;
    }

    private bool Holds(Runtime r, AnimatorCondition c)
    {
        int i = controller!.ParameterIndex(c.Parameter);
        if (i < 0)
        {
            LogOnce("p:" + c.Parameter, $"Animator on '{Name}': no parameter '{c.Parameter}'");
            return false;
        }
        float v = r.Values[i];
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            _ => false,
        };
    }

    private void ConsumeTriggers(Runtime r, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = controller!.ParameterIndex(c.Parameter);
            if (i >= 0 && controller.Parameters[i].Type == AnimatorParameterType.Trigger) r.Values[i] = 0f;
        }
    }

    private static void CollectEvents(Runtime r, AnimatorState state, double prev, double now, bool fresh)
    {
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || now < prev) return;
        var events = clip.Events;
        if (!clip.Loop)
        {
            double hi = Math.Min(now, 1.0);
            for (int i = 0; i < events.Count; i++)
            {
                double e = events[i].NormalizedTime;
                if ((e > prev || (fresh && e >= prev)) && e <= hi) r.Pending.Add(events[i].Name);
            }
            return;
        }
        long first = (long)Math.Floor(prev), last = (long)Math.Floor(now);
        if (last - first >= MaxPassesPerFrame) first = last - MaxPassesPerFrame + 1;
        for (long pass = first; pass <= last; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double u = pass + (double)events[i].NormalizedTime;
                if ((u > prev || (fresh && u >= prev)) && u <= now) r.Pending.Add(events[i].Name);
            }
        }
    }

    private static float SampleTime(in Playback p)
    {
        var s = p.State!;
        if (!s.Loop) return (float)Math.Clamp(p.Time, 0.0, 1.0);
        return (float)(p.Time - Math.Floor(p.Time));
    }

    private static void Sample(in Playback p, AnimationPose pose)
    {
        pose.ResetToRest();
        p.State!.Clip?.Sample(SampleTime(p), pose);
    }

    private static void WritePose(Runtime r)
    {
        Sample(r.Now, r.Current);
        if (r.Fading)
        {
            AnimationPose from;
            if (r.FromFrozen) from = r.Frozen;
            else
            {
                Sample(r.From, r.Source);
                from = r.Source;
            }
            r.Output.Blend(from, r.Current, Math.Clamp(r.FadeElapsed / r.FadeDuration, 0f, 1f));
        }
        else r.Output.CopyFrom(r.Current);
        r.Bindings.Apply(r.Output.Values);
    }

    private void Deliver(Runtime r)
    {
        var pending = r.Pending;
        for (int n = 0; n < pending.Count; n++)
        {
            if (!IsActiveAndEnabled) break;
            string name = pending[n];
            bool received = false;
            if (r.Handlers.TryGetValue(name, out var handler))
            {
                received = true;
                try { handler(); }
                catch (Exception ex) { Log.Exception(ex, this); }
            }
            var components = GameObject.Components;
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                if (components[i] is IAnimationEventReceiver receiver && components[i].IsActiveAndEnabled)
                {
                    received = true;
                    try { receiver.OnAnimationEvent(name); }
                    catch (Exception ex) { Log.Exception(ex, components[i]); }
                }
            }
            if (!received) LogOnce("e:" + name, $"Animation event '{name}' on '{Name}' has no receiver");
        }
        pending.Clear();
    }
}
