/*
 * Runs two tweens on each spawned label, a rise and a delayed fade, both with the label as
 * identifier. The list holds the labels still showing, until the fade's last step or HideAll
 * destroys them.
 */
using System.Globalization;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>Rising "+{0}" labels on the interface: each floats up, fades in its second second and is gone.</summary>
public sealed class ScoreTexts : Component
{
    public const float RiseHeight = 20f;
    public const float Life = 2f;

    public Template? labelTemplate;
    public List<Text> texts = new();

    public void ShowText(Vector3 localPosition, int amount)
    {
        if (labelTemplate == null) return;
        var label = labelTemplate.Spawn(Transform).GetComponent<Text>()!;
        label.Transform.LocalPosition = localPosition with { X = MathF.Max(0f, localPosition.X) };
        // An amount of 0 or less shows as +1.
        label.Content = "+" + Math.Max(amount, 1).ToString(CultureInfo.InvariantCulture);
        Tweens.Kill(label);
        // Rises 20 * 10 = 200 units in 2 seconds.
        label.Transform.DOLocalMoveY(label.Transform.LocalPosition.Y + RiseHeight * 10f, Life).SetId(label).SetUpdate(true);
        Tweens.Sequence().SetId(label).SetUpdate(true)
            .AppendInterval(Life * 0.5f)
            .Append(label.DOFade(0f, Life * 0.5f))
            .AppendCallback(() =>
            {
                texts.Remove(label);
                GameObject.Destroy(label.GameObject);
            });
        texts.Add(label);
    }

    public void HideAll()
    {
        foreach (var label in texts)
        {
            // Stops the fade's callback too, which would otherwise remove and destroy the label a
            // second time.
            Tweens.Kill(label);
            GameObject.Destroy(label.GameObject);
        }
        texts.Clear();
    }
}
