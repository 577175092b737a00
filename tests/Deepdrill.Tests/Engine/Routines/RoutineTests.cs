/*
 * Checks when routines run, wait, resume and end. StartRoutine runs a body up to its first yield
 * before it returns; after that, frames driven through the TestHost carry it on. The bodies write
 * to captured locals, and the tests compare those records with the frames that have been run, so
 * the number and length of the frames are part of each expectation.
 */
using System.Collections;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Routines;

[Collection("Scene")]
public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own: it gives the routines a component to be started on and to end
    /// with.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_each_frame()
    {
        using var host = new TestHost();
        var c = new GameObject("r").AddComponent<Host>();
        var frames = new List<int>();
        IEnumerator Body() { frames.Add(Time.FrameCount); yield return null; frames.Add(Time.FrameCount); yield return null; frames.Add(Time.FrameCount); }
        host.Frame();
        var r = c.StartRoutine(Body());
        Assert.Equal(new[] { 1 }, frames);
        // Frames 2 and 3 finish the body; the third frame run here, number 4, must add nothing.
        host.Frames(3);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_game_time_wait_resumes_on_the_first_frame_at_or_after_its_deadline_and_freezes_at_time_scale_zero()
    {
        using var host = new TestHost();
        var c = new GameObject("r").AddComponent<Host>();
        float resumedAt = -1;
        IEnumerator Body() { yield return new WaitSeconds(0.1f); resumedAt = Time.Now; }
        c.StartRoutine(Body());
        // The fifth frame ends at 0.125, so a wait that resumed one frame late would fail the
        // check.
        host.Frames(5, 0.025f);
        Assert.Equal(0.1f, resumedAt, 4); // frame 4 reaches 0.1 exactly

        resumedAt = -1;
        c.StartRoutine(Body());
        host.Scene.Clock.TimeScale = 0f;
        // Twenty frames would be 0.5 seconds at normal speed, well past the 0.1 wait, but at scale
        // zero the game clock stands still.
        host.Frames(20, 0.025f);
        Assert.Equal(-1, resumedAt);
        host.Scene.Clock.TimeScale = 1f;
        host.Frames(4, 0.025f);
        Assert.NotEqual(-1, resumedAt);
    }

    [Fact]
    public void Waits_for_the_physics_step_nested_routines_conditions_and_stop()
    {
        using var host = new TestHost();
        var c = new GameObject("r").AddComponent<Host>();
        var seen = new List<string>();
        bool flag = false;
        IEnumerator Inner() { seen.Add("inner"); yield return null; seen.Add("inner-end"); }
        IEnumerator Body()
        {
            yield return WaitForPhysicsStep.Instance;
            seen.Add(Time.InPhysicsStep ? "in-step" : "out");
            yield return Inner();
            seen.Add("after-inner");
            yield return new WaitUntil(() => flag);
            seen.Add("flag");
        }
        c.StartRoutine(Body());
        host.Frame(0.02f);
        // A frame wait taken inside a physics step is met by the same frame's routine phase.
        Assert.Equal(new[] { "in-step", "inner", "inner-end", "after-inner" }, seen);
        // The condition is still false in these frames, so the routine has to stay in its wait.
        host.Frames(3);
        flag = true;
        host.Frame();
        Assert.Equal("flag", seen[^1]);

        seen.Clear();
        var endless = c.StartRoutine(Inner());
        // Inner has already added its first entry inside StartRoutine; stopping it keeps
        // "inner-end" from following.
        c.StopRoutine(endless);
        host.Frames(2);
        Assert.Equal(new[] { "inner" }, seen);
    }

    [Fact]
    public void Routines_end_with_their_object()
    {
        using var host = new TestHost();
        var go = new GameObject("r");
        var c = go.AddComponent<Host>();
        int n = 0;
        IEnumerator Forever() { while (true) { n++; yield return null; } }
        c.StartRoutine(Forever());
        GameObject.Destroy(go);
        host.Frames(3);
        Assert.Equal(2, n); // the start and the frame it was destroyed in
        Assert.Equal(0, host.Scene.RunningRoutineCount);
    }
}
