using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// A filled bar with a label: the HUD's progress toward the ship's price, a breakable object's hit
/// points. It fills at once or over <see cref="fillTime"/>; while its object is inactive it ignores
/// every request and remembers nothing.
/// </summary>
public sealed class ProgressBar : Component
{
    public Image? fill;
    public float fillTime = 1f;
    public Text? text;

    public float FillAmount => fill?.FillAmount ?? 0f;
    private object TweenId => (object?)fill ?? this;

    protected override void OnDestroy() => Tweens.Kill(TweenId);

    public void UpdateFillAnimated(float normalizedValue)
    {
        if (!GameObject.ActiveInHierarchy || fill == null) return;
        var image = fill;
        Tweens.Kill(TweenId);
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, normalizedValue, fillTime).SetId(TweenId);
    }

    public void UpdateFillNow(float normalizedValue)
    {
        if (GameObject.ActiveInHierarchy && fill != null) fill.FillAmount = normalizedValue;
    }

    /// <summary>Sets the label; no colour (all zero) means white.</summary>
    public void SetText(string content, Color color = default)
    {
        if (text == null) return;
        text.Content = content;
        text.Color = color == default ? Color.White : color;
    }
}
