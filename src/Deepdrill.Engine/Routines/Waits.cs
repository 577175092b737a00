namespace Deepdrill.Engine;

/// <summary>Anything a routine can yield to wait on that the scheduler polls once per frame.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits seconds of game time; the routine resumes on the first frame at or after the deadline.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of unscaled time (it goes on while the game is paused).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes right after the next physics step (its simulation and contact callbacks).</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
    private WaitForPhysicsStep() { }
}

/// <summary>Resumes at the first frame where the condition holds, polled once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}
