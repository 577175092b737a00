/*
 * Builds model parts as child objects: Piece hangs a renderer on what Child creates, Mark is a
 * Piece laid on the ground, and the material helpers supply what they are drawn with.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Util;

/// <summary>The building blocks of the low-poly models: a named child with a mesh and a material at a pose.</summary>
public static class ModelPieces
{
    /// <summary>
    /// A quarter turn about X, which carries a flat shape's Y onto the ground's Z: Mark scales a 2
    /// by 3 area to 1.9 in X and 2.9 in Y, and the 2.9 then runs along Z.
    /// </summary>
    public static readonly Quaternion Flat = Rotation.Euler(90f, 0f, 0f);

    public static GameObject Child(GameObject parent, string name, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    public static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = Child(parent, name, position);
        go.Transform.LocalScale = scale;
        // Null keeps the new object's own rotation; a plain default Quaternion would be all zeros,
        // which is not the identity.
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }

    /// <summary>The outline of an area on the ground.</summary>
    public static GameObject Mark(GameObject parent, string name, Vector3 position, Vector2 size, Material material)
        => Piece(parent, name, MeshLibrary.FlatShape("Frame"), material, position + new Vector3(0f, 0.05f, 0f), new Vector3(size.X - 0.1f, size.Y - 0.1f, 1f), Flat);

    /// <summary>
    /// Each call makes a new material, even for a repeated name.
    /// </summary>
    public static Material Lit(string name, Color color) => new(name, Material.LitShader, color);

    public static Material Glowing(string name, Color color, Color glow)
    {
        var material = new Material(name, Material.LitShader, color);
        material.SetColor(ShaderPropertySet.EmissionColorName, glow);
        return material;
    }

    public static Material Overlay(string name, Color color) => new(name, Material.UnlitShader, color) { Transparent = true };
}
