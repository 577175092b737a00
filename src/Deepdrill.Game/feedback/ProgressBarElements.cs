using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// The level counter: a row of five numbered marks for the block of five levels the player is in,
/// the levels before the current one coloured as done.
/// </summary>
public sealed class ProgressBarElements : Component
{
    public Template? progressBarNumberTemplate;
    /// <summary>Distance between two marks' centres.</summary>
    public float spacing = 110f;
    public List<ProgressBarNumber> progressBarNumbers = new();

    /// <summary>The counter for <paramref name="level"/>: its five-level block, the levels before it done.</summary>
    public void ShowLevel(int level)
    {
        int last = Utilities.RoundUpTo5(level);
        CreateProgressBars(last - 4, level, last);
    }

    public void CreateProgressBars(int firstNumber, int currentNumber, int lastNumber)
    {
        RemoveProgressBars();
        if (progressBarNumberTemplate == null) return;
        int count = lastNumber - firstNumber + 1;
        for (int n = firstNumber; n <= lastNumber; n++)
        {
            var mark = progressBarNumberTemplate.Spawn(Transform).GetComponent<ProgressBarNumber>()!;
            if (mark.Transform is Engine.UI.RectTransform rect)
                rect.AnchoredPosition = new System.Numerics.Vector2((n - firstNumber - (count - 1) * 0.5f) * spacing, 0f);
            mark.SetNumber(n, n != lastNumber);
            progressBarNumbers.Add(mark);
        }
        int done = (int)MathF.Round(Utilities.Remap(currentNumber, firstNumber, lastNumber, 0, 4));
        for (int i = 0; i < done && i < progressBarNumbers.Count; i++) progressBarNumbers[i].SetCompleted(i + 1 == done);
    }

    public void RemoveProgressBars()
    {
        foreach (var child in Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        progressBarNumbers.Clear();
    }
}
