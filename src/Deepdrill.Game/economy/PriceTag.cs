using System.Collections;
using System.Globalization;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Economy;

/// <summary>
/// The small panel over a closed building, a booster, a ground block or the ship that shows what is
/// still to be paid: a slot per kind (crystals, gas, gold, gold crystals), each shown only while its
/// amount is above zero, on a dark background that refits to the shown amounts, with an optional
/// "LEVEL {0}" caption. It grows while the player stands in the area, pulses to draw the eye, pops
/// in and out with a scale animation and always turns to face the camera.
/// </summary>
public sealed class PriceTag : Component
{
    public enum Type { Horizontal = 0, Vertical = 1 }

    public const string LevelFormat = "LEVEL {0}";
    public const float SmallFontSize = 0.9f;
    public const int SlotCount = 4;

    /// <summary>One amount of the tag: its label, shown while the label's parent (the slot) is active.</summary>
    public struct PriceTagItem
    {
        public Text? text;

        public readonly GameObject? Slot => text?.Transform.Parent?.GameObject;
        public readonly bool IsEnabled => Slot?.ActiveSelf ?? false;

        /// <summary>Shows the amount, or hides the slot when nothing of the kind is asked for.</summary>
        public readonly void UpdateText(long amount)
        {
            if (text == null) return;
            text.Content = amount.ToString(CultureInfo.InvariantCulture);
            Slot?.SetActive(amount > 0);
        }

        public readonly void Hide() => Slot?.SetActive(false);
    }

    public Type currentType = Type.Horizontal;
    public RectTransform? bg;
    public Text? levelText;
    public RectTransform? pivot;
    /// <summary>Crystals, gas, gold and gold crystals, in this order.</summary>
    public PriceTagItem[] priceTagItems = new PriceTagItem[SlotCount];
    public bool hideLevelText;
    public float maxZoomScale = 1.35f;
    public float maxPopupScale = 1.5f;
    public HintPopup? hintPopup;
    public PriceTagLayout layout = new();

    private Vector3 initialScale = Vector3.One;
    private Routine? doScaleCor;
    private bool isShowingAllowed = true;
    private float initialHeaderFontSize;

    public Transform Pivot => pivot ?? Transform;
    public HintPopup? HintPopup => hintPopup;
    public bool IsShowingAllowed => isShowingAllowed;
    public Vector3 InitialScale => initialScale;
    /// <summary>The caption's container: the level text's parent.</summary>
    private GameObject? LevelContainer => levelText?.Transform.Parent?.GameObject;
    public bool IsLevelTextShown => LevelContainer?.ActiveSelf ?? false;

    protected override void Awake()
    {
        initialScale = Pivot.LocalScale;
        if (levelText != null) initialHeaderFontSize = levelText.FontSize;
        if (hideLevelText) LevelContainer?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        StopScaling();
        Tweens.Kill(Transform);
        Tweens.Kill(Pivot);
        Tweens.Kill(this);
    }

    /// <summary>Faces the camera like a sign held up to it, so it reads the same from any side.</summary>
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }

    // ---- amounts ----

    public void UpdatePrice(Price price)
    {
        if (priceTagItems.Length < SlotCount) return;
        priceTagItems[0].UpdateText(price.CurrentPriceCrystals);
        priceTagItems[1].UpdateText(price.CurrentPriceGas);
        priceTagItems[2].UpdateText((int)price.CurrentPriceGold);
        priceTagItems[3].UpdateText(price.CurrentPriceGoldCrystals);
        UpdateBg();
    }

    /// <summary>A price of gold alone, as the ground blocks ask.</summary>
    public void UpdateGold(long gold)
    {
        if (priceTagItems.Length < SlotCount) return;
        for (int i = 0; i < SlotCount; i++) priceTagItems[i].UpdateText(i == 2 ? gold : 0);
        UpdateBg();
    }

    public void HidePrice()
    {
        foreach (var item in priceTagItems) item.Hide();
    }

    /// <summary>The shown amounts in slot order, separated by spaces: what the player reads on the tag.</summary>
    public string ShownAmounts
    {
        get
        {
            var shown = new List<string>(SlotCount);
            foreach (var item in priceTagItems) if (item.IsEnabled) shown.Add(item.text!.Content);
            return string.Join(" ", shown);
        }
    }

    public string Caption => levelText?.Content ?? "";

    public int ShownSlotCount
    {
        get
        {
            int n = 0;
            foreach (var item in priceTagItems) if (item.IsEnabled) n++;
            return n;
        }
    }

    /// <summary>Refits the background and the slots to the amounts shown now.</summary>
    public void UpdateBg()
    {
        bg?.GameObject.SetActive(true);
        if (levelText != null && initialHeaderFontSize > 0f) levelText.FontSize = initialHeaderFontSize;
        Span<float> widths = stackalloc float[SlotCount];
        Span<int> shown = stackalloc int[SlotCount];
        int n = 0;
        for (int i = 0; i < priceTagItems.Length && i < SlotCount; i++)
        {
            if (!priceTagItems[i].IsEnabled) continue;
            widths[n] = layout.SlotWidth(priceTagItems[i].text!.PreferredWidth);
            shown[n++] = i;
        }
        bool caption = IsLevelTextShown;
        var result = layout.Arrange(currentType, widths[..n], caption, caption ? levelText!.PreferredWidth : 0f);
        if (bg != null) bg.SizeDelta = result.BgSize;
        for (int k = 0; k < n; k++)
        {
            if (priceTagItems[shown[k]].Slot?.Transform is not RectTransform slot) continue;
            slot.SizeDelta = new Vector2(widths[k], layout.rowHeight);
            slot.AnchoredPosition = result.SlotCentres[k];
        }
        if (LevelContainer?.Transform is RectTransform container) container.AnchoredPosition = result.CaptionCentre;
        PositionHintPopup();
    }

    // ---- the caption ----

    public void SetLevel(int levelNumber) => SetLevel(string.Format(CultureInfo.InvariantCulture, LevelFormat, levelNumber));

    public void SetLevel(string? text)
    {
        if (levelText != null) levelText.Content = text ?? "";
    }

    /// <summary>A booster that cannot rise further: no background, no amounts, the caption alone where the tag stands.</summary>
    public void SetMaxLevel()
    {
        bg?.GameObject.SetActive(false);
        HidePrice();
        if (LevelContainer?.Transform is RectTransform container) container.AnchoredPosition = new Vector2(container.AnchoredPosition.X, 0f);
        PositionHintPopup();
    }

    public void ShowLevelText()
    {
        if (!hideLevelText) LevelContainer?.SetActive(true);
    }

    public void HideLevelText() => LevelContainer?.SetActive(false);

    public void SetSmallFontSize()
    {
        if (levelText != null) levelText.FontSize = initialHeaderFontSize * SmallFontSize;
    }

    public void ResetSmallFontSize()
    {
        if (levelText != null) levelText.FontSize = initialHeaderFontSize;
    }

    /// <summary>Keeps the hint bubble just over the caption's line.</summary>
    public void PositionHintPopup()
    {
        if (hintPopup == null) return;
        float captionY = LevelContainer?.Transform is RectTransform container ? container.AnchoredPosition.Y : 0f;
        hintPopup.SetAnchoredPosition(new Vector2(0f, captionY + layout.captionHeight + hintPopup.HalfHeight));
    }

    // ---- scaling ----

    public void ScaleUp() => ScaleUp(maxZoomScale, 0.2f);

    public void ScaleUp(float scale, float time) => ScaleTo(initialScale.X * scale, time);

    public void ScaleDown(float time) => ScaleTo(initialScale.X, time);

    private void ScaleTo(float target, float time)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopScaling();
        doScaleCor = StartRoutine(DoScaleCor(target, time));
    }

    private IEnumerator DoScaleCor(float target, float time)
    {
        float from = Pivot.LocalScale.X;
        float t = 0f;
        while (t < time)
        {
            t += Time.DeltaTime;
            Pivot.LocalScale = new Vector3(from + (target - from) * Math.Clamp(t / time, 0f, 1f));
            yield return null;
        }
        Pivot.LocalScale = new Vector3(target);
        doScaleCor = null;
    }

    private void StopScaling()
    {
        if (doScaleCor != null) StopRoutine(doScaleCor);
        doScaleCor = null;
    }

    /// <summary>Pulses the tag <paramref name="count"/> times, starting after <paramref name="delay"/> seconds.</summary>
    public void Popup(float time, float delay, int count)
    {
        StopScaling();
        Tweens.Kill(this);
        var sequence = Tweens.Sequence().SetId(this);
        sequence.AppendInterval(delay);
        for (int i = 0; i < count; i++)
        {
            sequence.AppendCallback(() => ScaleUp(maxPopupScale, time));
            sequence.AppendInterval(time);
            sequence.AppendCallback(() => ScaleDown(time));
            sequence.AppendInterval(time);
        }
    }

    // ---- showing ----

    public void ShowAnimated(float time)
    {
        if (!isShowingAllowed) return;
        GameObject.SetActive(true);
        Pivot.LocalScale = Vector3.Zero;
        StopScaling();
        Tweens.Kill(Pivot);
        Tweens.Sequence().SetId(Pivot).Append(Pivot.DOScale(initialScale, time));
    }

    public void HideAnimated(float time)
    {
        GameObject.SetActive(true);
        StopScaling();
        Tweens.Kill(Pivot);
        Tweens.Sequence().SetId(Pivot).Append(Pivot.DOScale(Vector3.Zero, time)).AppendCallback(() => GameObject.SetActive(false));
    }

    public void ShowNow()
    {
        if (isShowingAllowed) GameObject.SetActive(true);
    }

    public void HideNow() => GameObject.SetActive(false);

    /// <summary>The tutorial keeps a tag out of sight until its moment comes.</summary>
    public void ForbidShowing() => isShowingAllowed = false;

    public void AllowShowing() => isShowingAllowed = true;
}
