/*
 * Exercises the parts of the level-completed celebration one at a time, without composing the game
 * scene. xUnit makes a new instance of the class for each test, so each one starts on its own
 * TestHost and Dispose ends it. A test builds its piece through CelebrationContent or Ui, triggers
 * it, then steps the host by frames or seconds and reads the state at that moment.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Interface;

[Collection("Scene")]
public sealed class CelebrationTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private static RectTransform Canvas() => Ui.CreateCanvas("UI").RectTransform!;

    /// <summary>
    /// A star needs a result strictly above its threshold: 0.5 beats 0.3 but not 0.5, so one shows;
    /// 0.81 beats all three; exactly 0.3 beats none.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.81f, 3)]
    [InlineData(0.3f, 0)]
    public void Stars_show_for_each_threshold_the_result_exceeds(float result, int shown)
    {
        var stars = CelebrationContent.CreateStars(Canvas(), 0f);
        stars.starsThershold = new[] { 0.3f, 0.5f, 0.8f };
        stars.ShowStars(result);
        host.Seconds(2f);
        Assert.Equal(shown, stars.VisibleCount);
        for (int i = 0; i < 3; i++) Assert.Equal(i < shown ? 1f : 0f, stars.stars[i].icon!.LocalScale.X, 3);
    }

    [Fact]
    public void Showing_a_visible_star_does_nothing_and_reset_hides_them_all_at_once()
    {
        var stars = CelebrationContent.CreateStars(Canvas(), 0f);
        stars.ShowStars(1f);
        host.Seconds(2f);
        stars.ShowStar(0);
        Assert.False(global::Deepdrill.Engine.Tweening.Tweens.IsTweening(stars.stars[0].icon!));
        stars.ResetStars();
        Assert.Equal(0, stars.VisibleCount);
        // No frame runs between the reset and this check, so the scales must be set to 0 directly
        // and not tweened.
        Assert.All(stars.stars, s => Assert.Equal(0f, s.icon!.LocalScale.X));
    }

    [Fact]
    public void Fireworks_burst_at_the_authored_places_first_then_at_random_and_stop_after_their_count()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var fireworks = CelebrationContent.CreateFireworks();
        fireworks.camera = camera;
        fireworks.customCount = 3;
        fireworks.delay = 0.2f;
        // The arguments are lowest x, highest x, lowest y, highest y. Equal bounds take the chance
        // out, which pins the first burst to (0.1, 0.9) and the second to (0.9, 0.9).
        fireworks.optinalRules = new[] { new Fireworks.Vector2Random(0.1f, 0.1f, 0.9f, 0.9f), new Fireworks.Vector2Random(0.9f, 0.9f, 0.9f, 0.9f) };
        fireworks.StartFireworks();
        var first = camera.WorldToViewportPoint(fireworks.Transform.Position);
        Assert.Equal(0.1f, first.X, 3);
        Assert.Equal(0.9f, first.Y, 3);
        Assert.Equal(fireworks.distanceFromCamera, first.Z, 2);
        // Just past one delay of 0.2, so the second burst has moved the fireworks and the third is
        // not yet due.
        host.Seconds(0.21f);
        Assert.Equal(0.9f, camera.WorldToViewportPoint(fireworks.Transform.Position).X, 3);
        host.Seconds(1f);
        Assert.Equal(3, fireworks.Bursts);
        Assert.False(fireworks.IsPlaying);

        // A count of 0 sets no limit, so the show is still playing after two seconds, when a count
        // of 3 would long be over.
        fireworks.customCount = 0;
        fireworks.StartFireworks();
        host.Seconds(2f);
        Assert.True(fireworks.IsPlaying);
        fireworks.StopFireworks();
        int bursts = fireworks.Bursts;
        host.Seconds(1f);
        Assert.Equal(bursts, fireworks.Bursts);
        Assert.True(bursts > 10);
    }

    [Fact]
    public void A_score_text_shows_at_least_one_rises_fades_and_is_gone_after_two_seconds()
    {
        var texts = CelebrationContent.CreateScoreTexts(Canvas());
        // An amount of 0 still reads "+1", and the label sits at local x 0 although -50 was
        // passed.
        texts.ShowText(new Vector3(-50f, 0f, 0f), 0);
        var label = Assert.Single(texts.texts);
        Assert.Equal("+1", label.Content);
        Assert.Equal(0f, label.Transform.LocalPosition.X);
        host.Seconds(1.5f);
        Assert.True(label.Transform.LocalPosition.Y > 0f);
        Assert.InRange(label.Alpha, 0.01f, 0.99f);
        // Brings the total to 2.1 seconds, just past the label's life.
        host.Seconds(0.6f);
        Assert.Empty(texts.texts);
        Assert.False(label.IsAlive);
    }

    [Fact]
    public void A_snapped_text_and_its_backing_widen_on_the_next_frame_when_the_text_grows()
    {
        var holder = Ui.CreateRect("Holder", Canvas());
        var text = Ui.CreateText("Title", holder, "Level 1", 60f);
        var backing = Ui.CreateImage("Backing", holder, Color.Black, new Vector2(10f, 90f));
        text.RectTransform!.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, 90f), Vector2.Zero);
        var snap = text.GameObject.AddComponent<WidthToTextSnap>();
        snap.backing = backing.RectTransform;
        snap.padding = 40f;
        host.Frame();
        float narrow = text.RectTransform.SizeDelta.X;
        Assert.Equal(text.PreferredWidth, narrow, 2);
        text.Content = "Level 1234";
        host.Frame();
        Assert.True(text.RectTransform.SizeDelta.X > narrow);
        Assert.Equal(text.RectTransform.SizeDelta.X + 40f, backing.RectTransform!.SizeDelta.X, 2);
    }
}
