using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>
/// The miner's clips and its animator controller. Idle breathes; the run swings legs and arms in a
/// cycle whose pace follows "Speed"; the slash winds up over the shoulder, brings the pickaxe down
/// (the hit event fires as it lands) and recovers (the finished event fires at the very end). The
/// slash loops while "IsSlashing" holds; the "Slash" trigger plays one swing. Every change of
/// state cross-fades, so nothing snaps.
/// </summary>
public static class MinerAnimations
{
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string SlashState = "Slash";
    public const string SlashOnceState = "SlashOnce";

    public const float IdleLength = 2.4f;
    /// <summary>One full stride (two steps) at full speed.</summary>
    public const float RunLength = 0.5f;
    public const float SlashLength = 0.75f;
    /// <summary>The moment the pickaxe lands, as a share of the swing.</summary>
    public const float SlashHitTime = 0.42f;
    public const float SlashFinishedTime = 1f;

    private const float RunThreshold = 0.01f;

    private static AnimatorController? controller;

    /// <summary>The one controller every miner shares (each animator keeps its own parameters and playback).</summary>
    public static AnimatorController Controller => controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Miner");
        c.AddFloat(CharacterView.SpeedParameter);
        c.AddBool(CharacterView.IsSlashingParameter);
        c.AddTrigger(CharacterView.SlashParameter);

        var idle = c.AddState(IdleState, Idle());
        var run = c.AddState(RunState, Run()).WithSpeed(1f, CharacterView.SpeedParameter);
        var slash = c.AddState(SlashState, Slash("SlashLoop", loop: true));
        var once = c.AddState(SlashOnceState, Slash("SlashOnce", loop: false));

        c.AddAnyStateTransition(slash, 0.08f).If(CharacterView.IsSlashingParameter);
        c.AddAnyStateTransition(once, 0.08f).If(CharacterView.SlashParameter).AllowSelf();
        idle.AddTransition(run, 0.15f).Greater(CharacterView.SpeedParameter, RunThreshold);
        run.AddTransition(idle, 0.2f).Less(CharacterView.SpeedParameter, RunThreshold);
        slash.AddTransition(run, 0.12f).IfNot(CharacterView.IsSlashingParameter).Greater(CharacterView.SpeedParameter, RunThreshold);
        slash.AddTransition(idle, 0.2f).IfNot(CharacterView.IsSlashingParameter);
        once.AddTransition(run, 0.12f).Greater(CharacterView.SpeedParameter, RunThreshold);
        once.AddTransition(idle, 0.2f).AtExitTime(1f);
        return c;
    }

    private static Quaternion Pitch(float degrees) => Rotation.Euler(degrees, 0f, 0f);
    private static Quaternion Roll(float degrees) => Rotation.Euler(0f, 0f, degrees);

    /// <summary>Slow breathing: the chest swells, the shoulders rise, the head drifts.</summary>
    public static AnimationClip Idle() => new ProceduralClip("Idle", IdleLength, true, static (t, pose) =>
    {
        float b = MathF.Sin(2f * MathF.PI * t);
        pose.SetLocalScale(MinerModel.Torso, pose.RestLocalScale(MinerModel.Torso) * new Vector3(1f + 0.03f * b, 1f + 0.015f * b, 1f + 0.04f * b));
        pose.SetLocalPosition(MinerModel.Hips, MinerModel.HipsRest + new Vector3(0f, 0.012f * b, 0f));
        pose.SetLocalRotation(MinerModel.ShoulderL, Roll(-4f - 2f * b));
        pose.SetLocalRotation(MinerModel.ShoulderR, Pitch(MinerModel.ShoulderRRestPitch) * Roll(3f + 2f * b));
        pose.SetLocalRotation(MinerModel.Head, Pitch(-2f * MathF.Sin(2f * MathF.PI * t + 0.8f)));
    });

    /// <summary>A stride: legs swing against the arms, the body leans in and bobs twice per cycle.</summary>
    public static AnimationClip Run() => new ProceduralClip("Run", RunLength, true, static (t, pose) =>
    {
        float s = MathF.Sin(2f * MathF.PI * t);
        float bob = 0.5f + 0.5f * MathF.Cos(4f * MathF.PI * t);
        pose.SetLocalRotation(MinerModel.LegL, Pitch(40f * s));
        pose.SetLocalRotation(MinerModel.LegR, Pitch(-40f * s));
        pose.SetLocalRotation(MinerModel.ShoulderL, Pitch(-34f * s) * Roll(-6f));
        // The pickaxe arm swings less and stays forward.
        pose.SetLocalRotation(MinerModel.ShoulderR, Pitch(-30f + 22f * s) * Roll(6f));
        pose.SetLocalPosition(MinerModel.Hips, MinerModel.HipsRest + new Vector3(0f, 0.06f * bob, 0f));
        pose.SetLocalRotation(MinerModel.Hips, Pitch(9f) * Rotation.Euler(0f, 6f * s, 0f));
        pose.SetLocalRotation(MinerModel.Head, Pitch(-5f));
        pose.SetLocalRotation(MinerModel.Backpack, Pitch(-3f * bob));
    });

    /// <summary>
    /// Wind-up over the shoulder, a fast swing down to the hit, a short hold, and back to rest. The
    /// pose at the end equals the pose at the start, so the loop runs on without a seam.
    /// </summary>
    public static AnimationClip Slash(string name, bool loop)
    {
        const float h = SlashHitTime;
        float r = MinerModel.ShoulderRRestPitch, w = MinerModel.HandRRestPitch;
        var clip = new KeyframeClip(name, SlashLength, loop)
            .Rotation(MinerModel.ShoulderR,
                Key(0f, r), Key(0.32f, -190f), Key(h, -72f, KeyInterpolation.Linear), Key(0.6f, -64f), Key(1f, r))
            .Rotation(MinerModel.HandR,
                Key(0f, w), Key(0.32f, -50f), Key(h, 8f, KeyInterpolation.Linear), Key(0.6f, 2f), Key(1f, w))
            .Rotation(MinerModel.ShoulderL,
                Key(0f, 0f), Key(0.32f, -150f), Key(h, -68f, KeyInterpolation.Linear), Key(0.6f, -62f), Key(1f, 0f))
            .Rotation(MinerModel.Hips,
                Key(0f, 0f), Key(0.32f, -9f), Key(h, 24f, KeyInterpolation.Linear), Key(0.6f, 20f), Key(1f, 0f))
            .Rotation(MinerModel.Head,
                Key(0f, 0f), Key(0.32f, 6f), Key(h, -12f, KeyInterpolation.Linear), Key(0.6f, -10f), Key(1f, 0f))
            .Rotation(MinerModel.LegL, Key(0f, 0f), Key(0.2f, -16f), Key(0.8f, -16f), Key(1f, 0f))
            .Rotation(MinerModel.LegR, Key(0f, 0f), Key(0.2f, 12f), Key(0.8f, 12f), Key(1f, 0f));
        clip.AddEvent(SlashHitTime, CharacterView.SlashHitEvent);
        clip.AddEvent(SlashFinishedTime, CharacterView.SlashFinishedEvent);
        return clip;
    }

    private static PoseKey Key(float time, float pitch, KeyInterpolation interpolation = KeyInterpolation.Smooth)
        => new(time, new Vector3(pitch, 0f, 0f), interpolation);
}
