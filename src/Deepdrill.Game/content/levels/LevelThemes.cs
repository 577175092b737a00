using Deepdrill.Engine;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The ground themes and the ground material they are applied to. The first three levels have
/// their own themes; later levels draw from the random ones. The textures are soft greyscale
/// patterns that the tint colours; the ground lays them over the world every 5 units, one block.
/// </summary>
public static class LevelThemes
{
    public const int TextureSize = 128;
    /// <summary>One texture repeat per ground block.</summary>
    public const float TextureScale = 1f / LevelBlock.Size;

    private static readonly Lazy<Material> groundMaterial = new(() =>
    {
        var m = new Material("Ground", Material.GroundShader, Color.White);
        m.SetColor(Material.MainTextureTintName, Color.White);
        m.SetFloat(Material.MainTextureScaleName, TextureScale);
        return m;
    });

    /// <summary>The one material every ground tile shares, so a theme recolours the whole level at once.</summary>
    public static Material GroundMaterial => groundMaterial.Value;

    private static readonly Lazy<ColorTheme[]> initial = new(() => new[]
    {
        new ColorTheme("Meadow", new Color(0.56f, 0.82f, 0.44f), Pattern("Grass", 11, PatternKind.Speckles)),
        new ColorTheme("Dunes", new Color(0.95f, 0.8f, 0.52f), Pattern("Sand", 12, PatternKind.Ripples)),
        new ColorTheme("Clay", new Color(0.88f, 0.56f, 0.44f), Pattern("Cracks", 13, PatternKind.Cells)),
    });

    private static readonly Lazy<ColorTheme[]> random = new(() => new[]
    {
        new ColorTheme("Frost", new Color(0.76f, 0.89f, 0.97f), Pattern("Snow", 21, PatternKind.Speckles)),
        new ColorTheme("Moss", new Color(0.42f, 0.66f, 0.42f), Pattern("Moss", 22, PatternKind.Cells)),
        new ColorTheme("Dusk", new Color(0.72f, 0.62f, 0.88f), Pattern("Dust", 23, PatternKind.Ripples)),
        new ColorTheme("Ash", new Color(0.7f, 0.7f, 0.66f), Pattern("Gravel", 24, PatternKind.Cells)),
    });

    public static ColorTheme[] Initial => initial.Value;
    public static ColorTheme[] Random => random.Value;

    private enum PatternKind { Speckles, Ripples, Cells }

    // A tileable pattern between 0.84 and 1.0, so the tint stays the colour one sees.
    private static Texture2D Pattern(string name, int seed, PatternKind kind)
    {
        var texture = new Texture2D(name, TextureSize, TextureSize);
        var rng = new System.Random(seed);
        const int n = TextureSize;
        var cells = new (float X, float Y)[9];
        for (int i = 0; i < cells.Length; i++) cells[i] = ((float)rng.NextDouble() * n, (float)rng.NextDouble() * n);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float v = kind switch
                {
                    PatternKind.Speckles => rng.NextDouble() < 0.08 ? 0.86f : 0.97f + 0.03f * (float)rng.NextDouble(),
                    PatternKind.Ripples => 0.93f + 0.05f * MathF.Sin((x + 3f * MathF.Sin(y * MathF.Tau / n)) * MathF.Tau * 4f / n),
                    _ => CellShade(cells, x, y, n),
                };
                texture.SetPixel(x, y, new Color(v, v, v));
            }
        }
        texture.Apply();
        return texture;
    }

    // Darker along the borders between cells, which wrap round the edges so the pattern tiles.
    private static float CellShade((float X, float Y)[] cells, int x, int y, int n)
    {
        float first = float.MaxValue, second = float.MaxValue;
        foreach (var (cx, cy) in cells)
        {
            float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - cy);
            dx = MathF.Min(dx, n - dx);
            dy = MathF.Min(dy, n - dy);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < first) { second = first; first = d; }
            else if (d < second) second = d;
        }
        return second - first < 1.5f ? 0.84f : 0.96f + 0.04f * Mathf.Clamp01((second - first) / 12f);
    }
}
