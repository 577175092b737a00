namespace Deepdrill.Engine.UI;

/// <summary>
/// A label: a string (with rich-text colour tags unless <see cref="RichText"/> is off) drawn in the
/// element's rectangle with a font size in canvas units and an alignment. Text that does not fit
/// overflows the rectangle; with <see cref="Wrap"/> it breaks into lines at the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout layout = new();

    public string Content { get; set; } = "";
    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Line height in font sizes.</summary>
    public float LineSpacing { get; set; } = 1.2f;
    public bool RichText { get; set; } = true;
    public bool Wrap { get; set; }

    /// <summary>The width the text takes on one line per paragraph, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var probe = ProbeLayout();
            probe.Build(Content, FontSize, RichText);
            return probe.Width;
        }
    }

    /// <summary>The height of all its lines at the current width (wrapping if it wraps), in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var l = Layout();
            return l.Height(LineSpacing);
        }
    }

    /// <summary>The current layout (lines and coloured pieces) at the rectangle's width.</summary>
    public TextLayout Layout()
    {
        float wrap = Wrap && RectTransform is { } rt ? rt.Size.X : 0f;
        layout.Build(Content ?? "", FontSize, RichText, wrap);
        return layout;
    }

    // A second layout for the unwrapped width, so asking for it does not throw away the wrapped one.
    private TextLayout? probe;
    private TextLayout ProbeLayout() => Wrap ? probe ??= new TextLayout() : layout;

    internal override void Emit(DrawList list, in ElementBox box, Color color, Rect? clip)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(Content)) return;
        Layout().Emit(list, box.Box, box.PixelScale, Alignment, LineSpacing, color, clip);
    }

    protected override void OnCopied(Component original)
    {
        layout = new TextLayout();
        probe = null;
    }
}
