using Deepdrill.Engine;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// Colours a decoration's mesh once: when enabled, every vertex of its renderer's mesh takes
/// <see cref="color"/> (as 8-bit channels), then the component removes itself and the colouring
/// stays. Meshes are immutable here, so the renderer gets a coloured copy; copies are shared per
/// mesh and colour, which keeps equally coloured decorations in one batch.
/// </summary>
public sealed class SpriteMeshColorEditor : Component
{
    private static readonly Dictionary<(Mesh, Color), Mesh> coloured = new();

    public Color color = Color.White;
    /// <summary>The mesh it colours; after colouring, the coloured mesh.</summary>
    public Mesh? mesh;

    protected override void OnEnable()
    {
        var renderer = GetComponent<MeshRenderer>();
        var source = renderer?.Mesh ?? mesh;
        if (source != null)
        {
            var result = Colour(source, color);
            mesh = result;
            if (renderer != null) renderer.Mesh = result;
        }
        Destroy(this);
    }

    /// <summary>A copy of <paramref name="source"/> with every vertex colour set to <paramref name="color"/> rounded to 8 bits per channel.</summary>
    public static Mesh Colour(Mesh source, Color color)
    {
        var quantised = Color.FromBytes(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        lock (coloured)
        {
            if (coloured.TryGetValue((source, quantised), out var found)) return found;
            var colors = new Color[source.VertexCount];
            Array.Fill(colors, quantised);
            var subMeshes = new SubMesh[source.SubMeshCount];
            for (int i = 0; i < subMeshes.Length; i++) subMeshes[i] = source.GetSubMesh(i);
            found = new Mesh(source.Name, (System.Numerics.Vector3[])source.Vertices.Clone(), (System.Numerics.Vector3[])source.Normals.Clone(),
                colors, source.Indices.ToArray(), subMeshes);
            coloured[(source, quantised)] = found;
            return found;
        }
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
