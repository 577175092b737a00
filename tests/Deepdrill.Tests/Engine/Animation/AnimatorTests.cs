/*
 * Checks the animator by stepping a TestHost frame by frame and reading back state names, weights,
 * poses, events and log entries. Most tests build a Miner, whose clips each hold one constant arm
 * height, so the arm's y directly shows how the states are blended. Timing matters throughout: a
 * state entered by a transition stays at time zero in the frame that takes it, while a state
 * started by Play already advances in its first frame. The host is created before any object in
 * each test that uses one. Two tests need no scene and call the static helpers for keyframes and
 * exit points directly.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because objects
/// and Log.Recent() are used without naming a host, so they rest on state shared by the process.
/// </summary>
[Collection("Scene")]
public class AnimatorTests
{
    /// <summary>
    /// Four frames make the usual 0.2 s fade, and ten make one 0.5 s swing.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// A small miner: Idle holds the arm at y = 0, Run lifts it to y = 1, Slash drops it to y = -1 and
    /// calls "Hit" half-way and "Finished" at the end of every swing while "IsSlashing" is true.
    /// </summary>
    private sealed class Miner
    {
        public readonly GameObject Root;
        public readonly Transform Arm;
        public readonly Animator Animator;
        public readonly AnimatorController Controller;
        public readonly AnimatorState Idle, Run, Slash;
        public readonly List<string> Events = new();

        /// <summary>
        /// Wires the whole machine. The fade applies to all five transitions; 0 makes them switch
        /// at once, which the tests about timing use to keep blending out of their numbers.
        /// </summary>
        public Miner(float fade = 0.2f, float slashLength = 0.5f)
        {
            Root = new GameObject("Miner");
            var body = new GameObject("Body");
            body.Transform.SetParent(Root.Transform, false);
            Arm = new GameObject("Arm").Transform;
            Arm.SetParent(body.Transform, false);

            // Clip paths start below the object that holds the Animator, hence "Body/Arm" from
            // Root. The poses ignore time, so the arm's y equals Run's weight minus Slash's
            // weight.
            var idleClip = new ProceduralClip("idle", 1f, true, (t, p) => p.SetLocalPosition("Body/Arm", Vector3.Zero));
            var runClip = new ProceduralClip("run", 0.5f, true, (t, p) => p.SetLocalPosition("Body/Arm", new Vector3(0, 1, 0)));
            var slashClip = new ProceduralClip("slash", slashLength, true, (t, p) => p.SetLocalPosition("Body/Arm", new Vector3(0, -1, 0)));
            // Event times are shares of the clip, not seconds: with a length of 0.5 s, "Hit" comes
            // at 0.25 s and "Finished" at 0.5 s.
            slashClip.AddEvent(0.5f, "Hit").AddEvent(1f, "Finished");

            Controller = new AnimatorController("miner").AddFloat("Speed").AddBool("IsSlashing").AddTrigger("Slash");
            Idle = Controller.AddState("Idle", idleClip);
            // The play rate is 1 times the "Speed" parameter, so Run stands still while that is 0.
            Run = Controller.AddState("Run", runClip).WithSpeed(1f, "Speed");
            Slash = Controller.AddState("Slash", slashClip);
            Idle.AddTransition(Run, fade).Greater("Speed", 0.01f);
            Run.AddTransition(Idle, fade).Less("Speed", 0.01f);
            // The trigger asks for a single swing and the bool for swinging on. The event counts
            // below rely on the bool's transition not restarting Slash while it is already
            // playing.
            Controller.AddAnyStateTransition(Slash, fade).If("Slash");
            Controller.AddAnyStateTransition(Slash, fade).If("IsSlashing");
            // Both conditions must hold, so clearing the bool lets the current pass finish. A
            // swing begun by the trigger alone finds the bool false and leaves after one pass.
            Slash.AddTransition(Idle, fade).IfNot("IsSlashing").AtExitTime(1f);

            Animator = Root.AddComponent<Animator>();
            Animator.Controller = Controller;
            Animator.AddEventHandler("Hit", () => Events.Add("Hit"));
            Animator.AddEventHandler("Finished", () => Events.Add("Finished"));
        }

        public float ArmY => Arm.LocalPosition.Y;
        public int Count(string name) => Events.Count(e => e == name);
    }

    /// <summary>
    /// Follows one fade from start to end. Since Idle holds 0 and Run holds 1, the arm's height
    /// must match Run's weight at each stop.
    /// </summary>
    [Fact]
    public void A_float_parameter_starts_a_cross_fade_whose_weights_move_the_pose_smoothly()
    {
        using var host = new TestHost();
        var m = new Miner(fade: 0.2f);
        host.Frame(Dt);
        Assert.Equal("Idle", m.Animator.CurrentStateName);

        m.Animator.SetFloat("Speed", 1f);
        host.Frame(Dt); // the transition is taken; the new state has no weight yet
        Assert.True(m.Animator.IsInTransition);
        Assert.Equal("Run", m.Animator.CurrentStateName);
        Assert.Equal(0f, m.ArmY, 4);

        host.Frames(2, Dt); // 0.1 s into a 0.2 s fade
        Assert.Equal(0.5f, m.Animator.GetStateWeight("Run"), 3);
        Assert.Equal(0.5f, m.Animator.GetStateWeight("Idle"), 3);
        Assert.Equal(0.5f, m.ArmY, 3);

        // Five frames after the one that took the transition make 0.25 s, beyond the 0.2 s fade,
        // so the weights are compared exactly.
        host.Frames(3, Dt);
        Assert.False(m.Animator.IsInTransition);
        Assert.Equal(1f, m.Animator.GetStateWeight("Run"));
        Assert.Equal(0f, m.Animator.GetStateWeight("Idle"));
        Assert.Equal(1f, m.ArmY, 4);
    }

    /// <summary>
    /// Interrupts the fade from Idle to Run half-way and expects the new fade to begin at the
    /// blended pose, not at either state's own.
    /// </summary>
    [Fact]
    public void A_transition_taken_during_a_fade_starts_from_the_pose_reached_so_far()
    {
        using var host = new TestHost();
        var m = new Miner(fade: 0.2f);
        host.Frame(Dt);
        m.Animator.SetFloat("Speed", 1f);
        host.Frames(3, Dt); // half-way to Run: arm at 0.5
        Assert.Equal(0.5f, m.ArmY, 3);

        m.Animator.SetTrigger("Slash");
        host.Frame(Dt);
        Assert.Equal("Slash", m.Animator.CurrentStateName);
        Assert.Equal(0.5f, m.ArmY, 3); // no snap back to idle or forward to slash
        host.Frames(2, Dt);
        // Half-way from 0.5 to -1 is -0.25. A fade that began at Idle's pose would give -0.5 here,
        // and one from Run's pose 0.
        Assert.Equal(0.5f + (-1f - 0.5f) * 0.5f, m.ArmY, 3);
        host.Frames(2, Dt);
        Assert.Equal(-1f, m.ArmY, 4);
        Assert.False(m.Animator.GetBool("Slash")); // the transition used the trigger up
    }

    /// <summary>
    /// Expects progress to be game time times the parameter times the animator's own speed, divided
    /// by the clip length.
    /// </summary>
    [Fact]
    public void A_state_speed_that_follows_a_parameter_scales_its_play_rate()
    {
        using var host = new TestHost();
        var m = new Miner(fade: 0f);
        foreach (var (speed, animatorSpeed) in new[] { (0.5f, 1f), (1f, 1f), (1f, 2f), (0.25f, 0.5f) })
        {
            m.Animator.SetFloat("Speed", speed);
            m.Animator.Speed = animatorSpeed;
            // Play puts Run back to time zero, so the rounds don't add up. For speed 1 and
            // animator speed 2 the four frames give 0.2 * 2 / 0.5 = 0.8 of a pass.
            m.Animator.Play("Run");
            host.Frames(4, Dt); // 0.2 s of game time; the run clip is 0.5 s long
            Assert.Equal(0.2f * speed * animatorSpeed / 0.5f, m.Animator.GetCurrentStateInfo().NormalizedTime, 4);
        }
        // Only just above the 0.01 at which Run would give way to Idle. The expected 0.002 shows
        // that a very low speed is used as it is, not raised to some minimum.
        m.Animator.SetFloat("Speed", 0.02f);
        m.Animator.Speed = 1f;
        m.Animator.Play("Run");
        host.Frame(Dt);
        Assert.Equal(0.05f * 0.02f / 0.5f, m.Animator.GetCurrentStateInfo().NormalizedTime, 5);
    }

    /// <summary>
    /// Tracks the play head through whole passes: exactly 3.0 after the first stretch, 3.2 when the
    /// bool is cleared, 3.6 at the next check and 4.0 where the state may leave.
    /// </summary>
    [Fact]
    public void Slash_events_fire_once_per_pass_while_looping_and_the_loop_ends_at_the_end_of_a_swing()
    {
        using var host = new TestHost();
        var m = new Miner(fade: 0.1f, slashLength: 0.5f);
        m.Animator.SetBool("IsSlashing", true);
        host.Frame(Dt); // enters Slash
        host.Seconds(1.5f, Dt); // three full swings
        Assert.Equal(3, m.Count("Hit"));
        Assert.Equal(3, m.Count("Finished"));

        host.Frames(2, Dt); // a tenth into the fourth swing
        m.Animator.SetBool("IsSlashing", false);
        // From 3.2 to 3.6 the head passes 3.5, which brings the fourth "Hit" even though the bool
        // is already false.
        host.Frames(4, Dt); // still swinging: exit waits for the end of the pass
        Assert.Equal("Slash", m.Animator.CurrentStateName);
        Assert.Equal(4, m.Count("Hit"));
        // The fourth of these frames reaches 4.0, so "Finished" and the exit fall in the same
        // frame; the fifth is already part of the fade.
        host.Frames(5, Dt); // the pass ends; Finished fires once and the fade to Idle starts
        Assert.Equal("Idle", m.Animator.CurrentStateName);
        Assert.Equal(4, m.Count("Finished"));
        host.Seconds(1f, Dt); // the outgoing swing plays on under the fade but deals no more blows
        Assert.Equal(4, m.Count("Hit"));
        Assert.Equal(0f, m.ArmY, 4);
    }

    /// <summary>
    /// Compares the event counts with the number of passes worked out by arithmetic. The rows come
    /// to 4, 4.2 and 10.8 passes, so the last one needs several events of each name from a single
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 40)]   // small frames
    [InlineData(1f, 0.3f, 7)]     // frames longer than the gap between the events
    [InlineData(6f, 0.3f, 3)]     // each frame covers several passes
    public void A_long_frame_that_skips_past_an_event_still_fires_it_once_per_pass(float animatorSpeed, float dt, int frames)
    {
        using var host = new TestHost();
        var m = new Miner(fade: 0f, slashLength: 0.5f);
        m.Animator.SetBool("IsSlashing", true);
        m.Animator.Play("Slash");
        m.Animator.Speed = animatorSpeed;
        host.Frames(frames, dt);
        // Play with no fade lets each frame count in full, so no entering frame has to be
        // subtracted.
        double passes = frames * dt * animatorSpeed / 0.5;
        // The first "Hit" is at half a pass and the others one pass apart: 10.8 passes give
        // floor(10.3) + 1 = 11 hits but 10 ends. The small addition keeps rounding from losing an
        // event that lies exactly on the last frame.
        int expectedHits = (int)Math.Floor(passes - 0.5 + 1e-6) + 1;
        int expectedFinished = (int)Math.Floor(passes + 1e-6);
        // With both totals right, the loop below also demands that the two names alternate, which
        // fails if a long frame groups its events by name.
        Assert.Equal(expectedHits, m.Count("Hit"));
        Assert.Equal(expectedFinished, m.Count("Finished"));
        // Within one frame the events come in play-head order.
        for (int i = 1; i < m.Events.Count; i++) Assert.NotEqual(m.Events[i - 1], m.Events[i]);
    }

    /// <summary>Writes the frame's hooks and the events it receives into one journal.</summary>
    private sealed class PhaseJournal : Component, IAnimationEventReceiver
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Must be set before the first event arrives, because the handler reads it without a null
        /// check.
        /// </summary>
        public Transform? Arm;
        protected override void Update() => Lines.Add("Update");
        protected override void LateUpdate() => Lines.Add("LateUpdate");
        /// <summary>
        /// Notes the arm's height at the moment of delivery, which shows whether the pose was
        /// written before the event was sent.
        /// </summary>
        public void OnAnimationEvent(string eventName) => Lines.Add($"{eventName}@{Arm!.LocalPosition.Y}");
    }

    [Fact]
    public void Events_arrive_in_the_animation_phase_after_the_updates_and_the_new_pose_before_late_update()
    {
        using var host = new TestHost();
        // Without a fade Slash has full weight from its first frame, so the height noted with the
        // event is a plain -1.
        var m = new Miner(fade: 0f, slashLength: 0.5f);
        var journal = m.Root.AddComponent<PhaseJournal>();
        journal.Arm = m.Arm;
        // One frame runs first and its lines are dropped, so the journal holds only the six frames
        // under test.
        host.Frame(Dt);
        journal.Lines.Clear();

        m.Animator.SetTrigger("Slash");
        host.Frames(6, Dt); // the swing starts in the first frame and reaches its middle in the sixth
        // The entering frame adds no time, so five more bring the head to 0.25 s, the middle of
        // the swing. Only that sixth frame has an event, between its two hooks.
        var expected = Enumerable.Repeat(new[] { "Update", "LateUpdate" }, 5).SelectMany(x => x)
            .Concat(new[] { "Update", "Hit@-1", "LateUpdate" });
        Assert.Equal(expected, journal.Lines);
    }

    /// <summary>
    /// Runs one swing with both kinds of listener, one with the component disabled, and then a clip
    /// whose event has no taker.
    /// </summary>
    [Fact]
    public void An_event_reaches_handlers_and_receiver_components_and_one_nobody_hears_is_logged_once()
    {
        using var host = new TestHost();
        var m = new Miner(fade: 0f, slashLength: 0.5f);
        var clip = new ProceduralClip("wave", 0.2f, true, (t, p) => { });
        clip.AddEvent(0.5f, "Nobody");
        // Added after the controller was given to the animator, so Play must find states that
        // arrive late.
        m.Controller.AddState("Wave", clip);
        var journal = m.Root.AddComponent<PhaseJournal>();
        journal.Arm = m.Arm;

        m.Animator.SetBool("IsSlashing", true);
        m.Animator.Play("Slash");
        host.Seconds(0.5f, Dt);
        Assert.Equal(1, m.Count("Hit"));
        Assert.Single(journal.Lines, l => l.StartsWith("Hit"));

        journal.Enabled = false; // disabled components hear nothing
        host.Seconds(0.5f, Dt);
        Assert.Equal(2, m.Count("Hit"));
        Assert.Single(journal.Lines, l => l.StartsWith("Hit"));

        // Left true, this would let the any-state transition pull the animator out of Wave and
        // back into Slash.
        m.Animator.SetBool("IsSlashing", false);
        m.Animator.Play("Wave");
        // One second is five passes of the 0.2 s clip, so the event comes up repeatedly and must
        // still leave a single log entry.
        host.Seconds(1f, Dt);
        Assert.Single(Log.Recent(), e => e.Message == "Animation event 'Nobody' on 'Miner' has no receiver");
    }

    /// <summary>
    /// Makes each kind of mistake, two of them twice, and compares the complete list of warnings in
    /// order. A repeated or additional warning would fail it.
    /// </summary>
    [Fact]
    public void Unknown_or_mistyped_parameters_are_logged_once_and_ignored()
    {
        using var host = new TestHost();
        var m = new Miner();
        m.Animator.SetFloat("Sped", 1f);
        m.Animator.SetFloat("Sped", 2f);
        // Reading the unknown name gives 0 and adds no further warning, as the list below shows.
        Assert.Equal(0f, m.Animator.GetFloat("Sped"));
        m.Animator.SetFloat("IsSlashing", 1f);
        Assert.False(m.Animator.GetBool("IsSlashing"));
        m.Animator.SetTrigger("Nope");
        m.Animator.Play("Dance");
        m.Animator.Play("Dance");

        var warnings = Log.Recent().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(new[]
        {
            "Animator on 'Miner': no parameter 'Sped'",
            "Animator on 'Miner': parameter 'IsSlashing' is a Bool, not a Float",
            "Animator on 'Miner': no parameter 'Nope'",
            "Animator on 'Miner': no state 'Dance'",
        }, warnings);
        // The failed Play calls must leave no trace: the first frame still enters the default
        // state.
        host.Frame(Dt);
        Assert.Equal("Idle", m.Animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_and_reset_trigger_withdraws_it()
    {
        using var host = new TestHost();
        var c = new AnimatorController().AddTrigger("Go").AddBool("Ready");
        // The states have no clips, so only the transition rules are at work.
        var a = c.AddState("A");
        var b = c.AddState("B");
        // A to B needs both parameters while B to A needs only the trigger. A trigger left set
        // after the first move would therefore send the animator straight back.
        a.AddTransition(b).If("Go").If("Ready");
        b.AddTransition(a).If("Go");
        var go = new GameObject("g");
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;

        animator.SetTrigger("Go");
        host.Frames(3, Dt);
        Assert.Equal("A", animator.CurrentStateName); // not ready yet: the trigger stays set
        Assert.True(animator.GetBool("Go"));

        animator.SetBool("Ready", true);
        host.Frame(Dt);
        Assert.Equal("B", animator.CurrentStateName);
        host.Frames(3, Dt);
        Assert.Equal("B", animator.CurrentStateName); // used up by A -> B, so no bounce back

        // Set and withdrawn before a frame runs, so no transition gets to see it.
        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        host.Frame(Dt);
        Assert.Equal("B", animator.CurrentStateName);
    }

    /// <summary>
    /// Plays a one-shot clip far beyond its end to see that the pose stops at the last key while
    /// time goes on counting.
    /// </summary>
    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose_and_fires_its_end_event_once()
    {
        using var host = new TestHost();
        var go = new GameObject("door");
        var hinge = new GameObject("Hinge").Transform;
        hinge.SetParent(go.Transform, false);
        var open = new KeyframeClip("open", 0.4f, loop: false)
            .Rotation("Hinge", new PoseKey(0f, Vector3.Zero), new PoseKey(1f, new Vector3(0, 90, 0)));
        open.AddEvent(1f, "Opened");
        var c = new AnimatorController();
        c.AddState("Open", open);
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        int opened = 0;
        animator.AddEventHandler("Opened", () => opened++);

        // Four frames are 0.2 s, half of the 0.4 s clip, and key times are shares of the clip, so
        // the hinge is half-way to 90.
        host.Frames(4, Dt);
        Assert.Equal(45f, hinge.LocalEulerAngles.Y, 2);
        host.Seconds(2f, Dt);
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 2);
        Assert.Equal(1, opened);
        // 2.2 s in all is 5.5 clip lengths. The time isn't capped at 1, and the end event still
        // fired only once.
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime > 4f);
    }

    /// <summary>
    /// The easing of the earlier key rules the stretch up to the next one. A time of 0.125 is a
    /// quarter of the way from 0 to 0.5: linear gives 5 * 0.25 = 1.25, smooth gives 5 * (3 * 0.0625
    /// - 2 * 0.015625) = 0.78125, and step holds 0. The last two rows lie outside the keys and get
    /// the nearest end value.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.125f, 1.25f)]
    [InlineData(KeyInterpolation.Smooth, 0.125f, 0.78125f)]
    [InlineData(KeyInterpolation.Step, 0.125f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.75f, 5f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 2f, 5f)]
    public void Keyframes_interpolate_between_neighbours_and_hold_outside_their_range(KeyInterpolation ease, float t, float expected)
    {
        var keys = new[] { new PoseKey(0f, Vector3.Zero, ease), new PoseKey(0.5f, new Vector3(5, 0, 0)), new PoseKey(1f, new Vector3(5, 0, 0)) };
        Assert.Equal(expected, KeyframeClip.Evaluate(keys, t).X, 4);
    }

    /// <summary>
    /// The angles 0 and 360 are the same orientation, so blending the keys as orientations would
    /// show no motion. Blending the numbers gives 180 after half of the 1 s clip.
    /// </summary>
    [Fact]
    public void Rotation_keys_are_angles_so_a_key_at_360_makes_a_full_turn()
    {
        using var host = new TestHost();
        var go = new GameObject("spinner");
        var spin = new KeyframeClip("spin", 1f).Rotation("", new PoseKey(0f, Vector3.Zero), new PoseKey(1f, new Vector3(0, 360, 0)));
        var c = new AnimatorController();
        c.AddState("Spin", spin);
        go.AddComponent<Animator>().Controller = c;
        host.Frames(10, Dt);
        Assert.Equal(180f, go.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_copy_animates_its_own_children_and_does_not_call_the_original_handlers()
    {
        using var host = new TestHost();
        var m = new Miner(fade: 0f);
        m.Animator.Play("Run");
        // Running the original before it is copied means its animator has already worked on its
        // own arm. A copy that held on to that arm would move the wrong one.
        host.Frame(Dt);
        var copy = GameObject.Instantiate(m.Root);
        var copyArm = copy.Transform.Find("Body/Arm")!;
        // Only the copy's parameter changes. The original must stay out of Slash, which shows that
        // parameters aren't shared between the two.
        copy.GetComponent<Animator>()!.SetBool("IsSlashing", true);
        host.Seconds(1f, Dt);

        Assert.Equal(0f, m.ArmY, 4); // the original ran out of speed and idles
        Assert.Equal(-1f, copyArm.LocalPosition.Y, 4); // the copy swings its own arm
        // The copy passes several hit points in that second, so a count of 0 means its events
        // don't reach the handlers registered on the original.
        Assert.Equal(0, m.Count("Hit"));
    }

    [Fact]
    public void A_disabled_animator_keeps_its_place_and_resumes()
    {
        using var host = new TestHost();
        var m = new Miner(fade: 0f);
        m.Animator.Play("Run");
        // Keeps Run from giving way to Idle and makes it advance, 0.1 of a pass per frame.
        m.Animator.SetFloat("Speed", 1f);
        host.Frames(2, Dt);
        float before = m.Animator.GetCurrentStateInfo().NormalizedTime;
        m.Animator.Enabled = false;
        host.Frames(5, Dt);
        Assert.Equal(before, m.Animator.GetCurrentStateInfo().NormalizedTime);
        m.Animator.Enabled = true;
        host.Frame(Dt);
        // One frame's progress on top of the saved place, 0.2 to 0.3: disabling neither resets the
        // state nor lets it catch up on the five missed frames.
        Assert.Equal(before + Dt / 0.5f, m.Animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    /// <summary>
    /// For a looping clip the exit point repeats each pass and counts when it lies after the
    /// previous time and up to the current one, so 1.4 to 1.6 crosses 1.5. Leaving out the start
    /// keeps a point from counting in two frames; a freshly entered state includes it, or a point
    /// exactly at the entry would be missed. A one-shot clip only needs the current time to have
    /// reached the point.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.2, 0.4, false, false)]
    [InlineData(0.5f, true, 0.4, 0.6, false, true)]
    [InlineData(0.5f, true, 1.4, 1.6, false, true)]   // every pass has its exit point
    [InlineData(1f, true, 0.9, 1.1, false, true)]
    [InlineData(1f, true, 1.0, 1.2, false, false)]    // the point at 1 was passed last frame
    [InlineData(0.5f, true, 0.5, 0.5, true, true)]    // entered exactly at the point
    [InlineData(0.5f, false, 2.0, 2.1, false, true)]  // a clip that does not loop: any time after
    [InlineData(1f, false, 0.5, 0.9, false, false)]
    public void Exit_points_of_looping_and_one_shot_clips(float exit, bool loop, double prev, double now, bool fresh, bool expected)
        => Assert.Equal(expected, Animator.ExitReached(exit, loop, prev, now, fresh));
}
