/*
 * Pins down when the engine calls a component's hooks: on waking, starting, stepping, deactivating
 * and destroying. Most tests attach a Journal that appends a line per hook to a list held by the
 * test, run frames through TestHost and compare the lines. The lists are often cleared in between,
 * so that an assertion sees only what the latest step caused. Small components, Thrower and
 * StepReader, cover failing hooks and the time read inside a step.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Core;

/// <summary>
/// Shares a collection with the other scene tests so that they do not run in parallel, since the
/// current scene is static.
/// </summary>
[Collection("Scene")]
public class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    private sealed class Journal : Component
    {
        /// <summary>
        /// Starts as a private list because Awake and OnEnable can run inside AddComponent, before
        /// a test has handed over its own list. Those early lines then land here and a test never
        /// sees them.
        /// </summary>
        public List<string> Lines = new();
        public string Label = "";
        protected override void Awake() => Lines.Add($"{Label}.Awake");
        protected override void OnEnable() => Lines.Add($"{Label}.OnEnable");
        protected override void Start() => Lines.Add($"{Label}.Start");
        protected override void FixedUpdate() => Lines.Add($"{Label}.FixedUpdate");
        protected override void Update() => Lines.Add($"{Label}.Update");
        protected override void LateUpdate() => Lines.Add($"{Label}.LateUpdate");
        protected override void OnDisable() => Lines.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Lines.Add($"{Label}.OnDestroy");
    }

    /// <summary>
    /// On an active object the component wakes before the list and label are assigned, so the
    /// caller's list misses Awake and OnEnable and begins with Start. Objects built in a template
    /// or kept inactive wake later and do record them.
    /// </summary>
    private static Journal Add(GameObject go, List<string> lines, string label)
    {
        var j = go.AddComponent<Journal>();
        j.Lines = lines;
        j.Label = label;
        return j;
    }

    [Fact]
    public void Every_awake_of_the_initial_scene_comes_before_any_start_and_the_frame_runs_in_order()
    {
        using var host = new TestHost();
        var lines = new List<string>();
        // Label is set after AddComponent wakes it, so give the journal its list via a template instead.
        var template = new Template("T", () =>
        {
            var go = new GameObject("t");
            Add(go, lines, "a");
            Add(new GameObject("child") { }, lines, "x").Transform.SetParent(go.Transform, false);
            return go;
        });
        template.Spawn();
        template.Spawn();
        // Within one spawn the parent's component gets both Awake and OnEnable before the child's,
        // and the first copy finishes before the second begins.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "x.Awake", "x.OnEnable", "a.Awake", "a.OnEnable", "x.Awake", "x.OnEnable" }, lines);
        lines.Clear();

        // A frame of 0.02 s is exactly one physics step, so each hook appears once per component.
        // The phases are Start, FixedUpdate, Update and LateUpdate, and each phase passes over all
        // four components before the next begins.
        host.Frame(0.02f);
        Assert.Equal(new[] { "a.Start", "x.Start", "a.Start", "x.Start" }, lines.Take(4));
        var rest = lines.Skip(4).ToList();
        Assert.Equal(new[] { "a.FixedUpdate", "x.FixedUpdate", "a.FixedUpdate", "x.FixedUpdate", "a.Update", "x.Update", "a.Update", "x.Update", "a.LateUpdate", "x.LateUpdate", "a.LateUpdate", "x.LateUpdate" }, rest);
    }

    [Fact]
    public void A_spawned_object_wakes_at_once_but_starts_just_before_its_first_update_and_only_while_active()
    {
        using var host = new TestHost();
        var lines = new List<string>();
        host.Frame();
        // The template's root is inactive and its copies stay so, which delays Awake until
        // SetActive(true) further down.
        var template = new Template("T", () => { var go = new GameObject("t"); Add(go, lines, "s"); go.SetActive(false); return go; });
        var spawned = template.Spawn();
        Assert.Empty(lines); // inactive: not even awake
        host.Frames(2);
        Assert.Empty(lines);
        spawned.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, lines);
        host.Frame(1f / 60f);
        Assert.Equal("s.Start", lines[2]);
        // Only presence is checked, because a physics step may fall between Start and Update,
        // depending on the time accumulated by earlier frames.
        Assert.Contains("s.Update", lines);
    }

    [Fact]
    public void Deactivating_disables_components_and_stops_their_routines()
    {
        using var host = new TestHost();
        var lines = new List<string>();
        var go = new GameObject("g");
        var j = Add(go, lines, "j");
        int ticks = 0;
        System.Collections.IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.Frame();
        j.StartRoutine(Count());
        host.Frames(3);
        // Four ticks are one from StartRoutine, which runs to the first yield at once, and one
        // from each of the three frames.
        Assert.Equal(4, ticks);
        go.SetActive(false);
        host.Frames(3);
        Assert.Equal(4, ticks);
        Assert.Contains("j.OnDisable", lines);
        // Cleared so that the check below covers only a frame run while the object is inactive.
        lines.Clear();
        host.Frame();
        Assert.DoesNotContain("j.Update", lines);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_but_destroy_immediate_does_not()
    {
        using var host = new TestHost();
        var lines = new List<string>();
        var a = new GameObject("a");
        Add(a, lines, "a");
        var b = new GameObject("b");
        Add(b, lines, "b");
        host.Frame();
        lines.Clear();

        GameObject.Destroy(a);
        // Until the frame ends, a destroyed object still exists and still receives its updates, as
        // the journal below confirms.
        Assert.True(GameObject.Exists(a));
        GameObject.DestroyImmediate(b);
        Assert.False(GameObject.Exists(b));
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, lines);
        Assert.DoesNotContain(b, host.Scene.RootObjects);

        host.Frame();
        Assert.False(GameObject.Exists(a));
        // The first two lines belong to b. FixedUpdate is filtered out because whether a step
        // falls in this frame depends on accumulated time, not on destruction.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, lines.Skip(2).Where(l => l != "a.FixedUpdate"));
    }

    private sealed class Thrower : Component
    {
        public int Calls;
        protected override void Update() { Calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_game_goes_on()
    {
        using var host = new TestHost();
        var t = new GameObject("t").AddComponent<Thrower>();
        host.Frames(3);
        // Three calls in three frames show that a throwing component is not switched off, and each
        // throw adds one to the error count.
        Assert.Equal(3, t.Calls);
        Assert.Equal(3, Log.ErrorCount);
        Assert.Contains("boom", Log.Recent()[0].Message);
    }

    [Fact]
    public void Physics_steps_follow_the_accumulated_game_time_and_stop_at_time_scale_zero()
    {
        using var host = new TestHost();
        var lines = new List<string>();
        Add(new GameObject("p"), lines, "p");
        host.Frames(60); // one second at 60 fps: 50 steps of 0.02
        Assert.Equal(50, lines.Count(l => l == "p.FixedUpdate"));
        host.Scene.Clock.TimeScale = 0f;
        lines.Clear();
        host.Frames(30);
        Assert.DoesNotContain("p.FixedUpdate", lines);
        // Time scale zero stops the physics steps only: Update still runs once in each of the 30
        // frames.
        Assert.Equal(30, lines.Count(l => l == "p.Update"));
    }

    /// <summary>
    /// Reads the same Time.DeltaTime property from both hooks and keeps the latest value of each.
    /// </summary>
    private sealed class StepReader : Component
    {
        public float InStep, InFrame;
        protected override void FixedUpdate() => InStep = Time.DeltaTime;
        protected override void Update() => InFrame = Time.DeltaTime;
    }

    [Fact]
    public void Frame_time_reads_as_the_fixed_step_inside_a_physics_step()
    {
        using var host = new TestHost();
        var r = new GameObject("r").AddComponent<StepReader>();
        // A frame of 0.05 s is longer than two steps of 0.02 s, so both hooks run and the two
        // readings must differ. The values are compared to five decimals because they are floats.
        host.Frames(3, 0.05f);
        Assert.Equal(0.02f, r.InStep, 5);
        Assert.Equal(0.05f, r.InFrame, 5);
    }
}
