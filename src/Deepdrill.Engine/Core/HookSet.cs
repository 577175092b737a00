using System.Collections.Concurrent;
using System.Reflection;

namespace Deepdrill.Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGUI = 8,
    Focus = 16,
}

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal static class HookSet
{
    private static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    public static Hooks Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        Hooks h = Hooks.None;
        if (Overrides(t, "FixedUpdate")) h |= Hooks.FixedUpdate;
        if (Overrides(t, "Update")) h |= Hooks.Update;
        if (Overrides(t, "LateUpdate")) h |= Hooks.LateUpdate;
        if (Overrides(t, "OnGUI")) h |= Hooks.OnGUI;
        if (Overrides(t, "OnApplicationFocus")) h |= Hooks.Focus;
        return h;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The components that receive one hook, in registration order. Removal during a pass leaves a gap
/// that is closed after the pass; components added during a pass wait for the next one.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> items = new();
    private int passDepth;
    private bool hasGaps;

    public int Count => items.Count;

    public void Add(Component c) => items.Add(c);

    public void Remove(Component c)
    {
        int i = items.IndexOf(c);
        if (i < 0) return;
        if (passDepth > 0) { items[i] = null; hasGaps = true; }
        else items.RemoveAt(i);
    }

    public void Run(Action<Component> call)
    {
        passDepth++;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.started) continue;
            try { call(c); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        passDepth--;
        if (passDepth == 0 && hasGaps)
        {
            items.RemoveAll(static c => c == null);
            hasGaps = false;
        }
    }
}
