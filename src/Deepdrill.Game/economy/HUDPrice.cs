using System.Globalization;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Economy;

/// <summary>
/// One amount counter of the HUD. It can hide itself while it shows nothing worth showing: with
/// <see cref="autoHide"/> whenever the amount is 0 or less, with <see cref="autoHideOnStart"/> only
/// until a positive amount has been shown once (a counter the player has met stays).
/// </summary>
public sealed class HUDPrice : Component
{
    public Text? text;
    public bool autoHide;
    public bool autoHideOnStart;
    public bool wasShown;

    /// <summary>When set, this rectangle widens with the label so a long amount never spills out of its pill.</summary>
    public RectTransform? fitRect;
    /// <summary>The rectangle's narrowest width, and the room beside the label (icon and margins).</summary>
    public float fitMinWidth;
    public float fitPadding;

    /// <summary>What the label shows now.</summary>
    public string Shown => text?.Content ?? "";

    public void SetText(int amount) => Apply(amount.ToString(CultureInfo.InvariantCulture), amount > 0);

    /// <summary>
    /// The same for the amounts that only 64 bits hold. Gold is kept as a 64-bit unsigned number,
    /// and squeezing it into an int would show a large fortune as a negative one and then hide it.
    /// </summary>
    public void SetText(ulong amount) => Apply(amount.ToString(CultureInfo.InvariantCulture), amount > 0);

    private void Apply(string label, bool positive)
    {
        if (text != null && text.Content != label)
        {
            text.Content = label;
            FitToLabel();
        }
        if (!AutoHiding) return;
        if (positive)
        {
            Show();
            wasShown = true;
        }
        else Hide();
    }

    private void FitToLabel()
    {
        if (fitRect == null || text == null) return;
        float width = MathF.Max(fitMinWidth, text.PreferredWidth + fitPadding);
        var size = fitRect.SizeDelta;
        if (size.X != width) fitRect.SizeDelta = new System.Numerics.Vector2(width, size.Y);
    }

    private bool AutoHiding => autoHide || (autoHideOnStart && !wasShown);

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void EnableAutoHide()
    {
        autoHide = true;
        ShowByLabel();
    }

    public void DisableAutoHide() => autoHide = false;

    public void EnableAutoHideOnStart()
    {
        autoHideOnStart = true;
        if (!wasShown) ShowByLabel();
    }

    public void DisableAutoHideOnStart() => autoHideOnStart = false;

    private void ShowByLabel()
    {
        if (LabelIsPositive()) Show(); else Hide();
    }

    /// <summary>The label read as a whole number is above 0; a label that is no number counts as 0.</summary>
    private bool LabelIsPositive()
    {
        var label = Shown.Trim();
        if (long.TryParse(label, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed)) return signed > 0;
        return ulong.TryParse(label, NumberStyles.None, CultureInfo.InvariantCulture, out ulong large) && large > 0;
    }
}
