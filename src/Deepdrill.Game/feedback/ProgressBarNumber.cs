using System.Globalization;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Feedback;

/// <summary>One mark of the level counter: its number on a disc, and the connector to the next mark.</summary>
public sealed class ProgressBarNumber : Component
{
    public Text? text;
    public Image? line;
    public Image? lineLeftHalf;
    public Image? bg;
    public Color completedColor = new(1f, 0.78f, 0.2f);

    public bool IsCompleted { get; private set; }
    public string Number => text?.Content ?? "";

    public void SetNumber(int value, bool showLine)
    {
        if (text != null) text.Content = value.ToString(CultureInfo.InvariantCulture);
        line?.GameObject.SetActive(showLine);
    }

    /// <summary>The disc and the connector's left half take the completed colour; the connector on, unless this is the last coloured mark.</summary>
    public void SetCompleted(bool isLast)
    {
        IsCompleted = true;
        if (bg != null) bg.Color = completedColor;
        if (lineLeftHalf != null) lineLeftHalf.Color = completedColor;
        if (!isLast && line != null) line.Color = completedColor;
    }
}
