using System.Numerics;
using Raylib_cs;
using Mesh = Deepdrill.Engine.Mesh;

namespace Deepdrill.Rendering;

/// <summary>
/// Meshes uploaded to the GPU once, as one vertex buffer with interleaved position, normal and
/// colour, every triangle with three corners of its own that carry the triangle's face normal (see
/// <see cref="Flatten"/>), and a vertex array per sub-mesh. The instance attributes are switched on
/// in every array up front; their buffer and offsets are pointed at before each draw. Meshes unused for a while are released, so
/// meshes made at run time do not pile up.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int FloatsPerVertex = 10;
    private const int Stride = FloatsPerVertex * sizeof(float);
    private const int ReleaseAfterFrames = 600;

    internal sealed class Entry
    {
        public uint Vbo;
        /// <summary>Some face blends between corner colours, so the colour must be interpolated.</summary>
        public bool BlendsColors;
        /// <summary>The vertex array of each sub-mesh.</summary>
        public uint[] Vaos = Array.Empty<uint>();
        public int LastUsedFrame;
    }

    private readonly Dictionary<Mesh, Entry> uploaded = new();
    private readonly List<Mesh> stale = new();
    private int frame;

    public int Count => uploaded.Count;

    public Entry Get(Mesh mesh)
    {
        if (!uploaded.TryGetValue(mesh, out var entry))
        {
            entry = Upload(mesh);
            uploaded[mesh] = entry;
        }
        entry.LastUsedFrame = frame;
        return entry;
    }

    /// <summary>Called once a frame; releases what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % ReleaseAfterFrames != 0) return;
        foreach (var (mesh, entry) in uploaded)
            if (frame - entry.LastUsedFrame > ReleaseAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            Release(uploaded[mesh]);
            uploaded.Remove(mesh);
        }
        stale.Clear();
    }

    private static Entry Upload(Mesh mesh)
    {
        var (data, blends) = Flatten(mesh);
        var e = new Entry { Vaos = new uint[mesh.SubMeshCount], BlendsColors = blends };
        fixed (float* p = data) e.Vbo = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false);
        // One vertex array per sub-mesh, its attributes starting at the sub-mesh's first corner:
        // rlgl's instanced array draw always starts at corner 0.
        for (int i = 0; i < e.Vaos.Length; i++)
        {
            int first = mesh.GetSubMesh(i).IndexStart * Stride;
            e.Vaos[i] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(e.Vaos[i]);
            Rlgl.EnableVertexBuffer(e.Vbo);
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, first);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, Stride, first + 3 * sizeof(float));
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, Rlgl.FLOAT, false, Stride, first + 6 * sizeof(float));
            Rlgl.EnableVertexAttribute(3);
            InstanceStream.EnableInstanceAttributes();
            Rlgl.DisableVertexArray();
        }
        return e;
    }

    /// <summary>
    /// The mesh's triangles in index order, three corners each, every corner with the face normal
    /// of its triangle: the shaders light each corner, and corners of one face must agree for the
    /// face to come out flat. The normal is the triangle's own, turned to the side its vertex normals
    /// point to (the mesh's normals tell front from back on faces seen from both sides); a triangle
    /// without area keeps its vertex normals' average. Corner i of the result belongs to index i,
    /// so a sub-mesh's index range is its range of corners. <c>BlendsColors</c> tells whether any
    /// triangle has corners of different colours.
    /// </summary>
    internal static (float[] Data, bool BlendsColors) Flatten(Mesh mesh)
    {
        var indices = mesh.Indices;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var data = new float[indices.Length * FloatsPerVertex];
        bool blends = false;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int ia = indices[t], ib = indices[t + 1], ic = indices[t + 2];
            if (colors != null && (colors[ia] != colors[ib] || colors[ia] != colors[ic])) blends = true;
            var a = vertices[ia];
            var face = Vector3.Cross(vertices[ib] - a, vertices[ic] - a);
            var sides = normals[ia] + normals[ib] + normals[ic];
            if (Vector3.Dot(face, sides) < 0f) face = -face;
            if (face.LengthSquared() < 1e-20f) face = sides;
            var n = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                var p = vertices[v];
                var c = colors?[v] ?? Engine.Color.White;
                int o = (t + k) * FloatsPerVertex;
                data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
                data[o + 3] = n.X; data[o + 4] = n.Y; data[o + 5] = n.Z;
                data[o + 6] = c.R; data[o + 7] = c.G; data[o + 8] = c.B; data[o + 9] = c.A;
            }
        }
        return (data, blends);
    }

    private static void Release(Entry e)
    {
        Rlgl.UnloadVertexBuffer(e.Vbo);
        foreach (uint vao in e.Vaos) Rlgl.UnloadVertexArray(vao);
    }

    public void Dispose()
    {
        foreach (var e in uploaded.Values) Release(e);
        uploaded.Clear();
    }
}
