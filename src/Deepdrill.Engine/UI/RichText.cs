using System.Globalization;

namespace Deepdrill.Engine.UI;

/// <summary>A visible stretch of a rich-text string: characters <see cref="Start"/> .. + <see cref="Length"/>, in a tag colour or the text's own.</summary>
public readonly record struct RichSpan(int Start, int Length, Color Color, bool HasColor);

/// <summary>
/// Reads the rich-text tags the game's messages carry: &lt;color=red&gt; or &lt;color=#RRGGBB(AA)&gt;
/// with &lt;/color&gt; (nested), and &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt; with their closing tags,
/// which are removed without styling. Anything else between angle brackets, and any tag that does not
/// parse, stays as written. The result is a list of ranges of the original string, so nothing is copied.
/// </summary>
public static class RichText
{
    private const int MaxDepth = 16;

    private static readonly (string Name, Color Color)[] names =
    {
        ("aqua", Color.FromHex("#00FFFF")), ("black", Color.FromHex("#000000")), ("blue", Color.FromHex("#0000FF")),
        ("brown", Color.FromHex("#A52A2A")), ("cyan", Color.FromHex("#00FFFF")), ("darkblue", Color.FromHex("#0000A0")),
        ("fuchsia", Color.FromHex("#FF00FF")), ("green", Color.FromHex("#008000")), ("grey", Color.FromHex("#808080")),
        ("gray", Color.FromHex("#808080")), ("lightblue", Color.FromHex("#ADD8E6")), ("lime", Color.FromHex("#00FF00")),
        ("magenta", Color.FromHex("#FF00FF")), ("maroon", Color.FromHex("#800000")), ("navy", Color.FromHex("#000080")),
        ("olive", Color.FromHex("#808000")), ("orange", Color.FromHex("#FFA500")), ("purple", Color.FromHex("#800080")),
        ("red", Color.FromHex("#FF0000")), ("silver", Color.FromHex("#C0C0C0")), ("teal", Color.FromHex("#008080")),
        ("white", Color.FromHex("#FFFFFF")), ("yellow", Color.FromHex("#FFFF00")),
    };

    /// <summary>Fills <paramref name="spans"/> with the visible ranges of <paramref name="text"/>.</summary>
    public static void Parse(string text, List<RichSpan> spans, bool rich = true)
    {
        spans.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) spans.Add(new RichSpan(0, text.Length, default, false));
            return;
        }
        Span<Color> stack = stackalloc Color[MaxDepth];
        int depth = 0, overflow = 0;
        int runStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    var kind = Classify(tag, out var color);
                    if (kind != TagKind.None)
                    {
                        Flush(text, spans, runStart, i, stack, depth);
                        if (kind == TagKind.OpenColor)
                        {
                            if (depth < MaxDepth) stack[depth++] = color; else overflow++;
                        }
                        else if (kind == TagKind.CloseColor)
                        {
                            if (overflow > 0) overflow--; else if (depth > 0) depth--;
                        }
                        i = close + 1;
                        runStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        Flush(text, spans, runStart, text.Length, stack, depth);
    }

    /// <summary>The text without the tags <see cref="Parse"/> recognises; the log writes messages this way.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var spans = new List<RichSpan>();
        Parse(text, spans);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var s in spans) sb.Append(text, s.Start, s.Length);
        return sb.ToString();
    }

    private static void Flush(string text, List<RichSpan> spans, int start, int end, ReadOnlySpan<Color> stack, int depth)
    {
        if (end <= start) return;
        bool has = depth > 0;
        var color = has ? stack[depth - 1] : default;
        // Neighbouring ranges of one colour (split only by a style tag) become one.
        if (spans.Count > 0)
        {
            var last = spans[^1];
            if (last.Start + last.Length == start && last.HasColor == has && last.Color == color)
            {
                spans[^1] = last with { Length = last.Length + end - start };
                return;
            }
        }
        spans.Add(new RichSpan(start, end - start, color, has));
    }

    private enum TagKind { None, OpenColor, CloseColor, Style }

    private static TagKind Classify(ReadOnlySpan<char> tag, out Color color)
    {
        color = default;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return TagKind.CloseColor;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return TagKind.Style;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            return float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? TagKind.Style : TagKind.None;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            return TryParseColor(Unquote(tag[6..]), out color) ? TagKind.OpenColor : TagKind.None;
        return TagKind.None;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    /// <summary>A colour name of the rich-text palette, or #RGB, #RGBA, #RRGGBB, #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHexDigits(value[1..], out color);
        foreach (var (name, c) in names)
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        return false;
    }
}
