namespace Deepdrill.Engine.UI;

public enum TextAnchor : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text broken into lines and coloured pieces, measured at one font size in the units the text is
/// authored in (canvas units, or pixels for the immediate-mode interface). Building it again with the
/// same inputs does nothing; its lists are reused, so relaying out allocates nothing once warm.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Piece(int Start, int Length, float X, Color Color, bool HasColor);
    public readonly record struct Line(int FirstPiece, int PieceCount, float Width);

    private readonly List<RichSpan> spans = new();
    private readonly List<Piece> pieces = new();
    private readonly List<Line> lines = new();
    private string? builtText;
    private float builtSize = float.NaN, builtWrap = float.NaN;
    private bool builtRich;
    private int builtVersion = -1;
    private int lineFirstPiece;
    private float lineX;

    public string Text { get; private set; } = "";
    public float FontSize { get; private set; }
    public IReadOnlyList<Line> Lines => lines;
    public IReadOnlyList<Piece> Pieces => pieces;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines at <paramref name="lineSpacing"/> font sizes per line.</summary>
    public float Height(float lineSpacing) => lines.Count * FontSize * lineSpacing;

    /// <summary>
    /// Lays out <paramref name="text"/>. With <paramref name="wrapWidth"/> above 0, lines break at spaces
    /// before they grow wider than it (a single longer word still overflows).
    /// </summary>
    public void Build(string text, float fontSize, bool rich, float wrapWidth = 0f)
    {
        if (wrapWidth <= 0f) wrapWidth = 0f;
        if (ReferenceEquals(text, builtText) && fontSize == builtSize && wrapWidth == builtWrap
            && rich == builtRich && builtVersion == TextMetrics.Version)
            return;
        builtText = text;
        builtSize = fontSize;
        builtWrap = wrapWidth;
        builtRich = rich;
        builtVersion = TextMetrics.Version;
        Text = text;
        FontSize = fontSize;

        RichText.Parse(text, spans, rich);
        pieces.Clear();
        lines.Clear();
        lineFirstPiece = 0;
        lineX = 0f;
        Width = 0f;
        foreach (var span in spans)
        {
            int i = span.Start, end = span.Start + span.Length;
            while (i < end)
            {
                int nl = text.IndexOf('\n', i, end - i);
                int segEnd = nl < 0 ? end : nl;
                if (segEnd > i) AddSegment(text, i, segEnd, span, wrapWidth);
                if (nl < 0) break;
                EndLine();
                i = nl + 1;
            }
        }
        EndLine();
    }

    private void AddSegment(string text, int start, int end, in RichSpan span, float wrapWidth)
    {
        if (wrapWidth <= 0f)
        {
            AddPiece(text, start, end, span);
            return;
        }
        // Greedy word wrap: a word (with the spaces after it) moves to a new line when it would overflow.
        int i = start;
        while (i < end)
        {
            int wordEnd = i;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
            int spaceEnd = wordEnd;
            while (spaceEnd < end && text[spaceEnd] == ' ') spaceEnd++;
            float wordWidth = TextMetrics.MeasureWidth(text.AsSpan(i, wordEnd - i), FontSize);
            if (lineX > 0f && lineX + wordWidth > wrapWidth + 1e-3f)
            {
                EndLine();
            }
            AddPiece(text, i, spaceEnd, span);
            i = spaceEnd;
        }
    }

    private void AddPiece(string text, int start, int end, in RichSpan span)
    {
        float w = TextMetrics.MeasureWidth(text.AsSpan(start, end - start), FontSize);
        if (pieces.Count > lineFirstPiece)
        {
            var last = pieces[^1];
            if (last.Start + last.Length == start && last.HasColor == span.HasColor && last.Color == span.Color)
            {
                pieces[^1] = last with { Length = last.Length + end - start };
                lineX = last.X + TextMetrics.MeasureWidth(text.AsSpan(last.Start, last.Length + end - start), FontSize);
                return;
            }
        }
        pieces.Add(new Piece(start, end - start, lineX, span.Color, span.HasColor));
        lineX += w;
    }

    private void EndLine()
    {
        float width = lineX;
        // Spaces that end a wrapped line do not count towards its width.
        if (pieces.Count > lineFirstPiece)
        {
            var last = pieces[^1];
            int trimmed = last.Length;
            while (trimmed > 0 && Text[last.Start + trimmed - 1] == ' ') trimmed--;
            if (trimmed != last.Length)
                width = last.X + TextMetrics.MeasureWidth(Text.AsSpan(last.Start, trimmed), FontSize);
        }
        lines.Add(new Line(lineFirstPiece, pieces.Count - lineFirstPiece, width));
        if (width > Width) Width = width;
        lineFirstPiece = pieces.Count;
        lineX = 0f;
    }

    /// <summary>
    /// Adds the text to <paramref name="list"/> inside <paramref name="box"/> (top-left pixels), with
    /// <paramref name="pixelScale"/> pixels per layout unit. Lines wholly outside the clip are skipped.
    /// </summary>
    public void Emit(DrawList list, Rect box, float pixelScale, TextAnchor anchor, float lineSpacing, Color color, Rect? clip)
    {
        if (color.A <= 0f || lines.Count == 0) return;
        list.BeginText(box, clip);
        float size = FontSize * pixelScale;
        float lineHeight = size * lineSpacing;
        float blockHeight = lines.Count * lineHeight;
        int row = (int)anchor / 3, column = (int)anchor % 3;
        float top = box.Y + row switch { 0 => 0f, 1 => (box.Height - blockHeight) * 0.5f, _ => box.Height - blockHeight };
        top += (lineHeight - size) * 0.5f;
        for (int k = 0; k < lines.Count; k++, top += lineHeight)
        {
            if (clip is { } c && (top >= c.YMax || top + size <= c.Y)) continue;
            var line = lines[k];
            float w = line.Width * pixelScale;
            float left = box.X + column switch { 0 => 0f, 1 => (box.Width - w) * 0.5f, _ => box.Width - w };
            for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = pieces[p];
                var pc = piece.HasColor ? piece.Color with { A = piece.Color.A * color.A } : color;
                list.AddRun(new TextRun(Text, piece.Start, piece.Length, left + piece.X * pixelScale, top, size, pc));
            }
        }
        list.EndText();
    }
}
