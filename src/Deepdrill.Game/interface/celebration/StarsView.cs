using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Game.Interface;

/// <summary>The completion window's three stars: a star shows when the result (0 to 1) exceeds its threshold, one after the other.</summary>
public sealed class StarsView : Component
{
    public StarView[] stars = Array.Empty<StarView>();
    public float[] starsThershold = { 0f, 0.33f, 0.66f };
    /// <summary>Seconds between one star and the next.</summary>
    public float stagger = 0.3f;

    public int VisibleCount => stars.Count(s => s.IsVisible);

    public void ShowStars(float normalizedValue)
    {
        Tweens.Kill(this);
        for (int i = 0; i < stars.Length && i < starsThershold.Length; i++)
        {
            if (normalizedValue <= starsThershold[i]) continue;
            int index = i;
            if (stagger <= 0f || i == 0) ShowStar(index);
            else Tweens.DelayedCall(stagger * i, () => ShowStar(index)).SetId(this).SetUpdate(true);
        }
    }

    public void ShowStar(int index) => stars[index].Show(1f);

    public void HideStar(int index) => stars[index].Hide(1f);

    public void ResetStars()
    {
        Tweens.Kill(this);
        foreach (var star in stars) star.Hide(0f);
    }
}
