using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// The game's sound effects and the player's sound switch. It plays the named effects at fixed
/// volumes, some after a short delay, while sound is on; the switch is kept in the save under
/// "IsSoundEnabled" and read back when the save is pulled. Sound off deactivates the manager's own
/// object, which silences every source it carries.
///
/// The on/off state is checked when a play is asked for, not when a delayed play fires. Delays and
/// the footstep loop are tween sequences on the physics step.
/// </summary>
public sealed class SoundManager : Component
{
    public const float LevelCompleteVolume = 0.35f;
    public const float WhipVolume = 0.35f;
    public const float WhipMissVolume = 0.3f;
    public const float WhipHeadVolume = 0.3f;
    public const float WhipArmorVolume = 0.28f;
    public const float StepsVolume = 0.2f;
    public const float CrystalBurstVolume = 0.4f;
    public const float ItemPopVolume = 0.25f;
    public const float CoinTickVolume = 0.25f;
    public const float PurchaseVolume = 0.4f;
    public const float ClickVolume = 0.5f;
    /// <summary>The delay of a swing sound after the swing was asked for, so it meets the pickaxe's landing.</summary>
    public const float DefaultWhipDelay = 0.4f;
    public const float DefaultStepsInterval = 0.5f;

    public static SoundManager Instance => SceneServices.Current.Get<SoundManager>();
    public static SoundManager? InstanceOrNull => Scene.Current?.Services.TryGet<SoundManager>();

    /// <summary>Says which icon the settings window should show for the switch: true for "on".</summary>
    private static readonly SceneEvent<Action<bool>> onDisplaySoundsEvent = new();
    public static event Action<bool>? OnDisplaySounds { add => onDisplaySoundsEvent.Add(value); remove => onDisplaySoundsEvent.Remove(value); }

    public AudioSource? sfxAudioSource;
    public SoundEffect? levelComplete;
    public SoundEffect? whip;
    public SoundEffect? whipMiss;
    public SoundEffect? whipHead;
    public SoundEffect? whipArmor;
    public SoundEffect? steps;
    public SoundEffect? crystalBurst;
    public SoundEffect? itemPop;
    public SoundEffect? coinTick;
    public SoundEffect? purchase;
    public SoundEffect? uiClick;

    private Action? onSavePulled;

    public AudioSource? SfxAudioSource => sfxAudioSource;
    public bool IsSoundEnabled { get; private set; } = true;
    public bool StepsSoundIsPlaying { get; private set; }
    public bool IsStepsSoundAllowed { get; private set; }

    protected override void Awake()
    {
        Services.Register(this);
        onSavePulled = InitializeSounds;
        ZRS.AddPullHandler(RestoreStep.Feedback, onSavePulled);
    }

    protected override void OnDestroy()
    {
        if (onSavePulled != null) ZRS.RemovePullHandler(onSavePulled);
        onSavePulled = null;
        Tweens.Kill(this);
        if (steps != null) Tweens.Kill(steps);
        Services.Unregister(this);
    }

    protected override void OnCopied(Component original) => onSavePulled = null;

    // ---- the switch ----

    /// <summary>The save is in: take the stored switch (on when nothing is stored) and show it.</summary>
    public void InitializeSounds()
    {
        IsSoundEnabled = TolerantStore.Load(SaveKeys.IsSoundEnabled, true);
        onDisplaySoundsEvent.Handlers?.Invoke(IsSoundEnabled);
        if (IsSoundEnabled) EnableSound();
        else DisableSound();
    }

    public void EnableSound()
    {
        IsSoundEnabled = true;
        GameObject.SetActive(true);
    }

    public void DisableSound()
    {
        IsSoundEnabled = false;
        GameObject.SetActive(false);
    }

    /// <summary>The settings window's sound button: flip the switch, show it and store it.</summary>
    public void ToggleSounds()
    {
        bool on = !IsSoundEnabled;
        onDisplaySoundsEvent.Handlers?.Invoke(on);
        if (on) EnableSound();
        else DisableSound();
        TolerantStore.Save(SaveKeys.IsSoundEnabled, on);
    }

    // ---- the effects ----

    public void PlayLevelComplete()
    {
        if (IsSoundEnabled) levelComplete?.Play(LevelCompleteVolume);
    }

    public void PlayWhip(float delay = DefaultWhipDelay) => PlayDelayed(whip, WhipVolume, delay);

    public void PlayWhipMiss()
    {
        if (IsSoundEnabled) whipMiss?.Play(WhipMissVolume);
    }

    public void PlayWhipHead(float delay = DefaultWhipDelay) => PlayDelayed(whipHead, WhipHeadVolume, delay);

    public void PlayWhipArmor(float delay = DefaultWhipDelay) => PlayDelayed(whipArmor, WhipArmorVolume, delay);

    public void PlayCrystalBurst()
    {
        if (IsSoundEnabled) crystalBurst?.Play(CrystalBurstVolume);
    }

    public void PlayItemPop()
    {
        if (IsSoundEnabled) itemPop?.Play(ItemPopVolume);
    }

    public void PlayCoinTick()
    {
        if (IsSoundEnabled) coinTick?.Play(CoinTickVolume);
    }

    /// <summary>Every button of the interface clicks on a clean release.</summary>
    public void PlayClick()
    {
        if (IsSoundEnabled) uiClick?.Play(ClickVolume);
    }

    public void PlayPurchase()
    {
        if (IsSoundEnabled) purchase?.Play(PurchaseVolume);
    }

    /// <summary>
    /// Plays after <paramref name="delay"/> seconds of physics steps; a delay of zero or less plays at
    /// once (callers timed by the pickaxe's own landing need no wait).
    /// </summary>
    private void PlayDelayed(SoundEffect? effect, float volume, float delay)
    {
        if (!IsSoundEnabled || effect == null) return;
        if (!(delay > 0f))
        {
            effect.Play(volume);
            return;
        }
        Tweens.Sequence().SetId(this).SetTarget(this).SetUpdate(UpdateMode.Physics)
            .AppendInterval(delay)
            .AppendCallback(() => effect.Play(volume));
    }

    // ---- footsteps ----

    /// <summary>Starts the footstep loop: a step at once, then one every <paramref name="interval"/> seconds until <see cref="StopSteps"/>.</summary>
    public void PlaySteps(float interval = DefaultStepsInterval)
    {
        StepsSoundIsPlaying = true;
        if (steps == null) return;
        var effect = steps;
        Tweens.Kill(effect);
        // An interval shorter than a physics step would make the loop spin within one step.
        float wait = MathF.Max(interval, Time.FixedDeltaTime);
        Tweens.Sequence().SetId(effect).SetTarget(this).SetUpdate(UpdateMode.Physics)
            .AppendCallback(() => effect.Play(StepsVolume))
            .AppendInterval(wait)
            .SetLoops(-1);
    }

    public void StopSteps()
    {
        StepsSoundIsPlaying = false;
        if (steps != null) Tweens.Kill(steps);
    }

    public void AllowSteps() => IsStepsSoundAllowed = true;

    public void DisallowSteps() => IsStepsSoundAllowed = false;
}
