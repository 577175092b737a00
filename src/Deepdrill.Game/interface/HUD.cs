using System.Globalization;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The in-level display: the level with its five-level counter, the ship's progress bar, the
/// counters of what is carried and of gold, the pause and upgrades buttons (all in one block that
/// fades out for the final sequence), the score, and the developer buttons (complete the level,
/// step back, raise the ship's level).
/// </summary>
public sealed class HUD : UIWindow<HUD>
{
    /// <summary>The developer's "Win" button: the flow completes the level.</summary>
    public static event Action? OnWinPressed { add => onWinPressedEvent.Add(value); remove => onWinPressedEvent.Remove(value); }
    private static readonly SceneEvent<Action> onWinPressedEvent = new();
    /// <summary>The developer's "Back" button: the flow steps back one level.</summary>
    public static event Action? OnBackPressed { add => onBackPressedEvent.Add(value); remove => onBackPressedEvent.Remove(value); }
    private static readonly SceneEvent<Action> onBackPressedEvent = new();
    /// <summary>The developer's "Lvl+" button: the level's ship section goes up one main level.</summary>
    public static event Action? OnLevelUpPressed { add => onLevelUpPressedEvent.Add(value); remove => onLevelUpPressedEvent.Remove(value); }
    private static readonly SceneEvent<Action> onLevelUpPressedEvent = new();

    public const string LevelTextFormat = "Level {0}";
    public const float ResourcesFadeTime = 0.2f;

    public const string ShipProgressFormat = "Ship {0} / {1}";

    public ProgressBar? playerProgressBar;
    public ProgressBarElements? progressBarElements;
    public Text? levelText;
    public Text? scoreText;
    public Text? targetText;
    public HUDPrice? crystalsText;
    public HUDPrice? gasText;
    public HUDPrice? crystals2Text;
    public CanvasGroup? resourcesCanvasGroup;
    public HyperCasualButton? settingsButton;
    public HyperCasualButton? upgradesButton;
    public HyperCasualButton? degubLevelUpButton;
    public HyperCasualButton? degubLevelCompleteButton;
    public HyperCasualButton? degubLevelBackButton;

    /// <summary>Counters of the crystals, gas and gold crystals carried; the resource collector writes them.</summary>
    public HUDPrice? CrystalsText => crystalsText;
    public HUDPrice? GasText => gasText;
    public HUDPrice? Crystals2Text => crystals2Text;

    protected override void Awake()
    {
        base.Awake();
        degubLevelCompleteButton?.OnClicked.AddListener(() => onWinPressedEvent.Handlers?.Invoke());
        degubLevelBackButton?.OnClicked.AddListener(() => onBackPressedEvent.Handlers?.Invoke());
        degubLevelUpButton?.OnClicked.AddListener(() => onLevelUpPressedEvent.Handlers?.Invoke());
        // The developer buttons are there only when the developer aids are on.
        foreach (var button in new[] { degubLevelUpButton, degubLevelCompleteButton, degubLevelBackButton })
            button?.GameObject.SetActive(DeveloperAids.Enabled);
        settingsButton?.OnClicked.AddListener(() => SettingsWindow.InstanceOrNull?.OpenAnimated());
        upgradesButton?.OnClicked.AddListener(() => UpgradesWindow.InstanceOrNull?.OpenAnimated());
    }

    public ProgressBar? ProgressBar => playerProgressBar;

    private int shownPaid = -1, shownTotal = -1;

    public override void Open() => UI.InstanceOrNull?.HideDimmer();

    public override void Close() => ResetProgressBar();

    public void ResetProgressBar()
    {
        playerProgressBar?.UpdateFillAnimated(0f);
        shownPaid = shownTotal = -1;
    }

    /// <summary>The bar follows the ship's price as it is paid, item by item.</summary>
    protected override void Update()
    {
        var price = Scene.Current?.Services.TryGet<IShipPriceSource>()?.ShipPrice;
        if (playerProgressBar == null || price == null || !IsOpen) return;
        var (paid, total) = Paid(price);
        if (paid == shownPaid && total == shownTotal) return;
        shownPaid = paid;
        shownTotal = total;
        playerProgressBar.UpdateFillAnimated(total > 0 ? (float)paid / total : 0f);
        playerProgressBar.SetText(string.Format(CultureInfo.InvariantCulture, ShipProgressFormat, paid, total));
    }

    /// <summary>Items paid of the items asked for, over every kind the price asks.</summary>
    public static (int Paid, int Total) Paid(Price price)
    {
        int total = Math.Max(0, price.PriceCrystals) + Math.Max(0, price.PriceGas) + Math.Max(0, price.PriceGoldCrystals);
        int left = price.CurrentPriceCrystals + price.CurrentPriceGas + price.CurrentPriceGoldCrystals;
        return (Math.Clamp(total - left, 0, total), total);
    }

    public void SetLevel(int level)
    {
        if (levelText != null) levelText.Content = string.Format(CultureInfo.InvariantCulture, LevelTextFormat, level);
        progressBarElements?.ShowLevel(level);
    }

    public void SetScore(float score)
    {
        if (scoreText != null) scoreText.Content = score.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowResources() => FadeResources(1f);

    public void HideResources() => FadeResources(0f);

    private void FadeResources(float alpha)
    {
        if (resourcesCanvasGroup == null) return;
        Tweens.Kill(resourcesCanvasGroup);
        // Hidden buttons take no presses.
        resourcesCanvasGroup.BlocksRaycasts = alpha > 0f;
        resourcesCanvasGroup.DOFade(alpha, ResourcesFadeTime);
    }
}
