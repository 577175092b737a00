using System.Collections;

namespace Deepdrill.Engine;

/// <summary>
/// A running timed routine: a C# iterator advanced by the scene. Yield <c>null</c> for the next
/// frame, <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitForPhysicsStep"/>,
/// an <see cref="IWait"/> (polled per frame), another iterator (run nested) or another
/// <see cref="Routine"/> (wait for it to end).
/// </summary>
public sealed class Routine : IWait
{
    // The iterator being advanced, and the ones that yielded into it (made only when a routine nests).
    internal IEnumerator top;
    internal Stack<IEnumerator>? callers;
    internal enum WaitKind { NextFrame, GameTime, RealTime, PhysicsStep, Poll, Other }
    internal WaitKind waitKind;
    internal float deadline;
    internal IWait? poll;
    internal int readyFrame;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    public bool KeepWaiting => IsRunning;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }
}
