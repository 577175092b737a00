/*
 * Assembles models from parented objects and makes the materials that colour them. Child creates
 * an empty object in its parent's space; Piece adds a mesh to one, Area a trigger with its
 * detector, and Mark lays a flat Piece on the ground. The class keeps no record of what it makes,
 * so callers hold on to the objects and materials they need again.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;
using Deepdrill.Game.Feedback;

namespace Deepdrill.Game.Content;

/// <summary>The building blocks of the low-poly models: a named child with a mesh and a material at a pose.</summary>
public static class ModelPieces
{
    /// <summary>
    /// A quarter turn about X lays an upright shape on the ground, so its scale's Y becomes depth,
    /// as Mark relies on.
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
        // Without a rotation the piece keeps the one a new child starts with.
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }

    /// <summary>A trigger box standing on the ground, <paramref name="size"/> wide and deep, raising the events of detector <paramref name="id"/>.</summary>
    public static BuildingCollisionDetector Area(GameObject parent, string name, int id, Vector3 position, Vector2 size)
    {
        var go = Child(parent, name, position);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size.X, 2f, size.Y);
        // Half the height of 2, so the box spans 0 to 2 above the given position instead of
        // sinking halfway into the ground.
        trigger.Center = new Vector3(0f, 1f, 0f);
        var detector = go.AddComponent<BuildingCollisionDetector>();
        detector.id = id;
        return detector;
    }

    /// <summary>The outline of an area on the ground.</summary>
    public static GameObject Mark(GameObject parent, string name, Vector3 position, Vector2 size, Material material)
        => Piece(parent, name, MeshLibrary.FlatShape("Frame"), material, position + new Vector3(0f, 0.05f, 0f), new Vector3(size.X - 0.1f, size.Y - 0.1f, 1f), Flat);

    /// <summary>
    /// Each call makes a new material; BoosterModel wraps its calls in Lazy so that its pieces
    /// share one.
    /// </summary>
    public static Material Lit(string name, Color color) => new(name, Material.LitShader, color);

    public static Material Glowing(string name, Color color, Color glow)
    {
        var material = new Material(name, Material.LitShader, color);
        material.SetColor(ShaderPropertySet.EmissionColorName, glow);
        return material;
    }

    /// <summary>
    /// Transparent lets the colour's alpha count, such as 0.8 for a booster's outline.
    /// </summary>
    public static Material Overlay(string name, Color color) => new(name, Material.UnlitShader, color) { Transparent = true };
}
