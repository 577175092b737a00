using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Economy;

/// <summary>
/// The price tag as content: a panel in the world with a dark rounded backing (so amounts read on
/// every ground colour), a slot per kind with the kind's coloured icon and its amount, the level
/// caption and, when asked, a hint bubble over it. Sizes are the tag's own units; a hundred of
/// them make one world unit at <see cref="WorldScale"/> 1.
/// </summary>
public static class PriceTagContent
{
    public const float UnitsPerWorld = 100f;
    public const float AmountFontSize = 58f;
    public const float CaptionFontSize = 46f;
    public const float IconSize = 50f;
    public const float HintFontSize = 40f;
    public static readonly Vector2 HintSize = new(520f, 120f);

    public static readonly Color BackingColor = new(0.07f, 0.09f, 0.15f, 0.86f);
    public static readonly Color AmountColor = Color.White;
    public static readonly Color CaptionColor = new(1f, 0.84f, 0.3f);
    public static readonly Color GoldIconColor = new(1f, 0.82f, 0.2f);
    public static readonly Color HintColor = new(1f, 1f, 1f, 0.96f);
    public static readonly Color HintTextColor = new(0.12f, 0.14f, 0.2f);

    private static readonly ResourceType?[] SlotKinds = { ResourceType.Crystal, ResourceType.Gas, null, ResourceType.GoldCrystal };

    /// <summary>
    /// A tag under <paramref name="parent"/> at <paramref name="localPosition"/>;
    /// <paramref name="size"/> scales the whole tag (1: amounts about 0.6 world units high).
    /// </summary>
    public static PriceTag Create(Transform parent, PriceTag.Type type, Vector3 localPosition, float size = 1f,
        bool withCaption = false, string? hint = null)
    {
        var root = Ui.CreateRect("PriceTag");
        // Built asleep, so the tag wakes with all its parts in place.
        root.GameObject.SetActive(false);
        root.GameObject.Layer = LayerMask.Default;
        root.SetParent(parent, false);
        root.LocalPosition = localPosition;
        float scale = size / UnitsPerWorld;
        root.LocalScale = new Vector3(scale, scale, scale);
        root.GameObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;

        var pivot = Ui.CreateRect("Pivot", root);
        var bgImage = Ui.CreateImage("Background", pivot, BackingColor, new Vector2(200f, 100f), ImageShape.RoundedRectangle);
        bgImage.RaycastTarget = false;
        bgImage.CornerRadius = 30f;
        var bg = bgImage.RectTransform!;
        bg.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), bg.SizeDelta, Vector2.Zero);

        var tag = root.GameObject.AddComponent<PriceTag>();
        tag.currentType = type;
        tag.bg = bg;
        tag.pivot = pivot;
        tag.hideLevelText = !withCaption;
        for (int i = 0; i < PriceTag.SlotCount; i++) tag.priceTagItems[i] = Slot(pivot, SlotKinds[i], tag.layout);

        var caption = Ui.CreateRect("LevelContainer", pivot);
        caption.SizeDelta = new Vector2(300f, tag.layout.captionHeight);
        var levelText = Ui.CreateText("LevelText", caption, "", CaptionFontSize);
        levelText.Color = CaptionColor;
        tag.levelText = levelText;

        if (hint != null) tag.hintPopup = Hint(pivot, hint);
        root.GameObject.SetActive(true);
        return tag;
    }

    private static PriceTag.PriceTagItem Slot(RectTransform parent, ResourceType? kind, PriceTagLayout layout)
    {
        var slot = Ui.CreateRect((kind?.ToString() ?? "Gold") + "Slot", parent);
        slot.SizeDelta = new Vector2(layout.iconWidth + 60f, layout.rowHeight);
        var icon = Ui.CreateImage("Icon", slot, kind is { } k ? ResourceColors.ColorOf(k) : GoldIconColor,
            new Vector2(IconSize, IconSize), kind == null ? ImageShape.Circle : ImageShape.RoundedRectangle);
        icon.RaycastTarget = false;
        icon.CornerRadius = IconSize * 0.2f;
        icon.RectTransform!.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(IconSize, IconSize), Vector2.Zero);
        var text = Ui.CreateText("Amount", slot, "0", AmountFontSize, TextAnchor.MiddleLeft);
        text.Color = AmountColor;
        text.RectTransform!.Stretch(left: layout.iconWidth);
        slot.GameObject.SetActive(false);
        return new PriceTag.PriceTagItem { text = text };
    }

    private static HintPopup Hint(RectTransform parent, string content)
    {
        var bubble = Ui.CreateImage("HintPopup", parent, HintColor, HintSize, ImageShape.RoundedRectangle);
        bubble.RaycastTarget = false;
        bubble.CornerRadius = 28f;
        var text = Ui.CreateText("HintText", bubble.RectTransform!, content, HintFontSize);
        text.Color = HintTextColor;
        text.Wrap = true;
        text.RectTransform!.Stretch(20f, 10f, 20f, 10f);
        var popup = bubble.GameObject.AddComponent<HintPopup>();
        popup.hintText = text;
        popup.rectTransform = bubble.RectTransform;
        return popup;
    }
}
