using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// Named shader inputs: numbers (a float, a colour or a vector, all kept as four floats) and
/// textures. Materials and property blocks both are such sets, so both read and write the same way.
/// A name that was never set reads as zero (and as no texture).
/// </summary>
public abstract class ShaderPropertySet
{
    public const string ColorName = "_Color";
    public const string EmissionColorName = "_EmissionColor";
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, Vector4> values = new();
    private readonly Dictionary<string, Texture2D?> textures = new();

    /// <summary>Raised on every change, so readers can refresh what they derived.</summary>
    public int Version { get; private set; }
    public bool IsEmpty => values.Count == 0 && textures.Count == 0;
    public IEnumerable<string> ValueNames => values.Keys;
    public IEnumerable<string> TextureNames => textures.Keys;

    public void SetVector(string name, Vector4 value)
    {
        values[name] = value;
        Version++;
    }

    public void SetColor(string name, Color color) => SetVector(name, ToVector(color));
    public void SetFloat(string name, float value) => SetVector(name, new Vector4(value, 0, 0, 0));

    public void SetTexture(string name, Texture2D? texture)
    {
        textures[name] = texture;
        Version++;
    }

    public Vector4 GetVector(string name) => values.TryGetValue(name, out var v) ? v : default;
    public Color GetColor(string name) => ToColor(GetVector(name));
    public float GetFloat(string name) => GetVector(name).X;
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public bool TryGetVector(string name, out Vector4 value) => values.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture2D? texture) => textures.TryGetValue(name, out texture);

    /// <summary>True when a number of this name is set (as a float, colour or vector).</summary>
    public bool HasValue(string name) => values.ContainsKey(name);
    public bool HasTexture(string name) => textures.ContainsKey(name);
    public bool HasProperty(string name) => HasValue(name) || HasTexture(name);

    public void Clear()
    {
        values.Clear();
        textures.Clear();
        Version++;
    }

    /// <summary>Replaces every property with those of <paramref name="other"/>.</summary>
    public void CopyPropertiesFrom(ShaderPropertySet other)
    {
        if (ReferenceEquals(other, this)) return;
        values.Clear();
        textures.Clear();
        foreach (var (k, v) in other.values) values[k] = v;
        foreach (var (k, t) in other.textures) textures[k] = t;
        Version++;
    }

    /// <summary>True when a texture, or a number other than colour and emission, is set.</summary>
    internal bool HasMoreThanColors()
    {
        if (textures.Count > 0) return true;
        foreach (var k in values.Keys)
            if (k != ColorName && k != EmissionColorName) return true;
        return false;
    }

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
