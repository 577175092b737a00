/*
 * Checks tween behaviour by letting a TestHost advance the scene in frames of known length. A test
 * creates the host, starts tweens through Tweens.To or the DO methods, runs frames and compares
 * the value with one worked out by hand, often under a linear ease so that it is start plus range
 * times elapsed fraction. Values move as frames run, or at once on Complete and Restart. Callbacks
 * write to captured counters and lists, which show how often and in what order they fired.
 */
using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Tests.Engine.Tweening;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because Tweens and Log
/// are reached statically.
/// </summary>
[Collection("Scene")]
public class TweenTests
{
    // Frames of an exact binary fraction keep the timing arithmetic exact.
    private const float Step = 0.125f;

    /// <summary>
    /// Gives a test a component to own a routine or to serve as a tween identifier.
    /// </summary>
    private sealed class Routines : Component { }

    private static Transform NewObject(string name = "t") => new GameObject(name).Transform;

    /// <summary>
    /// x is 2 when the first frame runs, so one step gives 2 + 8 * 0.125 = 3 and four give 2 + 8 *
    /// 0.5 = 6. y stays 5 because the tween writes only x.
    /// </summary>
    [Fact]
    public void A_tween_starts_on_its_next_update_reading_its_start_then_so_settings_chained_after_creation_apply()
    {
        using var host = new TestHost();
        var t = NewObject();
        int starts = 0;
        var tween = t.DOLocalMoveX(10f, 1f);
        tween.SetEase(Ease.Linear).OnStart(() => starts++);
        t.LocalPosition = new Vector3(2f, 5f, 0f); // moved after creation: still the start

        Assert.False(tween.HasStarted);
        host.Frame(Step);
        Assert.Equal(1, starts);
        Assert.Equal(2f, tween.StartValue);
        Assert.Equal(new Vector3(3f, 5f, 0f), t.LocalPosition);
        host.Frames(3, Step);
        Assert.Equal(6f, t.LocalPosition.X, 1e-5f);
        Assert.Equal(1, starts);
        Assert.Equal(0.5f, tween.Elapsed, 1e-5f);
        Assert.Equal(1f, tween.Duration);
    }

    /// <summary>
    /// Out-quad is 1 - (1 - t)^2: two steps give t = 0.25 and so 1 - 0.5625 = 0.4375 of the way.
    /// </summary>
    [Fact]
    public void The_default_ease_is_out_quad_and_completion_lands_exactly_on_the_end_and_calls_back_once()
    {
        using var host = new TestHost();
        var t = NewObject();
        // Values for which start + (end - start) rounds away from the end in floats.
        t.LocalPosition = new Vector3(0.7f, 1.3f, 0.2f);
        int completions = 0;
        var tween = t.DOLocalMove(new Vector3(0.1f, 0.2f, -0.15f), 1f).OnComplete(() => completions++);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        host.Frames(2, Step);
        Assert.Equal(0.7f - 0.6f * 0.4375f, t.LocalPosition.X, 1e-5f); // out-quad of a quarter

        // A full second overshoots the 0.75 s left, so the end has to be clamped. The next
        // comparison has no tolerance and needs the exact end value written.
        host.Frames(60, 1f / 60f);
        Assert.Equal(new Vector3(0.1f, 0.2f, -0.15f), t.LocalPosition);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        host.Frames(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.Scene.GetSystem<TweenRunner>().ActiveCount);
    }

    /// <summary>
    /// The getter is read after the delay, so the range is 0.5 to 1. Six steps make 0.75 s, 0.25 s
    /// of it past the delay: 0.5 + 0.5 * 0.25 = 0.625.
    /// </summary>
    [Fact]
    public void A_delay_is_waited_before_the_start_and_its_leftover_time_counts()
    {
        using var host = new TestHost();
        float value = 0f;
        bool started = false;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        host.Frames(3, Step); // 0.375 s
        value = 0.5f; // changes during the delay are what the tween starts from
        Assert.False(started);
        Assert.True(tween.IsPlaying);

        host.Frames(3, Step); // 0.75 s: 0.25 s past the delay
        Assert.True(started);
        Assert.Equal(0.5f + 0.5f * 0.25f, value, 1e-5f);
    }

    /// <summary>
    /// A linear run to 8 in one second adds 1 per step, so the value counts the steps played. Two
    /// steps, four paused ones and one more give 3.
    /// </summary>
    [Fact]
    public void Pause_play_restart_and_complete_drive_the_playhead()
    {
        using var host = new TestHost();
        float value = 0f;
        int completions = 0;
        // Auto-kill is off so that the tween is still active after Complete and can be restarted
        // below.
        var tween = Tweens.To(() => value, v => value = v, 8f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);

        host.Frames(2, Step);
        Assert.Equal(2f, value, 1e-5f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        host.Frames(4, Step);
        Assert.Equal(2f, value, 1e-5f);
        tween.Play();
        host.Frame(Step);
        Assert.Equal(3f, value, 1e-5f);

        tween.Restart();
        Assert.Equal(0f, value); // back to the start read the first time
        host.Frame(Step);
        Assert.Equal(1f, value, 1e-5f);

        tween.Complete();
        Assert.Equal(8f, value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsActive); // auto-kill is off: it can play again
        // This run ends through frames instead of Complete, and the callback fires again: it
        // counts once per run, not once per tween.
        tween.Restart();
        host.Frames(8, Step);
        Assert.Equal(8f, value);
        Assert.Equal(2, completions);
    }

    /// <summary>
    /// No frame runs here, so Complete itself has to start the tween, write the end value and fire
    /// both callbacks in order. The single number given to DOScale applies to all three axes.
    /// </summary>
    [Fact]
    public void Complete_before_the_first_update_skips_the_delay_and_starts_the_tween()
    {
        using var host = new TestHost();
        var t = NewObject();
        var order = new List<string>();
        t.DOScale(3f, 2f).SetDelay(5f).OnStart(() => order.Add("start")).OnComplete(() => order.Add("complete")).Complete();
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(new[] { "start", "complete" }, order);
    }

    /// <summary>
    /// Both objects stand at 4 * 0.25 = 1 when killed. The plain kill leaves a there, while the
    /// completing one moves b to 4 and fires its callback. Each call returns how many tweens it
    /// ended.
    /// </summary>
    [Fact]
    public void A_kill_stops_where_it_stands_without_callbacks_unless_completion_is_asked()
    {
        using var host = new TestHost();
        var a = NewObject("a");
        var b = NewObject("b");
        var calls = new List<string>();
        var ta = a.DOLocalMoveX(4f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a")).OnUpdate(() => calls.Add("a-update"));
        b.DOLocalMoveX(4f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("b"));
        host.Frames(2, Step);
        // Drops the a-update entries of the first two frames, so a later one would reveal that the
        // killed tween still ran.
        calls.Clear();

        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(ta.IsActive);
        Assert.Equal(1, b.DOKill(complete: true));
        host.Frames(10, Step);

        Assert.Equal(1f, a.LocalPosition.X, 1e-5f);
        Assert.Equal(4f, b.LocalPosition.X);
        Assert.Equal(new[] { "b" }, calls);
        Assert.Equal(0, Tweens.Kill(a)); // nothing left to kill
    }

    /// <summary>
    /// A transform's shortcut gives the tween that transform as its identifier until SetId sets
    /// another. Killing by the component therefore spares the transform's tween, although both
    /// belong to one GameObject.
    /// </summary>
    [Fact]
    public void Identifiers_match_objects_by_identity_and_strings_and_numbers_by_value()
    {
        using var host = new TestHost();
        var t = NewObject();
        var component = t.GameObject.AddComponent<Routines>();
        var onTransform = t.DOLocalMoveX(1f, 1f);               // carries the transform
        var onComponent = t.DOLocalMoveY(1f, 1f).SetId(component);
        // The name is "t", so this builds "crate1" at run time, a different string instance from
        // the one passed to Kill below.
        var onName = t.DOLocalMoveZ(1f, 1f).SetId("crate" + t.GameObject.Name.Length);
        var onNumber = t.DOScale(2f, 1f).SetId(42);
        var onOther = NewObject("other").DOScale(2f, 1f);

        Assert.Equal(1, Tweens.Kill(component));
        Assert.False(onComponent.IsActive);
        Assert.True(onTransform.IsActive);

        Assert.Equal(1, Tweens.Kill(new string("crate1")));
        Assert.False(onName.IsActive);
        Assert.Equal(1, Tweens.Kill(42));
        Assert.False(onNumber.IsActive);
        Assert.Equal(0, Tweens.Kill(42L)); // a long is another value
        Assert.Equal(0, Tweens.Kill(t.GameObject)); // the object is not its transform

        Assert.True(Tweens.IsTweening(t));
        Assert.Equal(1, t.DOKill());
        Assert.True(onOther.IsActive);
    }

    /// <summary>
    /// The arguments arrive boxed, so comparing references would not do for the two sevens. The
    /// type counts too: int 7 differs from float 7 and from the string "7".
    /// </summary>
    [Theory]
    [InlineData("same string", "same string", true)]
    [InlineData(7, 7, true)]
    [InlineData(7, 8, false)]
    [InlineData(7, 7f, false)]
    [InlineData("7", 7, false)]
    public void Identifier_values_compare_by_value(object a, object b, bool same)
        => Assert.Equal(same, Tween.SameId(a, b));

    /// <summary>
    /// The second tween takes four steps. The eight after it run past the end of the first one's
    /// second, so the scale would leave zero if that tween were still alive.
    /// </summary>
    [Fact]
    public void A_new_animation_after_killing_the_old_ones_runs_alone()
    {
        using var host = new TestHost();
        var t = NewObject();
        t.DOScale(5f, 1f);
        host.Frame(Step);
        t.DOKill();
        t.DOScale(0f, 0.5f).SetEase(Ease.Linear);
        host.Frames(4, Step);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        host.Frames(8, Step);
        Assert.Equal(Vector3.Zero, t.LocalScale);
    }

    /// <summary>
    /// One target is a transform and the other a component, and both must be recognised as gone.
    /// The 20 steps make 2.5 s, well past the 1 s duration.
    /// </summary>
    [Fact]
    public void A_tween_whose_object_was_destroyed_is_killed_silently()
    {
        using var host = new TestHost();
        var t = NewObject();
        bool completed = false;
        var tween = t.DOLocalMoveX(3f, 1f).OnComplete(() => completed = true);
        var image = new GameObject("image").AddComponent<FakeImage>();
        var fade = image.DOFade(0f, 1f);
        host.Frame(Step);

        GameObject.Destroy(t.GameObject);
        GameObject.Destroy(image.GameObject);
        host.Frames(20, Step);

        Assert.False(tween.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(completed);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Waits in both forms, on the tween itself and on WaitForCompletion. The move takes four
    /// steps; the spin lasts 10 s, so within this test only Kill can end it.
    /// </summary>
    [Fact]
    public void A_routine_waiting_for_a_tween_resumes_after_it_completes_or_is_killed()
    {
        using var host = new TestHost();
        var owner = new GameObject("owner").AddComponent<Routines>();
        var t = NewObject();
        var log = new List<string>();
        var move = t.DOLocalMoveX(1f, 0.5f).OnComplete(() => log.Add("complete"));
        var spin = t.DOLocalRotate(new Vector3(0f, 90f, 0f), 10f);
        IEnumerator Body()
        {
            yield return move;
            log.Add($"moved at x={t.LocalPosition.X}");
            yield return spin.WaitForCompletion();
            log.Add("spin over");
        }
        owner.StartRoutine(Body());

        host.Frames(3, Step);
        Assert.Empty(log);
        host.Frame(Step);
        // Routines run before the tweens in a frame, so the routine sees the end on the next frame.
        Assert.Equal(new[] { "complete" }, log);
        host.Frame(Step);
        Assert.Equal(new[] { "complete", "moved at x=1" }, log);

        // A wait that ended only on completion would hang here, because a killed tween does not
        // complete.
        spin.Kill();
        host.Frame(Step);
        Assert.Equal("spin over", log[^1]);
    }

    /// <summary>
    /// Going linearly from 0 to 10 in 10 s adds 1 per second, so each value reads as the seconds
    /// its tween has received and can be compared with a clock.
    /// </summary>
    [Fact]
    public void Physics_step_tweens_advance_by_the_fixed_step_and_freeze_at_time_scale_zero_while_unscaled_ones_go_on()
    {
        using var host = new TestHost();
        var clock = host.Scene.Clock;
        float stepped = 0f, scaled = 0f, unscaled = 0f;
        Tweens.To(() => stepped, v => stepped = v, 10f, 10f).SetEase(Ease.Linear).SetUpdate(UpdateMode.Physics);
        Tweens.To(() => scaled, v => scaled = v, 10f, 10f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 10f, 10f).SetEase(Ease.Linear).SetUpdate(true);

        host.Frames(50, 1f / 60f);
        int steps = (int)MathF.Round(clock.FixedTime / 0.02f);
        Assert.Equal(41, steps); // 0.8333 s of frames hold 41 whole steps
        Assert.Equal(steps * 0.02f, stepped, 1e-4f);
        Assert.Equal(clock.Time, scaled, 1e-4f);

        clock.TimeScale = 0f;
        float frozenStep = stepped, frozenScaled = scaled, before = unscaled;
        host.Frames(30, 1f / 60f);
        Assert.Equal(frozenStep, stepped);
        Assert.Equal(frozenScaled, scaled);
        Assert.Equal(before + 0.5f, unscaled, 1e-4f);

        // Three frames make 0.05 s, enough for at least two steps of 0.02 s.
        clock.TimeScale = 1f;
        host.Frames(3, 1f / 60f);
        Assert.True(stepped > frozenStep);
    }

    /// <summary>
    /// SetRelative makes the 3 an offset, so y runs from 2 to 5. From replaces the value the getter
    /// would give, so v2 starts at (2, 2): after three steps 2 + 2 * 0.375 = 2.75 and 2 - 6 * 0.375
    /// = -0.25.
    /// </summary>
    [Fact]
    public void From_relative_and_value_tweens_of_other_types()
    {
        using var host = new TestHost();
        var t = NewObject();
        t.LocalPosition = new Vector3(0f, 2f, 0f);
        t.DOLocalMoveY(3f, 1f).SetRelative().SetEase(Ease.Linear);
        int count = 0;
        Tweens.To(() => count, v => count = v, 10, 1f).SetEase(Ease.Linear);
        Vector2 v2 = Vector2.Zero;
        Tweens.To(() => v2, v => v2 = v, new Vector2(4f, -4f), 1f).From(new Vector2(2f, 2f)).SetEase(Ease.Linear);

        host.Frames(3, Step);
        Assert.Equal(2f + 3f * 0.375f, t.LocalPosition.Y, 1e-5f);
        Assert.Equal(4, count); // 3.75 rounds to 4
        Assert.Equal(new Vector2(2.75f, -0.25f), v2);
        host.Frames(5, Step);
        Assert.Equal(5f, t.LocalPosition.Y);
        Assert.Equal(10, count);
    }

    /// <summary>
    /// A loop takes four steps. After five, a quarter of the second loop has passed: restart shows
    /// 0.25 and yoyo, running backwards, 1 - 0.25 = 0.75.
    /// </summary>
    [Fact]
    public void Restart_loops_yoyo_loops_and_endless_loops()
    {
        using var host = new TestHost();
        float restart = 0f, yoyo = 0f, endless = 0f;
        int restartSteps = 0, restartDone = 0, yoyoDone = 0;
        Tweens.To(() => restart, v => restart = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3)
            .OnStepComplete(() => restartSteps++).OnComplete(() => restartDone++);
        var y = Tweens.To(() => yoyo, v => yoyo = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => yoyoDone++);
        var e = Tweens.To(() => endless, v => endless = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1);

        host.Frames(5, Step); // 0.625 s: second loop, a quarter in
        Assert.Equal(0.25f, restart, 1e-5f);
        Assert.Equal(0.75f, yoyo, 1e-5f);   // on the way back
        Assert.Equal(1, y.CompletedLoops);
        Assert.Equal(1, restartSteps);

        // The step callback fires for the last loop too, so three loops give three step calls but
        // one completion.
        host.Frames(7, Step); // 1.5 s
        Assert.Equal(1f, restart);
        Assert.Equal(3, restartSteps);
        Assert.Equal(1, restartDone);
        Assert.Equal(0f, yoyo); // an even number of yoyo loops ends at the start
        Assert.Equal(1, yoyoDone);

        host.Frames(81, Step);
        Assert.True(e.IsPlaying);
        Assert.Equal(0.25f, endless, 1e-5f); // 11.625 s: 23 loops and a quarter
        e.Complete(); // an endless tween completes at the end of its loop
        Assert.Equal(1f, endless);
        Assert.False(e.IsActive);
    }

    /// <summary>
    /// The first tween ends in the second frame and its callback throws there. The exception must
    /// not stop the second tween's remaining frames, and exactly one error means that the ended
    /// tween does not call back again.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_run_on()
    {
        using var host = new TestHost();
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => b, v => b = v, 1f, 0.5f);
        host.Frames(6, Step);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(1, Log.ErrorCount);
    }

    /// <summary>
    /// Halfway from red to blue is (0.5, 0, 0.5, 1), and killing the colour tween keeps that value
    /// for the fade to start from. The tween's Id is the image itself, which is what DOKill
    /// matches.
    /// </summary>
    [Fact]
    public void Colour_and_fade_go_through_the_target_interfaces()
    {
        using var host = new TestHost();
        var image = new GameObject("image").AddComponent<FakeImage>();
        image.Color = new Color(1f, 0f, 0f, 1f);
        var group = new FakeGroup { Alpha = 1f };
        var colour = image.DOColor(new Color(0f, 0f, 1f, 1f), 0.5f).SetEase(Ease.Linear);
        group.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        Assert.Same(image, colour.Id);

        host.Frames(2, Step);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), image.Color);
        Assert.Equal(0.5f, group.Alpha, 1e-5f);

        image.DOKill();
        image.DOFade(0f, 0.5f).SetEase(Ease.Linear); // fading a colour target changes its alpha only
        host.Frames(4, Step);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0f), image.Color);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// As a component it sits on a GameObject and is destroyed with it, which the destruction test
    /// relies on.
    /// </summary>
    private sealed class FakeImage : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// A plain object: fading needs only the interface, with no scene object behind it.
    /// </summary>
    private sealed class FakeGroup : IAlphaTarget
    {
        public float Alpha { get; set; }
    }
}
