using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// A solid or trigger shape on an object. While enabled and active it is listed in its scene's
/// <see cref="PhysicsWorld"/>; its world shape follows the transform (and its own size values)
/// and is rebuilt only when one of them changed.
///
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it; one with no
/// body anywhere up the hierarchy is static. Disabling a collider (or deactivating or destroying its
/// object) silently ends its contacts, with no exit callbacks; enabling it again starts them afresh.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    internal PhysicsWorld? world;
    /// <summary>Fresh on every registration, so a re-enabled collider starts with no contacts.</summary>
    internal int id;
    internal int index = -1;
    internal Shape shape;
    internal int shapeVersion;
    internal bool shapeDirty = true;
    internal Rigidbody? body;
    internal int bodyEpoch = -1;
    // Grid entry: solids and triggers are listed in separate grids.
    internal SpatialHash? grid;
    internal int gridIndex;
    internal int cellMinX, cellMinY, cellMinZ, cellMaxX, cellMaxY, cellMaxZ;
    internal bool oversized;
    internal int queryStamp;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.TriggerChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (world != null) { world.Refresh(this); return body; }
            return FindBody(Transform, null);
        }
    }

    /// <summary>The axis-aligned box around the collider in world space.</summary>
    public Bounds Bounds => CurrentShape().Bounds;

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Geometry.ClosestPoint(CurrentShape(), position);

    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone (enabled or not, trigger or not).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var s = CurrentShape();
        if (Geometry.Raycast(s, ray.Origin, ray.Direction, maxDistance, out float distance, out var point, out var normal))
        {
            hit = new RaycastHit(this, point, normal, distance);
            return true;
        }
        hit = default;
        return false;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Size values changed: rebuild the world shape at the next look.</summary>
    protected void MarkShapeDirty() => shapeDirty = true;

    /// <summary>The collider's shape in world space, from its transform and its own values.</summary>
    internal abstract Shape BuildShape();

    internal Shape CurrentShape()
    {
        if (world != null)
        {
            world.Refresh(this);
            return shape;
        }
        return BuildShape();
    }

    /// <summary>The nearest body on <paramref name="t"/> or above it that is listed in <paramref name="listedIn"/> (any when null).</summary>
    internal static Rigidbody? FindBody(Transform t, PhysicsWorld? listedIn)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var components = p.GameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.destroyed && (listedIn == null ? rb.IsActiveAndEnabled : rb.world == listedIn))
                    return rb;
            }
        }
        return null;
    }

    /// <summary>The world scale's largest magnitude, for radii.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    protected sealed override void OnEnable() => GameObject.Scene!.GetSystem<PhysicsWorld>().Register(this);

    protected sealed override void OnDisable() => world?.Unregister(this);

    protected override void OnCopied(Component original)
    {
        // A copy is listed nowhere yet.
        world = null;
        index = -1;
        body = null;
        grid = null;
        oversized = false;
        shapeDirty = true;
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's own space.</summary>
public class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    internal override Shape BuildShape()
    {
        var t = Transform;
        return Shape.Box(t.TransformPoint(center), t.Rotation, size * 0.5f * t.LossyScale);
    }
}

/// <summary>A sphere; its radius grows with the object's largest scale.</summary>
public class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    internal override Shape BuildShape()
    {
        var t = Transform;
        return Shape.Sphere(t.TransformPoint(center), radius * MaxAbs(t.LossyScale));
    }
}

/// <summary>
/// A capsule: a cylinder with round ends, <see cref="Height"/> long from end to end along the local
/// axis chosen by <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). A height below twice the radius
/// makes it a sphere.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "0 = X, 1 = Y, 2 = Z");
            direction = value;
            MarkShapeDirty();
        }
    }

    internal override Shape BuildShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float axisScale, sideScale;
        Vector3 localAxis;
        switch (direction)
        {
            case 0: axisScale = scale.X; sideScale = MathF.Max(scale.Y, scale.Z); localAxis = Vector3.UnitX; break;
            case 2: axisScale = scale.Z; sideScale = MathF.Max(scale.X, scale.Y); localAxis = Vector3.UnitZ; break;
            default: axisScale = scale.Y; sideScale = MathF.Max(scale.X, scale.Z); localAxis = Vector3.UnitY; break;
        }
        float r = MathF.Abs(radius) * sideScale;
        float half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var c = t.TransformPoint(center);
        var axis = Vector3.Transform(localAxis, t.Rotation) * half;
        return Shape.Capsule(c - axis, c + axis, r);
    }
}

/// <summary>
/// A collider for a mesh, approximated by the box of the mesh's own bounds: close enough for the
/// small convex pieces it is used on. Without a mesh of its own it takes the mesh of the object's
/// <see cref="MeshRenderer"/> when it is enabled.
/// </summary>
public class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; MarkShapeDirty(); }
    }

    /// <summary>Kept for the game's settings; the box stands in for the mesh either way.</summary>
    public bool Convex { get; set; }

    internal override Shape BuildShape()
    {
        var t = Transform;
        mesh ??= GameObject.GetComponent<MeshRenderer>()?.Mesh;
        var local = mesh?.LocalBounds ?? new Bounds(Vector3.Zero, Vector3.Zero);
        return Shape.Box(t.TransformPoint(local.Center), t.Rotation, local.Extents * t.LossyScale);
    }
}
