using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>How an immediate-mode control looks.</summary>
public sealed class GuiStyle
{
    /// <summary>Glyph height in pixels.</summary>
    public float FontSize { get; set; } = 16f;
    public Color TextColor { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    public bool Wrap { get; set; }
    /// <summary>The fill behind the control; fully transparent draws none.</summary>
    public Color Background { get; set; } = Color.Clear;
    /// <summary>The fill while the control is held down.</summary>
    public Color PressedBackground { get; set; } = Color.Clear;
    public float CornerRadius { get; set; }
    /// <summary>Space between the edge and the text, pixels.</summary>
    public float Padding { get; set; }
    public float LineSpacing { get; set; } = 1.2f;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();
}

/// <summary>
/// The immediate-mode interface for OnGUI code: each call draws a control now and answers for it now.
/// Rectangles are pixels from the window's top-left corner. The pointer is the first touch: a button
/// reports true in the pass where a touch that went down on it comes up on it. What the calls draw is
/// recorded in <see cref="InterfaceSystem.GuiDrawList"/>, which the host draws over the retained interface.
/// </summary>
public static class Gui
{
    public static GuiStyle LabelStyle { get; } = new();
    public static GuiStyle ButtonStyle { get; } = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        Background = new Color(0.24f, 0.26f, 0.3f, 0.92f),
        PressedBackground = new Color(0.12f, 0.13f, 0.16f, 0.95f),
        CornerRadius = 6f,
        Padding = 2f,
    };
    public static GuiStyle BoxStyle { get; } = new()
    {
        Alignment = TextAnchor.UpperCenter,
        Background = new Color(0f, 0f, 0f, 0.62f),
        CornerRadius = 8f,
        Padding = 4f,
    };

    private static GuiState? State => InterfaceSystem.Current?.GuiState.Begin();

    /// <summary>A push button; true when a press on it ended on it in this pass.</summary>
    public static bool Button(Rect rect, string text) => Button(rect, text, ButtonStyle);

    public static bool Button(Rect rect, string text, GuiStyle style)
    {
        if (State is not { } s) return false;
        int id = s.NextControlId();
        bool inside = s.PointerValid && rect.Contains(s.Pointer);
        bool clicked = false;
        if (s.PointerWentDown && inside && !s.DownTaken)
        {
            s.Hot = id;
            s.DownTaken = true;
        }
        else if (s.PointerWentUp && s.Hot == id)
        {
            s.Hot = 0;
            clicked = inside;
        }
        bool held = s.Hot == id && inside && s.PointerHeld;
        s.AddControl(rect);
        s.DrawBackground(rect, held ? style.PressedBackground : style.Background, style.CornerRadius);
        s.DrawText(rect, text, style);
        return clicked;
    }

    /// <summary>A panel with a title at its top.</summary>
    public static void Box(Rect rect, string title) => Box(rect, title, BoxStyle);

    public static void Box(Rect rect, string title, GuiStyle style)
    {
        if (State is not { } s) return;
        s.AddControl(rect);
        s.DrawBackground(rect, style.Background, style.CornerRadius);
        if (!string.IsNullOrEmpty(title)) s.DrawText(rect, title, style);
    }

    public static void Label(Rect rect, string text) => Label(rect, text, LabelStyle);

    public static void Label(Rect rect, string text, GuiStyle style)
    {
        if (State is not { } s) return;
        s.DrawBackground(rect, style.Background, style.CornerRadius);
        s.DrawText(rect, text, style);
    }

    /// <summary>The width <paramref name="text"/> takes in <paramref name="style"/>, pixels.</summary>
    public static float MeasureWidth(string text, GuiStyle style)
    {
        var layout = new TextLayout();
        layout.Build(text, style.FontSize, style.RichText);
        return layout.Width + 2f * style.Padding;
    }
}

/// <summary>The immediate-mode interface's state between calls: the pass's draw list, control ids and the pressed control.</summary>
internal sealed class GuiState
{
    private readonly List<TextLayout> layouts = new();
    private readonly List<Rect> controls = new();
    private int layoutsUsed;
    private int nextId;
    private int frame = -1;
    private Scene? scene;

    public DrawList List { get; } = new();
    public int Hot { get; set; }
    public bool DownTaken { get; set; }
    public Vector2 Pointer { get; private set; }
    public bool PointerValid { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public bool PointerHeld { get; private set; }

    internal void Attach(Scene s) => scene = s;

    /// <summary>Starts a new pass when the frame changed: clears the list and reads the pointer.</summary>
    public GuiState Begin()
    {
        var s = scene ?? Scene.Current;
        if (s == null) return this;
        int now = s.Clock.FrameCount;
        if (now == frame) return this;
        frame = now;
        List.Clear();
        List.Frame = now;
        controls.Clear();
        layoutsUsed = 0;
        nextId = 0;
        DownTaken = false;

        var input = s.Input;
        PointerValid = input.TouchCount > 0;
        PointerWentDown = PointerWentUp = PointerHeld = false;
        if (PointerValid)
        {
            var t = input.GetTouch(0);
            Pointer = new Vector2(t.Position.X, Screen.Height - t.Position.Y);
            PointerWentDown = t.Phase == TouchPhase.Began;
            PointerWentUp = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            PointerHeld = !PointerWentUp;
            // A cancelled touch releases without clicking.
            if (t.Phase == TouchPhase.Canceled) PointerValid = false;
        }
        else
        {
            Hot = 0;
        }
        return this;
    }

    public int NextControlId() => ++nextId;

    public void AddControl(Rect rect) => controls.Add(rect);

    /// <summary>Whether a point (pixels from the bottom-left) is on a control drawn in the latest pass.</summary>
    public bool HitsControl(Vector2 bottomLeftPoint, float screenHeight)
    {
        var p = new Vector2(bottomLeftPoint.X, screenHeight - bottomLeftPoint.Y);
        foreach (var r in controls)
            if (r.Contains(p)) return true;
        return false;
    }

    public void DrawBackground(Rect rect, Color color, float radius)
    {
        if (color.A <= 0f) return;
        List.AddShape(new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Rect = rect,
            Color = color,
            Shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle,
            CornerRadius = radius,
            FillAmount = 1f,
        }, null);
    }

    public void DrawText(Rect rect, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (layoutsUsed == layouts.Count) layouts.Add(new TextLayout());
        var layout = layouts[layoutsUsed++];
        float pad = style.Padding;
        var inner = new Rect(rect.X + pad, rect.Y + pad, MathF.Max(0f, rect.Width - 2 * pad), MathF.Max(0f, rect.Height - 2 * pad));
        layout.Build(text, style.FontSize, style.RichText, style.Wrap ? inner.Width : 0f);
        layout.Emit(List, inner, 1f, style.Alignment, style.LineSpacing, style.TextColor, null);
    }
}
