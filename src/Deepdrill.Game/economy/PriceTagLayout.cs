using System.Numerics;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Economy;

/// <summary>
/// Where the parts of a price tag go, in the tag's own units, for the slots that are shown. The
/// background sits on the tag's origin with its bottom edge there; slots are laid out inside it,
/// side by side or one under the other, so amounts never overlap each other or the caption. The
/// background's width always refits to the widest content; its height follows the number of rows.
/// </summary>
public sealed class PriceTagLayout
{
    /// <summary>Height of one slot row.</summary>
    public float rowHeight = 80f;
    /// <summary>Room kept between the content and the background's edge.</summary>
    public float padding = 18f;
    /// <summary>Room between two slots side by side.</summary>
    public float spacing = 22f;
    /// <summary>Height of the caption's line.</summary>
    public float captionHeight = 62f;
    /// <summary>The background is never narrower than this.</summary>
    public float minWidth = 120f;
    /// <summary>What a slot takes besides its number: the icon and the gap after it.</summary>
    public float iconWidth = 70f;

    /// <summary>The width of a slot whose number is <paramref name="textWidth"/> wide.</summary>
    public float SlotWidth(float textWidth) => iconWidth + textWidth;

    /// <summary>Heights of a vertical background for 1 and for 4 shown slots, caption included.</summary>
    public Vector2 BgHeight => new(2f * padding + rowHeight + captionHeight, 2f * padding + 4f * rowHeight + captionHeight);
    /// <summary>What the caption adds to those heights.</summary>
    public Vector2 BgHeightLabelOffset => new(captionHeight, captionHeight);
    /// <summary>The caption's height above the origin for 1 and for 4 shown slots (vertical).</summary>
    public Vector2 LabelPosition => new(padding + rowHeight + captionHeight * 0.5f, padding + 4f * rowHeight + captionHeight * 0.5f);

    /// <summary>The placed parts: the background's size, each shown slot's centre, and the caption's centre.</summary>
    public readonly record struct Result(Vector2 BgSize, Vector2[] SlotCentres, Vector2 CaptionCentre);

    /// <summary>
    /// Lays out the shown slots, given their widths in order. The vertical background's height is the
    /// straight line through the heights for 1 and 4 slots, not clamped: no slot at all gives the
    /// height left for the padding (and the caption, when shown).
    /// </summary>
    public Result Arrange(PriceTag.Type type, ReadOnlySpan<float> slotWidths, bool captionShown, float captionWidth)
    {
        int n = slotWidths.Length;
        var centres = new Vector2[n];
        float widest = captionShown ? captionWidth : 0f;
        foreach (float w in slotWidths) widest = MathF.Max(widest, w);
        if (type == PriceTag.Type.Vertical)
        {
            var heights = BgHeight;
            var offsets = BgHeightLabelOffset;
            float low = captionShown ? heights.X : heights.X - offsets.X;
            float high = captionShown ? heights.Y : heights.Y - offsets.Y;
            float height = Utilities.Remap(n, 1, 4, low, high);
            for (int i = 0; i < n; i++) centres[i] = new Vector2(0f, padding + (n - 1 - i + 0.5f) * rowHeight);
            float captionY = Utilities.Remap(n, 1, 4, LabelPosition.X, LabelPosition.Y);
            return new Result(new Vector2(MathF.Max(minWidth, widest + 2f * padding), height), centres, new Vector2(0f, captionY));
        }

        float total = 0f;
        foreach (float w in slotWidths) total += w;
        total += spacing * Math.Max(0, n - 1);
        float x = -total * 0.5f;
        for (int i = 0; i < n; i++)
        {
            centres[i] = new Vector2(x + slotWidths[i] * 0.5f, padding + rowHeight * 0.5f);
            x += slotWidths[i] + spacing;
        }
        float caption = captionShown ? captionHeight : 0f;
        float width = MathF.Max(minWidth, MathF.Max(total, captionShown ? captionWidth : 0f) + 2f * padding);
        // Side by side, the caption takes a line of its own over the row, on the same background.
        return new Result(new Vector2(width, 2f * padding + rowHeight + caption), centres, new Vector2(0f, padding + rowHeight + captionHeight * 0.5f));
    }
}
