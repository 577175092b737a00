namespace Deepdrill.Engine;

/// <summary>
/// The scene's own managers and per-scene state. A manager registers itself when it wakes and
/// leaves when it is destroyed; everyone else finds it here, so a new scene starts with none of
/// the old one's managers, handlers or hooks, and nothing needs resetting by hand.
///
/// <see cref="Get{T}"/> is for what the scene must have: a missing one is an error naming it.
/// <see cref="TryGet{T}"/> is for what the scene may run without. <see cref="GetOrFind{T}"/> also
/// finds a manager that has not woken yet (an inactive one) in the scene.
/// Static events and static hooks keep their state here through <see cref="SceneLocal{T}"/>
/// and <see cref="SceneEvent{TDelegate}"/>.
/// </summary>
public sealed class SceneServices
{
    private readonly Scene scene;
    private readonly Dictionary<Type, object> services = new();
    private readonly Dictionary<object, object?> locals = new();

    internal SceneServices(Scene scene) => this.scene = scene;

    /// <summary>The current scene's services; an error when no scene is current.</summary>
    public static SceneServices Current
        => Scene.Current?.Services ?? throw new InvalidOperationException("No scene is current: managers and scene events live in a scene.");

    /// <summary>Makes <paramref name="service"/> the scene's <typeparamref name="T"/>; the latest registered wins.</summary>
    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Forgets <paramref name="service"/> if it is still the scene's <typeparamref name="T"/>;
    /// false when another one has taken its place (or it never was registered).</summary>
    public bool Unregister<T>(T service) where T : class
        => services.TryGetValue(typeof(T), out var registered) && ReferenceEquals(registered, service)
            && services.Remove(typeof(T));

    /// <summary>The scene's <typeparamref name="T"/>, or null when it has none.</summary>
    public T? TryGet<T>() where T : class
    {
        if (!services.TryGetValue(typeof(T), out var registered)) return null;
        if (registered is not Component component || component.IsAlive) return (T)registered;
        services.Remove(typeof(T));
        return null;
    }

    /// <summary>The scene's <typeparamref name="T"/>; an error naming it when the scene has none.</summary>
    public T Get<T>() where T : class => TryGet<T>() ?? throw Missing(typeof(T));

    /// <summary>
    /// The scene's <typeparamref name="T"/>, else the first one in the scene, awake or not (which
    /// then becomes the scene's); null when there is none. For managers that others ask for before
    /// they wake.
    /// </summary>
    public T? TryGetOrFind<T>() where T : Component
    {
        if (TryGet<T>() is { } registered) return registered;
        var found = scene.FindObjectOfType<T>(includeInactive: true);
        if (found != null) services[typeof(T)] = found;
        return found;
    }

    /// <summary><see cref="TryGetOrFind{T}"/>; an error naming it when the scene has none.</summary>
    public T GetOrFind<T>() where T : Component => TryGetOrFind<T>() ?? throw Missing(typeof(T));

    private InvalidOperationException Missing(Type type)
        => new($"The scene \"{scene.Name}\" has no {type.Name}: add one to the scene before anything asks for it.");

    /// <summary>Handlers of the scene's static events (<see cref="SceneEvent{TDelegate}"/>) and of
    /// hooks held as delegates, counted one per subscription: what outlives its subscriber shows here.</summary>
    public int EventHandlerCount
    {
        get
        {
            int count = 0;
            foreach (var value in locals.Values)
                if (value is Delegate handlers) count += handlers.GetInvocationList().Length;
            return count;
        }
    }

    /// <summary>Takes every handler whose target is one of <paramref name="targets"/> out of the
    /// scene's events and delegate hooks.</summary>
    internal void RemoveHandlersOf(IReadOnlySet<object> targets)
    {
        List<(object Key, Delegate? Kept)>? changes = null;
        foreach (var (key, value) in locals)
        {
            if (value is not Delegate handlers) continue;
            var list = handlers.GetInvocationList();
            bool any = false;
            foreach (var h in list) any |= h.Target != null && targets.Contains(h.Target);
            if (!any) continue;
            Delegate? kept = null;
            foreach (var h in list)
                if (h.Target == null || !targets.Contains(h.Target)) kept = Delegate.Combine(kept, h);
            (changes ??= new()).Add((key, kept));
        }
        if (changes == null) return;
        foreach (var (key, kept) in changes) locals[key] = kept;
    }

    internal bool TryGetLocal(object key, out object? value) => locals.TryGetValue(key, out value);
    internal void SetLocal(object key, object? value) => locals[key] = value;
}

/// <summary>
/// A static value that belongs to the current scene (as a thread-local belongs to a thread): each
/// scene starts with the initial value, and setting it changes only that scene's. The static
/// field holding a <see cref="SceneLocal{T}"/> is a key, never state.
/// </summary>
public sealed class SceneLocal<T>
{
    private readonly Func<T> initial;

    public SceneLocal(Func<T> initial) => this.initial = initial;

    /// <summary>The current scene's value; the initial value when no scene is current.</summary>
    public T Value
    {
        get => Scene.Current is { } scene ? In(scene) : initial();
        set => SceneServices.Current.SetLocal(this, value);
    }

    /// <summary>The value of a given scene, made from the initial value on first use.</summary>
    public T In(Scene scene)
    {
        if (scene.Services.TryGetLocal(this, out var value)) return (T)value!;
        var made = initial();
        scene.Services.SetLocal(this, made);
        return made;
    }
}

/// <summary>
/// An event whose handlers belong to the current scene. A class declares one as a static key and
/// exposes it as a static event with add and remove accessors; a new scene has no handlers.
/// Subscribing needs a current scene; without one there is nothing to raise to.
/// </summary>
public sealed class SceneEvent<TDelegate> where TDelegate : Delegate
{
    private readonly SceneLocal<TDelegate?> handlers = new(static () => null);

    public void Add(TDelegate? handler)
    {
        if (handler == null) return;
        handlers.Value = (TDelegate?)Delegate.Combine(handlers.Value, handler);
    }

    public void Remove(TDelegate? handler)
    {
        if (handler == null || Scene.Current == null) return;
        handlers.Value = (TDelegate?)Delegate.Remove(handlers.Value, handler);
    }

    /// <summary>The current scene's handlers, null when there are none: raise with <c>Handlers?.Invoke(...)</c>.</summary>
    public TDelegate? Handlers => Scene.Current == null ? null : handlers.Value;
}
