using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>A range of a mesh's index list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle geometry in the object's local space, immutable once built. Front faces wind clockwise
/// when seen from the front in our left-handed world, so the face normal of a triangle (a, b, c) is
/// Cross(b - a, c - a). Every sub-mesh is drawn with the renderer's material of the same index.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may have, so that 16-bit indices reach all of them.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly int[] indices;
    private readonly SubMesh[] subMeshes;

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    /// <summary>Per-vertex colours multiplied with the material's colour, or null for white.</summary>
    public Color[]? Colors { get; }
    public Bounds LocalBounds { get; }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[]? colors, int[] indices, SubMesh[]? subMeshes = null)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"{name}: {vertices.Length} vertices, at most {MaxVertices}");
        if (normals.Length != vertices.Length) throw new ArgumentException($"{name}: {normals.Length} normals for {vertices.Length} vertices");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"{name}: {colors.Length} colours for {vertices.Length} vertices");
        if (indices.Length % 3 != 0) throw new ArgumentException($"{name}: {indices.Length} indices do not make whole triangles");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"{name}: index {i} outside {vertices.Length} vertices");
        subMeshes ??= new[] { new SubMesh(0, indices.Length) };
        foreach (var s in subMeshes)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexCount % 3 != 0)
                throw new ArgumentException($"{name}: sub-mesh {s} outside {indices.Length} indices");

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        this.indices = indices;
        this.subMeshes = subMeshes;
        LocalBounds = BoundsOf(vertices);
    }

    public int VertexCount => Vertices.Length;
    public int SubMeshCount => subMeshes.Length;
    public ReadOnlySpan<int> Indices => indices;
    public SubMesh GetSubMesh(int index) => subMeshes[index];
    public ReadOnlySpan<int> GetIndices(int subMesh) => indices.AsSpan(subMeshes[subMesh].IndexStart, subMeshes[subMesh].IndexCount);

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {indices.Length / 3} triangles)";
}
