/*
 * Checks the level counter and the fill bar on a fresh canvas, the bar by letting its fill time
 * pass in a TestHost. Counter cases give the level, the first number of its block of five and how
 * many marks before it are done. Bar checks also send requests while the object is inactive and
 * look for their effect after it is active again.
 */
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Feedback;

[Collection("Scene")]
public sealed class ProgressBarTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 1, 2)]
    [InlineData(5, 1, 4)]
    [InlineData(6, 6, 0)]
    [InlineData(23, 21, 2)]
    public void The_counter_shows_the_block_of_five_with_the_levels_before_the_current_one_done(int level, int first, int done)
    {
        var counter = ProgressBarContent.CreateCounter(Ui.CreateCanvas("HUD").Transform, "Counter");
        // Drawing level 2 first makes the second call update marks already in use, so leftovers
        // from the old block would show.
        counter.ShowLevel(2);
        counter.ShowLevel(level);
        var marks = counter.progressBarNumbers;
        // Level 23 lies in the block 21 to 25, so two marks, 21 and 22, are done.
        Assert.Equal(Enumerable.Range(first, 5).Select(n => n.ToString()), marks.Select(m => m.Number));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < done), marks.Select(m => m.IsCompleted));
        // The last mark has no connector; the last coloured mark's connector keeps its own colour.
        Assert.Equal(new[] { true, true, true, true, false }, marks.Select(m => m.line!.GameObject.ActiveSelf));
        if (done > 0) Assert.NotEqual(marks[done - 1].completedColor, marks[done - 1].line!.Color);
        if (done > 1) Assert.Equal(marks[done - 2].completedColor, marks[done - 2].line!.Color);
        host.Frame();
        Assert.Equal(5, counter.Transform.Children.Count);
    }

    [Fact]
    public void A_bar_fills_over_its_time_and_an_inactive_bar_ignores_requests()
    {
        var bar = ProgressBarContent.CreateBar(Ui.CreateCanvas("HUD").Transform, "Bar", new(400f, 40f), 30f);
        bar.fillTime = 0.5f;
        bar.UpdateFillAnimated(0.8f);
        host.Seconds(0.25f);
        Assert.InRange(bar.FillAmount, 0.05f, 0.79f);
        host.Seconds(0.3f);
        Assert.Equal(0.8f, bar.FillAmount, 3);

        bar.GameObject.SetActive(false);
        bar.UpdateFillAnimated(0.1f);
        bar.UpdateFillNow(0.2f);
        bar.GameObject.SetActive(true);
        host.Seconds(0.6f);
        // 0.6 seconds exceeds fillTime, so a request kept for later would have moved the bar by
        // now.
        Assert.Equal(0.8f, bar.FillAmount, 3);

        bar.SetText("3 / 10");
        Assert.Equal(Color.White, bar.text!.Color);
        bar.SetText("x", Color.Black);
        Assert.Equal(Color.Black, bar.text.Color);
    }
}
