using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The standard button of every window: it squashes while pressed, bounces past its size on a clean
/// release and settles back, tints its images and texts while pressed and while not interactive,
/// can shake its icon now and then and show a notification mark. All its tweens run on real time,
/// so buttons answer while the game is paused, and carry the button as identifier, so a new state
/// first stops the previous one.
/// </summary>
public sealed class HyperCasualButton : BaseButton
{
    public const float PressTime = 0.2f;
    public const float BounceTime = 0.1f;

    public RectTransform? baseRect;
    /// <summary>x: the scale while pressed; y: the overshoot after a release.</summary>
    public Vector2 scale = new(0.8f, 1.2f);
    public Graphic[] images = Array.Empty<Graphic>();
    public Graphic[] texts = Array.Empty<Graphic>();
    public Color pressedColor = new(1f, 0f, 0f, 1f);
    public Color inactiveColor = new(0.5f, 0.5f, 0.5f, 1f);
    public bool shakeIcon;
    public RectTransform? iconRect;
    public float shakePower = 10f;
    public RectTransform? indicator;

    private Vector3 initialScale = Vector3.One;
    private Quaternion initialIconRotation = Quaternion.Identity;
    private Color[] initialColorsImages = Array.Empty<Color>();
    private Color[] initialColorsTexts = Array.Empty<Color>();

    /// <summary>The first image's rest colour.</summary>
    public Color Color => initialColorsImages.Length > 0 ? initialColorsImages[0] : Color.White;

    /// <summary>The sprite of the first image.</summary>
    public string? FirstSprite
    {
        get => images.Length > 0 && images[0] is Image image ? image.Sprite : null;
        set
        {
            if (images.Length > 0 && images[0] is Image image) image.Sprite = value;
        }
    }

    protected override void Awake()
    {
        if (baseRect != null) initialScale = baseRect.LocalScale;
        if (iconRect != null) initialIconRotation = iconRect.LocalRotation;
        initialColorsImages = images.Select(g => g.Color).ToArray();
        initialColorsTexts = texts.Select(g => g.Color).ToArray();
    }

    protected override void OnEnable() => PlayIconShake();

    protected override void OnDisable() => StopIconShakeNow();

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (iconRect != null) Tweens.Kill(iconRect);
    }

    protected override void Down()
    {
        Tweens.Kill(this);
        if (baseRect != null) Real(baseRect.DOScale(scale.X, PressTime));
        TintAll(_ => pressedColor, PressTime);
    }

    protected override void Up()
    {
        Tweens.Kill(this);
        var sequence = Real(Tweens.Sequence());
        if (baseRect != null) sequence.Append(baseRect.DOScale(scale.Y, BounceTime));
        foreach (var t in Tints(i => i, BounceTime)) sequence.Join(t);
        if (baseRect != null) sequence.Append(baseRect.DOScale(initialScale, PressTime));
    }

    protected override void FailedUp()
    {
        Tweens.Kill(this);
        if (baseRect != null) Real(baseRect.DOScale(initialScale, PressTime));
        TintAll(c => c, PressTime);
    }

    protected override void ToInteractive()
    {
        isInteractive = true;
        Tweens.Kill(this);
        TintAll(c => c, PressTime);
    }

    protected override void ToNonInteractive()
    {
        isInteractive = false;
        Tweens.Kill(this);
        TintAll(c => c * inactiveColor, PressTime);
    }

    public void Activate()
    {
        PlayIconShake();
        ToInteractive();
    }

    public void Deactivate()
    {
        StopIconShake();
        ToNonInteractive();
    }

    public void PlayIconShake()
    {
        if (!shakeIcon || iconRect == null) return;
        iconRect.LocalRotation = initialIconRotation;
        Tweens.Kill(iconRect);
        Tweens.Sequence().SetId(iconRect).SetUpdate(true).SetLoops(-1)
            .AppendInterval(1f)
            .Append(iconRect.DOPunchRotation(new Vector3(0f, 0f, shakePower), 0.5f, 7, 1f));
    }

    public void StopIconShake()
    {
        if (!shakeIcon || iconRect == null) return;
        Tweens.Kill(iconRect);
        iconRect.DOLocalRotate(Vector3.Zero, PressTime).SetId(iconRect).SetUpdate(true);
    }

    public void StopIconShakeNow()
    {
        if (shakeIcon && iconRect != null) Tweens.Kill(iconRect);
    }

    public void ShowIndicator()
    {
        if (indicator != null && !indicator.GameObject.ActiveSelf) indicator.GameObject.SetActive(true);
    }

    public void HideIndicator()
    {
        if (indicator != null && indicator.GameObject.ActiveSelf) indicator.GameObject.SetActive(false);
    }

    /// <summary>Colours every image and text: <paramref name="target"/> maps a rest colour to the wanted one.</summary>
    private void TintAll(Func<Color, Color> target, float time)
    {
        foreach (var _ in Tints(target, time)) { }
    }

    private IEnumerable<Tween> Tints(Func<Color, Color> target, float time)
    {
        var list = new List<Tween>(images.Length + texts.Length);
        for (int i = 0; i < images.Length; i++) list.Add(Real(images[i].DOColor(target(initialColorsImages[i]), time)));
        for (int i = 0; i < texts.Length; i++) list.Add(Real(texts[i].DOColor(target(initialColorsTexts[i]), time)));
        return list;
    }

    private T Real<T>(T tween) where T : Tween => tween.SetId(this).SetUpdate(true);
}
