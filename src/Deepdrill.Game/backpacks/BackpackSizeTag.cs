using System.Collections;
using System.Globalization;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Backpacks;

/// <summary>
/// The world-space tag beside a backpack that reads "count/capacity" (for example 12/40). It finds
/// its backpack by itself, the first one below its parent object, and pulses when a capacity
/// booster is bought.
/// </summary>
public sealed class BackpackSizeTag : Component
{
    public RectTransform? bg;
    public Text? text;
    public float maxPopupScale = 1.5f;
    public Routine? doScaleCor;
    public Backpack? backpack;

    // The label is rebuilt only when the numbers change, so a tag costs nothing per frame.
    private int shownCount = -1, shownMax = -1;

    /// <summary>The local scale the tag was created with; every pulse is relative to it.</summary>
    public Vector3 InitialScale { get; private set; } = Vector3.One;

    protected override void Awake()
    {
        InitialScale = Transform.LocalScale;
        backpack = FindBackpack(this);
    }

    protected override void Update()
    {
        if (backpack == null || !backpack.IsAlive || text == null) return;
        int count = backpack.CurrentItemsCount, max = backpack.MaxItemsCount;
        if (count == shownCount && max == shownMax) return;
        shownCount = count;
        shownMax = max;
        text.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, max);
    }

    /// <summary>The pulse of a bought capacity booster: twice up to <see cref="maxPopupScale"/> after half a second.</summary>
    public void PopupBoosterSize() => Popup(0.25f, 0.5f, 2, maxPopupScale, null);

    /// <summary>
    /// After <paramref name="delay"/> seconds, <paramref name="count"/> times: up to
    /// <paramref name="size"/> times the initial scale in <paramref name="time"/> seconds, then back
    /// in as long. Replaces any pulse or scaling that runs.
    /// </summary>
    public void Popup(float time, float delay, int count, float size, Action? onComplete)
    {
        StopScaling();
        Tweens.Kill(this);
        var sequence = Tweens.Sequence().SetId(this);
        sequence.AppendInterval(delay);
        for (int i = 0; i < count; i++)
        {
            sequence.AppendCallback(() => ScaleUp(size, time));
            sequence.AppendInterval(time);
            sequence.AppendCallback(() => ScaleDown(time));
            sequence.AppendInterval(time);
        }
        sequence.OnComplete(onComplete);
    }

    /// <summary>Scales to <paramref name="scale"/> times the initial scale; ignored while the tag is not shown.</summary>
    public void ScaleUp(float scale, float time)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopScaling();
        doScaleCor = StartRoutine(DoScaleCor(InitialScale.X * scale, time));
    }

    /// <summary>Scales back to the initial scale; ignored while the tag is not shown.</summary>
    public void ScaleDown(float time)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopScaling();
        doScaleCor = StartRoutine(DoScaleCor(InitialScale.X, time));
    }

    /// <summary>Shrinks the tag to nothing in <paramref name="time"/> seconds, then hides it.</summary>
    public void HideAnimated(float time)
    {
        GameObject.SetActive(true);
        StopScaling();
        var t = Transform;
        Tweens.Kill(t);
        t.DOScale(Vector3.Zero, time).SetId(t).OnComplete(() => GameObject.SetActive(false));
    }

    private void StopScaling()
    {
        if (doScaleCor != null) StopRoutine(doScaleCor);
        doScaleCor = null;
    }

    private IEnumerator DoScaleCor(float target, float time)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DoScaleCor; {0}, {1}", target, time));
        float start = Transform.LocalScale.X;
        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Time.DeltaTime;
            float s = Mathf.Lerp(start, target, time > 0f ? elapsed / time : 1f);
            Transform.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        if (time <= 0f) Transform.LocalScale = new Vector3(target, target, target);
        doScaleCor = null;
    }

    /// <summary>The first backpack below the indicator's parent object (below its own when it has no parent).</summary>
    internal static Backpack? FindBackpack(Component indicator)
    {
        var root = indicator.Transform.Parent ?? indicator.Transform;
        return root.GameObject.GetComponentInChildren<Backpack>(true);
    }
}
