/*
 * Places cameras and builds small meshes by hand, then checks the numbers the renderer would hand
 * to OpenGL. The camera tests multiply a view by a projection and look at points through ToNdc.
 * The flattening tests read the float array from GpuMeshes.Flatten through At, ten floats to a
 * corner. The last test asks SceneRenderer whether a hole in the ground can be seen at all.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Rendering;

namespace Deepdrill.Tests.Host.Rendering;

/// <summary>The window host's arithmetic that needs no GPU: its view matrices, the flattened vertex
/// data and the choice of the ground's hole-cutting program.</summary>
[Collection("Scene")]
public class GpuPreparationTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the combined matrix has to be view
    /// * projection. Dividing by W gives the perspective; an orthographic W is 1 and changes
    /// nothing.
    /// </summary>
    private static Vector3 ToNdc(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_picture_keeps_the_cameras_right_and_up_and_depth_runs_from_near_to_far(bool orthographic)
    {
        using var host = new TestHost(width: 600, height: 1000);
        var go = new GameObject("Camera");
        go.Transform.EulerAngles = new Vector3(0, 90, 0); // looking along world +X; its right is world -Z
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 50f;
        var vp = ViewMatrices.View(camera) * ViewMatrices.Projection(camera, camera.Aspect);

        Assert.True(ToNdc(new Vector3(10, 0, -1), vp).X > 0.01f);
        Assert.True(ToNdc(new Vector3(10, 1, 0), vp).Y > 0.01f);
        // The camera stands at the origin, so x = 1 lies on the near plane and x = 50 on the far
        // one. OpenGL's depth runs from -1 to 1 between them.
        Assert.Equal(-1f, ToNdc(new Vector3(1, 0, 0), vp).Z, 3);
        Assert.Equal(1f, ToNdc(new Vector3(50, 0, 0), vp).Z, 3);
        // The engine's own projection agrees with the GPU's.
        var p = new Vector3(12, 2.5f, -3);
        var ndc = ToNdc(p, vp);
        var viewport = camera.WorldToViewportPoint(p);
        // Device coordinates run from -1 to 1 and viewport ones from 0 to 1, hence the half and
        // the shift.
        Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 3);
    }

    [Fact]
    public void Front_faces_reach_the_screen_clockwise_which_is_why_the_3d_pass_culls_opengl_front_faces()
    {
        using var host = new TestHost(width: 600, height: 1000);
        var go = new GameObject("Camera");
        // From here the unrotated camera looks along +Z, so it sees the box's -Z face.
        go.Transform.Position = new Vector3(0, 0, -5);
        var camera = go.AddComponent<Camera>();
        var vp = ViewMatrices.View(camera) * ViewMatrices.Projection(camera, camera.Aspect);
        var box = MeshLibrary.Box();
        var idx = box.Indices;
        int seen = 0;
        for (int t = 0; t < idx.Length / 3; t++)
        {
            int i = idx[t * 3];
            if (box.Normals[i] != -Vector3.UnitZ) continue; // the face towards the camera
            var a = ToNdc(box.Vertices[idx[t * 3]], vp);
            var b = ToNdc(box.Vertices[idx[t * 3 + 1]], vp);
            var c = ToNdc(box.Vertices[idx[t * 3 + 2]], vp);
            // Twice the triangle's signed area with y pointing up, negative when clockwise.
            // Corners (0,0), (0,1), (1,0) give 0 * 0 - 1 * 1 = -1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(signedArea < 0f, "a front face should wind clockwise on screen");
            seen++;
        }
        // The square face has two triangles. Without this count the test would pass if the loop
        // had skipped them all.
        Assert.Equal(2, seen);
    }

    /// <summary>
    /// Three floats of position from offset 0, three of normal from 3 and four of colour from 6,
    /// which puts alpha at 9. At and the tests rely on this layout.
    /// </summary>
    private const int Floats = 10; // position, normal, colour per corner

    private static Vector3 At(float[] data, int corner, int offset)
        => new(data[corner * Floats + offset], data[corner * Floats + offset + 1], data[corner * Floats + offset + 2]);

    /// <summary>A pyramid whose five corners are shared by its faces and carry averaged normals, as
    /// a welded mesh has them; one side is wound the other way round, as faces seen from both sides are.</summary>
    private static Mesh SharedCornerPyramid()
    {
        var apex = new Vector3(0, 1, 0);
        Vector3[] vertices = { apex, new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1) };
        // A point inside the pyramid; the corner normals point away from it, so they tell the
        // outer side even where the winding does not.
        var centre = new Vector3(0, 0.4f, 0);
        var normals = vertices.Select(v => Vector3.Normalize(v - centre)).ToArray();
        int[] indices = { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 1, 4 }; // the last side runs backwards
        return new Mesh("Pyramid", vertices, normals, null, indices);
    }

    [Fact]
    public void Flattening_gives_each_triangle_its_own_corners_carrying_its_face_normal_on_the_outer_side()
    {
        var pyramid = SharedCornerPyramid();
        var (data, blends) = GpuMeshes.Flatten(pyramid);
        // Twelve indices of ten floats make 120: corners are repeated for each triangle, not
        // shared.
        Assert.Equal(pyramid.Indices.Length * Floats, data.Length);
        Assert.False(blends);
        // Must stay equal to the centre in SharedCornerPyramid, as it decides below which side is
        // outside.
        var centre = new Vector3(0, 0.4f, 0);
        for (int t = 0; t < pyramid.Indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Corners keep the order of the indices, even in the backwards triangle, so only
                // its normal may differ from what the winding says.
                Assert.Equal(pyramid.Vertices[pyramid.Indices[t + k]], At(data, t + k, 0));
                Assert.Equal(Vector4.One, new Vector4(At(data, t + k, 6), data[(t + k) * Floats + 9])); // no colours: white
            }
            var n = At(data, t, 3);
            Assert.Equal(n, At(data, t + 1, 3));
            Assert.Equal(n, At(data, t + 2, 3));
            Assert.Equal(1f, n.Length(), 4);
            Vector3 a = At(data, t, 0), b = At(data, t + 1, 0), c = At(data, t + 2, 0);
            // Being perpendicular to two edges makes it the face's own normal; an averaged corner
            // normal would fail here.
            Assert.Equal(0f, Vector3.Dot(n, b - a), 4);
            Assert.Equal(0f, Vector3.Dot(n, c - a), 4);
            // The line from the inner point to the triangle's middle leads outwards, so a positive
            // dot product means the normal does too.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Flattening_keeps_every_sub_mesh_as_its_own_run_of_corners()
    {
        var b = new MeshBuilder();
        b.Triangle(new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0));
        // Set before the quad is added, so that the quad lands in the second sub-mesh.
        b.SubMesh = 1;
        // The quad lies at x = 5 and beyond and the triangle at 1 or less, so x alone tells whose
        // corner it is.
        b.Quad(new Vector3(5, 0, 0), new Vector3(5, 1, 0), new Vector3(6, 1, 0), new Vector3(6, 0, 0));
        var mesh = b.Build("Two parts");
        var (data, _) = GpuMeshes.Flatten(mesh);
        var second = mesh.GetSubMesh(1);
        Assert.Equal(6, second.IndexCount);
        // The mesh's index start serves directly as a corner number in the flattened data, so a
        // sub-mesh can be drawn with its own start and count.
        for (int i = 0; i < second.IndexCount; i++)
            Assert.True(At(data, second.IndexStart + i, 0).X >= 5f, "the second sub-mesh's corners hold the quad");
    }

    /// <summary>
    /// Two colours in one mesh are not blending; only a face whose own corners differ counts.
    /// </summary>
    public static TheoryData<string, Color[], bool> CornerColours => new()
    {
        { "each face one colour", new[] { Color.Red, Color.Red, Color.Red, Color.Blue, Color.Blue, Color.Blue }, false },
        { "a face blending two colours", new[] { Color.Red, Color.Red, Color.Red, Color.Blue, Color.Green, Color.Blue }, true },
    };

    [Theory]
    [MemberData(nameof(CornerColours))]
    public void Flattening_tells_whether_a_face_blends_corner_colours(string _, Color[] colours, bool blends)
    {
        Vector3[] vertices = { new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(2, 0, 0), new(2, 1, 0), new(3, 0, 0) };
        var normals = Enumerable.Repeat(-Vector3.UnitZ, 6).ToArray();
        var mesh = new Mesh("Two faces", vertices, normals, colours, new[] { 0, 1, 2, 3, 4, 5 });
        var (data, blended) = GpuMeshes.Flatten(mesh);
        Assert.Equal(blends, blended);
        // Corner 4 is the one whose colour differs between the two rows, so this shows that it
        // survives flattening in either case.
        Assert.Equal(new Vector3(colours[4].R, colours[4].G, colours[4].B), At(data, 4, 6));
    }

    /// <summary>
    /// X and Y place the hole along world X and Z, while Z and W are its width and depth.
    /// </summary>
    public static TheoryData<string, Vector4, bool> Holes => new()
    {
        { "in front of the camera", new Vector4(0, 10, 4, 4), true },
        { "behind the camera", new Vector4(0, -10, 4, 4), false },
        { "far off to the side", new Vector4(200, 10, 4, 4), false },
        { "without a width", new Vector4(0, 10, 0, 4), false },
        { "without a depth", new Vector4(0, 10, 4, 0), false },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_ground_cuts_holes_only_when_one_lies_in_view(string _, Vector4 hole, bool needed)
    {
        using var host = new TestHost(width: 600, height: 1000);
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 5, 0);
        // From a height of 5 and 30 degrees down, the middle of the view meets the ground 5 /
        // tan(30), about 8.7 units ahead, close to the first hole at 10.
        go.Transform.EulerAngles = new Vector3(30, 0, 0); // looking down towards +Z
        var frustum = go.AddComponent<Camera>().GetFrustum();
        var ground = new Bounds(new Vector3(0, -0.1f, 0), new Vector3(100, 0.2f, 100));

        Assert.Equal(needed, SceneRenderer.HoleInView(frustum, hole, ground));
        // Without the ground's bounds every height counts, which can only keep a hole in.
        if (needed) Assert.True(SceneRenderer.HoleInView(frustum, hole, null));
        // A hole with no area cuts nothing, so it is refused even when the ground's bounds are
        // unknown.
        if (hole.Z <= 0f || hole.W <= 0f) Assert.False(SceneRenderer.HoleInView(frustum, hole, null));
    }
}
