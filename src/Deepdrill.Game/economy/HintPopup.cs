using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Economy;

/// <summary>
/// A small explanatory bubble over a price tag ("Gives more space to your backpack."): it pops in
/// after a delay, pulses, stays a while and pops out. Its tweens carry the hint text as identifier,
/// so a new showing always starts over from nothing.
/// </summary>
public sealed class HintPopup : Component
{
    public const string MissingTextWarning = "PopupAdditionalText(): additionalText == null.";

    public Text? hintText;
    public RectTransform? rectTransform;
    public float maxZoomScale = 1.35f;
    /// <summary>Start delay, and the pause after popping in, in seconds.</summary>
    public float delay = 0.5f;
    /// <summary>How long the bubble stays before popping out; 0 or less keeps it.</summary>
    public float duration = 5f;
    public float maxPopupScale = 1.5f;

    private Vector3 initialScale = Vector3.One;
    private Routine? doScaleCor;

    private RectTransform Bubble => rectTransform ?? (RectTransform)Transform;
    private object TweenId => (object?)hintText ?? this;
    public float Scale => Bubble.LocalScale.X;
    public float HalfHeight => Bubble.Size.Y * 0.5f;

    protected override void Awake()
    {
        initialScale = Bubble.LocalScale == Vector3.Zero ? Vector3.One : Bubble.LocalScale;
        HidePopup();
    }

    protected override void OnDestroy()
    {
        StopScaling();
        Tweens.Kill(TweenId);
    }

    public void ShowPopup() => ShowPopup("", 0.25f, 2);

    public void ShowPopup(string text, float time = 0.25f, int count = 1)
    {
        if (hintText == null)
        {
            Log.Warning(MissingTextWarning, this);
            return;
        }
        if (!string.IsNullOrEmpty(text)) hintText.Content = text;
        GameObject.SetActive(true);
        var bubble = Bubble;
        bubble.LocalScale = Vector3.Zero;
        Tweens.Kill(TweenId);
        var sequence = Tweens.Sequence().SetId(TweenId).SetDelay(delay);
        sequence.Append(bubble.DOScale(1f, time)).AppendInterval(delay);
        for (int i = 0; i < count; i++)
            sequence.Append(bubble.DOScale(maxPopupScale, time)).Append(bubble.DOScale(1f, time));
        if (duration > 0f) sequence.AppendInterval(duration).Append(bubble.DOScale(0f, time));
    }

    public void HidePopup()
    {
        Tweens.Kill(TweenId);
        Bubble.LocalScale = Vector3.Zero;
    }

    public void ScaleUp() => ScaleUp(maxZoomScale, 0.2f);

    public void ScaleUp(float scale, float time = 0.2f) => ScaleTo(initialScale.X * scale, time);

    public void ScaleDown(float time = 0.2f) => ScaleTo(initialScale.X, time);

    private void ScaleTo(float to, float time)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopScaling();
        doScaleCor = StartRoutine(ScaleCor(to, time));
    }

    private IEnumerator ScaleCor(float to, float time)
    {
        var bubble = Bubble;
        float from = bubble.LocalScale.X;
        float t = 0f;
        while (t <= time)
        {
            t += Time.DeltaTime;
            bubble.LocalScale = new Vector3(from + (to - from) * Math.Clamp(time > 0f ? t / time : 1f, 0f, 1f));
            yield return null;
        }
        doScaleCor = null;
    }

    private void StopScaling()
    {
        if (doScaleCor != null) StopRoutine(doScaleCor);
        doScaleCor = null;
    }

    public void SetAnchoredPosition(Vector2 anchoredPosition) => Bubble.AnchoredPosition = anchoredPosition;
}
