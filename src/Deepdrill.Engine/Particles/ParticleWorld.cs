namespace Deepdrill.Engine;

/// <summary>
/// The scene's particle systems: simulated in the frame phase, listed for the host's particle drawer.
/// Systems join while enabled on an active object.
/// </summary>
public sealed class ParticleWorld : EngineSystem
{
    private readonly List<ParticleSystem> systems = new();
    private readonly List<ParticleSystem> pass = new();

    public IReadOnlyList<ParticleSystem> Systems => systems;

    /// <summary>Live particles over every system.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (var s in systems) n += s.ParticleCount;
            return n;
        }
    }

    internal void Register(ParticleSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    internal void Unregister(ParticleSystem system) => systems.Remove(system);

    protected internal override void Frame()
    {
        var clock = Scene.Clock;
        pass.Clear();
        pass.AddRange(systems);
        for (int i = 0; i < pass.Count; i++)
        {
            var s = pass[i];
            if (!s.IsActiveAndEnabled) continue;
            if (s.playPending)
            {
                // Played on becoming active: the decision waits for this phase, so values set right after
                // the component was added (PlayOnAwake itself included) are in place.
                s.playPending = false;
                if (s.PlayOnAwake)
                {
                    s.Play(withChildren: false);
                    continue;
                }
            }
            s.Simulate(clock);
        }
        pass.Clear();
    }
}
