using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The HUD's amount counters: a rounded dark pill with an icon in the colour of what it counts and
/// the amount beside it in the interface font. The HUD lays them out; these builders give every
/// counter the same look. Sizes are canvas units of the portrait reference layout.
/// </summary>
public static class HudCounters
{
    public static readonly Vector2 CounterSize = new(230f, 84f);
    public const float IconSize = 54f;
    public const float FontSize = 46f;
    public const float Spacing = 16f;
    /// <summary>Distance of the counters' row from the top of the screen.</summary>
    public const float TopMargin = 40f;

    public static readonly Color PillColor = new(0.08f, 0.1f, 0.16f, 0.55f);
    public static readonly Color LabelColor = Color.White;
    public static readonly Color GoldColor = new(1f, 0.82f, 0.2f);

    /// <summary>
    /// A counter anchored to the top of <paramref name="parent"/>, its top edge
    /// <see cref="TopMargin"/> below it and its centre <paramref name="x"/> units right of the middle.
    /// It starts at 0; <paramref name="autoHideOnStart"/> keeps it hidden until something was counted.
    /// </summary>
    public static HUDPrice CreateCounter(Transform parent, string name, Color iconColor, float x, bool roundIcon = false, bool autoHideOnStart = false)
    {
        var pill = Ui.CreateImage(name, parent, PillColor, CounterSize, ImageShape.RoundedRectangle);
        pill.RaycastTarget = false;
        pill.CornerRadius = CounterSize.Y * 0.5f;
        var rect = pill.RectTransform!;
        rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), CounterSize, new Vector2(x, -TopMargin));

        var icon = Ui.CreateImage("Icon", rect, iconColor, new Vector2(IconSize, IconSize), roundIcon ? ImageShape.Circle : ImageShape.RoundedRectangle);
        icon.RaycastTarget = false;
        if (!roundIcon) icon.CornerRadius = IconSize * 0.2f;
        float inset = (CounterSize.Y - IconSize) * 0.5f;
        icon.RectTransform!.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(IconSize, IconSize), new Vector2(inset, 0f));

        var label = Ui.CreateText("Amount", rect, "0", FontSize, TextAnchor.MiddleLeft);
        label.Color = LabelColor;
        label.RectTransform!.Stretch(left: IconSize + inset * 2f, right: inset);

        var counter = pill.GameObject.AddComponent<HUDPrice>();
        counter.text = label;
        counter.autoHideOnStart = autoHideOnStart;
        counter.fitRect = rect;
        counter.fitMinWidth = CounterSize.X;
        counter.fitPadding = IconSize + inset * 3f;
        return counter;
    }

    /// <summary>A counter for a kind of carried item, with the item's colour as its icon.</summary>
    public static HUDPrice CreateItemCounter(Transform parent, ResourceType type, float x, bool autoHideOnStart = true)
        => CreateCounter(parent, type + "Counter", ResourceColors.ColorOf(type), x, false, autoHideOnStart);

    /// <summary>
    /// The gold counter with its <see cref="CurrencyViewController"/> on one object under
    /// <paramref name="parent"/>: the view the currency keeper tells every new amount.
    /// </summary>
    public static CurrencyViewController CreateCurrencyView(Transform parent, float x)
    {
        var root = Ui.CreateRect("Currency", parent);
        root.Stretch();
        var gold = CreateCounter(root, "GoldCounter", GoldColor, x, roundIcon: true);
        var view = root.GameObject.AddComponent<CurrencyViewController>();
        view.goldAmountTexts = new[] { gold };
        return view;
    }
}
