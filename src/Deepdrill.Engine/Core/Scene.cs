using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The world: ordered root objects, the clock, input, routines and the engine systems. One scene is
/// <see cref="Current"/>; new objects join it.
///
/// The frame (<see cref="Tick"/>), in this order:
///   1. pending Starts;
///   2. zero or more physics steps at the fixed step (none at time scale 0), each: FixedUpdate hooks,
///      the systems' physics step (simulation, contact callbacks, step tweens), then the routines that
///      waited for the step;
///   3. pending Starts of objects spawned during the steps;
///   4. Update hooks;
///   5. routines (next frame, game-time and real-time waits, conditions), then the systems' frame
///      phase (navigation, tweens);
///   6. the animation phase (clips and their events);
///   7. LateUpdate hooks;
///   8. deferred destroys, then the systems' end of frame.
/// Drawing and the interface pass (<see cref="RunInterfacePass"/>) follow, driven by the host.
/// </summary>
public sealed class Scene
{
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly List<GameObject> roots = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();

    internal readonly Lifecycle Lifecycle;
    internal readonly RoutineScheduler Routines;

    public static Scene? Current { get; set; }

    public Clock Clock { get; } = new();
    /// <summary>The scene's managers, per-scene values and event handlers.</summary>
    public SceneServices Services { get; }
    public InputState Input { get; } = new();
    public string Name { get; }

    public Scene(string name = "Scene")
    {
        Name = name;
        Services = new SceneServices(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
    }

    /// <summary>Makes a new scene the current one.</summary>
    public static Scene CreateCurrent(string name = "Scene")
    {
        var scene = new Scene(name);
        Current = scene;
        return scene;
    }

    public int RunningRoutineCount => Routines.Count;

    // ---- systems ----

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        return (T)AddSystem(new T { Scene = this });
    }

    private EngineSystem AddSystem(EngineSystem system)
    {
        systemsByType[system.GetType()] = system;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= system.Order) i++;
        systems.Insert(i, system);
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem
        => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds (clamped to the clock's maximum).</summary>
    public void Tick(float unscaledDeltaTime)
    {
        var previous = Current;
        Current = this;
        try
        {
            Clock.BeginFrame(unscaledDeltaTime);
            Lifecycle.RunPendingStarts();

            int steps = 0;
            while (Clock.TryTakePhysicsStep())
            {
                PhysicsStep();
                if (++steps >= MaxPhysicsStepsPerFrame) { Clock.DropBacklog(); break; }
            }

            Lifecycle.RunPendingStarts();
            Lifecycle.Updates.Run(static c => c.InvokeUpdate());
            Routines.RunFrame();
            ForEachSystem(static s => s.Frame());
            ForEachSystem(static s => s.Animate());
            Lifecycle.LateUpdates.Run(static c => c.InvokeLateUpdate());
            Lifecycle.FlushDestroys();
            ForEachSystem(static s => s.EndOfFrame());
            Input.EndFrame();
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    private void PhysicsStep()
    {
        Clock.InPhysicsStep = true;
        try
        {
            Lifecycle.FixedUpdates.Run(static c => c.InvokeFixedUpdate());
            ForEachSystem(static s => s.PhysicsStep());
            Routines.RunAfterPhysicsStep();
        }
        finally
        {
            Clock.InPhysicsStep = false;
        }
    }

    private void ForEachSystem(Action<EngineSystem> phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try { phase(systems[i]); }
            catch (Exception ex) { Log.Exception(ex, systems[i].GetType().Name); }
        }
    }

    /// <summary>The immediate-mode interface pass, after drawing: OnGUI hooks.</summary>
    public void RunInterfacePass() => Lifecycle.Guis.Run(static c => c.InvokeOnGUI());

    /// <summary>The application gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        Application.IsFocused = focused;
        Lifecycle.FocusListeners.Run(c => c.InvokeOnApplicationFocus(focused));
    }

    // ---- roots ----

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AdoptRoot(GameObject go)
    {
        roots.Add(go);
        go.Scene = this;
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Places a detached tree into the scene, under a parent or as the last root, then wakes it.</summary>
    internal void Place(GameObject root, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var t = root.Transform;
        t.parent = parent;
        if (parent != null) parent.children.Add(t);
        else roots.Add(root);
        t.LocalPosition = t.LocalPosition; // the parent changed: refresh the world cache
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        Lifecycle.Adopt(root);
    }

    /// <summary>Adds an object made outside the scene as a root at the given index (or last).</summary>
    public void AddRootAt(GameObject detached, int index)
    {
        if (detached.Scene == this) { MoveRoot(detached, index); return; }
        roots.Insert(Math.Clamp(index, 0, roots.Count), detached);
        Lifecycle.Adopt(detached);
    }

    // ---- queries ----

    /// <summary>The first object with the exact name, depth-first over active objects.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveSelf) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.children)
        {
            var found = FindIn(child.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Destroys every object at once; used when a run ends or a test finishes.</summary>
    public void Clear()
    {
        foreach (var root in roots.ToArray()) Lifecycle.DestroyNow(root);
    }
}
