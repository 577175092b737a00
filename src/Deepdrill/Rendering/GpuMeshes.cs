using Deepdrill.Engine;
using System.Numerics;
using Raylib_cs;
using Mesh = Deepdrill.Engine.Mesh;

namespace Deepdrill.Rendering;

/// <summary>
/// Meshes uploaded to the GPU once, as a vertex array with interleaved position, normal and colour
/// and 16-bit indices. The instance attributes are switched on in every array up front; their buffer
/// and offsets are pointed at before each draw. Meshes unused for a while are released, so meshes
/// made at run time do not pile up.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int FloatsPerVertex = 10;
    private const int ReleaseAfterFrames = 600;

    internal sealed class Entry
    {
        public uint Vao, Vbo, Ebo;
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
        var (data, indices) = Weld(mesh);
        var e = new Entry { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(e.Vao);
        const int stride = FloatsPerVertex * sizeof(float);
        fixed (float* p = data) e.Vbo = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.FLOAT, false, stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = indices) e.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        InstanceStream.EnableInstanceAttributes();
        Rlgl.DisableVertexArray();
        return e;
    }

    /// <summary>
    /// Merges the corners that faces share (same position and colour) into one vertex with the
    /// average normal. Flat shading comes from the shader's derivatives, so the per-face copies a
    /// mesh keeps for its normals need not reach the GPU: a crystal cluster drops to a quarter of its
    /// vertices, which is what a software rasteriser's vertex stage pays for.
    /// </summary>
    internal static (float[] Data, ushort[] Indices) Weld(Mesh mesh)
    {
        var slots = new Dictionary<(Vector3, Engine.Color), int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Engine.Color>();
        var remap = new int[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var key = (mesh.Vertices[i], mesh.Colors?[i] ?? Engine.Color.White);
            if (!slots.TryGetValue(key, out int slot))
            {
                slot = positions.Count;
                slots[key] = slot;
                positions.Add(key.Item1);
                normals.Add(Vector3.Zero);
                colors.Add(key.Item2);
            }
            normals[slot] += mesh.Normals[i];
            remap[i] = slot;
        }
        var data = new float[positions.Count * FloatsPerVertex];
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            var n = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            var c = colors[i];
            int o = i * FloatsPerVertex;
            data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
            data[o + 3] = n.X; data[o + 4] = n.Y; data[o + 5] = n.Z;
            data[o + 6] = c.R; data[o + 7] = c.G; data[o + 8] = c.B; data[o + 9] = c.A;
        }
        var source = mesh.Indices;
        var indices = new ushort[source.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)remap[source[i]];
        return (data, indices);
    }

    private static void Release(Entry e)
    {
        Rlgl.UnloadVertexBuffer(e.Vbo);
        Rlgl.UnloadVertexBuffer(e.Ebo);
        Rlgl.UnloadVertexArray(e.Vao);
    }

    public void Dispose()
    {
        foreach (var e in uploaded.Values) Release(e);
        uploaded.Clear();
    }
}
