/*
 * Colour arithmetic, parsing and hue conversion around one immutable value, so each operation
 * returns a new colour and leaves its inputs alone. Hex text goes through a digit parser into
 * bytes, then is scaled to floats by dividing by 255. Nothing clamps the components, so results
 * may leave 0..1. The HSV conversions carry no alpha: going to HSV drops it and coming back gives
 * 1.
 */
namespace Deepdrill.Engine;

/// <summary>A linear RGBA colour with components in 0..1 (values above 1 are allowed for emission).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// With t outside 0..1 this extrapolates: from 0 to 1 at t = 1.5 a component becomes 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha is scaled too, so White * 0.5f is half transparent; WithAlpha can restore it.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>From 0..255 bytes, as authored colours are usually written.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The '#' is optional, and null becomes an empty span that ends in the FormatException.
        // The length check below keeps out the short forms the parser itself accepts.
        var digits = hex.AsSpan().TrimStart('#');
        if ((digits.Length != 6 && digits.Length != 8) || !TryParseHexDigits(digits, out var color))
            throw new FormatException($"Not a colour: {hex}");
        return color;
    }

    /// <summary>
    /// Hex digits after the '#': RRGGBB or RRGGBBAA, or the short RGB and RGBA where each digit
    /// stands for two (F is FF). Without alpha the colour is opaque.
    /// </summary>
    internal static bool TryParseHexDigits(ReadOnlySpan<char> digits, out Color color)
    {
        color = default;
        int width = digits.Length is 3 or 4 ? 1 : digits.Length is 6 or 8 ? 2 : 0;
        if (width == 0) return false;
        // Starting at 255 leaves alpha opaque when only three channels are given.
        Span<byte> channels = stackalloc byte[4] { 255, 255, 255, 255 };
        for (int k = 0; k < digits.Length / width; k++)
        {
            int hi = HexDigit(digits[k * width]);
            // A short digit is used twice: 8 gives 8 * 16 + 8 = 136, the same as 88.
            int lo = width == 2 ? HexDigit(digits[k * width + 1]) : hi;
            if (hi < 0 || lo < 0) return false;
            channels[k] = (byte)(hi * 16 + lo);
        }
        color = FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    private static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };

    /// <summary>Hue, saturation and value (all 0..1) to RGB.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0f) return new Color(v, v, v);
        // Hue wraps, so 1.25 and 0.25 both become 1.5: sector 1, halfway through.
        h = (h - MathF.Floor(h)) * 6f;
        // A tiny negative hue can round up to exactly 6 above; the remainder brings it back to
        // sector 0.
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        if (d <= 0f) { h = 0f; return; }
        // Exact comparison works because max is a copy of one component. Adding 6 keeps hues just
        // below red positive: (1, 0, 0.5) gives -0.5 + 6 = 5.5, then about 0.917.
        if (max == c.R) h = (c.G - c.B) / d + (c.G < c.B ? 6f : 0f);
        else if (max == c.G) h = (c.B - c.R) / d + 2f;
        else h = (c.R - c.G) / d + 4f;
        h /= 6f;
    }
}
