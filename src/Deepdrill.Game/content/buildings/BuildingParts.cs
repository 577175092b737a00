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
}
