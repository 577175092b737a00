/*
 * Spawn places a template copy and starts Play, which runs a text fade and a rise side by side;
 * the end of the rise destroys the object.
 */
using System.Globalization;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Game.Buildings;

/// <summary>The gold a depot crystal paid, shown where it arrived: the amount rises, swells a little and fades away with a spray of coins.</summary>
public sealed class GoldBurst : Component
{
    public TextMesh? amountText;
    public ParticleSystem? coins;
    public float riseHeight = 1.2f;
    public float lifetime = 0.9f;
    /// <summary>
    /// Replaces the root's own scale once, on all axes; it is not animated.
    /// </summary>
    public float scaleMultiplier = 0.7f;

    public static GoldBurst? Spawn(Template template, Vector3 position, ulong gold)
    {
        var burst = template.Spawn(position, Quaternion.Identity).GetComponent<GoldBurst>();
        burst?.Play(gold);
        return burst;
    }

    public void Play(ulong gold)
    {
        if (amountText != null)
        {
            amountText.Text = "+" + gold.ToString(CultureInfo.InvariantCulture);
            var color = amountText.Color;
            // InQuad fades late: from alpha 1, halfway through it is still 0.75.
            Tweens.To(() => amountText.Color.A, a => amountText.Color = new Color(color.R, color.G, color.B, a), 0f, lifetime)
                .SetEase(Ease.InQuad).SetId(this);
        }
        coins?.Play();
        Transform.LocalScale = new Vector3(scaleMultiplier);
        // Runs even without a text or coins, so the cleanup hangs on this tween.
        Transform.DOMoveY(Transform.Position.Y + riseHeight, lifetime).SetEase(Ease.OutQuad).SetId(this)
            .OnComplete(() => GameObject.Destroy(GameObject));
    }

    /// <summary>
    /// Both tweens carry this id, so an early destroy stops them too.
    /// </summary>
    protected override void OnDestroy() => Tweens.Kill(this);
}
