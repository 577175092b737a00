using Deepdrill.Engine;
using Deepdrill.Game.Feedback;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The sound and vibration switches, with resume and quit. It pauses the game while open (time
/// scale 0; the interface runs on real time) and gives back the time scale it found when it closes,
/// however it closes. Resume reopens the screen that was open before, so play goes on where it was.
/// The switches show the stored settings: the sound and vibration keepers say what to show when the
/// save is read and whenever a switch flips.
/// </summary>
public sealed class SettingsWindow : UIWindow<SettingsWindow>
{
    public HyperCasualButton? closeButton;
    public HyperCasualButton? quitButton;
    public UIToggle? soundsButton;
    public UIToggle? vibroButton;

    private float pausedTimeScale = 1f;
    private bool paused;
    private UIWindow? returnTo;

    public bool IsSoundShownOn => soundsButton?.IsOn ?? false;
    public bool IsVibroShownOn => vibroButton?.IsOn ?? false;

    protected override void Awake()
    {
        base.Awake();
        SoundManager.OnDisplaySounds += DisplaySounds;
        VibrationsController.OnDisplayVibro += DisplayVibro;
        if (soundsButton != null) soundsButton.OnToggleThis += (_, _) => SoundManager.InstanceOrNull?.ToggleSounds();
        if (vibroButton != null) vibroButton.OnToggleThis += (_, _) => VibrationsController.InstanceOrNull?.ToggleVibro();
        OnOpen += RememberScreen;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SoundManager.OnDisplaySounds -= DisplaySounds;
        VibrationsController.OnDisplayVibro -= DisplayVibro;
        OnOpen -= RememberScreen;
    }

    /// <summary>The last other screen opened is where resume goes back to.</summary>
    private void RememberScreen(UIWindow window)
    {
        if (window != this && window.TakesPartInOpenRule) returnTo = window;
    }

    private void DisplaySounds(bool on)
    {
        if (on) DisplaySoundsOn();
        else DisplaySoundsOff();
    }

    private void DisplayVibro(bool on)
    {
        if (on) DisplayVibroOn();
        else DisplayVibroOff();
    }

    public void DisplaySoundsOn() => soundsButton?.SetToggle(true);
    public void DisplaySoundsOff() => soundsButton?.SetToggle(false);
    public void DisplayVibroOn() => vibroButton?.SetToggle(true);
    public void DisplayVibroOff() => vibroButton?.SetToggle(false);

    /// <summary>Esc: opens the window, or resumes when it is open.</summary>
    public void Toggle()
    {
        if (IsOpen) Resume();
        else OpenAnimated();
    }

    public override void Open()
    {
        UI.InstanceOrNull?.ShowDimmer();
        if (paused) return;
        paused = true;
        pausedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public override void Close()
    {
        if (!paused) return;
        paused = false;
        Time.TimeScale = pausedTimeScale;
        UI.InstanceOrNull?.HideDimmer();
    }

    public override void SignEvents()
    {
        closeButton?.OnClicked.AddListener(Resume);
        quitButton?.OnClicked.AddListener(Quit);
    }

    public override void RemoveEvents()
    {
        closeButton?.OnClicked.RemoveAllListeners();
        quitButton?.OnClicked.RemoveAllListeners();
    }

    public void Resume()
    {
        if (returnTo != null && returnTo.IsAlive) returnTo.OpenAnimated();
        else CloseAnimated();
    }

    /// <summary>The save is written every frame it changes, so quitting only has to stop the loop.</summary>
    private static void Quit() => Application.Quit();
}
