namespace Deepdrill.Engine;

/// <summary>
/// An image for materials: RGBA pixels made in code, or a picture file the host loads. Pixels start
/// at the bottom-left corner, row by row. Hosts upload a texture once and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Four bytes per pixel, or null for a texture read from <see cref="FilePath"/>.</summary>
    public byte[]? Pixels { get; }
    public string? FilePath { get; }
    /// <summary>Sampled with the nearest pixel instead of smoothly.</summary>
    public bool PointFilter { get; set; }
    /// <summary>Raised by <see cref="Apply"/> after the pixels were changed.</summary>
    public int Version { get; private set; }

    public Texture2D(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    private Texture2D(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public static Texture2D FromFile(string filePath) => new(Path.GetFileNameWithoutExtension(filePath), filePath);

    public void SetPixel(int x, int y, Color color)
    {
        var pixels = Pixels ?? throw new InvalidOperationException($"{Name} is read from a file");
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels ?? throw new InvalidOperationException($"{Name} is read from a file");
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    public override string ToString() => Name;
}
