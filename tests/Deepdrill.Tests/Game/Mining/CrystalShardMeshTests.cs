using Deepdrill.Tests.Engine.Rendering;

namespace Deepdrill.Tests.Game.Mining;

/// <summary>The crystals' shards are solid: a shell and a core inside it, each closed and turned outwards, lit with unit normals.</summary>
public class CrystalShardMeshTests
{
    public static TheoryData<int> Shapes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CrystalShardShapes.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shard_is_a_shell_and_a_core_each_closed_and_turned_outwards(int shape)
    {
        var mesh = CrystalShardShapes.Mesh(shape);
        Assert.Equal(2, mesh.SubMeshCount);
        MeshChecks.ClosedAndOutward(mesh, $"shard {shape}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shard_is_lit_with_unit_normals(int shape)
    {
        var mesh = CrystalShardShapes.Mesh(shape);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }
}
