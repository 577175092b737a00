using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// What an editor would call a prefab: a named factory that builds a fresh, detached object tree with
/// its components and authored values. Spawning calls the factory; the tree wakes only once it is
/// in the scene, so authored values are in place before any component's <c>Awake</c>.
/// </summary>
public sealed class Template
{
    public const string CloneSuffix = "(Clone)";

    [ThreadStatic] private static int buildDepth;
    private readonly Func<GameObject> build;

    public string Name { get; }

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    internal static bool IsBuilding => buildDepth > 0;
    internal static void EnterBuild() => buildDepth++;
    internal static void ExitBuild() => buildDepth--;

    /// <summary>Builds a detached tree; its root carries the template's name.</summary>
    public GameObject Build()
    {
        EnterBuild();
        try
        {
            var root = build();
            root.Name = Name;
            return root;
        }
        finally
        {
            ExitBuild();
        }
    }

    /// <summary>Spawns a copy named "Name(Clone)", under a parent (keeping the template's local pose) or as a root.</summary>
    public GameObject Spawn(Transform? parent = null) => Spawn(parent, null, null);

    /// <summary>Spawns a copy at a world pose, optionally under a parent.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null) => Spawn(parent, position, rotation);

    /// <summary>Spawns a copy that keeps the template's own name, for the places that look it up by that name.</summary>
    public GameObject SpawnNamedLikeTemplate(Transform? parent = null)
    {
        var go = Spawn(parent, null, null);
        go.Name = Name;
        return go;
    }

    private GameObject Spawn(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var scene = Scene.Current ?? throw new InvalidOperationException($"No scene to spawn {Name} into");
        var root = Build();
        root.Name = Name + CloneSuffix;
        scene.Place(root, parent, position, rotation);
        return root;
    }

    public override string ToString() => Name;
}
