using System.Numerics;

namespace Deepdrill.Engine;

// Contact callbacks. Components that implement these on a collider's object, or on the object of
// the body the collider belongs to, hear about the collider's contacts once per physics step, after
// the simulation. They are told even while disabled, so a handler can switch itself on in response.

public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }
public interface ICollisionStayHandler { void OnCollisionStay(Collision collision); }
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }

/// <summary>Where two solid colliders touch.</summary>
public readonly struct ContactPoint
{
    public Vector3 Point { get; }
    /// <summary>Unit direction from the other collider toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Negative while the shapes overlap, positive for the small gap at which they still count as touching.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }

    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }
}

/// <summary>
/// One side's view of a touching pair of solid colliders: what it touches and where. The physics
/// world hands the same instance to every callback of the pair, step after step: read it in the
/// callback, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.body;
    /// <summary>The other side's body transform, or the collider's own when it is static.</summary>
    public Transform Transform => Collider.body?.Transform ?? Collider.Transform;
    /// <summary>This side's velocity minus the other's, as they met.</summary>
    public Vector3 RelativeVelocity { get; private set; }
    public int ContactCount => 1;
    public ContactPoint Contact { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), index, "one contact per pair");
        return Contact;
    }

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normalTowardSelf, float separation, Vector3 relativeVelocity)
    {
        Collider = other;
        Contact = new ContactPoint(point, normalTowardSelf, separation, self, other);
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>Lets go of both colliders, so a pooled collision keeps nothing of a destroyed level alive.</summary>
    internal void Clear()
    {
        Collider = null!;
        Contact = default;
        RelativeVelocity = default;
    }
}

/// <summary>What a ray struck.</summary>
public readonly struct RaycastHit
{
    public Collider Collider { get; }
    public Vector3 Point { get; }
    /// <summary>The surface's outward unit normal at the point.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Rigidbody? Rigidbody => Collider?.body;
    /// <summary>The body's transform when the collider moves with one, else the collider's own.</summary>
    public Transform Transform => Collider.body?.Transform ?? Collider.Transform;
    public GameObject GameObject => Collider.GameObject;

    public override string ToString() => Collider == null ? "no hit" : $"{Collider} at {Point}, normal {Normal}, distance {Distance}";
}

/// <summary>Whether a query sees triggers: as the world's <see cref="PhysicsWorld.QueriesHitTriggers"/> says, never or always.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
