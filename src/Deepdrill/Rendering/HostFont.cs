using System.Numerics;
using System.Text;
using Deepdrill.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Deepdrill.Rendering;

/// <summary>
/// The interface font: one TTF file rasterised at a few pixel sizes, so text of any size is drawn
/// from an atlas close to it and stays crisp. Without a usable file it falls back to Raylib's
/// built-in bitmap font. Text is passed as UTF-8 through a reused buffer: drawing allocates nothing.
/// </summary>
public sealed class HostFont : IDisposable
{
    private static readonly int[] AtlasSizes = { 16, 24, 36, 52, 76, 110 };
    private static readonly string[] PreferredFiles =
    {
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf",
    };

    private readonly Font[] fonts;
    private byte[] utf8 = new byte[256];

    /// <summary>The TTF file in use, or null for the built-in font.</summary>
    public string? FilePath { get; }
    public bool IsTrueType => FilePath != null;

    private HostFont(Font[] fonts, string? filePath)
    {
        this.fonts = fonts;
        FilePath = filePath;
    }

    /// <summary>
    /// Finds, reads and rasterises <paramref name="path"/> (or the first well-known font under
    /// /usr/share/fonts when null) on a worker: none of it needs the window, so it runs while the
    /// window opens. <see cref="Load"/> then only uploads the atlases.
    /// </summary>
    public static Task<Rasterised> Rasterise(string? path) => Task.Run(() => RasteriseNow(path));

    /// <summary>Uploads the rasterised atlases; without them, falls back to the built-in font.</summary>
    public static HostFont Load(Rasterised rasterised)
    {
        if (rasterised.Atlases is { } atlases)
        {
            var fonts = new Font[atlases.Length];
            for (int i = 0; i < atlases.Length; i++)
            {
                fonts[i] = atlases[i].Font;
                fonts[i].Texture = LoadTextureFromImage(atlases[i].Image);
                UnloadImage(atlases[i].Image);
                SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (fonts.All(f => f.Texture.Id != 0)) return new HostFont(fonts, rasterised.Path);
            foreach (var f in fonts) UnloadFont(f);
        }
        Log.Warning(rasterised.Path == null
            ? "No TrueType font found under /usr/share/fonts; using the built-in bitmap font"
            : $"Cannot load the font {rasterised.Path}; using the built-in bitmap font");
        return new HostFont(new[] { GetFontDefault() }, null);
    }

    /// <summary>The font file and, when it could be read, one atlas per size: glyphs ready, picture not yet on the GPU.</summary>
    public sealed record Rasterised(string? Path, Atlas[]? Atlases);

    public readonly record struct Atlas(Font Font, Image Image);

    // What Raylib's own TTF loading does, without the texture upload that needs the window.
    private const int GlyphPadding = 4;

    private static unsafe Rasterised RasteriseNow(string? path)
    {
        path ??= FindSystemFont();
        if (path == null) return new Rasterised(null, null);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return new Rasterised(path, null); }
        var codepoints = Codepoints();
        var atlases = new Atlas[AtlasSizes.Length];
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                var glyphs = LoadFontData(file, data.Length, AtlasSizes[i], wanted, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    for (int j = 0; j < i; j++) Free(atlases[j]);
                    return new Rasterised(path, null);
                }
                Rectangle* recs;
                var image = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSizes[i], GlyphPadding, 0);
                // Each glyph keeps its own picture cut from the atlas, as Raylib leaves it.
                for (int g = 0; g < codepoints.Length; g++)
                {
                    UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = ImageFromImage(image, recs[g]);
                }
                var font = new Font { BaseSize = AtlasSizes[i], GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
                atlases[i] = new Atlas(font, image);
            }
        }
        return new Rasterised(path, atlases);
    }

    private static unsafe void Free(Atlas atlas)
    {
        UnloadImage(atlas.Image);
        UnloadFontData(atlas.Font.Glyphs, atlas.Font.GlyphCount);
        MemFree(atlas.Font.Recs);
    }

    public static string? FindSystemFont(string root = "/usr/share/fonts")
    {
        if (!Directory.Exists(root)) return null;
        string[] all;
        try { all = Directory.GetFiles(root, "*.ttf", SearchOption.AllDirectories); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        foreach (var name in PreferredFiles)
            foreach (var file in all)
                if (Path.GetFileName(file).Equals(name, StringComparison.OrdinalIgnoreCase)) return file;
        Array.Sort(all, StringComparer.Ordinal);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> from: the smallest one at least that big.</summary>
    public Font ForSize(float pixelSize)
    {
        if (!IsTrueType) return fonts[0];
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize) return fonts[i];
        return fonts[^1];
    }

    private float Spacing(float pixelSize) => IsTrueType ? 0f : pixelSize / 10f;

    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        fixed (byte* p = ToUtf8(text)) return MeasureTextEx(ForSize(pixelSize), (sbyte*)p, pixelSize, Spacing(pixelSize));
    }

    /// <summary>Draws with the top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color)
    {
        fixed (byte* p = ToUtf8(text)) DrawTextEx(ForSize(pixelSize), (sbyte*)p, topLeft, pixelSize, Spacing(pixelSize), color);
    }

    private byte[] ToUtf8(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        if (IsTrueType) foreach (var f in fonts) UnloadFont(f);
    }
}
