/*
 * Checks how mesh renderers reach the RenderWorld's groups, which gather what is drawn by material
 * and sub-mesh. A test sets up renderers with MakeRenderer, runs host frames and then reads the
 * result through GroupOf. Changes to materials, blocks, transforms or enabling show up in the
 * groups after the next frame, so a frame has to run between a change and its check. With culling
 * on, a main camera is also needed to decide what is visible, and MakeCamera supplies it.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Rendering;

[Collection("Scene")]
public class MeshRendererTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Colours given without alpha are opaque, which is why the instance colours compared below end
    /// in 1.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// The order of the materials matters: material 0 draws sub-mesh 0, material 1 draws sub-mesh
    /// 1.
    /// </summary>
    private static MeshRenderer MakeRenderer(Mesh mesh, params Material[] materials)
    {
        var r = new GameObject("Thing").AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return r;
    }

    /// <summary>
    /// Stands at z = -10 with no rotation and so looks along +Z, which puts renderers left at the
    /// origin in view.
    /// </summary>
    private static Camera MakeCamera()
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Single throws when there is no such group or more than one, so each lookup also asserts that
    /// renderers with the same material and sub-mesh share one group.
    /// </summary>
    private static RenderGroup GroupOf(TestHost host, Material material, int subMesh = 0)
        => host.Scene.GetSystem<RenderWorld>().Groups.Single(g => g.Material == material && g.SubMeshIndex == subMesh);

    [Fact]
    public void World_bounds_follow_the_transform_and_its_parents()
    {
        using var host = new TestHost();
        var r = MakeRenderer(MeshLibrary.Box(), new Material("m"));
        var t = r.Transform;
        t.LocalScale = new Vector3(2, 1, 4);
        t.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 0, 0), r.Bounds.Center);
        Near(new Vector3(2, 1, 4), r.Bounds.Size);

        t.EulerAngles = new Vector3(0, 90, 0);
        // A quarter turn about Y swaps the extents in X and Z: (2, 1, 4) becomes (4, 1, 2).
        Near(new Vector3(4, 1, 2), r.Bounds.Size);

        var parent = new GameObject("Parent").Transform;
        // Passing true keeps the world position while attaching. The parent's later move then adds
        // 3 in Y, taking the centre from (5, 0, 0) to (5, 3, 0).
        t.SetParent(parent, true);
        parent.Position = new Vector3(0, 3, 0);
        Near(new Vector3(5, 3, 0), r.Bounds.Center);
        Near(new Vector3(4, 1, 2), r.Bounds.Size);
    }

    [Fact]
    public void A_block_for_one_material_colours_only_that_material()
    {
        using var host = new TestHost();
        MakeCamera();
        var body = new Material("Body", Material.LitShader, Blue);
        var inner = new Material("Inner", Material.LitShader, Color.White);
        var mesh = TwoMaterialBox();
        var crystal = MakeRenderer(mesh, body, inner);
        var plain = MakeRenderer(mesh, body, inner);
        crystal.Transform.Position = new Vector3(-1, 0, 0);

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Red);
        // The 1 is the material index, so the override applies to the inner material and leaves
        // the body alone.
        crystal.SetPropertyBlock(block, 1);
        block.SetColor("_Color", Color.Black); // the renderer kept its own copy
        host.Frame();

        var innerColours = GroupOf(host, inner, 1).Instances.ToArray().Select(i => i.Color).ToList();
        // Red comes from the block and white from the material itself, for the renderer without
        // one. Contains is used so that the order of instances does not matter.
        Assert.Contains(new Vector4(1, 0, 0, 1), innerColours);
        Assert.Contains(new Vector4(1, 1, 1, 1), innerColours);
        Assert.All(GroupOf(host, body, 0).Instances.ToArray(), i => Assert.Equal(new Vector4(0, 0, 1, 1), i.Color));

        var read = new MaterialPropertyBlock();
        crystal.GetPropertyBlock(read, 1);
        Assert.Equal(Red, read.GetColor("_Color"));
        // Reuses the block that has just held red, so this also shows that reading an index
        // without overrides empties the target.
        crystal.GetPropertyBlock(read, 0);
        Assert.True(read.IsEmpty);
        Assert.False(plain.HasPropertyBlock());
    }

    [Fact]
    public void A_block_with_more_than_colours_draws_its_object_alone_with_those_values()
    {
        using var host = new TestHost();
        MakeCamera();
        var groundMaterial = new Material("Ground", Material.GroundShader, Color.White);
        // The material's own value for a property the block leaves out, to show further down that
        // the two are merged property by property.
        groundMaterial.SetVector("_Hole2CenterAndSize", new Vector4(9, 9, 9, 9));
        var ground = MakeRenderer(MeshLibrary.Box(), groundMaterial);
        MakeRenderer(MeshLibrary.Box(), groundMaterial);
        var block = new MaterialPropertyBlock();
        block.SetVector("_Hole1CenterAndSize", new Vector4(1, 2, 3, 4));
        ground.SetPropertyBlock(block);
        host.Frame();

        var group = GroupOf(host, groundMaterial);
        // The plain box stays in the instanced list, while the one with a vector override moves to
        // the singles of the same group.
        Assert.Equal(1, group.Instances.Length);
        var single = Assert.Single(group.Singles.ToArray());
        Assert.Same(ground, single.Renderer);
        Assert.Equal(new Vector4(1, 2, 3, 4), ground.GetEffectiveVector(0, "_Hole1CenterAndSize"));
        Assert.Equal(new Vector4(9, 9, 9, 9), ground.GetEffectiveVector(0, "_Hole2CenterAndSize"));

        // Null removes the override. The group fetched before is still the live one, so its lists
        // can be read again after the frame without another lookup.
        ground.SetPropertyBlock(null);
        host.Frame();
        Assert.Equal(2, group.Instances.Length);
        Assert.Empty(group.Singles.ToArray());
    }

    [Fact]
    public void Groups_follow_enabling_material_changes_and_destruction()
    {
        using var host = new TestHost();
        MakeCamera();
        var a = new Material("A");
        var b = new Material("B");
        var first = MakeRenderer(MeshLibrary.Box(), a);
        var second = MakeRenderer(MeshLibrary.Box(), a);
        var third = MakeRenderer(MeshLibrary.Box(), a);
        host.Frame();
        Assert.Equal(3, GroupOf(host, a).Instances.Length);

        // One renderer leaves by being disabled and another by changing its material, so of three
        // members one is left in A and one is in B.
        first.Enabled = false;
        second.Material = b;
        host.Frame();
        Assert.Equal(1, GroupOf(host, a).Instances.Length);
        Assert.Equal(1, GroupOf(host, b).Instances.Length);

        GameObject.Destroy(third.GameObject);
        first.Enabled = true;
        host.Frame();
        // Only the re-enabled renderer is left: the destroyed one must give up its membership, not
        // merely go undrawn.
        Assert.Equal(1, GroupOf(host, a).MemberCount);
        Assert.True(first.IsVisible);
        Assert.False(third.IsVisible);
    }

    [Fact]
    public void Objects_outside_the_main_cameras_view_are_culled()
    {
        using var host = new TestHost();
        MakeCamera();
        var m = new Material("M");
        var seen = MakeRenderer(MeshLibrary.Box(), m);
        var behind = MakeRenderer(MeshLibrary.Box(), m);
        // Ten units behind the camera at z = -10. Moving it to z = 5 below puts it 15 units in
        // front.
        behind.Transform.Position = new Vector3(0, 0, -20);
        host.Frame();
        Assert.True(seen.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.Equal(1, GroupOf(host, m).Instances.Length);

        behind.Transform.Position = new Vector3(0, 0, 5);
        host.Frame();
        Assert.True(behind.IsVisible);
    }

    [Fact]
    public void A_copy_gets_its_own_blocks_and_joins_the_groups_itself()
    {
        using var host = new TestHost();
        MakeCamera();
        var m = new Material("M", Material.LitShader, Blue);
        var original = MakeRenderer(MeshLibrary.Box(), m);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Red);
        original.SetPropertyBlock(block);

        var copy = GameObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;
        // The original was given red through this same block object. If the copy shared its
        // storage, both instances would turn white.
        block.SetColor("_Color", Color.White);
        copy.SetPropertyBlock(block);
        host.Frame();

        var colours = GroupOf(host, m).Instances.ToArray().Select(i => i.Color).ToList();
        Assert.Equal(2, colours.Count);
        Assert.Contains(new Vector4(1, 0, 0, 1), colours);
        Assert.Contains(new Vector4(1, 1, 1, 1), colours);
    }

    [Fact]
    public void A_group_left_empty_for_a_while_is_dropped()
    {
        using var host = new TestHost();
        MakeCamera();
        var old = new Material("Old");
        var renderer = MakeRenderer(MeshLibrary.Box(), old);
        host.Frame();
        renderer.Material = new Material("New");
        // After 60 frames the empty group must still exist, and after 160 it must be gone. The
        // limit may lie anywhere between; keeping the group for a while spares rebuilding it when
        // a material is soon used again.
        host.Frames(60);
        var world = host.Scene.GetSystem<RenderWorld>();
        Assert.Contains(world.Groups, g => g.Material == old);
        host.Frames(100);
        Assert.DoesNotContain(world.Groups, g => g.Material == old);
        Assert.Single(world.Groups);

        // Dropping a group must not shut its material out: using it again creates a new group.
        renderer.Material = old;
        host.Frame();
        Assert.Equal(1, GroupOf(host, old).Instances.Length);
    }

    /// <summary>A box drawn with two materials: its lower half is sub-mesh 0, its upper half sub-mesh 1.</summary>
    private static Mesh TwoMaterialBox()
    {
        var b = new MeshBuilder();
        // The builder puts whatever is added next into the current sub-mesh, so this has to be set
        // before each AddBox call.
        b.SubMesh = 0;
        MeshLibrary.AddBox(b, new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0f, 0.5f));
        b.SubMesh = 1;
        MeshLibrary.AddBox(b, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        return b.Build("TwoMaterialBox");
    }

    [Fact]
    public void Without_culling_the_group_of_a_material_no_longer_drawn_is_dropped_after_a_while_and_a_used_one_stays()
    {
        using var host = new TestHost();
        var world = host.Scene.GetSystem<RenderWorld>();
        // No camera is made here. With culling off, renderers are drawn without a view to test
        // against, and the clean-up of empty groups must work on this path too.
        world.Culling = false;
        var gone = new Material("Old level's ground");
        var kept = new Material("Still drawn");
        var doomed = MakeRenderer(MeshLibrary.Box(), gone);
        MakeRenderer(MeshLibrary.Box(), kept);
        host.Frame();

        GameObject.Destroy(doomed.GameObject);
        // Well past the 160 frames by which an empty group is gone in the culled case. The kept
        // material goes through the same frames, which shows that age alone does not remove a
        // group.
        host.Frames(200);

        Assert.DoesNotContain(world.Groups, g => g.Material == gone);
        Assert.Contains(world.Groups, g => g.Material == kept);
    }
}
