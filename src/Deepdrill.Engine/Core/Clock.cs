namespace Deepdrill.Engine;

/// <summary>
/// The scene's time. <see cref="DeltaTime"/> reads as the fixed step inside a physics step, so code
/// that runs in both phases can use one formula. At time scale 0 no physics steps run and every
/// game-time wait freezes; unscaled and real time go on.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A frame longer than this (a stall, a debugger) is simulated as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game time since the scene started: the sum of scaled frame times.</summary>
    public float Time { get; private set; }
    /// <summary>Game time of the physics steps: advances by the fixed step per step.</summary>
    public float FixedTime { get; private set; }
    public float UnscaledTime { get; private set; }
    /// <summary>Time since start-up as the host measures it (real in the window, simulated headless).</summary>
    public float RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }

    private float accumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * TimeScale;
        Time += FrameDeltaTime;
        UnscaledTime += unscaledDelta;
        RealtimeSinceStartup += unscaledDelta;
        FrameCount++;
        accumulator += FrameDeltaTime;
    }

    /// <summary>Takes one fixed step from the accumulator if one is due.</summary>
    internal bool TryTakePhysicsStep()
    {
        if (FixedDeltaTime <= 0f || accumulator + 1e-6f < FixedDeltaTime) return false;
        accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }

    internal void DropBacklog() => accumulator = MathF.Min(accumulator, FixedDeltaTime);
}

/// <summary>Static access to the current scene's clock, the way component code reads time.</summary>
public static class Time
{
    private static Clock C => Scene.Current?.Clock ?? throw new InvalidOperationException("No current scene");
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float Now => C.InPhysicsStep ? C.FixedTime : C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;
    public static bool InPhysicsStep => C.InPhysicsStep;
}
