using Deepdrill.Engine;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// Short vibrations through the haptics port, the preset of each game event, and the player's
/// vibration switch (stored under "isVibroEnabled"). The strong effects of swings and breakages
/// are throttled so that quick repeats do not blur into one buzz. Which game event plays which
/// preset is <see cref="Reactions.VibrationGameEvents"/>' part, on the same object.
///
/// The switch is read when the save is pulled; the controller listens for that from the moment it
/// wakes, which is before the puller's first run, so the stored switch always applies.
/// </summary>
public sealed class VibrationsController : Component
{
    /// <summary>Squared distance from the character within which a destruction is felt.</summary>
    public const float FeltDistanceSquared = 5f;

    public static VibrationsController Instance => SceneServices.Current.Get<VibrationsController>();
    public static VibrationsController? InstanceOrNull => Scene.Current?.Services.TryGet<VibrationsController>();

    public float delay = 0.05f;
    public HapticPreset crystalDestroyed = HapticPreset.LightImpact;
    public HapticPreset crystalFragmentPickUp = HapticPreset.None;
    public HapticPreset crystalFragmentPickedUp = HapticPreset.None;
    public HapticPreset itemInStart = HapticPreset.None;
    public HapticPreset itemInFinish = HapticPreset.Selection;
    public HapticPreset itemOutStart = HapticPreset.Selection;
    public HapticPreset itemOutFinish = HapticPreset.None;
    public HapticPreset buildingBought = HapticPreset.Success;
    public HapticPreset upgradeBought = HapticPreset.Success;
    public HapticPreset levelComplete = HapticPreset.HeavyImpact;
    public float currentDelay;

    public bool IsVibroEnabled { get; private set; } = true;

    private readonly List<Action> unsubscribe = new();

    protected override void Awake()
    {
        Services.Register(this);
        Action onPulled = InitializeVibro;
        ZRS.AddPullHandler(RestoreStep.Feedback, onPulled);
        unsubscribe.Add(() => ZRS.RemovePullHandler(onPulled));
    }

    protected override void OnDestroy()
    {
        foreach (var undo in unsubscribe) undo();
        unsubscribe.Clear();
        Services.Unregister(this);
    }

    protected override void OnCopied(Component original) => unsubscribe.Clear();

    protected override void Update()
    {
        if (currentDelay > 0f) currentDelay -= Time.DeltaTime;
    }

    /// <summary>Plays a preset now, unthrottled; the throttle is left as it is.</summary>
    public void Trigger(HapticPreset type)
    {
        if (type == HapticPreset.None || !IsVibroEnabled) return;
        Application.Haptics.Play(type);
    }

    public void TriggerSelection() => Throttled(HapticPreset.Selection);
    public void TriggerSuccess() => Throttled(HapticPreset.Success);
    public void TriggerWarning() => Throttled(HapticPreset.Warning);
    public void TriggerFailure() => Throttled(HapticPreset.Failure);
    public void TriggerLightImpact() => Throttled(HapticPreset.LightImpact);
    public void TriggerMediumImpact() => Throttled(HapticPreset.MediumImpact);
    public void TriggerHeavyImpact() => Throttled(HapticPreset.HeavyImpact);

    private void Throttled(HapticPreset preset)
    {
        if (!IsVibroEnabled || currentDelay > 0f) return;
        Application.Haptics.Play(preset);
        currentDelay = delay;
    }

    // ---- the switch ----

    /// <summary>Says which state the settings window should show for the switch: true for "on".</summary>
    public static event Action<bool>? OnDisplayVibro { add => displayVibro.Add(value); remove => displayVibro.Remove(value); }
    private static readonly SceneEvent<Action<bool>> displayVibro = new();

    public void InitializeVibro()
    {
        IsVibroEnabled = ZRS.Load(SaveKeys.IsVibroEnabled, true, -1);
        displayVibro.Handlers?.Invoke(IsVibroEnabled);
    }

    /// <summary>The settings window's vibration switch: flip it, show it and store it.</summary>
    public void ToggleVibro()
    {
        IsVibroEnabled = !IsVibroEnabled;
        displayVibro.Handlers?.Invoke(IsVibroEnabled);
        ZRS.Save(SaveKeys.IsVibroEnabled, IsVibroEnabled, -1);
    }

    public void EnableVibro() => IsVibroEnabled = true;

    public void DisableVibro() => IsVibroEnabled = false;
}
