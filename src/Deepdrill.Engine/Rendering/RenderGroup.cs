using System.Numerics;
using System.Runtime.InteropServices;

namespace Deepdrill.Engine;

/// <summary>One instance of a group's draw: the object's world matrix and its colours.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct InstanceData(Matrix4x4 World, Vector4 Color, Vector4 Emission);

/// <summary>A visible sub-mesh whose property blocks set more than colours, drawn on its own.</summary>
public readonly record struct SingleDraw(InstanceData Instance, MeshRenderer Renderer, int MaterialIndex);

/// <summary>
/// Every enabled renderer's sub-mesh that uses the same mesh, sub-mesh and material: drawn in one
/// instanced call. <see cref="Instances"/> and <see cref="Singles"/> hold what the last cull found
/// visible, nearer cells first. The members themselves live in the world's cull grid.
/// </summary>
public sealed class RenderGroup
{
    private readonly List<SingleDraw> singles = new();
    private InstanceData[] instances = new InstanceData[16];
    private int instanceCount;
    private Vector4 color, emission;

    public Mesh Mesh { get; }
    public int SubMeshIndex { get; }
    public Material Material { get; }

    internal RenderGroup(Mesh mesh, int subMeshIndex, Material material)
    {
        Mesh = mesh;
        SubMeshIndex = subMeshIndex;
        Material = material;
    }

    public int MemberCount { get; internal set; }
    /// <summary>How far (squared) from the camera the nearest cell with a draw of this group lay
    /// in the last cull; the largest value when it had none.</summary>
    public float NearestDistance { get; private set; } = float.MaxValue;
    internal int EmptyCulls;
    public ReadOnlySpan<InstanceData> Instances => instances.AsSpan(0, instanceCount);
    public ReadOnlySpan<SingleDraw> Singles => CollectionsMarshal.AsSpan(singles);

    /// <summary>Forgets the last cull's draws and reads the material's colours once for this one.</summary>
    internal void BeginCull()
    {
        instanceCount = 0;
        singles.Clear();
        NearestDistance = float.MaxValue;
        color = Material.GetVector(ShaderPropertySet.ColorName);
        emission = Material.GetVector(ShaderPropertySet.EmissionColorName);
    }

    /// <summary>Adds a member found in view, in a cell at <paramref name="cellDistance"/>, to this
    /// cull's draws; cells come nearest first.</summary>
    internal void Take(MeshRenderer renderer, int materialIndex, Transform transform, float cellDistance)
    {
        if (instanceCount == 0 && singles.Count == 0) NearestDistance = cellDistance;
        ref readonly var o = ref renderer.GetOverrides(materialIndex);
        var data = new InstanceData(transform.LocalToWorldMatrix, o.HasColor ? o.Color : color, o.HasEmission ? o.Emission : emission);
        if (o.NeedsOwnDraw)
        {
            singles.Add(new SingleDraw(data, renderer, materialIndex));
            return;
        }
        if (instanceCount == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        instances[instanceCount++] = data;
    }

    public override string ToString() => $"{Mesh.Name}[{SubMeshIndex}] {Material.Name}: {MemberCount}";
}
