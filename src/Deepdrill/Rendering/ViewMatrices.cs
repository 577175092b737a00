using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Rendering;

/// <summary>
/// OpenGL matrices for an engine camera, in System.Numerics' row-vector convention.
///
/// Handedness: our world is left-handed (+X right, +Y up, +Z forward) while OpenGL's eye space is
/// right-handed and looks down -Z. The view matrix is the camera's world-to-camera matrix followed by
/// a mirror of Z, so the picture keeps the camera's +X on the right and its +Y up, exactly what a
/// viewer standing in our world sees. Our meshes wind their front faces clockwise as seen from the
/// front, and the mirrored view shows them clockwise on screen too, while OpenGL calls the
/// counter-clockwise faces "front". So the 3D pass culls OpenGL's front faces, which are our back faces.
/// </summary>
internal static class ViewMatrices
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * MirrorZ;

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = camera.NearClipPlane, far = camera.FarClipPlane;
        var m = new Matrix4x4();
        if (camera.Orthographic)
        {
            float size = camera.OrthographicSize;
            m.M11 = 1f / (size * aspect);
            m.M22 = 1f / size;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }
}
