namespace Deepdrill.Engine.UI;

/// <summary>The generated shapes an image can take, since the game draws its interface without artwork.</summary>
public enum ImageShape : byte
{
    Rectangle,
    /// <summary>A rectangle with corners of <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>The largest circle (ellipse for unequal sides) inside the rectangle.</summary>
    Circle,
    /// <summary>A circle outline <see cref="Image.Thickness"/> wide.</summary>
    Ring,
    /// <summary>A soft round glow: the colour at the centre fading out to the edge.</summary>
    Glow,
}

public enum FillMethod : byte
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>A part of the width, from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A part of the height, from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie slice; origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>A filled shape or sprite: panels, buttons, icons, progress bars, rings.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>A sprite name the drawer may know; without one (or unknown) the shape is drawn.</summary>
    public string? Sprite { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius of a rounded rectangle, canvas units.</summary>
    public float CornerRadius { get; set; } = 12f;
    /// <summary>Line width of a ring, canvas units.</summary>
    public float Thickness { get; set; } = 6f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of the image shows, 0 to 1; only with a fill method.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(value);
    }

    internal override void Emit(DrawList list, in ElementBox box, Color color, Rect? clip)
    {
        if (color.A <= 0f) return;
        var r = box.Box;
        float fillStart = 0f;
        var method = FillMethod;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (fillAmount <= 0f) return;
                // Cutting the box keeps the shape's own look at the moving end (a growing pill).
                r = FillOrigin == 1
                    ? new Rect(r.XMax - r.Width * fillAmount, r.Y, r.Width * fillAmount, r.Height)
                    : r with { Width = r.Width * fillAmount };
                method = FillMethod.None;
                break;
            case FillMethod.Vertical:
                if (fillAmount <= 0f) return;
                // Top-left pixels: the bottom is the larger y.
                r = FillOrigin == 1
                    ? r with { Height = r.Height * fillAmount }
                    : new Rect(r.X, r.YMax - r.Height * fillAmount, r.Width, r.Height * fillAmount);
                method = FillMethod.None;
                break;
            case FillMethod.Radial360:
                if (fillAmount <= 0f) return;
                // Screen degrees clockwise from the right (the drawer's convention): bottom 90, right 0, top 270, left 180.
                fillStart = (FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                if (fillAmount >= 1f) method = FillMethod.None;
                break;
        }
        list.AddShape(new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Rect = r,
            Rotation = box.Rotation,
            Color = color,
            Shape = Shape,
            CornerRadius = CornerRadius * box.PixelScale,
            Thickness = Thickness * box.PixelScale,
            Sprite = Sprite,
            FillMethod = method,
            FillAmount = fillAmount,
            FillStart = fillStart,
            FillClockwise = FillClockwise,
        }, clip);
    }
}
