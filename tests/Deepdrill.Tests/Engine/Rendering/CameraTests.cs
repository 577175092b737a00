/*
 * Checks how a camera converts between world, viewport and screen space, what it judges to be in
 * view, and which camera counts as the main one. A test opens a TestHost first, then builds its
 * cameras through MakeCamera and compares points with Near, which allows for float rounding. Where
 * pixels matter the host is 600 by 1000, so the aspect is 0.6 and the screen centre is (300, 500).
 * Camera.Main is static state, so the "Scene" collection matters: xUnit does not run classes of
 * one collection in parallel with each other.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Rendering;

[Collection("Scene")]
public class CameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Sets both the field of view and the orthographic size, so a test can switch Orthographic
    /// later and still know the extents: 20 degrees either side of the axis, or 6 units up and
    /// down. The tag defaults to the main camera's.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 40f;
        camera.OrthographicSize = 6f;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_and_world_points_convert_both_ways(bool orthographic)
    {
        using var host = new TestHost(width: 600, height: 1000);
        var camera = MakeCamera(orthographic, new Vector3(3, 12, -9), new Vector3(50, 20, 0));
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 7), new Vector3(-6, 0.5f, 2) })
        {
            // Z of a screen point is the depth in world units, not a pixel value, and that is what
            // lets the inverse calls below recover the full position.
            var screen = camera.WorldToScreenPoint(world);
            Assert.True(screen.Z > 0, $"{world} should be in front of the camera");
            Near(world, camera.ScreenToWorldPoint(screen));
            Near(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)));
        }
        // The opposite direction: start from a pixel 8 units deep, go to the world and come back.
        var pixel = new Vector3(150, 700, 8);
        Near(pixel, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(pixel)));
    }

    [Fact]
    public void The_cameras_right_is_screen_right_and_its_up_is_screen_up()
    {
        using var host = new TestHost(width: 600, height: 1000);
        // Turned to look along world +X: its right is world -Z in our left-handed world.
        var camera = MakeCamera(false, Vector3.Zero, new Vector3(0, 90, 0));
        // Ten units straight ahead after the 90 degree yaw, so it must land on the screen centre
        // with depth 10.
        var ahead = new Vector3(10, 0, 0);
        Near(new Vector3(300, 500, 10), camera.WorldToScreenPoint(ahead));
        Assert.True(camera.WorldToScreenPoint(ahead + new Vector3(0, 0, -1)).X > 300);
        Assert.True(camera.WorldToScreenPoint(ahead + new Vector3(0, 1, 0)).Y > 500);
    }

    [Fact]
    public void The_field_of_view_is_vertical_and_the_width_follows_the_aspect()
    {
        using var host = new TestHost(width: 600, height: 1000);
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // Half the view height at depth 10: 10 * tan(20°) is about 3.64, half of the 40 degree
        // angle. Times the aspect of 0.6, half the width is about 2.18, so those two offsets touch
        // the top and right edges, where the viewport coordinate is 1.
        float top = 10f * MathF.Tan(20f * Mathf.Deg2Rad);
        Near(new Vector3(0.5f, 1f, 10f), camera.WorldToViewportPoint(new Vector3(0, top, 10)));
        Near(new Vector3(1f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(top * 0.6f, 0, 10)));

        camera.Orthographic = true;
        // In orthographic mode the half height is 6 and the half width 3.6 whatever the depth, so
        // this corner maps to viewport (0, 0) and Z stays 3.
        Near(new Vector3(0f, 0f, 3f), camera.WorldToViewportPoint(new Vector3(-6f * 0.6f, -6f, 3f)));
    }

    [Theory]
    [InlineData(0, 0, 500, true)]      // straight ahead, far beyond the far plane
    [InlineData(0, 0, -5, true)]       // behind: the depth is not looked at
    [InlineData(30, 0, 10, false)]     // far off to the right
    [InlineData(0, -30, 10, false)]    // far below
    [InlineData(1, 1, 10, true)]
    public void The_visibility_test_looks_at_x_and_y_only(float x, float y, float z, bool expected)
    {
        using var host = new TestHost(width: 600, height: 1000);
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // Puts the far plane at 100, so that the case at depth 500 really lies beyond it.
        camera.FarClipPlane = 100f;
        Assert.Equal(expected, camera.IsInViewIgnoringDepth(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_a_pixel_passes_through_the_world_points_under_it(bool orthographic)
    {
        using var host = new TestHost(width: 600, height: 1000);
        var camera = MakeCamera(orthographic, new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var pixel = new Vector3(420, 180, 0);
        var ray = camera.ScreenPointToRay(pixel);
        // The ray starts on the near plane, not at the camera's position; with an orthographic
        // camera the origin therefore moves with the pixel.
        Near(camera.ScreenToWorldPoint(pixel with { Z = camera.NearClipPlane }), ray.Origin);
        var far = camera.ScreenToWorldPoint(pixel with { Z = 25f });
        // Projects the deeper point onto the ray to find its distance along it. If the point lies
        // off the ray, GetPoint returns a different position and the comparison fails.
        float along = Vector3.Dot(far - ray.Origin, ray.Direction);
        Near(far, ray.GetPoint(along));

        var centre = camera.ScreenPointToRay(new Vector3(300, 500, 0));
        Near(camera.Transform.Forward, centre.Direction);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main()
    {
        using var host = new TestHost();
        var ui = MakeCamera(true, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        // An enabled camera without the main tag is not used as a fallback.
        Assert.Null(Camera.Main);
        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(false, Vector3.One, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        // The two ways out are tested separately: disabling the component here, deactivating the
        // whole object below.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.NotSame(ui, Camera.Main);
    }

    [Fact]
    public void The_frustum_keeps_boxes_in_view_and_drops_those_outside()
    {
        using var host = new TestHost(width: 600, height: 1000);
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        camera.FarClipPlane = 50f;
        var f = camera.GetFrustum();
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        // The second argument of Bounds is the full size, so this box spans z from -3.5 to -2.5,
        // wholly behind the camera.
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -3), Vector3.One)), "behind");
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 60), Vector3.One)), "beyond the far plane");
        Assert.False(f.Intersects(new Bounds(new Vector3(10, 0, 10), Vector3.One)), "right of the view");
        // Only the corner pokes into the view: still drawn.
        float edge = 10f * MathF.Tan(20f * Mathf.Deg2Rad) * 0.6f;
        // The edge is at about 2.18 and the box reaches 0.5 to the left of its centre at 2.58, so
        // its side at 2.08 is roughly 0.1 inside. A test of the centre alone would drop it.
        Assert.True(f.Intersects(new Bounds(new Vector3(edge + 0.4f, 0, 10), Vector3.One)));
    }
}
