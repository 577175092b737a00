namespace Deepdrill.Engine;

/// <summary>
/// Wakes, enables, starts, disables and destroys components as their objects enter the scene, change
/// activity and leave it.
///
/// A component wakes (Awake, then OnEnable) as soon as it is in the scene on an active object: at once
/// when added to a live object, or when a spawned tree is placed. Its Start is deferred to the start of
/// the next update pass and runs only while it is active, so every Awake of the initial scene precedes
/// every Start. Deactivating an object disables its components and stops their routines.
///
/// Destroy is deferred to the end of the frame: until then the object still exists and still runs.
/// DestroyImmediate runs the disable and destroy hooks before it returns; code that replaces a whole
/// level in one call uses it so the old level has let go of every static event before the new one starts.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Scene scene;
    private readonly List<Component> pendingStarts = new();
    private readonly List<GameObject> pendingDestroys = new();
    private readonly List<Component> pendingComponentDestroys = new();
    // Components destroyed without ever having woken get no OnDestroy, so they never took back the
    // handlers they added to the scene's events (a building set up while hidden): those are let go
    // for them once the destroys are done.
    private readonly HashSet<object> destroyedUnawoken = new(ReferenceEqualityComparer.Instance);

    public readonly HookList FixedUpdates = new();
    public readonly HookList Updates = new();
    public readonly HookList LateUpdates = new();
    public readonly HookList Guis = new();
    public readonly HookList FocusListeners = new();

    public Lifecycle(Scene scene) => this.scene = scene;

    public void ComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>A detached tree joined the scene: give it the scene and wake it if active.</summary>
    public void Adopt(GameObject root)
    {
        SetScene(root);
        if (root.ActiveInHierarchy) WakeTree(root);
    }

    private void SetScene(GameObject go)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.children) SetScene(child.GameObject);
    }

    public void ActivationChanged(GameObject root, bool nowActive)
    {
        if (nowActive) WakeTree(root);
        else SleepTree(root);
    }

    private void WakeTree(GameObject go)
    {
        if (!go.ActiveSelf || go.destroyed) return;
        // Index loops: a hook may add components or children while we walk.
        for (int i = 0; i < go.components.Count; i++) Wake(go.components[i]);
        for (int i = 0; i < go.Transform.children.Count; i++) WakeTree(go.Transform.children[i].GameObject);
    }

    private void SleepTree(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            scene.Routines.StopAllOf(c);
            Disable(c);
        }
        for (int i = 0; i < go.Transform.children.Count; i++) SleepTree(go.Transform.children[i].GameObject);
    }

    private void Wake(Component c)
    {
        if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.InvokeAwake());
            if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        var hooks = HookSet.Of(c.GetType());
        if ((hooks & Hooks.FixedUpdate) != 0) FixedUpdates.Add(c);
        if ((hooks & Hooks.Update) != 0) Updates.Add(c);
        if ((hooks & Hooks.LateUpdate) != 0) LateUpdates.Add(c);
        if ((hooks & Hooks.OnGUI) != 0) Guis.Add(c);
        if ((hooks & Hooks.Focus) != 0) FocusListeners.Add(c);
        Call(c, static x => x.InvokeOnEnable());
        if (!c.started) pendingStarts.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        FixedUpdates.Remove(c);
        Updates.Remove(c);
        LateUpdates.Remove(c);
        Guis.Remove(c);
        FocusListeners.Remove(c);
        Call(c, static x => x.InvokeOnDisable());
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.destroyed) return;
        if (c.Enabled) Wake(c);
        else Disable(c);
    }

    /// <summary>Runs Start for every component that is due, including ones woken by another's Start.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Call(c, static x => x.InvokeStart());
        }
        pendingStarts.Clear();
    }

    public void DestroyLater(GameObject go)
    {
        if (go.destroyPending) return;
        go.destroyPending = true;
        pendingDestroys.Add(go);
    }

    public void DestroyComponentLater(Component c)
    {
        if (c is Transform) { DestroyLater(c.GameObject); return; }
        if (!pendingComponentDestroys.Contains(c)) pendingComponentDestroys.Add(c);
    }

    /// <summary>The end of the frame: everything destroyed during it goes now.</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < pendingComponentDestroys.Count; i++) DestroyComponentNow(pendingComponentDestroys[i]);
        pendingComponentDestroys.Clear();
        for (int i = 0; i < pendingDestroys.Count; i++) DestroyTree(pendingDestroys[i]);
        pendingDestroys.Clear();
        ReleaseHandlersOfUnawoken();
    }

    public void DestroyNow(GameObject go)
    {
        DestroyTree(go);
        ReleaseHandlersOfUnawoken();
    }

    private void ReleaseHandlersOfUnawoken()
    {
        if (destroyedUnawoken.Count == 0) return;
        scene.Services.RemoveHandlersOf(destroyedUnawoken);
        destroyedUnawoken.Clear();
    }

    private void DestroyTree(GameObject go)
    {
        if (go.destroyed) return;
        var t = go.Transform;
        if (t.parent != null) t.parent.children.Remove(t);
        else scene.RemoveRoot(go);
        t.parent = null;
        Teardown(go);
    }

    private void Teardown(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            scene.Routines.StopAllOf(c);
            Disable(c);
        }
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.awoken && !c.destroyed) Call(c, static x => x.InvokeOnDestroy());
            else if (!c.awoken) destroyedUnawoken.Add(c);
            c.destroyed = true;
        }
        go.destroyed = true;
        go.Transform.destroyed = true;
        foreach (var child in go.Transform.children.ToArray()) Teardown(child.GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        scene.Routines.StopAllOf(c);
        Disable(c);
        if (c.awoken) Call(c, static x => x.InvokeOnDestroy());
        else destroyedUnawoken.Add(c);
        c.destroyed = true;
        c.GameObject.components.Remove(c);
    }

    private static void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception ex) { Log.Exception(ex, c); }
    }
}
