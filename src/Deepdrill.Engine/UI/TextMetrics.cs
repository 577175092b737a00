namespace Deepdrill.Engine.UI;

/// <summary>How wide a piece of text is drawn. The window host measures with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> (one line, no tags) at glyphs <paramref name="fontSize"/> high.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>
/// A deterministic stand-in for a proportional font, used headless and in tests: each character is a
/// fixed fraction of the font size wide, narrow ones narrower and wide ones wider.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float em = 0f;
        foreach (char c in text) em += Advance(c);
        return em * fontSize;
    }

    /// <summary>Width of one character in font sizes.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or '\'' or ':' or ';' or '|' => 0.26f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.84f,
        >= '0' and <= '9' => 0.56f,
        >= 'A' and <= 'Z' => 0.66f,
        _ => 0.52f,
    };
}

/// <summary>The measurer the interface lays text out with; the host swaps in the real font's.</summary>
public static class TextMetrics
{
    private static ITextMeasurer measurer = ApproximateTextMeasurer.Instance;

    /// <summary>Changes whenever the measurer does, so cached text layouts know to redo themselves.</summary>
    public static int Version { get; private set; }

    public static ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? ApproximateTextMeasurer.Instance;
            Version++;
        }
    }

    public static float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => measurer.MeasureWidth(text, fontSize);
}
