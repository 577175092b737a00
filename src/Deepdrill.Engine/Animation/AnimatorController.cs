namespace Deepdrill.Engine;

public enum AnimatorParameterType { Float, Bool, Trigger }

/// <summary>A parameter the controller's conditions and speeds read; each animator keeps its own value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A float is above the threshold.</summary>
    Greater,
    /// <summary>A float is below the threshold.</summary>
    Less,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way out of a state (or out of any state) into <see cref="Destination"/>, taken when every
/// condition holds. With an exit time the transition also waits for the source state's clip to reach
/// that normalized point: for a looping clip the points are ExitTime, ExitTime + 1, ExitTime + 2, ...
/// and the transition is only taken in a frame that crosses one; for a clip that does not loop it is
/// taken in any frame once the clip is past the point. The destination fades in over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    public AnimatorState Destination { get; }
    /// <summary>Seconds of the cross-fade; 0 switches at once.</summary>
    public float Duration { get; set; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Where the destination starts, as a normalized time.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: may it restart the state that is already playing?</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal AnimatorTransition(AnimatorState destination, float duration)
    {
        Destination = destination;
        Duration = MathF.Max(0f, duration);
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A bool is true or a trigger is set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition StartingAt(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }
}

/// <summary>
/// A state of the controller: a clip played at <see cref="Speed"/>, optionally multiplied by a float
/// parameter (a run whose pace follows "Speed"), and the transitions out of it in priority order.
/// A state without a clip holds the rest pose and counts one second per pass.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length => Clip?.Length ?? 1f;
    public bool Loop => Clip?.Loop ?? false;

    internal int Index { get; }

    internal AnimatorState(string name, AnimationClip? clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
    }

    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0f)
    {
        var t = new AnimatorTransition(destination, duration);
        transitions.Add(t);
        return t;
    }

    public AnimatorState WithSpeed(float speed, string? parameter = null)
    {
        Speed = speed;
        SpeedParameter = parameter;
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// An authored state machine shared by every animator that uses it: parameters with their defaults,
/// states (the first one added is the default state) and transitions. Build it once, then leave it be;
/// each <see cref="Animator"/> keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new();
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> stateByName = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController(string name = "Controller") => Name = name;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"controller '{Name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(name, clip, states.Count);
        states.Add(state);
        stateByName[name] = state;
        DefaultState ??= state;
        return state;
    }

    /// <summary>A transition checked before the current state's own, whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0f)
    {
        var t = new AnimatorTransition(destination, duration);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => stateByName.TryGetValue(name, out var s) ? s : null;

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;
}
