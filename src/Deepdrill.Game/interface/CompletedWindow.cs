using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>
/// Shown when a level is completed. Its next button moves on to the next level; the handler
/// detaches itself and the button goes dead on the first press, so a double tap resets once.
/// </summary>
public sealed class CompletedWindow : UIWindow<CompletedWindow>
{
    /// <summary>The player pressed next: the flow goes on to the next level.</summary>
    public static event Action? OnNextPressed { add => onNextPressedEvent.Add(value); remove => onNextPressedEvent.Remove(value); }
    private static readonly SceneEvent<Action> onNextPressedEvent = new();

    public const string BestScorePrefix = "BEST: ";

    public const string DeliveredFormat = "{0} items delivered";
    /// <summary>Every completed level earns the full result: all three stars.</summary>
    public const float CompletedResult = 1f;

    public HyperCasualButton? nextButton;
    public StarsView? starsView;
    public Fireworks? fireworks;
    public ScoreTexts? scoreTexts;
    public Text? scoreText;
    public Text? bestScoreText;

    /// <summary>The celebration: stars one after another, sparks over the screen, and the ship's haul rising as "+N".</summary>
    public override void Open()
    {
        UI.InstanceOrNull?.ShowDimmer();
        ActivateAllButtons();
        starsView?.ShowStars(CompletedResult);
        fireworks?.StartFireworks();
        if (Scene.Current?.Services.TryGet<IShipPriceSource>()?.ShipPrice is { } price)
        {
            int delivered = HUD.Paid(price).Total;
            UpdateScoreText(string.Format(System.Globalization.CultureInfo.InvariantCulture, DeliveredFormat, delivered));
            scoreTexts?.ShowText(new System.Numerics.Vector3(0f, -20f, 0f), delivered);
        }
    }

    public override void CloseAnimated()
    {
        base.CloseAnimated();
        starsView?.ResetStars();
        fireworks?.StopFireworks();
        scoreTexts?.HideAll();
        UI.InstanceOrNull?.HideDimmer();
    }

    public override void SignEvents() => nextButton?.OnClicked.AddListener(OnNextClicked);

    public override void RemoveEvents() => nextButton?.OnClicked.RemoveAllListeners();

    private void OnNextClicked()
    {
        nextButton?.OnClicked.RemoveListener(OnNextClicked);
        DeactivateAllButtons();
        onNextPressedEvent.Handlers?.Invoke();
    }

    public void UpdateScoreText(string text)
    {
        if (scoreText != null) scoreText.Content = text;
    }

    public void UpdateBestScoreText(string text)
    {
        if (bestScoreText != null) bestScoreText.Content = BestScorePrefix + text;
    }

    public void ActivateAllButtons()
    {
        nextButton?.Activate();
    }

    public void DeactivateAllButtons()
    {
        nextButton?.Deactivate();
    }
}
