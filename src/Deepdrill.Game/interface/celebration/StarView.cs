using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>One star of the completion window: its icon (the first child) pops to full size when shown and shrinks away when hidden.</summary>
public sealed class StarView : Component
{
    public RectTransform? icon;

    public bool IsVisible { get; private set; }

    protected override void Awake()
    {
        icon ??= Transform.Children.Count > 0 ? Transform.Children[0] as RectTransform : null;
        if (icon != null) icon.LocalScale = Vector3.Zero;
    }

    public void Show(float duration = 1f)
    {
        if (IsVisible || icon == null) return;
        Tweens.Kill(icon);
        icon.DOScale(1f, duration).SetEase(Ease.OutBack).SetId(icon).SetUpdate(true);
        IsVisible = true;
    }

    public void Hide(float duration = 1f)
    {
        if (!IsVisible || icon == null) return;
        Tweens.Kill(icon);
        if (duration <= 0f) icon.LocalScale = Vector3.Zero;
        else icon.DOScale(0f, duration).SetId(icon).SetUpdate(true);
        IsVisible = false;
    }

    public void Reset() => Hide(0f);
}
