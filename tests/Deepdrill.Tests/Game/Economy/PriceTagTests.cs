/*
 * Checks the layout, the visibility rules and the scale animations of the price tag shown in the
 * scene. Tests build a tag under a fresh holder, feed it a price and read back slot positions,
 * background size, caption and active state. Animations advance when the host runs frames, so
 * timed tests step the host before they look. The host is created with the test object and
 * disposed of with it.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Economy;

[Collection("Scene")]
public sealed class PriceTagTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private static PriceTag Tag(PriceTag.Type type, bool caption = false)
        => PriceTagContent.Create(new GameObject("Holder").Transform, type, Vector3.Zero, withCaption: caption);

    /// <summary>
    /// Gold is written after Initialize because Initialize does not derive it from a full price,
    /// and writing a remaining amount earlier would log an error.
    /// </summary>
    private static Price PriceOf(int crystals, int gas, ulong gold, int goldCrystals)
    {
        var price = new Price(crystals, gas, goldCrystals);
        price.Initialize();
        price.CurrentPriceGold = gold;
        return price;
    }

    /// <summary>
    /// Treats the anchored position as the centre and returns a box measured from its lower corner:
    /// a centre of 10 and a width of 4 give a box from 8 to 12.
    /// </summary>
    private static Rect BoxOf(RectTransform rect) => new(rect.AnchoredPosition.X - rect.Size.X * 0.5f, rect.AnchoredPosition.Y - rect.Size.Y * 0.5f, rect.Size.X, rect.Size.Y);

    [Theory]
    [InlineData(PriceTag.Type.Horizontal, 3, 0, 0, 0)]
    [InlineData(PriceTag.Type.Horizontal, 12, 0, 0, 4)]
    [InlineData(PriceTag.Type.Horizontal, 120, 7, 0, 3)]
    [InlineData(PriceTag.Type.Horizontal, 1500, 25, 99999, 8)]
    [InlineData(PriceTag.Type.Vertical, 3, 0, 0, 0)]
    [InlineData(PriceTag.Type.Vertical, 12, 0, 0, 4)]
    [InlineData(PriceTag.Type.Vertical, 120, 7, 0, 3)]
    [InlineData(PriceTag.Type.Vertical, 1500, 25, 99999, 8)]
    public void Shown_amounts_sit_apart_inside_a_background_that_refits_to_them(PriceTag.Type type, int crystals, int gas, ulong gold, int goldCrystals)
    {
        var tag = Tag(type, caption: true);
        tag.ShowLevelText();
        tag.SetLevel(12);
        tag.UpdatePrice(PriceOf(crystals, gas, gold, goldCrystals));

        // Kinds with nothing remaining get no slot, and the order is crystals, gas, gold, gold
        // crystals. The amounts 120, 7, 0, 3 therefore read "120 7 3" in three slots.
        var expected = new[] { (long)crystals, gas, (long)gold, goldCrystals }.Where(a => a > 0).Select(a => a.ToString()).ToArray();
        Assert.Equal(string.Join(" ", expected), tag.ShownAmounts);
        Assert.Equal(expected.Length, tag.ShownSlotCount);
        Assert.Equal("LEVEL 12", tag.Caption);

        var bg = tag.bg!;
        // The background is taken as centred sideways with its lower edge at height 0, the same
        // space the slot positions are measured in.
        var bgBox = new Rect(-bg.Size.X * 0.5f, 0f, bg.Size.X, bg.Size.Y);
        var boxes = tag.priceTagItems.Where(i => i.IsEnabled).Select(i => BoxOf((RectTransform)i.Slot!.Transform)).ToList();
        var caption = (RectTransform)tag.levelText!.Transform.Parent!;
        // The caption is measured by the width its text needs and the layout's caption height, not
        // by the size of its own rectangle.
        var captionBox = new Rect(caption.AnchoredPosition.X - tag.levelText.PreferredWidth * 0.5f, caption.AnchoredPosition.Y - tag.layout.captionHeight * 0.5f,
            tag.levelText.PreferredWidth, tag.layout.captionHeight);
        // Boxes may touch the edge: 0.01 of slack keeps float rounding from failing the test.
        foreach (var box in boxes.Append(captionBox))
        {
            Assert.True(box.X >= bgBox.X - 0.01f && box.XMax <= bgBox.XMax + 0.01f, $"{box} sticks out of {bgBox} sideways");
            Assert.True(box.Y >= bgBox.Y - 0.01f && box.YMax <= bgBox.YMax + 0.01f, $"{box} sticks out of {bgBox} up or down");
        }
        var all = boxes.Append(captionBox).ToList();
        // Starting j at i + 1 compares each pair once and keeps a box from being tested against
        // itself. The caption takes part like any slot.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(Shrunk(all[i]).Overlaps(Shrunk(all[j])), $"{all[i]} overlaps {all[j]}");
    }

    /// <summary>
    /// Takes 0.01 off each side, so neighbours that merely touch do not count as overlapping.
    /// </summary>
    private static Rect Shrunk(Rect r) => new(r.X + 0.01f, r.Y + 0.01f, r.Width - 0.02f, r.Height - 0.02f);

    [Fact]
    public void A_vertical_background_grows_a_row_per_amount_and_takes_the_unclamped_height_when_paid_out()
    {
        var tag = Tag(PriceTag.Type.Vertical);
        var heights = new List<float>();
        // The four prices ask for one, two, three and four kinds, so heights[n] belongs to n + 1
        // rows.
        foreach (var price in new[] { PriceOf(3, 0, 0, 0), PriceOf(3, 1, 0, 0), PriceOf(3, 1, 5, 0), PriceOf(3, 1, 5, 2) })
        {
            tag.UpdatePrice(price);
            heights.Add(tag.bg!.Size.Y);
        }
        // The tag was created without a caption, so the label offset is taken off both ends of the
        // layout's height range: X for one row, Y for four.
        Assert.Equal(tag.layout.BgHeight.X - tag.layout.BgHeightLabelOffset.X, heights[0], 3);
        Assert.Equal(tag.layout.BgHeight.Y - tag.layout.BgHeightLabelOffset.Y, heights[3], 3);
        Assert.Equal(heights[1] - heights[0], heights[3] - heights[2], 3);

        tag.UpdatePrice(PriceOf(0, 0, 0, 0));
        Assert.Equal("", tag.ShownAmounts);
        // With no rows left the height continues the same line one step below the single-row
        // height instead of stopping there. If one row gave 10 and two gave 14, none would give 6.
        Assert.Equal(heights[0] - (heights[1] - heights[0]), tag.bg!.Size.Y, 3);
    }

    [Fact]
    public void A_longer_amount_widens_the_background()
    {
        var tag = Tag(PriceTag.Type.Horizontal);
        tag.UpdatePrice(PriceOf(5, 0, 0, 0));
        // The width is copied out before the second update, because the background is resized in
        // place.
        float narrow = tag.bg!.Size.X;
        tag.UpdatePrice(PriceOf(50000, 0, 0, 0));
        Assert.True(tag.bg.Size.X > narrow);
    }

    [Fact]
    public void The_max_level_look_keeps_only_the_caption_where_the_tag_stands()
    {
        var tag = Tag(PriceTag.Type.Vertical, caption: true);
        tag.ShowLevelText();
        tag.UpdatePrice(PriceOf(10, 0, 0, 2));
        tag.SetLevel("MAX LEVEL");
        // Called after a price and a level text are in place, so the test shows that slots and
        // background go while the caption stays and drops to height 0.
        tag.SetMaxLevel();
        Assert.False(tag.bg!.GameObject.ActiveSelf);
        Assert.Equal(0, tag.ShownSlotCount);
        Assert.Equal(0f, ((RectTransform)tag.levelText!.Transform.Parent!).AnchoredPosition.Y);
        Assert.True(tag.IsLevelTextShown);
    }

    [Fact]
    public void A_hidden_caption_stays_hidden_and_a_blank_level_text_clears_it()
    {
        var tag = Tag(PriceTag.Type.Horizontal, caption: false);
        // A tag created without a caption ignores the request to show one.
        tag.ShowLevelText();
        Assert.False(tag.IsLevelTextShown);
        tag.SetLevel(null);
        Assert.Equal("", tag.Caption);
    }

    [Fact]
    public void Showing_is_refused_while_forbidden_but_hiding_still_works()
    {
        var tag = Tag(PriceTag.Type.Horizontal);
        tag.HideNow();
        // The tag is hidden before the ban, so either show call getting through would leave it
        // active.
        tag.ForbidShowing();
        tag.ShowNow();
        tag.ShowAnimated(0.2f);
        Assert.False(tag.GameObject.ActiveSelf);

        tag.AllowShowing();
        tag.ShowAnimated(0.2f);
        // Runs 0.3 seconds for a 0.2 second animation, so the scale is read after it has settled
        // at 1.
        host.Seconds(0.3f);
        Assert.True(tag.GameObject.ActiveSelf);
        Assert.Equal(1f, tag.Pivot.LocalScale.X, 3);

        tag.ForbidShowing();
        // The ban covers showing alone: the tag still animates out and ends inactive.
        tag.HideAnimated(0.2f);
        host.Seconds(0.3f);
        Assert.False(tag.GameObject.ActiveSelf);
    }

    [Fact]
    public void Scaling_an_inactive_tag_does_nothing()
    {
        var tag = Tag(PriceTag.Type.Horizontal);
        tag.HideNow();
        tag.ScaleUp();
        // Reactivating and waiting would expose a scale tween that had been started while the tag
        // was inactive.
        tag.GameObject.SetActive(true);
        host.Seconds(0.3f);
        Assert.Equal(1f, tag.Pivot.LocalScale.X, 3);
    }

    [Fact]
    public void A_popup_pulses_count_times_after_its_delay()
    {
        var tag = Tag(PriceTag.Type.Horizontal);
        tag.Popup(0.2f, 0.1f, 2);
        float peak = 0f;
        int rises = 0;
        float previous = 1f;
        bool rising = false;
        float seconds = 0f, lastChange = 0f;
        while (seconds < 1.5f)
        {
            host.Frame();
            seconds += TestHost.FrameTime;
            float s = tag.Pivot.LocalScale.X;
            // The flag turns a climb over many frames into one count. It is cleared when the scale
            // falls, so the next climb counts again; changes below 0.0001 are ignored.
            if (s > previous + 1e-4f && !rising) { rising = true; rises++; }
            if (s < previous - 1e-4f) rising = false;
            if (MathF.Abs(s - previous) > 1e-4f) lastChange = seconds;
            // Until the 0.1 second delay is over the scale must stay at 1. The margin keeps the
            // frame that lands on the boundary out of the check.
            if (seconds < 0.1f - 1e-3f) Assert.Equal(1f, s, 3);
            peak = MathF.Max(peak, s);
            previous = s;
        }
        Assert.Equal(2, rises);
        Assert.Equal(tag.maxPopupScale, peak, 2);
        Assert.Equal(1f, tag.Pivot.LocalScale.X, 3);
        // Bounds the moment of the last visible change, so the pulses neither end early nor drag
        // on to the end of the 1.5 second watch.
        Assert.InRange(lastChange, 0.65f, 0.95f);
    }

    [Fact]
    public void The_hint_bubble_is_kept_over_the_caption()
    {
        var tag = PriceTagContent.Create(new GameObject("Holder").Transform, PriceTag.Type.Vertical, Vector3.Zero, withCaption: true, hint: "More room");
        tag.ShowLevelText();
        tag.UpdatePrice(PriceOf(4, 0, 0, 0));
        var caption = (RectTransform)tag.levelText!.Transform.Parent!;
        var bubble = (RectTransform)tag.HintPopup!.Transform;
        // Compares the bubble's lower edge with the caption's upper edge, each half a height from
        // its centre.
        Assert.True(bubble.AnchoredPosition.Y - bubble.Size.Y * 0.5f >= caption.AnchoredPosition.Y + tag.layout.captionHeight * 0.5f - 0.01f);
    }
}
