using System.Globalization;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// A floating "+N" gold label in the world: it rises, swells to <see cref="scaleMax"/> in the first
/// third of its life, shrinks to <see cref="scaleMin"/> in the rest and fades out, then hides. All
/// its tweens carry the label as identifier, so a reused label simply starts over.
/// </summary>
public sealed class HitText : Component
{
    public static readonly Vector3 Parked = new(9999f, 9999f, 9999f);

    public Text? text;
    public Image? icon;
    /// <summary>A dark pill behind the amount, so it reads on any ground; it fades with the label.</summary>
    public Image? backing;
    public float moveUpDistance = 2f;
    public float animTime = 0.5f;
    public float scaleMax = 1.5f;
    public float scaleMin = 0.5f;
    public Ease fadeEase = Ease.InQuad;

    private float initialScale = 1f;
    private float backingAlpha = 1f;

    public float AnimTime => animTime;
    public string Content => text?.Content ?? "";

    public void Initialize()
    {
        GameObject.SetActive(false);
        initialScale = Transform.LocalScale.X;
        if (backing != null) backingAlpha = backing.Alpha;
    }

    public void ResetText()
    {
        Tweens.Kill(this);
        Transform.Position = Parked;
        if (text != null) text.Alpha = 1f;
        if (icon != null) icon.Alpha = 1f;
        if (backing != null) backing.Alpha = backingAlpha;
        Transform.LocalScale = new Vector3(initialScale);
    }

    public void SetGoldAndPlay(Vector3 position, ulong gold, float scaleMultiplier = 1f)
    {
        if (text != null) text.Content = "+" + gold.ToString(CultureInfo.InvariantCulture);
        Play(position, scaleMultiplier);
    }

    public void Play(Vector3 position, float scaleMultiplier = 1f)
    {
        GameObject.SetActive(true);
        Tweens.Kill(this);
        Transform.Position = position;
        Transform.DOMove(position + new Vector3(0f, moveUpDistance, 0f), animTime).SetId(this);
        if (text != null) text.DOFade(0f, animTime).SetEase(fadeEase).SetId(this);
        if (backing != null) backing.DOFade(0f, animTime).SetEase(fadeEase).SetId(this);
        if (icon != null) icon.DOFade(0f, animTime).SetEase(fadeEase).SetId(this).OnComplete(() => GameObject.SetActive(false));
        Tweens.Sequence().SetId(this)
            .Append(Transform.DOScale(initialScale * scaleMax * scaleMultiplier, animTime / 3f))
            .Append(Transform.DOScale(initialScale * scaleMin * scaleMultiplier, animTime * 2f / 3f));
    }

    /// <summary>Faces the viewer without turning sideways.</summary>
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
