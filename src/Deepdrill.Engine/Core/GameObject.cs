namespace Deepdrill.Engine;

/// <summary>
/// A named node of the scene with a transform and components. An object made by <c>new</c> joins the
/// current scene as its last root, except while a <see cref="Template"/> is being built: then it is
/// detached and wakes only when the template's copy is placed in the scene.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;
    internal bool destroyed;
    internal bool destroyPending;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null while detached (a template under construction).</summary>
    public Scene? Scene { get; internal set; }

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Makes an object whose transform is of a special kind (interface rectangles).</summary>
    public GameObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform.GameObject = this;
        if (!Template.IsBuilding && Scene.Current is { } scene) scene.AdoptRoot(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool IsAlive => !destroyed;
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !destroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (Scene != null && wasActive != ActiveInHierarchy) Scene.Lifecycle.ActivationChanged(this, ActiveInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type) => AttachComponent((Component)Activator.CreateInstance(type)!);

    internal Component AttachComponent(Component c)
    {
        c.GameObject = this;
        components.Add(c);
        Scene?.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        if (typeof(T) == typeof(Transform)) return Transform as T;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>Self first, then descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>True for a live object; false for null or destroyed ones.</summary>
    public static bool Exists(GameObject? go) => go != null && !go.destroyed;

    /// <summary>Destroys the object and its children at the end of the frame; until then it still runs.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        if (go.Scene == null) { go.destroyed = true; return; }
        go.Scene.Lifecycle.DestroyLater(go);
    }

    /// <summary>Destroys the object and its children now: their disable and destroy hooks run before this returns.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        if (go.Scene == null) { go.destroyed = true; return; }
        go.Scene.Lifecycle.DestroyNow(go);
    }

    /// <summary>A copy of a live object (its whole subtree), named with the "(Clone)" suffix, placed as the original is.</summary>
    public static GameObject Instantiate(GameObject original)
        => Instantiate(original, original.Transform.Parent, original.Transform.Position, original.Transform.Rotation);

    public static GameObject Instantiate(GameObject original, Transform? parent)
        => Instantiate(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        var copy = ObjectCopier.Copy(original);
        copy.Name = original.Name + Template.CloneSuffix;
        var scene = original.Scene ?? Scene.Current ?? throw new InvalidOperationException("No scene to spawn into");
        scene.Place(copy, parent, position, rotation);
        return copy;
    }

    public static GameObject? Find(string name) => Scene.Current?.Find(name);
}
