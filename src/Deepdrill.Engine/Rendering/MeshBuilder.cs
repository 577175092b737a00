using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// Assembles flat-shaded meshes: every face gets its own vertices and its face normal, which gives
/// the low-poly look. Faces can be given in either winding and be turned to face away from a point
/// inside the (convex) piece they belong to.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<List<int>> subMeshes = new() { new List<int>() };
    private bool anyColor;
    private int current;

    /// <summary>The sub-mesh that the next faces go to; new sub-meshes are added as needed.</summary>
    public int SubMesh
    {
        get => current;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (subMeshes.Count <= value) subMeshes.Add(new List<int>());
            current = value;
        }
    }

    /// <summary>The colour of the next faces; null leaves them white.</summary>
    public Color? FaceColor { get; set; }

    /// <summary>A convex polygon whose corners wind clockwise seen from its front.</summary>
    public void Polygon(ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length < 3) throw new ArgumentException("A face needs three corners");
        var normal = PolygonNormal(corners);
        if (normal == Vector3.Zero) return;
        int start = vertices.Count;
        var color = FaceColor ?? Color.White;
        anyColor |= FaceColor.HasValue;
        foreach (var p in corners)
        {
            vertices.Add(p);
            normals.Add(normal);
            colors.Add(color);
        }
        var list = subMeshes[current];
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            list.Add(start);
            list.Add(start + i);
            list.Add(start + i + 1);
        }
    }

    /// <summary>A convex polygon turned so that its front faces away from <paramref name="inside"/>.</summary>
    public void PolygonFacingAway(ReadOnlySpan<Vector3> corners, Vector3 inside)
    {
        var normal = PolygonNormal(corners);
        if (Vector3.Dot(normal, corners[0] - inside) >= 0f)
        {
            Polygon(corners);
            return;
        }
        Span<Vector3> reversed = corners.Length <= 32 ? stackalloc Vector3[corners.Length] : new Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++) reversed[i] = corners[corners.Length - 1 - i];
        Polygon(reversed);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Polygon(stackalloc[] { a, b, c });
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Polygon(stackalloc[] { a, b, c, d });

    public void QuadFacingAway(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
        => PolygonFacingAway(stackalloc[] { a, b, c, d }, inside);

    public void TriangleFacingAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
        => PolygonFacingAway(stackalloc[] { a, b, c }, inside);

    /// <summary>Copies every face of <paramref name="mesh"/>, keeping its sub-mesh numbers.</summary>
    public void Append(Mesh mesh)
    {
        int first = current;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMesh = first + s;
            // The mesh's vertices are copied after the loop, so they start at today's count.
            int start = vertices.Count;
            var list = subMeshes[current];
            var indices = mesh.GetIndices(s);
            foreach (int i in indices) list.Add(start + i);
        }
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertices.Add(mesh.Vertices[i]);
            normals.Add(mesh.Normals[i]);
            colors.Add(mesh.Colors?[i] ?? Color.White);
        }
        anyColor |= mesh.Colors != null;
        SubMesh = first;
    }

    public Mesh Build(string name)
    {
        var indices = new List<int>();
        var ranges = new SubMesh[subMeshes.Count];
        for (int s = 0; s < subMeshes.Count; s++)
        {
            ranges[s] = new SubMesh(indices.Count, subMeshes[s].Count);
            indices.AddRange(subMeshes[s]);
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), anyColor ? colors.ToArray() : null, indices.ToArray(), ranges);
    }

    private static Vector3 PolygonNormal(ReadOnlySpan<Vector3> corners)
    {
        // Newell's sum: robust for any planar polygon; the sign follows the clockwise-front rule.
        var n = Vector3.Zero;
        for (int i = 1; i + 1 < corners.Length; i++)
            n += Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
        float length = n.Length();
        return length < 1e-9f ? Vector3.Zero : n / length;
    }
}
