namespace Deepdrill.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The scene calls the overridden hooks only; a
/// component that overrides nothing costs nothing per frame. The order of the hooks within a frame
/// is written down once, in <see cref="Scene.Tick"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal List<Routine>? routines;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    /// <summary>The managers of the scene this component lives in: a manager registers itself here when it wakes.</summary>
    protected SceneServices Services => GameObject.Scene?.Services ?? SceneServices.Current;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>False once the component or its object has been destroyed: the "still exists" test for held references.</summary>
    public bool IsAlive => !destroyed && GameObject is { IsAlive: true };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Scene?.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject is { ActiveInHierarchy: true };

    // Lifecycle hooks, in the order a new component sees them.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Called on the copy after <see cref="GameObject.Instantiate(GameObject)"/> copied every field,
    /// before the copy wakes. Override to deep-copy mutable state that must not be shared with the original.
    /// </summary>
    protected virtual void OnCopied(Component original) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body)
    {
        var scene = GameObject.Scene ?? throw new InvalidOperationException($"{Name}: cannot start a routine on an object outside the scene");
        return scene.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) GameObject.Scene?.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--) GameObject.Scene?.Routines.Stop(routines[i]);
    }

    // The scene calls the hooks through these, so subclasses in any assembly override them as plain protected members.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnGUI() => OnGUI();
    internal void InvokeOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnCopied(Component original) => OnCopied(original);

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.started = c.enabledCalled = c.destroyed = false;
        c.routines = null;
        c.GameObject = null!;
        return c;
    }

    public override string ToString() => GameObject == null ? GetType().Name : $"{Name} ({GetType().Name})";

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Destroy(Component component) => component.GameObject?.Scene?.Lifecycle.DestroyComponentLater(component);

    /// <summary>True for a live object or component; false for null or destroyed ones.</summary>
    public static bool Exists(Component? c) => c != null && c.IsAlive;
}
