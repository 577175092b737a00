using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Deepdrill.Engine;

/// <summary>
/// Copies a live object tree. Every field of every component is copied; references to objects,
/// transforms and components inside the copied tree are redirected to their copies (also inside
/// lists and arrays), references outside it stay as they are, and event subscriptions are not
/// copied. Components can deep-copy further state in <see cref="Component.OnCopied"/>.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    // The original-to-copy maps are reused so that copying a small object in play allocates no
    // map. A copy made from inside OnCopied takes another one; they are kept per thread because
    // tests copy on several threads at once. A map grown by a whole level is let go.
    private const int LargestKeptMap = 1024;
    [ThreadStatic] private static Stack<Dictionary<object, object>>? spareMaps;

    public static GameObject Copy(GameObject original)
    {
        var maps = spareMaps ??= new Stack<Dictionary<object, object>>();
        var map = maps.Count > 0 ? maps.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            GameObject copy;
            Template.EnterBuild();
            try
            {
                copy = CopyTree(original, null, map);
            }
            finally
            {
                Template.ExitBuild();
            }
            foreach (var (src, dst) in map)
                if (dst is Component c && c is not Transform) Redirect(c, map);
            foreach (var (src, dst) in map)
                if (dst is Component c && c is not Transform) c.InvokeOnCopied((Component)src);
            return copy;
        }
        finally
        {
            if (map.Count <= LargestKeptMap)
            {
                map.Clear();
                maps.Push(map);
            }
        }
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var transform = src.Transform.CopyLocalState();
        var go = new GameObject(src.Name, transform) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) go.SetActive(false);
        map[src] = go;
        map[src.Transform] = transform;
        if (parent != null) transform.SetParent(parent, false);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var clone = c.ShallowCopy();
            map[c] = clone;
            go.AttachComponent(clone);
        }
        foreach (var child in src.Transform.children)
            CopyTree(child.GameObject, transform, map);
        return go;
    }

    private static void Redirect(Component c, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(c.GetType()))
        {
            object? value = field.GetValue(c);
            if (value == null) continue;
            if (value is Delegate) { field.SetValue(c, null); continue; }
            if (value is GameObject or Component)
            {
                if (map.TryGetValue(value, out var mapped)) field.SetValue(c, mapped);
                continue;
            }
            if (value is Array array && IsSceneRefType(array.GetType().GetElementType()!))
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                field.SetValue(c, copy);
                continue;
            }
            if (value is IList list && value.GetType().IsGenericType
                && IsSceneRefType(value.GetType().GetGenericArguments()[0]))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(c, copy);
            }
        }
    }

    private static bool IsSceneRefType(Type t)
        => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t.IsInterface || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });
}
