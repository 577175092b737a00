/*
 * Checks text from markup to drawing: rich-text parsing and stripping, line breaking, and the runs
 * that end up in the draw list. The parsing tests turn spans into short strings through Describe
 * and Hex, so one expected string covers both text and colour. Widths come from a headless
 * measurer with fixed proportions, which keeps the expected numbers computable by hand. That
 * measurer is held in a static property, so a test that swaps it has to put it back.
 */
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class TextTests
{
    /// <summary>
    /// Cuts each span out of the original string by its start and length, so a wrong offset shows
    /// up as wrong text. Spans are joined with a bar, and a coloured one gets "@" and its RRGGBBAA
    /// value.
    /// </summary>
    private static string Describe(string text)
    {
        var spans = new List<RichSpan>();
        RichText.Parse(text, spans);
        return string.Join("|", spans.Select(s => text.Substring(s.Start, s.Length) + (s.HasColor ? "@" + Hex(s.Color) : "")));
    }

    /// <summary>
    /// Channels run from 0 to 1 and are rounded, not cut off, so that a value such as 80 hex
    /// survives the trip through float.
    /// </summary>
    private static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";

    /// <summary>
    /// A closing colour tag returns to the colour around it, as " d" turns red again after the
    /// green "c". Closing tags vanish even when nothing was opened, which is why the unparsed
    /// colour keeps its opening tag but loses its closing one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=white>OnPlayerExit</color>", "OnPlayerExit@FFFFFFFF")]
    [InlineData("a <color=red>b <color=#00FF0080>c</color> d</color> e", "a |b @FF0000FF|c@00FF0080| d@FF0000FF| e")]
    [InlineData("<color=\"yellow\">q</color>", "q@FFFF00FF")]
    [InlineData("<b>bold</b> and <size=20>big</size>", "bold| and |big")]
    [InlineData("x < y and <unknown>z</unknown>", "x < y and <unknown>z</unknown>")]
    [InlineData("<color=nocolour>k</color>", "<color=nocolour>k")]   // a colour that does not parse stays as text
    [InlineData("</color>stray", "stray")]
    [InlineData("<color=#f00>short</color>", "short@FF0000FF")]
    public void Rich_text_tags_colour_ranges_of_the_original_string(string text, string expected)
        => Assert.Equal(expected, Describe(text));

    [Theory]
    [InlineData("<color=white>OnDamageUpgradeButtonClick</color>", "OnDamageUpgradeButtonClick")]
    [InlineData("<b>5</b> x <size=20>gold</size>", "5 x gold")]
    [InlineData("<color=nocolour>k</color>", "<color=nocolour>k")]  // what the console shows as text, the log keeps
    [InlineData("a < b", "a < b")]
    public void The_log_writes_a_message_as_the_console_shows_it_without_its_tags(string message, string plain)
    {
        Assert.Equal(plain, RichText.Strip(message));
        Assert.Equal(plain, new LogEntry(LogLevel.Info, message, null, 0).PlainMessage);
    }

    [Fact]
    public void Lines_break_at_newlines_and_wrap_at_spaces_without_counting_trailing_spaces()
    {
        // The headless measurer: 'a' is 0.52 of the font size, a space 0.28.
        var layout = new TextLayout();
        layout.Build("aaaa aaaa aaaa\nab", 10f, rich: true, wrapWidth: 40f);
        // The three words of the first line each need a line of their own at this width, and "ab"
        // after the newline is the fourth.
        Assert.Equal(4, layout.Lines.Count);
        Assert.Equal(20.8f, layout.Lines[0].Width, 3);  // a second word would need 44.4; the space is not counted
        Assert.Equal(10.4f, layout.Lines[3].Width, 3);  // "ab"
        Assert.Equal(20.8f, layout.Width, 3);
        // Four lines of font size 10 at a line spacing of 1.2 give 48.
        Assert.Equal(4 * 10f * 1.2f, layout.Height(1.2f), 3);
    }

    [Fact]
    public void Text_is_drawn_as_coloured_runs_aligned_in_its_box()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var box = UiTestKit.Box(canvas.Transform, "box", 0, 300, 200, 100);
        box.Color = Color.Clear; // only the text draws
        var text = Ui.CreateText("t", box.Transform, "ab<color=red>cd</color>", fontSize: 20, TextAnchor.MiddleRight);
        text.Color = new Color(0, 0, 1, 0.5f);

        var list = InterfaceSystem.Current!.BuildDrawList();
        Assert.Equal(DrawCommandKind.Text, list.Commands[0].Kind);
        var runs = list.Runs.ToArray();
        // The colour change splits the single line into two runs, and the tags themselves are in
        // neither.
        Assert.Equal(2, runs.Length);
        // Measured without the tags, since only the four visible letters may count towards the
        // alignment.
        float width = ApproximateTextMeasurer.Instance.MeasureWidth("abcd", 20f);
        Assert.Equal("ab", new string(runs[0].Chars));
        Assert.Equal(200f - width, runs[0].X, 3);              // right aligned
        Assert.Equal((100f - 20f) / 2f, runs[0].Y, 3);         // middle of the box, top-left pixels
        Assert.Equal(new Color(0, 0, 1, 0.5f), runs[0].Color);
        Assert.Equal("cd", new string(runs[1].Chars));
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].Color); // tag colour, the text's alpha
        Assert.Equal(width, text.PreferredWidth, 3);
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// One full font size per character, so "abc" at size 10 is exactly 30 wide, which differs
        /// from the headless measurer's result.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize;
    }

    [Fact]
    public void A_new_measurer_relays_out_cached_text()
    {
        using var host = new TestHost();
        var canvas = UiTestKit.PixelCanvas();
        var text = Ui.CreateText("t", canvas.Transform, "abc", fontSize: 10);
        // Reading the width here builds a layout with the old measurer; without it there would be
        // no cached result for the new measurer to replace.
        float before = text.PreferredWidth;
        // Kept so the finally block can restore it even when the assertion fails; otherwise later
        // tests would measure with the wide one.
        var old = TextMetrics.Measurer;
        try
        {
            TextMetrics.Measurer = new WideMeasurer();
            Assert.Equal(30f, text.PreferredWidth);
        }
        finally { TextMetrics.Measurer = old; }
        Assert.Equal(before, text.PreferredWidth);
    }

    [Fact]
    public void A_scaled_canvas_scales_font_size_and_positions()
    {
        using var host = new TestHost(width: 540, height: 960);
        var canvas = Ui.CreateCanvas("c"); // half scale
        var text = Ui.CreateText("t", canvas.Transform, "x", fontSize: 40, TextAnchor.UpperLeft);
        var list = InterfaceSystem.Current!.BuildDrawList();
        var run = list.Runs[0];
        // The window is half the 1080x1920 reference, so a font size of 40 is drawn at 20.
        Assert.Equal(20f, run.FontSize, 3);
        Assert.Equal(0f, run.X, 3);
        Assert.Equal(20f * 0.1f, run.Y, 3); // half of the line's extra 0.2 font sizes above the glyphs
    }
}
