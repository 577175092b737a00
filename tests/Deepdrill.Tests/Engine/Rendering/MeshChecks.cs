using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Rendering;

/// <summary>Checks of a solid mesh: closed, wound the same way all over, every face turned outwards.</summary>
internal static class MeshChecks
{
    /// <summary>For convex pieces (or convex shells around one middle): the centre of the vertices lies inside every one of them.</summary>
    public static void ClosedAndOutward(Mesh mesh, string name)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var inside = mesh.Vertices.Aggregate(Vector3.Zero, (s, v) => s + v) / mesh.VertexCount;
        var all = mesh.Indices;
        Assert.True(all.Length >= 12, $"{name} has too few triangles");
        for (int t = 0; t < all.Length / 3; t++)
        {
            var a = mesh.Vertices[all[t * 3]];
            var b = mesh.Vertices[all[t * 3 + 1]];
            var c = mesh.Vertices[all[t * 3 + 2]];
            var faceNormal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(faceNormal, mesh.Normals[all[t * 3]]) > 0.999f, $"{name}: triangle {t}'s normal disagrees with its winding");
            Assert.True(Vector3.Dot(faceNormal, (a + b + c) / 3 - inside) > 0, $"{name}: triangle {t} faces inwards");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Round(p), Round(q));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Closed and consistently wound: every directed edge is matched by exactly one reversed edge.
        foreach (var ((p, q), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((q, p)), $"{name}: edge {p}->{q} is open");
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
