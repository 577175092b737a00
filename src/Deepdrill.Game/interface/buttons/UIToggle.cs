using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>An on/off switch: a release flips it and tells its listeners; the look is set by <see cref="SetToggle"/>.</summary>
public sealed class UIToggle : BaseButton
{
    public const float SlideTime = 0.15f;

    public Image? bg;
    public Image? handle;
    public Color activeBgColor = new(0.3f, 0.78f, 0.4f);
    public Color disabledBgColor = new(0.45f, 0.47f, 0.52f);
    public Color activeHandleColor = Color.White;
    /// <summary>The handle's horizontal position when off and when on.</summary>
    public float posMin = -30f;
    public float posMax = 30f;

    public bool IsOn { get; private set; } = true;
    /// <summary>This toggle flipped, with its new state.</summary>
    public event Action<UIToggle, bool>? OnToggleThis;

    protected override void Up()
    {
        IsOn = !IsOn;
        OnToggleThis?.Invoke(this, IsOn);
    }

    protected override void Down() { }
    protected override void FailedUp() { }
    protected override void ToInteractive() { }
    protected override void ToNonInteractive() { }

    public void SetToggle(bool value)
    {
        IsOn = value;
        if (!isInteractive) return;
        Tweens.Kill(this);
        if (bg != null) bg.DOColor(value ? activeBgColor : disabledBgColor, SlideTime).SetId(this).SetUpdate(true);
        if (handle != null)
        {
            handle.Color = activeHandleColor;
            if (handle.RectTransform is { } rect)
                Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, rect.AnchoredPosition with { X = value ? posMax : posMin }, SlideTime)
                    .SetId(this).SetUpdate(true);
        }
    }
}
