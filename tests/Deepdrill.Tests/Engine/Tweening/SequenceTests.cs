/*
 * Plays tween sequences against a TestHost whose frames are advanced by hand, then checks values,
 * callback order and lifetime at chosen times. A test builds a Sequence from child tweens,
 * intervals and callbacks, steps the host with Frame or Frames, and reads the results from Box
 * values, transforms or lists filled by callbacks. The host is created before any tween and
 * disposed at the end of the test. The tests cover layout, looping, easing, killing and the rules
 * for who owns a nested tween.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Tests.Engine.Tweening;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// these go through static members such as Tweens and Log.
/// </summary>
[Collection("Scene")]
public class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frame times hit item boundaries
    /// precisely and can be compared as text.
    /// </summary>
    private const float Step = 0.125f;

    /// <summary>
    /// A class, so the getter, the setter and the test all work on the same value.
    /// </summary>
    private sealed class Box { public float Value; }

    /// <summary>
    /// With a linear ease the value equals the elapsed share of the duration, which lets a test
    /// read the child's progress straight from the box.
    /// </summary>
    private static Tweener<float> Linear(Box box, float end, float duration)
        => Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_play_in_timeline_order()
    {
        using var host = new TestHost();
        var events = new List<string>();
        void Mark(string what) => events.Add($"{what}@{host.Scene.Clock.Time}");
        Box a = new(), b = new(), c = new(), d = new();

        // Before the prepend, a and b start at 0, c at 0.25, the second callback and d at 1.5, and
        // the total is 2. Prepending 0.25 shifts every item already added, giving 2.25.
        var seq = Tweens.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(Linear(a, 1f, 1f).OnStart(() => Mark("a start")).OnComplete(() => Mark("a end")))
            .Join(Linear(b, 1f, 0.5f).OnStart(() => Mark("b start")).OnComplete(() => Mark("b end")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("after interval"))
            .Insert(0.25f, Linear(c, 1f, 0.25f).OnStart(() => Mark("c start")).OnComplete(() => Mark("c end")))
            .Append(Linear(d, 1f, 0.5f).OnStart(() => Mark("d start")).OnComplete(() => Mark("d end")))
            .PrependInterval(0.25f);
        seq.OnComplete(() => Mark("sequence end"));
        Assert.Equal(2.25f, seq.Duration);

        // Tween a began at 0.25, so at 1.0 it has played 0.75 of its second, while d waits until
        // 1.75.
        host.Frames(8, Step); // 1.0 s
        Assert.Equal(0.75f, a.Value, 1e-5f);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0f, d.Value);
        host.Frames(12, Step);

        // Ties follow the order of adding: b and c both end at 0.75, and b was added first.
        Assert.Equal(new[]
        {
            "begin@0.25", "a start@0.25", "b start@0.25", "c start@0.5", "b end@0.75", "c end@0.75",
            "a end@1.25", "after interval@1.75", "d start@1.75", "d end@2.25", "sequence end@2.25",
        }, events);
        Assert.All(new[] { a, b, c, d }, box => Assert.Equal(1f, box.Value));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Items_at_the_same_time_run_in_the_order_they_were_added()
    {
        using var host = new TestHost();
        var order = new List<string>();
        var box = new Box();
        // The prepended callback takes no time, so the three items stay at 0.5 and only their
        // order of adding can separate them.
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .InsertCallback(0.5f, () => order.Add("first"))
            .Insert(0.5f, Linear(box, 1f, 0.25f).OnStart(() => order.Add("second")))
            .InsertCallback(0.5f, () => order.Add("third"))
            .PrependCallback(() => order.Add("prepended"));
        host.Frames(6, Step);
        Assert.Equal(new[] { "prepended", "first", "second", "third" }, order);
    }

    [Fact]
    public void Each_nested_tween_starts_from_where_the_previous_left_and_restart_loops_rewind_to_those_starts()
    {
        using var host = new TestHost();
        var t = new GameObject("tag").Transform;
        // Both tweens are made while the scale is 1. Had shrink taken its start now, it would go
        // from 1 to 1 and not move.
        var grow = t.DOScale(2f, 0.5f).SetEase(Ease.Linear);
        var shrink = t.DOScale(1f, 0.5f).SetEase(Ease.Linear);
        int rounds = 0;
        // One round lasts 0.25 + 0.5 + 0.5 = 1.25 s.
        Tweens.Sequence().AppendInterval(0.25f).Append(grow).Append(shrink).SetLoops(2).OnStepComplete(() => rounds++);

        host.Frames(8, Step); // 1.0 s: half way down
        Assert.Equal(new Vector3(2f), shrink.StartValue);
        Assert.Equal(new Vector3(1.5f), t.LocalScale);

        // Children have to be rewound from last to first: shrink goes back to 2, then grow to 1.
        // The other order would leave 2 on show during the pause.
        host.Frames(3, Step); // 1.375 s: the second round's opening pause shows the first start, not the last
        Assert.Equal(1, rounds);
        Assert.Equal(Vector3.One, t.LocalScale);
        host.Frames(3, Step); // 1.75 s: half way up again
        Assert.Equal(new Vector3(1.5f), t.LocalScale);
        host.Frames(6, Step);
        Assert.Equal(2, rounds);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void A_sequence_ease_shapes_its_whole_timeline_and_its_delay_comes_first()
    {
        using var host = new TestHost();
        var box = new Box();
        bool called = false;
        Tweens.Sequence().Append(Linear(box, 1f, 1f)).AppendCallback(() => called = true)
            .SetEase(Ease.InQuad).SetDelay(0.25f);

        // Six frames are 0.75 s; less the delay, the timeline is at 0.5, which InQuad turns into
        // 0.25. The linear child shows that eased position directly.
        host.Frames(6, Step); // half way, after the delay
        Assert.Equal(0.25f, box.Value, 1e-5f);
        Assert.False(called);
        host.Frames(4, Step);
        Assert.Equal(1f, box.Value);
        Assert.True(called);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_and_callbacks_fire_when_the_playhead_passes_them()
    {
        using var host = new TestHost();
        var box = new Box();
        int atStart = 0, atEnd = 0;
        var seq = Tweens.Sequence()
            .AppendCallback(() => atStart++)
            .Append(Linear(box, 1f, 1f))
            .AppendCallback(() => atEnd++)
            .SetLoops(2, LoopType.Yoyo);

        host.Frames(8, Step);
        // The end callback has fired on reaching the turn, at 1 s.
        Assert.Equal((1, 1), (atStart, atEnd));
        host.Frames(2, Step);
        Assert.Equal(0.75f, box.Value, 1e-5f);
        host.Frames(6, Step);
        Assert.Equal(0f, box.Value);
        // Playing back to time 0 passes the first callback again, while the one at the turning
        // point is not repeated.
        Assert.Equal((2, 1), (atStart, atEnd));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void An_endless_sequence_with_a_punch_returns_to_rest_every_round_and_stays_put_when_killed()
    {
        using var host = new TestHost();
        var icon = new GameObject("icon").Transform;
        var rest = Rotation.Euler(0f, 0f, 15f);
        icon.LocalRotation = rest;
        int rounds = 0;
        var seq = Tweens.Sequence()
            .AppendInterval(1f)
            .Append(icon.DOPunchRotation(new Vector3(0f, 0f, 10f), 0.5f, 7, 1f))
            .AppendCallback(() => rounds++)
            .SetLoops(-1)
            .SetId(icon);

        // At 1.125 s the pause is over and the punch is 0.125 s in, so the icon is visibly off its
        // rest.
        host.Frames(9, Step);
        Assert.True(Rotation.Angle(rest, icon.LocalRotation) > 0.5f);
        // With rounds of 1.5 s, 120 frames make ten. Any leftover angle per round would add up and
        // show in the comparison with rest.
        host.Frames(111, Step); // 15 s: ten rounds
        Assert.Equal(10, rounds);
        Assert.True(seq.IsPlaying);
        Assert.True(Rotation.Angle(rest, icon.LocalRotation) < 1e-3f);

        host.Frames(9, Step);
        var held = icon.LocalRotation;
        // The count is 1 because only the sequence carries the id. The kill falls inside the
        // punch, so the icon keeps its tilt.
        Assert.Equal(1, Tweens.Kill(icon));
        host.Frames(10, Step);
        Assert.Equal(held, icon.LocalRotation);
        Assert.Equal(10, rounds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_by_id_stops_every_child_and_completes_only_when_asked(bool complete)
    {
        using var host = new TestHost();
        Box a = new(), b = new();
        var calls = new List<string>();
        var first = Linear(a, 1f, 1f);
        var seq = Tweens.Sequence()
            .Append(first)
            .AppendCallback(() => calls.Add("middle"))
            .Append(Linear(b, 1f, 1f).OnComplete(() => calls.Add("b")))
            .OnComplete(() => calls.Add("sequence"))
            .SetId("flight");
        host.Frames(4, Step);

        Assert.Equal(1, Tweens.Kill("flight", complete));
        // The sequence lasts 2 s, so these 2.5 s would reveal any child or callback still running.
        host.Frames(20, Step);

        Assert.False(seq.IsActive);
        Assert.False(first.IsActive);
        if (complete)
        {
            // Completing also carries b, which had not begun, to its end, and fires the skipped
            // callbacks in timeline order.
            Assert.Equal((1f, 1f), (a.Value, b.Value));
            Assert.Equal(new[] { "middle", "b", "sequence" }, calls);
        }
        else
        {
            Assert.Equal((0.5f, 0f), (a.Value, b.Value));
            Assert.Empty(calls);
        }
    }

    [Fact]
    public void A_callback_that_kills_its_sequence_stops_the_rest_of_that_step()
    {
        using var host = new TestHost();
        var box = new Box();
        bool started = false;
        Sequence? seq = null;
        // The callback and the joined tween share time 0, and the callback comes first. The kill
        // must therefore take effect within the same step, before the tween starts. The variable
        // is declared beforehand so the lambda can refer to it.
        seq = Tweens.Sequence()
            .AppendCallback(() => seq!.Kill())
            .Join(Linear(box, 1f, 0.5f).OnStart(() => started = true));
        host.Frames(4, Step);
        Assert.False(started);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void A_sequence_whose_child_lost_its_object_is_killed_silently()
    {
        using var host = new TestHost();
        var item = new GameObject("item").Transform;
        bool done = false;
        var seq = Tweens.Sequence().Append(item.DOMove(new Vector3(0f, 5f, 0f), 1f)).AppendCallback(() => done = true);
        // One frame lets the move begin, so the object is lost in the middle of a running child.
        host.Frame(Step);
        GameObject.Destroy(item.GameObject);
        host.Frames(12, Step);
        Assert.False(seq.IsActive);
        Assert.False(done);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Nested_tweens_belong_to_their_sequence_and_a_started_sequence_cannot_change()
    {
        using var host = new TestHost();
        var box = new Box();
        var child = Linear(box, 1f, 1f).SetId("child");
        var seq = Tweens.Sequence().Append(child);
        Tweens.Sequence().Append(child); // already taken
        // The error totals in this test are absolute, so they rely on the count being zero when it
        // begins.
        Assert.Equal(1, Log.ErrorCount);

        Assert.Equal(0, Tweens.Kill("child")); // only top-level tweens are found by identifier
        // A nested tween ignores a direct Kill, and does so without an error: the next total rises
        // only for the rejected append.
        child.Kill();
        Assert.True(child.IsActive);

        host.Frame(Step);
        seq.AppendInterval(1f);
        Assert.Equal(2, Log.ErrorCount);
        Assert.Equal(1f, seq.Duration);

        // This tween plays on its own for a frame first; once started, it is refused by a sequence
        // and stays independent.
        var started = Linear(new Box(), 1f, 1f);
        host.Frame(Step);
        Tweens.Sequence().Append(started);
        Assert.Equal(3, Log.ErrorCount);
        Assert.False(started.IsInSequence);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        using var host = new TestHost();
        int calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        // At 0.375 s the call is still pending; the ten further frames show that it fires once and
        // does not repeat.
        host.Frames(3, Step);
        Assert.Equal(0, calls);
        host.Frames(10, Step);
        Assert.Equal(1, calls);
    }
}
