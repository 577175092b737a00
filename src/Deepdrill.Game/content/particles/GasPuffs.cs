using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Feedback;

/// <summary>Soft puffs of gas that rise, swell and fade: the vents of a crystal line and a working plant's chimney. They are flat and always face the camera.</summary>
public static class GasPuffs
{
    public static ParticleSystem Build(GameObject holder, float rate, Color color, bool playOnAwake)
    {
        // Systems emit along their forward axis: up.
        holder.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        var ps = holder.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = rate;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Cone;
        ps.Angle = 12f;
        ps.Radius = 0.12f;
        ps.StartLifetime = new MinMaxFloat(1f, 1.6f);
        ps.StartSpeed = new MinMaxFloat(0.6f, 1.1f);
        ps.StartSize = new MinMaxFloat(0.18f, 0.3f);
        ps.StartColor = color;
        ps.GravityModifier = -0.05f;
        ps.Drag = 0.8f;
        ps.ColorOverLifetime = ParticleGradient.FadeOut();
        ps.SizeOverLifetime = ParticleCurve.Linear(0.7f, 2.2f);
        ps.RenderMode = ParticleRenderMode.Billboard;
        ps.MaxParticles = 60;
        return ps;
    }
}
