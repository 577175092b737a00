using System.Numerics;

namespace Deepdrill.Engine;

public enum ForceMode
{
    /// <summary>A continuous force over the step, scaled by the inverse mass.</summary>
    Force,
    /// <summary>A continuous acceleration over the step, mass ignored.</summary>
    Acceleration,
    /// <summary>An instant change of momentum, scaled by the inverse mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a moving body: the colliders on the object and below it (up to another body)
/// move with it. A dynamic body is integrated every physics step under gravity and forces, then
/// pushed out of whatever it sinks into. A kinematic body is moved only by its transform or by
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/>, and pushes dynamic bodies aside.
/// Forces act on the centre of mass; the angular motion is free spin with drag, collisions do not
/// make a body turn.
/// </summary>
public class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private RigidbodyConstraints constraints;

    internal PhysicsWorld? world;
    internal int index = -1;
    internal List<Collider> colliders = new(2);
    // Collected between steps, used up by the next one.
    internal Vector3 acceleration, velocityChange, angularAcceleration, angularVelocityChange;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    // The sum of the normals of the static surfaces that held the body up in its latest step with any.
    internal Vector3 support;
    internal int supportStep = -10;

    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(value, 1e-7f);
    }

    /// <summary>Linear damping per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    /// <summary>Radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Becoming kinematic stops the body dead; becoming dynamic again starts it from rest.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            ClearMotion();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set => constraints = value;
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The body's pose is its transform's; setting it teleports.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The middle of the body's colliders (the transform's position when it has none).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (world == null) return Transform.Position;
            for (int i = 0; i < colliders.Count; i++) world.Refresh(colliders[i]);
            if (colliders.Count == 0) return Transform.Position;
            var sum = Vector3.Zero;
            for (int i = 0; i < colliders.Count; i++) sum += colliders[i].shape.Center;
            return sum / colliders.Count;
        }
    }

    /// <summary>The colliders that move with this body (its own and its children's).</summary>
    public IReadOnlyList<Collider> AttachedColliders
    {
        get
        {
            world?.SyncAll();
            return colliders;
        }
    }

    /// <summary>Pushes the body; continuous modes act over the next physics step. A kinematic body ignores forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => Push(force, mode, ref acceleration, ref velocityChange);

    /// <summary>Spins the body; the mass stands in for the inertia about every axis.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => Push(torque, mode, ref angularAcceleration, ref angularVelocityChange);

    /// <summary>Continuous modes add to the next step's acceleration, the others to its velocity change; Force and Impulse are divided by the mass.</summary>
    private void Push(Vector3 amount, ForceMode mode, ref Vector3 stepAcceleration, ref Vector3 stepVelocityChange)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: stepAcceleration += amount / mass; break;
            case ForceMode.Acceleration: stepAcceleration += amount; break;
            case ForceMode.Impulse: stepVelocityChange += amount / mass; break;
            default: stepVelocityChange += amount; break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: a push of <paramref name="explosionForce"/> along
    /// the direction from the blast to the centre of mass, falling off linearly to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 or less pushes at full strength at any
    /// distance). The direction is taken from a point <paramref name="upwardsModifier"/> below the
    /// blast, which lifts what it throws; the falloff uses the blast's own position.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        var center = WorldCenterOfMass;
        float distance = Vector3.Distance(center, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = center - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step; a dynamic body still collides on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    private void ClearMotion()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        ForgetForces();
    }

    internal void ForgetForces() => acceleration = velocityChange = angularAcceleration = angularVelocityChange = Vector3.Zero;

    internal Vector3 PositionMask => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    internal Vector3 RotationMask => new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    protected override void OnEnable() => GameObject.Scene!.GetSystem<PhysicsWorld>().Register(this);

    protected override void OnDisable() => world?.Unregister(this);

    protected override void OnCopied(Component original)
    {
        // A copy is listed nowhere yet; it finds its own colliders once it is in the scene.
        world = null;
        index = -1;
        colliders = new List<Collider>(2);
    }
}
