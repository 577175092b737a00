using System.Numerics;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Engine.UI;

/// <summary>
/// Something an interface element draws: an image or a text. It has a colour, can be hit by touches
/// (<see cref="RaycastTarget"/>) and is drawn in hierarchy order within its canvas, so later siblings
/// cover earlier ones.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha on its own, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether touches stop at this graphic (alpha 0 still counts: invisible hit areas are common).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A state tint multiplied over the colour (a button's pressed look) without losing the authored colour.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The colour it is drawn with: colour times tint, alpha times the groups above it.</summary>
    public Color DrawnColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * CanvasGroup.EffectiveAlpha(GameObject) };
        }
    }

    /// <summary>
    /// Adds this graphic's drawing to <paramref name="list"/>. <paramref name="box"/> is the unrotated
    /// box in top-left pixels, <paramref name="pixelScale"/> pixels per canvas unit, and
    /// <paramref name="color"/> the final colour with every group's alpha in it.
    /// </summary>
    internal abstract void Emit(DrawList list, in ElementBox box, Color color, Rect? clip);

    /// <summary>Whether a screen point (pixels from the bottom-left) inside the element's quad counts as a hit.</summary>
    internal virtual bool HitTest(Vector2 screenPoint) => true;
}

/// <summary>Where an element lies on the screen, in the draw list's top-left pixels.</summary>
internal readonly struct ElementBox
{
    /// <summary>Unrotated box: centre and size in pixels.</summary>
    public readonly Rect Box;
    /// <summary>Clockwise degrees on the screen.</summary>
    public readonly float Rotation;
    /// <summary>Pixels per canvas unit.</summary>
    public readonly float PixelScale;
    /// <summary>The local rectangle (canvas units) the box was made from.</summary>
    public readonly Rect Local;

    public ElementBox(Rect box, float rotation, float pixelScale, Rect local)
    {
        Box = box;
        Rotation = rotation;
        PixelScale = pixelScale;
        Local = local;
    }
}
