/*
 * Shortens the setup of physics tests: it steps a TestHost, builds objects that carry one
 * collider, adds bodies and records contacts. The builders return the GameObject so that a test
 * can go on to parent it, set its layer or attach a body and a ContactJournal. The journal turns
 * each callback into a fixed text line, and tests compare those lines exactly, so a change to the
 * wording breaks their expectations.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.PhysicsTests;

/// <summary>Small builders for physics scenes: shapes on objects, bodies, and a journal of contact callbacks.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Frames are given exactly the engine's default fixed time step, so counting frames is the
    /// same as counting physics steps.
    /// </summary>
    public const float Step = Clock.DefaultFixedDeltaTime;

    /// <summary>One frame that holds exactly one physics step.</summary>
    public static void PhysicsFrame(this TestHost host) => host.Frame(Step);

    public static void PhysicsFrames(this TestHost host, int count)
    {
        for (int i = 0; i < count; i++) host.Frame(Step);
    }

    /// <summary>
    /// Size is the full edge length, not the half extent: a height of 1 centred at y = -0.5 puts
    /// the top at 0. The yaw turns the box about Y only.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = Rotation.Euler(0f, yawDegrees, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Height includes both round caps, so the inner segment is height minus twice the radius: 3
    /// and 0.5 leave a segment of 2, from y = -1 to 1. Direction 1 lies along Y and 0 along X.
    /// </summary>
    public static GameObject Capsule(string name, Vector3 position, float radius, float height, int direction = 1)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return go;
    }

    /// <summary>
    /// The defaults give a dynamic body that falls. Tests that place the object by hand pass
    /// kinematic: true so that gravity does not move it.
    /// </summary>
    public static Rigidbody AddBody(this GameObject go, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        body.Mass = mass;
        return body;
    }

    public static ContactJournal AddJournal(this GameObject go) => go.AddComponent<ContactJournal>();
}

/// <summary>Writes every contact callback it hears as "kind phase other".</summary>
internal sealed class ContactJournal : Component,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    public List<string> Lines = new();
    /// <summary>
    /// Only collision callbacks set this and LastContact, an exit included; both keep their initial
    /// values while just triggers are heard.
    /// </summary>
    public Collision? LastCollision;
    public ContactPoint LastContact;

    public void OnTriggerEnter(Collider other) => Lines.Add($"trigger enter {other.Name}");
    public void OnTriggerStay(Collider other) => Lines.Add($"trigger stay {other.Name}");
    public void OnTriggerExit(Collider other) => Lines.Add($"trigger exit {other.Name}");
    public void OnCollisionEnter(Collision c) => Note("enter", c);
    public void OnCollisionStay(Collision c) => Note("stay", c);
    public void OnCollisionExit(Collision c) => Note("exit", c);

    /// <summary>
    /// The name written is that of the other side's collider, so a character whose collider is a
    /// child appears under the child's name.
    /// </summary>
    private void Note(string phase, Collision c)
    {
        Lines.Add($"collision {phase} {c.Collider.Name}");
        LastCollision = c;
        LastContact = c.Contact;
    }

    /// <summary>
    /// Matches whole lines exactly, so the kind, phase and name must all agree.
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);
}
