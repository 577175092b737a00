/*
 * Checks which renderers the render world lets through its cull and hands on as draw instances. A
 * test opens a TestHost, places a camera and boxes, runs a frame and then reads IsVisible on the
 * boxes and Instances on their group. Both are results of the last frame, so a move or a switch of
 * Culling shows up only after host.Frame() has run again.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Rendering;

/// <summary>The cull through the world's grid: what moves is followed, cells never hide what reaches into view.</summary>
[Collection("Scene")]
public sealed class RenderWorldCullingTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this material belongs to one test,
    /// and Group can use it to find the draw group of that test's boxes.
    /// </summary>
    private readonly Material material = new("M");

    /// <summary>
    /// Stands 20 above the origin and is pitched 90 degrees to look straight down, so what lies
    /// near the origin on the ground is in view and a box at x = 100 is not.
    /// </summary>
    private static Camera LookDownAtOrigin()
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 20, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        return go.AddComponent<Camera>();
    }

    private MeshRenderer Box(Vector3 position, Transform? parent = null)
    {
        var go = new GameObject("Box");
        if (parent != null) go.Transform.SetParent(parent, false);
        // Set after the parenting, so the position counts from the parent: moving the parent later
        // carries the box along.
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshLibrary.Box();
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// Single throws unless exactly one group has the material, so each call also checks that the
    /// boxes share a group and that the group stays when it has nothing to draw.
    /// </summary>
    private RenderGroup Group(TestHost host) => host.Scene.GetSystem<RenderWorld>().Groups.Single(g => g.Material == material);

    [Fact]
    public void Renderers_moved_by_a_parent_across_cells_are_seen_at_their_new_place_and_only_there()
    {
        using var host = new TestHost();
        LookDownAtOrigin();
        // A row of boxes 2 apart from x = 100 on, over many cells, all out of view.
        var row = new GameObject("Row").Transform;
        var boxes = Enumerable.Range(0, 40).Select(i => Box(new Vector3(100 + 2 * i, 0, 0), row)).ToList();
        var still = Box(Vector3.Zero);
        host.Frame();
        Assert.All(boxes, b => Assert.False(b.IsVisible));
        Assert.True(still.IsVisible);

        row.Position = new Vector3(-100, 0, 0); // the first boxes now lie about the origin
        host.Frame();
        var seen = boxes.Where(b => b.IsVisible).ToList();
        Assert.InRange(seen.Count, 3, 35);
        // Box i now stands at x = 2 * i, so the range admits boxes 0 to 7 at most, at x = 0 to 14.
        Assert.All(seen, b => Assert.InRange(b.Transform.Position.X, -15f, 15f));
        // The one extra instance is the still box at the origin.
        Assert.Equal(seen.Count + 1, Group(host).Instances.Length);
        Assert.Contains(Group(host).Instances.ToArray(), i => i.World.Translation == boxes[0].Transform.Position);

        row.Position = new Vector3(0, 0, 500);
        host.Frame();
        Assert.All(boxes, b => Assert.False(b.IsVisible));
        Assert.Equal(1, Group(host).Instances.Length);
    }

    [Fact]
    public void A_large_renderer_centred_out_of_view_is_drawn_where_it_reaches_into_view()
    {
        using var host = new TestHost();
        LookDownAtOrigin();
        var ground = Box(new Vector3(60, 0, 0));
        // Scaled about x = 60, a box one unit wide reaches from x = -5 to 125 and so covers the
        // origin, although its centre is as far out of view as that of the small box.
        ground.Transform.LocalScale = new Vector3(130, 1, 10);
        var small = Box(new Vector3(60, 0, 0));
        host.Frame();
        Assert.True(ground.IsVisible);
        Assert.False(small.IsVisible);
    }

    [Fact]
    public void Nearer_cells_come_first_in_a_groups_draws()
    {
        using var host = new TestHost();
        var camera = LookDownAtOrigin();
        camera.Transform.Position = new Vector3(0, 10, -30);
        camera.Transform.EulerAngles = new Vector3(20, 0, 0);
        // Made from far to near, so the expected order cannot come from the order of creation.
        // Seen from z = -30 the boxes lie 60, 40 and 20 ahead along z.
        var far = Box(new Vector3(0, 0, 30));
        var middle = Box(new Vector3(0, 0, 10));
        var near = Box(new Vector3(0, 0, -10));
        host.Frame();
        var order = Group(host).Instances.ToArray().Select(i => i.World.Translation.Z).ToArray();
        Assert.Equal(new[] { -10f, 10f, 30f }, order);
        Assert.True(far.IsVisible && middle.IsVisible && near.IsVisible);
    }

    [Fact]
    public void A_group_knows_how_near_its_nearest_draw_lies_so_solid_groups_can_go_front_to_back()
    {
        using var host = new TestHost();
        var camera = LookDownAtOrigin();
        camera.Transform.Position = new Vector3(0, 10, -30);
        camera.Transform.EulerAngles = new Vector3(20, 0, 0);
        Box(new Vector3(0, 0, 30));
        var otherMaterial = new Material("Other");
        var near = Box(new Vector3(0, 0, -10));
        near.Material = otherMaterial;
        var unseen = new Material("Unseen");
        // Behind the camera, so its group has a member but no draw. The distance then stays at
        // float.MaxValue, which sorts such a group behind those that do draw.
        Box(new Vector3(0, 0, -200)).Material = unseen;
        host.Frame();
        var groups = host.Scene.GetSystem<RenderWorld>().Groups;
        float Nearest(Material m) => groups.Single(g => g.Material == m).NearestDistance;
        Assert.True(Nearest(otherMaterial) < Nearest(material));
        Assert.Equal(float.MaxValue, Nearest(unseen));
    }

    [Fact]
    public void With_culling_off_nothing_is_visible_and_moves_made_meanwhile_count_once_it_is_back_on()
    {
        using var host = new TestHost();
        LookDownAtOrigin();
        var box = Box(Vector3.Zero);
        host.Frame();
        var world = host.Scene.GetSystem<RenderWorld>();
        Assert.True(box.IsVisible);

        world.Culling = false;
        // Moved while no cull runs. If this move were lost, the box would turn up at its old place
        // in the first frame after culling is back on.
        box.Transform.Position = new Vector3(300, 0, 0);
        host.Frame();
        Assert.False(box.IsVisible);
        Assert.Equal(0, Group(host).Instances.Length);

        world.Culling = true;
        host.Frame();
        Assert.False(box.IsVisible);
        // A second move, now with culling on, shows that the box is still being followed after the
        // pause.
        box.Transform.Position = Vector3.Zero;
        host.Frame();
        Assert.True(box.IsVisible);
    }
}
