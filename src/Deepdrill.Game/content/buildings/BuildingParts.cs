using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

/// <summary>The small steps every building model is put together with.</summary>
internal static class BuildingParts
{
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A drawn piece under <paramref name="parent"/>: a shared mesh with a material, placed, scaled and turned.</summary>
    public static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }

    /// <summary>A trigger box standing on the ground, <paramref name="size"/> wide and deep, raising the events of detector <paramref name="id"/>.</summary>
    public static BuildingCollisionDetector Area(GameObject parent, string name, int id, Vector3 position, Vector2 size)
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = position;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size.X, 2f, size.Y);
        trigger.Center = new Vector3(0f, 1f, 0f);
        var detector = go.AddComponent<BuildingCollisionDetector>();
        detector.id = id;
        return detector;
    }

}
