using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Backpacks;

[Collection("Scene")]
public class ItemContentTests
{
    [Theory]
    [InlineData(ResourceType.Crystal)]
    [InlineData(ResourceType.Gas)]
    [InlineData(ResourceType.GoldCrystal)]
    public void Each_kind_spawns_an_item_of_its_number_drawn_as_a_bevelled_brick_in_its_colours(ResourceType type)
    {
        using var host = new TestHost();
        var item = ItemTemplates.Spawn(type)!;
        Assert.Equal((int)type, item.ID);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        var renderer = item.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(2, renderer.MaterialCount);
        Assert.Equal(ShaderPropertySet.ToVector(ResourceColors.ColorOf(type)), renderer.GetEffectiveVector(0, ShaderPropertySet.ColorName));
        Assert.Null(ItemTemplates.For((ResourceType)9));
    }

    [Fact]
    public void The_bevelled_brick_is_closed_and_every_face_looks_outward()
    {
        var size = new Vector3(0.3f, 0.1f, 0.2f);
        var mesh = BevelBlock.Build(size, 0.02f);
        Assert.Equal(2, mesh.SubMeshCount);
        // Six faces of two triangles; twelve chamfers of two; eight corner facets.
        Assert.Equal(12 * 3, mesh.GetSubMesh(BevelBlock.FaceSubMesh).IndexCount);
        Assert.Equal((24 + 8) * 3, mesh.GetSubMesh(BevelBlock.BevelSubMesh).IndexCount);
        Assert.True(Vector3.Distance(size, mesh.LocalBounds.Size) < 1e-5f);

        var indices = mesh.Indices;
        double area = 0, volume = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            var a = mesh.Vertices[indices[t]];
            var b = mesh.Vertices[indices[t + 1]];
            var c = mesh.Vertices[indices[t + 2]];
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(mesh.Normals[indices[t]], centroid) > 0f, $"triangle {t / 3} faces inward");
            area += Vector3.Cross(b - a, c - a).Length() / 2;
            // The tetrahedron from the centre: for a closed convex surface they add up to the solid.
            volume += Math.Abs(Vector3.Dot(a, Vector3.Cross(b, c))) / 6;
        }
        // The box minus what the cut edges take off (a right triangle of e by e along each) and
        // the corners (of each corner cube of side e only the simplex under the corner facet stays).
        float e = 0.02f;
        double expected = size.X * size.Y * size.Z
            - e * e / 2 * 4 * (size.X - 2 * e + size.Y - 2 * e + size.Z - 2 * e)
            - 8 * (e * e * e - e * e * e / 6);
        Assert.InRange(volume, expected * 0.999, expected * 1.001);
        Assert.True(area > 0);
    }
}
