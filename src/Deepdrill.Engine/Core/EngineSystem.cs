namespace Deepdrill.Engine;

/// <summary>
/// A per-scene facility (physics, tweens, navigation, animation, rendering lists) that takes part in
/// the frame. Get one with <see cref="Scene.GetSystem{T}"/>; it is made on first use and lives as long
/// as its scene. Systems with a lower <see cref="Order"/> run first within a phase.
/// </summary>
public abstract class EngineSystem
{
    public Scene Scene { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>Inside each physics step, after the components' FixedUpdate hooks.</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>The routine and tween phase of the frame, after the routines.</summary>
    protected internal virtual void Frame() { }

    /// <summary>The animation phase: clips advance and their events fire.</summary>
    protected internal virtual void Animate() { }

    /// <summary>After the after-frame hooks and the deferred destroys; the frame is complete.</summary>
    protected internal virtual void EndOfFrame() { }
}
