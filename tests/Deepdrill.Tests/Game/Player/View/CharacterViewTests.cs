/*
 * Checks how the character view turns calls into animator parameters, slash events and the scaling
 * of the backpack size tag. Parameter, focus and tag tests use the light miner from
 * CharacterMovementTests. Tests of animation timing and states spawn the whole rig, because they
 * need an animator with the states of MinerAnimations. WithTag prepares a miner with a tag, and
 * the tag tests then follow one timed sequence by sampling its scale at chosen moments.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Movement;

namespace Deepdrill.Tests.Game.Player.View;

[Collection("Scene")]
public class CharacterViewTests
{
    private static float Speed(CharacterView v) => v.animator!.GetFloat(CharacterView.SpeedParameter);

    /// <summary>
    /// Each row gives a label, the calls to make, and the Speed and slashing flag expected
    /// afterwards. Rows with several calls first set what the last call must undo: the single slash
    /// has to clear both the running speed and the loop.
    /// </summary>
    public static TheoryData<string, Action<CharacterView>, float, bool> Operations => new()
    {
        { "deflection 0.4", v => v.SetSpeed(0.4f), 0.4f, false },
        { "capped at 1", v => v.SetSpeed(1.7f), 1f, false },
        { "run", v => v.PlayRun(), 1f, false },
        { "idle after run", v => { v.PlayRun(); v.PlayIdle(); }, 0f, false },
        { "start slashing stands still", v => { v.PlayRun(); v.StartSlashing(); }, 0f, true },
        { "stop slashing", v => { v.StartSlashing(); v.StopSlashing(); }, 0f, false },
        { "one slash ends the loop", v => { v.StartSlashing(); v.PlayRun(); v.PlaySlash(); }, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void The_view_drives_the_animator_parameters(string name, Action<CharacterView> act, float speed, bool slashing)
    {
        using var host = PlayerTestKit.Host();
        var view = CharacterMovementTests.Miner(Vector3.Zero).View!;
        act(view);
        // Assert.True is used here because it takes a message, which names the failing row and the
        // speed found.
        Assert.True(speed == Speed(view), $"{name}: Speed {Speed(view)}");
        Assert.Equal(slashing, view.IsSlashing);
        Assert.Equal(speed > 0f, view.IsRunning);
    }

    [Fact]
    public void Play_slash_fires_the_trigger()
    {
        using var host = PlayerTestKit.Host();
        var view = CharacterMovementTests.Miner(Vector3.Zero).View!;
        view.PlaySlash();
        // The trigger is read through GetBool before any frame runs, so it is still pending.
        Assert.True(view.animator!.GetBool(CharacterView.SlashParameter));
    }

    [Fact]
    public void Losing_focus_brings_the_miner_to_rest()
    {
        using var host = PlayerTestKit.Host();
        var view = CharacterMovementTests.Miner(Vector3.Zero).View!;
        host.Frame();
        view.PlayRun();
        // Gaining focus must leave the run alone; only the loss below brings the miner to rest.
        host.Scene.SetFocus(true);
        Assert.True(view.IsRunning);
        host.Scene.SetFocus(false);
        Assert.False(view.IsRunning);
    }

    [Fact]
    public void The_slash_loop_lands_one_blow_and_finishes_once_per_swing_until_it_is_stopped()
    {
        using var host = PlayerTestKit.Host();
        var rig = PlayerTestKit.SpawnRig();
        var view = rig.Character.View!;
        var hits = new List<float>();
        var ends = new List<float>();
        view.OnSlash += () => hits.Add(host.Scene.Clock.Time);
        view.OnSlashFinished += () => ends.Add(host.Scene.Clock.Time);
        host.Frames(5);

        view.StartSlashing();
        float start = host.Scene.Clock.Time;
        // Two whole swings, plus 0.1 s so that the second finish is still caught if it comes a few
        // frames late.
        host.Seconds(2f * MinerAnimations.SlashLength + 0.1f);

        Assert.Equal(2, hits.Count);
        Assert.Equal(2, ends.Count);
        // SlashHitTime is a fraction of the swing, so it is multiplied by the length to get
        // seconds.
        float hitAt = MinerAnimations.SlashHitTime * MinerAnimations.SlashLength;
        Assert.InRange(hits[0] - start, hitAt - 0.02f, hitAt + 0.05f);
        Assert.InRange(ends[0] - start, MinerAnimations.SlashLength - 0.02f, MinerAnimations.SlashLength + 0.05f);
        Assert.InRange(hits[1] - hits[0], MinerAnimations.SlashLength - 0.02f, MinerAnimations.SlashLength + 0.02f);

        view.StopSlashing();
        host.Seconds(2f);
        Assert.Equal(2, hits.Count);
        Assert.Equal(MinerAnimations.IdleState, view.animator!.CurrentStateName);
    }

    [Fact]
    public void The_run_state_follows_speed_and_idle_returns_with_a_cross_fade()
    {
        using var host = PlayerTestKit.Host();
        var rig = PlayerTestKit.SpawnRig();
        var view = rig.Character.View!;
        host.Frames(3);
        Assert.Equal(MinerAnimations.IdleState, view.animator!.CurrentStateName);
        view.SetSpeed(0.5f);
        host.Frame();
        Assert.Equal(MinerAnimations.RunState, view.animator.CurrentStateName);
        Assert.True(view.animator.IsInTransition, "running blends in");
        // The parameter is 0.5, so the product is 0.5 only if the run state's own speed is 1.
        Assert.Equal(0.5f, view.animator.GetCurrentStateInfo().Speed * view.animator.GetFloat(CharacterView.SpeedParameter), 3);
        view.PlayIdle();
        // Gives the cross-fade time to end before the state is read.
        host.Frames(30);
        Assert.Equal(MinerAnimations.IdleState, view.animator.CurrentStateName);
    }

    private static (CharacterView View, Transform Tag) WithTag(TestHost host)
    {
        var miner = CharacterMovementTests.Miner(Vector3.Zero, configure: c =>
        {
            var tag = new GameObject("SizeTag");
            tag.Transform.SetParent(c.Transform, false);
            tag.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            // Attached while the template is being built, so the view finds the tag on waking,
            // stores its scale of 2 and hides it by setting the scale to zero.
            c.characterView!.backpackSizeTag = tag.Transform;
        });
        host.Frame();
        return (miner.View!, miner.Transform.Find("SizeTag")!);
    }

    [Fact]
    public void The_size_tag_pops_twice_holds_and_shrinks_away_in_nine_and_a_half_seconds()
    {
        using var host = PlayerTestKit.Host();
        var (view, tag) = WithTag(host);
        Assert.Equal(Vector3.Zero, tag.LocalScale);
        Assert.Equal(new Vector3(2f), view.SizeTagInitialScale);

        // The waits add up to samples at 0.45, 2.0, 3.5, 6.5, 7.9 and 9.6 s. The tag is still
        // hidden at the first, peaks at 3 (1.5 times its own scale) at the second, and is back at
        // 2 by the third.
        view.PopupSizeTag();
        host.Seconds(0.45f);
        Assert.Equal(0f, tag.LocalScale.X, 3);
        host.Seconds(2.0f - 0.45f);
        Assert.Equal(3f, tag.LocalScale.X, 1);
        host.Seconds(1.5f);
        Assert.Equal(2f, tag.LocalScale.X, 1);
        host.Seconds(3f);    // t = 6.5: second pulse done, holding
        Assert.Equal(2f, tag.LocalScale.X, 1);
        host.Seconds(1.4f);  // t = 7.9: still holding
        Assert.Equal(2f, tag.LocalScale.X, 2);
        host.Seconds(1.7f);  // t = 9.6: gone
        Assert.Equal(0f, tag.LocalScale.X, 3);
    }

    [Fact]
    public void A_second_popup_restarts_the_whole_sequence_from_the_current_scale()
    {
        using var host = PlayerTestKit.Host();
        var (view, tag) = WithTag(host);
        view.PopupSizeTag();
        host.Seconds(1.25f);
        float mid = tag.LocalScale.X;
        Assert.InRange(mid, 0.5f, 2.9f);

        view.PopupSizeTag();
        // The restarted sequence begins with its waiting time again, so the tag keeps the scale it
        // had instead of dropping to zero. From here the samples match a fresh start: the peak at
        // 2.0 s and gone at 9.6 s.
        host.Seconds(0.4f);
        Assert.Equal(mid, tag.LocalScale.X, 2);
        host.Seconds(1.6f);
        Assert.Equal(3f, tag.LocalScale.X, 1);
        host.Seconds(7.6f);
        Assert.Equal(0f, tag.LocalScale.X, 3);

        view.PopupSizeTag();
        host.Seconds(1f);
        // Hidden 1 s into the sequence. Had the sequence gone on, the tag would be well above zero
        // 2 s later.
        view.HideSizeTag();
        host.Seconds(2f);
        Assert.Equal(Vector3.Zero, tag.LocalScale);
    }
}
