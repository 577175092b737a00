using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The interface root: the dark dimmer behind dialogs, the black fade between levels, the strip kept
/// for a banner and the letterbox bars of the final sequence. Every fade is a tween whose identifier
/// is the image it fades, so a new request first stops the one before.
/// </summary>
public sealed class UI : Component
{
    public const float DimmerFadeTime = 0.2f;
    public const float BlackFadeTime = 1f;

    /// <summary>The dimmer is used only when this is set; otherwise every dimmer call does nothing.</summary>
    public bool useDarkBackground;
    public Image? backgroundDimmer;
    public Image? black;
    public float bannerOffset;
    public RectTransform? contentRect;
    public RectTransform? bannerRect;
    public CinematicLines? cinematicLines;
    public float initialDimmerAlpha;

    public static UI Instance => SceneServices.Current.Get<UI>();
    public static UI? InstanceOrNull => Scene.Current?.Services.TryGet<UI>();

    public Canvas? Canvas { get; private set; }
    public RectTransform? CanvasRect { get; private set; }
    public CinematicLines? CinematicLines => cinematicLines;
    public bool IsDimmed => backgroundDimmer != null && backgroundDimmer.Alpha > 0f;

    protected override void Awake()
    {
        Services.Register(this);
        if (backgroundDimmer != null) initialDimmerAlpha = backgroundDimmer.Alpha;
        Canvas = GetComponent<Canvas>();
        CanvasRect = Transform as RectTransform;
        HideDimmer();
        Util.RunReportSections.Register("interface", Report);
    }

    /// <summary>For the run report: which screens are open, the settings' switches, the upgrades bought and the time scale.</summary>
    private static object Report()
    {
        var services = Scene.Current?.Services;
        var settings = SettingsWindow.InstanceOrNull;
        int pickaxe = 0, backpack = 0;
        _ = services?.TryGet<IPickaxeUpgrade>()?.TryGetPickaxe(out pickaxe, out _);
        _ = services?.TryGet<IBackpackUpgrade>()?.TryGetBackpack(out backpack, out _);
        var open = new List<string>();
        foreach (var window in Scene.Current?.FindObjectsOfType<UIWindow>() ?? new List<UIWindow>())
            if (window.IsOpen) open.Add(window.GetType().Name);
        return new Dictionary<string, object?>
        {
            ["openWindows"] = open,
            ["soundOn"] = settings?.IsSoundShownOn,
            ["vibrationOn"] = settings?.IsVibroShownOn,
            ["pickaxeLevel"] = pickaxe,
            ["backpackLevel"] = backpack,
            ["timeScale"] = Time.TimeScale,
        };
    }

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    /// <summary>Esc opens the settings, which pause the game, or resumes when they are open.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) SettingsWindow.InstanceOrNull?.Toggle();
    }

    public void ShowDimmer()
    {
        if (useDarkBackground && backgroundDimmer != null) FadeIn(backgroundDimmer, initialDimmerAlpha, DimmerFadeTime);
    }

    public void HideDimmer()
    {
        if (useDarkBackground && backgroundDimmer != null) FadeOut(backgroundDimmer, DimmerFadeTime);
    }

    public void HideDimmerNow()
    {
        if (!useDarkBackground || backgroundDimmer == null) return;
        Tweens.Kill(backgroundDimmer);
        backgroundDimmer.GameObject.SetActive(false);
    }

    /// <summary>Fades the screen to black from clear; tells the caller how long that takes.</summary>
    public void BlackOn(ref float duration)
    {
        duration = BlackFadeTime;
        if (black != null) FadeIn(black, 1f, BlackFadeTime);
    }

    /// <summary>Fades the black away from wherever it is and hides the image at the end.</summary>
    public void BlackOff(ref float duration)
    {
        duration = BlackFadeTime;
        if (black != null) FadeOut(black, BlackFadeTime);
    }

    /// <summary>Shows the image and fades it in from clear, stopping any fade of it still running.</summary>
    private static void FadeIn(Image image, float alpha, float time)
    {
        Tweens.Kill(image);
        image.GameObject.SetActive(true);
        image.Alpha = 0f;
        image.DOFade(alpha, time);
    }

    /// <summary>Fades the image out from wherever it is and hides it at the end.</summary>
    private static void FadeOut(Image image, float time)
    {
        Tweens.Kill(image);
        image.DOFade(0f, time).OnComplete(() => image.GameObject.SetActive(false));
    }

    public void ShowBannerPlace() => SetBannerPlace(true);

    public void HideBannerPlace() => SetBannerPlace(false);

    /// <summary>The content leaves the strip at the bottom to the banner, or takes the whole screen back.</summary>
    private void SetBannerPlace(bool shown)
    {
        if (contentRect != null)
        {
            contentRect.OffsetMin = new Vector2(contentRect.OffsetMin.X, shown ? bannerOffset : 0f);
            contentRect.OffsetMax = new Vector2(contentRect.OffsetMax.X, 0f);
        }
        bannerRect?.GameObject.SetActive(shown);
    }
}
