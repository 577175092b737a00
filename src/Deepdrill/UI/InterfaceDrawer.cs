using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Deepdrill.Engine.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Deepdrill.UI;

/// <summary>
/// Draws a scene's interface with Raylib over the 3D view: first the retained interface (canvases),
/// then what the immediate-mode pass recorded this frame. It only walks the engine's draw lists:
/// shapes (rectangles, rounded rectangles, circles, rings, glows, radial fills, sprites), text runs in
/// their colours, and clip rectangles as scissor areas.
///
/// Wiring: <see cref="Attach"/> makes it the window host's overlay and, once the window is open,
/// gives it the host's font and lays text out with that font's measurements.
/// </summary>
public sealed class InterfaceDrawer : IOverlayDrawer
{
    private const int CurveSegments = 24;

    private readonly Scene scene;
    private readonly Dictionary<string, Texture2D> sprites = new(StringComparer.Ordinal);
    private bool clipping;

    public InterfaceDrawer(Scene scene, HostFont? font = null)
    {
        this.scene = scene;
        Font = font;
    }

    /// <summary>The font texts are drawn with; without one they are skipped.</summary>
    public HostFont? Font { get; set; }

    /// <summary>Makes the drawer the host's overlay and hands it the host's font when the window opens.</summary>
    public static InterfaceDrawer Attach(RaylibWindowHost host, Scene scene)
    {
        var drawer = new InterfaceDrawer(scene, host.Font);
        host.Overlay = drawer;
        host.WindowOpened += h =>
        {
            drawer.Font = h.Font;
            if (h.Font != null) TextMetrics.Measurer = new HostFontMeasurer(h.Font);
        };
        return drawer;
    }

    /// <summary>A picture for images whose sprite has this name; images without a known sprite draw their shape.</summary>
    public void RegisterSprite(string name, Texture2D texture) => sprites[name] = texture;

    public void Draw(int width, int height)
    {
        var ui = scene.FindSystem<InterfaceSystem>();
        if (ui == null) return;
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            DrawList(ui.BuildDrawList());
            var gui = ui.GuiDrawList;
            // A list from an earlier frame is stale: nothing called the immediate-mode interface this frame.
            if (gui.Frame == scene.Clock.FrameCount) DrawList(gui);
        }
        finally
        {
            Scene.Current = previous;
            if (clipping) { EndScissorMode(); clipping = false; }
        }
    }

    private void DrawList(Engine.UI.DrawList list)
    {
        var runs = list.Runs;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Shape: DrawShape(c); break;
                case DrawCommandKind.Text:
                    if (Font == null) break;
                    for (int i = c.RunStart; i < c.RunStart + c.RunCount; i++)
                    {
                        var run = runs[i];
                        Font.Draw(run.Chars, new Vector2(run.X, run.Y), run.FontSize, ToRaylib(run.Color));
                    }
                    break;
                case DrawCommandKind.Clip:
                    if (clipping) EndScissorMode();
                    var r = c.Rect;
                    int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
                    int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
                    BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    clipping = true;
                    break;
                case DrawCommandKind.Unclip:
                    if (clipping) { EndScissorMode(); clipping = false; }
                    break;
            }
        }
    }

    private void DrawShape(in DrawCommand c)
    {
        var r = c.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = ToRaylib(c.Color);
        var centre = r.Center;
        if (c.Sprite != null && sprites.TryGetValue(c.Sprite, out var texture))
        {
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            var dest = new Rectangle(centre.X, centre.Y, r.Width, r.Height);
            DrawTexturePro(texture, source, dest, new Vector2(r.Width * 0.5f, r.Height * 0.5f), c.Rotation, color);
            return;
        }
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        bool radial = c.FillMethod == FillMethod.Radial360 && c.FillAmount < 1f;
        var (start, end) = radial ? SectorAngles(c.FillStart, c.FillAmount, c.FillClockwise) : (0f, 360f);
        switch (c.Shape)
        {
            case ImageShape.Rectangle:
                if (radial) DrawCircleSector(centre, MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f, start, end, CurveSegments, color);
                else if (c.Rotation != 0f)
                    DrawRectanglePro(new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width * 0.5f, r.Height * 0.5f), c.Rotation, color);
                else DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
                break;
            case ImageShape.RoundedRectangle:
                DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), Roundness(c.CornerRadius, r.Width, r.Height), 8, color);
                break;
            case ImageShape.Circle:
                if (radial) DrawCircleSector(centre, radius, start, end, CurveSegments, color);
                else if (MathF.Abs(r.Width - r.Height) < 0.5f) DrawCircleV(centre, radius, color);
                else DrawEllipse((int)centre.X, (int)centre.Y, r.Width * 0.5f, r.Height * 0.5f, color);
                break;
            case ImageShape.Ring:
                float inner = MathF.Max(0f, radius - MathF.Max(0.5f, c.Thickness));
                DrawRing(centre, inner, radius, start, end, CurveSegments * 2, color);
                break;
            case ImageShape.Glow:
                DrawCircleGradient((int)centre.X, (int)centre.Y, radius, color, color with { A = 0 });
                break;
        }
    }

    /// <summary>
    /// The start and end angles (screen degrees, clockwise from the right) of a radial fill that
    /// starts at <paramref name="start"/> and covers <paramref name="amount"/> of the turn.
    /// </summary>
    internal static (float Start, float End) SectorAngles(float start, float amount, bool clockwise)
    {
        float sweep = 360f * Math.Clamp(amount, 0f, 1f);
        return clockwise ? (start, start + sweep) : (start - sweep, start);
    }

    /// <summary>Raylib's corner roundness: the corner radius as a share of half the shorter side.</summary>
    internal static float Roundness(float cornerRadius, float width, float height)
    {
        float shorter = MathF.Min(width, height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * cornerRadius / shorter, 0f, 1f);
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c)
        => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}

/// <summary>Measures text with the window's real font, so layout and drawing agree.</summary>
public sealed class HostFontMeasurer : ITextMeasurer
{
    private readonly HostFont font;

    public HostFontMeasurer(HostFont font) => this.font = font;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.IsEmpty ? 0f : font.Measure(text, fontSize).X;
}
