/*
 * Checks the transform hierarchy, the Euler conversions and the order of root objects against
 * poses worked out by hand. GameObject constructors take no scene argument, yet the objects turn
 * up in the host's scene, so a test creates its TestHost before its first object and holds it
 * until the end. The pure rotation tests touch no scene and need no host.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Engine.VectorAssert;

namespace Deepdrill.Tests.Engine.Core;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because new objects land
/// in a scene they are never handed.
/// </summary>
[Collection("Scene")]
public class TransformTests
{
    [Fact]
    public void World_pose_composes_through_parents_and_converts_points_both_ways()
    {
        using var host = new TestHost();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position); // +Z turned 90° right is +X, doubled
        Near(new Vector3(1, 0, 0), child.Forward);
        // World to local undoes the steps in reverse: 12 - 10 = 2 along +X, turned back to +Z,
        // halved by the scale to 1.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position) / 1f with { });
        Near(child.LocalPosition, parent.InverseTransformPoint(parent.TransformPoint(child.LocalPosition)));

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position); // the cache follows the parent
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose()
    {
        using var host = new TestHost();
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);

        b.SetParent(a, true);
        Near(new Vector3(1, 2, 3), b.Position);
        // Keeping the world pose rewrites the local one: (1, 2, 3) - (5, 0, 0).
        Near(new Vector3(-4, 2, 3), b.LocalPosition);

        var c = new GameObject("c").Transform;
        c.LocalPosition = new Vector3(1, 0, 0);
        c.SetParent(a, false);
        Near(new Vector3(6, 0, 0), c.Position);
        Assert.Equal(new[] { b, c }, a.Children);
        Assert.DoesNotContain(b.GameObject, host.Scene.RootObjects);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 30, 0)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // Compares rotations rather than angles, since different triples can name one rotation,
        // above all at a pitch of 90 where yaw and roll turn about the same axis.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = Rotation.Euler(90, 90, 0);
        // Pitch +90 turns forward down; the yaw then turns it around the world's up, which keeps it down.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        // Pitch takes up to +Z and yaw takes that to +X; with yaw applied first, up would end at
        // +Z.
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Look_rotation_and_signed_angles_use_left_handed_turns()
    {
        var q = Rotation.LookRotation(new Vector3(1, 0, 0));
        Assert.Equal(90f, Rotation.ToEuler(q).Y, 3);
        Assert.Equal(90f, Vec.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vec.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Roots_keep_their_order_and_a_new_root_can_be_inserted_at_an_index()
    {
        using var host = new TestHost();
        var names = new[] { "r0", "r1", "r2", "r3", "r4" };
        foreach (var n in names) _ = new GameObject(n);
        var late = new GameObject("late");
        // Starts last, at index 5; moving it to 3 pushes r3 and r4 back by one.
        late.Transform.SiblingIndex = 3;
        Assert.Equal(new[] { "r0", "r1", "r2", "late", "r3", "r4" }, host.Scene.RootObjects.Select(g => g.Name));
    }
}
