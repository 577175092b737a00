using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Particles;

/// <summary>A corner of a particle quad: world position and 8-bit colour.</summary>
internal struct ParticleVertex
{
    public Vector3 Position;
    public byte R, G, B, A;
}

/// <summary>
/// Turns a system's live particles into quads in world space: four corners per billboard, facing the
/// camera, or six shaded faces per cube. Kept apart from the drawing so it can be checked without a GPU.
/// </summary>
internal static class ParticleGeometry
{
    public const int BillboardVertices = 4;
    public const int CubeVertices = 24;

    /// <summary>Where the light comes from for the cubes' faces: above, a little from the front-right.</summary>
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));

    // The cube's faces: the outward normal and four corners (signs of the half extents) in order around it.
    private static readonly (Vector3 Normal, Vector3 A, Vector3 B, Vector3 C, Vector3 D)[] Faces =
    {
        (new(0, 1, 0), new(-1, 1, -1), new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1)),
        (new(0, -1, 0), new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1)),
        (new(1, 0, 0), new(1, -1, -1), new(1, 1, -1), new(1, 1, 1), new(1, -1, 1)),
        (new(-1, 0, 0), new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1)),
        (new(0, 0, 1), new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)),
        (new(0, 0, -1), new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1), new(1, -1, -1)),
    };

    public static int VerticesPerParticle(ParticleRenderMode mode) => mode == ParticleRenderMode.Cube ? CubeVertices : BillboardVertices;

    /// <summary>
    /// Writes the quads of every live particle of <paramref name="system"/> into <paramref name="buffer"/>
    /// (grown when too small, so a warm buffer is reused frame after frame) and returns the vertex count.
    /// <paramref name="cameraRight"/> and <paramref name="cameraUp"/> are the camera's world axes.
    /// </summary>
    public static int Build(ParticleSystem system, Vector3 cameraRight, Vector3 cameraUp, ref ParticleVertex[] buffer)
    {
        var particles = system.Particles;
        int per = VerticesPerParticle(system.RenderMode);
        int needed = particles.Length * per;
        if (buffer.Length < needed) buffer = new ParticleVertex[Math.Max(needed, buffer.Length * 2)];
        var toWorld = system.SimulationToWorld;
        bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
        int n = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            if (system.RenderMode == ParticleRenderMode.Cube) n = WriteCube(buffer, n, center, p);
            else n = WriteBillboard(buffer, n, center, p, cameraRight, cameraUp);
        }
        return n;
    }

    private static int WriteBillboard(ParticleVertex[] buffer, int n, Vector3 center, in Particle p, Vector3 right, Vector3 up)
    {
        float half = p.Size * 0.5f;
        float a = p.Rotation * Mathf.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var r = (right * cos + up * sin) * half;
        var u = (up * cos - right * sin) * half;
        Bytes(p.Color, 1f, out byte cr, out byte cg, out byte cb, out byte ca);
        Put(buffer, n++, center - r - u, cr, cg, cb, ca);
        Put(buffer, n++, center + r - u, cr, cg, cb, ca);
        Put(buffer, n++, center + r + u, cr, cg, cb, ca);
        Put(buffer, n++, center - r + u, cr, cg, cb, ca);
        return n;
    }

    private static int WriteCube(ParticleVertex[] buffer, int n, Vector3 center, in Particle p)
    {
        float half = p.Size * 0.5f;
        var axis = p.Axis.LengthSquared() > 1e-8f ? Vector3.Normalize(p.Axis) : Vector3.UnitY;
        var q = Quaternion.CreateFromAxisAngle(axis, p.Rotation * Mathf.Deg2Rad);
        foreach (var f in Faces)
        {
            var normal = Vector3.Transform(f.Normal, q);
            // Faces turned from the light are lit by the sky only; the top is the brightest.
            float shade = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(normal, TowardLight));
            Bytes(p.Color, shade, out byte cr, out byte cg, out byte cb, out byte ca);
            Put(buffer, n++, center + Vector3.Transform(f.A * half, q), cr, cg, cb, ca);
            Put(buffer, n++, center + Vector3.Transform(f.B * half, q), cr, cg, cb, ca);
            Put(buffer, n++, center + Vector3.Transform(f.C * half, q), cr, cg, cb, ca);
            Put(buffer, n++, center + Vector3.Transform(f.D * half, q), cr, cg, cb, ca);
        }
        return n;
    }

    private static void Bytes(Color c, float shade, out byte r, out byte g, out byte b, out byte a)
    {
        r = (byte)(Mathf.Clamp01(c.R * shade) * 255f + 0.5f);
        g = (byte)(Mathf.Clamp01(c.G * shade) * 255f + 0.5f);
        b = (byte)(Mathf.Clamp01(c.B * shade) * 255f + 0.5f);
        a = (byte)(Mathf.Clamp01(c.A) * 255f + 0.5f);
    }

    private static void Put(ParticleVertex[] buffer, int i, Vector3 position, byte r, byte g, byte b, byte a)
    {
        ref var v = ref buffer[i];
        v.Position = position;
        v.R = r;
        v.G = g;
        v.B = b;
        v.A = a;
    }
}
