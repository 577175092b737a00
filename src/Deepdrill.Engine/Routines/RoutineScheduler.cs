/*
 * Drives iterator-based routines for one scene. Start runs a body at once up to its first wait,
 * and Advance then hands each yielded value to Wait, which stores on the routine what must happen
 * before it resumes. RunFrame tests those stored waits against the scene clock or a polled
 * condition, while RunAfterPhysicsStep resumes only the routines waiting for a step. A live
 * routine is listed both here and on its owner, and Stop takes it out of both.
 */
using System.Collections;

namespace Deepdrill.Engine;

/// <summary>Advances the scene's routines: frame waits in the routine phase, step waits after each physics step.</summary>
internal sealed class RoutineScheduler
{
    private readonly Scene scene;
    private readonly List<Routine> running = new();
    /// <summary>
    /// Reused copy that each pass loops over, because advancing a routine can start or stop others
    /// and change the running list. Both passes share it, so neither may run inside the other.
    /// </summary>
    private readonly List<Routine> snapshot = new();

    public RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!", owner);
            routine.IsRunning = false;
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        // Listed before the first advance, so a body that ends or throws straight away is removed
        // again by Stop. The caller then gets a routine that is no longer running.
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        routine.Owner.routines?.Remove(routine);
        running.Remove(routine);
    }

    public void StopAllOf(Component owner)
    {
        if (owner.routines == null) return;
        // Goes backwards because Stop removes the entry from this same list.
        for (int i = owner.routines.Count - 1; i >= 0; i--) Stop(owner.routines[i]);
    }

    /// <summary>The routine phase of a frame: everything waiting on the frame, on time or on a condition.</summary>
    public void RunFrame()
    {
        var clock = scene.Clock;
        Snapshot();
        foreach (var r in snapshot)
        {
            // An earlier routine in this pass may have stopped this one, which the copy still
            // holds.
            if (!r.IsRunning) continue;
            bool ready = r.waitKind switch
            {
                Routine.WaitKind.NextFrame => clock.FrameCount >= r.readyFrame,
                Routine.WaitKind.GameTime => clock.Time + 1e-5f >= r.deadline,
                Routine.WaitKind.RealTime => clock.UnscaledTime + 1e-5f >= r.deadline,
                Routine.WaitKind.Poll => !r.poll!.KeepWaiting,
                _ => false,
            };
            if (ready) Advance(r);
        }
    }

    /// <summary>After a physics step: the routines that waited for it.</summary>
    public void RunAfterPhysicsStep()
    {
        Snapshot();
        foreach (var r in snapshot)
            if (r.IsRunning && r.waitKind == Routine.WaitKind.PhysicsStep) Advance(r);
    }

    private void Snapshot()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested iterator ends the whole routine; the iterators that
                // yielded into it are not resumed.
                Log.Exception(ex, r.Owner);
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped itself from inside
            if (!moved)
            {
                if (r.callers is not { Count: > 0 }) { Stop(r); return; }
                r.top = r.callers.Pop();
                continue; // resume the caller at once, as a nested call would
            }
            if (Wait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits on; false when the yielded value needs no wait (a nested iterator).</summary>
    private bool Wait(Routine r, object? yielded)
    {
        var clock = scene.Clock;
        switch (yielded)
        {
            case null:
                r.waitKind = Routine.WaitKind.NextFrame;
                // A null yielded during a physics step of frame 10 is ready in frame 10 itself;
                // yielded elsewhere, it waits for frame 11.
                r.readyFrame = clock.InPhysicsStep ? clock.FrameCount : clock.FrameCount + 1;
                return true;
            case WaitSeconds w:
                r.waitKind = Routine.WaitKind.GameTime;
                r.deadline = clock.Time + w.Seconds;
                return true;
            case WaitRealSeconds w:
                r.waitKind = Routine.WaitKind.RealTime;
                r.deadline = clock.UnscaledTime + w.Seconds;
                return true;
            case WaitForPhysicsStep:
                r.waitKind = Routine.WaitKind.PhysicsStep;
                return true;
            case IEnumerator nested:
                (r.callers ??= new Stack<IEnumerator>(2)).Push(r.top);
                r.top = nested;
                return false;
            case IWait poll:
                r.waitKind = Routine.WaitKind.Poll;
                r.poll = poll;
                // A condition already met still costs one frame, and it is not polled again before
                // resuming.
                if (!poll.KeepWaiting) { r.waitKind = Routine.WaitKind.NextFrame; r.readyFrame = clock.FrameCount + 1; }
                return true;
            default:
                r.waitKind = Routine.WaitKind.NextFrame;
                r.readyFrame = clock.FrameCount + 1;
                return true;
        }
    }
}
