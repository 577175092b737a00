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
/// instanced call. <see cref="Instances"/> and <see cref="Singles"/> hold what the last cull found visible.
/// </summary>
public sealed class RenderGroup
{
    internal readonly record struct Member(MeshRenderer Renderer, int MaterialIndex);

    private readonly List<Member> members = new();
    private readonly List<SingleDraw> singles = new();
    private InstanceData[] instances = new InstanceData[16];
    private int instanceCount;

    public Mesh Mesh { get; }
    public int SubMeshIndex { get; }
    public Material Material { get; }

    internal RenderGroup(Mesh mesh, int subMeshIndex, Material material)
    {
        Mesh = mesh;
        SubMeshIndex = subMeshIndex;
        Material = material;
    }

    public int MemberCount => members.Count;
    internal int EmptyCulls;
    public ReadOnlySpan<InstanceData> Instances => instances.AsSpan(0, instanceCount);
    public ReadOnlySpan<SingleDraw> Singles => CollectionsMarshal.AsSpan(singles);

    internal int Add(MeshRenderer renderer, int materialIndex)
    {
        members.Add(new Member(renderer, materialIndex));
        return members.Count - 1;
    }

    /// <summary>Removes a member by moving the last one into its place.</summary>
    internal void RemoveAt(int index)
    {
        int last = members.Count - 1;
        if (index != last)
        {
            var moved = members[last];
            members[index] = moved;
            moved.Renderer.slots[moved.MaterialIndex].Index = index;
        }
        members.RemoveAt(last);
    }

    internal int Cull(in Frustum frustum, int layerMask, int stamp)
    {
        instanceCount = 0;
        singles.Clear();
        var color = Material.GetVector(ShaderPropertySet.ColorName);
        var emission = Material.GetVector(ShaderPropertySet.EmissionColorName);
        for (int i = 0; i < members.Count; i++)
        {
            var (renderer, materialIndex) = members[i];
            if ((layerMask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var bounds = renderer.Bounds;
            if (!frustum.Intersects(bounds)) continue;
            renderer.visibleStamp = stamp;
            ref readonly var o = ref renderer.GetOverrides(materialIndex);
            var data = new InstanceData(renderer.Transform.LocalToWorldMatrix, o.HasColor ? o.Color : color, o.HasEmission ? o.Emission : emission);
            if (o.NeedsOwnDraw)
            {
                singles.Add(new SingleDraw(data, renderer, materialIndex));
                continue;
            }
            if (instanceCount == instances.Length) Array.Resize(ref instances, instances.Length * 2);
            instances[instanceCount++] = data;
        }
        return instanceCount + singles.Count;
    }

    public override string ToString() => $"{Mesh.Name}[{SubMeshIndex}] {Material.Name}: {members.Count}";
}
