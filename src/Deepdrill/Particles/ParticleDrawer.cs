using System.Numerics;
using Deepdrill.Engine;
using Raylib_cs;

namespace Deepdrill.Particles;

/// <summary>
/// Draws every live particle of a scene with Raylib, after the 3D scene pass and before the interface.
///
/// The caller passes the same view and projection matrices its scene pass used, in System.Numerics'
/// row-vector convention (for our left-handed world: the camera's world-to-camera matrix followed by a
/// mirror of Z, and an OpenGL projection). The drawer loads them into rlgl for its own batch and puts
/// the previous ones back afterwards. Each system's particles go into rlgl's immediate-mode batch as
/// quads, which rlgl sends to the GPU as one draw per system (split only if a system outgrows the batch
/// buffer). Particles test depth against the scene but do not write it, so soft, fading particles
/// don't cut holes into each other; faces are not culled, so the quads show whatever the winding.
/// </summary>
public static class ParticleDrawer
{
    /// <summary>Particles sent in one Begin/End block; well under rlgl's default batch of 8192 quads.</summary>
    private const int ParticlesPerChunk = 256;

    private static ParticleVertex[] buffer = new ParticleVertex[ParticlesPerChunk * ParticleGeometry.CubeVertices];

    /// <summary>Particles drawn by the last call, for the frame statistics.</summary>
    public static int LastDrawnParticles { get; private set; }

    public static void Draw(Scene scene, Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        LastDrawnParticles = 0;
        var world = scene.FindSystem<ParticleWorld>();
        if (world == null || world.ParticleCount == 0) return;

        // Whatever the scene pass left in the batch belongs to its matrices: send it first.
        Rlgl.DrawRenderBatchActive();
        var previousView = Rlgl.GetMatrixModelview();
        var previousProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var systems = world.Systems;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.ParticleCount == 0 || (camera.CullingMask & (1 << system.GameObject.Layer)) == 0) continue;
            int count = ParticleGeometry.Build(system, right, up, ref buffer);
            Submit(count, ParticleGeometry.VerticesPerParticle(system.RenderMode));
            LastDrawnParticles += count / ParticleGeometry.VerticesPerParticle(system.RenderMode);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(previousView);
        Rlgl.SetMatrixProjection(previousProjection);
    }

    private static void Submit(int vertexCount, int perParticle)
    {
        int chunk = ParticlesPerChunk * perParticle;
        for (int start = 0; start < vertexCount; start += chunk)
        {
            int end = Math.Min(vertexCount, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                ref var v = ref buffer[i];
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
        }
    }
}
