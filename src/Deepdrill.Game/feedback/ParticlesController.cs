using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// The game's shared particle effects, one system each, moved to wherever the game asks: the burst
/// of a crystal hit, the dust while a robot mines and the confetti of a completed level. A crystal
/// hit plays at once and again from a queue in a following frame, one queued hit per frame, so hits
/// that come faster than the frame rate still each get a burst of their own.
/// </summary>
public sealed class ParticlesController : Component
{
    public static ParticlesController Instance => SceneServices.Current.Get<ParticlesController>();
    public static ParticlesController? InstanceOrNull => Scene.Current?.Services.TryGet<ParticlesController>();

    public ParticleSystem? crystalHitPS;
    public ParticleSystem? miningPs;
    public ParticleSystem[] confetti = Array.Empty<ParticleSystem>();
    /// <summary>Crystal hits waiting to be replayed, oldest first.</summary>
    public List<Vector3> crystalHits = new();

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    protected override void Update()
    {
        if (crystalHits.Count == 0) return;
        var position = crystalHits[0];
        crystalHits.RemoveAt(0);
        PlayAt(crystalHitPS, position);
    }

    public void PlayCrystalHit(Vector3 position)
    {
        crystalHits.Add(position);
        PlayAt(crystalHitPS, position);
    }

    public void PlayMining(Vector3 position) => PlayAt(miningPs, position);

    /// <summary>No new dust; what is already in the air settles on its own.</summary>
    public void StopMining() => miningPs?.Stop();

    public void PlayConfetti()
    {
        foreach (var system in confetti) system?.Play();
    }

    /// <summary>Stops every confetti system and its children and removes the confetti already flying.</summary>
    public void StopContettiNow()
    {
        foreach (var system in confetti) system?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
    }

    private static void PlayAt(ParticleSystem? system, Vector3 position)
    {
        if (system == null) return;
        system.Transform.Position = position;
        system.Play();
    }
}
