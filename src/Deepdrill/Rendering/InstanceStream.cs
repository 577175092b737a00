using System.Runtime.CompilerServices;
using Deepdrill.Engine;
using Raylib_cs;

namespace Deepdrill.Rendering;

/// <summary>
/// The frame's per-instance data for every draw, gathered into one array, uploaded in one call and
/// read by each instanced draw from its own offset. Frames alternate between two buffers, so the
/// upload never waits for the previous frame's draws to finish reading. The buffers only grow.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private static readonly int Stride = Unsafe.SizeOf<InstanceData>();

    private InstanceData[] staging = new InstanceData[1024];
    private int count;
    private readonly uint[] buffers = new uint[2];
    private readonly int[] capacities = new int[2];
    private int current;
    private uint vbo;

    public int Count => count;

    public void Clear() => count = 0;

    public int Append(ReadOnlySpan<InstanceData> instances)
    {
        EnsureStaging(count + instances.Length);
        int start = count;
        instances.CopyTo(staging.AsSpan(count));
        count += instances.Length;
        return start;
    }

    public int Append(in InstanceData instance)
    {
        EnsureStaging(count + 1);
        staging[count] = instance;
        return count++;
    }

    private void EnsureStaging(int needed)
    {
        if (needed > staging.Length) Array.Resize(ref staging, Math.Max(needed, staging.Length * 2));
    }

    public void Upload()
    {
        if (count == 0) return;
        current ^= 1;
        if (count > capacities[current])
        {
            if (buffers[current] != 0) Rlgl.UnloadVertexBuffer(buffers[current]);
            capacities[current] = Math.Max(count, capacities[current] * 2);
            buffers[current] = Rlgl.LoadVertexBuffer(null, capacities[current] * Stride, true);
        }
        vbo = buffers[current];
        fixed (InstanceData* p = staging) Rlgl.UpdateVertexBuffer(vbo, p, count * Stride, 0);
    }

    /// <summary>Points the bound vertex array's instance attributes at the instances from <paramref name="start"/> on.</summary>
    public void Bind(int start)
    {
        Rlgl.EnableVertexBuffer(vbo);
        int b = start * Stride;
        for (uint i = 0; i < 4; i++)
            Rlgl.SetVertexAttribute(ShaderSources.InstanceTransformLocation + i, 4, Rlgl.FLOAT, false, Stride, b + (int)i * 16);
        Rlgl.SetVertexAttribute(ShaderSources.InstanceColorLocation, 4, Rlgl.FLOAT, false, Stride, b + 64);
        Rlgl.SetVertexAttribute(ShaderSources.InstanceEmissionLocation, 4, Rlgl.FLOAT, false, Stride, b + 80);
    }

    /// <summary>Switches the instance attributes on, advancing once per instance, in the bound vertex array.</summary>
    public static void EnableInstanceAttributes()
    {
        for (uint i = 0; i < 4; i++) EnableAdvancingPerInstance(ShaderSources.InstanceTransformLocation + i);
        EnableAdvancingPerInstance(ShaderSources.InstanceColorLocation);
        EnableAdvancingPerInstance(ShaderSources.InstanceEmissionLocation);
    }

    private static void EnableAdvancingPerInstance(uint location)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        foreach (var b in buffers)
            if (b != 0) Rlgl.UnloadVertexBuffer(b);
        Array.Clear(buffers);
        vbo = 0;
    }
}
