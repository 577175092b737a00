/*
 * Checks the two components that build on a SplinePath: SplinePositioner, which keeps an object at
 * a share of the path, and SplineMesh, which lays a belt along a clipped part of it. Changes to
 * their own properties take effect at once, so the tests read the result without running a frame.
 * Changes to the path, or to the transform of the placed object, are picked up by the next
 * host.Frame().
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Engine.VectorAssert;

namespace Deepdrill.Tests.Engine.Splines;

/// <summary>The positioner and the clipped belt mesh, as a conveyor built in blocks uses them.</summary>
[Collection("Scene")]
public class SplineBeltTests
{
    /// <summary>
    /// The length is 8 with the corner at 2, so a share of 0.25 is the corner and one step of 0.125
    /// is one unit.
    /// </summary>
    private static SplinePath Belt()
    {
        // 2 along +x, then 6 along +z.
        var path = new GameObject("belt").AddComponent<SplinePath>();
        path.Mode = SplineMode.Linear;
        path.SetPoints(new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(2, 0, 6) });
        return path;
    }

    [Fact]
    public void Positioner_places_and_orients_its_object_at_once()
    {
        using var host = new TestHost();
        var path = Belt();
        var block = new GameObject("block").AddComponent<SplinePositioner>();
        block.Path = path;
        block.Percent = 0.125f; // the middle of the first of four blocks
        Near(new Vector3(1, 0, 0), block.Transform.Position);
        Near(Vector3.UnitX, block.Transform.Forward);

        // 0.625 of 8 is 5: 2 along the first leg and 3 up the second, where the object has to turn
        // to +z.
        block.Percent = 0.625f;
        Near(new Vector3(2, 0, 3), block.Transform.Position);
        Near(Vector3.UnitZ, block.Transform.Forward);

        // Distance and Percent are two views of one place: 1.5 / 8 = 0.1875.
        block.Distance = 1.5f;
        Assert.Equal(0.1875f, block.Percent, 1e-6f);
        Assert.Equal(1.5f, block.Distance, 1e-5f);

        // The path runs along +x here, so right is -z. From (1.5, 0, 0), 0.25 forward gives x =
        // 1.75 and 0.5 to the right gives z = -0.5.
        block.Offset = new Vector3(0.5f, 1f, 0.25f); // right, up, forward in the path's frame
        Near(new Vector3(1.75f, 1, -0.5f), block.Transform.Position);

        block.Orient = false;
        block.Transform.Rotation = Rotation.Euler(0, 45, 0);
        // Still moves the object, but with Orient off the rotation set by hand has to survive.
        block.Percent = 0.625f;
        Assert.Equal(45f, block.Transform.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Positioner_keeps_its_object_on_a_moving_path()
    {
        using var host = new TestHost();
        var path = Belt();
        var block = new GameObject("block").AddComponent<SplinePositioner>();
        block.Path = path;
        block.Percent = 0.5f;
        Near(new Vector3(2, 0, 2), block.Transform.Position);

        path.Transform.Position = new Vector3(0, 3, 0);
        host.Frame();
        Near(new Vector3(2, 3, 2), block.Transform.Position);

        block.Transform.Position = new Vector3(50, 0, 0); // pushed away: put back after the frame
        host.Frame();
        Near(new Vector3(2, 3, 2), block.Transform.Position);

        // The point is given in the path's own space, so the raised path still puts the corner at
        // y = 3.
        path.SetPoint(2, new Vector3(2, 0, 2)); // reshaped: 4 long, half-way is now the corner
        host.Frame();
        Near(new Vector3(2, 3, 0), block.Transform.Position);
    }

    private static (float minX, float maxX, float minZ, float maxZ) Extent(Mesh mesh)
        => (mesh.Vertices.Min(v => v.X), mesh.Vertices.Max(v => v.X), mesh.Vertices.Min(v => v.Z), mesh.Vertices.Max(v => v.Z));

    [Fact]
    public void Belt_mesh_covers_only_its_clip_range()
    {
        using var host = new TestHost();
        var path = new GameObject("straight").AddComponent<SplinePath>();
        path.Mode = SplineMode.Linear;
        path.SetPoints(new Vector3[] { new(0, 0, 0), new(10, 0, 0) });
        var belt = new GameObject("mesh").AddComponent<SplineMesh>();
        belt.Width = 1f;
        belt.Thickness = 0.2f;
        // Assigning the path is enough to build the mesh and hand it to the renderer; no frame is
        // run in this test.
        belt.Path = path;
        var renderer = belt.GetComponent<MeshRenderer>()!;
        Assert.Same(belt.Mesh, renderer.Mesh);
        var (minX, maxX, minZ, maxZ) = Extent(belt.Mesh!);
        // The path runs down the middle of the belt's top: the width of 1 spreads 0.5 to each
        // side, and the thickness goes down from y = 0 to -0.2.
        Assert.Equal((0f, 10f, -0.5f, 0.5f), (minX, maxX, minZ, maxZ));
        Assert.Equal(-0.2f, belt.Mesh!.Vertices.Min(v => v.Y), 1e-5f);
        Assert.Equal(0f, belt.Mesh!.Vertices.Max(v => v.Y), 1e-5f);

        // The second of four blocks.
        var block = SplineClipRange.ForBlock(1, 4);
        // Block 1 of 4 is the range 0.25 to 0.5, which on 10 units of path is x = 2.5 to 5.
        belt.ClipRange = block;
        (minX, maxX, _, _) = Extent(belt.Mesh!);
        Assert.Equal(2.5f, minX, 1e-5f);
        Assert.Equal(5f, maxX, 1e-5f);

        // Bought up to three blocks: clipped from the start to 0.75.
        belt.SetClipRange(0f, 0f);
        // An empty range leaves no mesh at all, and the renderer must let go of the old one too,
        // or the belt would still be drawn.
        Assert.Null(belt.Mesh);
        Assert.Null(renderer.Mesh);
        // Moves only the end of the range; the start stays at 0, and the mesh comes back.
        belt.ClipTo = 0.75f;
        (minX, maxX, _, _) = Extent(belt.Mesh!);
        Assert.Equal(0f, minX, 1e-5f);
        Assert.Equal(7.5f, maxX, 1e-5f);
    }

    [Fact]
    public void Belt_mesh_top_faces_up_and_follows_the_path_into_its_own_space()
    {
        using var host = new TestHost();
        var path = Belt();
        var holder = new GameObject("holder").Transform;
        holder.Position = new Vector3(0, 0, 100);
        var belt = new GameObject("mesh").AddComponent<SplineMesh>();
        belt.Transform.SetParent(holder, false);
        belt.Path = path;
        // The second half of the path is distance 4 to 8, which lies wholly on the long leg at x =
        // 2, so the extent in x is just the width of the belt.
        belt.SetClipRange(0.5f, 1f);

        // Built in the mesh object's space: the path's world z 2..6 is local z -98..-94.
        var (minX, maxX, minZ, maxZ) = Extent(belt.Mesh!);
        Assert.Equal(1.5f, minX, 1e-4f);
        Assert.Equal(2.5f, maxX, 1e-4f);
        Assert.Equal(-98f, minZ, 1e-4f);
        Assert.Equal(-94f, maxZ, 1e-4f);
        // The faces at the top of the belt point up.
        var mesh = belt.Mesh!;
        // Counts vertices that lie at the height of the path and have an upward normal; four are
        // enough for one quad of the top.
        int up = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
            if (mesh.Vertices[i].Y > -1e-4f && Vector3.Dot(mesh.Normals[i], Vector3.UnitY) > 0.99f) up++;
        Assert.True(up >= 4);
        Assert.DoesNotContain(mesh.Normals, n => n.Y < -0.5f); // no face looks down: the belt is open below

        // The mesh object has not moved, so the path's step of 1 along z has to appear in the
        // vertices themselves after the next frame.
        path.Transform.Position = new Vector3(0, 0, 1);
        host.Frame();
        (_, _, minZ, maxZ) = Extent(belt.Mesh!);
        Assert.Equal(-97f, minZ, 1e-4f);
        Assert.Equal(-93f, maxZ, 1e-4f);
    }
}
