using System.Numerics;

namespace Deepdrill.Engine;

public enum ParticleShape
{
    /// <summary>From inside a sphere of <see cref="ParticleSystem.Radius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>The forward (+Z) half of the sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> facing +Z, spreading up to <see cref="ParticleSystem.Angle"/> degrees from +Z.</summary>
    Cone,
    /// <summary>From anywhere inside a box of <see cref="ParticleSystem.BoxSize"/>, flying along +Z.</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the system's own space and move along with its object.</summary>
    Local,
    /// <summary>Particles are left where they were emitted when the system moves.</summary>
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,
    /// <summary>No new particles, and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

public enum ParticleRenderMode
{
    /// <summary>Flat squares that always face the camera.</summary>
    Billboard,
    /// <summary>Small shaded cubes that tumble with the particle's rotation.</summary>
    Cube,
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Degrees around <see cref="Axis"/> (for billboards: around the line of sight).</summary>
    public float Rotation;
    public float AngularVelocity;
    public Vector3 Axis;
    /// <summary>The size and colour of this frame, after the over-lifetime curves.</summary>
    public float Size;
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits, moves and retires particles. The emission cycle lasts <see cref="Duration"/> seconds: particles
/// come at <see cref="RateOverTime"/> per second and in <see cref="Bursts"/> at chosen times of the
/// cycle; a looping system starts the cycle over, one that does not loop stops emitting at its end and
/// stops playing once its last particle has died. Particles are simulated in the frame phase (after the
/// routines, before animation) on game time, or unscaled time with <see cref="UseUnscaledTime"/>, in one
/// array sized to <see cref="MaxParticles"/>: nothing is allocated per frame.
///
/// <see cref="Play"/> on a system that is already playing restarts the emission cycle: the bursts at the
/// start play again and the particles already flying live on, so two plays in a row make one bigger
/// burst. Bursts due at time 0 are emitted inside <see cref="Play"/> at the system's current pose, so
/// moving the object and playing it several times in one frame leaves a burst at every place.
///
/// A system on an object that becomes inactive stops and loses its particles; with
/// <see cref="PlayOnAwake"/> it plays again (in the next frame phase) when it becomes active.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Downward acceleration in world units per second squared that <see cref="GravityModifier"/> scales.</summary>
    public const float Gravity = 9.81f;
    /// <summary>Emission cycles one frame may run through; beyond that a stalled frame drops emission.</summary>
    private const int MaxCyclesPerFrame = 8;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    private int burstCursor;
    private float cycleTime;
    private float rateAccumulator;
    private bool playing, emitting;
    internal bool playPending;
    private ParticleRandom random;
    private bool seeded;
    private ParticleWorld? world;

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxFloat StartLifetime { get; set; } = 5f;
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    public MinMaxFloat StartSize { get; set; } = 1f;
    public MinMaxColor StartColor { get; set; } = Color.White;
    /// <summary>Degrees at birth.</summary>
    public MinMaxFloat StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMaxFloat AngularVelocity { get; set; } = 0f;
    /// <summary>Multiplies <see cref="Gravity"/>; 0 lets particles fly straight.</summary>
    public float GravityModifier { get; set; }
    /// <summary>The share of velocity lost per second (0 keeps it, 1 stops a particle within about a second).</summary>
    public float Drag { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Live particles are capped here; further emission is dropped until some die.</summary>
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Seeds this system's private generator; 0 takes a seed from the game's generator on first play.</summary>
    public uint RandomSeed { get; set; }

    // ---- emission ----

    public float RateOverTime { get; set; } = 10f;

    /// <summary>The bursts of one cycle; kept sorted by time.</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])bursts.Clone();
        set => bursts = value.OrderBy(b => b.Time).ToArray();
    }

    // ---- shape ----

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>The cone's half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----

    /// <summary>Multiplies the start size over the particle's life; null keeps it.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }
    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    // ---- state ----

    /// <summary>Between Play and Stop; a system that does not loop also stops once its cycle ended and its particles died.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Playing, or still showing particles.</summary>
    public bool IsRunning => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => cycleTime;

    /// <summary>The live particles, in simulation space (see <see cref="SimulationToWorld"/>).</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>From the simulation space to the world: the object's pose in local space, identity in world space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    public Vector3 GetWorldPosition(int index)
    {
        var p = particles[index].Position;
        return SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(p) : p;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        world = GameObject.Scene!.GetSystem<ParticleWorld>();
        world.Register(this);
        playPending = PlayOnAwake;
    }

    protected override void OnDisable()
    {
        playing = emitting = playPending = false;
        count = 0;
        world?.Unregister(this);
        world = null;
    }

    protected override void OnCopied(Component original)
    {
        // The copy gets its own particle array and starts empty.
        particles = Array.Empty<Particle>();
        count = 0;
        playing = emitting = false;
        seeded = false;
        world = null;
    }

    // ---- control ----

    /// <summary>Starts (or restarts) the emission cycle, here and in the systems below this one.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, static ps => ps.PlaySelf());
    }

    /// <summary>Stops emitting, here and below; <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes the live particles.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            StopSelf(clear: true);
            if (withChildren) ForChildren(Transform, static ps => ps.StopSelf(clear: true));
        }
        else
        {
            StopSelf(clear: false);
            if (withChildren) ForChildren(Transform, static ps => ps.StopSelf(clear: false));
        }
    }

    /// <summary>Removes every live particle, here and below, without stopping emission.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(Transform, static ps => ps.count = 0);
    }

    /// <summary>Emits particles now, at the system's current pose.</summary>
    public void Emit(int particleCount)
    {
        EnsureReady();
        for (int i = 0; i < particleCount; i++) Spawn(0f);
    }

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled) return;
        EnsureReady();
        playPending = false;
        playing = emitting = true;
        cycleTime = 0f;
        rateAccumulator = 0f;
        burstCursor = 0;
        EmitBurstsUpTo(0f, ageAtTime: 0f);
    }

    private void StopSelf(bool clear)
    {
        playPending = false;
        playing = emitting = false;
        if (clear) count = 0;
    }

    private static void ForChildren(Transform t, Action<ParticleSystem> act)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            var components = go.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is ParticleSystem ps) act(ps);
            ForChildren(children[i], act);
        }
    }

    private void EnsureReady()
    {
        if (!seeded)
        {
            random = new ParticleRandom(RandomSeed != 0 ? RandomSeed : GameRandom.NextUInt());
            seeded = true;
        }
        int capacity = Math.Max(0, MaxParticles);
        if (particles.Length != capacity)
        {
            var resized = new Particle[capacity];
            count = Math.Min(count, capacity);
            Array.Copy(particles, resized, count);
            particles = resized;
        }
    }

    // ---- simulation ----

    internal void Simulate(Clock clock)
    {
        float dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        if (dt <= 0f) return;
        if (count > 0) Advance(dt);
        if (emitting) Emit(dt);
        if (playing && !emitting && !Looping && count == 0) playing = false;
    }

    private void Advance(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            UpdateLook(ref p, sizeCurve, colorCurve);
        }
    }

    private static void UpdateLook(ref Particle p, ParticleCurve? sizeCurve, ParticleGradient? colorCurve)
    {
        float t = p.NormalizedAge;
        p.Size = sizeCurve == null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
        p.Color = colorCurve == null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
    }

    /// <summary>Runs the emission cycle forward by <paramref name="dt"/>: the rate, the bursts crossed, the wrap of a loop.</summary>
    private void Emit(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        for (int cycle = 0; cycle <= MaxCyclesPerFrame && remaining > 1e-7f; cycle++)
        {
            if (cycleTime >= duration - 1e-6f)
            {
                if (!Looping) break;
                cycleTime = 0f;
                burstCursor = 0;
                EmitBurstsUpTo(0f, ageAtTime: remaining);
            }
            float toEnd = duration - cycleTime;
            bool reachesEnd = remaining >= toEnd;
            float step = reachesEnd ? toEnd : remaining;
            EmitRate(step, remaining);
            remaining -= step;
            // Land exactly on the end, so a burst placed there is never lost to rounding.
            cycleTime = reachesEnd ? duration : cycleTime + step;
            EmitBurstsUpTo(cycleTime, ageAtTime: remaining);
        }
        if (!Looping && cycleTime >= duration - 1e-6f) emitting = false;
    }

    /// <summary>
    /// Emits the particles the rate owes over a step, spread evenly across it: each starts with the age it
    /// would have had if it had been born at its own moment of the frame.
    /// </summary>
    private void EmitRate(float step, float remainingAfterStart)
    {
        if (RateOverTime <= 0f || step <= 0f) return;
        rateAccumulator += RateOverTime * step;
        int n = (int)rateAccumulator;
        rateAccumulator -= n;
        float ageAtStepEnd = remainingAfterStart - step;
        for (int k = 0; k < n; k++)
        {
            float within = step * (k + 0.5f) / n; // how long after the start of the step this one was born
            Spawn(ageAtStepEnd + (step - within));
        }
    }

    /// <summary>
    /// Emits the bursts whose time has come, up to and including <paramref name="time"/> of the cycle;
    /// <paramref name="ageAtTime"/> is how long ago the cycle was at that time.
    /// </summary>
    private void EmitBurstsUpTo(float time, float ageAtTime)
    {
        while (burstCursor < bursts.Length && bursts[burstCursor].Time <= time)
        {
            var burst = bursts[burstCursor++];
            float age = ageAtTime + MathF.Max(0f, time - burst.Time);
            int n = burst.Pick(ref random);
            for (int k = 0; k < n; k++) Spawn(age);
        }
    }

    /// <summary>Adds one particle, already <paramref name="age"/> seconds old (moved along accordingly).</summary>
    private void Spawn(float age)
    {
        if (count >= particles.Length) return;
        ShapePoint(out var position, out var direction);
        float speed = StartSpeed.Pick(ref random);
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        ref var p = ref particles[count++];
        p.Lifetime = MathF.Max(StartLifetime.Pick(ref random), 1e-3f);
        p.Age = age;
        p.Velocity = velocity;
        p.Position = position + velocity * age;
        p.StartSize = StartSize.Pick(ref random);
        p.StartColor = StartColor.Pick(ref random);
        p.Rotation = StartRotation.Pick(ref random);
        p.AngularVelocity = AngularVelocity.Pick(ref random);
        p.Axis = RenderMode == ParticleRenderMode.Cube ? random.OnUnitSphere() : Vector3.UnitZ;
        if (p.Age >= p.Lifetime) { count--; return; }
        UpdateLook(ref p, SizeOverLifetime, ColorOverLifetime);
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var v = random.InsideUnitSphere();
                if (Shape == ParticleShape.Hemisphere && v.Z < 0f) v.Z = -v.Z;
                float len = v.Length();
                direction = len > 1e-4f ? v / len : random.OnUnitSphere();
                if (Shape == ParticleShape.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                position = v * Radius;
                return;
            }
            case ParticleShape.Box:
            {
                var h = BoxSize * 0.5f;
                position = new Vector3(random.Range(-h.X, h.X), random.Range(-h.Y, h.Y), random.Range(-h.Z, h.Z));
                direction = Vector3.UnitZ;
                return;
            }
            default:
            {
                var d = random.InsideUnitCircle();
                float spread = MathF.Tan(Math.Clamp(Angle, 0f, 89.9f) * Mathf.Deg2Rad);
                position = new Vector3(d.X * Radius, d.Y * Radius, 0f);
                direction = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                return;
            }
        }
    }
}
