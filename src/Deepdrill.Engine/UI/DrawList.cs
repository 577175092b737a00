using System.Runtime.InteropServices;

namespace Deepdrill.Engine.UI;

public enum DrawCommandKind : byte
{
    /// <summary>An image: a shape or sprite in <see cref="DrawCommand.Rect"/>.</summary>
    Shape,
    /// <summary>Text: the runs <see cref="DrawCommand.RunStart"/> .. + <see cref="DrawCommand.RunCount"/>.</summary>
    Text,
    /// <summary>From here on draw only inside <see cref="DrawCommand.Rect"/> (already intersected with outer clips).</summary>
    Clip,
    /// <summary>From here on draw everywhere.</summary>
    Unclip,
}

/// <summary>
/// One thing to draw. Positions are pixels from the window's top-left corner. A shape's
/// <see cref="Rect"/> is its unrotated box; <see cref="Rotation"/> turns it clockwise about its centre.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Rect Rect;
    public float Rotation;
    public Color Color;
    public ImageShape Shape;
    /// <summary>Pixels.</summary>
    public float CornerRadius;
    /// <summary>Ring width in pixels.</summary>
    public float Thickness;
    public string? Sprite;
    /// <summary>Only <see cref="FillMethod.None"/> or <see cref="FillMethod.Radial360"/> reach the drawer; linear fills arrive as cut rectangles.</summary>
    public FillMethod FillMethod;
    public float FillAmount;
    /// <summary>Screen degrees clockwise from the right where a radial fill starts.</summary>
    public float FillStart;
    public bool FillClockwise;
    public int RunStart;
    public int RunCount;
}

/// <summary>
/// A piece of one line of text in one colour: characters <see cref="Start"/> .. + <see cref="Length"/>
/// of <see cref="Text"/>, the top-left of the first glyph at (<see cref="X"/>, <see cref="Y"/>) in
/// top-left pixels, glyphs <see cref="FontSize"/> pixels high. The text is the original string
/// (rich-text tags are skipped by the ranges), so nothing is copied per frame.
/// </summary>
public readonly record struct TextRun(string Text, int Start, int Length, float X, float Y, float FontSize, Color Color)
{
    public ReadOnlySpan<char> Chars => Text.AsSpan(Start, Length);
}

/// <summary>
/// What the interface draws this frame, in order: the host's drawer walks it from first to last.
/// The lists are kept and refilled, so a steady interface allocates nothing per frame.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new(128);
    private readonly List<TextRun> runs = new(128);
    private Rect? clip;

    /// <summary>The frame the list was filled in.</summary>
    public int Frame { get; internal set; } = -1;

    public ReadOnlySpan<DrawCommand> Commands => CollectionsMarshal.AsSpan(commands);
    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(runs);
    public int Count => commands.Count;

    public void Clear()
    {
        commands.Clear();
        runs.Clear();
        clip = null;
    }

    internal void SetClip(Rect? wanted)
    {
        if (wanted == clip) return;
        clip = wanted;
        commands.Add(wanted is { } r
            ? new DrawCommand { Kind = DrawCommandKind.Clip, Rect = r }
            : new DrawCommand { Kind = DrawCommandKind.Unclip });
    }

    internal void AddShape(in DrawCommand command, Rect? clipRect)
    {
        SetClip(clipRect);
        commands.Add(command);
    }

    internal void BeginText(Rect box, Rect? clipRect)
    {
        SetClip(clipRect);
        commands.Add(new DrawCommand { Kind = DrawCommandKind.Text, Rect = box, RunStart = runs.Count });
    }

    internal void AddRun(in TextRun run) => runs.Add(run);

    /// <summary>Closes the text begun last; a text without runs is dropped.</summary>
    internal void EndText()
    {
        int i = commands.Count - 1;
        var c = commands[i];
        c.RunCount = runs.Count - c.RunStart;
        if (c.RunCount == 0) commands.RemoveAt(i);
        else commands[i] = c;
    }

    /// <summary>Ends with no clip, so the next list (or the host) starts unclipped.</summary>
    internal void Finish() => SetClip(null);
}
