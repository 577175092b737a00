/*
 * Checks the matrices and vertex data prepared for the GPU, without needing one. The view tests
 * multiply ViewMatrices.View by ViewMatrices.Projection, send points through ToNdc and compare the
 * result with the camera's own directions and viewport. The welding test compares the output of
 * GpuMeshes.Weld with the source mesh, index by index.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Rendering;

namespace Deepdrill.Tests.Engine.Rendering;

/// <summary>The window host's arithmetic that needs no GPU: its view matrices and the welded vertex data.</summary>
[Collection("Scene")]
public class GpuPreparationTests
{
    /// <summary>
    /// System.Numerics treats the vector as a row, so the view matrix must come first in the
    /// product. The division by W applies the perspective; W must not be zero, so points in the
    /// camera's own plane cannot be used with a perspective camera.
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
        // The near plane at distance 1 maps to -1 and the far plane at 50 to 1, which is OpenGL's
        // depth range rather than 0 to 1.
        Assert.Equal(-1f, ToNdc(new Vector3(1, 0, 0), vp).Z, 3);
        Assert.Equal(1f, ToNdc(new Vector3(50, 0, 0), vp).Z, 3);
        // The engine's own projection agrees with the GPU's.
        var p = new Vector3(12, 2.5f, -3);
        var ndc = ToNdc(p, vp);
        var viewport = camera.WorldToViewportPoint(p);
        // Normalised coordinates run from -1 to 1 and viewport ones from 0 to 1, so halving and
        // adding 0.5 makes them comparable: 0 becomes 0.5, the centre.
        Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 3);
    }

    [Fact]
    public void Front_faces_reach_the_screen_clockwise_which_is_why_the_3d_pass_culls_opengl_front_faces()
    {
        using var host = new TestHost(width: 600, height: 1000);
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -5);
        var camera = go.AddComponent<Camera>();
        var vp = ViewMatrices.View(camera) * ViewMatrices.Projection(camera, camera.Aspect);
        var box = MeshLibrary.Box();
        var idx = box.Indices;
        int seen = 0;
        for (int t = 0; t < idx.Length / 3; t++)
        {
            int i = idx[t * 3];
            // The camera sits at z = -5 and looks along +Z, so the side it sees has the normal -Z.
            if (box.Normals[i] != -Vector3.UnitZ) continue; // the face towards the camera
            var a = ToNdc(box.Vertices[idx[t * 3]], vp);
            var b = ToNdc(box.Vertices[idx[t * 3 + 1]], vp);
            var c = ToNdc(box.Vertices[idx[t * 3 + 2]], vp);
            // Twice the signed area of the triangle on screen. With Y pointing up, a negative
            // value means clockwise.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(signedArea < 0f, "a front face should wind clockwise on screen");
            seen++;
        }
        // A box side is two triangles. Without this count the test would also pass if the normal
        // filter matched nothing.
        Assert.Equal(2, seen);
    }

    [Fact]
    public void Welding_shares_corners_and_keeps_every_triangle_and_sub_mesh()
    {
        var box = MeshLibrary.Box();
        var (data, indices) = GpuMeshes.Weld(box);
        // Ten floats per vertex, the first three being the position. Only eight vertices remain,
        // so corners are merged even where the faces meeting there have different normals.
        Assert.Equal(8 * 10, data.Length);
        Assert.Equal(box.Indices.Length, indices.Length);
        for (int i = 0; i < indices.Length; i++)
        {
            var welded = new Vector3(data[indices[i] * 10], data[indices[i] * 10 + 1], data[indices[i] * 10 + 2]);
            // Position i of the index list must still lead to the same corner. Because order and
            // length are kept, sub-mesh ranges into the list stay valid.
            Assert.Equal(box.Vertices[box.Indices[i]], welded);
        }

        var crystal = MeshLibrary.CrystalCluster(0);
        var (crystalData, crystalIndices) = GpuMeshes.Weld(crystal);
        Assert.True(crystalData.Length / 10 < crystal.VertexCount / 3, "a cluster's corners are shared by several faces");
        Assert.Equal(crystal.Indices.Length, crystalIndices.Length);
    }
}
