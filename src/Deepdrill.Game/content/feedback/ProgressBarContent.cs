using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// The progress bar and the level counter's mark as content: a dark rounded track with a warm fill
/// and a label over it; a numbered disc with a connector to the next mark.
/// </summary>
public static class ProgressBarContent
{
    public static readonly Color TrackColor = new(0.08f, 0.1f, 0.16f, 0.7f);
    public static readonly Color FillColor = new(0.36f, 0.82f, 0.42f);
    public static readonly Color MarkColor = new(0.08f, 0.1f, 0.16f, 0.7f);
    public static readonly Color DoneColor = new(1f, 0.78f, 0.2f);
    public const float MarkSize = 62f;
    public const float MarkSpacing = 92f;
    public const float LineHeight = 12f;

    /// <summary>A bar of <paramref name="size"/> at the parent's centre, empty, with a label.</summary>
    public static ProgressBar CreateBar(Transform parent, string name, Vector2 size, float fontSize)
    {
        var track = Ui.CreateImage(name, parent, TrackColor, size, ImageShape.RoundedRectangle);
        track.RaycastTarget = false;
        track.CornerRadius = size.Y * 0.5f;
        var fill = Ui.CreateImage("Fill", track.RectTransform!, FillColor, Vector2.Zero, ImageShape.Rectangle);
        fill.RaycastTarget = false;
        fill.RectTransform!.Stretch(6f, 6f, 6f, 6f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var text = Ui.CreateText("Label", track.RectTransform!, "", fontSize);
        var bar = track.GameObject.AddComponent<ProgressBar>();
        bar.fill = fill;
        bar.text = text;
        return bar;
    }

    /// <summary>A counter of marks under <paramref name="parent"/>.</summary>
    public static ProgressBarElements CreateCounter(Transform parent, string name)
    {
        var row = Ui.CreateRect(name, parent);
        row.SizeDelta = new Vector2(MarkSpacing * 5f, MarkSize);
        var counter = row.GameObject.AddComponent<ProgressBarElements>();
        counter.progressBarNumberTemplate = NumberTemplate;
        counter.spacing = MarkSpacing;
        return counter;
    }

    public static readonly Template NumberTemplate = new("ProgressBarNumber", BuildNumber);

    private static GameObject BuildNumber()
    {
        var root = Ui.CreateRect("ProgressBarNumber");
        root.SizeDelta = new Vector2(MarkSize, MarkSize);
        // The connector runs from this mark's centre to the next one's, under both discs.
        var line = Ui.CreateImage("Line", root, MarkColor, new Vector2(MarkSpacing, LineHeight));
        line.RaycastTarget = false;
        line.RectTransform!.AnchoredPosition = new Vector2(MarkSpacing * 0.5f, 0f);
        var left = Ui.CreateImage("LineLeftHalf", root, new Color(0f, 0f, 0f, 0f), new Vector2(MarkSpacing * 0.5f, LineHeight));
        left.RaycastTarget = false;
        left.RectTransform!.AnchoredPosition = new Vector2(-MarkSpacing * 0.25f, 0f);
        var disc = Ui.CreateImage("Bg", root, MarkColor, new Vector2(MarkSize, MarkSize), ImageShape.Circle);
        disc.RaycastTarget = false;
        var text = Ui.CreateText("Number", disc.RectTransform!, "1", 32f);
        var mark = root.GameObject.AddComponent<ProgressBarNumber>();
        mark.text = text;
        mark.line = line;
        mark.lineLeftHalf = left;
        mark.bg = disc;
        mark.completedColor = DoneColor;
        return root.GameObject;
    }
}
