using System.Globalization;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Currency;

/// <summary>The HUD's currency counters: every gold counter and every gems label, told each new amount.</summary>
public sealed class CurrencyViewController : Component
{
    public static CurrencyViewController Instance => SceneServices.Current.Get<CurrencyViewController>();
    public static CurrencyViewController? InstanceOrNull => Scene.Current?.Services.TryGet<CurrencyViewController>();

    public HUDPrice[] goldAmountTexts = Array.Empty<HUDPrice>();
    public Text[] gemsAmountTexts = Array.Empty<Text>();

    /// <summary>The first gold counter, or nothing when there is none.</summary>
    public HUDPrice? GoldPrice => goldAmountTexts.Length > 0 ? goldAmountTexts[0] : null;

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    protected override void OnCopied(Component original)
    {
        goldAmountTexts = (HUDPrice[])goldAmountTexts.Clone();
        gemsAmountTexts = (Text[])gemsAmountTexts.Clone();
    }

    /// <summary>
    /// Every gold counter shows the full 64-bit amount. Gold never fits a 32-bit counter once it
    /// passes 2,147,483,647; the counters take the whole number so a fortune never shows negative.
    /// </summary>
    public void UpdateGoldAmount(ulong value)
    {
        foreach (var counter in goldAmountTexts)
            if (counter != null && counter.IsAlive) counter.SetText(value);
    }

    public void UpdateGemsAmount(ulong value)
    {
        var label = value.ToString(CultureInfo.InvariantCulture);
        foreach (var text in gemsAmountTexts)
            if (text != null && text.IsAlive) text.Content = label;
    }
}
