using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The letterbox bars of the final sequence: they grow in from the top and bottom edges and shrink
/// away again, both at once. The bars are flattened on their vertical scale, so each should be
/// pivoted at its screen edge.
/// </summary>
public sealed class CinematicLines : Component
{
    private static readonly Vector3 Hidden = new(1f, 0f, 1f);

    public RectTransform? lineUpper;
    public RectTransform? lineLower;
    public float showDuration = 0.5f;

    protected override void Awake() => HideNow();

    public void HideNow()
    {
        Tweens.Kill(this);
        if (lineUpper != null) lineUpper.LocalScale = Hidden;
        if (lineLower != null) lineLower.LocalScale = Hidden;
    }

    public void Show() => ScaleBoth(Vector3.One);

    public void Hide() => ScaleBoth(Hidden);

    private void ScaleBoth(Vector3 scale)
    {
        Tweens.Kill(this);
        var sequence = Tweens.Sequence().SetId(this);
        if (lineUpper != null) sequence.Join(lineUpper.DOScale(scale, showDuration));
        if (lineLower != null) sequence.Join(lineLower.DOScale(scale, showDuration));
    }
}
