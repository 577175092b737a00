/*
 * Works out the roll in LateUpdate from the change in the robot's own position, so it needs
 * nothing from the code that drives it.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Robots;

/// <summary>Rolls the wheels with the ground the robot covers, forward or back, so they turn with its speed.</summary>
public sealed class RobotWheels : Component
{
    public Transform[] wheels = Array.Empty<Transform>();
    public float radius = 0.2f;

    private Vector3 lastPosition;
    private bool placed;

    protected override void OnCopied(Component original) => placed = false;

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        // The first frame only records the position; otherwise the wheels would spin by the whole
        // distance from the origin.
        if (!placed)
        {
            lastPosition = position;
            placed = true;
            return;
        }
        var moved = position - lastPosition;
        lastPosition = position;
        moved.Y = 0f;
        if (moved.LengthSquared() < 1e-10f || radius <= 0f) return;
        float distance = Vector3.Dot(moved, Transform.Forward) >= 0f ? moved.Length() : -moved.Length();
        // Distance over radius is the angle in radians: 0.1 forward on a 0.2 radius rolls 0.5.
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, distance / radius);
        foreach (var wheel in wheels) wheel.LocalRotation *= roll;
    }
}
