using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>Shown when a level is failed; its reset button plays the same level again.</summary>
public sealed class GameOverWindow : UIWindow<GameOverWindow>
{
    /// <summary>The player pressed reset: the flow plays the level again.</summary>
    public static event Action? OnResetPressed { add => onResetPressedEvent.Add(value); remove => onResetPressedEvent.Remove(value); }
    private static readonly SceneEvent<Action> onResetPressedEvent = new();

    public HyperCasualButton? resetButton;
    public Text? scoreText;
    public Text? gameOverText;
    public string[] gameOverTexts = Array.Empty<string>();
    public int currentGameOverTextIndex;

    public override void Open() => UI.InstanceOrNull?.ShowDimmer();

    public override void SignEvents() => resetButton?.OnClicked.AddListener(OnResetClicked);

    public override void RemoveEvents() => resetButton?.OnClicked.RemoveAllListeners();

    private void OnResetClicked()
    {
        resetButton?.OnClicked.RemoveListener(OnResetClicked);
        onResetPressedEvent.Handlers?.Invoke();
    }

    public void UpdateScoreText(string text)
    {
        if (scoreText != null) scoreText.Content = text;
    }

    /// <summary>Shows the next of the failure texts in turn, starting again after the last.</summary>
    public void SetGameOverText()
    {
        if (gameOverTexts.Length == 0) return;
        if (currentGameOverTextIndex >= gameOverTexts.Length) currentGameOverTextIndex = 0;
        if (gameOverText != null) gameOverText.Content = gameOverTexts[currentGameOverTextIndex];
        currentGameOverTextIndex = (currentGameOverTextIndex + 1) % gameOverTexts.Length;
    }
}
