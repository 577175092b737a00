using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// The shared effects of <see cref="ParticlesController"/>: sparkling chips where a crystal is hit,
/// dust while a robot mines, and confetti cannons for a completed level. All simulate in world
/// space (the confetti in its holder's space), so moving a system to the next hit leaves the last
/// burst where it was.
/// </summary>
public static class ParticleTemplates
{
    public const string ConfettiName = "Confetti";

    public static readonly Template Controller = new("ParticlesController", BuildController);

    /// <summary>Where the confetti cannons stand in front of a camera they are attached to (camera space).</summary>
    public static readonly Vector3 ConfettiDistance = new(0f, 0f, 12f);

    /// <summary>
    /// Spawns the controller. Given a camera transform, the confetti holder rides along with the
    /// camera, so the cannons always fire across the screen.
    /// </summary>
    public static ParticlesController Spawn(Transform? confettiCamera = null)
    {
        var controller = Controller.Spawn().GetComponent<ParticlesController>()!;
        if (confettiCamera != null)
        {
            var holder = controller.Transform.Find(ConfettiName)!;
            holder.SetParent(confettiCamera, false);
            holder.LocalPosition = ConfettiDistance;
            holder.LocalRotation = Quaternion.Identity;
        }
        return controller;
    }

    private static GameObject BuildController()
    {
        var root = new GameObject("ParticlesController");
        var controller = root.AddComponent<ParticlesController>();
        controller.crystalHitPS = CrystalHit(root.Transform);
        controller.miningPs = MiningDust(root.Transform);

        var holder = new GameObject(ConfettiName);
        holder.Transform.SetParent(root.Transform, false);
        controller.confetti = new[]
        {
            ConfettiCannon(holder.Transform, "ConfettiLeft", new Vector3(-2.2f, -2.4f, 0f), new Vector3(0.45f, 1f, 0f),
                Color.FromHex("#FF4FA3"), Color.FromHex("#FFE14F")),
            ConfettiCannon(holder.Transform, "ConfettiRight", new Vector3(2.2f, -2.4f, 0f), new Vector3(-0.45f, 1f, 0f),
                Color.FromHex("#3FD8FF"), Color.FromHex("#8CFF5A")),
            ConfettiCannon(holder.Transform, "ConfettiMiddle", new Vector3(0f, -2.6f, 0.5f), new Vector3(0f, 1f, 0.15f),
                Color.FromHex("#A66BFF"), Color.FromHex("#FF9A3C")),
        };
        return root;
    }

    private static ParticleSystem NewSystem(Transform parent, string name, Vector3 localPosition, Vector3 aim)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        // Systems emit along their forward axis; the aim is given as the direction to throw in.
        go.Transform.LocalRotation = Rotation.LookRotation(aim, MathF.Abs(Vector3.Normalize(aim).Y) > 0.99f ? -Vector3.UnitZ : Vector3.UnitY);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>Crystal chips thrown up and out, tumbling and shrinking as they fall, with a few white glints.</summary>
    private static ParticleSystem CrystalHit(Transform parent)
    {
        var chips = NewSystem(parent, "CrystalHit", Vector3.Zero, Vector3.UnitY);
        chips.Duration = 0.5f;
        chips.Shape = ParticleShape.Hemisphere;
        chips.Radius = 0.25f;
        chips.Bursts = new[] { new ParticleBurst(0f, 9, 13) };
        chips.StartLifetime = new MinMaxFloat(0.45f, 0.8f);
        chips.StartSpeed = new MinMaxFloat(2.5f, 5f);
        chips.StartSize = new MinMaxFloat(0.06f, 0.13f);
        // Brighter than white, so even the faces turned from the light stay bright: chips that sparkle.
        chips.StartColor = MinMaxColor.RandomBetween(new Color(1.45f, 1.75f, 1.8f), new Color(1.8f, 1.3f, 1.7f));
        chips.StartRotation = new MinMaxFloat(0f, 360f);
        chips.AngularVelocity = new MinMaxFloat(-540f, 540f);
        chips.GravityModifier = 1.3f;
        chips.SizeOverLifetime = ParticleCurve.Linear(1f, 0.25f);
        chips.RenderMode = ParticleRenderMode.Cube;
        chips.MaxParticles = 600;

        var glints = NewSystem(chips.Transform, "Glints", Vector3.Zero, Vector3.UnitY);
        glints.Transform.LocalRotation = Quaternion.Identity;
        glints.Duration = 0.5f;
        glints.Shape = ParticleShape.Sphere;
        glints.Radius = 0.35f;
        glints.Bursts = new[] { new ParticleBurst(0f, 4, 7) };
        glints.StartLifetime = new MinMaxFloat(0.2f, 0.4f);
        glints.StartSpeed = new MinMaxFloat(0.5f, 2f);
        glints.StartSize = new MinMaxFloat(0.12f, 0.24f);
        glints.StartColor = new Color(1f, 1f, 1f, 0.95f);
        glints.ColorOverLifetime = ParticleGradient.FadeOut();
        glints.SizeOverLifetime = new ParticleCurve((0f, 0.4f), (0.3f, 1f), (1f, 0f));
        glints.MaxParticles = 300;
        return chips;
    }

    /// <summary>Soft grey dust rising and spreading from where a robot's saw bites, for as long as it mines.</summary>
    public static ParticleSystem MiningDust(Transform parent)
    {
        var dust = NewSystem(parent, "MiningDust", Vector3.Zero, Vector3.UnitY);
        dust.Looping = true;
        dust.Duration = 1f;
        dust.RateOverTime = 16f;
        dust.Shape = ParticleShape.Hemisphere;
        dust.Radius = 0.4f;
        dust.StartLifetime = new MinMaxFloat(0.6f, 1.1f);
        dust.StartSpeed = new MinMaxFloat(0.6f, 1.6f);
        dust.StartSize = new MinMaxFloat(0.22f, 0.42f);
        dust.StartColor = MinMaxColor.RandomBetween(new Color(0.78f, 0.74f, 0.7f, 0.75f), new Color(0.9f, 0.88f, 0.95f, 0.75f));
        dust.GravityModifier = -0.04f;
        dust.Drag = 1.5f;
        dust.ColorOverLifetime = ParticleGradient.FadeOut();
        dust.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.5f);
        dust.MaxParticles = 120;
        return dust;
    }

    /// <summary>A cannon of paper bits in two colours: one big shot and a smaller second one, fluttering down slowly.</summary>
    private static ParticleSystem ConfettiCannon(Transform parent, string name, Vector3 localPosition, Vector3 aim, Color a, Color b)
    {
        var ps = NewSystem(parent, name, localPosition, aim);
        // The holder may ride on the camera: the confetti stays on screen as the camera moves.
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.Duration = 3.5f;
        ps.Shape = ParticleShape.Cone;
        ps.Angle = 22f;
        ps.Radius = 0.15f;
        ps.Bursts = new[] { new ParticleBurst(0f, 55, 70), new ParticleBurst(0.35f, 30, 40) };
        ps.StartLifetime = new MinMaxFloat(2.4f, 3.4f);
        ps.StartSpeed = new MinMaxFloat(5f, 8.5f);
        ps.StartSize = new MinMaxFloat(0.07f, 0.13f);
        ps.StartColor = MinMaxColor.RandomBetween(a, b);
        ps.StartRotation = new MinMaxFloat(0f, 360f);
        ps.AngularVelocity = new MinMaxFloat(-720f, 720f);
        ps.GravityModifier = 0.45f;
        ps.Drag = 1.6f;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.SizeOverLifetime = new ParticleCurve((0f, 1f), (0.85f, 1f), (1f, 0f));
        ps.MaxParticles = 220;
        return ps;
    }
}
