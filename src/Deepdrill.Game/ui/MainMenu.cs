/*
 * Keeps the latest start screen reachable through Instance and writes the current level into its
 * label; opening it only hides the dimmer, without the base window's Open.
 */
using System.Globalization;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game;

/// <summary>The start screen; the level flow keeps its level number current.</summary>
public sealed class MainMenu : UIWindow
{
    public Text? levelText;

    public static MainMenu? Instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A newer menu may already hold Instance, so only its current holder clears it.
        if (Instance == this) Instance = null;
    }

    public override void Open() => UI.Instance?.HideDimmer();

    public void SetLevel(int level)
    {
        if (levelText != null) levelText.Content = string.Format(CultureInfo.InvariantCulture, HUD.LevelTextFormat, level);
    }

    public static new void ResetStatics() => Instance = null;
}
