/*
 * Shows the current level as a label and on the level counter, both assigned by GameInterface;
 * SetLevel skips whichever is null, and opening the menu hides the dimmer.
 */
using System.Globalization;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>The start screen; the level flow keeps its level number current.</summary>
public sealed class MainMenu : UIWindow<MainMenu>
{
    public Text? levelText;
    public Feedback.ProgressBarElements? progressBarElements;

    public override void Open() => UI.InstanceOrNull?.HideDimmer();

    public void SetLevel(int level)
    {
        if (levelText != null) levelText.Content = string.Format(CultureInfo.InvariantCulture, HUD.LevelTextFormat, level);
        progressBarElements?.ShowLevel(level);
    }
}
