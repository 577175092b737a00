/*
 * Checks when a price counter hides itself at zero or below. Two separate flags decide this: one
 * hides whenever the amount runs out, the other just until a positive amount has been shown. Tests
 * drive the counter through SetText, or write its label directly and then switch a rule on, and
 * read whether its object is active.
 */
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Economy;

[Collection("Scene")]
public class HUDPriceTests
{
    /// <summary>
    /// Both flags are set explicitly, so no test depends on what CreateCounter chooses.
    /// </summary>
    private static HUDPrice Counter(bool autoHide, bool autoHideOnStart)
    {
        var canvas = Ui.CreateCanvas("Hud");
        var counter = HudCounters.CreateCounter(canvas.Transform, "Counter", HudCounters.GoldColor, 0f);
        counter.autoHide = autoHide;
        counter.autoHideOnStart = autoHideOnStart;
        return counter;
    }

    public static TheoryData<bool, bool, int[], bool[]> Sequences => new()
    {
        // autoHide, autoHideOnStart, amounts shown one after another, visible after each
        { false, true, new[] { 0, 5, 0, -2 }, new[] { false, true, true, true } },
        { true, false, new[] { 0, 5, 0, -3, 1 }, new[] { false, true, false, false, true } },
        { true, true, new[] { 5, 0 }, new[] { true, false } },
        { false, false, new[] { 0, -1 }, new[] { true, true } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Counters_hide_at_nothing_by_their_rule(bool autoHide, bool autoHideOnStart, int[] amounts, bool[] visible)
    {
        using var host = new TestHost();
        var counter = Counter(autoHide, autoHideOnStart);
        for (int i = 0; i < amounts.Length; i++)
        {
            counter.SetText(amounts[i]);
            Assert.Equal(amounts[i].ToString(), counter.Shown);
            Assert.Equal(visible[i], counter.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("-4", false)]
    [InlineData("12", true)]
    [InlineData("9999999999", true)]
    [InlineData("", false)]
    public void Enabling_auto_hide_judges_by_what_the_label_shows(string label, bool visible)
    {
        using var host = new TestHost();
        var counter = Counter(false, false);
        // The label is written directly, so SetText applies no rule first and the visibility comes
        // from the Enable call alone. An empty label counts as nothing, and ten digits beyond the
        // int range count as an amount.
        counter.text!.Content = label;
        counter.EnableAutoHide();
        Assert.Equal(visible, counter.GameObject.ActiveSelf);

        var onStart = Counter(false, false);
        onStart.text!.Content = label;
        onStart.EnableAutoHideOnStart();
        Assert.Equal(visible, onStart.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_counter_once_shown_ignores_a_late_hide_on_start_and_disabled_rules_change_nothing()
    {
        using var host = new TestHost();
        var counter = Counter(false, true);
        counter.SetText(3);
        // The label now reads 0, which would hide a fresh counter, but the 3 shown earlier has
        // ended the start phase.
        counter.text!.Content = "0";
        counter.EnableAutoHideOnStart();
        Assert.True(counter.GameObject.ActiveSelf);

        var hiding = Counter(true, false);
        hiding.SetText(0);
        // Switching the rule off does not bring a hidden counter back, and neither does
        // SetText(0); it takes Show, after which 0 no longer hides it.
        hiding.DisableAutoHide();
        Assert.False(hiding.GameObject.ActiveSelf);
        hiding.SetText(0);
        Assert.False(hiding.GameObject.ActiveSelf);
        hiding.Show();
        hiding.SetText(0);
        Assert.True(hiding.GameObject.ActiveSelf);
    }
}
