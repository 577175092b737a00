/*
 * Checks that two sprites with the same shape end up in one transparent group on the shared flat
 * mesh, while colour and alpha stay with the instance.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Rendering;

[Collection("Scene")]
public class SpriteRendererTests
{
    [Fact]
    public void Sprites_of_one_shape_share_a_blended_draw_each_with_its_own_colour()
    {
        using var host = new TestHost();
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var a = new GameObject("A").AddComponent<SpriteRenderer>();
        var b = new GameObject("B").AddComponent<SpriteRenderer>();
        a.Sprite = "Frame";
        b.Sprite = "Frame";
        a.Color = new Color(1, 0, 0, 0.5f);
        b.Color = Color.White;
        b.Color = b.Color.WithAlpha(0.25f);
        host.Frame();

        // Single fails if the sprites were split over two groups with members.
        var group = host.Scene.GetSystem<RenderWorld>().Groups.Single(g => g.MemberCount > 0);
        Assert.True(group.Material.Transparent);
        Assert.Same(MeshLibrary.FlatShape("Frame"), group.Mesh);
        // Sorted, because the order of the instances within the group is not what is tested.
        var alphas = group.Instances.ToArray().Select(i => i.Color.W).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0.25f, 0.5f }, alphas);
    }
}
