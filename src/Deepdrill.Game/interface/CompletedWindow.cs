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

    public HyperCasualButton? nextButton;
    public Text? scoreText;
    public Text? bestScoreText;

    public override void Open()
    {
        UI.InstanceOrNull?.ShowDimmer();
        ActivateAllButtons();
    }

    public override void CloseAnimated()
    {
        base.CloseAnimated();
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
