using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Mining;

/// <summary>
/// The bar over an obstacle: a fill that shrinks from the left with the hit points left, and the
/// hit points themselves in black over it.
/// </summary>
public sealed class DestroyableBar : Component
{
    public Transform? fill;
    public TextMesh? label;
    /// <summary>The fill's local scale when full.</summary>
    public Vector3 fullScale = Vector3.One;

    public float Fill { get; private set; } = 1f;

    public void Show(float fillAmount, string text)
    {
        Fill = fillAmount;
        if (fill != null)
        {
            float shown = Math.Clamp(fillAmount, 0f, 1f);
            fill.LocalScale = new Vector3(fullScale.X * shown, fullScale.Y, fullScale.Z);
            // Anchored at the left end: the fill shrinks toward it.
            fill.LocalPosition = new Vector3(-fullScale.X * (1f - shown) * 0.5f, fill.LocalPosition.Y, fill.LocalPosition.Z);
        }
        if (label != null)
        {
            label.Text = text;
            label.Color = Color.Black;
        }
    }
}
